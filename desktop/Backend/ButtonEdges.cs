using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>One press or release of a mouse button, as the system told it.</summary>
/// <param name="At">Where, in the window's pixels from its top-left as raylib counts them; null where the source cannot say.</param>
internal readonly record struct ButtonEdge(MouseButton Button, bool Press, Vector2? At = null);

/// <summary>
/// The mouse buttons' presses and releases one by one, read below the window library. raylib keeps only each
/// button's state at the end of an event poll, so a press and release that arrive together (a touchpad tap, a
/// scripted click) never show as a click there; a source of edges sees both.
/// </summary>
internal interface IButtonEdges : IDisposable
{
    /// <summary>Where the edges come from, for the log.</summary>
    string Name { get; }

    /// <summary>Presses may come from outside the window's drawing area (another window, the title bar): only those over it are ours.</summary>
    bool HearsOutside { get; }

    /// <summary>Whether any button event has come through yet.</summary>
    bool HeardAny { get; }

    /// <summary>Takes in everything that came since the last call; <see cref="Edges"/> then holds it, in order.</summary>
    void Drain();

    ReadOnlySpan<ButtonEdge> Edges { get; }
}

/// <summary>A poll's edges in the order they came, in a fixed store so that a frame allocates nothing.</summary>
internal sealed class EdgeBuffer
{
    public const int Capacity = 32;
    private readonly ButtonEdge[] _edges = new ButtonEdge[Capacity];

    public int Count { get; private set; }

    public ReadOnlySpan<ButtonEdge> Edges => _edges.AsSpan(0, Count);

    public void Add(in ButtonEdge edge)
    {
        // A flood within one poll keeps its first edges and its last one, so a button ends up as it really is.
        if (Count == Capacity) Count -= 2;
        _edges[Count++] = edge;
    }

    public void Clear() => Count = 0;

    /// <summary>Becomes what <paramref name="pending"/> gathered, and empties it for the next poll.</summary>
    public void TakeFrom(EdgeBuffer pending)
    {
        pending.Edges.CopyTo(_edges);
        Count = pending.Count;
        pending.Clear();
    }
}

/// <summary>The system's own source of button edges for this platform, or null where none can be had.</summary>
internal static unsafe class ButtonEdgeSources
{
    public static IButtonEdges? Open(Log log)
    {
        if (OperatingSystem.IsWindows()) return Win32ButtonEdges.TryInstall(log, (nint)Raylib.GetWindowHandle());
        if (OperatingSystem.IsMacOS()) return CocoaButtonEdges.TryInstall(log, (nint)Raylib.GetWindowHandle());
        return X11RawButtons.TryOpen(log);
    }
}
