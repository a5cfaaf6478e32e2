using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Goal hits a plane takes before it leaves.</summary>
public class planeController : Behaviour
{
    public int targerHitCount = 2;
}
