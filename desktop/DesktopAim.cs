using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop;

/// <summary>
/// The player's aim choices on the desktop, kept in the window settings file beside the saved game. A first
/// run aims as a mouse player expects (direct); runs driven by a script keep the drift the game was written
/// for, and neither read nor write the file, unless <c>--aim</c> says otherwise for that one run.
/// </summary>
public static class DesktopAim
{
    /// <summary>The aim choices the file holds after the player's last change in this run; null before any.</summary>
    private static WindowSettings? _chosen;

    /// <param name="playersRun">Played by a person (not headless, not scripted): the file's choices count.</param>
    public static void Start(World world, LaunchOptions options, bool playersRun)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var log = world.Log;
        AimOptions.ClearListeners(world);
        _chosen = null;
        if (!playersRun)
        {
            AimOptions.Use(world, new AimOptions { Style = options.Aim ?? AimStyle.Classic });
            return;
        }
        var path = WindowSettings.PathFor(options.PrefsDirectory);
        var saved = From(WindowSettings.Load(path, log));
        AimOptions.Use(world, options.Aim is { } once ? saved with { Style = once } : saved);
        world.MakeCurrent();
        AimOptions.Changed += chosen => Save(world, path, chosen, log);
    }

    /// <summary>The options a settings file stands for: what it holds, the first run's style where it holds none.</summary>
    public static AimOptions From(WindowSettings file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new AimOptions
        {
            Style = file.AimStyle ?? AimStyle.Direct,
            Sensitivity = file.AimSensitivity ?? 1f,
            InvertY = file.AimInvertY ?? false,
        };
    }

    /// <summary>The window's own write on closing keeps whatever the player chose meanwhile.</summary>
    public static WindowSettings Keep(WindowSettings window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return _chosen is { } chosen ? window.WithAimOf(chosen) : window;
    }

    private static void Save(World world, string? path, AimOptions chosen, Log log)
    {
        if (path is null) return;
        // Read afresh: the file holds the window's settings too, and they are not ours to change.
        var file = WindowSettings.Load(path, log) with
        {
            AimStyle = chosen.Style,
            AimSensitivity = chosen.Sensitivity,
            AimInvertY = chosen.InvertY,
        };
        _chosen = file;
        // A copy that only reads the save (another holds it) keeps the choice for this run and writes nothing.
        if (!world.Preferences.IsReadOnly) file.Save(path, log);
    }
}
