/*
 * Covers reading, saving and placing the desktop window's settings. Parse is given file texts
 * directly, and the tests compare both the values read and the number or wording of the lines left
 * in a Log, since a bad value must be reported as well as replaced. Save and Load are tried on
 * real files in temporary folders, which each test deletes again even when it fails. The last two
 * tests cover the check of a saved position against the monitors and the command-line window size.
 */
using Quillstorm.Desktop;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// Classes that share a collection do not run in parallel with one another.
/// </summary>
[Collection(GameState.Name)]
public class WindowSettingsTests
{
    /// <summary>
    /// A bad value costs only its own setting: with a width of 12 the height of 900 is still used.
    /// Text that cannot be read as a whole costs everything, so a broken escape anywhere gives 1280
    /// by 720 although the width of 1600 beside it is fine.
    /// </summary>
    [Theory]
    // file text, width, height, x, y, full screen, complaint
    [InlineData("""{"width": 1600, "height": 900, "x": 40, "y": 30, "fullScreen": true}""", 1600, 900, 40, 30, true, null)]
    [InlineData("""{"width": 1024}""", 1024, 720, null, null, false, null)]
    [InlineData("""{"width": 1024, "msaa": 4}""", 1024, 720, null, null, false, null)]
    [InlineData("""{"width": 12, "height": 900}""", 1280, 900, null, null, false, "\"width\" has an unusable value 12; that setting keeps its default")]
    [InlineData("""{"fullScreen": "yes", "x": 5, "y": 6}""", 1280, 720, 5, 6, false, "\"fullScreen\"")]
    [InlineData("""[1600, 900]""", 1280, 720, null, null, false, "not a JSON object")]
    [InlineData("""{"width": 16""", 1280, 720, null, null, false, "not valid JSON")]
    [InlineData("""{"\ud800": 1, "width": 1600}""", 1280, 720, null, null, false, "not valid text")]
    [InlineData("""{"width": 1600, "later": {"name": "a\udc00"}}""", 1280, 720, null, null, false, "later.name is not valid text")]
    public void A_settings_file_gives_the_window_back_and_a_bad_value_falls_back_alone_after_one_line(
        string text, int width, int height, int? x, int? y, bool full, string? complaint)
    {
        var log = new Log(echoToStandardError: false);
        var s = WindowSettings.Parse(text, "window.json", log);
        Assert.Equal((width, height, x, y, full), (s.Width, s.Height, s.X, s.Y, s.FullScreen));
        // Single demands exactly one line, so neither a missing report nor a second one passes.
        if (complaint is null) Assert.Empty(log.Lines);
        else Assert.Contains(complaint, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The older fullScreen flag alone reads as Borderless, but a display entry beside it wins. A
    /// frame cap of 0 is accepted while 50 is not, and volumes are whole numbers from 0 to 100. The
    /// row with seven complaints has seven bad values, one line for each.
    /// </summary>
    [Theory]
    // file text, what it reads as (display, vsync, frame cap, master, music, effects, sound), bad values named
    [InlineData("""{"display": "fullScreen", "vsync": false, "frameCap": 144, "masterVolume": 40, "musicVolume": 0, "effectsVolume": 75, "sound": false}""",
        "FullScreen False 144 40 0 75 False", 0)]
    [InlineData("""{"fullScreen": true}""", "Borderless True 60 100 100 100 True", 0)]
    [InlineData("""{"fullScreen": true, "display": "window"}""", "Window True 60 100 100 100 True", 0)]
    [InlineData("""{"display": "huge", "frameCap": 50, "masterVolume": 101, "musicVolume": -1, "effectsVolume": 30.5, "sound": 1, "vsync": "no"}""",
        "Window True 60 100 100 100 True", 7)]
    [InlineData("""{"masterVolume": "loud", "musicVolume": 20, "frameCap": 0}""", "Window True 0 100 20 100 True", 1)]
    public void Display_and_sound_settings_read_back_and_each_bad_one_falls_back_alone(string text, string expected, int complaints)
    {
        var log = new Log(echoToStandardError: false);
        var s = WindowSettings.Parse(text, "window.json", log);
        Assert.Equal(expected, $"{s.Display} {s.VSync} {s.FrameCap} {s.MasterVolume} {s.MusicVolume} {s.EffectsVolume} {s.SoundOn}");
        Assert.Equal(complaints, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("keeps its default", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_settings_read_back_the_same_and_sit_beside_the_preferences()
    {
        var dir = Directory.CreateTempSubdirectory("quillstorm-window-").FullName;
        try
        {
            var path = WindowSettings.PathFor(dir)!;
            Assert.Equal(Path.Combine(dir, "window.json"), path);
            var log = new Log(echoToStandardError: false);
            // The file does not exist yet. That gives the defaults and is no complaint, as the
            // empty log checked further down shows.
            Assert.Equal(new WindowSettings(), WindowSettings.Load(path, log));

            // X is negative, as for a window on a monitor left of the main one, and Msaa is 0,
            // which has to come back as 0 and not as the null of an absent entry.
            var saved = new WindowSettings
            {
                Width = 1500, Height = 800, X = -1900, Y = 12, Display = DisplayMode.FullScreen, Msaa = 0,
                VSync = false, FrameCap = 144, MasterVolume = 0, MusicVolume = 35, EffectsVolume = 100, SoundOn = false,
                CloseUps = Quillstorm.Game.CloseUps.Off,
            };
            saved.Save(path, log);
            Assert.Equal(saved, WindowSettings.Load(path, log));
            Assert.Empty(log.Lines);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Two_copies_closing_at_once_each_write_the_file_whole_through_temporaries_of_their_own()
    {
        var dir = Directory.CreateTempSubdirectory("quillstorm-window-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowSettings.FileName);
            WindowSettings[] closing = [new() { Width = 1500, Height = 800 }, new() { Width = 900, Height = 600, X = 5, Y = 5, Display = DisplayMode.Borderless }];
            var log = new Log(echoToStandardError: false);
            // Each copy saves 200 times to the same path. Whichever finishes last, the file must
            // equal one of the two settings completely; a mixture of both, or a log line from a
            // failed save, fails the test.
            Parallel.For(0, 2, c => { for (int i = 0; i < 200; i++) closing[c].Save(path, log); });

            Assert.Empty(log.Lines);
            Assert.Contains(WindowSettings.Load(path, log), closing);
            // The settings file must be the only one in the folder, so a temporary left behind by
            // any of the saves is caught here.
            Assert.Equal([WindowSettings.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each case puts something other than a small ordinary file at the settings path. Load has to
    /// return the defaults with a single line; reading from a pipe with no writer, for example,
    /// could wait for ever.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("oversized")]
    public void Settings_that_are_not_a_small_regular_file_give_the_defaults_at_once_without_reading_them(string what)
    {
        var dir = Directory.CreateTempSubdirectory("quillstorm-window-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowSettings.FileName);
            OddFiles.Place(what, path, oversize: 1024 * 1024);
            var log = new Log(echoToStandardError: false);
            Assert.Equal(new WindowSettings(), WindowSettings.Load(path, log));
            Assert.Contains("using the defaults", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // file text, close-ups read, log lines: a choice this build does not know keeps the default, with one line, and the rest of the file
    [InlineData("""{"width": 1024}""", Quillstorm.Game.CloseUps.WinningShot, 0)]
    [InlineData("""{"width": 1024, "closeUps": "on"}""", Quillstorm.Game.CloseUps.On, 0)]
    [InlineData("""{"width": 1024, "closeUps": "off"}""", Quillstorm.Game.CloseUps.Off, 0)]
    [InlineData("""{"width": 1024, "closeUps": "sometimes"}""", Quillstorm.Game.CloseUps.WinningShot, 1)]
    [InlineData("""{"width": 1024, "closeUps": 3}""", Quillstorm.Game.CloseUps.WinningShot, 1)]
    public void The_close_up_choice_is_read_tolerantly(string text, Quillstorm.Game.CloseUps closeUps, int complaints)
    {
        var log = new Log(echoToStandardError: false);
        var read = WindowSettings.Parse(text, "window.json", log);
        Assert.Equal(closeUps, read.CloseUps);
        // The width stands beside the choice in each row, so this proves that an unknown choice
        // does not cost the rest of the file.
        Assert.Equal(1024, read.Width);
        Assert.Equal(complaints, log.Lines.Count);
    }

    /// <summary>
    /// Null means that the file does not settle the matter, which is different from 0, a valid
    /// choice of its own. A refused value such as 3 also reads as null, with one line in the log.
    /// </summary>
    [Theory]
    // file text, multisampling, complaint
    [InlineData("""{"width": 1024}""", null, null)]
    [InlineData("""{"msaa": 0}""", 0, null)]
    [InlineData("""{"msaa": 4}""", 4, null)]
    [InlineData("""{"msaa": 3}""", null, "\"msaa\" has an unusable value 3")]
    [InlineData("""{"msaa": "off"}""", null, "\"msaa\"")]
    public void The_settings_file_may_fix_the_multisampling(string text, int? msaa, string? complaint)
    {
        var log = new Log(echoToStandardError: false);
        Assert.Equal(msaa, WindowSettings.Parse(text, "window.json", log).Msaa);
        if (complaint is null) Assert.Empty(log.Lines);
        else Assert.Contains(complaint, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Theory]
    // x, y, fits: two monitors side by side, the second one lower
    [InlineData(100, 100, true)]
    [InlineData(2100, 400, true)]
    [InlineData(2100, 100, false)]
    [InlineData(-900, 100, false)]
    [InlineData(1300, 100, true)]
    [InlineData(100, 1075, false)]
    public void A_saved_place_is_used_only_while_the_top_of_the_window_is_on_a_monitor(int x, int y, bool fits)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 300, 1280, 1024)];
        // The monitors are given as x, y, width and height, so the second covers 1920 to 3200
        // across and 300 to 1324 down. A window at (2100, 100) lies above it and does not fit. At
        // (1300, 100) the window reaches across the gap but its top is still on the first monitor.
        // At (100, 1075) only 5 rows remain above the edge at 1080, which is too few.
        var s = new WindowSettings { Width = 800, Height = 600, X = x, Y = y };
        Assert.Equal(fits, s.PlaceFits(monitors));
        // Without an X there is no saved place, so it cannot fit even where the original did.
        Assert.False((s with { X = null }).PlaceFits(monitors));
    }

    /// <summary>
    /// The letter between the two numbers may be small or capital.
    /// </summary>
    [Theory]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("800X600", 800, 600)]
    public void The_window_option_sets_one_runs_size(string value, int w, int h) =>
        Assert.Equal((w, h), LaunchOptions.Parse(["--window", value]).Window);
}
