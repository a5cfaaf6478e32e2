using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class MarReceive : Behaviour
{
    public static MarReceive GetInstance() => new();

    public bool isSupportExit() => false;

    public void Exit() { }
}
