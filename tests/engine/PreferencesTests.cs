/*
 * Pins down what PreferencesStore promises about a save: values return in the next store, a batch
 * reaches the disk whole or not at all, a failed write leaves its values waiting in memory, and a
 * damaged file still yields its readable keys while a copy is kept aside. Most tests write or
 * plant a file, dispose the store and open another on the same path. Disposing first matters,
 * because an open store holds the save's lock and a second one could then just read. Failures are
 * injected through BeforeStep and Files. Stores made by Open share one log, so line counts run
 * across them.
 */
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-prefs-").FullName;
    /// <summary>
    /// Shared by the stores that Open makes, so an assertion of a single line covers a whole chain
    /// of them. A test that needs a second store's messages kept apart gives it a log of its own.
    /// </summary>
    private readonly Log _log = new(echoToStandardError: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The "nested" folder does not exist at first, so a store's first write has to create it. A
    /// test that plants a file there must create the folder itself.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "preferences.json");

    /// <summary>
    /// A null path means the usual one here, so the test for a store without a save folder calls
    /// the constructor directly.
    /// </summary>
    private PreferencesStore Open(string? path = null) => new(path ?? FilePath, _log);

    /// <summary>
    /// The folder is checked first because Directory.GetFiles throws when it does not exist. An
    /// empty result therefore also covers a save that was never written.
    /// </summary>
    private string[] Temporaries() => Directory.Exists(Path.GetDirectoryName(FilePath))
        ? Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp") : [];

    private int Errors => _log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal));

    [Fact]
    public void Values_written_by_one_store_are_read_back_by_the_next()
    {
        // The block disposes the first store before the second opens, which lets go of the lock
        // and leaves the file as the one way the values can travel.
        using (var first = Open())
        {
            first.SetInt("coins", 120);
            first.SetInt("negative", int.MinValue);
            first.SetString("name", "弓手 \"quoted\"\nline");
            first.SetInt("changed", 1);
            first.SetString("changed", "now text");
            first.SetInt("gone", 5);
            first.DeleteKey("gone");
        }

        using var second = Open();
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal("弓手 \"quoted\"\nline", second.GetString("name"));
        Assert.Equal("now text", second.GetString("changed"));
        Assert.Equal(-1, second.GetInt("changed", -1)); // one type per key: the later set replaced the int
        Assert.False(second.HasKey("gone"));
        Assert.Equal(7, second.GetInt("absent", 7));
        Assert.Equal("none", second.GetString("absent", "none"));
        // Reading an absent key, or one that holds the other type, gives the caller's default and
        // is not an error.
        Assert.Equal(0, Errors);
        Assert.Equal(SaveProblems.None, second.Problems);
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Temporaries_left_by_a_copy_that_died_mid_write_are_ignored_and_cleared()
    {
        // The save holds 4 and the leftover below says 5, so the value read back shows which of
        // the two files was used.
        using (var store = Open()) store.SetInt("lvlsUnlocked", 4);
        // A copy killed after writing its temporary file, before the rename.
        File.WriteAllText(FilePath + ".4242-7.tmp", "{ \"ints\": { \"lvlsUnlocked\": 5 } torn");

        // Leftovers are checked while this store is still open and before it changes anything, so
        // it is the opening that clears them, not a later write.
        using (var afterRestart = Open())
        {
            Assert.Equal(4, afterRestart.GetInt("lvlsUnlocked"));
            Assert.Empty(Temporaries());
            afterRestart.SetInt("coins", 10);
        }
        using var again = Open();
        Assert.Equal(4, again.GetInt("lvlsUnlocked"));
        Assert.Equal(10, again.GetInt("coins"));
        Assert.Equal(0, Errors);
    }

    // The four values a won level stores, in the order the result screen stores them.
    private static void WinLevel(PreferencesStore store, int level)
    {
        // The batch ends when the method returns and this variable is disposed. Until then the
        // four values wait, so that they go to the disk in one write.
        using var batch = store.BeginBatch();
        store.SetInt("QuillstormBestScore" + level, 1);
        store.SetInt("totalScore", store.GetInt("totalScore") + 300);
        store.SetInt("coins", store.GetInt("coins") + 750);
        store.SetInt("lvlsUnlocked", level + 1);
    }

    [Theory]
    [InlineData("CreateTemporary")]
    [InlineData("WriteValues")]
    [InlineData("FlushToDisk")]
    [InlineData("Replace")]
    public void A_batch_that_fails_at_any_step_of_its_write_reaches_the_disk_whole_or_not_at_all(string step)
    {
        // The rows name members of WriteStep, and a name that is not one makes Enum.Parse throw.
        // The result needs its own variable because the lambda's parameter hides the method's
        // "step".
        var failing = Enum.Parse<WriteStep>(step);
        using (var before = Open()) { before.SetInt("coins", 100); before.SetInt("lvlsUnlocked", 7); }
        using var store = Open();
        int writes = 0;
        store.BeforeStep = (step, _) =>
        {
            // Counted before the throw, so the attempt counts even when creating the temporary
            // file is the step that fails.
            if (step == WriteStep.CreateTemporary) writes++;
            if (step == failing) throw new IOException("disk full");
        };

        WinLevel(store, 7);

        Assert.Equal(1, writes); // the whole event is one write, not four
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Save()); // still failing: reported as not saved
        // Memory keeps the new total, 100 + 750, while the file still says 100. The two may differ
        // until a write succeeds.
        Assert.Equal(850, store.GetInt("coins"));
        Assert.Empty(Temporaries());
        using (var meanwhile = new PreferencesStore(FilePath, new Log(echoToStandardError: false)))
        {
            // Read while the first store holds the lock: a reader sees the file, and it is the old one, whole.
            Assert.Equal(100, meanwhile.GetInt("coins"));
            Assert.Equal(7, meanwhile.GetInt("lvlsUnlocked"));
            Assert.False(meanwhile.HasKey("QuillstormBestScore7"));
        }

        store.BeforeStep = null;
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        // The lock has to be let go before the next store opens. The using declaration disposes
        // this store again at the end of the method, so Dispose must accept a second call.
        store.Dispose();
        using var after = Open();
        Assert.Equal([1, 300, 850, 8], new[] { "QuillstormBestScore7", "totalScore", "coins", "lvlsUnlocked" }.Select(k => after.GetInt(k)));
    }

    [Fact]
    public void A_failed_write_keeps_values_in_memory_logs_once_and_never_throws()
    {
        using (var first = Open()) first.SetInt("coins", 1);
        var store = Open();
        // From here each write fails at its first step. The three sets below must not throw, and
        // together they may add one log line, not three.
        store.BeforeStep = (_, _) => throw new IOException("disk full");

        store.SetInt("coins", 2);
        store.SetString("mkey", "on");
        store.SetInt("coins", 2); // the same value again is retried, not taken as already saved

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("on", store.GetString("mkey"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("disk full", line, StringComparison.Ordinal);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Empty(Temporaries());

        // Once writing works again, everything held in memory reaches the disk.
        store.BeforeStep = null;
        // A change to an unrelated key is enough: the write it causes carries what is held in
        // memory, including the earlier values that failed.
        store.SetInt("skey", 1);
        store.Dispose();
        using var next = Open();
        Assert.Equal(2, next.GetInt("coins"));
        Assert.Equal("on", next.GetString("mkey"));
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_a_logged_write_failure()
    {
        // A file stands where the save's parent folder would have to be, so creating that folder
        // fails whatever rights the user has.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var store = Open(Path.Combine(blocker, "preferences.json"));

        store.SetInt("coins", 3);
        store.SetInt("coins", 4);

        Assert.Equal(4, store.GetInt("coins"));
        // Two failed sets make one error. A failure that lasts is reported when it starts, not at
        // each change.
        Assert.Equal(1, Errors);
        Assert.Equal(SaveProblems.NotSaving, store.Problems);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Text_that_no_encoder_accepts_is_saved_with_a_replacement_and_saving_goes_on()
    {
        using (var store = Open())
        {
            // A lone high surrogate has no UTF-8 form. It must become U+FFFD in the file instead
            // of making this write, and each later one, fail.
            store.SetString("name", "bow\ud800");
            store.SetInt("coins", 5);
        }
        using var next = Open();
        Assert.Equal("bow\ufffd", next.GetString("name"));
        Assert.Equal(5, next.GetInt("coins"));
        Assert.Equal(0, Errors);
    }

    // ---- reading what is there ----

    [Theory]
    // content | keys that survive (key=value) | what the log line names
    [InlineData("{\"ints\": {\"coins\": 3000000000, \"lvlsUnlocked\": 5}}", "lvlsUnlocked=5", "'coins'")]
    [InlineData("{\"ints\": {\"coins\": 12.5, \"lvlsUnlocked\": 5}}", "lvlsUnlocked=5", "'coins'")]
    [InlineData("{\"ints\": {\"coins\": -2147483649, \"Arrow\": 1e3, \"lvlsUnlocked\": 5}}", "lvlsUnlocked=5", "'coins', 'Arrow'")]
    [InlineData("{\"ints\": {\"coins\": \"many\", \"mkey\": [1], \"skey\": {\"a\": 1}, \"number\": null, \"lvlsUnlocked\": 5}}", "lvlsUnlocked=5", "'coins', 'mkey', 'skey', 'number'")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5, \"UnlockGirl\": true}, \"strings\": {\"name\": 5, \"tag\": \"x\"}}", "lvlsUnlocked=5 tag=x", "'UnlockGirl', 'name'")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5, \"\\ud800\": 3}, \"strings\": {\"name\": \"a\\udc00\"}}", "lvlsUnlocked=5", "not valid text")]
    [InlineData("{\"ints\": [], \"strings\": {\"tag\": \"x\"}}", "tag=x", "'(ints)'")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5, \"coins\": 1,", "lvlsUnlocked=5 coins=1", "the 2 keys before it are kept")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5, \"coins\": 12", "lvlsUnlocked=5", "the 1 key before it is kept")] // 12 may be 1234 torn
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5, \"co", "lvlsUnlocked=5", "the rest is not readable")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 5}} trailing", "lvlsUnlocked=5", "the rest is not readable")]
    [InlineData("not json at all", "", "the rest is not readable")]
    [InlineData("", "", "the rest is not readable")]
    [InlineData("[1, 2]", "", "not an object")]
    public void Every_readable_key_is_kept_and_the_rest_read_as_defaults_with_the_file_kept_aside(string content, string kept, string named)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        // Opened after the damaged file is in place. The row's three parts drive what follows: the
        // content is planted, "kept" lists the values to find, and "named" is text the one log
        // line must contain.
        var store = Open();
        // "lvlsUnlocked=5 tag=x" becomes two pairs, and an empty string becomes none. A value that
        // parses as a number is then looked up as an int, any other as a string.
        var survivors = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToList();
        foreach (var kv in survivors)
        {
            if (int.TryParse(kv[1], out int n)) Assert.Equal(n, store.GetInt(kv[0]));
            else Assert.Equal(kv[1], store.GetString(kv[0]));
        }
        // Takes the key names out of the expected log text, so "'coins', 'Arrow'" gives coins and
        // Arrow. Parentheses are excluded so that "'(ints)'", which names a section and not a key,
        // gives nothing.
        var unreadable = System.Text.RegularExpressions.Regex.Matches(named, "'([^'(]+)'").Select(m => m.Groups[1].Value).ToList();
        foreach (var key in unreadable)
        {
            // An unreadable key gives the default for either type and yet counts as present. Code
            // that asks just whether the key exists must not lose its answer to a damaged value.
            Assert.Equal(-7, store.GetInt(key, -7));
            Assert.Equal("d", store.GetString(key, "d"));
            Assert.True(store.HasKey(key), key); // still there: a bought bow is told by its key alone
        }
        // Where "coins" is in neither list it must be wholly absent. One such row is torn after
        // 12: as digits may be missing, neither the number nor the key is taken over.
        if (survivors.All(kv => kv[0] != "coins") && unreadable.All(k => k != "coins")) Assert.False(store.HasKey("coins"));
        Assert.Equal(SaveProblems.PartlyUnreadable, store.Problems);
        Assert.False(store.IsReadOnly);

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("error:", line, StringComparison.Ordinal);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"));
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        // The copy must match the damaged file character for character, since the next write
        // replaces the original.
        Assert.Equal(content, File.ReadAllText(aside));

        // This change makes the store rewrite the save. The next store then shows what survived:
        // the new value, the readable keys and the presence of the unreadable ones.
        store.SetInt("Point", 9);
        store.Dispose();
        using var next = Open();
        Assert.Equal(9, next.GetInt("Point"));
        foreach (var kv in survivors) Assert.True(next.HasKey(kv[0]), kv[0]);
        // Values that could not be read are kept as they were, and not reported again.
        foreach (var key in unreadable) Assert.True(next.HasKey(key) && next.GetInt(key, -7) == -7, key);
        Assert.Equal(SaveProblems.None, next.Problems);
        Assert.Equal(content, File.ReadAllText(aside));
        // Still one line after two stores: once rewritten, the file counts as sound and the damage
        // is not reported again.
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// The rows put the junk before and after the readable value, in the same section and in
    /// another one. The order in the file must not decide which of them wins.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": \"junk\", \"lvlsUnlocked\": 9, \"coins\": 4}}")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 9, \"lvlsUnlocked\": \"junk\", \"coins\": 4}}")]
    [InlineData("{\"unreadable\": {\"lvlsUnlocked\": \"junk\"}, \"ints\": {\"lvlsUnlocked\": 9, \"coins\": 4}}")]
    [InlineData("{\"ints\": {\"lvlsUnlocked\": 9, \"coins\": 4}, \"unreadable\": {\"lvlsUnlocked\": \"junk\"}}")]
    [InlineData("{\"strings\": {\"lvlsUnlocked\": 5}, \"ints\": {\"lvlsUnlocked\": 9, \"coins\": 4}}")]
    public void A_key_given_twice_keeps_its_readable_value_and_is_written_back_once(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        // Starts and changes, as the player's next sessions would: the readable value must survive every one.
        for (int run = 1; run <= 3; run++)
        {
            // Disposed at the end of each pass, so the next pass gets the lock. Each pass stores
            // another number, 5, 6 and then 7, so each one really changes the save.
            using var store = Open();
            Assert.True(store.GetInt("lvlsUnlocked") == 9, $"run {run}: lvlsUnlocked is {store.GetInt("lvlsUnlocked")}");
            store.SetInt("coins", 4 + run);
        }
        var written = File.ReadAllText(FilePath);
        // Counted in the raw text, because a store or a parser that reads the file would hide a
        // key written twice.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(written, "\"lvlsUnlocked\""));
        Assert.Equal(7, Open().GetInt("coins"));
    }

    [Fact]
    public void A_damaged_save_is_copied_aside_and_told_once_and_then_starts_clean_without_a_change()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Torn inside the last number: "coins" is unreadable as 12.5, and "Point" may have lost
        // digits. "lvlsUnlocked" comes before both and is kept.
        File.WriteAllText(FilePath, "{\"ints\": {\"lvlsUnlocked\": 5, \"coins\": 12.5, \"Point\": 3");

        var problems = new List<SaveProblems>();
        // None of the three runs sets a value. The first must therefore put a sound save in place
        // by itself, or the second would find the same damage, report it again and make another
        // copy.
        for (int run = 0; run < 3; run++)
        {
            using var store = Open();
            problems.Add(store.Problems);
            Assert.Equal(5, store.GetInt("lvlsUnlocked"));
            Assert.True(store.HasKey("coins"));
        }

        Assert.Equal([SaveProblems.PartlyUnreadable, SaveProblems.None, SaveProblems.None], problems);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"));
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// C# reads up to four hex digits after \x, so the character that follows such an escape in
    /// these strings must not be a hex digit itself.
    /// </summary>
    [Theory]
    // bytes that are not UTF-8, placed in a string of the strings section, in the ints section, and in a key
    [InlineData("{\"strings\": {\"name\": \"bow\xff\xfe!\"}, \"ints\": {\"coins\": 4}}", "name")]
    [InlineData("{\"ints\": {\"name\": \"\xc3\", \"coins\": 4}}", "name")]
    [InlineData("{\"ints\": {\"na\xedme\": 3, \"coins\": 4}}", null)]
    public void The_save_written_back_is_always_valid_utf8_json_whatever_the_file_held(string content, string? keptKey)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Each character becomes one byte, so \xff is written as the single byte FF. Writing the
        // string as UTF-8 would turn it into two valid bytes and there would be no damage to test.
        var bytes = content.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        using (var store = Open())
        {
            Assert.Equal(4, store.GetInt("coins"));
            // In the third row the bad byte is in the key itself, so there is no name to look up
            // and nothing is asked about it.
            if (keptKey is not null) Assert.True(store.HasKey(keptKey));
            store.SetInt("coins", 6);
        }

        var written = File.ReadAllBytes(FilePath);
        Assert.True(System.Text.Unicode.Utf8.IsValid(written), System.Text.Encoding.Latin1.GetString(written));
        using (var doc = System.Text.Json.JsonDocument.Parse(written)) Assert.True(JsonText.AllTextValid(doc.RootElement, out var where), where);
        // Compared as bytes, because reading both files as text could turn different bad bytes
        // into the same replacement character.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"))));
        using var next = Open();
        Assert.Equal(6, next.GetInt("coins"));
        if (keptKey is not null) Assert.True(next.HasKey(keptKey));
    }

    /// <summary>A disk whose flush fails, as a failing drive's does (EIO), for the file or for its folder.</summary>
    private sealed class FailingFlush(bool folder) : FileSystemCalls
    {
        /// <summary>
        /// On from the start; a test turns it off to let the same store go on with a disk that
        /// works again.
        /// </summary>
        public bool Failing { get; set; } = true;

        /// <summary>
        /// This overload and the one for a descriptor fail alike, so the file's flush is refused
        /// whichever of them a write goes through.
        /// </summary>
        public override void FlushToDisk(FileStream stream)
        {
            if (Failing && !folder) throw new IOException("cannot flush it to the disk: Input/output error");
            base.FlushToDisk(stream);
        }

        public override void FlushToDisk(int fd)
        {
            if (Failing && !folder) throw new IOException("cannot flush it to the disk: Input/output error");
            base.FlushToDisk(fd);
        }

        /// <summary>
        /// Fails in the folder case alone. There the file's own flush goes through, which puts the
        /// failure at a different point of the write.
        /// </summary>
        public override void SyncFolder(string path)
        {
            if (Failing && folder) throw new IOException("cannot flush the folder to the disk: Input/output error");
            base.SyncFolder(path);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flush_the_disk_refuses_is_a_failed_write_the_old_save_stays_and_the_values_wait(bool folder)
    {
        using (var before = Open()) { before.SetInt("coins", 100); before.SetInt("lvlsUnlocked", 7); }
        using var store = Open();
        var disk = new FailingFlush(folder);
        store.Files = disk;

        WinLevel(store, 7);

        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.WriteFailing);
        Assert.Contains("Input/output error", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Empty(Temporaries());
        // Just the file case checks that a reader still finds the old 100. When it is the folder's
        // flush that fails, the test makes no claim about which save is on the disk.
        if (!folder)
        {
            // The file that could not be flushed never took the save's place.
            using var meanwhile = new PreferencesStore(FilePath, new Log(echoToStandardError: false));
            Assert.Equal(100, meanwhile.GetInt("coins"));
        }

        disk.Failing = false;
        // The waiting batch is written by this call without any value being set again, and the
        // failing state ends with it.
        Assert.True(store.Save());
        Assert.False(store.WriteFailing);
        store.Dispose();
        using var after = Open();
        Assert.Equal([1, 300, 850, 8], new[] { "QuillstormBestScore7", "totalScore", "coins", "lvlsUnlocked" }.Select(k => after.GetInt(k)));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // EF BB BF is the UTF-8 byte order mark. It must not count as damage, so neither a log
        // line nor a reported problem may follow.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"coins\": 12}}"u8]);

        using var store = Open();
        Assert.Equal(12, store.GetInt("coins"));
        Assert.Empty(_log.Lines);
        Assert.Equal(SaveProblems.None, store.Problems);
    }

    [Fact]
    public void Unknown_sections_are_tolerated()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // A section of an unknown name is neither an error nor damage, even when its values are of
        // a kind the store does not hold.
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
        // One error each for the null key in SetInt, the null key in GetInt and the null value in
        // SetString. That value was not stored, so "name" reads as its default.
        Assert.Equal(3, Errors);
    }

    [Fact]
    public void Without_a_save_folder_the_game_says_so_and_keeps_values_for_the_run_only()
    {
        // Built directly, since Open would replace the null with the usual path.
        using var store = new PreferencesStore(null, _log);
        store.SetInt("coins", 5);
        store.SetInt("coins", 6);

        Assert.Equal(6, store.GetInt("coins"));
        Assert.True(store.IsReadOnly);
        Assert.Equal(SaveProblems.NotSaving, store.Problems);
        Assert.Contains("without saving", Assert.Single(_log.Lines), StringComparison.Ordinal);
        // Nothing may be created anywhere else in its place, not even a lock file in the test's
        // folder.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_world_keeps_its_preferences_where_it_was_told()
    {
        // The first runner is disposed before the second starts on the same folder, so the value
        // has to travel through the file and the second world can take the lock.
        using (var runner = new HeadlessRunner(preferencesDirectory: _dir))
            runner.World.Preferences.SetInt("totalScore", 250);
        using var next = new HeadlessRunner(preferencesDirectory: _dir);
        Assert.Equal(250, next.World.Preferences.GetInt("totalScore"));
    }
}
