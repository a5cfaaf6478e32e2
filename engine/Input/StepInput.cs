using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>A set of actions as bits, so a step's input is a plain value that copies, compares and records without allocating.</summary>
public readonly record struct ActionSet(uint Bits)
{
    public static readonly ActionSet None;

    public bool Has(GameAction action) => (Bits & Bit(action)) != 0;
    public ActionSet With(GameAction action) => new(Bits | Bit(action));
    public ActionSet Without(GameAction action) => new(Bits & ~Bit(action));
    public bool IsEmpty => Bits == 0;

    private static uint Bit(GameAction action) => 1u << (int)action;
}

/// <summary>
/// Everything one step is told about the devices. The runner hands it to the world whole, so what a step saw can be
/// written down and handed back later to play the same game again.
/// Positions are screen pixels with the origin at the bottom-left and y up.
/// </summary>
/// <param name="Pressed">Actions whose press reaches this step (each taken once).</param>
/// <param name="Held">Actions held down during this step.</param>
public readonly record struct StepInput(
    bool PointerWentDown,
    bool PointerReleased,
    bool PointerHeld,
    Vector2 PointerPosition,
    float WheelDelta,
    bool FocusLost,
    ActionSet Pressed,
    ActionSet Held);
