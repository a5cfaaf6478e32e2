/*
 * Tests the save against what lies outside one store: a second copy of the game, a process killed
 * during a write, and odd things standing at the save's path. Other copies are played by a second
 * store in this process or by a child from SaveWriterProcess, which reports by lines on its
 * output. The lock decides who may write, so tests read the file directly while another store
 * holds it and through a store of their own once it is free. Several cases rest on Linux behaviour
 * and return early on other systems.
 */
using System.Diagnostics;
using Quillstorm.Engine;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Engine;

/// <summary>The save against two running copies, killed processes and files that are not what they should be.</summary>
public sealed class SaveSafetyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-save-").FullName;
    private readonly Log _log = new(echoToStandardError: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// Opens a store of its own, so it needs the save to be free: a copy still holding the lock
    /// would add a log line and fail here. The same check rejects a damaged file. A save that does
    /// not exist yet reads as equal defaults, which lets the first round of a test start from
    /// nothing.
    /// </summary>
    private static int[] ValuesIn(string file)
    {
        var log = new Log(echoToStandardError: false);
        using var store = new PreferencesStore(file, log);
        var values = SaveWriterProcess.Keys.Select(k => store.GetInt(k)).ToArray();
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
        return values;
    }

    // ---- one writer per save ----

    [Fact]
    public async Task A_lock_let_go_a_moment_after_start_is_taken_rather_than_taken_for_another_copy()
    {
        // A copy just closing, or a child process between fork and exec, holds the lock for a moment only.
        var lockPath = FilePath + ".lock";
        // FileShare.None makes this stream hold the lock file as another copy would. It is let go
        // after 20 ms on another task, so the store has to keep trying for at least that long
        // before it settles for reading.
        var held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var letGo = Task.Run(async () =>
        {
            await Task.Delay(20);
            held.Dispose();
        });

        using var store = new PreferencesStore(FilePath, _log);
        // Awaited so that a failure inside the task surfaces here instead of getting lost.
        await letGo;
        Assert.False(store.IsReadOnly, string.Join("\n", _log.Lines));
        store.SetInt("coins", 3);
        Assert.True(store.Save());
    }

    [Fact]
    public void A_second_store_on_the_same_save_only_reads_says_so_once_and_never_reaches_the_disk()
    {
        using var first = new PreferencesStore(FilePath, _log);
        first.SetInt("coins", 100);

        // A separate log, so that the second store's one message can be counted while the shared
        // log proves that the first had nothing to say.
        var secondLog = new Log(echoToStandardError: false);
        using (var second = new PreferencesStore(FilePath, secondLog))
        {
            Assert.Equal(100, second.GetInt("coins"));
            second.SetInt("coins", 5);
            second.SetInt("lvlsUnlocked", 9);
            Assert.Equal(5, second.GetInt("coins")); // the run goes on with its own values
            Assert.True(second.IsReadOnly);
            Assert.Equal(SaveProblems.OtherCopyRunning, second.Problems);
            // Save reports false and does not throw. The values set here live in this store's
            // memory and end with it.
            Assert.False(second.Save());
            Assert.Contains("another copy", Assert.Single(secondLog.Lines), StringComparison.Ordinal);
        }

        first.SetInt("totalScore", 40);
        first.Dispose();
        using var next = new PreferencesStore(FilePath, _log);
        // 100 and not 5, and below no "lvlsUnlocked": the first store's later write put its own
        // values on the disk, with nothing from the second.
        Assert.Equal(100, next.GetInt("coins"));
        Assert.Equal(40, next.GetInt("totalScore"));
        Assert.False(next.HasKey("lvlsUnlocked"));
        Assert.False(next.IsReadOnly);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_lock_shuts_out_another_process_and_goes_with_it_when_it_is_killed()
    {
        using (var seed = new PreferencesStore(FilePath, _log)) seed.SetInt("coins", 100);
        // The child's first line arrives in "first". It is printed once the child knows whether it
        // got the lock, so after "ready" this process can be sure the save is taken.
        var holder = SaveWriterProcess.Start("hold", FilePath, out var first);
        try
        {
            Assert.Equal("ready", first);
            using var here = new PreferencesStore(FilePath, _log);
            Assert.Equal(100, here.GetInt("coins"));
            Assert.Equal(SaveProblems.OtherCopyRunning, here.Problems);
            here.SetInt("coins", 1);
            // Read straight from the file, because asking the store would give the 1 it holds in
            // memory.
            Assert.Equal(100, ValuesOnDiskOf("coins"));
            here.Dispose();
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave a child process
            // running with the lock.
            SaveWriterProcess.Kill(holder);
        }

        // The killed child had no chance to clean up. The lock must have gone with the process,
        // although its file may still be lying there.
        using var after = new PreferencesStore(FilePath, _log);
        after.SetInt("coins", 7);
        Assert.False(after.IsReadOnly);
        // And the other way round: a process started while this one holds the save only reads.
        var reader = SaveWriterProcess.Start("hold", FilePath, out var line);
        // Killed before its answer is checked, so a wrong answer cannot leave it running.
        SaveWriterProcess.Kill(reader);
        Assert.Equal("read-only", line);
        Assert.Equal(7, after.GetInt("coins"));
    }

    [Fact]
    public void A_lock_file_deleted_while_the_game_runs_is_taken_again_before_the_next_write()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = new PreferencesStore(FilePath, _log);
        first.SetInt("coins", 100);

        // On Linux an open file can be deleted: the first store keeps its lock on a file that no
        // longer has a name, while a newcomer could create and lock a new one at the same path.
        // The next write has to notice this and lock the new file.
        File.Delete(FilePath + ".lock");
        first.SetInt("coins", 120);
        Assert.Contains("taken again", Assert.Single(_log.Lines), StringComparison.Ordinal);

        using var second = new PreferencesStore(FilePath, new Log(echoToStandardError: false));
        Assert.Equal(SaveProblems.OtherCopyRunning, second.Problems);
        second.SetInt("coins", 1);
        Assert.Equal(120, ValuesOnDiskOf("coins"));
    }

    [Fact]
    public void A_copy_started_after_the_lock_file_was_deleted_still_finds_the_first_and_leaves_it_the_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = new PreferencesStore(FilePath, _log);
        first.SetInt("coins", 100);

        File.Delete(FilePath + ".lock");
        // Here the newcomer arrives before the first store has written again, so the lock file
        // cannot tell it anything. The lock on the folder is what still shows that the save is in
        // use.
        using var second = new PreferencesStore(FilePath, new Log(echoToStandardError: false));
        Assert.Equal(SaveProblems.OtherCopyRunning, second.Problems);
        second.SetInt("coins", 7);
        first.SetInt("coins", 120);

        Assert.Equal(120, ValuesOnDiskOf("coins"));
        Assert.False(first.IsReadOnly);
        Assert.Contains("taken again", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    /// <summary>A system that cannot lock folders (or an older copy that does not): the lock file is all there is.</summary>
    private sealed class NoFolderLocks : FileSystemCalls
    {
        /// <summary>
        /// No handle and no refusal together mean "cannot lock here". That must stay distinct from
        /// a refusal, which would mean that another copy has the folder.
        /// </summary>
        public override Microsoft.Win32.SafeHandles.SafeFileHandle? TryLockFolder(string folder, out bool refused)
        {
            refused = false;
            return null;
        }
    }

    [Fact]
    public void Without_folder_locks_a_copy_that_finds_its_deleted_lock_file_taken_by_another_stops_writing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The initialiser sets Files after the constructor has returned, and before the first
        // value is set.
        using var first = new PreferencesStore(FilePath, _log) { Files = new NoFolderLocks() };
        first.SetInt("coins", 100);

        File.Delete(FilePath + ".lock");
        using var second = new PreferencesStore(FilePath, new Log(echoToStandardError: false)) { Files = new NoFolderLocks() };
        // This store finds no lock file, makes a new one and writes 7. When the first then wants
        // to write 120, it finds the path's lock in other hands and has to give up, so 7 stays on
        // the disk.
        second.SetInt("coins", 7);
        first.SetInt("coins", 120);

        Assert.Equal(7, ValuesOnDiskOf("coins"));
        Assert.True(first.IsReadOnly);
        Assert.True(first.Problems.HasFlag(SaveProblems.OtherCopyRunning));
        Assert.Contains("another copy now holds", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lock_that_fails_on_a_read_only_disk_says_so_and_is_not_taken_for_another_copy()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var seed = new PreferencesStore(FilePath, _log)) seed.SetInt("coins", 100);
        // The lock file must exist already, so that what fails on the read-only disk is the
        // locking of a file that is there and not its creation.
        Assert.True(File.Exists(FilePath + ".lock"));

        // The save's folder mounted read-only in a namespace of the child's own; where that cannot be made, say so.
        var reader = SaveWriterProcess.StartReadOnly("report", FilePath, out var first);
        // No process means that the system refused the namespaces. "first" then holds the reason,
        // which is printed because a plain return counts as a pass.
        if (reader is null)
        {
            output.WriteLine("skipped: no user and mount namespaces here (" + first + ")");
            return;
        }
        // The first line has already been taken from the stream, so it is put back in front. The
        // rest is read before waiting for the exit: a child that fills the pipe would otherwise
        // block while this side waits for it.
        var report = first + "\n" + reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();

        Assert.StartsWith("read-only", report, StringComparison.Ordinal);
        Assert.Contains("problems: NotSaving", report, StringComparison.Ordinal);
        Assert.DoesNotContain("another copy", report, StringComparison.Ordinal);
        Assert.Contains("Read-only file system", report, StringComparison.Ordinal);
        Assert.Contains("will not be saved", report, StringComparison.Ordinal);
        Assert.Equal(100, ValuesOnDiskOf("coins"));
    }

    /// <summary>
    /// Parses the file without a store, so it needs no lock and works while another copy holds the
    /// save. It sees just what has reached the disk and throws if the key is not among the ints.
    /// </summary>
    private int ValuesOnDiskOf(string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    // ---- killed while writing ----

    [Fact]
    public void A_process_killed_between_any_two_calls_of_a_batch_leaves_all_of_it_or_none()
    {
        // Starts at 0, a kill before the first step, and goes on past the number of keys, so the
        // kills also land around the end of the batch and not just between its sets.
        for (int killAfter = 0; killAfter <= SaveWriterProcess.Keys.Length + 1; killAfter++)
        {
            var before = ValuesIn(FilePath);
            var writer = SaveWriterProcess.Start("stepwise", FilePath, out _);
            int acknowledged = 0;
            for (int step = 0; step < killAfter; step++)
            {
                // One line in lets the child take one step, and its one line back says that the
                // step is done. The kill therefore falls between two calls, at a place known
                // beforehand.
                writer.StandardInput.WriteLine();
                writer.StandardInput.Flush();
                var line = writer.StandardOutput.ReadLine()!;
                // "ack 12" means that batch 12 was reported as saved; the number starts at the
                // fifth character. 0 stands for no acknowledgement.
                if (line.StartsWith("ack ", StringComparison.Ordinal)) acknowledged = int.Parse(line[4..]);
            }
            SaveWriterProcess.Kill(writer);

            var after = ValuesIn(FilePath);
            // A batch gives its number to each key, so two different numbers in one save mean that
            // part of a batch got through.
            Assert.True(after.Distinct().Count() == 1, $"killed after {killAfter} steps: torn save {string.Join(",", after)}");
            // After an acknowledgement that very number must be on the disk. Without one the save
            // must be as it was before this child started.
            if (acknowledged > 0) Assert.Equal(acknowledged, after[0]);
            else Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// Writers on several saves at once are killed at random moments; after every kill the save must read back
    /// whole, every batch complete, and never below what the writer had acknowledged as saved.
    /// </summary>
    [Fact]
    public void Saves_survive_hundreds_of_kills_whole_and_never_lose_an_acknowledged_value()
    {
        const int Writers = 8, KillsEach = 26;
        int reads = 0, valuesChecked = 0, killsDuringWrites = 0;
        // The writers run in parallel, so failures are gathered here and asserted at the end. One
        // bad kill does not hide the others.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, w =>
        {
            // A fixed seed per writer repeats the same delays in each run. Where a kill lands in
            // the writing still depends on the timing of the processes.
            var random = new Random(1000 + w);
            var file = Path.Combine(_dir, "w" + w, "preferences.json");
            // The highest number known to be on this writer's disk. It never falls, and each later
            // read is held against it.
            int floor = 0;
            for (int kill = 0; kill < KillsEach; kill++)
            {
                var writer = SaveWriterProcess.Start("loop", file);
                int lastAck = 0;
                string? first = null;
                using var ready = new ManualResetEventSlim();
                writer.OutputDataReceived += (_, e) =>
                {
                    // Null data marks the end of the output. Setting the event here too keeps a
                    // child that died early from blocking the wait for good; "first" stays null
                    // and is recorded as a failure.
                    if (e.Data is not { } l) { ready.Set(); return; }
                    if (l.StartsWith("ack ", StringComparison.Ordinal)) Volatile.Write(ref lastAck, int.Parse(l[4..]));
                    else { first = l; ready.Set(); }
                };
                // Reading starts after the handler is attached, so the first line cannot be
                // missed.
                writer.BeginOutputReadLine();
                ready.Wait();
                Thread.Sleep(random.Next(0, 25));
                SaveWriterProcess.Kill(writer);
                if (first != "ready") failures.Enqueue($"writer {w} started {first}");
                // Counts a kill when this child had acknowledged something new, which shows that
                // it was really writing and not still starting.
                if (lastAck > floor) { floor = lastAck; Interlocked.Increment(ref killsDuringWrites); }

                var values = ValuesIn(file);
                Interlocked.Increment(ref reads);
                Interlocked.Add(ref valuesChecked, values.Length);
                if (values.Distinct().Count() != 1) failures.Enqueue($"writer {w}, kill {kill}: torn batch {string.Join(",", values)}");
                // A higher number is fine: with 12 acknowledged the disk may hold 13, because the
                // child can die after the write and before it reports. The line below then raises
                // the floor to 13.
                if (values[0] < floor) failures.Enqueue($"writer {w}, kill {kill}: {values[0]} is below the acknowledged {floor}");
                floor = Math.Max(floor, values[0]);
            }
        });

        string figures = $"crash-safety: {Writers * KillsEach} kills, {reads} reads, {valuesChecked} values checked, {killsDuringWrites} kills after new writes were acknowledged";
        TestFigures.Report(output, "crash-safety", figures);
        Assert.Empty(failures);
        // With 8 writers and 26 kills each there are 208 kills, so at least 105 must have come
        // after new acknowledgements.
        Assert.True(killsDuringWrites > Writers * KillsEach / 2, figures); // most kills must land among writes, or nothing was tested
    }

    // ---- what is at the save's path ----

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("input/output error")]
    [InlineData("permission denied")]
    public void A_save_that_cannot_be_read_is_left_as_it_is_and_never_written_over(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        OddFiles.Place(what, FilePath);
        var entry = new FileInfo(FilePath);
        // Noted before the store runs, so the end of the test can tell whether a link at this path
        // still leads to the same place. It is null where the entry is no link.
        var linkTarget = entry.LinkTarget;

        using var store = new PreferencesStore(FilePath, _log);
        Assert.Equal(0, store.GetInt("coins"));
        store.SetInt("coins", 9);

        Assert.Equal(9, store.GetInt("coins"));
        Assert.True(store.IsReadOnly);
        // Both flags, unlike a damaged file that could be read: there the content is copied aside
        // and saving goes on, while here nothing could be copied and a write would destroy what is
        // there.
        Assert.Equal(SaveProblems.PartlyUnreadable | SaveProblems.NotSaving, store.Problems);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Contains("without saving", line, StringComparison.Ordinal);
        Assert.Equal(linkTarget, new FileInfo(FilePath).LinkTarget);
        // Just the save and its lock remain, so neither a temporary file nor a copy was made.
        Assert.Equal(["preferences.json", "preferences.json.lock"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_save_far_beyond_any_real_one_is_refused_unread_and_kept_aside()
    {
        // SetLength gives the file its size, one byte over the cap, without this test having to
        // write any content.
        using (var huge = new FileStream(FilePath, FileMode.CreateNew)) huge.SetLength(PreferencesStore.MaxFileBytes + 1);

        using var store = new PreferencesStore(FilePath, _log);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(SaveProblems.PartlyUnreadable, store.Problems);
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal(PreferencesStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Contains("refused unread", Assert.Single(_log.Lines), StringComparison.Ordinal);

        // The whole file is kept aside under another name, so the path may be written again and
        // the new value reaches the disk.
        store.SetInt("coins", 3);
        Assert.Equal(3, ValuesOnDiskOf("coins"));
    }

    /// <summary>
    /// The cap itself is still allowed: 10 bytes of 10 are read and 11 are refused. An empty file
    /// counts as read, not as missing. A size of -1 means that no file is made.
    /// </summary>
    [Theory]
    // size of the file | cap | outcome
    [InlineData(10, 10, FileReadOutcome.Read)]
    [InlineData(11, 10, FileReadOutcome.TooLarge)]
    [InlineData(0, 10, FileReadOutcome.Read)]
    [InlineData(-1, 10, FileReadOutcome.Missing)]
    public void Bounded_reads_stop_at_their_cap(int size, int cap, FileReadOutcome expected)
    {
        if (size >= 0) File.WriteAllBytes(FilePath, new byte[size]);
        Assert.Equal(expected, BoundedFile.TryRead(FilePath, cap, out var bytes, out var problem));
        // A refused file gives no bytes at all, not the part that would have fitted under the cap.
        Assert.Equal(expected == FileReadOutcome.Read ? size : 0, bytes.Length);
        // A missing file is an ordinary outcome and comes without a problem text; a file that is
        // too large must say why it was refused.
        Assert.Equal(expected is FileReadOutcome.Read or FileReadOutcome.Missing, problem.Length == 0);
    }

    [Theory]
    // A kernel file says it holds 0 bytes and gives far more: the read follows what comes, up to the cap.
    [InlineData(1 << 20, FileReadOutcome.Read)]
    [InlineData(100, FileReadOutcome.TooLarge)]
    public void Bounded_reads_of_a_file_larger_than_it_says_stop_at_their_cap(int cap, FileReadOutcome expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The caps are 1,048,576 bytes, enough for this listing, and 100, which it exceeds. A read
        // that trusted the stated size of 0 would return nothing in the first case and miss the
        // cap in the second.
        Assert.Equal(expected, BoundedFile.TryRead("/proc/self/maps", cap, out var bytes, out _));
        if (expected != FileReadOutcome.Read) return;
        Assert.True(bytes.Length > 4096, $"{bytes.Length} bytes"); // more than the first buffer holds
        // The listing ends in a newline, so this shows that the result stops where the data does,
        // with no unused end of a buffer behind it.
        Assert.Equal((byte)'\n', bytes[^1]);
    }
}
