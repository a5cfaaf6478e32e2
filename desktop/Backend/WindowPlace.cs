using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The window's size, place and full-screen state: read from the settings file before the window opens,
/// followed while it is windowed, and written back when it closes. Scripted runs and one-run overrides
/// neither read nor write it, so a capture always comes out the same and an override stays one run's; a copy
/// that does not write the save (another copy holds it) does not write this either.
/// </summary>
internal sealed class WindowPlace
{
    private readonly string? _path;
    private readonly Log _log;
    private readonly bool _remember;
    private readonly PreferencesStore _preferences;
    private WindowSettings _settings;

    public WindowPlace(LaunchOptions options, bool scripted, PreferencesStore preferences, Log log)
    {
        _log = log;
        _preferences = preferences;
        _path = WindowSettings.PathFor(options.PrefsDirectory);
        _remember = !scripted && options.Window is null && !options.Fullscreen;
        _settings = scripted ? new WindowSettings() : WindowSettings.Load(_path, log);
        if (options.Window is { } size) _settings = _settings with { Width = size.Width, Height = size.Height };
        FullScreenAtStart = options.Fullscreen || (!scripted && options.Window is null && _settings.FullScreen);
        Msaa = options.Msaa ?? _settings.Msaa;
    }

    public int Width => _settings.Width;
    public int Height => _settings.Height;
    public bool FullScreenAtStart { get; }
    /// <summary>The option's multisampling, else the file's; null lets the window choose.</summary>
    public int? Msaa { get; private init; }

    /// <summary>Right after the window opens: its icon, its saved place when that is still on a monitor, full screen.</summary>
    public void Apply()
    {
        SetIcon(AppIcon.Paint(64));
        if (_settings.X is not null && _settings.PlaceFits(Monitors())) Raylib.SetWindowPosition(_settings.X.Value, _settings.Y!.Value);
        else if (_settings.X is not null) _log.Info("window: the saved place is on no monitor now; the system places the window");
        if (FullScreenAtStart) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame: remembers the windowed size and place, which full screen and minimizing would hide.</summary>
    public void Follow()
    {
        if (!_remember || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowSettings.MinSide || h < WindowSettings.MinSide) return;
        if (w == _settings.Width && h == _settings.Height && (int)at.X == _settings.X && (int)at.Y == _settings.Y) return;
        _settings = _settings with { Width = w, Height = h, X = (int)at.X, Y = (int)at.Y };
    }

    public void SaveOnClose()
    {
        if (!_remember || _preferences.IsReadOnly) return;
        _settings = DesktopAim.Keep(_settings with { FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) });
        _settings.Save(_path, _log);
    }

    private static IEnumerable<(int, int, int, int)> Monitors()
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    private static unsafe void SetIcon(Picture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // The window system copies the pixels, so pinning them for the call is enough.
            Raylib.SetWindowIcon(AsImage(icon, pixels));
        }
    }

    private static unsafe Image AsImage(Picture picture, byte* pixels) => new()
    {
        Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
