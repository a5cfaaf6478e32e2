namespace Quillstorm.Engine;

/// <summary>
/// The XDG base directories the game keeps its files under. A folder is only used when it is an absolute path;
/// otherwise the caller is told there is none, rather than the file landing under whatever the current folder is.
/// </summary>
public static class DataFolders
{
    /// <summary>XDG_DATA_HOME, else HOME/.local/share; null when neither is usable.</summary>
    public static string? DataHome(Func<string, string?>? environment = null) =>
        BaseDirectory("XDG_DATA_HOME", Path.Combine(".local", "share"), environment);

    /// <summary>XDG_STATE_HOME, else HOME/.local/state; null when neither is usable.</summary>
    public static string? StateHome(Func<string, string?>? environment = null) =>
        BaseDirectory("XDG_STATE_HOME", Path.Combine(".local", "state"), environment);

    /// <summary>XDG_CACHE_HOME, else HOME/.cache; null when neither is usable.</summary>
    public static string? CacheHome(Func<string, string?>? environment = null) =>
        BaseDirectory("XDG_CACHE_HOME", ".cache", environment);

    /// <summary>
    /// The variable when it holds an absolute path (it may not exist yet: it is made on first write); else the
    /// fallback under HOME, which must itself be an existing absolute folder: a home that is not there is a
    /// broken set-up, and making one would scatter files where nobody looks.
    /// </summary>
    internal static string? BaseDirectory(string variable, string fallbackUnderHome, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var value = environment(variable);
        if (IsAbsolute(value)) return value;
        var home = environment("HOME");
        if (!IsAbsolute(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home!, fallbackUnderHome);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    /// <summary>Why <see cref="DataHome"/> found nothing, for the log.</summary>
    public static string WhyNoDataHome(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        string homeText = string.IsNullOrEmpty(home) ? "HOME is not set" : IsAbsolute(home) ? $"HOME '{home}' does not exist" : $"HOME '{home}' is not an absolute path";
        var data = environment("XDG_DATA_HOME");
        string dataText = string.IsNullOrEmpty(data) ? "XDG_DATA_HOME is not set" : $"XDG_DATA_HOME '{data}' is not an absolute path";
        return dataText + " and " + homeText;
    }
}
