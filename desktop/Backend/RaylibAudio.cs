using System.Runtime.InteropServices;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Plays the engine's voices on raylib's audio device: each clip is loaded once as a sound, each voice is an alias of it
/// (so one clip can sound several times at once), and looping voices are restarted when they run out.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private struct Voice
    {
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<AudioClip> _loaded = new();
    private readonly Log _log;

    private RaylibAudio(Log log) => _log = log;

    public bool IsAvailable => true;
    public string Description => "raylib audio device";

    /// <summary>The device's backend, or a silent one (after one log line) when there is no sound device.</summary>
    public static IAudioBackend Open(Log log)
    {
        if (MayHaveDevice())
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
        }
        log.Info("audio: no sound device found; running silently");
        return new NullAudioBackend();
    }

    /// <summary>
    /// On Linux without sound hardware or a sound server, opening the device only fills stderr with ALSA complaints;
    /// elsewhere the device is simply tried.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void StartVoice(int voiceId, AudioClip clip, float offsetSeconds, bool loop, float volume)
    {
        StopVoice(voiceId);
        if (!SoundOf(clip, out var sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        // Sounds cannot start part-way in; a voice resumed mid-clip starts from its beginning.
        Raylib.PlaySound(alias);
        _voices[voiceId] = new Voice { Alias = alias, Loop = loop };
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void PauseVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Alias);
        v.Paused = true;
        _voices[voiceId] = v;
    }

    public void ResumeVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Alias);
        v.Paused = false;
        _voices[voiceId] = v;
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Update()
    {
        foreach (var pair in _voices)
        {
            var v = pair.Value;
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    private bool SoundOf(AudioClip clip, out Sound sound)
    {
        if (clip.BackendHandle is Sound ready)
        {
            sound = ready;
            return true;
        }
        sound = default;
        if (clip.Samples.Length == 0)
        {
            _log.Error($"audio: clip '{clip.Name}' has no samples");
            return false;
        }
        var handle = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            handle.Free();
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"audio: clip '{clip.Name}' could not be loaded");
            return false;
        }
        clip.BackendHandle = sound;
        _loaded.Add(clip);
        return true;
    }

    public void Dispose()
    {
        foreach (var pair in _voices)
        {
            Raylib.StopSound(pair.Value.Alias);
            Raylib.UnloadSoundAlias(pair.Value.Alias);
        }
        _voices.Clear();
        foreach (var clip in _loaded)
        {
            if (clip.BackendHandle is Sound s) Raylib.UnloadSound(s);
            clip.BackendHandle = null;
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
