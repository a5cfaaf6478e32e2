/*
 * Holds the language files and the source code against the texts declared in Texts. Defined reads
 * that class by reflection and lists each text's member name, key and number of values; Table
 * loads one language file as a dictionary. The tests of keys and placeholders compare these two
 * for each language found in the text folder. The last two tests search the source files that
 * GameSources reads, one for unused texts and one for Chinese string literals.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

/// <summary>The language files against the texts the code defines and uses.</summary>
[Collection(GameState.Name)]
public sealed partial class TextTableTests
{
    private static readonly string Root = FontCoverageTests.FindRepoRoot();

    internal static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "content", "text", code + ".json")))!;

    /// <summary>Member name, key and number of values of every text in the game's table of texts, as compiled.</summary>
    internal static List<(string Member, string Key, int Values)> Defined()
    {
        // Non-public members are included, so a private text is checked as well. DeclaredOnly
        // leaves out what is inherited from object.
        const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var fields = typeof(Texts).GetFields(Everything)
            .Where(f => f.FieldType == typeof(LocalText))
            .Select(f => (f.Name, Text: (LocalText)f.GetValue(null)!));
        // A text with values is a method: any values give its key and how many placeholders it fills.
        var methods = typeof(Texts).GetMethods(Everything)
            .Where(m => m.ReturnType == typeof(LocalText) && !m.IsSpecialName)
            .Select(m => (m.Name, Text: (LocalText)m.Invoke(null, m.GetParameters().Select(p => AnyValue(p.ParameterType)).ToArray())!));
        // A sentence written in place with its values says how many it takes.
        var sentences = typeof(Texts).GetFields(Everything)
            .Where(f => f.FieldType == typeof(Sentence))
            .Select(f => (f.Name, Sentence: (Sentence)f.GetValue(null)!))
            .Select(t => (t.Name, t.Sentence.Key, t.Sentence.Values));
        // Texts with an empty key are dropped, as they have no entry in a language file. A plain
        // field has no arguments and so counts 0 values, while a method that fills two counts 2.
        return fields.Concat(methods)
            .Where(t => t.Text.Key.Length > 0)
            .Select(t => (t.Name, t.Text.Key, t.Text.Args.Count))
            .Concat(sentences)
            .ToList();
    }

    /// <summary>
    /// Makes a harmless argument for each parameter type, since only the key and the number of
    /// arguments matter: an int gets 0, a string "", and any other reference type null.
    /// </summary>
    private static object? AnyValue(Type type) =>
        type == typeof(string) ? "" : type == typeof(LocalText) ? new LocalText("") : type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>
    /// Build output under bin and obj is skipped, so generated files are not searched as if they
    /// were game code.
    /// </summary>
    private static IEnumerable<(string Path, string Text)> GameSources() =>
        new[] { "engine", "game", "content", "desktop" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (Path.GetRelativePath(Root, f), File.ReadAllText(f)));

    /// <summary>Every language the game ships, by the files in its text folder.</summary>
    public static TheoryData<string> Languages() => new(Localisation.Available(Path.Combine(Root, "content", "text")));

    [Fact]
    public void No_key_is_defined_twice()
    {
        var twice = Defined().GroupBy(d => d.Key).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(d => d.Member)));
        Assert.Empty(twice);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_uses_is_in_each_language_file_and_no_file_keeps_a_key_no_code_uses(string language)
    {
        var table = Table(language);
        // The keys are compared in both directions: a key only in the code is missing from the
        // file, and a key only in the file is left over.
        var used = Defined().Select(d => d.Key).ToHashSet(StringComparer.Ordinal);

        var missing = used.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        var unused = table.Keys.Where(k => !used.Contains(k)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{language}.json lacks: " + string.Join(", ", missing));
        Assert.True(unused.Count == 0, $"{language}.json has keys no text uses: " + string.Join(", ", unused));
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{e.Key} is blank in {language}.json"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_sentence_has_a_place_for_each_value_its_text_gives_and_no_other(string language)
    {
        var table = Table(language);
        // Keys missing from the table are passed over, as the test above reports them. A text with
        // 2 values must use exactly {0} and {1}; using one of them twice is allowed, because the
        // places are compared as sets.
        var unfit = Defined()
            .Where(d => table.ContainsKey(d.Key))
            .Where(d => !Placeholders(table[d.Key]).SetEquals(Enumerable.Range(0, d.Values)))
            .Select(d => $"{d.Key} ({d.Values} values): {table[d.Key]}")
            .ToList();
        Assert.True(unfit.Count == 0, $"in {language}.json:\n" + string.Join("\n", unfit));
    }

    /// <summary>
    /// Doubled opening braces stand for a literal brace, so they are removed first: "{{0}} {1:N0}"
    /// becomes "0}} {1:N0}", and only 1 is found.
    /// </summary>
    private static HashSet<int> Placeholders(string sentence) =>
        Placeholder().Matches(sentence.Replace("{{", "", StringComparison.Ordinal)).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToHashSet();

    /// <summary>
    /// Matches a number in braces with an optional width or format, such as {0}, {1,5} or {2:N0},
    /// and captures only the number.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_text_is_used_somewhere_in_the_game()
    {
        // The file that declares the texts is left out, or each text would count as used by its
        // own declaration.
        var others = string.Join("\n", GameSources().Where(s => !s.Path.EndsWith("Texts.cs", StringComparison.Ordinal)).Select(s => s.Text));
        // The word boundaries keep a longer name from counting as a use of a shorter one:
        // Texts.PlayAgain is no use of a member named Play.
        var unused = Defined().Where(d => !Regex.IsMatch(others, @"\bTexts\." + d.Member + @"\b")).Select(d => d.Key).ToList();
        Assert.True(unused.Count == 0, "texts no screen uses: " + string.Join(", ", unused));
    }

    [Fact]
    public void No_chinese_text_is_written_into_the_code_only_into_the_language_files()
    {
        // Each hit begins with its relative path, which names the place in the failure message and
        // lets the next filter leave out desktop/TestScenes.cs.
        var stragglers = GameSources()
            .SelectMany(s => ChineseLiteral().Matches(s.Text).Select(m => s.Path + ": " + m.Value))
            .Where(s => !s.StartsWith(Path.Combine("desktop", "TestScenes.cs"), StringComparison.Ordinal))
            .ToList();
        Assert.True(stragglers.Count == 0, "put these in the language files, through Texts:\n" + string.Join("\n", stragglers));
    }

    /// <summary>
    /// Matches a quoted string on one line, escapes included, that holds at least one CJK
    /// punctuation mark, ideograph or full-width form. The lookbehind passes over quotes that
    /// follow // on the same line, so Chinese quoted in a comment is not reported.
    /// </summary>
    [GeneratedRegex(@"(?<!//.*)""(?:[^""\\\n]|\\.)*[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef](?:[^""\\\n]|\\.)*""")]
    private static partial Regex ChineseLiteral();
}
