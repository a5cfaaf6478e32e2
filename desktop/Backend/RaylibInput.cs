using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The only place that knows devices: the mouse (raylib reports a first touch as its left button), the keyboard
/// and the first gamepad, fed to the world's actions once per drawn frame. Where the system gives the mouse
/// buttons' edges one by one, the left button comes from them instead (<see cref="MouseButtons"/>).
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    /// <summary>The pad's touch button: the finger, not an action.</summary>
    public const GamepadButton Finger = GamepadButton.RightFaceDown;
    private const int Pad = 0;
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private readonly MouseButtons _buttons;

    /// <param name="edges">The system's own button edges, or null for the window's button state alone.</param>
    public RaylibInput(Log log, IButtonEdges? edges = null) => _buttons = new MouseButtons(log, edges);

    /// <summary>The system's button edges where this platform gives them, else the window's button state.</summary>
    public static RaylibInput Open(Log log) => new(log, ButtonEdgeSources.Open(log));

    public PadPointer PadPointer { get; } = new();

    /// <summary>Set while a script (the autoplay archer) drives the pointer; the keys still come from the keyboard.</summary>
    public bool PointerScripted { get; set; }

    /// <summary>While the focus ring shows, the pad's A presses the focused button instead of touching the screen.</summary>
    public static Func<bool>? FocusShown { get; set; }

    /// <summary>While the settings wait for a key to bind, the next key or pad button goes to them and to no action.</summary>
    public static Func<bool>? Capturing { get; set; }
    public static Action<Control>? Captured { get; set; }

    public void Feed(InputState input, int screenWidth, int screenHeight, float seconds)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        FeedActions(input, pad);
        FeedText(input);
        _buttons.Drain();
        if (PointerScripted) return;

        _buttons.Feed(input, PadPointer, MouseFrame.Read(), screenHeight);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.TurnWheel(wheel);
        if (wheel != 0f || Raylib.GetMouseDelta() != Vector2.Zero) input.PadInUse = false;

        if (!pad) input.PointerByPad = false;
        else
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            bool finger = Raylib.IsGamepadButtonDown(Pad, Finger);
            if (finger && !PadPointer.FingerDown && (FocusShown?.Invoke() ?? false))
            {
                if (Raylib.IsGamepadButtonPressed(Pad, Finger)) input.PressAction(GameAction.Confirm);
                finger = false;
            }
            PadPointer.Feed(input, stick, finger, seconds, new Vector2(screenWidth, screenHeight));
            if (stick.Length() > PadPointer.DeadZone) input.PadInUse = true;
        }
    }

    public void Dispose() => _buttons.Dispose();

    /// <summary>While minimized: clicks made elsewhere meanwhile must not land once the window is back; a release still counts.</summary>
    public void FeedWhileAway(InputState input) => _buttons.FeedWhileAway(input);

    private static void FeedActions(InputState input, bool pad)
    {
        if (Capturing?.Invoke() ?? false)
        {
            Capture(input, pad);
            return;
        }
        var bindings = input.Bindings;
        bool chord = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        // Keys pressed and let go within one frame are only in raylib's queue of presses.
        if (pad && Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown) input.PadInUse = true;
        bool typing = input.TextWanted;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            input.PadInUse = false;
            if (typing && TypesText(key)) continue;
            // A chord typed within one frame (a script's ctrl+z) has its Ctrl up again by now, but queued first.
            chord |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;
            if (bindings.HolderOf(RaylibBindings.Of(key)) is { } action && (chord || !NeedsChord(action))) input.PressAction(Shifted(action));
        }
        for (int a = 0; a < ActionCount; a++)
        {
            var action = (GameAction)a;
            bool pressed = false, down = false;
            foreach (var c in bindings.Of(action))
            {
                if (c.Kind == ControlKind.Key)
                {
                    if (typing && TypesText((KeyboardKey)c.Code)) continue;
                    pressed |= Raylib.IsKeyPressed((KeyboardKey)c.Code);
                    down |= Raylib.IsKeyDown((KeyboardKey)c.Code);
                }
                else if (pad)
                {
                    pressed |= Raylib.IsGamepadButtonPressed(Pad, (GamepadButton)c.Code);
                    down |= Raylib.IsGamepadButtonDown(Pad, (GamepadButton)c.Code);
                }
            }
            // A tap shorter than a frame still counts: press first, then let go if it is already up.
            if (pressed && (chord || !NeedsChord(action))) input.PressAction(Shifted(action));
            if (!down)
            {
                input.ReleaseAction(action);
                if (action == GameAction.FocusNext) input.ReleaseAction(GameAction.FocusPrevious);
            }
        }
    }

    /// <summary>The characters of this frame in the order typed, and Backspace (held, it repeats) as the key that takes one back.</summary>
    private static void FeedText(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.TypeCharacter(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.TypeCharacter(TypedText.Backspace);
    }

    // While a field takes text, the keys that type characters are left to it; Enter, Escape, Tab and the arrows still act.
    private static bool TypesText(KeyboardKey key) =>
        (int)key is >= (int)KeyboardKey.Space and <= (int)KeyboardKey.Grave
        || (key is >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual && key != KeyboardKey.KpEnter);

    private static void Capture(InputState input, bool pad)
    {
        for (int a = 0; a < ActionCount; a++) input.ReleaseAction((GameAction)a);
        var key = (KeyboardKey)Raylib.GetKeyPressed();
        // The rest of this frame's presses are dropped: one key binds, and none of them acts.
        while (Raylib.GetKeyPressed() != 0) { }
        if (key != KeyboardKey.Null)
        {
            Captured?.Invoke(RaylibBindings.Of(key));
            return;
        }
        int button = pad ? Raylib.GetGamepadButtonPressed() : 0;
        if (button > 0 && (GamepadButton)button != Finger) Captured?.Invoke(RaylibBindings.Of((GamepadButton)button));
    }

    // Shift with the focus key goes back: the one chord the keys have.
    private static GameAction Shifted(GameAction action) =>
        action == GameAction.FocusNext && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            ? GameAction.FocusPrevious : action;

    private static bool NeedsChord(GameAction action) => action is GameAction.Undo or GameAction.Redo;
}
