/*
 * Exercises the three sound channels (music, pooled effects, loop) in a headless game and checks
 * both their own state and the calls recorded by the device. xUnit builds a new instance of the
 * class for each test, so the constructor gives each one its own runner, already in scene "a", and
 * Dispose ends it. Tests reach a channel through its static Instance, act on it, then usually step
 * the runner before reading the device or timed state. The shared collection name keeps these
 * tests from running in parallel with others that touch the same static game state.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;

namespace Quillstorm.Tests.Game.Audio;

[Collection(GameState.Name)]
public sealed class ChannelTests : IDisposable
{
    /// <summary>
    /// VoicesCreated searches the log for this text, so it has to match the wording the game logs
    /// when the effects pool makes a voice.
    /// </summary>
    private const string CreatingVoice = "Creating new AudioSource";
    private readonly RecordingAudioBackend _device = new();
    private readonly HeadlessRunner _runner;
    /// <summary>
    /// 0.5 s at 1000 samples a second is 500 samples. Steps of 0.55 s in the tests are chosen to
    /// run just past its end.
    /// </summary>
    private readonly AudioClip _half = AudioKit.Clip("half", 0.5f);
    /// <summary>
    /// Ten seconds is longer than any test here steps, so a voice or source given this clip does
    /// not reach its end by itself.
    /// </summary>
    private readonly AudioClip _long = AudioKit.Clip("long", 10f);

    public ChannelTests()
    {
        // Both scenes hold one plain object and no audio, so the channels a test sees come from
        // its own use of Instance, and loading "b" is purely a scene change.
        _runner = new HeadlessRunner(s =>
        {
            s.Register("a", _ => new SceneObject("A"));
            s.Register("b", _ => new SceneObject("B"));
        }, audio: _device);
        _runner.Load("a");
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The count covers the whole run so far. A reused voice therefore shows as an unchanged total,
    /// not as zero.
    /// </summary>
    private int VoicesCreated() => _runner.LogLines.Count(l => l.Contains(CreatingVoice, StringComparison.Ordinal));

    private static string[] VoiceNames(SoundManager effects) => effects.AudioSources.Select(v => v.SceneObject.Name).ToArray();

    [Fact]
    public void Missing_channels_are_made_on_first_use_named_after_their_class()
    {
        var music = BGSoundManager.Instance;
        var effects = SoundManager.Instance;
        var loop = LoopSoundManager.Instance;

        Assert.Equal("BGSoundManager", music.SceneObject.Name);
        Assert.Equal("SoundManager", effects.SceneObject.Name);
        Assert.Equal("LoopSoundManager", loop.SceneObject.Name);
        Assert.Same(music, BGSoundManager.Instance);
        Assert.Same(effects, SoundManager.Instance);
        Assert.Same(loop, LoopSoundManager.Instance);
        // 0.75 is the music volume before anything sets it. The cue tests rely on the same figure
        // in lines such as "BG@0 loop 0.75".
        Assert.Equal(0.75f, AudioKit.MusicSource.Volume);
        Assert.True(loop.SceneObject.Require<AudioSource>().Loop);
    }

    [Fact]
    public void Music_and_effects_survive_a_scene_load_and_the_loop_channel_starts_fresh_in_the_next_scene()
    {
        var music = BGSoundManager.Instance;
        var effects = SoundManager.Instance;
        var loop = LoopSoundManager.Instance;
        loop.Playclip(_long);
        // Pausing sets the flag on the old loop channel, so the later check on the fresh one
        // proves that the flag was not carried over.
        loop.Pause();
        Assert.True(loop.isPauseCalled);
        music.PlayAudioClip(_long);
        effects.PlayAudioClip(_half, 1f);

        _runner.Load("b");

        Assert.Same(music, BGSoundManager.Instance);
        Assert.Same(effects, SoundManager.Instance);
        Assert.True(AudioKit.MusicSource.IsPlaying);
        // The old reference is dead after the load. Code that keeps a loop channel across scenes
        // has to ask Instance again.
        Assert.False(loop.SceneObject.IsAlive());
        var fresh = LoopSoundManager.Instance;
        Assert.NotSame(loop, fresh);
        Assert.False(fresh.isPauseCalled);
        Assert.True(effects.AudioSources[0].SceneObject.IsAlive());
    }

    [Fact]
    public void The_effects_pool_grows_only_while_every_voice_is_busy_and_reuses_the_first_free_one()
    {
        var effects = SoundManager.Instance;
        effects.PlayAudioClip(_half, 1f);
        effects.PlayAudioClip(_half, 0.4f);
        _runner.Step();
        Assert.Equal(["AudioSource1", "AudioSource2"], VoiceNames(effects));
        Assert.Equal(2, VoicesCreated());
        // The two voices may start in either order. Sorting puts "half@0 0.4" before "half@0 1"
        // whichever comes first.
        Assert.Equal(["half@0 0.4", "half@0 1"], _device.Started().Order());
        Assert.All(effects.AudioSources, v => Assert.Same(effects.SceneObject, v.SceneObject.Parent));

        // 0.55 s outlasts the 0.5 s clip, so both voices count as free before the next play.
        _runner.StepSeconds(0.55f);
        Assert.All(effects.AudioSources, v => Assert.False(v.isPlayingClip));
        effects.PlayAudioClip(_half, 1f);
        // Both voices are free here, so the pool has a choice: it takes the first in the list,
        // leaves the second idle and creates nothing.
        Assert.True(effects.AudioSources[0].isPlayingClip);
        Assert.False(effects.AudioSources[1].isPlayingClip);
        Assert.Equal(2, VoicesCreated());

        effects.PlayAudioClip(null, 1f);
        Assert.Equal(2, effects.AudioSources.Count);
    }

    [Fact]
    public void Busy_time_is_game_time_so_every_effect_played_in_a_pause_adds_a_voice()
    {
        var effects = SoundManager.Instance;
        // With the scale at 0, frames still run but no game time passes. Each 0.5 s clip stays
        // busy through a full second of stepping, so the pool grows to 1, 2, then 3.
        _runner.World.Clock.Scale = 0f;
        for (int i = 0; i < 3; i++)
        {
            effects.PlayAudioClip(_half, 1f);
            _runner.StepSeconds(1f);
        }
        Assert.Equal(3, effects.AudioSources.Count);

        _runner.World.Clock.Scale = 1f;
        // Once game time runs again, 0.55 s frees all three voices, and the next effect reuses one
        // instead of adding a fourth.
        _runner.StepSeconds(0.55f);
        effects.PlayAudioClip(_half, 1f);
        Assert.Equal(3, effects.AudioSources.Count);
    }

    [Fact]
    public void Mute_and_volume_reach_existing_voices_through_the_broadcast_and_later_voices_at_creation()
    {
        var effects = SoundManager.Instance;
        effects.PlayAudioClip(_long, 1f);
        var first = effects.AudioSources[0].SceneObject.Require<AudioSource>();

        effects.IsMute = true;
        Assert.True(first.Mute);
        // This voice is created while the channel is muted, so no later change of IsMute could
        // have told it. It has to take the setting when it is made.
        effects.PlayAudioClip(_long, 1f);
        var second = effects.AudioSources[1].SceneObject.Require<AudioSource>();
        Assert.True(second.Mute);
        Assert.True(effects.IsMute);

        // SetVolume takes a percentage: 40 becomes 0.4 on each source. The comparison rounds to
        // three decimals to allow for float error.
        effects.SetVolume(40);
        Assert.Equal(0.4f, first.Volume, 3);
        Assert.Equal(0.4f, second.Volume, 3);

        effects.IsMute = false;
        Assert.False(first.Mute);
        Assert.False(second.Mute);
    }

    [Fact]
    public void A_scene_load_silences_the_voices_at_once_but_they_stay_busy_until_their_clip_time_has_passed()
    {
        var effects = SoundManager.Instance;
        effects.PlayAudioClip(_long, 1f);
        _runner.Step();
        var voice = effects.AudioSources[0];
        Assert.Equal(1, voice.SceneObject.Require<AudioSource>().OneShotsPlaying);

        _runner.Load("b");

        Assert.Equal(0, voice.SceneObject.Require<AudioSource>().OneShotsPlaying);
        Assert.Contains(_device.Take(), c => c.StartsWith("stop ", StringComparison.Ordinal));
        // The busy flag follows the clip's length in game time, not the device. Only one frame of
        // the ten seconds has passed, so the silenced voice is still taken and the next effect
        // needs a second one.
        Assert.True(voice.isPlayingClip);
        effects.PlayAudioClip(_half, 1f);
        Assert.Equal(2, effects.AudioSources.Count);
    }

    [Fact]
    public void A_voice_template_is_copied_for_each_new_voice()
    {
        var template = SceneObject.CreateTemplate("Voice");
        template.AddComponent(new AudioSource { Volume = 0.3f });
        var effects = SoundManager.Instance;

        effects.PlayAudioClip(template, _half);

        var voice = effects.AudioSources.Single().SceneObject;
        Assert.Same(template, effects.CustomAudioSourceTemplate);
        Assert.NotSame(template, voice);
        Assert.Equal("AudioSource1", voice.Name);
        // The copied template already brings an AudioSource. Adding another while building the
        // voice would make this check fail.
        Assert.Single(voice.Components.OfType<AudioSource>());
    }

    [Fact]
    public void Playing_by_number_stays_within_the_clip_list()
    {
        var effects = SoundManager.Instance;
        effects.Clips.Add(_half);

        effects.PlayAudioClip(0);
        // The list holds one clip, so 5 is out of range: it is logged and takes no voice, which
        // leaves only the voice made for clip 0.
        effects.PlayAudioClip(5);

        Assert.Single(effects.AudioSources);
        Assert.True(_runner.LogContains("no clip number 5"));
    }

    [Fact]
    public void The_music_channel_restarts_on_every_play_and_on_resume_after_stop_but_continues_after_pause()
    {
        var music = BGSoundManager.Instance;
        music.PlayAudioClip(_long);
        _runner.StepSeconds(1f);
        music.PlayAudioClip(_long);
        // The same clip was one second in. Playing it again puts it back to 0 instead of letting
        // it run on.
        Assert.Equal(0f, AudioKit.MusicSource.Time);
        Assert.True(AudioKit.MusicSource.Loop);

        _runner.StepSeconds(1f);
        music.PauseSound();
        float pausedAt = AudioKit.MusicSource.Time;
        _runner.StepSeconds(1f);
        music.ResumeSound();
        // Exact equality works because nothing steps between the resume and this read; the second
        // spent paused must not have moved the position.
        Assert.Equal(pausedAt, AudioKit.MusicSource.Time);
        Assert.True(AudioKit.MusicSource.IsPlaying);

        music.StopPlaying();
        Assert.False(AudioKit.MusicSource.IsPlaying);
        // Stop keeps the clip but loses the position, so resuming plays it from 0, unlike the
        // resume after a pause above.
        music.ResumeSound();
        Assert.True(AudioKit.MusicSource.IsPlaying);
        Assert.Equal(0f, AudioKit.MusicSource.Time);

        music.IsMute = true;
        _runner.Step();
        // Mute only silences the source. The music keeps running underneath, so unmuting does not
        // need to start it again.
        Assert.True(AudioKit.MusicSource.IsPlaying);
        Assert.True(music.IsMute);
        music.SetVolume(20);
        Assert.Equal(0.2f, AudioKit.MusicSource.Volume, 3);
    }

    [Fact]
    public void The_loop_channel_continues_a_paused_clip_but_plays_the_new_one_after_a_stop()
    {
        var other = AudioKit.Clip("other", 10f);
        var loop = LoopSoundManager.Instance;
        var source = loop.SceneObject.Require<AudioSource>();
        loop.Playclip(_long);
        _runner.StepSeconds(1f);

        loop.Pause();
        Assert.True(loop.isPauseCalled);
        float pausedAt = source.Time;
        // While the pause flag is set, Playclip acts as a resume: it clears the flag, ignores the
        // clip passed in and carries on with the old one from where it stood.
        loop.Playclip(other);
        Assert.False(loop.isPauseCalled);
        Assert.Same(_long, source.Clip);
        Assert.Equal(pausedAt, source.Time);
        Assert.True(source.IsPlaying);

        loop.Stop();
        Assert.False(source.IsPlaying);
        loop.Playclip(other);
        Assert.Same(other, source.Clip);
        Assert.Equal(0f, source.Time);

        loop.Pause();
        loop.Resume();
        Assert.False(loop.isPauseCalled);
        Assert.True(source.IsPlaying);

        loop.Stop();
        // A null clip after a stop does not clear the source; the clip it already holds is played
        // again.
        loop.Playclip(null);
        Assert.Same(other, source.Clip);
        Assert.True(source.IsPlaying);
    }
}
