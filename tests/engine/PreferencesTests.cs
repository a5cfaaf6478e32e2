using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-prefs-").FullName;
    private readonly Log _log = new(echoToStandardError: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "nested", "preferences.json");

    private PreferencesStore Open(string? path = null) => new(path ?? FilePath, _log);

    private int Errors => _log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal));

    [Fact]
    public void Values_written_by_one_store_are_read_back_by_the_next()
    {
        var first = Open();
        first.SetInt("coins", 120);
        first.SetInt("negative", int.MinValue);
        first.SetString("name", "弓手 \"quoted\"\nline");
        first.SetInt("changed", 1);
        first.SetString("changed", "now text");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        var second = Open();
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal("弓手 \"quoted\"\nline", second.GetString("name"));
        Assert.Equal("now text", second.GetString("changed"));
        Assert.Equal(-1, second.GetInt("changed", -1)); // one type per key: the later set replaced the int
        Assert.False(second.HasKey("gone"));
        Assert.Equal(7, second.GetInt("absent", 7));
        Assert.Equal("none", second.GetString("absent", "none"));
        Assert.Equal(0, Errors);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_file_whole()
    {
        var store = Open();
        store.SetInt("lvlsUnlocked", 4);

        // The process dies after the temporary file is written but before it replaces the real one.
        store.ReplaceFile = (_, _) => { };
        store.SetInt("lvlsUnlocked", 5);
        File.AppendAllText(FilePath + ".tmp", "{ torn");

        var afterRestart = Open();
        Assert.Equal(4, afterRestart.GetInt("lvlsUnlocked"));
        afterRestart.SetInt("coins", 10);

        var again = Open();
        Assert.Equal(4, again.GetInt("lvlsUnlocked"));
        Assert.Equal(10, again.GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_failed_write_keeps_values_in_memory_logs_once_and_never_throws()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.ReplaceFile = (_, _) => throw new IOException("disk full");

        store.SetInt("coins", 2);
        store.SetString("mkey", "on");

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("on", store.GetString("mkey"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("disk full", line, StringComparison.Ordinal);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Equal(1, Open().GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));

        // Once writing works again, everything held in memory reaches the disk.
        store.ReplaceFile = null;
        store.SetInt("skey", 1);
        Assert.Equal(2, Open().GetInt("coins"));
        Assert.Equal("on", Open().GetString("mkey"));
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_a_logged_write_failure()
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = Open(Path.Combine(blocker, "preferences.json"));

        store.SetInt("coins", 3);
        store.SetInt("coins", 4);

        Assert.Equal(4, store.GetInt("coins"));
        Assert.Equal(1, Errors);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"coins\": \"many\"}}")]
    [InlineData("{\"ints\": {\"coins\": 3000000000}}")]
    [InlineData("{\"ints\": {\"coins\": 1.5}}")]
    [InlineData("{\"ints\": [], \"strings\": {}}")]
    [InlineData("{\"strings\": {\"name\": 5}}")]
    [InlineData("{\"ints\": {\"coins\": 12}")]
    [InlineData("{\"ints\": {\"coins\": 12, \"lvlsUnlocked\": \"x\"}}")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = Open();
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(store.HasKey("coins"));

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("error:", line, StringComparison.Ordinal);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"));
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("coins", 9);
        Assert.Equal(9, Open().GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Unknown_sections_are_tolerated()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"version\": 2, \"ints\": {\"coins\": 12}, \"floats\": {\"x\": 1.5}}");

        Assert.Equal(12, Open().GetInt("coins"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Missing_keys_are_logged_not_thrown()
    {
        var store = Open();
        store.SetInt(null!, 1);
        Assert.Equal(3, store.GetInt(null!, 3));
        store.SetString("name", null!);
        Assert.Equal("kept", store.GetString("name", "kept"));
        Assert.Equal(3, Errors);
    }

    [Fact]
    public void The_default_file_lives_under_the_data_home()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "quillstorm", "preferences.json"), PreferencesStore.DefaultPath());

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var fallback = Path.Combine(home, ".local", "share", "quillstorm", "preferences.json");
            // Relative values are not base directories and are ignored.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.Equal(fallback, PreferencesStore.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(fallback, PreferencesStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void A_world_keeps_its_preferences_where_it_was_told()
    {
        using (var runner = new HeadlessRunner(preferencesDirectory: _dir))
            runner.World.Preferences.SetInt("totalScore", 250);
        using var next = new HeadlessRunner(preferencesDirectory: _dir);
        Assert.Equal(250, next.World.Preferences.GetInt("totalScore"));
    }
}
