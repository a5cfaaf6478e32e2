using System.Text;
using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>How the window fills the screen.</summary>
public enum DisplayMode { Window, Borderless, FullScreen }

/// <summary>
/// The desktop edition's own settings: how the window was left (size, place, full screen), the display, the
/// sound levels and the keys. Kept in a small file of its own beside the saved game, never among the game's
/// saved keys. Add a setting as a property plus one entry in <see cref="Members"/>; older files simply lack it.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";
    public const int MaxFileBytes = 16384;
    public const int MinSide = 320;
    public const int MaxSide = 16384;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public DisplayMode Display { get; init; }
    public bool FullScreen => Display != DisplayMode.Window;
    /// <summary>Multisamples (0, 2 or 4); null lets the window choose by the renderer.</summary>
    public int? Msaa { get; init; }
    /// <summary>The player's aim choices; null where none was ever made.</summary>
    public Game.AimStyle? AimStyle { get; init; }
    public float? AimSensitivity { get; init; }
    public bool? AimInvertY { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get; init; } = 60;
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    /// <summary>Which shots get the slow-motion close-up.</summary>
    public Game.CloseUps CloseUps { get; init; } = Game.CloseUpChoice.Default;

    /// <summary>Percent, 0-100.</summary>
    public int MasterVolume { get; init; } = 100;
    public int MusicVolume { get; init; } = 100;
    public int EffectsVolume { get; init; } = 100;
    /// <summary>The game's own sound switch (the listener at 1 or 0), which the phone forgot at every start.</summary>
    public bool SoundOn { get; init; } = true;
    /// <summary>Every action's keys and pad buttons once the player changed any; null keeps the shipped ones.</summary>
    public string? Keys { get; init; }

    private sealed record Member(string Name, Func<WindowSettings, JsonElement, WindowSettings?> Read, Action<WindowSettings, Utf8JsonWriter> Write);

    private static readonly string[] DisplayNames = ["window", "borderless", "fullScreen"];

    // A reader answers null when the value is unusable; that setting alone keeps its default.
    private static readonly Member[] Members =
    [
        new("width", (s, v) => Side(v) is { } n ? s with { Width = n } : null, (s, w) => w.WriteNumber("width", s.Width)),
        new("height", (s, v) => Side(v) is { } n ? s with { Height = n } : null, (s, w) => w.WriteNumber("height", s.Height)),
        new("x", (s, v) => Coordinate(v, out var n) ? s with { X = n } : null, (s, w) => { if (s.X is { } x) w.WriteNumber("x", x); }),
        new("y", (s, v) => Coordinate(v, out var n) ? s with { Y = n } : null, (s, w) => { if (s.Y is { } y) w.WriteNumber("y", y); }),
        // Older files only say whether the window was full screen; "display" after it says how.
        new("fullScreen", (s, v) => Flag(v) is { } on ? s with { Display = on ? DisplayMode.Borderless : DisplayMode.Window } : null,
            (s, w) => w.WriteBoolean("fullScreen", s.FullScreen)),
        new("display", (s, v) => v.ValueKind == JsonValueKind.String && Array.IndexOf(DisplayNames, v.GetString()) is var i and >= 0
            ? s with { Display = (DisplayMode)i } : null, (s, w) => w.WriteString("display", DisplayNames[(int)s.Display])),
        new("msaa", (s, v) => Whole(v) is { } n && n is 0 or 2 or 4 ? s with { Msaa = n } : null,
            (s, w) => { if (s.Msaa is { } n) w.WriteNumber("msaa", n); }),
        new("aimStyle", (s, v) => v.ValueKind == JsonValueKind.String && Game.AimOptions.ParseStyle(v.GetString()) is { } style ? s with { AimStyle = style } : null,
            (s, w) => { if (s.AimStyle is { } style) w.WriteString("aimStyle", Game.AimOptions.Code(style)); }),
        new("aimSensitivity", (s, v) => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float n) && float.IsFinite(n)
                && n >= Game.AimOptions.MinSensitivity && n <= Game.AimOptions.MaxSensitivity ? s with { AimSensitivity = n } : null,
            (s, w) => { if (s.AimSensitivity is { } n) w.WriteNumber("aimSensitivity", n); }),
        new("aimInvertY", (s, v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? s with { AimInvertY = v.GetBoolean() } : null,
            (s, w) => { if (s.AimInvertY is { } b) w.WriteBoolean("aimInvertY", b); }),
        new("vsync", (s, v) => Flag(v) is { } on ? s with { VSync = on } : null, (s, w) => w.WriteBoolean("vsync", s.VSync)),
        new("frameCap", (s, v) => Whole(v) is { } n && Array.IndexOf(FrameCaps, n) >= 0 ? s with { FrameCap = n } : null,
            (s, w) => w.WriteNumber("frameCap", s.FrameCap)),
        new("masterVolume", (s, v) => Percent(v) is { } n ? s with { MasterVolume = n } : null, (s, w) => w.WriteNumber("masterVolume", s.MasterVolume)),
        new("musicVolume", (s, v) => Percent(v) is { } n ? s with { MusicVolume = n } : null, (s, w) => w.WriteNumber("musicVolume", s.MusicVolume)),
        new("effectsVolume", (s, v) => Percent(v) is { } n ? s with { EffectsVolume = n } : null, (s, w) => w.WriteNumber("effectsVolume", s.EffectsVolume)),
        new("sound", (s, v) => Flag(v) is { } on ? s with { SoundOn = on } : null, (s, w) => w.WriteBoolean("sound", s.SoundOn)),
        new("closeUps", (s, v) => v.ValueKind == JsonValueKind.String && Game.CloseUpChoice.Parse(v.GetString()) is { } choice ? s with { CloseUps = choice } : null,
            (s, w) => w.WriteString("closeUps", Game.CloseUpChoice.Code(s.CloseUps))),
        new("keys", (s, v) => Settings.BindingText.Read(v) is { } keys ? s with { Keys = keys } : null,
            (s, w) => { if (s.Keys is { } keys) Settings.BindingText.Write(keys, w); }),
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
                    log.Error($"window settings '{source}': \"{member.Name}\" has an unusable value {Shown(value)}; that setting keeps its default");
                    continue;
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

    private static bool? Flag(JsonElement v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private static int? Whole(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;

    private static int? Percent(JsonElement v) => Whole(v) is { } n && n is >= 0 and <= 100 ? n : null;

    // A value is named in the log, but a long one only by its start.
    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static int? Side(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= MinSide && n <= MaxSide ? n : null;

    private static bool Coordinate(JsonElement v, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && Math.Abs(n) <= 100_000;
    }
}
