using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>Feeds the left mouse button (raylib reports a first touch as it) and the game's keys to the world.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    [
        (Key.Back, KeyboardKey.Escape, KeyboardKey.Backspace),
        (Key.G, KeyboardKey.G, KeyboardKey.G),
        (Key.F11, KeyboardKey.F11, KeyboardKey.F11),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
    ];

    /// <summary>Set while a script (the autoplay archer) drives the pointer; the keys still come from the keyboard.</summary>
    public static bool PointerScripted { get; set; }

    public static void Feed(InputState input, int screenHeight)
    {
        FeedKeys(input);
        if (PointerScripted) return;
        var mouse = Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(p);
        else input.MovePointer(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(p);
    }

    private static void FeedKeys(InputState input)
    {
        foreach (var (key, a, b) in Keys)
        {
            // A tap shorter than a frame still counts: press first, then let go if it is already up.
            if (Raylib.IsKeyPressed(a) || Raylib.IsKeyPressed(b)) input.PressKey(key);
            if (!Raylib.IsKeyDown(a) && !Raylib.IsKeyDown(b)) input.ReleaseKey(key);
        }
    }
}
