/*
 * These tests drive the desktop settings through a real menu on a headless runner. Start builds a
 * game, installs DesktopSettings over a file in the test's own folder and loads the menu; a test
 * then calls Change or taps the menu and steps time so that levels and delayed writes take effect.
 * A restart is a second Start in the same test after the first game is disposed, since both use
 * the same folder. Sound is judged from the calls recorded by the audio backend, and window
 * changes from a fake display.
 */
using Quillstorm.Desktop;
using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Desktop;

/// <summary>The desktop settings in the real menu: applied at once, written shortly after, read back on a restart.</summary>
[Collection(GameState.Name)]
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files, while two calls
    /// of Start within one test do share them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, WindowSettings.FileName);

    /// <summary>
    /// Installs the settings before the menu loads, so the scene comes up with the stored levels
    /// already in place. The caller owns the returned game and disposes it.
    /// </summary>
    private (MenuFixture Game, DesktopSettings Settings) Start(bool remember = true)
    {
        var game = new MenuFixture(preferencesDirectory: _dir);
        var settings = DesktopSettings.Install(game.Runner.World, FilePath, remember);
        game.Load("Menu");
        return (game, settings);
    }

    private sealed class FakeDisplay : IDisplayTarget
    {
        public readonly List<WindowSettings> Applied = [];
        public IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = [(1280, 720), (1600, 900)];
        public void Apply(WindowSettings settings) => Applied.Add(settings);
    }

    /// <summary>The last volume the device was given for the voice playing <paramref name="clip"/>.</summary>
    private static float VolumeOf(RecordingAudioBackend audio, string clip)
    {
        // Replays the recorded calls in order. A matching start gives the voice to follow and its
        // first volume (the last field); later volume calls count only for that voice. If the clip
        // starts again, the newer voice takes over. A clip that never started leaves NaN, which
        // fails a check such as full > 0.
        string? voice = null;
        float volume = float.NaN;
        foreach (var call in audio.Calls)
        {
            var parts = call.Split(' ');
            if (parts[0] == "start" && parts[2].StartsWith(clip + "@", StringComparison.Ordinal))
            {
                voice = parts[1];
                volume = float.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (parts[0] == "volume" && parts[1] == voice)
                volume = float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        }
        return volume;
    }

    [Fact]
    public void Volume_levels_reach_the_music_and_effects_channels_at_once()
    {
        var (game, settings) = Start();
        using var _ = game;
        game.Runner.StepSeconds(0.5f);
        string music = BGSoundManager.Instance.GetComponent<AudioSource>()!.Clip!.Name;
        float full = VolumeOf(game.Audio, music);
        Assert.True(full > 0f);

        settings.Change(settings.Current with { MasterVolume = 50, MusicVolume = 40 });
        game.Runner.Step();
        // The levels multiply: master 50 and music 40 leave 0.5 * 0.4 = 0.2 of the full volume.
        Assert.Equal(full * 0.5f * 0.4f, VolumeOf(game.Audio, music), 2);

        // The effects level leaves the music alone and sets what a button's cue is started at.
        settings.Change(settings.Current with { MasterVolume = 100, MusicVolume = 100, EffectsVolume = 0 });
        // Remembers where the log stood, so only sounds started by the tap are looked at.
        int before = game.Audio.Calls.Count;
        game.TapUi("Canvas/Menu/SettingsButton");
        var cues = game.Audio.Calls.Skip(before).Where(c => c.StartsWith("start", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(cues);
        // The space before the 0 matters: it makes the whole last field 0, where a volume of 10
        // would otherwise pass too.
        Assert.All(cues, c => Assert.EndsWith(" 0", c, StringComparison.Ordinal));
        Assert.Equal(full, VolumeOf(game.Audio, music), 2);
    }

    [Fact]
    public void Every_setting_applies_at_once_is_written_shortly_after_and_survives_a_restart()
    {
        var changed = new WindowSettings
        {
            Width = 1600, Height = 900, Display = DisplayMode.FullScreen, VSync = false, FrameCap = 144, Msaa = 0,
            MasterVolume = 70, MusicVolume = 20, EffectsVolume = 90,
        };
        var (game, settings) = Start();
        using (game)
        {
            var display = new FakeDisplay();
            settings.Display = display;
            settings.Change(changed);
            // Single also proves that assigning Display applied nothing by itself and that one
            // Change applies once.
            Assert.Equal(changed, Assert.Single(display.Applied));
            Assert.Equal(0.7f, game.Runner.World.Audio.MasterVolume, 3);
            // A run of changes (a slider dragged) is one write, a moment after the last.
            Assert.False(File.Exists(FilePath));
            // Stepping just past the delay, with the game still open, shows that the timer causes
            // the write and not the disposal.
            game.Runner.StepSeconds(DesktopSettings.WriteDelay + 0.1f);
            Assert.True(File.Exists(FilePath));
        }

        var (again, reread) = Start();
        using (again)
        {
            Assert.Equal(changed, reread.Current);
            Assert.Equal(0.2f, again.Runner.World.Audio.MusicVolume, 3);
        }
    }

    [Fact]
    public void The_games_own_sound_switch_is_remembered_across_starts()
    {
        var (game, _) = Start();
        using (game)
        {
            game.TapUi("Canvas/Menu/SettingsButton");
            game.TapUi("Canvas/Settings/Board/Sound");
            Assert.Equal(0f, game.Runner.World.Audio.ListenerVolume);
            // Leaves time for the delayed write before the game is disposed.
            game.Runner.StepSeconds(1f);
        }
        var (again, settings) = Start();
        using (again)
        {
            Assert.False(settings.Current.SoundOn);
            Assert.Equal(0f, again.Runner.World.Audio.ListenerVolume);
        }
    }

    [Fact]
    public void A_scripted_run_changes_settings_without_reading_or_writing_the_file()
    {
        // The 10 differs from the default of 100, so a run that read the file would show it below.
        File.WriteAllText(FilePath, """{"masterVolume": 10}""");
        var (game, settings) = Start(remember: false);
        using (game)
        {
            Assert.Equal(100, settings.Current.MasterVolume);
            settings.Change(settings.Current with { MusicVolume = 5 });
            // Tries both ways to a write, the delay running out and an explicit Flush; neither may
            // touch the file.
            game.Runner.StepSeconds(1f);
            settings.Flush();
        }
        Assert.Equal("""{"masterVolume": 10}""", File.ReadAllText(FilePath));
    }
}
