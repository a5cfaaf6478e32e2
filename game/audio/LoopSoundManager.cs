using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The loop channel: one sustained looping sound that can be paused and resumed; it dies with its scene.</summary>
public class LoopSoundManager : Behaviour
{
    private static LoopSoundManager? _instance;
    private static World? _instanceWorld;

    public bool isPauseCalled;

    private AudioSource? source;

    public static LoopSoundManager Instance
    {
        get
        {
            if (ChannelLookup.IsUsable(_instance, _instanceWorld)) return _instance!;
            _instanceWorld = World.Current;
            _instance = SceneObject.FindFirst<LoopSoundManager>();
            if (_instance is null)
            {
                _instance = new SceneObject(nameof(LoopSoundManager)).AddComponent(new LoopSoundManager());
                _instance.Prepare();
            }
            return _instance;
        }
    }

    public bool IsMute
    {
        get => Source.Mute;
        set => Source.Mute = value;
    }

    private AudioSource Source
    {
        get
        {
            if (source is null) Prepare();
            return source!;
        }
    }

    protected override void SetUp() => Prepare();

    private void Prepare()
    {
        if (source is not null) return;
        source = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource());
        source.Loop = true;
    }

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

    public void SetVolume(float percent) => Source.Volume = percent / 100f;
}
