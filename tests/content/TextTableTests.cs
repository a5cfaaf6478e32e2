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

    /// <summary>Member name, key and Chinese fallback of every text in the game's table of texts, as compiled.</summary>
    internal static List<(string Member, string Key, string Fallback)> Defined()
    {
        const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var fields = typeof(Texts).GetFields(Everything)
            .Where(f => f.FieldType == typeof(LocalText))
            .Select(f => (f.Name, Text: (LocalText)f.GetValue(null)!));
        // A text with values is a method: any values give its key and its wording with the placeholders.
        var methods = typeof(Texts).GetMethods(Everything)
            .Where(m => m.ReturnType == typeof(LocalText) && !m.IsSpecialName)
            .Select(m => (m.Name, Text: (LocalText)m.Invoke(null, m.GetParameters().Select(p => AnyValue(p.ParameterType)).ToArray())!));
        return fields.Concat(methods)
            .Where(t => t.Text.Key.Length > 0)
            .Select(t => (t.Name, t.Text.Key, t.Text.Fallback))
            .ToList();
    }

    private static object? AnyValue(Type type) =>
        type == typeof(string) ? "" : type == typeof(LocalText) ? new LocalText("", "") : type.IsValueType ? Activator.CreateInstance(type) : null;

    private static IEnumerable<(string Path, string Text)> GameSources() =>
        new[] { "game", "content", "desktop" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (Path.GetRelativePath(Root, f), File.ReadAllText(f)));

    /// <summary>Every language the game ships, by the files in its text folder.</summary>
    public static TheoryData<string> Languages() => new(Localisation.Available(Path.Combine(Root, "content", "text")));

    [Fact]
    public void Chinese_is_the_code_s_own_wording_and_no_key_is_defined_twice()
    {
        var zh = Table("zh");
        var defined = Defined();

        Assert.Equal(defined.Select(d => d.Key).Order(StringComparer.Ordinal), zh.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(defined.GroupBy(d => d.Key).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(defined, d => Assert.Equal(d.Fallback, zh[d.Key]));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_key_and_no_blank_sentence(string language)
    {
        var table = Table(language);
        Assert.Equal(Defined().Select(d => d.Key).Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{e.Key} is blank in {language}.json"));
    }

    [Fact]
    public void Every_text_is_used_somewhere_in_the_game()
    {
        var others = string.Join("\n", GameSources().Where(s => !s.Path.EndsWith("Texts.cs", StringComparison.Ordinal)).Select(s => s.Text));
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

    [GeneratedRegex(@"(?<!//.*)""(?:[^""\\\n]|\\.)*[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef](?:[^""\\\n]|\\.)*""")]
    private static partial Regex ChineseLiteral();
}
