namespace Quillstorm.Engine;

/// <summary>The systems whose own rules decide where a game keeps its files.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps each kind of file on one machine; a null folder means there is none to use.
/// </summary>
/// <param name="Saves">The saved game and the settings beside it.</param>
/// <param name="Logs">The log.</param>
/// <param name="Cache">Painted pictures and synthesised sounds: safe to delete.</param>
/// <param name="Captures">The G key's captures.</param>
/// <param name="WhyNoSaves">Why <paramref name="Saves"/> is null, for the log; empty when it is not.</param>
public sealed record GameFolders(string? Saves, string? Logs, string? Cache, string? Captures, string WhyNoSaves);

/// <summary>What the folder rules read from the machine, so tests can hand in any machine.</summary>
/// <param name="Variable">An environment variable, null when unset.</param>
/// <param name="KnownFolder">Windows' known-folder lookup; empty when the user has none.</param>
/// <param name="FolderExists">Whether a folder is there.</param>
public sealed record FolderSources(Func<string, string?> Variable, Func<Environment.SpecialFolder, string> KnownFolder, Func<string, bool> FolderExists)
{
    public static FolderSources System { get; } = new(Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f), Directory.Exists);
}

/// <summary>
/// The one place that decides, per system, where every file of the game goes. A folder is only used when it
/// is an absolute path; otherwise there is none, rather than files landing under whatever the current folder is.
/// </summary>
public static class DataFolders
{
    /// <summary>Players' shared levels live in this folder beside the save, so each save (and --prefs) has its own.</summary>
    public static string SharedLevels(string savesFolder) => Path.Combine(savesFolder, "shared-levels");

    public static HostSystem RunningOn =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>This machine's folders, read afresh: the environment may change while the game runs (tests do).</summary>
    public static GameFolders Current => For(RunningOn, FolderSources.System);

    public static GameFolders For(HostSystem system, FolderSources sources) => system switch
    {
        HostSystem.Windows => Windows(sources),
        HostSystem.MacOS => MacOS(sources),
        _ => Linux(sources),
    };

    // Windows sets no HOME or XDG variables; its known folders are the user's own, whatever the profile's path.
    private static GameFolders Windows(FolderSources s)
    {
        const string name = "Quillstorm";
        string? roaming = Absolute(s.KnownFolder(Environment.SpecialFolder.ApplicationData));
        string? local = Absolute(s.KnownFolder(Environment.SpecialFolder.LocalApplicationData));
        string? saves = Under(roaming, name);
        string? localGame = Under(local, name);
        string? pictures = Absolute(s.KnownFolder(Environment.SpecialFolder.MyPictures));
        return new(saves, localGame, localGame, Captures(pictures, saves, s), saves is null ? "Windows names no application data folder for this user" : "");
    }

    private static GameFolders MacOS(FolderSources s)
    {
        const string name = "Quillstorm";
        string? home = ExistingHome(s);
        string? library = Under(home, "Library");
        string? saves = Under(Under(library, "Application Support"), name);
        return new(saves, Under(Under(library, "Logs"), name), Under(Under(library, "Caches"), name),
            Captures(Under(home, "Pictures"), saves, s), saves is null ? WhyNoHome(s) : "");
    }

    private static GameFolders Linux(FolderSources s)
    {
        const string name = "quillstorm";
        string? home = ExistingHome(s);
        string? Xdg(string variable, string fallback) => Absolute(s.Variable(variable)) ?? Under(home, fallback);

        string? saves = Under(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), name);
        string? pictures = Xdg("XDG_PICTURES_DIR", "Pictures");
        string why = "";
        if (saves is null)
        {
            var data = s.Variable("XDG_DATA_HOME");
            why = (string.IsNullOrEmpty(data) ? "XDG_DATA_HOME is not set" : $"XDG_DATA_HOME '{data}' is not an absolute path") + " and " + WhyNoHome(s);
        }
        return new(saves, Under(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), name), Under(Xdg("XDG_CACHE_HOME", ".cache"), name),
            Captures(pictures, saves, s), why);
    }

    /// <summary>The pictures folder when it is there, else the game's own folder; "screenshots" inside either.</summary>
    private static string? Captures(string? pictures, string? saves, FolderSources s) =>
        Under(pictures is not null && s.FolderExists(pictures) ? pictures : saves, "screenshots");

    // A variable may name a folder not made yet (it is made on first write), but HOME must be there: a home
    // that is not is a broken set-up, and making one would scatter files where nobody looks.
    private static string? ExistingHome(FolderSources s) => Absolute(s.Variable("HOME")) is { } home && s.FolderExists(home) ? home : null;

    private static string WhyNoHome(FolderSources s)
    {
        var home = s.Variable("HOME");
        return string.IsNullOrEmpty(home) ? "HOME is not set" : Absolute(home) is null ? $"HOME '{home}' is not an absolute path" : $"HOME '{home}' does not exist";
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string? Under(string? folder, string name) => folder is null ? null : Path.Combine(folder, name);
}
