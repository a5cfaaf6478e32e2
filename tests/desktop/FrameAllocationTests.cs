using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// The real window, its renderers and sound device, scene by scene: past a scene's build and the merging of its
/// settled scenery, no frame allocates (what the scripted archer allocates for its own report lines is left out).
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
    public void No_frame_past_a_scene_s_build_allocates(string[] run)
    {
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
        string err = "";
        for (int attempt = 0; attempt < 2 && !figures.Success; attempt++)
        {
            (code, var output, err) = DesktopProcess.RunWith(_dir, environment, [.. run, "--prefs", Path.Combine(_dir, "prefs")]);
            figures = AllocatedLine().Match(output);
        }
        Assert.True(figures.Success, $"no frame figures (exit {code}): {err}");
        long allocated = long.Parse(figures.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in the measured frames of {string.Join(' ', run)}");
    }

    [GeneratedRegex(@"^frames \d+ .* allocated (\d+) B$", RegexOptions.Multiline)]
    private static partial Regex AllocatedLine();
}
