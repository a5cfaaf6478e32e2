using System.Numerics;

namespace Quillstorm.Engine;

public enum Key
{
    /// <summary>The phone's back key: Escape or Backspace on the desktop.</summary>
    Back,
    G,
    F11,
    Space,
    Enter,
}

/// <summary>
/// One pointer and a few keys, fed by a backend or the test harness between frames and read by behaviours.
/// Positions are screen pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 5;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pendingDown = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private bool _pointerHeldRaw;
    private bool _pendingPointerDown, _pendingPointerUp;

    public bool PointerWentDown { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    public bool KeyWentDown(Key key) => _wentDown[(int)key];
    public bool KeyHeld(Key key) => _held[(int)key];

    // ---- feeding side ----

    public void MovePointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        if (_pointerHeldRaw) return;
        _pointerHeldRaw = true;
        _pendingPointerDown = true;
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        if (!_pointerHeldRaw) return;
        _pointerHeldRaw = false;
        _pendingPointerUp = true;
    }

    public void PressKey(Key key)
    {
        if (!_held[(int)key]) _pendingDown[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReleaseKey(Key key) => _held[(int)key] = false;

    /// <summary>Turns what was fed since the last frame into this frame's edges.</summary>
    internal void BeginFrame()
    {
        PointerWentDown = _pendingPointerDown;
        PointerReleased = _pendingPointerUp;
        PointerHeld = _pointerHeldRaw || _pendingPointerUp && _pendingPointerDown;
        _pendingPointerDown = _pendingPointerUp = false;
        for (int i = 0; i < KeyCount; i++)
        {
            _wentDown[i] = _pendingDown[i];
            _pendingDown[i] = false;
        }
    }
}
