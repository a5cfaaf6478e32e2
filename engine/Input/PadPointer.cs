using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// A gamepad as a finger: the stick moves the pointer, one button is the touch (hold to draw, release to shoot).
/// It only takes over the pointer while the pad is being used, so a mouse keeps working beside it.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Screen heights a second at full tilt: slow enough to aim, quick enough to cross the map.</summary>
    public const float Speed = 0.9f;
    public const float DeadZone = 0.2f;

    private bool _fingerDown;

    /// <summary>The touch button is held: a press begun as a touch stays one until it is let go.</summary>
    public bool FingerDown => _fingerDown;

    /// <summary>The pad moved the pointer or touched more recently than the mouse: the cursor is worth drawing.</summary>
    public bool Active { get; private set; }

    /// <param name="stick">Stick deflection, x right and y up, each -1..1.</param>
    public void Feed(InputState input, Vector2 stick, bool finger, float seconds, Vector2 screenSize)
    {
        float length = stick.Length();
        var position = input.FedPointerPosition;
        if (length > DeadZone)
        {
            // Rescaled past the dead zone so the slowest push still moves, and the pointer never leaves the screen.
            float tilt = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
            position += stick / length * (tilt * tilt * Speed * screenSize.Y * seconds);
            position = Vector2.Clamp(position, Vector2.Zero, screenSize);
            input.MovePointer(position);
            Active = true;
        }
        if (finger && !_fingerDown)
        {
            input.PressPointer(position);
            Active = true;
        }
        else if (!finger && _fingerDown) input.ReleasePointer(position);
        _fingerDown = finger;
        input.PointerByPad = Active;
    }

    /// <summary>The mouse moved or clicked: it has the pointer again.</summary>
    public void MouseUsed() => Active = false;
}
