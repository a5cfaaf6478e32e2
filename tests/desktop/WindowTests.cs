/*
 * Runs the desktop program as a child process and judges it by its exit code, its output and the
 * pictures it saves. DesktopProcess starts the program and collects its results, and the two
 * display attributes skip tests that need a real window where there is none. The window and
 * capture tests load the saved picture and sample its pixels by region, because exact pixels are
 * not compared. The launch tests check refused command lines and their messages, and also call
 * LaunchOptions and FrameStatistics directly where no process is needed.
 */
using System.Diagnostics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Backend;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

/// <summary>A test that opens a real window: skipped without a display, except on CI where a display is provided.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip is null and otherwise reports the text as the reason for
    /// skipping.
    /// </summary>
    public DisplayFactAttribute() => Skip = SkipWithoutDisplay();

    internal static string? SkipWithoutDisplay()
    {
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // With neither variable set, a developer's machine skips the test, but where CI is exactly
        // "true" it still runs. A broken display on CI then shows up as a failure and not as a
        // quiet skip.
        return noDisplay && Environment.GetEnvironmentVariable("CI") != "true" ? "no display: run under xvfb-run" : null;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Uses the same rule as the fact attribute, so both kinds of test are skipped under the same
    /// conditions.
    /// </summary>
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.SkipWithoutDisplay();
}

/// <summary>Runs the desktop program as a child process, the way a player or a script would.</summary>
internal static class DesktopProcess
{
    public static (int ExitCode, string Out, string Err) Run(params string[] args) => RunIn(null, args);

    public static (int ExitCode, string Out, string Err) RunIn(string? workingDirectory, params string[] args) => Start(workingDirectory, false, args);

    public static (int ExitCode, string Out, string Err) RunWithoutDisplay(params string[] args) => Start(null, true, args);

    /// <summary>Runs with some environment variables replaced (a null value removes the variable).</summary>
    public static (int ExitCode, string Out, string Err) RunWith(string workingDirectory, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(workingDirectory, false, args, environment);

    /// <summary>
    /// The public methods above all end here. It starts the program, waits for it to end and
    /// returns the exit code with both outputs in full, or throws when the time limit passes.
    /// </summary>
    private static (int ExitCode, string Out, string Err) Start(string? workingDirectory, bool hideDisplay, string[] args,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false.
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment, so both variables have to go; either one
        // left in place could still lead it to a display.
        if (hideDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Applied after the display variables are removed, so a value given here has the last
        // word.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        // The program is started as a dll from the folder the tests run in. ArgumentList passes
        // each argument on whole, so paths with spaces need no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillstorm.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before the wait. A child that fills one pipe while
        // nobody reads it would block, and waiting for its exit would then never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a measurement.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The whole tree is killed so that nothing the child started lives on after the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not finish: " + string.Join(' ', args));
        }
        // The child has ended by now, so these reads finish once the rest of the piped text has
        // been taken in.
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

[Collection(GameState.Name)]
public class WindowTests
{
    [DisplayFact]
    public void The_test_scene_is_drawn_with_its_label_and_saved_at_window_size()
    {
        // A new name for each run keeps a picture left over from an earlier run from passing as
        // this one's.
        var png = Path.Combine(Path.GetTempPath(), $"quillstorm-window-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, err) = DesktopProcess.Run("--scene", "test-scene", "--frames", "30", "--screenshot", png);
            Assert.True(code == 0, err);
            Assert.True(File.Exists(png), err);

            var image = Raylib.LoadImage(png);
            // The picture lies in native memory that the garbage collector does not manage, so it
            // is unloaded in a finally block even when an assertion throws.
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                (byte R, byte G, byte B) At(int x, int y) { var c = Raylib.GetImageColor(image, x, y); return (c.R, c.G, c.B); }

                var colours = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 3)
                    for (int x = 0; x < image.Width; x += 3)
                    {
                        var (r, g, b) = At(x, y);
                        // Packs the three channels into one number so the set can count distinct
                        // colours: (255, 128, 0) becomes 0xFF8000. Looking at every third pixel in
                        // both directions is enough to tell a drawn scene from a blank one.
                        colours.Add(r << 16 | g << 8 | b);
                    }
                Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

                // The label sits 270 canvas units above the centre, 600×80, cream on a dark panel.
                int ink = 0, panel = 0;
                // The centre of the window is (640, 360), so the label is centred at y 90 and
                // covers 340 to 940 across and 50 to 130 down. The loops stay 5 pixels inside that
                // on each side, to keep clear of its edges.
                for (int y = 55; y < 125; y++)
                    for (int x = 345; x < 935; x++)
                    {
                        var (r, g, b) = At(x, y);
                        // Pixels between the two ranges, such as the blended edges of letters,
                        // count as neither.
                        if (r > 200 && g > 200 && b > 150) ink++;
                        else if (r < 110 && g < 120 && b < 150) panel++;
                    }
                // The region holds 590 by 70, or 41,300 pixels, so the letters must cover roughly
                // 4 percent of it. That leaves room for differences in how the font is smoothed.
                Assert.True(ink > 1500, $"label region holds {ink} ink pixels");
                Assert.True(panel > ink, "the panel behind the label is drawn too");

                // Well below the label the sky or ground shows, with no stray text colour.
                int stray = 0;
                // Uses the same test for the text colour as above, on a region of the same width,
                // but allows no pixel at all.
                for (int y = 600; y < 700; y++)
                    for (int x = 345; x < 935; x++)
                    {
                        var (r, g, b) = At(x, y);
                        if (r > 200 && g > 200 && b > 150) stray++;
                    }
                Assert.Equal(0, stray);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(png);
        }
    }
}

[Collection(GameState.Name)]
public class CaptureTests
{
    [DisplayFact]
    public void A_game_capture_is_drawn_again_at_its_size_upright_and_the_game_exit_code_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("quillstorm-capture-").FullName;
        try
        {
            // The child runs inside the temporary folder because the capture is looked for there
            // under its bare file name. The exit code expected is the scene's own, which proves
            // that the program passes it on.
            var (code, _, err) = DesktopProcess.RunIn(dir, "--scene", "capture-test");
            Assert.True(code == TestScenes.CaptureThenQuit.ExitCode, $"exit {code}: {err}");
            var png = Path.Combine(dir, TestScenes.CaptureThenQuit.File);
            Assert.True(File.Exists(png), err);

            var image = Raylib.LoadImage(png);
            try
            {
                // Twice the 1280 by 720 of the window in each direction, so a plain copy of the
                // window's picture would fail here.
                Assert.Equal(2560, image.Width);
                Assert.Equal(1440, image.Height);
                // Upright: sky above, grass below (a capture read back without flipping comes out the other way up).
                var sky = Raylib.GetImageColor(image, 2200, 200);
                var grass = Raylib.GetImageColor(image, 1280, 1400);
                // Row 0 is the top of the loaded picture, so y 200 has to be sky and y 1400 grass.
                // The channels are compared with each other, which leaves the exact shades free to
                // change.
                Assert.True(sky.B > sky.G && sky.B > 200, $"top is {sky.R},{sky.G},{sky.B}");
                Assert.True(grass.G > grass.R && grass.G > grass.B, $"bottom is {grass.R},{grass.G},{grass.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

[Collection(GameState.Name)]
public class LaunchTests
{
    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the error output. Code 0 is a
    /// finished run, 1 is work that failed and 2 is a command line that was refused. An empty
    /// message is found in any output, so those rows check the code only. This theory also runs
    /// without a display, so the rows that lack --headless must be refused before a window is
    /// opened.
    /// </summary>
    public static TheoryData<string[], int, string> Runs => new()
    {
        { ["--headless", "--scene", "test-scene", "--frames", "10"], 0, "" },
        { ["--headless", "--scene=bench-300", "--frames=3"], 0, "" },
        { ["--headless", "--scene=bench-300", "--bench-frames=3"], 0, "" },
        { ["--export-icon", "/dev/null/icons"], 1, "cannot write the icon to '/dev/null/icons'" },
        { ["--bogus"], 2, "unknown option '--bogus'" },
        { ["--headless", "--scene", "nowhere"], 2, "unknown scene 'nowhere'; known scenes: test-scene, bench-300" },
        { ["--scene", "nowhere", "--frames", "5"], 2, "unknown scene 'nowhere'" },
        { ["--headless", "--frames", "0"], 2, "--frames takes a whole number above 0, not '0'" },
        { ["--headless", "--frames"], 2, "--frames needs a value" },
        { ["--autoplay", "sideways"], 2, "--autoplay takes win or miss, not 'sideways'" },
        { ["--level", "73"], 2, "--level takes a whole number from 1 to 72, not '73'" },
        { ["--linger", "-1"], 2, "--linger takes a number of seconds" },
        { ["--host", "phone"], 2, "--host takes desktop, sample or none, not 'phone'" },
        { ["--window", "100x100"], 2, "--window takes WIDTHxHEIGHT, each from 320 to 16384, not '100x100'" },
        { ["--headless", "--screenshot", "x.png"], 2, "need a window" },
        { ["--msaa", "8"], 2, "--msaa takes 0, 2 or 4, not '8'" },
        { ["--scene", "test-scene", "--frames", "3", "--screenshot", "/dev/null/shot.png"], 2, "cannot write the screenshot to '/dev/null/shot.png'" },
        { ["--scene", "test-scene", "--frames", "3", "--screenshot", "/proc/shot.png"], 2, "cannot write the screenshot to '/proc/shot.png'" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_command_line_exits_with_the_right_code_and_says_why(string[] args, int expected, string message)
    {
        var (code, _, err) = DesktopProcess.Run(args);
        Assert.True(code == expected, $"exit {code}, stderr: {err}");
        Assert.Contains(message, err, StringComparison.Ordinal);
    }

    [Theory]
    // DISPLAY (null: unset) | what the message names
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":87", "DISPLAY ':87' names no display that answers")]
    public void Without_a_display_the_window_refuses_with_a_message_instead_of_crashing(string? display, string why)
    {
        // WAYLAND_DISPLAY is removed in both cases so that only DISPLAY decides. The second case
        // relies on no display server answering as :87 on the machine.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, err) = DesktopProcess.RunWith(Environment.CurrentDirectory, environment, "--scene", "test-scene", "--frames", "3");
        // The code is 1 and not 2, because the command line itself is in order.
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains($"no display to open a window on ({why})", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_is_refused_at_anything_but_a_file_or_a_new_path()
    {
        var dir = Directory.CreateTempSubdirectory("quillstorm-shot-").FullName;
        try
        {
            string fifo = Path.Combine(dir, "pipe.png");
            // Waits for mkfifo to end so that the pipe exists before the program looks at it. The
            // test needs that Unix tool on the path.
            using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
            foreach (var (path, why) in new[] { (fifo, "not a regular file"), ("/dev/null", "not a regular file"), (dir, "a folder") })
            {
                // The refusal has to come before the path is opened. Opening a pipe for writing
                // blocks until someone reads from it, which would hold the child until the time
                // limit in Start.
                var (code, _, err) = DesktopProcess.Run("--scene", "test-scene", "--frames", "3", "--screenshot", path);
                Assert.True(code == 2, $"{path}: exit {code}, stderr: {err}");
                Assert.Contains($"cannot write the screenshot to '{path}': it is {why}", err, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Help_lists_every_option_on_a_line_of_its_own()
    {
        var (code, output, _) = DesktopProcess.Run("--help");
        Assert.Equal(0, code);
        string[] names =
        [
            "--headless", "--scene NAME", "--frames N", "--screenshot FILE", "--bench-frames N", "--export-sounds DIR",
            "--level N", "--autoplay win|miss", "--linger SECONDS", "--prefs DIR", "--host desktop|sample|none", "--channel ID",
            "--host-config FILE", "--fullscreen", "--window WxH", "--export-icon DIR", "--lang zh|en", "--msaa 0|2|4", "--help",
        ];
        var lines = output.Split('\n');
        foreach (var name in names)
        {
            // The space after the name makes it match as a whole, and Single fails both when an
            // option is missing and when it is listed twice.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
            // The line must be more than 10 characters longer than the option's name, which a bare
            // name with nothing after it cannot reach.
            Assert.True(line.Trim().Length > name.Length + 10, $"'{name}' has no description");
        }
    }

    [Fact]
    public void Options_keep_their_defaults_until_given_and_parse_both_spellings()
    {
        var defaults = LaunchOptions.Parse([]);
        Assert.Equal(4f, defaults.Linger);
        Assert.Equal(HostKind.Desktop, defaults.Host);
        Assert.Equal(AutoplayMode.None, defaults.Autoplay);
        // Null tells an option that was not given apart from one that was given a value, here for
        // the frame count and the multisampling.
        Assert.Null(defaults.Frames);
        Assert.Null(defaults.Msaa);
        Assert.False(defaults.Headless || defaults.Fullscreen);

        // Mixes the form with an equals sign and the form with a space in one command line, and
        // puts a flag without a value between options that take one, so a parser that took the
        // wrong number of words would show it.
        var o = LaunchOptions.Parse(["--level=12", "--autoplay", "miss", "--linger", "0.5", "--host", "none", "--channel", "1007", "--fullscreen", "--prefs", "/tmp/p"]);
        Assert.Equal(12, o.Level);
        Assert.Equal(AutoplayMode.Miss, o.Autoplay);
        Assert.Equal(0.5f, o.Linger);
        Assert.Equal(HostKind.None, o.Host);
        Assert.Equal("1007", o.Channel);
        Assert.True(o.Fullscreen);
        Assert.Equal("/tmp/p", o.PrefsDirectory);
    }

    [Theory]
    [InlineData("zh", Quillstorm.Engine.Language.Chinese)]
    [InlineData("en", Quillstorm.Engine.Language.English)]
    public void The_language_option_names_this_run_s_language(string code, string expected)
    {
        // Without the option the language stays null, so parsing does not itself pick one.
        Assert.Null(LaunchOptions.Parse([]).Language);
        Assert.Equal(expected, LaunchOptions.Parse(["--lang", code]).Language);
        Assert.Equal(expected, LaunchOptions.Parse(["--lang=" + code]).Language);
        var bad = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--lang", "fr"]));
        Assert.Contains("zh or en", bad.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The nearest rank is 99 percent of the count, rounded up. Four times give 3.96 and so rank 4,
    /// the largest, which is 4 here. Their median is the mean of the middle two, 2 and 3. That row
    /// is out of order on purpose, so the result must not depend on sorted input, and an empty list
    /// has to give zeros instead of failing.
    /// </summary>
    public static TheoryData<double[], double, double> FrameTimes => new()
    {
        { [5], 5, 5 },
        { [4, 1, 3, 2], 2.5, 4 },
        // One slow frame in a hundred is the 99th percentile's edge: the second slowest is reported.
        { [.. Enumerable.Repeat(1.0, 98), 90, 100], 1, 90 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Frame_statistics_take_the_median_and_the_nearest_rank_99th_percentile(double[] times, double median, double p99)
    {
        var (m, p) = FrameStatistics.Summarise(times);
        Assert.Equal(median, m);
        Assert.Equal(p99, p);
    }
}
