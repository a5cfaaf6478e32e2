using System.Globalization;
using System.Text;

namespace Quillstorm.Tests;

/// <summary>
/// JSON documents a user, a broken disk or an attacker could leave where the game reads a small file: random
/// text, torn and spliced documents, deep nesting, every type in every member, lone surrogates, duplicate keys.
/// Members are drawn from the names the reader knows, and near-valid documents from values it takes, so its own
/// checks are reached, not just the parser's.
/// </summary>
public sealed class HostileJson(Random random, string[] knownNames, string[] goodValues)
{
    private static readonly string[] Fragments =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "7", "-1", "1e309", "0.5", "true", "null", "/*", "*/", "//", "\n",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00\"", "\u0000", "\ud800", "\udfff", "\uffff", "\ufeff", "汉", "😀", " ",
    ];

    private static readonly string[] Values =
    [
        "null", "true", "false", "[]", "{}", "1.5", "-0", "0", "2", "4", "3", "320", "319", "16384", "16385", "1280", "-100000",
        "100001", "1e400", "-1e400", "1e2", "99999999999999999999", "2147483648", "-2147483649", "\"\"", "\"x\"", "\"1005\"",
        "[[[[]]]]", "{\"a\":{\"b\":1}}", "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud800\\ud800\"", "\"\\u0000\"", "\"😀\"", "\"\\ud83d\\ude00\"",
    ];

    private string[] Names => [.. knownNames.Select(n => "\"" + n + "\""), "\"\\ud800\"", "\"\"", "\"wid\\u0000th\"", "\"x\\udc00\"", "\"later\""];

    /// <summary>The next document; one in ten is taken from a valid one, so readers meet near-misses as well as noise.</summary>
    public string Next(int i) => (i % 10) switch
    {
        0 => RandomText(random.Next(0, 200)),
        1 => Torn(Valid()),
        2 => Nested(random.Next(1, i % 100 == 2 ? 3000 : 40)),
        3 => Splice(),
        4 => Members(random.Next(1, 8)),
        5 => Members(random.Next(1, 3)) is var m && random.Next(2) == 0 ? "\ufeff" + m : m + Splice(),
        6 => Duplicates(),
        7 => Members(random.Next(5, 30)),
        8 => random.Next(3) == 0 ? "/* settings */" + Valid() : Valid(),
        _ => Members(random.Next(1, 5)),
    };

    /// <summary>The document as a file might hold it: one in five has bytes that are not UTF-8 spliced in.</summary>
    public byte[] Bytes(string document)
    {
        var bytes = Encoding.UTF8.GetBytes(document);
        if (random.Next(5) != 0 || bytes.Length == 0) return bytes;
        var spoiled = bytes.ToList();
        for (int n = random.Next(1, 4); n > 0; n--) spoiled.Insert(random.Next(spoiled.Count + 1), (byte)random.Next(0x80, 0x100));
        return [.. spoiled];
    }

    private string Torn(string text) => text[..random.Next(0, text.Length + 1)];

    private string Valid() => "{" + string.Join(",", knownNames.Where(_ => random.Next(4) > 0).Select(n => "\"" + n + "\":" + Good())) + "}";

    // Mostly values the reader takes, now and then one it must refuse.
    private string Good() => random.Next(8) == 0 ? Value() : goodValues[random.Next(goodValues.Length)];

    private string Value() => Values[random.Next(Values.Length)];

    private string Name() => Names[random.Next(Names.Length)];

    private string RandomText(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = (char)random.Next(0, 0x10000);
        return new string(chars);
    }

    private string Nested(int depth)
    {
        bool array = random.Next(2) == 0;
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(array ? "[" : "{" + Name() + ":");
        sb.Append(Value());
        for (int i = 0; i < depth; i++) sb.Append(array ? ']' : '}');
        return sb.ToString();
    }

    private string Splice()
    {
        var sb = new StringBuilder();
        for (int n = random.Next(1, 40); n > 0; n--) sb.Append(Fragments[random.Next(Fragments.Length)]);
        return sb.ToString();
    }

    private string Members(int count)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < count; i++) sb.Append(i > 0 ? "," : "").Append(Name()).Append(':').Append(Value());
        return sb.Append('}').ToString();
    }

    private string Duplicates()
    {
        string name = Name();
        return string.Create(CultureInfo.InvariantCulture, $"{{{name}:{Value()},{name}:{Value()},{Name()}:{Value()}}}");
    }
}
