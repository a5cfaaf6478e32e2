using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class SoundManager : Behaviour
{
    public static SoundManager? Instance => null;

    public bool IsMute { get; set; }
}
