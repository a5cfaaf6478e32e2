/*
 * Checks how the scene's cue player turns a cue into sound: music goes to the looping music
 * channel, effects play once, and a level's theme clip is placed on a background template. Each
 * test loads a scene with a chosen clip list, sets the static level number where it matters, plays
 * cues and steps the runner, then compares what the device started. A cue's numeric value is its
 * index in the clip list, so the order and length of that list decide what is heard.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;

namespace Quillstorm.Tests.Game.Audio;

[Collection(GameState.Name)]
public sealed class CuePlayerTests : IDisposable
{
    private readonly RecordingAudioBackend _device = new();
    private readonly HeadlessRunner _runner;
    /// <summary>
    /// The "level" scene reads this field when it is built, not when it is registered, so a new
    /// list only takes effect if it is assigned before the load.
    /// </summary>
    private AudioClip?[] _sounds = AudioKit.LevelClips();

    public CuePlayerTests()
    {
        _runner = new HeadlessRunner(s =>
        {
            AudioKit.RegisterCueScene(s, "level", () => _sounds);
            AudioKit.RegisterCueScene(s, "menu", () => [AudioKit.Clip("MenuMusic"), AudioKit.Clip("Tap")]);
            s.Register("silent", _ => new SceneObject("Nothing"));
        }, audio: _device);
    }

    public void Dispose()
    {
        // The level number is static and outlives the runner. Left set, it would carry into
        // whichever test plays level music next.
        GameManager.lvlNumber = 0;
        _runner.Dispose();
    }

    private AudioClipManager LoadLevel(AudioClip?[] sounds)
    {
        _sounds = sounds;
        _runner.Load("level");
        // Instance follows the loaded scene, so it is read after the load; an earlier reference
        // would belong to the previous scene.
        return AudioClipManager.Instance!;
    }

    /// <summary>
    /// includeInactive lets the search find the source even when the template object is not active.
    /// </summary>
    private static AudioSource TemplateSource(AudioClipManager cues) =>
        cues.backGroundSoundObj!.GetComponentInChildren<AudioSource>(includeInactive: true)!;

    [Theory]
    [InlineData(1, InGameSounds.ForestTheme)]
    [InlineData(46, InGameSounds.ForestTheme)]
    [InlineData(7, InGameSounds.CityTheme)]
    [InlineData(37, InGameSounds.CityTheme)]
    [InlineData(4, InGameSounds.SeaTheme)]
    [InlineData(50, InGameSounds.SeaTheme)]
    public void A_themed_level_loops_the_level_music_and_puts_its_theme_on_the_background_template(int level, InGameSounds theme)
    {
        var cues = LoadLevel(AudioKit.LevelClips());
        GameManager.lvlNumber = level;

        cues.Play(InGameSounds.BG, 0.3f);
        _runner.Step();

        // The 0.3 passed by the caller does not reach the music, which starts at the channel's own
        // 0.75.
        Assert.Equal(["BG@0 loop 0.75"], _device.Started());
        // The theme is only assigned to the template, not started: level 7, for example, leaves
        // the CityTheme clip there while BG alone reaches the device.
        Assert.Same(cues.Sounds[(int)theme], TemplateSource(cues).Clip);
        Assert.False(TemplateSource(cues).IsPlaying);
        Assert.True(_runner.LogContains(level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// 0 and 51 sit just outside the range 1 to 50 on either side, and 72 lies well beyond it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(51)]
    [InlineData(72)]
    public void A_level_outside_the_theme_table_plays_the_default_music_and_leaves_the_template_alone(int level)
    {
        var cues = LoadLevel(AudioKit.LevelClips());
        GameManager.lvlNumber = level;

        cues.Play(InGameSounds.BG, 1f);
        _runner.Step();

        Assert.Equal(["PlayBG@0 loop 0.75"], _device.Started());
        Assert.Null(TemplateSource(cues).Clip);
    }

    [Fact]
    public void The_theme_table_gives_every_level_up_to_fifty_one_of_three_themes()
    {
        // Reading Value throws on null, so a gap anywhere in 1 to 50 fails here before the counts,
        // which add up as 16 + 7 + 27 = 50.
        var themes = Enumerable.Range(1, 50).Select(l => AudioClipManager.LevelTheme(l)!.Value).ToList();
        Assert.Equal(16, themes.Count(t => t == InGameSounds.ForestTheme));
        Assert.Equal(7, themes.Count(t => t == InGameSounds.CityTheme));
        Assert.Equal(27, themes.Count(t => t == InGameSounds.SeaTheme));
        Assert.Equal(InGameSounds.ForestTheme, AudioClipManager.LevelTheme(25));
        Assert.Equal(InGameSounds.SeaTheme, AudioClipManager.LevelTheme(29));
        Assert.Null(AudioClipManager.LevelTheme(0));
        Assert.Null(AudioClipManager.LevelTheme(51));
    }

    [Fact]
    public void A_missing_theme_clip_silences_the_level_instead_of_falling_back()
    {
        var sounds = AudioKit.LevelClips();
        sounds[(int)InGameSounds.CityTheme] = null;
        var cues = LoadLevel(sounds);
        GameManager.lvlNumber = 7;

        cues.Play(InGameSounds.BG, 1f);
        _runner.Step();

        // Level 7 is a city level, so its empty slot stops the whole cue: neither BG nor the
        // default PlayBG starts.
        Assert.Empty(_device.Started());
        Assert.Null(TemplateSource(cues).Clip);
    }

    [Fact]
    public void Effects_play_once_at_the_callers_volume_and_cues_beyond_the_list_or_empty_slots_are_skipped_silently()
    {
        // Twenty clips fill indexes 0 to 19, so cues with higher values, such as Plane, have no
        // slot at all, while Fail has a slot that is empty.
        var sounds = AudioKit.LevelClips(20);
        sounds[(int)InGameSounds.Fail] = null;
        var cues = LoadLevel(sounds);
        // Remembering the log length limits the later check to lines written by the cues played
        // below.
        int logLines = _runner.LogLines.Count;

        cues.Play(InGameSounds.Plane, 1f);
        cues.Play(InGameSounds.Fail, 1f);
        cues.Play(InGameSounds.ArrowPull, 1f);
        cues.Play(InGameSounds.Horn, 0.2f);
        // Menu cues and plain numbers index the same list as level cues, so they play level clips
        // here, at volume 1 when none is given.
        cues.Play(MenuSounds.Button);
        cues.Play(3);
        _runner.Step();

        Assert.Equal(["ArrowPull@0 1", "Button@0 1", "Star1@0 1"], _device.Started().Order());
        Assert.DoesNotContain(_runner.LogLines.Skip(logLines), l => l.Contains("Plane", StringComparison.Ordinal));

        // The horn's slot lies beyond this list; a full list plays it quietly.
        LoadLevel(AudioKit.LevelClips());
        AudioClipManager.Instance!.Play(InGameSounds.Horn, 0.2f);
        _runner.Step();
        Assert.Equal(["Horn@0 0.2"], _device.Started());
    }

    [Fact]
    public void Menu_music_goes_to_the_music_channel_and_asking_again_restarts_it()
    {
        _runner.Load("menu");
        var cues = AudioClipManager.Instance!;
        cues.Play(MenuSounds.BG);
        _runner.StepSeconds(0.2f);
        Assert.Equal(["MenuMusic@0 loop 0.75"], _device.Started());

        // Number 0 is the same cue as MenuSounds.BG. The second start line and a position of about
        // one frame, instead of over 0.2 s, show a real restart.
        cues.Play(0);
        _runner.Step();
        Assert.Equal(["MenuMusic@0 loop 0.75"], _device.Started());
        Assert.True(AudioKit.MusicSource.Time < 0.05f);
    }

    [Fact]
    public void Instance_follows_the_scene_and_is_empty_where_the_scene_has_no_cue_player()
    {
        var first = LoadLevel(AudioKit.LevelClips());
        Assert.Same(first, AudioClipManager.Instance);

        _runner.Load("menu");
        var second = AudioClipManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal("MenuMusic", second!.Sounds[0]!.Name);

        _runner.Load("silent");
        Assert.Null(AudioClipManager.Instance);
        // Unlike the sound channels, reading Instance must not create a missing cue player, so no
        // object of that name may appear.
        Assert.Null(SceneObject.Find(nameof(AudioClipManager)));
    }

    [Fact]
    public void The_music_volume_changer_waits_game_time_then_raises_the_music_to_full()
    {
        var cues = LoadLevel(AudioKit.LevelClips());
        Assert.Equal(0.75f, AudioKit.MusicSource.Volume);
        cues.StartRoutine(cues.BGvolumeChanger(1f));

        _runner.World.Clock.Scale = 0f;
        // Two seconds of frames exceed the one-second wait, but at scale 0 none of it counts and
        // the volume stays put.
        _runner.StepSeconds(2f);
        Assert.Equal(0.75f, AudioKit.MusicSource.Volume);

        _runner.World.Clock.Scale = 1f;
        _runner.StepSeconds(1.05f);
        Assert.Equal(1f, AudioKit.MusicSource.Volume);
    }
}
