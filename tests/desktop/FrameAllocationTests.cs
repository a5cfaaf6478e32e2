using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// The real window, its renderers and sound device, scene by scene and through play: past a scene's build and the
/// merging of its settled scenery, no frame allocates, the frames of a shot, its close and the screens that follow
/// it included (what the scripted archer allocates for its own report lines is left out).
/// </summary>
[Collection(GameState.Name)]
public sealed partial class FrameAllocationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-frame-alloc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string[]> Runs => new()
    {
        // The title card, then the loading bar up to the frame before it hands on to the menu.
        { ["--scene", "start", "--bench-frames", "220"] },
        // Through the first turn of every loop on the menu and the map.
        { ["--scene", "Menu", "--bench-frames", "420"] },
        { ["--scene", "LevelSelection", "--bench-frames", "420"] },
        // The editor with its empty field, its checker's fault shown and its name fields.
        { ["--scene", "editor", "--bench-frames", "300"] },
        // A level of each chapter behind its briefing card (level 1's help card first), the scenery moving behind it.
        { ["--level", "1", "--bench-frames", "300"] },
        { ["--level", "12", "--bench-frames", "300"] },
        { ["--level", "26", "--bench-frames", "300"] },
        { ["--level", "49", "--bench-frames", "300"] },
        { ["--level", "72", "--bench-frames", "300"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Runs))]
    public void No_frame_past_a_scene_s_build_allocates(string[] run) => AssertNoFrameAllocates(run, coins: null, screen: null);

    // Play, with the scripted archer: (coins in the save, the screen it ends on, the run). Each of these rows allocated
    // bytes to megabytes before.
    [DisplayTheory]
    // Won with its first arrow: the draw, the flight, the close-up, the close, the won screen and its note.
    [InlineData(null, "complete", new[] { "--level", "1", "--autoplay", "win", "--bench-frames", "2000" })]
    // Shots and their closes in each chapter's scene (its first arrows: a whole level takes minutes).
    [InlineData(null, null, new[] { "--level", "12", "--autoplay", "win", "--bench-frames", "700" })]
    [InlineData(null, null, new[] { "--level", "26", "--autoplay", "win", "--bench-frames", "700" })]
    [InlineData(null, null, new[] { "--level", "49", "--autoplay", "win", "--bench-frames", "700" })]
    [InlineData(null, null, new[] { "--level", "72", "--autoplay", "win", "--bench-frames", "700" })]
    // Every arrow into the sky: misses, then the failure screen.
    [InlineData(null, "fail", new[] { "--level", "1", "--autoplay", "miss", "--bench-frames", "2000" })]
    // Coins enough for the offer of more arrows: the misses end on it.
    [InlineData(1000, "continue", new[] { "--level", "1", "--autoplay", "miss", "--bench-frames", "2000" })]
    // The level paused through its button while in play, resumed, then won.
    [InlineData(null, "complete", new[] { "--scene", Quillstorm.Desktop.TestScenes.PauseTest, "--level", "2", "--autoplay", "win", "--bench-frames", "2000" })]
    // The practice range: arrows, the face with its marks and the figures after each.
    [InlineData(null, null, new[] { "--scene", "practice", "--autoplay", "win", "--bench-frames", "700" })]
    public void No_frame_of_play_allocates(int? coins, string? screen, string[] run) => AssertNoFrameAllocates(run, coins, screen);

    private void AssertNoFrameAllocates(string[] run, int? coins, string? screen)
    {
        var prefs = Directory.CreateDirectory(Path.Combine(_dir, "prefs")).FullName;
        if (coins is { } balance)
            File.WriteAllText(Path.Combine(prefs, "preferences.json"), $$"""{ "ints": { "coins": {{balance}} }, "strings": {} }""");
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache"),
            // Tiered compilation now and then allocates on the thread whose call made a method hot; compiled once, it does not.
            ["DOTNET_TieredCompilation"] = "0",
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        // The figures are printed once the last frame has run. The window now and then dies as it opens under a loaded
        // software renderer, which is not what this looks at: such a run is tried once more.
        Match figures = Match.Empty;
        int code = 0;
        string err = "", output = "";
        for (int opening = 0; opening < 2 && !figures.Success; opening++)
        {
            (code, output, err) = DesktopProcess.RunWith(_dir, environment, [.. run, "--prefs", prefs]);
            figures = AllocatedLine().Match(output);
        }
        Assert.True(figures.Success, $"no frame figures (exit {code}): {err}");
        if (screen is not null) Assert.Contains($"screen {screen}", output, StringComparison.Ordinal);
        long allocated = long.Parse(figures.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in the measured frames of {string.Join(' ', run)}");
    }

    [GeneratedRegex(@"^frames \d+ .* allocated (\d+) B$", RegexOptions.Multiline)]
    private static partial Regex AllocatedLine();
}
