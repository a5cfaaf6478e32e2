using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class BGSoundManager : Behaviour
{
    public static BGSoundManager? Instance => null;

    public bool IsMute { get; set; }

    public void StopPlaying() { }

    public void ResumeSound() { }
}
