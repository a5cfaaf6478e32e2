using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Goal hits a big balloon takes before it flies away.</summary>
public class bigBaloonController : Behaviour
{
    public int targerHitCount = 2;
}
