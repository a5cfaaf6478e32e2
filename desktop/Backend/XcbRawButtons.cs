using System.Runtime.InteropServices;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The X server's raw button events where libXi is missing: XInput 2 is the server's, libXi only its client
/// library, so the two requests it takes (the version, then the selection on the root window) are written by
/// hand and sent through libxcb, which libX11 itself stands on and so is wherever an X window can open.
/// </summary>
internal sealed unsafe class XcbRawButtons : IButtonEdges
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const byte XiSelectEvents = 46, XiQueryVersion = 47;
    private const int RequestChecked = 1;
    // Within the 32 bytes every event starts with: the extension's opcode, XI's event type, the raw button's number.
    private const int EventExtension = 1, EventType = 8, RawDetail = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct Extension
    {
        public byte* Name;
        public int GlobalId;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ProtocolRequest
    {
        public nuint Count;
        public Extension* Ext;
        public byte Opcode;
        public byte IsVoid;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVec
    {
        public void* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenIterator
    {
        public uint* Data;
        public int Remaining;
        public int Index;
    }

    private readonly IntPtr _xcb, _connection;
    private readonly byte _opcode;
    private readonly Extension* _extension;
    private readonly delegate* unmanaged<IntPtr, byte*> _pollForEvent;
    private readonly delegate* unmanaged<void*, void> _free;
    private readonly delegate* unmanaged<IntPtr, void> _disconnect;
    private readonly EdgeBuffer _edges = new();

    private XcbRawButtons(IntPtr xcb, IntPtr libc, IntPtr connection, Extension* extension, byte opcode)
    {
        _xcb = xcb;
        _connection = connection;
        _extension = extension;
        _opcode = opcode;
        _pollForEvent = (delegate* unmanaged<IntPtr, byte*>)NativeLibrary.GetExport(xcb, "xcb_poll_for_event");
        _free = (delegate* unmanaged<void*, void>)NativeLibrary.GetExport(libc, "free");
        _disconnect = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
    }

    public string Name => "the X server's raw button events (through libxcb)";
    public bool HearsOutside => true;
    public bool HeardAny { get; private set; }
    public ReadOnlySpan<ButtonEdge> Edges => _edges.Edges;

    /// <summary>Null, after one log line, where there is no libxcb, no X server or no XInput 2 on it.</summary>
    public static XcbRawButtons? TryOpen(Log log)
    {
        // libxcb hands out what it reads in memory of the C library's malloc, whichever C library the process has.
        var libc = NativeLibrary.GetMainProgramHandle();
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb))
        {
            log.Info("mouse: neither libXi nor libxcb found; using the window's button state");
            return null;
        }
        var extension = (Extension*)NativeMemory.AllocZeroed((nuint)sizeof(Extension));
        extension->Name = (byte*)NativeMemory.Alloc(16);
        "XInputExtension\0"u8.CopyTo(new Span<byte>(extension->Name, 16));
        IntPtr connection = 0;
        try
        {
            var connect = (delegate* unmanaged<byte*, int*, IntPtr>)NativeLibrary.GetExport(xcb, "xcb_connect");
            var hasError = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
            int screen;
            byte opcode = 0;
            connection = connect(null, &screen);
            string? why = hasError(connection) != 0 ? "cannot open a second X connection" : Select(xcb, libc, connection, screen, extension, out opcode);
            if (why is null) return new XcbRawButtons(xcb, libc, connection, extension, opcode);
            log.Info("mouse: " + why + "; using the window's button state");
        }
        catch (EntryPointNotFoundException e)
        {
            log.Info("mouse: " + e.Message + "; using the window's button state");
        }
        // xcb_connect hands back a connection even when it fails, which must still be let go.
        if (connection != 0) ((delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect"))(connection);
        Release(extension);
        NativeLibrary.Free(xcb);
        return null;
    }

    /// <returns>Null once the raw button events are selected; else why not.</returns>
    private static string? Select(IntPtr xcb, IntPtr libc, IntPtr connection, int screen, Extension* extension, out byte opcode)
    {
        opcode = 0;
        var extensionData = (delegate* unmanaged<IntPtr, Extension*, byte*>)NativeLibrary.GetExport(xcb, "xcb_get_extension_data");
        var send = (delegate* unmanaged<IntPtr, int, IoVec*, ProtocolRequest*, uint>)NativeLibrary.GetExport(xcb, "xcb_send_request");
        var waitForReply = (delegate* unmanaged<IntPtr, uint, void**, byte*>)NativeLibrary.GetExport(xcb, "xcb_wait_for_reply");
        var free = (delegate* unmanaged<void*, void>)NativeLibrary.GetExport(libc, "free");
        // The extension's reply: present at byte 8, its major opcode at 9; libxcb keeps it.
        var data = extensionData(connection, extension);
        if (data is null || data[8] == 0) return "the X server has no XInput";
        opcode = data[9];

        // XIQueryVersion (2.2 asked, 2.0 or later answered) must come first: the server treats a client that never
        // asked as one that knows no XI 2 requests.
        ushort* version = stackalloc ushort[4];
        version[2] = 2;
        version[3] = 2;
        void* error = null;
        uint sequence = Send(send, connection, extension, XiQueryVersion, version, 8, RequestChecked, isVoid: false);
        var reply = sequence == 0 ? null : waitForReply(connection, sequence, &error);
        if (error is not null) free(error);
        if (reply is null) return "the X server has no XInput 2";
        ushort major = *(ushort*)(reply + 8);
        free(reply);
        if (major < 2) return "the X server has no XInput 2";

        var iterator = ((delegate* unmanaged<byte*, ScreenIterator>)NativeLibrary.GetExport(xcb, "xcb_setup_roots_iterator"))(
            ((delegate* unmanaged<IntPtr, byte*>)NativeLibrary.GetExport(xcb, "xcb_get_setup"))(connection));
        var next = (delegate* unmanaged<ScreenIterator*, void>)NativeLibrary.GetExport(xcb, "xcb_screen_next");
        for (int i = 0; i < screen && iterator.Remaining > 0; i++) next(&iterator);
        if (iterator.Remaining <= 0 || iterator.Data is null) return "the X server names no root window for this screen";

        // XISelectEvents on the root: the window, one mask, then the mask itself (device, its length in words, its bits).
        uint* select = stackalloc uint[5];
        select[0] = 0;
        select[1] = iterator.Data[0];
        select[2] = 1;
        select[3] = XiAllMasterDevices | 1u << 16;
        select[4] = 1u << XiRawButtonPress | 1u << XiRawButtonRelease;
        if (Send(send, connection, extension, XiSelectEvents, select, 20, 0, isVoid: true) == 0) return "cannot select the raw button events";
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xcb, "xcb_flush"))(connection);
        return null;
    }

    // The request is given whole, a multiple of four bytes: libxcb writes the opcodes and the length over its first four.
    private static uint Send(delegate* unmanaged<IntPtr, int, IoVec*, ProtocolRequest*, uint> send, IntPtr connection,
        Extension* extension, byte minor, void* request, int bytes, int flags, bool isVoid)
    {
        // libxcb uses the two places before the parts for its own.
        IoVec* parts = stackalloc IoVec[3];
        parts[2] = new IoVec { Base = request, Length = (nuint)bytes };
        var info = new ProtocolRequest { Count = 1, Ext = extension, Opcode = minor, IsVoid = isVoid ? (byte)1 : (byte)0 };
        return send(connection, flags, parts + 2, &info);
    }

    public void Drain()
    {
        _edges.Clear();
        for (var e = _pollForEvent(_connection); e is not null; e = _pollForEvent(_connection))
        {
            if ((e[0] & 0x7f) == GenericEvent && e[EventExtension] == _opcode)
            {
                int type = *(ushort*)(e + EventType);
                if (type is XiRawButtonPress or XiRawButtonRelease)
                {
                    HeardAny = true;
                    if (X11RawButtons.ButtonOf((int)*(uint*)(e + RawDetail)) is { } button) _edges.Add(new ButtonEdge(button, type == XiRawButtonPress));
                }
            }
            _free(e);
        }
    }

    public void Dispose()
    {
        _disconnect(_connection);
        Release(_extension);
        NativeLibrary.Free(_xcb);
    }

    private static void Release(Extension* extension)
    {
        NativeMemory.Free(extension->Name);
        NativeMemory.Free(extension);
    }
}
