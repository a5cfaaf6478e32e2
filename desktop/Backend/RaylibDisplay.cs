using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>The display settings on the open window: its mode, size, vertical sync and frame cap.</summary>
internal sealed class RaylibDisplay(Log log) : IDisplayTarget
{
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (1000, 600), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160),
    ];

    private readonly List<(int Width, int Height)> _sizes = [];
    private int? _samples;

    public IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            _sizes.Clear();
            foreach (var size in CommonSizes)
                if (mw <= 0 || (size.Width <= mw && size.Height <= mh)) _sizes.Add(size);
            if (_sizes.Count == 0) _sizes.Add(CommonSizes[0]);
            return _sizes;
        }
    }

    /// <summary>The settings the window opened with, before any of them change.</summary>
    public void Opened(WindowSettings settings) => _samples = settings.Msaa;

    public void Apply(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(settings.FrameCap);
        EnterMode(settings);
        if (settings.Msaa != _samples)
        {
            // The library only takes multisampling when it makes the window's context, so it waits for the next start.
            log.Info($"window: multisampling {(settings.Msaa == 0 ? "off" : "4x")} applies from the next start");
            _samples = settings.Msaa;
        }
    }

    private static DisplayMode Now() =>
        Raylib.IsWindowFullscreen() ? DisplayMode.FullScreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.Borderless
        : DisplayMode.Window;

    public static void EnterMode(WindowSettings settings)
    {
        var now = Now();
        if (now != settings.Display)
        {
            // Back to a plain window first: the library toggles each mode only from there.
            if (now == DisplayMode.FullScreen) Raylib.ToggleFullscreen();
            else if (now == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
            if (settings.Display == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else if (settings.Display == DisplayMode.FullScreen)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
        }
        if (settings.Display == DisplayMode.Window && (Raylib.GetScreenWidth() != settings.Width || Raylib.GetScreenHeight() != settings.Height))
            Raylib.SetWindowSize(settings.Width, settings.Height);
    }
}
