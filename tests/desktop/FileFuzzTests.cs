/*
 * Feeds damaged input to three readers: the window settings, the host configuration and the
 * picture cache. Each test hands Fuzz a check that makes one case from its number, runs the reader
 * and returns null when the result is acceptable or a text saying what was wrong. Fuzz runs the
 * cases one after another on a pool thread, so the checks can share a Random and plain counters
 * without locks. The figures are reported before the final assertion, so a failing run still shows
 * them.
 */
using System.Globalization;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Host;
using Quillstorm.Engine;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// Every small file the game reads, fed hostile contents by the ten thousand: each must be read or refused with a
/// line, never throw and never hang, and what it gives back must be a value the game can use.
/// </summary>
public sealed class FileFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Divides evenly by the 4 and the 8 used to pick variants: 5,000 cases go through a file, and
    /// each kind of cache damage gets 2,500.
    /// </summary>
    private const int Cases = 20_000;
    // A guard against a reader stuck in a loop, not a measurement: the cases take a second or two.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the cases off the test's thread, so one that never returns is reported as a hang with its number.</summary>
    private static async Task<(int Crashes, List<string> Failures)> Fuzz(int cases, Func<int, string?> check)
    {
        // Written by the worker and read by the waiting test after a timeout, hence the Volatile
        // calls. It stays -1 until the first case begins.
        int current = -1, crashes = 0;
        var failures = new List<string>();
        var run = Task.Run(() =>
        {
            for (int i = 0; i < cases; i++)
            {
                Volatile.Write(ref current, i);
                try
                {
                    if (check(i) is { } wrong) failures.Add($"case {i}: {wrong}");
                }
                catch (Exception e)
                {
                    // A throwing case is recorded and the loop goes on, so one run lists all the
                    // failing cases.
                    crashes++;
                    failures.Add($"case {i} threw {e.GetType().Name}: {e.Message}");
                }
            }
        });
        // WaitAsync only stops waiting; the stuck task itself keeps running. The exception is
        // replaced by one that names the case. The failures list is read only when the task has
        // finished.
        try { await run.WaitAsync(HangGuard); }
        catch (TimeoutException) { throw new TimeoutException($"case {Volatile.Read(ref current)} hung"); }
        return (crashes, failures);
    }

    /// <summary>
    /// The 0 hangs can be fixed text because Fuzz throws on a hang before any figures are made. The
    /// invariant culture keeps a decimal point: 1,234,567 bytes print as 1.2 MB.
    /// </summary>
    private static string Figures(string what, int cases, long bytes, int crashes, string outcome) => string.Create(CultureInfo.InvariantCulture,
        $"{what} fuzz: {cases} cases ({bytes / 1_000_000.0:0.0} MB), {crashes} crashes, 0 hangs; {outcome}");

    [Fact]
    public async Task Twenty_thousand_hostile_window_settings_files_give_usable_settings_with_each_bad_value_falling_back_alone()
    {
        // The fixed seed repeats the same random draws on each run, so a reported case can be met
        // again by running the cases up to it.
        var hostile = new HostileJson(new Random(20270101), ["width", "height", "x", "y", "fullScreen", "msaa"],
            ["1280", "720", "320", "16384", "1600", "-1900", "0", "4", "2", "true", "false"]);
        var path = Path.Combine(_dir, WindowSettings.FileName);
        long bytes = 0;
        int read = 0, alone = 0;
        var (crashes, failures) = await Fuzz(Cases, i =>
        {
            // A new log for each case, so its line count speaks for this case alone.
            var log = new Log(echoToStandardError: false);
            var text = hostile.Next(i);
            WindowSettings settings;
            // One in four goes through the file, where bytes that are not UTF-8 and a byte-order mark can be met.
            if (i % 4 == 0)
            {
                var file = hostile.Bytes(text);
                bytes += file.Length;
                File.WriteAllBytes(path, file);
                settings = WindowSettings.Load(path, log);
            }
            else
            {
                bytes += text.Length;
                settings = WindowSettings.Parse(text, path, log);
            }
            // Sorts the case by its log. No lines means a full read; if each line says a setting
            // kept its default, only those values were dropped, so two bad values may give two
            // lines. Anything else must be exactly one line together with settings equal to the
            // defaults.
            if (log.Lines.Count == 0) read++;
            else if (log.Lines.All(l => l.Contains("that setting keeps its default", StringComparison.Ordinal))) alone++;
            // A file that cannot be read as settings at all gives the defaults after one line.
            else if (log.Lines.Count > 1 || settings != new WindowSettings()) return $"{log.Lines.Count} lines and {settings} from {text}";
            // Checked whatever the log said, so a bad value let through in silence is caught as
            // well. An absent X or Y counts as 0 and passes; an Msaa of 3 does not.
            bool usable = settings.Width is >= WindowSettings.MinSide and <= WindowSettings.MaxSide
                && settings.Height is >= WindowSettings.MinSide and <= WindowSettings.MaxSide
                && settings.Msaa is null or 0 or 2 or 4 && Math.Abs(settings.X ?? 0) <= 100_000 && Math.Abs(settings.Y ?? 0) <= 100_000;
            return usable ? null : $"unusable {settings} from {text}";
        });

        TestFigures.Report(output, "window-settings-fuzz",
            Figures("window settings", Cases, bytes, crashes,
                $"{read} read without a complaint, {alone} with their bad values named and left at their defaults, {Cases - read - alone} gave the defaults after one line"));
        Assert.Empty(failures);
    }

    [Fact]
    public async Task Twenty_thousand_hostile_host_configurations_are_read_or_refused_and_keep_the_channel()
    {
        var hostile = new HostileJson(new Random(20270102), ["video", "interstitial", "nativeAd", "banner", "moreGames", "ownExit"], ["true", "false"]);
        var path = Path.Combine(_dir, "host.json");
        // Used as the fallback given to Parse and as the yardstick for both routes, so Load with
        // the same channel must end up with the same VideoSeconds.
        var defaults = new HostSettings { Channel = "1005" };
        long bytes = 0;
        int complained = 0;
        var (crashes, failures) = await Fuzz(Cases, i =>
        {
            var log = new Log(echoToStandardError: false);
            var text = hostile.Next(i);
            HostSettings settings;
            if (i % 4 == 0)
            {
                var file = hostile.Bytes(text);
                bytes += file.Length;
                File.WriteAllBytes(path, file);
                settings = HostSettings.Load(path, "1005", log);
            }
            else
            {
                bytes += text.Length;
                settings = HostSettings.Parse(text, path, defaults, log);
            }
            if (log.Lines.Count > 0) complained++;
            // Neither value is among the names given to the generator, so they must come through
            // unchanged whatever the text holds.
            if (settings.Channel != "1005" || settings.VideoSeconds != defaults.VideoSeconds) return $"{settings} from {text}";
            // All is true for an empty log, so a case without complaints passes here.
            return log.Lines.All(l => l.Contains(path, StringComparison.Ordinal)) ? null : $"a line without the file's name: {log.Lines[0]}";
        });

        TestFigures.Report(output, "host-settings-fuzz",
            Figures("host configuration", Cases, bytes, crashes, $"{Cases - complained} read without a complaint, {complained} told in the log"));
        Assert.Empty(failures);
    }

    [Fact]
    public async Task Twenty_thousand_spoiled_cache_entries_give_the_bytes_saved_under_their_key_or_nothing()
    {
        var random = new Random(20270103);
        var log = new Log(echoToStandardError: false);
        var cache = new BlobCache(_dir, "pictures", typeof(FileFuzzTests).Assembly, log);
        // The keys include a character outside ASCII, a slash and an at sign, so PathFor has to
        // turn more than plain words into usable file names.
        string[] keys = ["sky", "sea", "木", "menu/backdrop@1280x720"];
        // The lengths are 40, 340, 640 and 940 bytes and each payload starts with its own index,
        // so bytes saved under another key cannot pass for the right ones. The cast keeps the low
        // eight bits: 37 * 7 = 259 becomes 3.
        var payloads = keys.Select((k, n) => Enumerable.Range(0, 40 + 300 * n).Select(b => (byte)(b * 7 + n)).ToArray()).ToArray();
        for (int k = 0; k < keys.Length; k++) cache.Save(keys[k], payloads[k]);
        // Whole entries as the cache wrote them, kept in memory because the cases overwrite the
        // files.
        var entries = keys.Select(k => File.ReadAllBytes(cache.PathFor(k))).ToArray();
        long bytes = 0;
        int refused = 0;

        var (crashes, failures) = await Fuzz(Cases, i =>
        {
            int k = random.Next(keys.Length);
            var spoiled = Spoil(random, entries, k, i);
            bytes += spoiled.Length;
            File.WriteAllBytes(cache.PathFor(keys[k]), spoiled);
            // The log is shared by all cases here, so a refusal is judged by the one line it adds.
            int linesBefore = log.Lines.Count;
            var loaded = cache.Load(keys[k]);
            if (loaded is null)
            {
                refused++;
                return log.Lines.Count == linesBefore + 1 ? null : "refused without one line";
            }
            // Damage may go unnoticed only if the bytes returned are still exactly those saved.
            return loaded.AsSpan().SequenceEqual(payloads[k]) ? null : $"gave {loaded.Length} bytes that are not what '{keys[k]}' saved";
        });

        TestFigures.Report(output, "cache-fuzz",
            Figures("cache entry", Cases, bytes, crashes, $"{refused} refused with one line and made again, {Cases - refused} read back as saved"));
        Assert.Empty(failures);
    }

    /// <summary>An entry of the cache damaged one way or another, or left whole now and then.</summary>
    private static byte[] Spoil(Random r, byte[][] entries, int k, int i)
    {
        // Works on a copy, since the whole entries serve all later cases.
        var entry = (byte[])entries[k].Clone();
        switch (i % 8)
        {
            // Another key's entry, never its own: with four entries and k = 2 the index is 3, 0 or
            // 1.
            case 0: return entries[(k + 1 + r.Next(entries.Length - 1)) % entries.Length];
            // The upper bound is exclusive, so at least one byte is cut off and sometimes all of
            // them.
            case 1: return entry[..r.Next(entry.Length)];
            case 2:
                // One to three single-bit flips. Two may hit the same bit and undo each other,
                // which leaves a whole entry that may rightly load.
                for (int n = r.Next(1, 4); n > 0; n--) entry[r.Next(entry.Length)] ^= (byte)(1 << r.Next(8));
                return entry;
            case 3:
                // A header field set to something extreme: a length, the key's length, the version.
                int at = r.Next(3) switch { 0 => 4, 1 => 8, _ => 12 };
                BitConverter.GetBytes(r.Next(3) switch { 0 => -1, 1 => int.MaxValue, _ => r.Next() }).CopyTo(entry, at);
                return entry;
            // Adds 1 to 63 zero bytes after an otherwise whole entry.
            case 4: return [.. entry, .. new byte[r.Next(1, 64)]];
            case 5:
                var noise = new byte[r.Next(0, 600)];
                r.NextBytes(noise);
                return noise;
            case 6: return [];
            default: return entry;
        }
    }
}
