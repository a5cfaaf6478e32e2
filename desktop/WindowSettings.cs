using System.Text;
using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>
/// How the window was left: its size and place while windowed, and whether it was in full screen.
/// Kept in a small file of its own beside the saved game, never among the game's saved keys.
/// Add a setting as a property plus one entry in <see cref="Members"/>; older files simply lack it.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";
    public const int MaxFileBytes = 4096;
    public const int MinSide = 320;
    public const int MaxSide = 16384;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>Multisamples (0, 2 or 4); null lets the window choose by the renderer.</summary>
    public int? Msaa { get; init; }
    /// <summary>The player's aim choices; null where none was ever made.</summary>
    public Game.AimStyle? AimStyle { get; init; }
    public float? AimSensitivity { get; init; }
    public bool? AimInvertY { get; init; }

    /// <param name="Alone">A bad value of this member falls back by itself instead of taking the whole file down with it.</param>
    private sealed record Member(string Name, Func<WindowSettings, JsonElement, WindowSettings?> Read, Action<WindowSettings, Utf8JsonWriter> Write,
        bool Alone = false);

    // A reader answers null when the value is unusable; the whole file then counts as damaged.
    private static readonly Member[] Members =
    [
        new("width", (s, v) => Side(v) is { } n ? s with { Width = n } : null, (s, w) => w.WriteNumber("width", s.Width)),
        new("height", (s, v) => Side(v) is { } n ? s with { Height = n } : null, (s, w) => w.WriteNumber("height", s.Height)),
        new("x", (s, v) => Coordinate(v, out var n) ? s with { X = n } : null, (s, w) => { if (s.X is { } x) w.WriteNumber("x", x); }),
        new("y", (s, v) => Coordinate(v, out var n) ? s with { Y = n } : null, (s, w) => { if (s.Y is { } y) w.WriteNumber("y", y); }),
        new("fullScreen", (s, v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? s with { FullScreen = v.GetBoolean() } : null,
            (s, w) => w.WriteBoolean("fullScreen", s.FullScreen)),
        new("msaa", (s, v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is 0 or 2 or 4 ? s with { Msaa = n } : null,
            (s, w) => { if (s.Msaa is { } n) w.WriteNumber("msaa", n); }),
        // The game's own choices, not the window's: one of them unreadable is no reason to lose the others.
        new("aimStyle", (s, v) => v.ValueKind == JsonValueKind.String && Game.AimOptions.ParseStyle(v.GetString()) is { } style ? s with { AimStyle = style } : null,
            (s, w) => { if (s.AimStyle is { } style) w.WriteString("aimStyle", Game.AimOptions.Code(style)); }, Alone: true),
        new("aimSensitivity", (s, v) => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float n) && float.IsFinite(n)
                && n >= Game.AimOptions.MinSensitivity && n <= Game.AimOptions.MaxSensitivity ? s with { AimSensitivity = n } : null,
            (s, w) => { if (s.AimSensitivity is { } n) w.WriteNumber("aimSensitivity", n); }, Alone: true),
        new("aimInvertY", (s, v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? s with { AimInvertY = v.GetBoolean() } : null,
            (s, w) => { if (s.AimInvertY is { } b) w.WriteBoolean("aimInvertY", b); }, Alone: true),
    ];

    /// <summary>Beside the preferences file: in the --prefs folder, else in the system's folder for saves; null when there is none.</summary>
    public static string? PathFor(string? prefsDirectory)
    {
        string? folder = prefsDirectory ?? DataFolders.Current.Saves;
        return folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>The saved settings; the defaults when there are none, and after one log line when the file is damaged.</summary>
    public static WindowSettings Load(string? path, Log log)
    {
        var defaults = new WindowSettings();
        if (path is null) return defaults;
        switch (BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var problem))
        {
            case FileReadOutcome.Read:
                return Parse(text, path, log);
            case FileReadOutcome.Missing:
                return defaults;
            default:
                log.Error($"window settings '{path}' cannot be read ({problem}); using the defaults");
                return defaults;
        }
    }

    public static WindowSettings Parse(string text, string source, Log log)
    {
        var defaults = new WindowSettings();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"window settings '{source}' is not a JSON object; using the defaults");
                return defaults;
            }
            // Looking a member up past a name that is not text throws, so the whole document is checked first.
            if (!JsonText.AllTextValid(doc.RootElement, out var where))
            {
                log.Error($"window settings '{source}': {where} is not valid text (a lone surrogate); using the defaults");
                return defaults;
            }
            var settings = defaults;
            foreach (var member in Members)
            {
                if (!doc.RootElement.TryGetProperty(member.Name, out var value)) continue;
                if (member.Read(settings, value) is not { } read)
                {
                    if (member.Alone)
                    {
                        log.Error($"window settings '{source}': \"{member.Name}\" has an unusable value {value.GetRawText()}; that setting keeps its default");
                        continue;
                    }
                    log.Error($"window settings '{source}': \"{member.Name}\" has an unusable value {value.GetRawText()}; using the defaults");
                    return defaults;
                }
                settings = read;
            }
            // Settings a later version wrote are left alone: they may mean something to it.
            return settings;
        }
        catch (JsonException e)
        {
            log.Error($"window settings '{source}' is not valid JSON ({e.Message}); using the defaults");
            return defaults;
        }
        // Text handed over with a lone surrogate in it cannot even be turned into bytes to parse.
        catch (ArgumentException)
        {
            log.Error($"window settings '{source}' is not valid text; using the defaults");
            return defaults;
        }
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var member in Members) member.Write(this, w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>These settings with the aim choices of <paramref name="other"/>, which are the game's to change, not the window's.</summary>
    public WindowSettings WithAimOf(WindowSettings other) =>
        this with { AimStyle = other.AimStyle, AimSensitivity = other.AimSensitivity, AimInvertY = other.AimInvertY };

    /// <summary>Writes the file whole or not at all: a crash mid-write leaves the previous one.</summary>
    public void Save(string? path, Log log)
    {
        if (path is null) return;
        string problem;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (AtomicFile.TryWrite(path, Encoding.UTF8.GetBytes(ToJson()), Durability.Whole, out problem)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        log.Error($"window settings cannot be saved to '{path}': {problem}");
    }

    /// <summary>
    /// Whether a window at this place can still be grabbed: the middle of its top edge lies on one of the
    /// monitors (x, y, width, height). A monitor unplugged since leaves the saved place unusable.
    /// </summary>
    public bool PlaceFits(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not { } x || Y is not { } y) return false;
        int cx = x + Width / 2, top = y + 8;
        return monitors.Any(m => cx >= m.X && cx < m.X + m.Width && top >= m.Y && top < m.Y + m.Height);
    }

    private static int? Side(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= MinSide && n <= MaxSide ? n : null;

    private static bool Coordinate(JsonElement v, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && Math.Abs(n) <= 100_000;
    }
}
