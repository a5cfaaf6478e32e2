using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>What the window said about the mouse over the last event poll, positions in its pixels from the top-left.</summary>
internal readonly record struct MouseFrame(Vector2 Position, bool Pressed, bool Released, bool Moved, bool OverWindow)
{
    public static MouseFrame Read() => new(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.GetMouseDelta() != Vector2.Zero, Raylib.IsCursorOnScreen());
}

/// <summary>
/// The left button as the finger: from a source of button edges where the system gives one, else from the
/// window's button state at each poll.
/// </summary>
internal sealed class MouseButtons : IDisposable
{
    private const string WindowState = "the window's button state";
    private readonly Log _log;
    private IButtonEdges? _edges;

    public MouseButtons(Log log, IButtonEdges? edges)
    {
        _log = log;
        _edges = edges;
        log.Info("mouse: buttons read from " + Source);
    }

    public string Source => _edges?.Name ?? WindowState;

    /// <summary>Takes in the source's edges; once a frame, after the window's event poll.</summary>
    public void Drain() => _edges?.Drain();

    public void Feed(InputState input, PadPointer pad, in MouseFrame frame, int screenHeight)
    {
        var p = Flip(frame.Position, screenHeight);
        if (_edges is null)
        {
            FeedState(input, pad, frame, p);
            return;
        }
        if (!_edges.HeardAny && frame.Pressed)
        {
            // The window saw a press the source never did: that source is not this window's, so the window's state serves.
            _log.Info("mouse: no button events arrive from " + _edges.Name + "; using " + WindowState);
            Close();
            FeedState(input, pad, frame, p);
            return;
        }
        var edges = _edges.Edges;
        // The mouse only takes the pointer back when it is used, so a resting mouse does not undo the stick.
        if (edges.IsEmpty && !frame.Moved && pad.Active) return;
        pad.MouseUsed();
        input.MovePointer(p);
        bool over = !_edges.HearsOutside || frame.OverWindow;
        foreach (ref readonly var edge in edges)
        {
            if (edge.Button != MouseButton.Left) continue;
            var at = edge.At is { } a ? Flip(a, screenHeight) : p;
            // A press elsewhere is not ours; its release is dropped as unmatched.
            if (!edge.Press) input.ReleasePointer(at);
            else if (over) input.PressPointer(at);
        }
    }

    /// <summary>While minimized: clicks made elsewhere meanwhile must not land once the window is back; a release still counts.</summary>
    public void FeedWhileAway(InputState input)
    {
        if (_edges is null) return;
        _edges.Drain();
        foreach (ref readonly var edge in _edges.Edges)
            if (edge.Button == MouseButton.Left && !edge.Press) input.ReleasePointer(input.FedPointerPosition);
    }

    public void Dispose() => Close();

    private void Close()
    {
        _edges?.Dispose();
        _edges = null;
    }

    private static void FeedState(InputState input, PadPointer pad, in MouseFrame frame, Vector2 p)
    {
        if (!frame.Pressed && !frame.Released && !frame.Moved && pad.Active) return;
        pad.MouseUsed();
        if (frame.Pressed) input.PressPointer(p);
        else input.MovePointer(p);
        if (frame.Released) input.ReleasePointer(p);
    }

    private static Vector2 Flip(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
