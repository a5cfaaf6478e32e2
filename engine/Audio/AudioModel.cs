namespace Quillstorm.Engine;

/// <summary>
/// Plays clips. Its state and timing are kept by the engine on unscaled time, so game logic runs the same
/// with or without a sound device; the backend only mirrors it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => throw new NotImplementedException();
    public bool IsPaused => throw new NotImplementedException();
    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();
    public void Pause() => throw new NotImplementedException();
    public void UnPause() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    /// <summary>Plays a clip over whatever the source plays, at Volume × volumeScale; it is not affected by Stop.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => throw new NotImplementedException();
    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotsPlaying => throw new NotImplementedException();
}

/// <summary>What a sound device must do; the null backend does nothing.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
    string Description { get; }
}

public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public string Description => "no sound device";
    public void Dispose() { }
}

public sealed class AudioSystem
{
    private readonly World _world;
    internal AudioSystem(World world, IAudioBackend backend) { _world = world; Backend = backend; }

    public IAudioBackend Backend { get; private set; }
    /// <summary>The listener's master volume, 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;

    internal void Advance(float unscaledDelta) { }
}
