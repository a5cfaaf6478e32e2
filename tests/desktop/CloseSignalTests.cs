/*
 * Starts the real desktop program as a child process, ends it with a Unix signal and checks what
 * it left on disk. RunningGame owns the child: it gathers the output as it comes, lets a test wait
 * for a line, sends the signal and kills a child that is still alive at the end. The tests wait
 * for known log lines before they signal, so that the game has reached the state under test. On
 * systems other than Linux both tests return without checking anything.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>A game told to end by a signal closes as its window's close does: what waits to be saved is saved.</summary>
[Collection(GameState.Name)]
public sealed class CloseSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Prefs => Path.Combine(_dir, "prefs");

    /// <summary>The desktop program running until told to stop, its log lines gathered as they come.</summary>
    private sealed class RunningGame : IDisposable
    {
        /// <summary>
        /// The output callbacks add lines on other threads while the test searches them, which a
        /// plain list would not survive.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly ManualResetEventSlim _newLine = new();

        public RunningGame(string dir, params string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Points the child's data, state and cache at the test's folder, to keep it away from
            // the user's own.
            foreach (var (name, folder) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state"), ("XDG_CACHE_HOME", "cache") })
                start.Environment[name] = Path.Combine(dir, folder);
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillstorm.Desktop.dll"));
            // The lines waited for are the game's own, which the terminal only shows when asked.
            start.ArgumentList.Add("--verbose");
            foreach (var a in args) start.ArgumentList.Add(a);
            Process = Process.Start(start)!;
            // Data is null at the end of the stream. The line is queued before the event is set,
            // so a woken waiter finds it.
            Process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) { _lines.Enqueue(l); _newLine.Set(); } };
            Process.OutputDataReceived += (_, e) => { if (e.Data is { } l) { _lines.Enqueue(l); _newLine.Set(); } };
            Process.BeginErrorReadLine();
            Process.BeginOutputReadLine();
        }

        public Process Process { get; }

        public string Output => string.Join('\n', _lines);

        /// <summary>Waits for a log line holding <paramref name="text"/>; the limit guards against a hung child, it measures nothing.</summary>
        public void WaitFor(string text)
        {
            var guard = Stopwatch.StartNew();
            // Searches all lines gathered so far, so a line that came before the call counts too.
            while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                if (Process.HasExited || guard.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException($"no line with '{text}':\n{Output}");
                // The 100 ms limit lets the loop notice a child that exits without printing. The
                // reset comes before the next search, so a line queued ahead of it is still found.
                _newLine.Wait(100);
                _newLine.Reset();
            }
        }

        public int Signal(string name)
        {
            using (var kill = Process.Start("kill", ["-" + name, Process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!Process.WaitForExit(TimeSpan.FromMinutes(2))) throw new TimeoutException("the game did not close:\n" + Output);
            // Unlike the call with a time limit, this one also waits for the redirected output to
            // be read to its end; without it Output could lack the last lines.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        public void Dispose()
        {
            // The child is still alive here when a wait or an assertion threw before the signal
            // was sent.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_win_still_waiting_to_be_written_is_saved_when_a_signal_ends_the_game(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Prefs);
        using var game = new RunningGame(_dir, "--headless", "--level", "1", "--autoplay", "win", "--linger", "100000", "--prefs", Prefs);
        // Folders at the names its temporary files will take make every write fail, as a full disk would.
        var blocked = Enumerable.Range(1, 3000)
            .Select(n => Path.Combine(Prefs, string.Create(CultureInfo.InvariantCulture, $"preferences.json.{game.Process.Id}-{n}.tmp"))).ToList();
        // The names hold the child's process id, so they can be blocked only once it runs: for id
        // 4711 they go from preferences.json.4711-1.tmp to preferences.json.4711-3000.tmp.
        foreach (var folder in blocked) Directory.CreateDirectory(folder);

        game.WaitFor("could not be saved");
        game.WaitFor("Complete selectedChar");
        // Unblocked only after a failed write has been logged, and before the signal, so that the
        // closing save can succeed.
        foreach (var folder in blocked) Directory.Delete(folder);
        int exitCode = game.Signal(signal);

        Assert.True(exitCode == 0, game.Output);
        Assert.Contains("closing on SIG" + signal, game.Output, StringComparison.Ordinal);
        using var saved = new PreferencesStore(Path.Combine(Prefs, "preferences.json"), new Log(echoToStandardError: false));
        Assert.True(saved.GetInt("lvlsUnlocked") == 2, game.Output);
        Assert.Equal(1, saved.GetInt("QuillstormBestScore1"));
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_signal_closes_the_window_as_its_close_does_and_a_second_copy_writes_nothing(bool secondCopy)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Prefs);
        var save = Path.Combine(Prefs, "preferences.json");
        // The holder takes the save before the game starts, which makes the game the second copy.
        var holder = secondCopy ? SaveWriterProcess.Start("hold", save, out _) : null;
        try
        {
            // Listed once the holder has started, so files it made do not count as the game's.
            var before = Directory.GetFileSystemEntries(Prefs).Order().ToArray();
            using var game = new RunningGame(_dir, "--scene", "Menu", "--prefs", Prefs);
            game.WaitFor("menu music");
            int exitCode = game.Signal("TERM");

            Assert.True(exitCode == 0, game.Output);
            Assert.Contains("closing on SIGTERM", game.Output, StringComparison.Ordinal);
            var after = Directory.GetFileSystemEntries(Prefs).Order().ToArray();
            if (secondCopy) Assert.Equal(before, after);
            else Assert.Contains(Path.Combine(Prefs, "window.json"), after);
        }
        finally
        {
            if (holder is not null) SaveWriterProcess.Kill(holder);
        }
    }
}
