/*
 * Holds the two JSON text tables, zh and en, to the entries written in game/Texts.cs, working on
 * source files read as plain text rather than on compiled types. Defined pulls the entries out of
 * that source with one regex and GameSources yields the C# files that may use them. The tests then
 * compare keys and wording, look for a use of each entry, and search for Chinese literals
 * elsewhere. Because matching is textual, an entry must keep a shape that TextDefinition
 * recognises to be checked at all.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quillstorm.Tests.Content;

/// <summary>The two language files against the texts the code defines and uses.</summary>
public sealed partial class TextTableTests
{
    private static readonly string Root = FontCoverageTests.FindRepoRoot();

    internal static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "content", "text", code + ".json")))!;

    /// <summary>Member name, key and Chinese fallback of every text in the game's table of texts.</summary>
    internal static List<(string Member, string Key, string Fallback)> Defined()
    {
        var source = File.ReadAllText(Path.Combine(Root, "game", "Texts.cs"));
        // Unescape turns escapes as typed in the source, such as a backslash followed by n, into
        // the real characters, because the JSON value it is compared with is already decoded.
        // Matches with an empty key are dropped, since they have no row in the tables.
        return TextDefinition().Matches(source)
            .Select(m => (m.Groups["member"].Value, m.Groups["key"].Value, Regex.Unescape(m.Groups["fallback"].Value)))
            .Where(t => t.Item2.Length > 0)
            .ToList();
    }

    /// <summary>
    /// Paths are relative to the repository root, which the prefix test for TestScenes.cs relies
    /// on. Build output is left out by whole folder name, so a folder called "objects" would still
    /// be read.
    /// </summary>
    private static IEnumerable<(string Path, string Text)> GameSources() =>
        new[] { "game", "content", "desktop" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (Path.GetRelativePath(Root, f), File.ReadAllText(f)));

    [Fact]
    public void Both_languages_have_the_same_keys_and_chinese_is_the_code_s_own_wording()
    {
        var zh = Table("zh");
        var en = Table("en");
        var defined = Defined();

        // Both sides are sorted ordinally, so the order of rows in a file does not matter but a
        // missing or extra key does.
        Assert.Equal(zh.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(defined.Select(d => d.Key).Order(StringComparer.Ordinal), zh.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(defined.GroupBy(d => d.Key).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(defined, d => Assert.Equal(d.Fallback, zh[d.Key]));
        Assert.All(en, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key + " is blank in en.json"));
    }

    [Fact]
    public void Every_text_is_used_somewhere_in_the_game()
    {
        var others = string.Join("\n", GameSources().Where(s => !s.Path.EndsWith("Texts.cs", StringComparison.Ordinal)).Select(s => s.Text));
        // The word boundaries stop a longer name from counting: Texts.PlayAgain is no use of a
        // member called Play.
        var unused = Defined().Where(d => !Regex.IsMatch(others, @"\bTexts\." + d.Member + @"\b")).Select(d => d.Key).ToList();
        Assert.True(unused.Count == 0, "texts no screen uses: " + string.Join(", ", unused));
    }

    [Fact]
    public void No_chinese_text_is_written_into_the_code_outside_the_table_of_texts()
    {
        var stragglers = GameSources()
            .Where(s => !s.Path.EndsWith("Texts.cs", StringComparison.Ordinal))
            .SelectMany(s => ChineseLiteral().Matches(s.Text).Select(m => s.Path + ": " + m.Value))
            .Where(s => !s.StartsWith(Path.Combine("desktop", "TestScenes.cs"), StringComparison.Ordinal))
            .ToList();
        Assert.True(stragglers.Count == 0, "put these through Texts:\n" + string.Join("\n", stragglers));
    }

    /// <summary>
    /// Accepts both a plain member, Name = new("key", "text"), and one with parameters, Name(int n)
    /// =&gt; new("key", "text"). The fallback group steps over escaped quotes, so it does not end
    /// early.
    /// </summary>
    [GeneratedRegex("""(?<member>\w+)\s*(?:=|\([^)]*\)\s*=>)\s*new\(\s*"(?<key>[^"]*)",\s*"(?<fallback>(?:[^"\\]|\\.)*)"\s*[,)]""")]
    private static partial Regex TextDefinition();

    /// <summary>
    /// The ranges cover CJK punctuation, ideographs and full-width forms. The lookbehind passes
    /// over a literal that has // before it on the same line.
    /// </summary>
    [GeneratedRegex(@"(?<!//.*)""(?:[^""\\\n]|\\.)*[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef](?:[^""\\\n]|\\.)*""")]
    private static partial Regex ChineseLiteral();
}
