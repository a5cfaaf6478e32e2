using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The application's mouse-button events, seen before they are dispatched to GLFW: a local event monitor notes each
/// and hands it on unchanged. AppKit calls local monitors from the application's sendEvent:, on the main thread,
/// so the notes are made during raylib's event poll on the game's thread.
/// </summary>
/// <remarks>
/// By the documented rules (developer.apple.com, "addLocalMonitorForEventsMatchingMask:handler:", "removeMonitor:",
/// "Monitoring Events"; clang's documentation of the block ABI): the handler is a block taking and returning
/// an NSEvent, and returning the event unchanged lets it be dispatched as usual; the block is a global one (its isa
/// _NSConcreteGlobalBlock, flag BLOCK_IS_GLOBAL), which copying leaves in place, so it lives in memory of our own
/// for the whole run; the monitor object the system returns is removed once, on close. Every message is sent
/// through objc_msgSend cast to the method's own signature, as the arm64 calling convention requires.
/// </remarks>
[SupportedOSPlatform("macos")]
internal sealed unsafe class CocoaButtonEdges : IButtonEdges
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const string LibSystem = "/usr/lib/libSystem.B.dylib";
    private const ulong Mask = 1UL << (int)MouseEventTypes.LeftDown | 1UL << (int)MouseEventTypes.LeftUp
        | 1UL << (int)MouseEventTypes.RightDown | 1UL << (int)MouseEventTypes.RightUp
        | 1UL << (int)MouseEventTypes.OtherDown | 1UL << (int)MouseEventTypes.OtherUp;
    private const int BlockIsGlobal = 1 << 28;

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockLiteral
    {
        public nint Isa;
        public int Flags;
        public int Reserved;
        public nint Invoke;
        public BlockDescriptor* Descriptor;
    }

    // The handler is a plain function, so what it notes lives in statics; the game has one window.
    private static nint s_window, s_msgSend, s_type, s_windowOf, s_buttonNumber, s_location, s_contentView, s_hitTest;
    private static bool s_heard;
    private static BlockLiteral* s_block;
    private static readonly EdgeBuffer s_pending = new();

    private readonly EdgeBuffer _edges = new();
    private readonly nint _eventClass, _removeMonitor;
    private nint _monitor;

    private CocoaButtonEdges(nint eventClass, nint removeMonitor, nint monitor)
    {
        _eventClass = eventClass;
        _removeMonitor = removeMonitor;
        _monitor = monitor;
    }

    public string Name => "the application's mouse events";
    // A local monitor sees the title bar's clicks too; the handler keeps only presses on the drawing area.
    public bool HearsOutside => false;
    public bool HeardAny => s_heard;
    public ReadOnlySpan<ButtonEdge> Edges => _edges.Edges;

    /// <summary>Null, after one log line, where no event monitor can be added.</summary>
    public static CocoaButtonEdges? TryInstall(Log log, nint window)
    {
        if (window == 0 || s_window != 0)
        {
            log.Info(window == 0 ? "mouse: no window to read mouse events for; using the window's button state"
                : "mouse: the application's mouse events are already being read; using the window's button state");
            return null;
        }
        if (!NativeLibrary.TryLoad(ObjC, out var objc) || !NativeLibrary.TryLoad(LibSystem, out var system))
        {
            log.Info("mouse: the Objective-C runtime is not at hand; using the window's button state");
            return null;
        }
        try
        {
            var getClass = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(objc, "objc_getClass");
            var register = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(objc, "sel_registerName");
            s_msgSend = NativeLibrary.GetExport(objc, "objc_msgSend");
            nint eventClass, add, remove;
            fixed (byte* name = "NSEvent\0"u8) eventClass = getClass(name);
            fixed (byte* name = "addLocalMonitorForEventsMatchingMask:handler:\0"u8) add = register(name);
            fixed (byte* name = "removeMonitor:\0"u8) remove = register(name);
            fixed (byte* name = "type\0"u8) s_type = register(name);
            fixed (byte* name = "window\0"u8) s_windowOf = register(name);
            fixed (byte* name = "buttonNumber\0"u8) s_buttonNumber = register(name);
            fixed (byte* name = "locationInWindow\0"u8) s_location = register(name);
            fixed (byte* name = "contentView\0"u8) s_contentView = register(name);
            fixed (byte* name = "hitTest:\0"u8) s_hitTest = register(name);
            if (eventClass == 0)
            {
                log.Info("mouse: AppKit's NSEvent is not loaded; using the window's button state");
                return null;
            }
            if (s_block is null)
            {
                var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
                descriptor->Size = (nuint)sizeof(BlockLiteral);
                var block = (BlockLiteral*)NativeMemory.AllocZeroed((nuint)sizeof(BlockLiteral));
                block->Isa = NativeLibrary.GetExport(system, "_NSConcreteGlobalBlock");
                block->Flags = BlockIsGlobal;
                block->Invoke = (nint)(delegate* unmanaged<BlockLiteral*, nint, nint>)&Handle;
                block->Descriptor = descriptor;
                s_block = block;
            }
            s_window = window;
            s_pending.Clear();
            s_heard = false;
            // Our thread has no autorelease pool of its own; one around the call keeps AppKit from leaking into none.
            var push = (delegate* unmanaged<nint>)NativeLibrary.GetExport(objc, "objc_autoreleasePoolPush");
            var pop = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(objc, "objc_autoreleasePoolPop");
            var pool = push();
            // The system holds the monitor until it is removed; it is not ours to retain or release.
            var monitor = ((delegate* unmanaged<nint, nint, ulong, BlockLiteral*, nint>)s_msgSend)(eventClass, add, Mask, s_block);
            pop(pool);
            if (monitor == 0)
            {
                s_window = 0;
                log.Info("mouse: AppKit refused an event monitor; using the window's button state");
                return null;
            }
            return new CocoaButtonEdges(eventClass, remove, monitor);
        }
        catch (EntryPointNotFoundException e)
        {
            s_window = 0;
            log.Info("mouse: " + e.Message + "; using the window's button state");
            return null;
        }
    }

    public void Drain() => _edges.TakeFrom(s_pending);

    public void Dispose()
    {
        if (_monitor == 0) return;
        ((delegate* unmanaged<nint, nint, nint, void>)s_msgSend)(_eventClass, _removeMonitor, _monitor);
        _monitor = 0;
        s_window = 0;
    }

    [UnmanagedCallersOnly]
    private static nint Handle(BlockLiteral* block, nint nsEvent)
    {
        var send = (delegate* unmanaged<nint, nint, nint>)s_msgSend;
        if (nsEvent == 0 || s_window == 0 || send(nsEvent, s_windowOf) != s_window) return nsEvent;
        ulong type = (ulong)send(nsEvent, s_type);
        // Only an other button's event has a number worth asking for.
        long number = type is MouseEventTypes.OtherDown or MouseEventTypes.OtherUp ? send(nsEvent, s_buttonNumber) : 0;
        if (MouseEventTypes.Edge(type, number) is not { } edge) return nsEvent;
        s_heard = true;
        if (edge.Press && !OnContent(send, nsEvent)) return nsEvent;
        s_pending.Add(edge);
        return nsEvent;
    }

    // The content view's hit test takes a point in its superview's coordinates, which for a window's content view are
    // the window's own, as the event's place is: outside it (the title bar, the frame) the answer is nil. The
    // window's cursor-over flag would not serve: GLFW has the cursor tracked only while the window is key, so the
    // click that brings the window forward comes before the window knows the cursor is over it.
    private static bool OnContent(delegate* unmanaged<nint, nint, nint> send, nint nsEvent)
    {
        var view = send(s_window, s_contentView);
        if (view == 0) return false;
        var point = ((delegate* unmanaged<nint, nint, Point>)s_msgSend)(nsEvent, s_location);
        return ((delegate* unmanaged<nint, nint, Point, nint>)s_msgSend)(view, s_hitTest, point) != 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public double X, Y;
    }
}

/// <summary>What an AppKit mouse event says, read apart from AppKit so that it can be checked anywhere.</summary>
internal static class MouseEventTypes
{
    public const ulong LeftDown = 1, LeftUp = 2, RightDown = 3, RightUp = 4, OtherDown = 25, OtherUp = 26;

    /// <summary>The press or release an event of this type tells of, or null for any other type.</summary>
    public static ButtonEdge? Edge(ulong type, long buttonNumber)
    {
        MouseButton? button = type switch
        {
            LeftDown or LeftUp => MouseButton.Left,
            RightDown or RightUp => MouseButton.Right,
            // GLFW takes an other button's number as its own button index, which is raylib's too.
            OtherDown or OtherUp when buttonNumber >= (long)MouseButton.Middle && buttonNumber <= (long)MouseButton.Back => (MouseButton)buttonNumber,
            _ => null,
        };
        // The event's place is in points from the window frame's bottom-left; the reader takes the cursor's at the poll.
        return button is { } b ? new ButtonEdge(b, type is LeftDown or RightDown or OtherDown) : null;
    }
}
