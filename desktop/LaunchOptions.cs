/*
 * Turns the command line into a settings object and prints the list of options, both from one
 * table. Each row holds an option's name, its value placeholder, its help text and an action that
 * writes the value into the object. Parse walks the arguments from left to right, finds the row by
 * name, takes the value and runs the action; a bad value throws LaunchOptionsException, which
 * Program.Main prints before exiting with code 2. Options that contradict each other are refused
 * by Main afterwards, not here. Once parsed, the object can be changed from outside only through
 * UseWindow.
 */
using System.Globalization;
using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

public enum HostKind { Desktop, Sample, None }

public enum AutoplayMode { None, Win, Miss }

/// <summary>The command line of the desktop game.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Wins over Level when the first scene is picked; with both null the world opens "start", else
    /// "Menu", else the first registered scene.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Main refuses this together with Headless and tries the path for writing before any frame
    /// runs.
    /// </summary>
    public string? Screenshot { get; private set; }
    /// <summary>
    /// In a headless run this takes the place of Frames as the frame limit when both are given.
    /// </summary>
    public int? BenchFrames { get; private set; }
    public bool BenchStart { get; private set; }
    /// <summary>
    /// Main tests the jobs that exit by themselves in a fixed order (sounds, icon, cache, level,
    /// import), so with several given only the first of them runs.
    /// </summary>
    public string? ExportSounds { get; private set; }
    public int? Level { get; private set; }
    public AutoplayMode Autoplay { get; private set; }
    /// <summary>Seconds an autoplay run keeps showing its outcome before it quits.</summary>
    public float Linger { get; private set; } = 4f;
    /// <summary>
    /// The folder is created if missing and holds preferences.json; null hands the world no path.
    /// </summary>
    public string? PrefsDirectory { get; private set; }
    public HostKind Host { get; private set; } = HostKind.Desktop;
    public string? Channel { get; private set; }
    public string? HostConfig { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>The window's size for this run only, overriding the remembered one.</summary>
    public (int Width, int Height)? Window { get; private set; }
    public string? ExportIcon { get; private set; }
    /// <summary>Where to paint every cached picture and sound, for a release to ship.</summary>
    public string? ExportCache { get; private set; }
    /// <summary>A shipped level to write as a shared file, and where.</summary>
    public (int Level, string File)? ExportLevel { get; private set; }
    /// <summary>A shared-level file to check and install.</summary>
    public string? Import { get; private set; }
    /// <summary>The language of this run only; null: the saved choice, else the system locale.</summary>
    public string? Language { get; private set; }
    /// <summary>The aim style of this run only; null: the saved choice, else the first run's.</summary>
    public Game.AimStyle? Aim { get; private set; }
    /// <summary>Multisamples asked for; null lets the window choose by the renderer.</summary>
    public int? Msaa { get; private set; }
    /// <summary>Write the replay of the run's level to this file.</summary>
    public string? Record { get; private set; }
    /// <summary>Play this replay file back instead of playing.</summary>
    public string? Replay { get; private set; }
    /// <summary>
    /// Acted on only after the whole line has parsed, so --help beside an unknown option still ends
    /// in an error.
    /// </summary>
    public bool ShowHelp { get; private set; }
    /// <summary>Every log line on the terminal, not only warnings, errors and the lines scripts read.</summary>
    public bool Verbose { get; private set; }
    /// <summary>
    /// Tells an explicit --host desktop from the default, which Host alone cannot show since both
    /// read Desktop.
    /// </summary>
    private bool _hostChosen;

    /// <summary>A run that must come out the same every time: fixed frames, a capture or a benchmark.</summary>
    public bool Scripted => BenchFrames is not null || Frames is not null || Screenshot is not null;

    /// <summary>
    /// A null Value marks a flag, whose Apply is handed an empty string it ignores; otherwise Value
    /// is the placeholder shown in the help and in the "needs a value" message.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply);

    /// <summary>
    /// Built once, in the order the help prints. The first row with a matching name wins, so names
    /// must be unique. A new option with one value or none needs just a property and a row here.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--headless", null, "run without a window at fixed 1/60 s steps, as fast as possible", (o, _) => o.Headless = true),
        new("--scene", "NAME", "start in this scene instead of the start-up splash", (o, v) => o.Scene = v),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = Count(v, "--frames")),
        new("--screenshot", "FILE", "save the last frame drawn as a PNG", (o, v) => o.Screenshot = v),
        new("--bench-frames", "N", "draw N frames after a warm-up and print frame times and draw calls; with --headless, step up to N frames and print the rate", (o, v) => o.BenchFrames = Count(v, "--bench-frames")),
        new("--bench-start", null, "print the time from launch to the window, to its first frame shown and to each scene's first frame (a level replayed counts too), and the longest frame of each scene change", (o, _) => o.BenchStart = true),
        new("--export-sounds", "DIR", "write every synthesised sound as a WAV file into DIR and exit", (o, v) => o.ExportSounds = v),
        new("--export-icon", "DIR", "write the game's icon into DIR as PNG files (16 to 512 pixels), an .ico and an .icns, and exit", (o, v) => o.ExportIcon = v),
        new("--export-cache", "DIR", "paint every picture and make every sound the game caches into DIR, laid out as its cache, and exit (a release ships them)",
            (o, v) => o.ExportCache = v),
        new("--export-level", "N FILE", "write shipped level N as a shared-level file, proven by the scripted archer's win, and exit",
            (o, v) => o.ExportLevel = (Ranged(v, "--export-level", 1, Game.LevelScenes.LastLevel), "")),
        new("--import", "FILE", "check a shared-level file (its level, its hash, its winning replay) and install it beside the save, then exit",
            (o, v) => o.Import = v),
        new("--level", "N", $"open level N (1-{Game.LevelScenes.LastLevel.ToString(CultureInfo.InvariantCulture)}) as if chosen on the level map, in its chapter's scene",
            (o, v) => o.Level = Ranged(v, "--level", 1, Game.LevelScenes.LastLevel)),
        new("--autoplay", "win|miss", "let the game shoot by itself, hitting every goal or missing", (o, v) => o.Autoplay = v switch
        {
            "win" => AutoplayMode.Win,
            "miss" => AutoplayMode.Miss,
            _ => throw new LaunchOptionsException($"--autoplay takes win or miss, not '{v}'"),
        }),
        new("--linger", "SECONDS", "seconds an autoplay run stays on its outcome before quitting (default 4)", (o, v) => o.Linger = Seconds(v, "--linger")),
        new("--prefs", "DIR", "keep the saved state in DIR", (o, v) => o.PrefsDirectory = v),
        new("--host", "desktop|sample|none", "the host app: desktop (no adverts, the default), sample (sample placements for the ad flows) or none", (o, v) =>
        {
            // The match is exact and case-sensitive: "sample" is taken, "Sample" is refused.
            o.Host = v switch
            {
                "desktop" => HostKind.Desktop,
                "sample" => HostKind.Sample,
                "none" => HostKind.None,
                _ => throw new LaunchOptionsException($"--host takes desktop, sample or none, not '{v}'"),
            };
            o._hostChosen = true;
        }),
        new("--channel", "ID", "the sales channel id the host reports", (o, v) => o.Channel = v),
        new("--host-config", "FILE", "read the sample host's settings from FILE (implies --host sample)", (o, v) =>
        {
            o.HostConfig = v;
            // Makes the order of the two options irrelevant: --host none before --host-config
            // keeps None through the flag, and --host none after it simply overwrites Sample.
            if (!o._hostChosen) o.Host = HostKind.Sample;
        }),
        new("--fullscreen", null, "start in full screen for this run (F11 toggles)", (o, _) => o.Fullscreen = true),
        new("--window", "WxH", "open the window this size for this run, e.g. 1600x900", (o, v) => o.Window = Size(v, "--window")),
        new("--lang", string.Join('|', Localisation.Available(Localisation.ShippedFolder)), "speak this language for this run, whatever is saved",
            (o, v) => o.Language = Localisation.Parse(v)
                ?? throw new LaunchOptionsException($"--lang takes {string.Join(" or ", Localisation.Available(Localisation.ShippedFolder))}, not '{v}'")),
        new("--aim", "classic|direct", "aim for this run only: classic (the aim drifts toward the drag) or direct (it follows the mouse)",
            (o, v) => o.Aim = Game.AimOptions.ParseStyle(v) ?? throw new LaunchOptionsException($"--aim takes classic or direct, not '{v}'")),
        new("--msaa", "0|2|4", "multisampling: 0 off, else 4x (default: 4x, off under a software renderer, where it about doubles each frame)", (o, v) => o.Msaa = v switch
        {
            "0" => 0,
            "2" => 2,
            "4" => 4,
            _ => throw new LaunchOptionsException($"--msaa takes 0, 2 or 4, not '{v}'"),
        }),
        new("--verbose", null, "show every log line on the terminal, not only warnings, errors and the figures scripts read", (o, _) => o.Verbose = true),
        new("--record", "FILE", "write a replay of the level played (the last one, if several) to FILE", (o, v) => o.Record = v),
        new("--replay", "FILE", "play a replay file back: in the window (Space pauses, 2 doubles, H halves, 1 normal speed) or with --headless as fast as possible, checking its result", (o, v) => o.Replay = v),
        new("--help", null, "list these options and exit", (o, _) => o.ShowHelp = true),
    ];

    /// <exception cref="LaunchOptionsException">An unknown option or a bad value, with a message for the user.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // One object takes all the writes in turn, so a repeated option keeps its last value:
        // --level 2 --level 5 gives 5.
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // Splits at the first equals sign, so the value may contain more of them: --record=a=b
            // gives the name --record and the value a=b. Without one the index is -1 and the
            // argument stays whole.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // A stray word ends up here too: in --frames 60 90 the 90 is looked up as an option
            // and refused. The message quotes args[i], since arg may have lost its value by now.
            var option = Array.Find(Table, o => o.Name == arg)
                ?? throw new LaunchOptionsException($"unknown option '{args[i]}' (see --help)");
            if (option.Value is null)
            {
                // Compared with null, not with empty, so --headless= is refused as well.
                if (inlineValue is not null) throw new LaunchOptionsException($"{option.Name} takes no value");
                option.Apply(options, "");
                continue;
            }
            string? value = inlineValue;
            if (value is null)
            {
                // An argument starting with two dashes is read as the next option, so such a value
                // must be given inline, as in --record=--x. A single dash passes: --linger -1 gets
                // as far as Seconds, which refuses it.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"{option.Name} needs a value: {option.Name} {option.Value}");
                // Moving i on keeps the loop from reading the value as an option.
                value = args[++i];
            }
            // Catches both --scene= and a quoted empty argument.
            if (value.Length == 0) throw new LaunchOptionsException($"{option.Name} needs a non-empty value");
            option.Apply(options, value);
            // The one option with two values. Its row has just stored the checked level with an
            // empty file name, so ExportLevel is not null here; the file is always the following
            // argument, even after --export-level=3.
            if (option.Name == "--export-level")
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new LaunchOptionsException("--export-level needs a level and a file: --export-level N FILE");
                options.ExportLevel = (options.ExportLevel!.Value.Level, args[++i]);
            }
        }
        return options;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder("Usage: quillstorm [options] (./run.sh [options] in the source folder)\n\nOptions:\n");
        static string Head(Option o) => o.Value is null ? o.Name : o.Name + " " + o.Value;
        // The longest name with its placeholder, plus two spaces, so the help texts line up in one
        // column.
        int width = Table.Max(o => Head(o).Length) + 2;
        foreach (var o in Table) sb.Append("  ").Append(Head(o).PadRight(width)).Append(o.Help).Append('\n');
        return sb.ToString();
    }

    /// <summary>A replay opens the window at the size it was recorded at, so the pointer lands where it did.</summary>
    internal void UseWindow(int width, int height) => Window = (width, height);

    private static int Count(string v, string name)
    {
        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail, as does a number
        // too big for an int.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new LaunchOptionsException($"{name} takes a whole number above 0, not '{v}'");
        return n;
    }

    /// <summary>
    /// Both ends are allowed, and text is held to the same digits-only rule as in Count.
    /// </summary>
    private static int Ranged(string v, string name, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new LaunchOptionsException($"{name} takes a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    private static (int, int) Size(string v, string name)
    {
        // "1600x900" gives two parts and becomes (1600, 900); "1600" gives one and "1x2x3" three,
        // and both are refused. A capital X works too.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= WindowSettings.MinSide && h >= WindowSettings.MinSide && w <= WindowSettings.MaxSide && h <= WindowSettings.MaxSide)
            return (w, h);
        throw new LaunchOptionsException(
            $"{name} takes WIDTHxHEIGHT, each from {WindowSettings.MinSide} to {WindowSettings.MaxSide}, not '{v}'");
    }

    private static float Seconds(string v, string name)
    {
        // Accepts "1.5" and "2e1" (20) but not "1,5", whatever the system's locale. The finite
        // test is needed because NaN would slip past the comparison with zero.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
            throw new LaunchOptionsException($"{name} takes a number of seconds, 0 or more, not '{v}'");
        return s;
    }
}

/// <summary>
/// The message reaches the player as it stands, after "error: ", so it must make sense without a
/// stack trace. Main's catch around Parse takes this type alone.
/// </summary>
public sealed class LaunchOptionsException(string message) : Exception(message);
