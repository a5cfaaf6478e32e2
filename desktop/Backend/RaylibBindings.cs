using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>The desktop's keys and first gamepad's buttons for each action, as the game ships them.</summary>
public static class RaylibBindings
{
    public static Control Of(KeyboardKey key) => Control.Key((int)key);
    public static Control Of(GamepadButton button) => Control.PadButton((int)button);

    public static ActionBindings Defaults() => new(
    [
        // No key is the phone's back key: the window's close request is, so a stray Backspace ends nothing.
        (GameAction.StepBack, [Of(KeyboardKey.Escape), Of(GamepadButton.RightFaceRight)]),
        (GameAction.Confirm, [Of(KeyboardKey.Enter), Of(KeyboardKey.KpEnter), Of(KeyboardKey.Space)]),
        (GameAction.Pause, [Of(GamepadButton.MiddleRight)]),
        (GameAction.Left, [Of(KeyboardKey.Left), Of(GamepadButton.LeftFaceLeft), Of(GamepadButton.LeftTrigger1)]),
        (GameAction.Right, [Of(KeyboardKey.Right), Of(GamepadButton.LeftFaceRight), Of(GamepadButton.RightTrigger1)]),
        (GameAction.Capture, [Of(KeyboardKey.G)]),
        (GameAction.FullScreen, [Of(KeyboardKey.F11)]),
        // Shift+Tab is read as the chord it is; Tab alone is bound here.
        (GameAction.FocusNext, [Of(KeyboardKey.Tab)]),
        (GameAction.Up, [Of(KeyboardKey.Up), Of(GamepadButton.LeftFaceUp)]),
        (GameAction.Down, [Of(KeyboardKey.Down), Of(GamepadButton.LeftFaceDown)]),
        // With Ctrl (or Command) held only: the input reads the chord.
        (GameAction.Undo, [Of(KeyboardKey.Z)]),
        (GameAction.Redo, [Of(KeyboardKey.Y)]),
    ]);
}
