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

    private static unsafe bool Answers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true; // the window layer will say what is missing
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr handle;
            fixed (byte* p = name) handle = open(p);
            if (handle == IntPtr.Zero) return false;
            close(handle);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
