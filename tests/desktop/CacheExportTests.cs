/*
 * Exports the program's cache into a temporary folder, then starts the desktop program twice
 * against that folder and checks that neither run adds or removes a cached file. Each run is a
 * separate process, so its exit code, its error output and the folder's contents are what the test
 * can judge by.
 */
namespace Quillstorm.Tests.Desktop;

public class CacheExportTests
{
    /// <summary>
    /// Sorted, because enumeration promises no order and the two listings are compared element by
    /// element.
    /// </summary>
    private static string[] Entries(string root) =>
        [.. Directory.EnumerateFiles(root, "*.bin", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];

    [Fact]
    public void What_a_release_ships_leaves_nothing_to_paint_or_make_on_a_first_start_or_in_a_first_level()
    {
        var home = Directory.CreateTempSubdirectory("quillstorm-export-").FullName;
        try
        {
            // Exported straight into a cache folder of the same build, it is what a shipped copy stands in for.
            string cache = Path.Combine(home, "cache"), prefs = Path.Combine(home, "prefs");
            var (code, _, err) = DesktopProcess.Run("--export-cache", Path.Combine(cache, "quillstorm"));
            Assert.True(code == 0, err);
            var exported = Entries(cache);
            Assert.Contains(exported, e => e.StartsWith("quillstorm/pictures/", StringComparison.Ordinal));
            Assert.Contains(exported, e => e.StartsWith("quillstorm/sounds/", StringComparison.Ordinal));

            var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
            // Both runs share one prefs folder, so the level run starts from whatever the first
            // run saved.
            foreach (var run in (string[][])[["--frames", "600"], ["--level", "1", "--autoplay", "win"]])
            {
                (code, _, err) = DesktopProcess.RunWith(home, environment, [.. run, "--headless", "--prefs", prefs]);
                Assert.True(code == 0, err);
                Assert.DoesNotContain("cache:", err, StringComparison.Ordinal);
                Assert.Equal(exported, Entries(cache));
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
