using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// One pointer, a wheel and a few actions, fed by a backend or the test harness between steps and read by behaviours.
/// Positions are screen pixels with the origin at the bottom-left and y up.
/// Edges are latched: what was fed waits for the next step, however many steps (none, one, several) a drawn frame runs.
/// What was fed becomes a <see cref="StepInput"/> (<see cref="Latch"/>), and that value alone is what a step reads.
/// </summary>
public sealed class InputState
{
    private const int EdgeCapacity = 8;

    private ActionSet _fedHeld, _pendingDown;

    // Pointer presses and releases in the order they came, one handed out per step, so a click shorter
    // than a frame still arrives as a press in one step and its release in the next.
    private readonly bool[] _edgeDown = new bool[EdgeCapacity];
    private readonly Vector2[] _edgeAt = new Vector2[EdgeCapacity];
    private int _edgeCount;
    private bool _pointerHeldRaw;
    private Vector2 _rawPosition;
    private float _pendingWheel;
    private bool _pendingFocusLost;

    // Typed characters wait here until the steps take them, a few a step, so a burst (a paste, a script) keeps its order.
    private const int TypedCapacity = 64;
    private readonly int[] _typed = new int[TypedCapacity];
    private int _typedStart, _typedCount;

    private StepInput _step;
    private ActionSet _untaken;
    private bool _typedTaken;
    /// <summary>The pointer is the gamepad's cursor, moved by its stick, rather than the mouse or a finger.</summary>
    public bool PointerByPad { get; set; }

    /// <summary>Which keys and pad buttons the backend turns into each action; none until the backend gives its own.</summary>
    public ActionBindings Bindings { get; set; } = new();

    /// <summary>The pad was used last rather than the keyboard or the mouse: hints name its buttons.</summary>
    public bool PadInUse { get; set; }

    /// <summary>What the running step was handed.</summary>
    public StepInput Step => _step;

    public bool PointerWentDown => _step.PointerWentDown;
    public bool PointerReleased => _step.PointerReleased;
    public bool PointerHeld => _step.PointerHeld;
    public Vector2 PointerPosition => _step.PointerPosition;
    /// <summary>Wheel notches turned since the last step; positive away from the player.</summary>
    public float WheelDelta => _step.WheelDelta;
    /// <summary>The window lost focus or was minimized since the last step.</summary>
    public bool FocusLost => _step.FocusLost;

    /// <summary>Whether the action is held down during this step; a hold is a state, not a press, so any number may read it.</summary>
    public bool IsHeld(GameAction action) => _step.Held.Has(action);

    /// <summary>
    /// True once per press: the first reader takes it, so one press never acts twice. Taking is the only way to read
    /// a press; a reader that might not act on it asks first whether it would, and takes only then.
    /// </summary>
    public bool TakePress(GameAction action)
    {
        bool down = _untaken.Has(action);
        _untaken = _untaken.Without(action);
        return down;
    }

    /// <summary>
    /// The characters typed for this step, once: the field being typed in takes them every step, and by taking
    /// tells the devices that keys are text for now (<see cref="TextWanted"/>).
    /// </summary>
    public TypedText TakeTyped()
    {
        var typed = _typedTaken ? TypedText.None : _step.Typed;
        _typedTaken = true;
        TextWanted = true;
        return typed;
    }

    /// <summary>
    /// A field took the typed text in the last step: the keys that type characters are text, not actions (Space
    /// does not confirm, G takes no capture) until a step passes with no field taking it.
    /// </summary>
    public bool TextWanted { get; private set; }

    // ---- feeding side ----

    /// <summary>Where the pointer was last fed, ahead of the position the current step sees.</summary>
    public Vector2 FedPointerPosition => _rawPosition;
    public bool FedPointerHeld => _pointerHeldRaw;

    public void MovePointer(Vector2 screenPosition) => _rawPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        _rawPosition = screenPosition;
        if (_pointerHeldRaw) return;
        _pointerHeldRaw = true;
        QueueEdge(true, screenPosition);
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        _rawPosition = screenPosition;
        if (!_pointerHeldRaw) return;
        _pointerHeldRaw = false;
        QueueEdge(false, screenPosition);
    }

    public void PressAction(GameAction action)
    {
        if (!_fedHeld.Has(action)) _pendingDown = _pendingDown.With(action);
        _fedHeld = _fedHeld.With(action);
    }

    public void ReleaseAction(GameAction action) => _fedHeld = _fedHeld.Without(action);

    public void TurnWheel(float notches) => _pendingWheel += notches;

    public void LoseFocus() => _pendingFocusLost = true;

    /// <summary>A character typed, or <see cref="TypedText.Backspace"/>; control characters and lone surrogates are no text and are dropped.</summary>
    public void TypeCharacter(int codePoint)
    {
        bool text = codePoint == TypedText.Backspace
            || (codePoint is >= 0x20 and <= 0x10FFFF and not (>= 0x7F and < 0xA0) and not (>= 0xD800 and <= 0xDFFF));
        if (!text || _typedCount == TypedCapacity) return;
        _typed[(_typedStart + _typedCount) % TypedCapacity] = codePoint;
        _typedCount++;
    }

    /// <summary>Every character of <paramref name="text"/>, as a script types it.</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                TypeCharacter(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else TypeCharacter(text[i]);
        }
    }

    private void QueueEdge(bool down, Vector2 at)
    {
        // A flood of clicks within one frame keeps its first ones and its final state.
        if (_edgeCount == EdgeCapacity) _edgeCount -= 2;
        _edgeDown[_edgeCount] = down;
        _edgeAt[_edgeCount] = at;
        _edgeCount++;
    }

    /// <summary>Turns what was fed since the last step into the next step's input, and forgets it as fed.</summary>
    public StepInput Latch()
    {
        bool wentDown = false, released = false, held;
        Vector2 position;
        if (_edgeCount > 0)
        {
            bool down = _edgeDown[0];
            var at = _edgeAt[0];
            wentDown = down;
            released = !down;
            held = down;
            _edgeCount--;
            for (int i = 0; i < _edgeCount; i++)
            {
                _edgeDown[i] = _edgeDown[i + 1];
                _edgeAt[i] = _edgeAt[i + 1];
            }
            // While later edges wait, this step sees the pointer where its own edge happened.
            position = _edgeCount > 0 ? at : _rawPosition;
        }
        else
        {
            held = _pointerHeldRaw;
            position = _rawPosition;
        }
        var typed = TypedText.None;
        while (_typedCount > 0 && !typed.IsFull)
        {
            typed = typed.With(_typed[_typedStart]);
            _typedStart = (_typedStart + 1) % TypedCapacity;
            _typedCount--;
        }
        var step = new StepInput(wentDown, released, held, position, _pendingWheel, _pendingFocusLost, _pendingDown, _fedHeld, typed);
        _pendingWheel = 0f;
        _pendingFocusLost = false;
        _pendingDown = ActionSet.None;
        return step;
    }

    /// <summary>Hands <paramref name="step"/> to the readers for the step about to run.</summary>
    internal void Begin(in StepInput step)
    {
        _step = step;
        _untaken = step.Pressed;
        TextWanted = _typedTaken;
        _typedTaken = false;
    }
}
