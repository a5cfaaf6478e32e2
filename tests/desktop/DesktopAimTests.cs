/*
 * Checks how aim settings pass between window.json, the command line and a running world.
 * DesktopAim.Start puts a run's settings in force, AimOptions.Choose changes them and, where the
 * run may write, stores them in the file, and DesktopAim.Keep carries the choice into the window's
 * closing write. Choose is given neither a world nor a path, so the tests call Start before it.
 */
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public sealed class DesktopAimTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-aim-").FullName;
    private readonly HeadlessRunner _game = new();

    private Log GameLog => _game.World.Log;
    private World World => _game.World;
    private string FilePath => Path.Combine(_dir, WindowSettings.FileName);

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    // aim members of the file, style, sensitivity, inverted, the member complained of
    [InlineData("""  "aimStyle": "classic", "aimSensitivity": 2.5, "aimInvertY": true """, AimStyle.Classic, 2.5f, true, null)]
    [InlineData("""  "aimStyle": "sideways", "aimSensitivity": 2.5, "aimInvertY": true """, AimStyle.Direct, 2.5f, true, "aimStyle")]
    [InlineData("""  "aimStyle": "classic", "aimSensitivity": 9, "aimInvertY": true """, AimStyle.Classic, 1f, true, "aimSensitivity")]
    [InlineData("""  "aimStyle": "classic", "aimSensitivity": 0.5, "aimInvertY": 1 """, AimStyle.Classic, 0.5f, false, "aimInvertY")]
    [InlineData("""  "aimSensitivity": "fast" """, AimStyle.Direct, 1f, false, "aimSensitivity")]
    public void A_bad_aim_value_falls_back_alone_with_one_line_and_the_window_keeps_its_place(
        string members, AimStyle style, float sensitivity, bool inverted, string? complaint)
    {
        // The row's members are spliced in after a valid size. In the third row a sensitivity of 9
        // falls back to 1, while the classic style and the inversion beside it are kept.
        var file = WindowSettings.Parse("{\"width\": 1600, \"height\": 900, " + members + "}", "window.json", GameLog);

        Assert.Equal((1600, 900), (file.Width, file.Height));
        var aim = DesktopAim.From(file);
        Assert.Equal((style, sensitivity, inverted), (aim.Style, aim.Sensitivity, aim.InvertY));
        // Single demands exactly one log line, so a bad value may not be reported twice.
        if (complaint is null) Assert.Empty(GameLog.Lines);
        else Assert.Contains($"\"{complaint}\"", Assert.Single(GameLog.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_run_aims_directly_and_a_choice_is_written_beside_the_window_and_kept_by_its_closing_write()
    {
        new WindowSettings { Width = 1500, Height = 800 }.Save(FilePath, GameLog);
        var options = LaunchOptions.Parse(["--prefs", _dir]);
        Assert.True(DesktopGame.PlayersRun(options));

        DesktopAim.Start(World, options, playersRun: true);
        Assert.Equal(AimStyle.Direct, AimOptions.Of(World).Style);

        AimOptions.Choose(AimOptions.Of(World) with { Style = AimStyle.Classic, Sensitivity = 0.75f, InvertY = true });
        // Read back from disk straight after the choice: it is written at once, not on closing,
        // and the size saved earlier must survive.
        var written = WindowSettings.Load(FilePath, GameLog);
        Assert.Equal((1500, 800), (written.Width, written.Height));
        Assert.Equal((AimStyle.Classic, 0.75f, true), (written.AimStyle, written.AimSensitivity, written.AimInvertY));

        // The window's own write on closing holds what it read at the start, and must not undo the choice.
        var closing = DesktopAim.Keep(new WindowSettings { Width = 1700, Height = 900 });
        // The width comes from the argument and the aim from the choice, although the argument
        // itself sets no aim.
        Assert.Equal((1700, AimStyle.Classic, 0.75f), (closing.Width, closing.AimStyle, closing.AimSensitivity));

        // Stands for the next launch, which has to find the choice in the file.
        DesktopAim.Start(World, options, playersRun: true);
        Assert.Equal(new AimOptions { Style = AimStyle.Classic, Sensitivity = 0.75f, InvertY = true }, AimOptions.Of(World));
        Assert.Empty(GameLog.Lines);
    }

    [Fact]
    public void A_copy_that_only_reads_the_save_keeps_an_aim_choice_for_its_run_and_writes_nothing()
    {
        const string saved = """{"width": 1500, "height": 800, "aimStyle": "direct"}""";
        File.WriteAllText(FilePath, saved);
        // Opened first, this store becomes the save's writer, so the runner made next on the same
        // folder can only read.
        using var holder = new PreferencesStore(Path.Combine(_dir, "preferences.json"), new Log(echoToStandardError: false));
        Assert.False(holder.IsReadOnly);
        using var second = new HeadlessRunner(preferencesDirectory: _dir);
        Assert.True(second.World.Preferences.IsReadOnly);

        // Passed as a person's run, so the read-only save is what must prevent the write.
        DesktopAim.Start(second.World, LaunchOptions.Parse(["--prefs", _dir]), playersRun: true);
        AimOptions.Choose(AimOptions.Of(second.World) with { Style = AimStyle.Classic });

        Assert.Equal(AimStyle.Classic, AimOptions.Of(second.World).Style);
        // Compares the whole text, so even rewriting the same values in another layout would fail.
        Assert.Equal(saved, File.ReadAllText(FilePath));
    }

    [Theory]
    // command line, played by a person, style of the run
    [InlineData(new[] { "--aim", "classic" }, true, AimStyle.Classic)]
    [InlineData(new[] { "--aim", "direct", "--headless" }, false, AimStyle.Direct)]
    [InlineData(new[] { "--headless", "--autoplay", "win" }, false, AimStyle.Classic)]
    [InlineData(new[] { "--frames", "10" }, false, AimStyle.Classic)]
    public void Aim_for_one_run_and_scripted_runs_leave_the_saved_choice_alone(string[] args, bool players, AimStyle style)
    {
        // Both values differ from what a scripted run uses, classic and 1, so a leak from the file
        // would show. With "--aim classic" a person's run takes the style from the command line
        // but still the sensitivity of 2 from the file.
        const string saved = """{"aimStyle": "direct", "aimSensitivity": 2}""";
        File.WriteAllText(FilePath, saved);
        var options = LaunchOptions.Parse([.. args, "--prefs", _dir]);
        // "--frames" alone, even without "--headless", makes it a scripted run.
        Assert.Equal(players, DesktopGame.PlayersRun(options));

        DesktopAim.Start(World, options, players);

        Assert.Equal(style, AimOptions.Of(World).Style);
        // A script's run aims as the harness does; a person's keeps the sensitivity they chose.
        Assert.Equal(players ? 2f : 1f, AimOptions.Of(World).Sensitivity);
        Assert.Equal(saved, File.ReadAllText(FilePath));
    }

    [Fact]
    public void An_unknown_aim_style_on_the_command_line_is_refused()
    {
        // On the command line an unknown style stops the launch, whereas in the file it costs one
        // log line and falls back to direct.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--aim", "mouse"]));
        Assert.Contains("classic or direct", e.Message, StringComparison.Ordinal);
    }
}
