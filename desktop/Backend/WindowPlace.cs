using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The window's size, place and full-screen state: taken from the desktop settings before the window opens,
/// followed while it is windowed, and written back with them. Scripted runs (whose settings are the defaults,
/// never written) and one-run overrides leave the remembered ones alone, so a capture always comes out the same
/// and an override stays one run's.
/// </summary>
internal sealed class WindowPlace
{
    private readonly Log _log;
    private readonly bool _remember;
    private readonly DesktopSettings _desktop;
    private readonly WindowSettings _opened;
    private bool _overrideFlipped;

    public WindowPlace(LaunchOptions options, DesktopSettings desktop, bool scripted, Log log)
    {
        _log = log;
        _desktop = desktop;
        _remember = !scripted && options.Window is null && !options.Fullscreen;
        var settings = desktop.Current;
        if (options.Window is { } size) settings = settings with { Width = size.Width, Height = size.Height, Display = DisplayMode.Window };
        if (options.Fullscreen) settings = settings with { Display = DisplayMode.Borderless };
        _opened = settings;
        Msaa = options.Msaa ?? settings.Msaa;
    }

    public int Width => _opened.Width;
    public int Height => _opened.Height;
    public bool FullScreenAtStart => _opened.FullScreen;
    /// <summary>The option's multisampling, else the file's; null lets the window choose.</summary>
    public int? Msaa { get; private init; }

    /// <summary>Right after the window opens: its icon, its saved place when that is still on a monitor, the display mode.</summary>
    public void Apply()
    {
        SetIcon(AppIcon.Paint(64));
        if (_opened.X is not null && _opened.PlaceFits(Monitors())) Raylib.SetWindowPosition(_opened.X.Value, _opened.Y!.Value);
        else if (_opened.X is not null) _log.Info("window: the saved place is on no monitor now; the system places the window");
        if (_opened.Display != DisplayMode.Window) RaylibDisplay.EnterMode(_opened);
    }

    /// <summary>The full-screen key: a plain window and full screen in turn, remembered like the setting.</summary>
    public void ToggleFullScreen(IDisplayTarget display)
    {
        if (!_remember)
        {
            // A one-run override flips without touching what is remembered.
            _overrideFlipped = !_overrideFlipped;
            display.Apply(_opened with { Display = FullScreenAtStart != _overrideFlipped ? DisplayMode.Borderless : DisplayMode.Window });
            return;
        }
        var s = _desktop.Current;
        _desktop.Change(s with { Display = s.FullScreen ? DisplayMode.Window : DisplayMode.Borderless });
    }

    /// <summary>Once a frame: remembers the windowed size and place, which full screen and minimizing would hide.</summary>
    public void Follow()
    {
        if (!_remember || _desktop.Current.FullScreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowSettings.MinSide || h < WindowSettings.MinSide) return;
        var s = _desktop.Current;
        if (w == s.Width && h == s.Height && (int)at.X == s.X && (int)at.Y == s.Y) return;
        _desktop.Follow(s with { Width = w, Height = h, X = (int)at.X, Y = (int)at.Y });
    }

    public void SaveOnClose() => _desktop.Flush();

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
