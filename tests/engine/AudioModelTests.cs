/*
 * Checks the engine's sound model against a device that plays nothing and only writes down, as
 * short text lines, what it is asked to do. The constructor builds a headless world with one
 * source on "Speaker"; tests operate that source, step time and compare both its state and the
 * recorded lines. State such as IsPlaying can change at once, while the device hears the outcome
 * when a frame is stepped, so tests step before they call Take.
 */
using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

/// <summary>Writes down what the engine asks of the device.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Counted apart from Calls, so frames in which nothing changes leave the list empty.
    /// </summary>
    public int Updates;

    public bool IsAvailable => true;
    public string Description => "recorder";

    /// <summary>
    /// At most two decimals, without trailing zeros and with a point in any culture, so the
    /// expected texts hold on every machine.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// A looping clip started at 0 reads "start 1 odd@0 loop 0.8": voice, clip, offset, loop mark,
    /// volume.
    /// </summary>
    public void StartVoice(int voiceId, AudioClip clip, float offsetSeconds, bool loop, float volume) =>
        Calls.Add($"start {voiceId} {clip.Name}@{F(offsetSeconds)}{(loop ? " loop" : "")} {F(volume)}");
    public void SetVoiceVolume(int voiceId, float volume) => Calls.Add($"volume {voiceId} {F(volume)}");
    public void PauseVoice(int voiceId) => Calls.Add($"pause {voiceId}");
    public void ResumeVoice(int voiceId) => Calls.Add($"resume {voiceId}");
    public void StopVoice(int voiceId) => Calls.Add($"stop {voiceId}");
    public void Update() => Updates++;
    public void Dispose() { }

    /// <summary>The calls since the last look.</summary>
    public string[] Take()
    {
        // Copied before the list is cleared; the list itself would be empty by the time the caller
        // looked.
        var taken = Calls.ToArray();
        Calls.Clear();
        return taken;
    }
}

public sealed class AudioModelTests : IDisposable
{
    private readonly RecordingAudioBackend _device = new();
    private readonly HeadlessRunner _runner;
    private readonly AudioSource _source;

    // 1000 samples a second, so lengths read directly.
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The samples are all zero, as only the lengths matter. Tests can share the clips, while xUnit
    /// builds the world and the device anew for each test, so voice numbers begin at 1 every time.
    /// </summary>
    private static readonly AudioClip Half = Clip("half", 0.5f);
    private static readonly AudioClip Tick = Clip("tick", 0.1f);
    // Not a whole number of frames, so a wrap that drops the overshoot shows.
    private static readonly AudioClip Odd = Clip("odd", 0.21f);

    public AudioModelTests()
    {
        // The volume of 0.8 is not 1, so it shows in the recorded lines and a forgotten factor is
        // noticed.
        _runner = new HeadlessRunner(s => s.Register("a", _ =>
            new SceneObject("Speaker").AddComponent(new AudioSource { Clip = Half, Volume = 0.8f })), audio: _device);
        _runner.Load("a");
        _source = _runner.Find("Speaker")!.Require<AudioSource>();
    }

    public void Dispose() => _runner.Dispose();

    private void Seconds(float s) => _runner.StepSeconds(s);

    [Fact]
    public void A_clip_plays_to_its_length_then_stops_by_itself()
    {
        _source.Play();
        Seconds(0.4f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.4f, _source.Time, 0.02f);
        Assert.Equal(["start 1 half@0 0.8"], _device.Take());

        // 0.4 + 0.15 s is past the clip's 0.5 s. The source stops, its time returns to 0 and the
        // device is told once.
        Seconds(0.15f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
        Assert.Equal(["stop 1"], _device.Take());
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_one_device_voice()
    {
        _source.Clip = Odd;
        _source.Loop = true;
        _source.Play();
        // Five laps of 0.21 s take 1.05 s and leave 0.15. A lap spans 12.6 frames; if each wrap
        // began again at 0, five laps would cost 65 of the 72 frames and leave only 0.117 s,
        // outside the tolerance.
        Seconds(1.2f);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.15f, _source.Time, 0.01f);
        Assert.Equal(["start 1 odd@0 loop 0.8"], _device.Take());

        // Turning looping off mid-play restarts the device voice where the engine is.
        _source.Loop = false;
        _runner.Step();
        // The loop flag is handed over only when a voice starts, so a change needs a new voice.
        // Its offset is the position before this frame's time is added.
        Assert.Equal(["stop 1", "start 2 odd@0.15 0.8"], _device.Take());
        Seconds(0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_stop_forgets_it_and_play_restarts_a_playing_clip()
    {
        _source.Play();
        Seconds(0.2f);
        _source.Pause();
        // Longer than the clip itself, so a pause that let time run on would be noticed.
        Seconds(1f);
        Assert.True(_source.IsPaused);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0.2f, _source.Time, 0.02f);

        _source.UnPause();
        Seconds(0.1f);
        Assert.Equal(0.3f, _source.Time, 0.02f);

        _source.Pause();
        _source.Play(); // a paused clip continues
        _runner.Step();
        Assert.Equal(0.3f, _source.Time, 0.02f);

        _source.Play(); // a playing clip starts over
        _runner.Step();
        Assert.Equal(1 / 60f, _source.Time, 0.001f);

        _source.Stop();
        _source.UnPause(); // nothing to continue
        _runner.Step();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);

        // The device hears the state at each frame and not each call: the second Pause and the
        // Play right after it leave no line. Restarting a playing clip ends voice 1 and opens
        // voice 2.
        Assert.Equal(["start 1 half@0 0.8", "pause 1", "resume 1", "stop 1", "start 2 half@0 0.8", "stop 2"], _device.Take());
    }

    [Fact]
    public void Sound_runs_on_real_time_even_when_the_game_is_frozen()
    {
        _runner.World.Clock.Scale = 0f;
        _source.Play();
        _source.PlayOneShot(Tick);
        // The scale of 0 stops game time only. The 0.1 s tick is over by now, and the main clip
        // ends once 0.55 s have passed.
        Seconds(0.2f);
        Assert.Equal(0, _source.OneShotsPlaying);
        Assert.True(_source.IsPlaying);
        Seconds(0.35f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own_whatever_the_main_clip_does()
    {
        _source.PlayOneShot(Half, 0.5f);
        _source.PlayOneShot(Tick);
        _source.Play();
        _runner.Step();
        Assert.Equal(2, _source.OneShotsPlaying);
        // The main clip gets the first voice although it was played last, and the later one-shot
        // comes before the earlier. The scale multiplies the source's volume: 0.5 × 0.8 = 0.4.
        Assert.Equal(["start 1 half@0 0.8", "start 2 tick@0 0.8", "start 3 half@0 0.4"], _device.Take());

        _source.Pause();
        // Changing the clip drops the main voice but not the one-shots: the tick ends at its own
        // 0.1 s, and "half" plays on to its 0.5 s.
        _source.Clip = Tick;
        Seconds(0.15f);
        Assert.Equal(1, _source.OneShotsPlaying);
        Assert.Equal(["stop 1", "stop 2"], _device.Take()); // paused and dropped in one frame: the device only hears the stop

        Seconds(0.4f);
        Assert.Equal(0, _source.OneShotsPlaying);
        Assert.Equal(["stop 3"], _device.Take());
    }

    [Fact]
    public void Stop_silences_one_shots_at_once()
    {
        _source.PlayOneShot(Half);
        _source.PlayOneShot(Half);
        _runner.Step();
        _device.Take();

        _source.Stop();
        // The count drops without a step; the device is told on the next frame.
        Assert.Equal(0, _source.OneShotsPlaying);
        _runner.Step();
        // Sorted before comparing, so the test does not depend on which voice is stopped first.
        Assert.Equal(["stop 1", "stop 2"], _device.Take().Order());
    }

    /// <summary>
    /// Each row pairs a label, used as the failure message, with one way of silencing a source.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> SwitchOffs => new()
    {
        { "object switched off", s => s.SceneObject.SetActive(false) },
        { "parent switched off", s => s.SceneObject.Parent!.SetActive(false) },
        { "source disabled", s => s.Enabled = false },
        { "object destroyed", s => SceneObject.Destroy(s.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_source_switched_off_stops_and_plays_nothing_until_back(string what, Action<AudioSource> switchOff)
    {
        // The source sits on a child so that one row can switch off its parent. It loops, so it
        // cannot fall silent just by reaching its end.
        var holder = new SceneObject("Holder");
        var source = holder.AddChild("Voice").AddComponent(new AudioSource { Clip = Half, Loop = true });
        source.Play();
        source.PlayOneShot(Tick);
        _runner.Step();
        _device.Take();

        switchOff(source);
        _runner.Step();
        Assert.False(source.IsPlaying, what);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.Equal(["stop 1", "stop 2"], _device.Take().Order());

        // Requests made while the source is off must be dropped, not kept for later, and the
        // device must hear nothing of them.
        source.Play();
        source.PlayOneShot(Tick);
        _runner.Step();
        Assert.False(source.IsPlaying, what);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Play_on_enable_starts_whenever_the_source_comes_on()
    {
        var obj = new SceneObject("Music");
        var music = obj.AddComponent<AudioSource>();
        // Builders set the clip and the switch after adding the source.
        music.PlayOnEnable = true;
        // The switch was set while there was no clip, so it is the arrival of the clip that starts
        // playback, without waiting for a frame.
        music.Clip = Half;
        Assert.True(music.IsPlaying);

        obj.SetActive(false);
        _runner.Step();
        Assert.False(music.IsPlaying);

        obj.SetActive(true);
        _runner.Step();
        Assert.True(music.IsPlaying);

        var template = SceneObject.CreateTemplate("Jingle");
        // Both values are set before the source is added, and still the template stays silent;
        // only the copy made from it plays.
        template.AddComponent(new AudioSource { Clip = Tick, PlayOnEnable = true });
        Assert.False(template.Require<AudioSource>().IsPlaying);
        var copy = SceneObject.Instantiate(template).Require<AudioSource>();
        _runner.Step();
        Assert.True(copy.IsPlaying);
        Assert.False(template.Require<AudioSource>().IsPlaying);
    }

    [Fact]
    public void The_device_hears_volume_mute_and_listener_changes_only_when_they_happen()
    {
        _source.Loop = true;
        _source.Play();
        _runner.Step();
        _device.Take();

        _runner.Step(10);
        Assert.Empty(_device.Calls);

        _source.Mute = true;
        _runner.Step();
        Assert.True(_source.IsPlaying); // muted sources keep playing, unheard
        _source.Mute = false;
        _runner.World.Audio.ListenerVolume = 0.5f;
        _runner.Step();
        _source.Volume = 3f; // clamped to 1
        _runner.Step(5);

        // Muting sends 0. Unmuting with the listener at half gives 0.8 × 0.5 = 0.4, and the
        // clamped volume gives 1 × 0.5 = 0.5, sent once although five frames pass.
        Assert.Equal(["volume 1 0", "volume 1 0.4", "volume 1 0.5"], _device.Take());
        Assert.Equal(1f, _source.Volume);
        // 18 frames have been stepped by now, and the device is updated even on those that change
        // nothing.
        Assert.True(_device.Updates > 15);
    }

    [Fact]
    public void Bad_requests_are_logged_or_ignored_never_thrown()
    {
        var empty = new SceneObject("Empty").AddComponent<AudioSource>();
        empty.Play();
        empty.PlayOneShot(null!);
        _runner.Step();

        Assert.False(empty.IsPlaying);
        // Playing without a clip and playing a null one-shot each leave one line naming the
        // object, so a maintainer can find the source at fault.
        Assert.Equal(2, _runner.LogLines.Count(l => l.Contains("'Empty'", StringComparison.Ordinal)));
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Advancing_sound_allocates_nothing_in_steady_state()
    {
        _source.Loop = true;
        _source.Play();
        for (int i = 0; i < 5; i++) new SceneObject("s" + i).AddComponent(new AudioSource { Clip = Half }).PlayOneShot(Half);
        var audio = _runner.World.Audio;
        // The first advance starts the voices, which makes the recorder build strings, so it is
        // done before measuring.
        audio.Advance(1 / 60f);
        _device.Take();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 21 frames in all are 0.35 s, short of the 0.5 s clips. No voice starts, ends or wraps
        // meanwhile, so the recorder stays quiet and a byte counted here would come from the
        // engine.
        for (int i = 0; i < 20; i++) audio.Advance(1 / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
