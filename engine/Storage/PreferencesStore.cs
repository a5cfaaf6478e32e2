namespace Quillstorm.Engine;

/// <summary>Saved integers and strings, in one JSON file written durably on every change.</summary>
public sealed class PreferencesStore
{
    private readonly Log _log;

    public PreferencesStore(string path, Log log) { Path = path; _log = log; }

    public string Path { get; }

    /// <summary>~/.local/share/quillstorm/preferences.json, or under XDG_DATA_HOME.</summary>
    public static string DefaultPath() => throw new NotImplementedException();

    public bool HasKey(string key) => throw new NotImplementedException();
    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();
    public void DeleteKey(string key) => throw new NotImplementedException();
    /// <summary>Nothing to do: every change is already on disk. Kept for callers that save explicitly.</summary>
    public void Save() { }
}
