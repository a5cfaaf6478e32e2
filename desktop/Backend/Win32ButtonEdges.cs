using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The window's button messages, seen on their way to GLFW: the window's procedure is subclassed, each button
/// message is noted and then passed on unchanged. Windows calls a window's procedure on the thread that made the
/// window, from inside its message loop, so the notes are made during raylib's event poll on the game's thread.
/// </summary>
/// <remarks>
/// By the documented rules (learn.microsoft.com, "SetWindowLongPtrW", "Using Window Procedures: Subclassing a
/// Window", "Safe Subclassing in Win32"): the subclass is installed with SetWindowLongPtrW(GWLP_WNDPROC), whose
/// zero result is only a failure when GetLastError says so; every message goes on through CallWindowProcW, never
/// by calling the old pointer; the old procedure is put back on close, but only while ours is still the window's
/// (another subclass on top would be cut off), and at WM_NCDESTROY at the latest.
/// </remarks>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class Win32ButtonEdges : IButtonEdges
{
    private const int GwlpWndProc = -4;
    private const uint WmNcDestroy = 0x0082;

    // A window procedure is a plain function, so what it notes lives in statics; the game has one window.
    private static nint s_window, s_previous;
    // Ours stays in the window's chain until it is put back; a second install over it would loop.
    private static bool s_chained, s_heard;
    private static readonly EdgeBuffer s_pending = new();

    private readonly EdgeBuffer _edges = new();

    private Win32ButtonEdges() { }

    public string Name => "the window's button messages";
    // Button messages come only for presses in the window's drawing area, or while GLFW holds the mouse for a drag.
    public bool HearsOutside => false;
    public bool HeardAny => s_heard;
    public ReadOnlySpan<ButtonEdge> Edges => _edges.Edges;

    /// <summary>Null, after one log line, where the window's procedure cannot be subclassed.</summary>
    public static Win32ButtonEdges? TryInstall(Log log, nint window)
    {
        if (window == 0)
        {
            log.Info("mouse: no window handle to read button messages from; using the window's button state");
            return null;
        }
        if (s_chained)
        {
            log.Info("mouse: the window's button messages are already being read; using the window's button state");
            return null;
        }
        try
        {
            var procedure = (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&Procedure;
            // The previous procedure must be in place before ours can be called with a message to pass on.
            s_previous = GetWindowLongPtrW(window, GwlpWndProc);
            s_window = window;
            Marshal.SetLastPInvokeError(0);
            nint previous = SetWindowLongPtrW(window, GwlpWndProc, procedure);
            int error = Marshal.GetLastPInvokeError();
            if (previous == 0 && error != 0)
            {
                s_window = s_previous = 0;
                log.Info($"mouse: cannot subclass the window (error {error}); using the window's button state");
                return null;
            }
            s_previous = previous;
            s_chained = true;
            s_pending.Clear();
            s_heard = false;
            return new Win32ButtonEdges();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_window = s_previous = 0;
            log.Info("mouse: " + e.Message + "; using the window's button state");
            return null;
        }
    }

    public void Drain() => _edges.TakeFrom(s_pending);

    public void Dispose()
    {
        if (s_window == 0) return;
        var ours = (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&Procedure;
        // Only while ours is still the window's procedure; one installed over it still passes messages through ours.
        if (GetWindowLongPtrW(s_window, GwlpWndProc) == ours && SetWindowLongPtrW(s_window, GwlpWndProc, s_previous) != 0) s_chained = false;
        s_window = 0;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        var previous = s_previous;
        if (window == s_window)
        {
            if (message == WmNcDestroy)
            {
                SetWindowLongPtrW(window, GwlpWndProc, previous);
                s_window = 0;
                s_chained = false;
            }
            else if (ButtonMessages.Edge(message, wParam, lParam) is { } edge)
            {
                s_heard = true;
                s_pending.Add(edge);
            }
        }
        // A previous procedure of zero cannot be, but should it be, the system's default keeps the window alive.
        return previous != 0 ? CallWindowProcW(previous, window, message, wParam, lParam) : DefWindowProcW(window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}

/// <summary>What a window's button message says, read apart from the window so that it can be checked anywhere.</summary>
internal static class ButtonMessages
{
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;
    private const uint WmRButtonDown = 0x0204, WmRButtonUp = 0x0205, WmRButtonDblClk = 0x0206;
    private const uint WmMButtonDown = 0x0207, WmMButtonUp = 0x0208, WmMButtonDblClk = 0x0209;
    private const uint WmXButtonDown = 0x020B, WmXButtonUp = 0x020C, WmXButtonDblClk = 0x020D;
    private const int XButton1 = 1;

    /// <summary>The press or release a message tells of, or null for any other message.</summary>
    public static ButtonEdge? Edge(uint message, nuint wParam, nint lParam)
    {
        // A double-click message stands in for the second press where the window's class asks for them.
        (MouseButton Button, bool Press)? edge = message switch
        {
            WmLButtonDown or WmLButtonDblClk => (MouseButton.Left, true),
            WmLButtonUp => (MouseButton.Left, false),
            WmRButtonDown or WmRButtonDblClk => (MouseButton.Right, true),
            WmRButtonUp => (MouseButton.Right, false),
            WmMButtonDown or WmMButtonDblClk => (MouseButton.Middle, true),
            WmMButtonUp => (MouseButton.Middle, false),
            WmXButtonDown or WmXButtonDblClk => (XButton(wParam), true),
            WmXButtonUp => (XButton(wParam), false),
            _ => null,
        };
        if (edge is not { } e) return null;
        // The low and high words are the client-area position, signed (left of or above the window while GLFW holds
        // the mouse for a drag): GLFW's own units for the cursor.
        return new ButtonEdge(e.Button, e.Press, new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF)));
    }

    // The high word of wParam names the X button; GLFW counts the first as its fourth button, raylib's side one.
    private static MouseButton XButton(nuint wParam) => ((wParam >> 16) & 0xFFFF) == XButton1 ? MouseButton.Side : MouseButton.Extra;
}
