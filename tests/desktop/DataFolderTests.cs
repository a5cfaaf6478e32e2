/*
 * Checks where saves, logs, cache and captures go on Linux, Windows and macOS. The theory hands
 * DataFolders.For lookups built from its own row, so one machine can stand for all three systems
 * without touching a real folder. The last test goes the other way: it changes this process's real
 * environment and asks the store, the window settings, the log, the cache and the capture
 * component for their paths.
 */
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because environment
/// variables belong to the whole process.
/// </summary>
[Collection(GameState.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Written in this machine's path syntax: the rules are the same whatever the separator.
    [Theory]
    // system | environment | Windows' known folders | folders that exist | saves | logs | cache | captures | why no saves (part of)
    [InlineData(HostSystem.Linux, "HOME=/h", "", "/h", "/h/.local/share/quillstorm", "/h/.local/state/quillstorm", "/h/.cache/quillstorm", "/h/.local/share/quillstorm/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/h;XDG_DATA_HOME=/d;XDG_STATE_HOME=/s;XDG_CACHE_HOME=/c", "", "/h,/h/Pictures",
        "/d/quillstorm", "/s/quillstorm", "/c/quillstorm", "/h/Pictures/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/h;XDG_DATA_HOME=rel;XDG_STATE_HOME=./s;XDG_CACHE_HOME=c;XDG_PICTURES_DIR=pics", "", "/h,pics",
        "/h/.local/share/quillstorm", "/h/.local/state/quillstorm", "/h/.cache/quillstorm", "/h/.local/share/quillstorm/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/h;XDG_DATA_HOME=;XDG_CACHE_HOME=", "", "/h", "/h/.local/share/quillstorm", "/h/.local/state/quillstorm", "/h/.cache/quillstorm", "/h/.local/share/quillstorm/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/h;XDG_PICTURES_DIR=/Bilder", "", "/h,/h/Pictures,/Bilder",
        "/h/.local/share/quillstorm", "/h/.local/state/quillstorm", "/h/.cache/quillstorm", "/Bilder/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/h;XDG_PICTURES_DIR=/Bilder", "", "/h,/h/Pictures",
        "/h/.local/share/quillstorm", "/h/.local/state/quillstorm", "/h/.cache/quillstorm", "/h/.local/share/quillstorm/screenshots", "")]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME=/not/made/yet", "", "", "/not/made/yet/quillstorm", null, null, "/not/made/yet/quillstorm/screenshots", "")]
    [InlineData(HostSystem.Linux, "HOME=/missing", "", "", null, null, null, null, "HOME '/missing' does not exist")]
    [InlineData(HostSystem.Linux, "HOME=home/relative;XDG_DATA_HOME=rel", "", "home/relative", null, null, null, null, "XDG_DATA_HOME 'rel' is not an absolute path and HOME 'home/relative' is not an absolute path")]
    [InlineData(HostSystem.Linux, "HOME=", "", "", null, null, null, null, "HOME is not set")]
    [InlineData(HostSystem.Linux, "", "ApplicationData=/r;LocalApplicationData=/l;MyPictures=/p", "/p", null, null, null, null, "XDG_DATA_HOME is not set and HOME is not set")]
    [InlineData(HostSystem.Windows, "HOME=/h;XDG_DATA_HOME=/d;XDG_CACHE_HOME=/c", "ApplicationData=/r;LocalApplicationData=/l;MyPictures=/p", "/h,/h/Pictures,/p",
        "/r/Quillstorm", "/l/Quillstorm", "/l/Quillstorm", "/p/screenshots", "")]
    [InlineData(HostSystem.Windows, "", "ApplicationData=/r;LocalApplicationData=/l;MyPictures=", "", "/r/Quillstorm", "/l/Quillstorm", "/l/Quillstorm", "/r/Quillstorm/screenshots", "")]
    [InlineData(HostSystem.Windows, "", "ApplicationData=;LocalApplicationData=/l;MyPictures=/p", "/p", null, "/l/Quillstorm", "/l/Quillstorm", "/p/screenshots", "Windows names no")]
    [InlineData(HostSystem.Windows, "HOME=/h;XDG_DATA_HOME=/d", "ApplicationData=AppData", "/h", null, null, null, null, "Windows names no")]
    [InlineData(HostSystem.MacOS, "HOME=/h;XDG_DATA_HOME=/d;XDG_CACHE_HOME=/c;XDG_PICTURES_DIR=/x", "ApplicationData=/r", "/h,/h/Pictures,/x",
        "/h/Library/Application Support/Quillstorm", "/h/Library/Logs/Quillstorm", "/h/Library/Caches/Quillstorm", "/h/Pictures/screenshots", "")]
    [InlineData(HostSystem.MacOS, "HOME=/h", "", "/h", "/h/Library/Application Support/Quillstorm", "/h/Library/Logs/Quillstorm", "/h/Library/Caches/Quillstorm",
        "/h/Library/Application Support/Quillstorm/screenshots", "")]
    [InlineData(HostSystem.MacOS, "HOME=Users/ana", "", "Users/ana", null, null, null, null, "not an absolute path")]
    public void Each_system_keeps_each_kind_of_file_in_its_own_folder_and_never_under_a_relative_one(HostSystem system, string environment, string known,
        string existing, string? saves, string? logs, string? cache, string? captures, string why)
    {
        // A name missing from the row reads as null, like an unset variable, while
        // "XDG_DATA_HOME=" reads as empty. The rows expect both to fall back to HOME.
        var variables = Pairs(environment);
        var folders = Pairs(known);
        // Existence decides captures: with XDG_PICTURES_DIR=/Bilder they go to /Bilder/screenshots
        // if /Bilder is listed, and otherwise beside the saves, even when /h/Pictures exists.
        var there = existing.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // A known folder that the row leaves out comes back as an empty string, not null, unlike a
        // variable.
        var sources = new FolderSources(v => variables.GetValueOrDefault(v), f => folders.GetValueOrDefault(f.ToString()) ?? "", there.Contains);

        // HOME has to exist, so "/missing" yields no folder at all, but an absolute XDG_DATA_HOME
        // is taken even when it is not there yet, as "/not/made/yet" shows.
        var found = DataFolders.For(system, sources);

        // Null stands for no folder. Each kind is decided by itself: on Windows an empty
        // ApplicationData costs the saves their folder, while logs and cache keep theirs under
        // LocalApplicationData.
        Assert.Equal((saves, logs, cache, captures), (found.Saves, found.Logs, found.Cache, found.Captures));
        // Only missing saves need a reason: the "/not/made/yet" row has no logs or cache folder
        // and still expects an empty text.
        if (why.Length == 0) Assert.Empty(found.WhyNoSaves);
        else Assert.Contains(why, found.WhyNoSaves, StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits at the first "=" only, so a value may contain another. "HOME=/h;XDG_DATA_HOME=" gives
    /// HOME as "/h" and XDG_DATA_HOME as an empty string. An entry without "=" or a repeated name
    /// throws.
    /// </summary>
    private static Dictionary<string, string?> Pairs(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);

    [Fact]
    public void The_save_the_settings_the_log_the_cache_and_captures_all_follow_the_same_rules()
    {
        // Relative values everywhere: every file must go under HOME all the same, none beside the program.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = _dir, ["XDG_DATA_HOME"] = "data", ["XDG_STATE_HOME"] = "state", ["XDG_CACHE_HOME"] = "cache", ["XDG_PICTURES_DIR"] = ".",
        };
        // Unset variables are kept as null, and setting null in the finally block removes them
        // again.
        var saved = environment.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (k, v) in environment) Environment.SetEnvironmentVariable(k, v);
            string data = Path.Combine(_dir, ".local", "share", "quillstorm");

            // XDG_DATA_HOME is "data", a relative path, so the answer must be HOME's .local/share
            // instead.
            Assert.Equal(Path.Combine(data, "preferences.json"), PreferencesStore.DefaultPath());
            Assert.Equal(Path.Combine(data, WindowSettings.FileName), WindowSettings.PathFor(null));
            Assert.Equal(Path.Combine(_dir, ".local", "state", "quillstorm", "quillstorm.log"), Log.DefaultLogPath());
            Assert.Equal(Path.Combine(_dir, ".cache", "quillstorm"), BlobCache.UserRoot());

            using var runner = new HeadlessRunner(s => s.Register("dev", _ => new SceneObject("ScreenShots").AddComponent(new takeScreenShot())));
            runner.Load("dev");
            runner.Step();
            runner.PressAction(GameAction.Capture);
            // Takes the request from the queue, so only its path is checked and no picture is
            // needed.
            Assert.True(runner.World.Captures.TryTake(out var request));
            // "." is relative and the fresh HOME has no Pictures folder, so captures land beside
            // the saves.
            Assert.Equal(Path.Combine(data, "screenshots"), Path.GetDirectoryName(request.Path));
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
