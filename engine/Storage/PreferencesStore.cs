using System.Globalization;
using System.Text.Json;

namespace Quillstorm.Engine;

/// <summary>Saved integers and strings, in one JSON file written durably on every change.</summary>
/// <remarks>
/// The file is read on first use. One that cannot be read or parsed is moved aside rather than overwritten, so a
/// player's progress is never lost to a bad read; a failed write keeps the values in memory for the rest of the run.
/// </remarks>
public sealed class PreferencesStore
{
    private readonly Log _log;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _writesDisabled;
    private bool _lastWriteFailed;

    public PreferencesStore(string path, Log log) { Path = path; _log = log; }

    public string Path { get; }

    /// <summary>Replaces the final rename, so tests can fail it the way a crash or a full disk would.</summary>
    internal Action<string, string>? ReplaceFile { get; set; }

    /// <summary>~/.local/share/quillstorm/preferences.json, or under XDG_DATA_HOME.</summary>
    public static string DefaultPath() =>
        System.IO.Path.Combine(XdgDirectory("XDG_DATA_HOME", ".local", "share"), "quillstorm", "preferences.json");

    /// <summary>An XDG base directory: the variable when it holds an absolute path, else the fallback under home.</summary>
    internal static string XdgDirectory(string variable, string fallbackParent, string fallbackName)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && System.IO.Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, fallbackParent, fallbackName);
    }

    public bool HasKey(string key)
    {
        if (!ValidKey(key, nameof(HasKey))) return false;
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!ValidKey(key, nameof(GetInt))) return defaultValue;
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key, nameof(SetInt))) return;
        lock (_gate)
        {
            EnsureLoaded();
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _strings.Remove(key);
            _ints[key] = value;
            Write();
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!ValidKey(key, nameof(GetString))) return defaultValue;
        lock (_gate)
        {
            EnsureLoaded();
            return _strings.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key, nameof(SetString))) return;
        if (value is null)
        {
            _log.Error($"preferences: no value given for '{key}'; kept the old one");
            return;
        }
        lock (_gate)
        {
            EnsureLoaded();
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _ints.Remove(key);
            _strings[key] = value;
            Write();
        }
    }

    public void DeleteKey(string key)
    {
        if (!ValidKey(key, nameof(DeleteKey))) return;
        lock (_gate)
        {
            EnsureLoaded();
            bool removed = _ints.Remove(key) | _strings.Remove(key);
            if (removed) Write();
        }
    }

    /// <summary>Nothing to do: every change is already on disk. Kept for callers that save explicitly.</summary>
    public void Save() { }

    private bool ValidKey(string key, string operation)
    {
        if (key is not null) return true;
        _log.Error($"preferences: {operation} was given no key");
        return false;
    }

    // ---- reading ----

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            SetAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            // Unknown sections are tolerated so an older build can read a newer file.
            if (section.Name == "ints")
            {
                foreach (var entry in Entries(section))
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var v))
                        throw new FormatException($"'{entry.Name}' is not a 32-bit integer");
                    _ints[entry.Name] = v;
                }
            }
            else if (section.Name == "strings")
            {
                foreach (var entry in Entries(section))
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                        throw new FormatException($"'{entry.Name}' is not a string");
                    _strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"'{section.Name}' is not an object");

    private void SetAside(string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, aside);
            _log.Error($"preferences file '{Path}' could not be read ({problem}); kept it as '{aside}' and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unable to keep it aside, so never write over it either.
            _writesDisabled = true;
            _log.Error($"preferences file '{Path}' could not be read ({problem}) nor moved aside ({e.Message}); started from defaults and will not save");
        }
    }

    // ---- writing ----

    private void Write()
    {
        if (_writesDisabled) return;
        var tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteStartObject("ints");
                    foreach (var (k, v) in _ints) json.WriteNumber(k, v);
                    json.WriteEndObject();
                    json.WriteStartObject("strings");
                    foreach (var (k, v) in _strings) json.WriteString(k, v);
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            if (ReplaceFile is { } replace) replace(tmp, Path);
            else File.Move(tmp, Path, overwrite: true);
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            // One line per run of failures: a read-only disk would otherwise log on every change.
            if (_lastWriteFailed) return;
            _lastWriteFailed = true;
            _log.Error($"preferences could not be saved to '{Path}' ({e.Message}); changes are kept until the game closes");
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
