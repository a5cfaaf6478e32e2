/*
 * Turns keys, pad buttons and bound controls into the short labels shown to the player. A key is
 * looked up in a fixed table, then among labels made earlier, and only then is its label built and
 * stored. Pad buttons have a table and fall back to their enum name. Hint picks a control for an
 * action from the current world's bindings, except for two pad cases it answers itself, and names
 * it through the same lookups.
 */
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>What a key cap or a pad button says in the hints and the key bindings.</summary>
internal static class KeyNames
{
    /// <summary>
    /// Left and right modifiers share a label, as do both Enter keys, so a label cannot be turned
    /// back into one key.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, string> Keys = new()
    {
        [KeyboardKey.Escape] = "Esc", [KeyboardKey.Enter] = "Enter", [KeyboardKey.KpEnter] = "Enter", [KeyboardKey.Space] = "Space",
        [KeyboardKey.Tab] = "Tab", [KeyboardKey.Backspace] = "Backspace", [KeyboardKey.Left] = "←", [KeyboardKey.Right] = "→",
        [KeyboardKey.Up] = "Up", [KeyboardKey.Down] = "Down", [KeyboardKey.Insert] = "Ins", [KeyboardKey.Delete] = "Del",
        [KeyboardKey.Home] = "Home", [KeyboardKey.End] = "End", [KeyboardKey.PageUp] = "PgUp", [KeyboardKey.PageDown] = "PgDn",
        [KeyboardKey.LeftShift] = "Shift", [KeyboardKey.RightShift] = "Shift", [KeyboardKey.LeftControl] = "Ctrl",
        [KeyboardKey.RightControl] = "Ctrl", [KeyboardKey.LeftAlt] = "Alt", [KeyboardKey.RightAlt] = "Alt",
        [KeyboardKey.Pause] = "Pause", [KeyboardKey.Apostrophe] = "'", [KeyboardKey.Comma] = ",", [KeyboardKey.Minus] = "-",
        [KeyboardKey.Period] = ".", [KeyboardKey.Slash] = "/", [KeyboardKey.Semicolon] = ";", [KeyboardKey.Equal] = "=",
        [KeyboardKey.LeftBracket] = "[", [KeyboardKey.RightBracket] = "]", [KeyboardKey.Backslash] = "\\", [KeyboardKey.Grave] = "`",
    };

    private static readonly Dictionary<GamepadButton, string> Buttons = new()
    {
        [GamepadButton.RightFaceDown] = "A", [GamepadButton.RightFaceRight] = "B", [GamepadButton.RightFaceLeft] = "X",
        [GamepadButton.RightFaceUp] = "Y", [GamepadButton.LeftTrigger1] = "LB", [GamepadButton.RightTrigger1] = "RB",
        [GamepadButton.LeftTrigger2] = "LT", [GamepadButton.RightTrigger2] = "RT", [GamepadButton.MiddleLeft] = "Back",
        [GamepadButton.MiddleRight] = "Start", [GamepadButton.LeftFaceLeft] = "←", [GamepadButton.LeftFaceRight] = "→",
        [GamepadButton.LeftFaceUp] = "D-pad", [GamepadButton.LeftFaceDown] = "D-pad", [GamepadButton.LeftThumb] = "LS",
        [GamepadButton.RightThumb] = "RS", [GamepadButton.Middle] = "Guide",
    };

    // Letters, digits and F-keys are made once, so a hint never builds its text anew.
    private static readonly Dictionary<KeyboardKey, string> Made = [];

    public static string Of(KeyboardKey key)
    {
        // The fixed table is asked first, so an entry there wins over the range rules below.
        if (Keys.TryGetValue(key, out var name) || Made.TryGetValue(key, out name)) return name;
        int k = (int)key;
        // Raylib's codes for letters and digits equal their ASCII values, so a cast gives the
        // character. The other ranges count from their first key: F5 is 294 - 290 + 1 = 5, and
        // keypad 7 is 327 - 320 = 7, giving "Num7".
        name = k switch
        {
            >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z => ((char)k).ToString(),
            >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine => ((char)k).ToString(),
            >= (int)KeyboardKey.F1 and <= (int)KeyboardKey.F12 => "F" + (k - (int)KeyboardKey.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.Kp9 => "Num" + (k - (int)KeyboardKey.Kp0).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => key.ToString(),
        };
        Made[key] = name;
        return name;
    }

    public static string Of(GamepadButton button) => Buttons.TryGetValue(button, out var name) ? name : button.ToString();

    /// <summary>The hints' names from the world's bindings: the first key or pad button of each action.</summary>
    public static string? Hint(GameAction action, bool pad)
    {
        // The pad has no confirm of its own: its A touches, and a touch goes on where Enter would.
        if (pad && action == GameAction.Confirm) return Of(RaylibInput.Finger);
        // Nor a Tab: its d-pad moves the focus.
        if (pad && action == GameAction.FocusNext) return Of(GamepadButton.LeftFaceDown);
        // Binding order decides the label; controls of the other kind are passed over.
        foreach (var c in World.Current.Input.Bindings.Of(action))
        {
            if (pad && c.Kind == ControlKind.PadButton) return Of((GamepadButton)c.Code);
            if (!pad && c.Kind == ControlKind.Key) return Of((KeyboardKey)c.Code);
        }
        // Nothing of the asked kind is bound, so callers must cope with null.
        return null;
    }

    /// <summary>
    /// Every kind but Key is read as a pad button, so a new control kind needs its own case here.
    /// </summary>
    public static string Of(Control control) =>
        control.Kind == ControlKind.Key ? Of((KeyboardKey)control.Code) : Of((GamepadButton)control.Code);
}
