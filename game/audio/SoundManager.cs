using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The effects channel: a pool of one-shot voices that only grows, so effects overlap instead of waiting.
/// It and its voices outlive scene loads.
/// </summary>
public class SoundManager : Behaviour
{
    private static SoundManager? _instance;
    private static World? _instanceWorld;

    public SceneObject? CustomAudioSourceTemplate;
    public List<AudioClip?> Clips = new();
    public List<PlaySound> AudioSources = new();
    private bool isMute;

    public static event Action<float>? SetVolumeEvent;
    public static event Action<bool>? MuteEvent;

    private bool prepared;
    private SceneRegistry? scenes;

    public static SoundManager Instance => ChannelLookup.ResolveOrCreate(ref _instance, ref _instanceWorld, static c => c.Prepare());

    public bool IsMute
    {
        get => isMute;
        set
        {
            isMute = value;
            MuteEvent?.Invoke(value);
        }
    }

    protected override void SetUp() => Prepare();

    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        SceneObject.SurviveSceneLoads();
        AudioSources ??= new List<PlaySound>();
        scenes = World.Current.Scenes;
        scenes.Loaded += OnSceneLoaded;
        while (AudioSources.Count < World.Current.Part<Reserve>().Voices) CreateVoice();
    }

    /// <summary>
    /// Voices a running game wants made when its effects channel is, before any is needed: a window's first shot
    /// then plays its cues on voices that exist instead of making them in its frames. Idle voices are the same as
    /// voices made on demand.
    /// </summary>
    public sealed class Reserve
    {
        public int Voices { get; set; }
    }

    protected override void OnDestroyed()
    {
        if (scenes is not null) scenes.Loaded -= OnSceneLoaded;
        scenes = null;
    }

    // Effects of the scene just left are cut off; their voices stay busy until their routines run out. The click of
    // the button that changed the scene started a moment ago, and would never be heard: it plays on.
    private void OnSceneLoaded(string sceneName)
    {
        long frame = World.Current.Clock.FrameCount;
        for (int i = 0; i < AudioSources.Count; i++)
        {
            var voice = AudioSources[i];
            if (voice.cueFrame >= 0 && voice.cueFrame >= frame - 1) continue;
            voice.StopPlaying();
        }
    }

    /// <summary>An interface cue (a button's click): like any effect, except that a scene load it causes lets it finish.</summary>
    public void PlayCue(AudioClip? clip, float volume)
    {
        PlayAudioClip(clip, volume);
        if (clip is not null && _lastVoice is { } voice) voice.cueFrame = World.Current.Clock.FrameCount;
    }

    private PlaySound? _lastVoice;

    /// <summary>Plays <paramref name="clip"/> once on the first idle voice, adding a voice when all are busy.</summary>
    public void PlayAudioClip(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        Prepare();
        PlaySound? voice = null;
        for (int i = 0; i < AudioSources.Count; i++)
        {
            if (!AudioSources[i].isPlayingClip)
            {
                voice = AudioSources[i];
                break;
            }
        }
        voice ??= CreateVoice();
        voice.cueFrame = -1;
        voice.PlayClip(clip, volume);
        _lastVoice = voice;
    }

    public void PlayAudioClip(int clipNo)
    {
        if (clipNo < 0 || clipNo >= Clips.Count)
        {
            World.Current.Log.Error("SoundManager has no clip number " + clipNo.ToString(CultureInfo.InvariantCulture)
                + " (it holds " + Clips.Count.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        PlayAudioClip(Clips[clipNo], 1f);
    }

    public void PlayAudioClip(SceneObject? template, AudioClip? clip)
    {
        CustomAudioSourceTemplate = template;
        PlayAudioClip(clip, 1f);
    }

    public void PlayAudioClip(SceneObject? template, int clipNo)
    {
        CustomAudioSourceTemplate = template;
        PlayAudioClip(clipNo);
    }

    public void SetVolume(float percent) => SetVolumeEvent?.Invoke(percent / 100f);

    private PlaySound CreateVoice()
    {
        var log = World.Current.Log;
        log.Info("Creating new AudioSource");
        SceneObject obj;
        AudioSource? source = null;
        if (CustomAudioSourceTemplate.IsAlive())
        {
            obj = SceneObject.Instantiate(CustomAudioSourceTemplate!);
            source = obj.GetComponentInChildren<AudioSource>(includeInactive: true);
            if (source is null) log.Error($"voice template '{CustomAudioSourceTemplate!.Name}' has no audio source; one is added");
        }
        else
        {
            obj = new SceneObject();
        }
        source ??= obj.AddComponent(new AudioSource());
        obj.SetParent(SceneObject);

        var voice = obj.AddComponent(new PlaySound());
        voice.Source = source;
        source.Mute = isMute;
        source.Volume = 1f;
        AudioSources.Add(voice);
        obj.Name = "AudioSource" + AudioSources.Count.ToString(CultureInfo.InvariantCulture);
        return voice;
    }
}
