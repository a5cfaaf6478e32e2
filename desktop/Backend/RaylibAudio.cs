using System.Runtime.InteropServices;
using Quillstorm.Content;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Plays the engine's voices on raylib's audio device. One-shots: each clip is loaded once as a sound and each voice
/// is an alias of it, so one clip can sound several times at once. Loops: each voice streams its clip as music,
/// which runs from the last sample straight into the first; restarting a sound once it has ended would leave a
/// gap of up to a frame, heard as a click each time round.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private struct Voice
    {
        public Sound Alias;
        public Music Stream;
        public bool Streamed;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>Frames per half of a stream's buffer: about a third of a second, so a slow frame does not starve it.</summary>
    private const int StreamBufferFrames = 8192;

    // Room for every voice the game keeps going at once, so a busy moment does not grow it.
    private readonly Dictionary<int, Voice> _voices = new(64);
    private readonly List<AudioClip> _loaded = new();
    /// <summary>Each looping clip as a WAV image in unmanaged memory, which the decoders read for as long as they live.</summary>
    private readonly Dictionary<AudioClip, (nint Data, int Size)> _images = new();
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
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                return new RaylibAudio(log);
            }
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
        // Like every XDG value, a relative one names nothing.
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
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
        if (loop && StreamOf(clip, out var music))
        {
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(music);
            if (offsetSeconds > 0f) Raylib.SeekMusicStream(music, offsetSeconds % MathF.Max(clip.Length, 1e-3f));
            _voices[voiceId] = new Voice { Stream = music, Streamed = true, Loop = true };
            return;
        }
        if (!SoundOf(clip, out var sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        // Sounds cannot start part-way in; a voice resumed mid-clip starts from its beginning.
        Raylib.PlaySound(alias);
        _voices[voiceId] = new Voice { Alias = alias, Loop = loop };
    }

    public void SetVoiceVolume(int voiceId, float volume)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        if (v.Streamed) Raylib.SetMusicVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
        else Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void PauseVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || v.Paused) return;
        if (v.Streamed) Raylib.PauseMusicStream(v.Stream);
        else Raylib.PauseSound(v.Alias);
        v.Paused = true;
        _voices[voiceId] = v;
    }

    public void ResumeVoice(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || !v.Paused) return;
        if (v.Streamed) Raylib.ResumeMusicStream(v.Stream);
        else Raylib.ResumeSound(v.Alias);
        v.Paused = false;
        _voices[voiceId] = v;
    }

    public void StopVoice(int voiceId)
    {
        if (_voices.Remove(voiceId, out var v)) Release(v);
    }

    public void Update()
    {
        foreach (var pair in _voices)
        {
            var v = pair.Value;
            if (v.Streamed) Raylib.UpdateMusicStream(v.Stream);
            else if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    private static void Release(in Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            return;
        }
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>A fresh stream of the clip (each voice keeps its own place in it), or false when it cannot be made.</summary>
    private bool StreamOf(AudioClip clip, out Music music)
    {
        music = default;
        if (clip.Samples.Length == 0) return false;
        if (!_images.TryGetValue(clip, out var image))
        {
            using var wav = new MemoryStream();
            WavWriter.Write(wav, clip);
            var bytes = wav.GetBuffer().AsSpan(0, (int)wav.Length);
            image = ((nint)NativeMemory.Alloc((nuint)bytes.Length), bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)image.Data, image.Size));
            _images[clip] = image;
        }
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)image.Data, image.Size);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Error($"audio: clip '{clip.Name}' could not be streamed; it loops by restarting");
            return false;
        }
        music.Looping = true;
        return true;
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
        foreach (var pair in _voices) Release(pair.Value);
        _voices.Clear();
        foreach (var image in _images.Values) NativeMemory.Free((void*)image.Data);
        _images.Clear();
        foreach (var clip in _loaded)
        {
            if (clip.BackendHandle is Sound s) Raylib.UnloadSound(s);
            clip.BackendHandle = null;
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
