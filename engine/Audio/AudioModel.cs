namespace Quillstorm.Engine;

/// <summary>
/// Plays clips. Its state and timing are kept by the engine on unscaled time, so game logic runs the same
/// with or without a sound device; the backend only mirrors it.
/// </summary>
/// <remarks>
/// A source sounds only while its object is active and it is enabled: switching either off stops it, one-shots
/// included. <see cref="Stop"/> silences one-shots too; a clip change or <see cref="Pause"/> leaves them alone.
/// </remarks>
public sealed class AudioSource : Component
{
    private enum PlayState : byte { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private float _volume = 1f;
    private PlayState _state;
    private float _time;
    private bool _autoPlayPending;

    internal AudioSystem? System;
    internal int SystemIndex = -1;
    /// <summary>Bumped by every fresh start, so the mirror knows to restart the device voice.</summary>
    internal int PlayGeneration;
    internal int OneShotCount;
    // What the backend was last told about the main clip.
    internal int MirrorVoice;
    internal int MirrorGeneration;
    internal bool MirrorPaused;
    internal bool MirrorLoop;
    internal float MirrorVolume;

    /// <summary>Changing the clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A muted source keeps playing, unheard.</summary>
    public bool Mute { get; set; }
    /// <summary>Which of the player's volume levels this source follows.</summary>
    public AudioGroup Group { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts the clip whenever the source becomes active and enabled (first seen at the end of that frame at the latest).</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get { ResolveAutoPlay(); return _state == PlayState.Playing; } }
    public bool IsPaused { get { ResolveAutoPlay(); return _state == PlayState.Paused; } }
    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time { get { ResolveAutoPlay(); return _time; } }

    /// <summary>Plays the clip from the start, or continues it when paused. Ignored without a clip or while switched off.</summary>
    public void Play()
    {
        _autoPlayPending = false;
        if (!IsActiveAndEnabled) return;
        if (_clip is null)
        {
            World.Current.Log.Error($"audio source on '{SceneObject.PathName}' was asked to play with no clip");
            return;
        }
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
            return;
        }
        _state = PlayState.Playing;
        _time = 0f;
        PlayGeneration++;
    }

    public void Pause()
    {
        ResolveAutoPlay();
        if (_state == PlayState.Playing) _state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (_state == PlayState.Paused) _state = PlayState.Playing;
    }

    public void Stop()
    {
        _autoPlayPending = false;
        StopMain();
        System?.CancelOneShots(this);
    }

    /// <summary>Plays a clip over whatever the source plays, at Volume × volumeScale; only Stop or switching the source off cuts it short.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            World.Current.Log.Error($"audio source on '{SceneObject?.PathName}' was given no clip for a one-shot");
            return;
        }
        if (!IsActiveAndEnabled || System is null) return;
        System.AddOneShot(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotsPlaying => OneShotCount;

    /// <summary>What the device should play this source's voices at: 0..1, 0 when muted.</summary>
    internal float EffectiveVolume(float scale, float listener) => Mute ? 0f : Math.Clamp(_volume * scale * listener, 0f, 1f);

    internal bool HasMainVoice => _state != PlayState.Stopped;
    internal bool MainPaused => _state == PlayState.Paused;
    internal float MainTime => _time;

    /// <summary>Moves the main clip on; a clip that runs out stops unless it loops.</summary>
    internal void AdvanceMain(float delta)
    {
        if (_state != PlayState.Playing || _clip is null) return;
        _time += delta;
        float length = _clip.Length;
        if (_time < length) return;
        if (Loop && length > 0f) _time %= length;
        else StopMain();
    }

    internal void ResolveAutoPlay()
    {
        if (!_autoPlayPending) return;
        _autoPlayPending = false;
        if (PlayOnEnable && _clip is not null && IsActiveAndEnabled) Play();
    }

    private void StopMain()
    {
        _state = PlayState.Stopped;
        _time = 0f;
    }

    private void SwitchedOff()
    {
        _autoPlayPending = false;
        StopMain();
        System?.CancelOneShots(this);
    }

    // Builders set PlayOnEnable and Clip after adding the source, so the decision waits until they are done.
    private void SwitchedOn() => _autoPlayPending = true;

    internal override void Attached(World world)
    {
        world.Audio.Register(this);
        if (IsActiveAndEnabled) SwitchedOn();
    }

    internal override void Detached(World world)
    {
        SwitchedOff();
        world.Audio.Unregister(this);
    }

    internal override void ActivityChanged(bool active)
    {
        if (!active) SwitchedOff();
        else if (Enabled) SwitchedOn();
    }

    internal override void OnEnabledChanged()
    {
        if (!Enabled) SwitchedOff();
        else if (SceneObject is { ActiveInHierarchy: true, IsDestroyed: false }) SwitchedOn();
    }

    internal override void ResetForClone()
    {
        _state = PlayState.Stopped;
        _time = 0f;
        _autoPlayPending = false;
        System = null;
        SystemIndex = -1;
        PlayGeneration = OneShotCount = 0;
        MirrorVoice = MirrorGeneration = 0;
        MirrorPaused = MirrorLoop = false;
        MirrorVolume = 0f;
    }
}

/// <summary>
/// What a sound device must do to mirror the engine's voices; the null backend does nothing.
/// </summary>
/// <remarks>
/// <para>The engine owns all playback state and timing; a backend just echoes it on a device. A voice is one playing
/// clip: a source's main clip or one of its one-shots. Every voice gets a fresh positive id that is never reused while
/// the world lives, and the engine calls, at most once per voice per frame and only when something changed:</para>
/// <list type="bullet">
/// <item><see cref="StartVoice"/> once, when the voice begins (from <c>offsetSeconds</c> into the clip);</item>
/// <item><see cref="SetVoiceVolume"/>, <see cref="PauseVoice"/>, <see cref="ResumeVoice"/> as the voice changes;</item>
/// <item><see cref="StopVoice"/> once, when the voice ends for any reason, including running out by itself
/// (the device may already have finished it: stopping a finished or unknown voice must be harmless).</item>
/// </list>
/// <para>Volumes are final, 0..1, with mute and the listener's volume already applied. Looping voices loop on the
/// device until stopped; non-looping ones may end on the device a little before the engine says so.
/// All calls come from the world's thread, inside <c>World.Step</c>; <see cref="Update"/> closes each frame's calls
/// (streaming, releasing finished device voices). Calls must not allocate per frame and must not throw: a device that
/// fails should go quiet and report through <see cref="IsAvailable"/>.</para>
/// </remarks>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
    string Description { get; }

    void StartVoice(int voiceId, AudioClip clip, float offsetSeconds, bool loop, float volume);
    void SetVoiceVolume(int voiceId, float volume);
    void PauseVoice(int voiceId);
    void ResumeVoice(int voiceId);
    void StopVoice(int voiceId);
    /// <summary>Once per frame, after the frame's voice calls.</summary>
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public string Description => "no sound device";
    public void StartVoice(int voiceId, AudioClip clip, float offsetSeconds, bool loop, float volume) { }
    public void SetVoiceVolume(int voiceId, float volume) { }
    public void PauseVoice(int voiceId) { }
    public void ResumeVoice(int voiceId) { }
    public void StopVoice(int voiceId) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>The player's volume levels: music apart from everything else.</summary>
public enum AudioGroup { Effects, Music }

public sealed class AudioSystem
{
    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale;
        public float Time;
        public int Voice;
        public float MirrorVolume;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private float _listenerVolume = 1f;
    private int _lastVoice;

    internal AudioSystem(World world, IAudioBackend backend) { _world = world; Backend = backend; }

    public IAudioBackend Backend { get; private set; }

    /// <summary>The listener's volume, 0..1: the game's own sound switch sets it to 1 or 0.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Level(value);
    }

    /// <summary>The player's levels, 0..1, on top of the listener's: everything, the music, everything else.</summary>
    public float MasterVolume { get => _master; set => _master = Level(value); }
    public float MusicVolume { get => _music; set => _music = Level(value); }
    public float EffectsVolume { get => _effects; set => _effects = Level(value); }

    private float _master = 1f, _music = 1f, _effects = 1f;

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private float GainOf(AudioSource source) => _listenerVolume * _master * (source.Group == AudioGroup.Music ? _music : _effects);

    /// <summary>Voices the device is currently told to play: main clips and one-shots.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].MirrorVoice != 0) n++;
            for (int i = 0; i < _oneShots.Count; i++) if (_oneShots[i].Voice != 0) n++;
            return n;
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.SystemIndex >= 0) return;
        source.System = this;
        source.SystemIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int index = source.SystemIndex;
        if (index < 0 || index >= _sources.Count || !ReferenceEquals(_sources[index], source)) return;
        // It will not be visited again, so its device voice stops now.
        if (source.MirrorVoice != 0) Backend.StopVoice(source.MirrorVoice);
        source.MirrorVoice = 0;
        int last = _sources.Count - 1;
        if (index != last)
        {
            _sources[index] = _sources[last];
            _sources[index].SystemIndex = index;
        }
        _sources.RemoveAt(last);
        source.SystemIndex = -1;
    }

    internal void AddOneShot(AudioSource source, AudioClip clip, float scale)
    {
        _oneShots.Add(new OneShot { Source = source, Clip = clip, Scale = scale });
        source.OneShotCount++;
    }

    internal void CancelOneShots(AudioSource source)
    {
        if (source.OneShotCount == 0) return;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (shot.Cancelled || !ReferenceEquals(shot.Source, source)) continue;
            // Told now: a destroyed source's shots would otherwise sound into the next frame.
            if (shot.Voice != 0) Backend.StopVoice(shot.Voice);
            shot.Voice = 0;
            shot.Cancelled = true;
            _oneShots[i] = shot;
        }
        source.OneShotCount = 0;
    }

    internal void Advance(float unscaledDelta)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            source.ResolveAutoPlay();
            Mirror(source, GainOf(source));
            source.AdvanceMain(unscaledDelta);
            if (!source.HasMainVoice && source.MirrorVoice != 0)
            {
                Backend.StopVoice(source.MirrorVoice);
                source.MirrorVoice = 0;
            }
        }

        // Backwards, so a swap-removal only moves in an entry already handled.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            bool done = shot.Cancelled;
            if (!done)
            {
                float volume = shot.Source.EffectiveVolume(shot.Scale, GainOf(shot.Source));
                if (shot.Voice == 0)
                {
                    shot.Voice = NextVoice();
                    shot.MirrorVolume = volume;
                    Backend.StartVoice(shot.Voice, shot.Clip, 0f, false, volume);
                }
                else if (volume != shot.MirrorVolume)
                {
                    shot.MirrorVolume = volume;
                    Backend.SetVoiceVolume(shot.Voice, volume);
                }
                shot.Time += unscaledDelta;
                done = shot.Time >= shot.Clip.Length;
                if (done) shot.Source.OneShotCount--;
            }
            if (!done)
            {
                _oneShots[i] = shot;
                continue;
            }
            if (shot.Voice != 0) Backend.StopVoice(shot.Voice);
            int last = _oneShots.Count - 1;
            _oneShots[i] = _oneShots[last];
            _oneShots.RemoveAt(last);
        }

        Backend.Update();
    }

    /// <summary>Brings the device's copy of a source's main clip in line with the engine's.</summary>
    private void Mirror(AudioSource source, float listener)
    {
        bool wanted = source.HasMainVoice && source.Clip is not null;
        if (source.MirrorVoice != 0 && (!wanted || source.MirrorGeneration != source.PlayGeneration || source.MirrorLoop != source.Loop))
        {
            Backend.StopVoice(source.MirrorVoice);
            source.MirrorVoice = 0;
        }
        if (!wanted) return;

        float volume = source.EffectiveVolume(1f, listener);
        if (source.MirrorVoice == 0)
        {
            source.MirrorVoice = NextVoice();
            source.MirrorGeneration = source.PlayGeneration;
            source.MirrorLoop = source.Loop;
            source.MirrorVolume = volume;
            source.MirrorPaused = false;
            Backend.StartVoice(source.MirrorVoice, source.Clip!, source.MainTime, source.Loop, volume);
        }
        else if (volume != source.MirrorVolume)
        {
            source.MirrorVolume = volume;
            Backend.SetVoiceVolume(source.MirrorVoice, volume);
        }
        if (source.MainPaused != source.MirrorPaused)
        {
            source.MirrorPaused = source.MainPaused;
            if (source.MainPaused) Backend.PauseVoice(source.MirrorVoice);
            else Backend.ResumeVoice(source.MirrorVoice);
        }
    }

    private int NextVoice()
    {
        _lastVoice = _lastVoice == int.MaxValue ? 1 : _lastVoice + 1;
        return _lastVoice;
    }
}
