using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The loop channel: one sustained looping sound that can be paused and resumed; it dies with its scene.</summary>
public class LoopSoundManager : SingleSourceChannel<LoopSoundManager>
{
    public bool isPauseCalled;

    protected override void Configure(AudioSource audioSource) => audioSource.Loop = true;

    /// <summary>After <see cref="Pause"/> this continues the paused clip and ignores <paramref name="clip"/>.</summary>
    public void Playclip(AudioClip? clip)
    {
        var s = Source;
        if (isPauseCalled && s.Clip is not null)
        {
            isPauseCalled = false;
            s.Play();
            return;
        }
        if (s.IsPlaying) s.Stop();
        if (clip is not null) s.Clip = clip;
        if (s.Clip is not null) s.Play();
    }

    public void Pause()
    {
        if (!Source.IsPlaying) return;
        isPauseCalled = true;
        Source.Pause();
    }

    public void Resume()
    {
        isPauseCalled = false;
        if (!Source.IsPlaying && Source.Clip is not null) Source.Play();
    }

    public void Stop()
    {
        isPauseCalled = false;
        if (Source.IsPlaying) Source.Stop();
    }
}
