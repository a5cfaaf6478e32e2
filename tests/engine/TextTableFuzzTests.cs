/*
 * Feeds ten thousand damaged or odd text tables to Localisation and checks that loading and
 * resolving never throw or hang. For each number, Place puts one case at the path of en.json, then
 * the test loads English and resolves a sample of texts. After each batch of a hundred the shipped
 * table is put back and must read correctly, which shows that no earlier table left lasting
 * damage. One seeded Random passes through all the builders, so table n depends on every draw made
 * before it.
 */
using System.Globalization;
using System.Text;
using Quillstorm.Engine;
using Quillstorm.Game;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Engine;

[Collection(GameState.Name)]
public sealed class TextTableFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Pieces of JSON and of placeholders, many of them harmful when out of place: unbalanced
    /// brackets, halves of surrogate pairs, a raw NUL, starts of comments. RandomText strings them
    /// together and Spliced drops them into the shipped table.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "{0}", "{1}", "{", "}}",
        "{0:", "null", "true", "1e999", "-0", "[]", "{}", "\u0000", "汉", "😀", " ", "\n", "\t", "//", "/*", "\"game.title\"",
    ];

    /// <summary>
    /// Each entry is a complete JSON value, so Entries stays well formed and gets past the parser.
    /// The trouble lies in the type, in broken surrogates or in the placeholders: in .NET format
    /// syntax "{0,-999999}" asks for a field 999,999 characters wide.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "1", "1.5e400", "[]", "{}", "[\"x\"]", "{\"a\":\"b\"}", "\"\"", "\"{0}\"", "\"{1}{2}\"", "\"{\"", "\"}\"",
        "\"\\ud800\"", "\"x\\udc00\"", "\"\\u0000\"", "\"😀\"", "\"\\ud83d\\ude00\"", "\"Level {0}\"", "\"{0:N2}\"", "\"{0,-999999}\"",
    ];

    // A sample of the game's own texts, plain and with values, some nesting another text.
    private static readonly LocalText[] Sample =
    [
        Texts.GameTitle, Texts.Play, Texts.LanguageName, Texts.LevelTitle(7), Texts.AchProgress(3, 12), Texts.NewRecord(Texts.Gold),
        Texts.Tip(Texts.TipDraw), Texts.BestChapter(1, 12), Texts.BuyFor(500), Texts.AchAllLevelsGoal(72),
    ];

    [Fact]
    public async Task Ten_thousand_hostile_text_tables_never_throw_never_hang_and_a_good_one_reads_whole_after_each_hundred()
    {
        const int Batches = 100, PerBatch = 100;
        var shipped = File.ReadAllText(Path.Combine(Localisation.ShippedFolder, "en.json"));
        var folder = Directory.CreateTempSubdirectory("quillstorm-textfuzz-").FullName;
        var path = Path.Combine(folder, "en.json");
        // The fixed seed makes a failing table number repeatable, as long as the order and number
        // of the draws stay the same.
        var random = new Random(20270101);
        long bytes = 0, kept = 0, logged = 0;
        try
        {
            // A table that blocked (a pipe, a device) would hang the start for good: the whole run has a deadline.
            var run = Task.Run(() =>
            {
                for (int batch = 0; batch < Batches; batch++)
                {
                    using var runner = new HeadlessRunner();
                    var loc = runner.World.Localisation;
                    loc.Folder = folder;
                    for (int i = 0; i < PerBatch; i++)
                    {
                        // Numbers the tables across batches, for instance batch 3 and i 7 give
                        // 307; Place picks the kind of table from this number.
                        int n = batch * PerBatch + i;
                        bytes += Place(path, random, n, shipped);
                        // Recording the exception also catches a failed NotNull, so the message
                        // below can name the table in either case.
                        var error = Record.Exception(() =>
                        {
                            loc.Use(Language.English);
                            foreach (var text in Sample) Assert.NotNull(loc.Resolve(text));
                        });
                        Assert.True(error is null, $"table {n} threw {error}");
                        // Counted for the report only; a damaged table may or may not keep its
                        // title.
                        kept += loc.Has("game.title") ? 1 : 0;
                    }
                    logged += runner.LogLines.Count;
                    // A plain delete is enough: the last table of a batch has a number ending in
                    // 99, while the odd files fall on numbers ending in 01.
                    File.Delete(path);
                    File.WriteAllText(path, shipped);
                    loc.Use(Language.English);
                    Assert.Equal("Play", loc.Resolve(Texts.Play));
                    Assert.Equal("Level 7", loc.Resolve(Texts.LevelTitle(7)));
                }
            });
            // WaitAsync throws on the deadline, naming the hang.
            await run.WaitAsync(TimeSpan.FromMinutes(10));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        TestFigures.Report(output, "text-table-fuzz", string.Create(CultureInfo.InvariantCulture,
            $"text-table fuzz: {Batches * PerBatch} tables ({bytes / 1_000_000.0:0.0} MB), the title read from {kept}, {logged} log lines, none threw or hung; the shipped table read whole after each of {Batches} batches"));
    }

    /// <summary>Writes case <paramref name="n"/> at <paramref name="path"/>; returns its size in bytes.</summary>
    private static long Place(string path, Random r, int n, string shipped)
    {
        // The link target is looked at too, so that a link left by an earlier case is found
        // whatever it points to.
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            // Only a real folder needs Directory.Delete, and it must be empty. A link to a folder
            // goes to File.Delete, which removes the link itself.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Delete(path);
            else File.Delete(path);
        }
        // Now and then something that is no file of texts at all.
        if (n % 500 == 1)
        {
            // Twenty of the tables come here, five of each kind: 1 is a pipe, 501 a device, 1001 a
            // folder, 1501 a read error, 2001 a pipe again.
            OddFiles.Place((n / 500 % 4) switch { 0 => "pipe", 1 => "device", 2 => "folder", _ => "input/output error" }, path);
            return 0;
        }
        // Eight kinds take turns. Every 200th table from 5 on may nest up to 4999 deep, the other
        // nested ones at most 29; every 1000th from 6 on is a huge one. The last kind puts a byte
        // order mark before valid JSON.
        byte[] content = (n % 8) switch
        {
            0 => Encoding.UTF8.GetBytes(RandomText(r, r.Next(0, 300))),
            1 => Truncated(r, shipped),
            2 => Encoding.UTF8.GetBytes(Spliced(r, shipped)),
            3 => FlippedBytes(r, shipped),
            4 => Encoding.UTF8.GetBytes(Entries(r)),
            5 => Encoding.UTF8.GetBytes(Nested(r, r.Next(1, n % 100 == 5 ? 5000 : 30))),
            6 => n % 1000 == 6 ? Huge(r) : Encoding.UTF8.GetBytes(Entries(r)),
            _ => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Entries(r))],
        };
        File.WriteAllBytes(path, content);
        return content.Length;
    }

    private static string RandomText(Random r, int length)
    {
        // The length is a minimum, since the last fragment may run past it; zero gives an empty
        // file.
        var b = new StringBuilder();
        while (b.Length < length) b.Append(Fragments[r.Next(Fragments.Length)]);
        return b.ToString();
    }

    /// <summary>
    /// The upper bound is exclusive, so at least one byte is missing, and the cut may fall inside a
    /// multi-byte character.
    /// </summary>
    private static byte[] Truncated(Random r, string shipped) => Encoding.UTF8.GetBytes(shipped)[..r.Next(0, Encoding.UTF8.GetByteCount(shipped))];

    private static string Spliced(Random r, string shipped)
    {
        var b = new StringBuilder(shipped);
        // One to five insertions; the position is drawn from the current length, which grows with
        // each one.
        for (int k = r.Next(1, 6); k > 0; k--) b.Insert(r.Next(b.Length), Fragments[r.Next(Fragments.Length)]);
        return b.ToString();
    }

    // Bytes that are no UTF-8 at all, where the text has them.
    private static byte[] FlippedBytes(Random r, string shipped)
    {
        var bytes = Encoding.UTF8.GetBytes(shipped);
        for (int k = r.Next(1, 20); k > 0; k--) bytes[r.Next(bytes.Length)] = (byte)r.Next(256);
        return bytes;
    }

    // Well-formed JSON objects whose keys and values are hostile.
    private static string Entries(Random r)
    {
        var b = new StringBuilder("{");
        for (int k = r.Next(0, 12); k > 0; k--)
        {
            // About half the keys are ones the game uses, so hostile values land where the sample
            // reads them. Keys may repeat within a table.
            string key = r.Next(4) switch
            {
                0 => "\"game.title\"",
                1 => "\"common.play\"",
                2 => "\"\\ud800" + r.Next(100).ToString(CultureInfo.InvariantCulture) + "\"",
                _ => "\"k" + r.Next(1000).ToString(CultureInfo.InvariantCulture) + "\"",
            };
            // The count runs down to 1, so the last entry gets no comma.
            b.Append(key).Append(':').Append(Values[r.Next(Values.Length)]).Append(k > 1 ? "," : "");
        }
        return b.Append('}').ToString();
    }

    /// <summary>
    /// One draw picks the opener for the whole depth; brackets at depth 2 give
    /// {"game.title":[[1]]}.
    /// </summary>
    private static string Nested(Random r, int depth) =>
        "{\"game.title\":" + string.Concat(Enumerable.Repeat(r.Next(2) == 0 ? "[" : "{\"a\":", depth)) + "1" + new string(']', depth) + "}";

    // Past the cap, with a valid start: only the size may refuse it.
    private static byte[] Huge(Random r)
    {
        var b = new StringBuilder("{\"game.title\":\"");
        // Each x is one byte in UTF-8, so the value alone exceeds the cap by 1 to 999 bytes.
        b.Append('x', (int)Localisation.MaxFileBytes + r.Next(1, 1000));
        return Encoding.UTF8.GetBytes(b.Append("\"}").ToString());
    }
}
