using System.Runtime.InteropServices;

namespace Quillstorm.Desktop.Backend;

/// <summary>Whether a window could open at all on Linux, asked before the window layer tries and crashes.</summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can open; null when one may.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(display)) return wayland ? null : "DISPLAY and WAYLAND_DISPLAY are unset";
        // The window layer dies on a display that does not answer instead of failing; Wayland may still serve.
        return wayland || Answers(display) ? null : $"DISPLAY '{display}' names no display that answers";
    }

    // Asked through xcb, beneath Xlib: Xlib wants its thread set-up as its first call, and that is the window layer's to make.
    private static unsafe bool Answers(string display)
    {
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb)) return true; // the window layer will say what is missing
        var connect = (delegate* unmanaged<byte*, int*, IntPtr>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var hasError = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var disconnect = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* p = name) connection = connect(p, null);
        if (hasError(connection) == 0)
        {
            // Held open for the run: a server whose last client leaves resets itself, and the window's own
            // connection, made a moment later, would meet it mid-reset (Xvfb does just that).
            _held = connection;
            return true;
        }
        disconnect(connection); // a failed connect still hands back an object to release
        return false;
    }

    private static IntPtr _held;
}
