using System.Globalization;
using System.Text.Json;

namespace Quillstorm.Engine;

/// <summary>The codes of the two languages the game ships with; any other is a file added beside them.</summary>
public static class Language
{
    /// <summary>The game's own language: every other language falls back to its file.</summary>
    public const string Chinese = "zh";
    public const string English = "en";
}

/// <summary>
/// The language the world speaks and its table of texts. A language is one flat JSON file of key to sentence in
/// <see cref="Folder"/>, named by its code (<c>zh.json</c>, <c>en.json</c>, <c>fr.json</c>). A missing key, a bad
/// entry or a broken file falls back to the game's own Chinese (<c>zh.json</c>), and past that to the key itself,
/// with one log line per key, so nothing ever shows blank.
/// </summary>
public sealed class Localisation
{
    /// <summary>Hundreds of sentences come to tens of kilobytes; far more is not a table of texts.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "text");

    // Versions are unique across worlds, so a label moved between worlds (tests) never keeps a stale text.
    private static int _lastVersion;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    private readonly Log _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    // The spoken language's table, and the Chinese one beneath it, read from the folder they were read from.
    private Dictionary<string, string>? _table;
    private Dictionary<string, string>? _chinese;
    private string? _chineseFolder;

    internal Localisation(Log log)
    {
        _log = log;
        Version = Interlocked.Increment(ref _lastVersion);
    }

    /// <summary>Where the language files are; tests point it at a folder of their own.</summary>
    public string Folder { get; set; } = ShippedFolder;

    /// <summary>The code of the language spoken, the name of its file.</summary>
    public string Language { get; private set; } = Engine.Language.Chinese;

    /// <summary>Changes whenever the language or its table does; labels re-resolve when it differs from theirs.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every switch, for what is not a label (window title, host pages).</summary>
    public event Action? Changed;

    /// <summary>The languages on offer here, a file for each in <see cref="Folder"/>: the game's own first, the rest by code.</summary>
    public IReadOnlyList<string> Languages => Available(Folder);

    /// <summary>The codes of the language files in a folder: lower-case names such as "en" or "pt_br"; other names are not languages.</summary>
    public static IReadOnlyList<string> Available(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*.json")
                .Select(Path.GetFileNameWithoutExtension)
                .Where(name => name is not null && Normal(name) == name)
                .Select(name => name!)
                .OrderBy(name => name != Engine.Language.Chinese)
                .ThenBy(name => name, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>A code ("en", " EN ", "pt_br") as its file is named, when a file of the folder (by default the shipped one) has it; else null.</summary>
    public static string? Parse(string? code, string? folder = null)
    {
        var normal = Normal(code);
        return normal is not null && Available(folder ?? ShippedFolder).Contains(normal, StringComparer.Ordinal) ? normal : null;
    }

    /// <summary>Two or three letters, with a region after an underscore: lower case, as the files are named.</summary>
    private static string? Normal(string? code)
    {
        var c = code?.Trim().ToLowerInvariant().Replace('-', '_');
        if (string.IsNullOrEmpty(c)) return null;
        int cut = c.IndexOf('_');
        var (language, region) = cut < 0 ? (c, "") : (c[..cut], c[(cut + 1)..]);
        bool fits = language.Length is 2 or 3 && language.All(char.IsAsciiLetterLower)
                    && (cut < 0 || (region.Length is >= 2 and <= 4 && region.All(char.IsAsciiLetterOrDigit)));
        return fits ? c : null;
    }

    /// <summary>Switches to <paramref name="language"/>, reading its file from <see cref="Folder"/>.</summary>
    public void Use(string language) => Use(language, ReadTable(language));

    /// <summary>Switches to <paramref name="language"/> with the given table (tests, or a table read elsewhere).</summary>
    public void Use(string language, IReadOnlyDictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(table);
        lock (_gate)
        {
            _table = new Dictionary<string, string>(table, StringComparer.Ordinal);
            if (language == Engine.Language.Chinese) (_chinese, _chineseFolder) = (_table, Folder);
            _reported.Clear();
            Language = language;
            Version = Interlocked.Increment(ref _lastVersion);
        }
        Changed?.Invoke();
    }

    /// <summary>Whether the spoken language's own file has a sentence for <paramref name="key"/>.</summary>
    public bool Has(string key)
    {
        Load();
        return _table!.ContainsKey(key);
    }

    /// <summary>The sentence for <paramref name="key"/> in the current language, else in Chinese, else the key itself.</summary>
    public string Get(string key) => Resolve(new LocalText(key));

    public string Resolve(LocalText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The empty key is a label with no text of its own yet, set by code later: nothing is missing.
        if (text.Key.Length == 0) return "";
        Load();
        var (table, chinese) = (_table!, _chinese!);
        bool own = table.TryGetValue(text.Key, out var template);
        if (own && text.Args.Count > 0 && text.LastMade is { } made && made.Version == Version && ReferenceEquals(made.Template, template))
            return made.Sentence;
        if (own && Format(template!, text.Args, this) is { } done)
        {
            if (text.Args.Count > 0) text.LastMade = new LocalText.Made(Version, template!, done);
            return done;
        }
        bool below = !ReferenceEquals(table, chinese);
        string? fallback = below && chinese.TryGetValue(text.Key, out var zh) ? Format(zh, text.Args, this) : null;
        // A file that could not be read at all has said so once; its keys are not told one by one.
        if ((own || table.Count > 0) && Report(text.Key))
        {
            var problem = own ? $"in {Language}.json has placeholders its values do not fit" : $"is missing from {Language}.json";
            _log.Error($"text: '{text.Key}' {problem}; showing " + (fallback is not null ? "the Chinese" : "the key"));
        }
        else if (fallback is null && below && chinese.Count > 0 && Report(text.Key))
        {
            _log.Error($"text: '{text.Key}' is missing from {Engine.Language.Chinese}.json too; showing the key");
        }
        return fallback ?? text.Key;
    }

    private bool Report(string key)
    {
        lock (_reported) return _reported.Add(key);
    }

    /// <summary>Reads the tables the first time a text is asked for, and the Chinese again when the folder changed.</summary>
    private void Load()
    {
        if (_table is not null && _chineseFolder == Folder) return;
        lock (_gate)
        {
            if (_chinese is null || _chineseFolder != Folder)
            {
                _chinese = ReadTable(Engine.Language.Chinese);
                _chineseFolder = Folder;
            }
            _table ??= Language == Engine.Language.Chinese ? _chinese : ReadTable(Language);
        }
    }

    private static Dictionary<string, string>? _shippedChinese;

    /// <summary>A text outside any world (a log line, a tool): the shipped Chinese, else its key.</summary>
    internal static string ResolveShippedChinese(LocalText text)
    {
        if (text.Key.Length == 0) return "";
        _shippedChinese ??= new Localisation(new Log(echoToStandardError: false)) { Folder = ShippedFolder }.ReadTable(Engine.Language.Chinese);
        return _shippedChinese.TryGetValue(text.Key, out var zh) && Format(zh, text.Args, null) is { } done ? done : text.Key;
    }

    /// <summary>Fills the placeholders, resolving nested texts; null when the template does not fit the values.</summary>
    internal static string? Format(string template, IReadOnlyList<object?> args, Localisation? localisation)
    {
        if (args.Count == 0) return template;
        var values = new object?[args.Count];
        for (int i = 0; i < values.Length; i++)
            values[i] = args[i] is LocalText inner ? (localisation?.Resolve(inner) ?? ResolveShippedChinese(inner)) : args[i];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, values);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The file is anyone's to replace, so it is read as a small regular file or not at all, and each entry that
    /// is not a key of valid text to a string of valid text is left out, its text showing the fallback.
    /// </summary>
    private Dictionary<string, string> ReadTable(string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only a code names a file: anything else could lead out of the folder.
        if (Normal(language) != language)
        {
            _log.Error($"text: '{language}' is not a language code; showing the Chinese");
            return table;
        }
        var path = Path.Combine(Folder, language + ".json");
        var outcome = BoundedFile.TryReadText(path, MaxFileBytes, out var json, out var problem);
        if (outcome != FileReadOutcome.Read)
        {
            if (outcome == FileReadOutcome.Missing) problem = "there is no such file";
            _log.Error($"text: cannot read '{path}' ({problem}); showing {FallbackFor(language)}");
            return table;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            _log.Error($"text: cannot read '{path}' (not JSON: {e.Message}); showing {FallbackFor(language)}");
            return table;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"text: '{path}' is not a JSON object of texts; showing {FallbackFor(language)}");
                return table;
            }
            int index = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                index++;
                if (!TryText(() => entry.Name, out var key))
                {
                    _log.Error($"text: entry {index.ToString(CultureInfo.InvariantCulture)} in '{path}' has a key that is not valid text; ignored");
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.String)
                    _log.Error($"text: '{key}' in '{path}' is not a string; ignored");
                else if (!TryText(entry.Value.GetString, out var value))
                    _log.Error($"text: '{key}' in '{path}' is not valid text (a lone surrogate); ignored");
                else
                    table[key] = value;
            }
        }
        return table;
    }

    private static string FallbackFor(string language) => language == Engine.Language.Chinese ? "the keys" : "the Chinese";

    // A lone surrogate escaped in JSON ("\ud800") parses, but throws once read as a string.
    private static bool TryText(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
