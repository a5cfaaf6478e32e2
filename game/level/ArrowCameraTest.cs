using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Left over from trying a camera on the arrow itself; kept so scenes that carry it still load.</summary>
public class ArrowCameraTest : Behaviour
{
    public static ArrowCameraTest? insd;
    public Camera? ArrowCamera;
}
