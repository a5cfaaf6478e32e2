using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Goal hits a plane target takes before it leaves.</summary>
public class planeTargetController : Behaviour
{
    public int targerHitCount = 1;
}
