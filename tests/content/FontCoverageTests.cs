/*
 * Checks that the characters the game may draw exist both in the font's cmap and in the load set
 * that FontFiles reads from glyphs.txt. Two tests compare those lists with text: characters
 * scanned from files under the repository root, and the values of each language table. Two more
 * compare the lists with each other and with printable ASCII. The last two feed small made-up
 * inputs to the readers themselves, TrueTypeCmap.Parse and FontFiles.ParseCodepoints, on which the
 * coverage tests depend.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Quillstorm.Content;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public class FontCoverageTests
{
    // Where the game's on-screen texts live; tools/build_font.py scans the same places.
    private static readonly (string Folder, string[] Extensions)[] TextSources =
    [
        ("game", [".cs"]),
        ("content", [".cs", ".json", ".txt"]),
        ("desktop", [".cs"]),
    ];

    [Fact]
    public void EveryCharacterInGameTextsIsInFontAndLoadSet()
    {
        var font = TrueTypeCmap.ReadCodepoints(FontFiles.FontPath);
        var loaded = FontFiles.LoadCodepoints().ToHashSet();

        var problems = new List<string>();
        foreach (var (codepoint, file) in GatherNonAsciiCharacters(FindRepoRoot()))
        {
            // The two lists are tested apart, so a character absent from both gives one line
            // ending in "the font and glyphs.txt".
            var lacks = new List<string>();
            if (!font.Contains(codepoint))
            {
                lacks.Add("the font");
            }
            if (!loaded.Contains(codepoint))
            {
                lacks.Add("glyphs.txt");
            }
            if (lacks.Count > 0)
            {
                problems.Add($"U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}' (first in {file}) is missing from {string.Join(" and ", lacks)}");
            }
        }

        Assert.True(problems.Count == 0,
            "Run tools/build-font.sh to rebuild the font:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(TextTableTests.Languages), MemberType = typeof(TextTableTests))]
    public void EveryCharacterOfEachLanguageFileIsDrawable(string language)
    {
        var font = TrueTypeCmap.ReadCodepoints(FontFiles.FontPath);
        var loaded = FontFiles.LoadCodepoints().ToHashSet();

        // EnumerateRunes joins surrogate pairs, so U+1F3AF is looked up as one codepoint, not two
        // halves. Characters that IsDrawn rejects are exempt; Distinct names a repeated character
        // once.
        var missing = TextTableTests.Table(language).Values
            .SelectMany(v => v.EnumerateRunes())
            .Where(r => FontFiles.IsDrawn(r) && (!font.Contains(r.Value) || !loaded.Contains(r.Value)))
            .Select(r => Describe(r.Value))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, $"{language}.json uses characters the font lacks (run tools/build-font.sh): {string.Join(", ", missing)}");
    }

    [Fact]
    public void FontMapsExactlyTheLoadSet()
    {
        var font = TrueTypeCmap.ReadCodepoints(FontFiles.FontPath);
        var loaded = FontFiles.LoadCodepoints();

        // The list must already be ascending and free of duplicates: [0x41, 0x42] passes, [0x42,
        // 0x41] and [0x41, 0x41] fail. A HashSet, as the other tests use, would hide both faults.
        Assert.Equal(loaded.Distinct().Order(), loaded);
        var noGlyph = loaded.Where(c => !font.Contains(c)).Select(Describe).ToList();
        var notLoaded = font.Where(c => !loaded.Contains(c)).Order().Select(Describe).ToList();
        Assert.True(noGlyph.Count == 0 && notLoaded.Count == 0,
            $"font and glyphs.txt disagree, rerun tools/build-font.sh. No glyph: {string.Join(", ", noGlyph)}. Not loaded: {string.Join(", ", notLoaded)}");
    }

    [Fact]
    public void PrintableAsciiIsAlwaysAvailable()
    {
        var font = TrueTypeCmap.ReadCodepoints(FontFiles.FontPath);
        var loaded = FontFiles.LoadCodepoints().ToHashSet();

        // The second argument is a count: 0x7F - 0x20 = 95 codes, 0x20 to 0x7E.
        // GatherNonAsciiCharacters only takes codes above 0x7E, so this test covers the printable
        // range that scan leaves out.
        var missing = Enumerable.Range(0x20, 0x7F - 0x20)
            .Where(c => !font.Contains(c) || !loaded.Contains(c))
            .Select(Describe)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void CmapReaderHonoursBothSubtableFormatsAndSkipsUnmappedCodes()
    {
        var codepoints = TrueTypeCmap.Parse(BuildCmapOnlyFont());

        // 0x4E2E sits in a glyph-array hole and U+0020 maps to .notdef: neither is drawable.
        Assert.Equal([0x41, 0x42, 0x43, 0x4E2D, 0x4E2F, 0x1F3AF, 0x1F3B0], codepoints.Order());
    }

    /// <summary>
    /// The rows cover, in turn: line breaks dropped and a repeated A merged; a leading byte order
    /// mark dropped and the rest sorted by code; a surrogate pair read as one codepoint with the
    /// control code U+0085 dropped.
    /// </summary>
    [Theory]
    [InlineData("AB\nA\r\n", new[] { 0x41, 0x42 })]
    [InlineData("\uFEFF\u4E2D a", new[] { 0x20, 0x61, 0x4E2D })]
    [InlineData("\U0001F3AF\u0085!", new[] { 0x21, 0x1F3AF })]
    public void LoadSetIsDistinctSortedAndDropsInvisibleCharacters(string text, int[] expected)
    {
        Assert.Equal(expected, FontFiles.ParseCodepoints(text));
    }

    /// <summary>
    /// ConvertFromUtf32 throws for surrogate codes and for values above 0x10FFFF, so only real
    /// characters may be passed in.
    /// </summary>
    private static string Describe(int codepoint) => $"U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'";

    /// <summary>
    /// Maps each drawn character above 0x7E to the first file that holds it. TryAdd keeps the
    /// earliest entry, and files are sorted ordinally within each folder, so the reported file does
    /// not depend on the file system's order.
    /// </summary>
    private static SortedDictionary<int, string> GatherNonAsciiCharacters(string root)
    {
        // The trailing separator limits the prefix test to this folder; without it a sibling such
        // as content/fonts-old would be skipped too.
        var skipped = Path.Combine(root, "content", "fonts") + Path.DirectorySeparatorChar;
        var firstSeen = new SortedDictionary<int, string>();
        foreach (var (folder, extensions) in TextSources)
        {
            var files = Directory.EnumerateFiles(Path.Combine(root, folder), "*", SearchOption.AllDirectories)
                .Where(f => extensions.Contains(Path.GetExtension(f)))
                .Where(f => !f.StartsWith(skipped, StringComparison.Ordinal))
                .Where(f => !IsBuildOutput(Path.GetRelativePath(root, f)))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
                {
                    if (rune.Value > 0x7E && FontFiles.IsDrawn(rune))
                    {
                        firstSeen.TryAdd(rune.Value, Path.GetRelativePath(root, file));
                    }
                }
            }
        }
        return firstSeen;
    }

    /// <summary>
    /// Compares whole path parts, so content/obj/a.cs is skipped but content/objects/a.cs is not.
    /// The path must be relative to the root, or a checkout below a folder named bin would lose all
    /// its files.
    /// </summary>
    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    /// <summary>
    /// The compiler fills in sourceFile with the path of the calling source file, so callers should
    /// leave the argument out.
    /// </summary>
    internal static string FindRepoRoot([CallerFilePath] string sourceFile = "")
    {
        // Builds with a separate artifacts path run far from the checkout, so fall back to this file's location.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) })
        {
            // Climbs from the start folder to the drive root; a null start skips the loop and
            // moves on to the next candidate.
            for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Quillstorm.sln")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new DirectoryNotFoundException("Quillstorm.sln not found above " + AppContext.BaseDirectory);
    }

    // A font holding nothing but a cmap: a format 4 subtable (a delta segment and a glyph-array
    // segment with a hole) and a format 12 subtable (astral codes and a group starting at .notdef).
    private static byte[] BuildCmapOnlyFont()
    {
        var format4 = new Writer();
        ushort[] ends = [0x43, 0x4E2F, 0xFFFF];
        ushort[] starts = [0x41, 0x4E2D, 0xFFFF];
        // Glyph = code + delta modulo 65536, so 0x41 to 0x43 become glyphs 1 to 3, and 0xFFFF + 1
        // wraps to 0, .notdef. The constant is negative, so the cast needs unchecked to compile.
        ushort[] deltas = [unchecked((ushort)(1 - 0x41)), 0, 1];
        // An offset counts bytes from its own slot: 4 bytes past the second slot skips that slot
        // and the third, landing on the glyph array. There 0x4E2D, 0x4E2E and 0x4E2F read 5, 0 and
        // 7.
        ushort[] rangeOffsets = [0, 4, 0];
        format4.U16(4).U16(16 + (8 * 3) + (2 * 3)).U16(0).U16(6).U16(4).U16(1).U16(2);
        format4.U16s(ends).U16(0).U16s(starts).U16s(deltas).U16s(rangeOffsets).U16s([5, 0, 7]);

        var format12 = new Writer();
        format12.U16(12).U16(0).U32(16 + (12 * 2)).U32(0).U32(2);
        format12.U32(0x20).U32(0x20).U32(0);
        format12.U32(0x1F3AF).U32(0x1F3B0).U32(8);

        var cmap = new Writer();
        // Subtable offsets count from the start of the cmap table: 4 header bytes and two 8-byte
        // records put format 4 at 20, and its 46 bytes put format 12 at 66.
        int first = 4 + (8 * 2);
        cmap.U16(0).U16(2);
        cmap.U16(3).U16(1).U32((uint)first);
        cmap.U16(3).U16(10).U32((uint)(first + format4.Length));
        cmap.Bytes(format4.ToArray()).Bytes(format12.ToArray());

        var font = new Writer();
        font.U32(0x00010000).U16(1).U16(16).U16(0).U16(0);
        font.Bytes("cmap"u8.ToArray()).U32(0).U32(12 + 16).U32((uint)cmap.Length);
        font.Bytes(cmap.ToArray());
        return font.ToArray();
    }

    /// <summary>
    /// Appends big-endian values, the byte order of TrueType files, and returns itself so that
    /// calls can be chained in file order.
    /// </summary>
    private sealed class Writer
    {
        private readonly List<byte> bytes = [];

        public int Length => bytes.Count;

        public Writer U16(int value)
        {
            Span<byte> buffer = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(buffer, (ushort)value);
            bytes.AddRange(buffer);
            return this;
        }

        public Writer U16s(ushort[] values)
        {
            foreach (var v in values)
            {
                U16(v);
            }
            return this;
        }

        public Writer U32(uint value)
        {
            Span<byte> buffer = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(buffer, value);
            bytes.AddRange(buffer);
            return this;
        }

        public Writer Bytes(byte[] data)
        {
            bytes.AddRange(data);
            return this;
        }

        public byte[] ToArray() => [.. bytes];
    }
}
