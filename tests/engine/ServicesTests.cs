/*
 * Checks two engine services: opening web links through AppServices.OpenLink, and the Log. The
 * link tests give OpenLink a fake opener that records the address instead of starting a browser,
 * then look at the result, the recorded addresses and the log lines. The log tests build their own
 * Log on a path under a temporary folder and compare what reaches the file with the lines kept in
 * memory. xUnit makes a new instance for each test case, so the folder, the log and the recorded
 * addresses start out empty every time.
 */
using System.ComponentModel;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

/// <summary>
/// Tests that share a collection do not run in parallel with each other, which matters here because
/// one test changes an environment variable of the whole process.
/// </summary>
[Collection(GameState.Name)]
public sealed class ServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-services-").FullName;
    private readonly Log _log = new(echoToStandardError: false);
    private readonly List<string> _opened = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Without an opener, the address is recorded in _opened and reported as opened, so a test can
    /// tell "refused" (nothing recorded) from "passed on".
    /// </summary>
    private AppServices App(Func<string, bool>? opener = null) => new(_log)
    {
        LinkOpener = opener ?? (url => { _opened.Add(url); return true; }),
    };

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/home/player/page.html")]
    [InlineData("www.example.com")]
    [InlineData("page.html")]
    [InlineData("http://")]
    [InlineData("http://x; rm -rf ~")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_absolute_web_addresses_are_opened(string? url)
    {
        Assert.False(App().OpenLink(url!));
        Assert.Empty(_opened);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("error:", line, StringComparison.Ordinal);
        // The refused text is quoted in the log as it was given; a null url interpolates to
        // nothing, so the line must then hold ''.
        Assert.Contains($"'{url}'", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://play.example.com/store?id=quillstorm", "https://play.example.com/store?id=quillstorm")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("http://example.com/; rm -rf ~ && $(id)", "http://example.com/;%20rm%20-rf%20~%20&&%20$(id)")]
    public void A_web_address_reaches_the_opener_whole_as_one_argument(string url, string expected)
    {
        Assert.True(App().OpenLink(url));
        Assert.Equal(expected, Assert.Single(_opened));

        var start = AppServices.BrowserStartInfo(expected);
        // With no shell and a single ArgumentList entry, characters such as ; and && reach the
        // browser launcher as plain text.
        Assert.False(start.UseShellExecute);
        Assert.Equal(expected, Assert.Single(start.ArgumentList));
        Assert.Empty(start.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The two ways an opener can fail: by returning false, or by throwing what Process.Start
    /// throws when the program is missing. OpenLink must turn both into false and one log line.
    /// </summary>
    public static TheoryData<string, Func<string, bool>> FailingOpeners => new()
    {
        { "says no", _ => false },
        { "no such program", _ => throw new Win32Exception(2, "No such file or directory") },
    };

    [Theory]
    [MemberData(nameof(FailingOpeners))]
    public void A_browser_that_fails_to_start_is_logged(string what, Func<string, bool> opener)
    {
        Assert.False(App(opener).OpenLink("https://example.com/"), what);
        Assert.Contains("https://example.com/", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_goes_under_the_state_home_and_its_folder_is_made_on_first_line()
    {
        // The variable belongs to the process, so the finally block puts the old value back even
        // when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", _dir);
            var path = Log.DefaultLogPath()!;
            Assert.Equal(Path.Combine(_dir, "quillstorm", "quillstorm.log"), path);

            var log = new Log(path, echoToStandardError: false);
            log.Info("started");
            log.Error("no scene named 'x'");
            // Reading would throw if the first line had not created the quillstorm folder, which
            // does not exist when the Log is built.
            var written = File.ReadAllLines(path);
            Assert.Equal(2, written.Length);
            // The leading space shows that a file line carries a prefix before its text; the lines
            // in memory have none.
            Assert.EndsWith(" started", written[0], StringComparison.Ordinal);
            Assert.EndsWith(" error: no scene named 'x'", written[1], StringComparison.Ordinal);
            Assert.Equal(["started", "error: no scene named 'x'"], log.Lines);

            // Setting null removes the variable. DefaultLogPath reads it on each call, so the
            // second call falls back to .local/state in the user's home.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "state", "quillstorm", "quillstorm.log"), Log.DefaultLogPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", saved);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_logging_working()
    {
        // A plain file stands where the log's folder should be, so neither the folder nor the log
        // file can be created.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var log = new Log(Path.Combine(blocker, "quillstorm.log"), echoToStandardError: false);

        log.Info("one");
        log.Error("two");

        Assert.Equal(["one", "error: two"], log.Lines);
        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_line_with_a_lone_surrogate_is_written_with_a_replacement_and_logging_goes_on()
    {
        var path = Path.Combine(_dir, "odd.log");
        var log = new Log(path, echoToStandardError: true);

        log.Info("host sent \ud800 here");
        // Two high surrogates in a row are two separate errors and give two replacement
        // characters, while the emoji's proper pair survives.
        log.Info("high \udbff\udbff and a pair 😀");
        log.Error("next line");

        var written = File.ReadAllLines(path, System.Text.Encoding.UTF8);
        Assert.Equal(3, written.Length);
        Assert.EndsWith(" host sent \ufffd here", written[0], StringComparison.Ordinal);
        Assert.EndsWith(" high \ufffd\ufffd and a pair 😀", written[1], StringComparison.Ordinal);
        Assert.EndsWith(" error: next line", written[2], StringComparison.Ordinal);
        Assert.Equal(3, log.Lines.Count);
    }

    /// <summary>A stream that fails its writes while <see cref="Failing"/> is set, as a full disk does.</summary>
    private sealed class FlakyStream : MemoryStream
    {
        /// <summary>
        /// Checked in both Write overloads, so a write fails whichever one the writer above the
        /// stream calls.
        /// </summary>
        public bool Failing;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Failing) throw new IOException("no space left on device");
            base.Write(buffer, offset, count);
        }
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Failing) throw new IOException("no space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void After_a_write_error_the_log_keeps_every_line_in_memory_and_goes_back_to_the_file()
    {
        // Holds every stream the log opens. The first is opened while the list is empty and so
        // fails; any later one works.
        var streams = new List<FlakyStream>();
        var log = new Log(Path.Combine(_dir, "flaky.log"), echoToStandardError: false)
        {
            OpenFile = _ => { var s = new FlakyStream { Failing = streams.Count == 0 }; streams.Add(s); return s; },
        };

        log.Info("lost to the full disk");
        // One lost line plus this many more must bring exactly one second opening, with the last
        // line written to it.
        for (int i = 0; i < Log.LinesBetweenFileRetries; i++) log.Info("line " + i);

        Assert.Equal(Log.LinesBetweenFileRetries + 1, log.Lines.Count);
        Assert.Equal(2, streams.Count);
        var text = System.Text.Encoding.UTF8.GetString(streams[1].ToArray());
        Assert.EndsWith($" line {Log.LinesBetweenFileRetries - 1}" + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_from_many_threads_are_all_kept_whole()
    {
        var path = Path.Combine(_dir, "threads.log");
        var log = new Log(path, echoToStandardError: false);
        const int threads = 8, each = 200;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < each; i++) log.Info($"t{t} line {i}");
        });

        Assert.Equal(threads * each, log.Lines.Count);
        Assert.Equal(threads * each, log.Lines.Distinct().Count());
        var written = File.ReadAllLines(path);
        Assert.Equal(threads * each, written.Length);
        Assert.All(written, l => Assert.Matches(@" t\d line \d+$", l));
    }
}
