using System.Globalization;
using System.Text.Json;

namespace Quillstorm.Engine;

public enum Language { Chinese, English }

/// <summary>
/// The language the world speaks and its table of texts, read from one flat JSON file per language
/// (<c>zh.json</c>, <c>en.json</c>: key to sentence). A missing key or a broken file falls back to the
/// text's own Chinese wording, with a log line, so nothing ever shows blank.
/// </summary>
public sealed class Localisation
{
    // Versions are unique across worlds, so a label moved between worlds (tests) never keeps a stale text.
    private static int _lastVersion;

    private readonly Log _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Dictionary<string, string> _table = new(StringComparer.Ordinal);

    internal Localisation(Log log)
    {
        _log = log;
        Version = Interlocked.Increment(ref _lastVersion);
    }

    /// <summary>Where the language files are; tests point it at a folder of their own.</summary>
    public string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "text");

    public Language Language { get; private set; } = Language.Chinese;

    /// <summary>Changes whenever the language or its table does; labels re-resolve when it differs from theirs.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every switch, for what is not a label (window title, host pages).</summary>
    public event Action? Changed;

    public static string Code(Language language) => language == Language.English ? "en" : "zh";

    /// <summary>"zh" or "en" (any case, surrounding space ignored); anything else is null.</summary>
    public static Language? Parse(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "zh" => Language.Chinese,
        "en" => Language.English,
        _ => null,
    };

    /// <summary>Switches to <paramref name="language"/>, reading its file from <see cref="Folder"/>.</summary>
    public void Use(Language language) => Use(language, ReadTable(language));

    /// <summary>Switches to <paramref name="language"/> with the given table (tests, or a table read elsewhere).</summary>
    public void Use(Language language, IReadOnlyDictionary<string, string> table)
    {
        _table = new Dictionary<string, string>(table, StringComparer.Ordinal);
        _reported.Clear();
        Language = language;
        Version = Interlocked.Increment(ref _lastVersion);
        Changed?.Invoke();
    }

    /// <summary>The sentence for <paramref name="key"/> in the current language, or <paramref name="fallback"/>.</summary>
    public string Get(string key, string fallback)
    {
        if (_table.TryGetValue(key, out var s)) return s;
        if (_table.Count > 0 && _reported.Add(key)) _log.Error($"text: '{key}' is missing from {Code(Language)}.json; showing its fallback");
        return fallback;
    }

    public string Resolve(LocalText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var template = Get(text.Key, text.Fallback);
        if (text.Args.Count == 0) return template;
        var formatted = Format(template, text.Args, this);
        if (formatted is not null) return formatted;
        if (_reported.Add(text.Key)) _log.Error($"text: '{text.Key}' in {Code(Language)}.json has placeholders its values do not fit; showing its fallback");
        return Format(text.Fallback, text.Args, this) ?? text.Fallback;
    }

    /// <summary>Fills the placeholders, resolving nested texts; null when the template does not fit the values.</summary>
    internal static string? Format(string template, IReadOnlyList<object?> args, Localisation? localisation)
    {
        if (args.Count == 0) return template;
        var values = new object?[args.Count];
        for (int i = 0; i < values.Length; i++)
            values[i] = args[i] is LocalText inner ? (localisation?.Resolve(inner) ?? inner.Fallback) : args[i];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, values);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private Dictionary<string, string> ReadTable(Language language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(Folder, Code(language) + ".json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"text: '{path}' is not a JSON object of texts; showing the fallbacks");
                return table;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
                else _log.Error($"text: '{entry.Name}' in '{path}' is not a string; ignored");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Error($"text: cannot read '{path}' ({e.Message}); showing the fallbacks");
        }
        return table;
    }
}
