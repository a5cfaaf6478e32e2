/*
 * Reads mouse button edges through Xlib and XInput2 functions looked up at run time, so a machine
 * without them gets null or another reader instead of a load failure. TryOpen loads the libraries
 * and opens the connection, Select checks the extension and subscribes on the root window, and
 * only then does the constructor take over the handles. After that each Drain empties the
 * connection's queue into the edge buffer that Edges exposes. Dispose releases what the
 * constructor received and allocated, so no Drain may follow it.
 */
using System.Runtime.InteropServices;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The mouse buttons' presses and releases straight from the X server. Our own display connection listens to the
/// raw button stream on the root window, which needs no exclusive selection and so leaves GLFW's own events alone;
/// raw events carry no position and come from every window, so the reader places them and keeps those over ours.
/// </summary>
internal sealed unsafe class X11RawButtons : IButtonEdges
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int EventBytes = 192; // sizeof(XEvent) on 64-bit
    /// <summary>
    /// Byte offsets in the 64-bit layouts: the first three are in XGenericEventCookie, and
    /// RawDetail is in the XIRawEvent that the cookie's data pointer leads to.
    /// </summary>
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr _x11, _xi, _display;
    private readonly int _opcode;
    private readonly byte* _event;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _closeDisplay;

    private readonly EdgeBuffer _edges = new();

    public string Name => "the X server's raw button events";
    public bool HearsOutside => true;
    /// <summary>
    /// Turns true at the first raw press or release, even one ButtonOf drops such as a wheel notch,
    /// and stays true.
    /// </summary>
    public bool HeardAny { get; private set; }
    public ReadOnlySpan<ButtonEdge> Edges => _edges.Edges;

    private X11RawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        // One unmanaged buffer, reused for every event and freed in Dispose; being outside the
        // managed heap, its address holds without pinning.
        _event = (byte*)NativeMemory.AllocZeroed(EventBytes);
        // GetExport throws EntryPointNotFoundException for a missing name, which TryOpen catches
        // and turns into null.
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Null, after one log line, where there is no X server or no XInput2 on it (Wayland alone): raylib's buttons serve.</summary>
    public static IButtonEdges? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.Info("mouse: raw X buttons not available (no X display); using the window's button state");
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            // libX11 may have loaded before libXi failed, so its handle is given back before the
            // XCB reader is tried.
            if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
            return XcbRawButtons.TryOpen(log);
        }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            // A null name makes Xlib use the DISPLAY variable, checked above to be non-empty.
            var display = open(null);
            if (display == IntPtr.Zero)
            {
                log.Info("mouse: cannot open a second X connection; using the window's button state");
                return null;
            }
            var buttons = Select(x11, xi, display);
            if (buttons is null)
            {
                ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                log.Info("mouse: the X server has no XInput 2; using the window's button state");
            }
            return buttons;
        }
        catch (EntryPointNotFoundException e)
        {
            log.Info("mouse: " + e.Message + "; using the window's button state");
            return null;
        }
    }

    private static X11RawButtons? Select(IntPtr x11, IntPtr xi, IntPtr display)
    {
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (query(display, name, &opcode, &firstEvent, &firstError) == 0) return null;
        }
        var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        // Goes in as the version this client speaks, 2.2, and comes back as what the server
        // supports; a nonzero result means no usable XInput2.
        int major = 2, minor = 2;
        if (version(display, &major, &minor) != 0) return null;

        var root = ((delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        var select = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        // One bit per event type, eight to a byte: type 15 is bit 7 of byte 1 (128), type 16 is
        // bit 0 of byte 2 (1), hence a length of 3.
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (XiRawButtonPress - 8);
        bits[2] = 1 << (XiRawButtonRelease - 16);
        var mask = new EventMask { DeviceId = XiAllMasterDevices, Length = 3, Bits = bits };
        select(display, root, &mask, 1);
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return new X11RawButtons(x11, xi, display, opcode);
    }

    /// <summary>
    /// Must match XIEventMask field for field: two 4-byte ints, then the pointer at offset 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    public void Drain()
    {
        // Edges holds only what the latest Drain found, so read it before the next one.
        _edges.Clear();
        // XNextEvent blocks on an empty queue; asking XPending first keeps the caller from
        // stalling.
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            // Other extensions can send generic events too, so the opcode from XQueryExtension
            // must match before the cookie is read as XInput2's.
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            // Zero means no data was fetched, so there is nothing to read or free; after a success
            // every path reaches XFreeEventData.
            if (_getEventData(_display, _event) == 0) continue;
            int type = *(int*)(_event + CookieEvtype);
            var raw = *(byte**)(_event + CookieData);
            if (type is XiRawButtonPress or XiRawButtonRelease)
            {
                HeardAny = true;
                // Wheel notches arrive as buttons as well: detail 4 maps to null and adds no edge,
                // while detail 8 adds a Side edge.
                if (ButtonOf(*(int*)(raw + RawDetail)) is { } button) _edges.Add(new ButtonEdge(button, type == XiRawButtonPress));
            }
            _freeEventData(_display, _event);
        }
    }

    // X numbers the buttons left, middle, right, then the wheel's notches as 4-7, then back and forward as 8 and 9.
    internal static MouseButton? ButtonOf(int detail) => detail switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        8 => MouseButton.Side,
        9 => MouseButton.Extra,
        _ => null,
    };

    public void Dispose()
    {
        // The connection closes first because that call runs code inside the libraries, which are
        // unloaded last.
        _closeDisplay(_display);
        NativeMemory.Free(_event);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
