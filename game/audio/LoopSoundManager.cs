using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class LoopSoundManager : Behaviour
{
    public static LoopSoundManager? Instance => null;

    public bool IsMute { get; set; }
}
