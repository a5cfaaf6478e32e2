using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The music channel: one looping source that outlives scene loads.</summary>
public class BGSoundManager : Behaviour
{
    private static BGSoundManager? _instance;
    private static World? _instanceWorld;

    private AudioSource? source;

    /// <summary>The music channel; made on first use when no scene holds one.</summary>
    public static BGSoundManager Instance
    {
        get
        {
            if (ChannelLookup.IsUsable(_instance, _instanceWorld)) return _instance!;
            _instanceWorld = World.Current;
            _instance = SceneObject.FindFirst<BGSoundManager>();
            if (_instance is null)
            {
                _instance = new SceneObject(nameof(BGSoundManager)).AddComponent(new BGSoundManager());
                // Set-up waits while a scene is being built; the channel must work at once.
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
        SetVolume(75);
        SceneObject.SurviveSceneLoads();
    }

    /// <summary>Starts <paramref name="audioClip"/> looping from its beginning, even when it is already playing.</summary>
    public void PlayAudioClip(AudioClip? audioClip)
    {
        var s = Source;
        if (s.IsPlaying) s.Stop();
        s.Clip = audioClip;
        s.Loop = true;
        if (audioClip is not null) s.Play();
    }

    public void StopPlaying()
    {
        if (Source.IsPlaying) Source.Stop();
    }

    public void PauseSound() => Source.Pause();

    /// <summary>Continues after <see cref="PauseSound"/>; after <see cref="StopPlaying"/> starts the clip over.</summary>
    public void ResumeSound()
    {
        if (Source.Clip is not null) Source.Play();
    }

    public void SetVolume(float percent) => Source.Volume = percent / 100f;
}
