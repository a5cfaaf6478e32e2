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
/// Characters typed in one step, in order: up to three code points of 21 bits each packed in one number, so a step
/// stays a plain value. <see cref="Backspace"/> stands for the key that takes the last character back.
/// </summary>
public readonly record struct TypedText(ulong Packed)
{
    public const int Capacity = 3;
    public const int Backspace = 8;
    private const int Bits = 21;
    private const ulong Mask = (1ul << Bits) - 1;

    public static readonly TypedText None;

    public int Count => Packed == 0 ? 0 : (Packed >> (2 * Bits)) != 0 ? 3 : (Packed >> Bits) != 0 ? 2 : 1;

    public int this[int index] => (int)((Packed >> (Bits * index)) & Mask);

    public bool IsFull => Count == Capacity;

    /// <summary>This text with one more code point; a full one, or a point that is no character, stays as it was.</summary>
    public TypedText With(int codePoint) => IsFull || codePoint is <= 0 or > 0x10FFFF ? this : new(Packed | ((ulong)codePoint << (Bits * Count)));
}

/// <summary>
/// Everything one step is told about the devices. The runner hands it to the world whole, so what a step saw can be
/// written down and handed back later to play the same game again.
/// Positions are screen pixels with the origin at the bottom-left and y up.
/// </summary>
/// <param name="Pressed">Actions whose press reaches this step (each taken once).</param>
/// <param name="Held">Actions held down during this step.</param>
/// <param name="Typed">Characters typed since the last step (taken once, by the field being typed in).</param>
public readonly record struct StepInput(
    bool PointerWentDown,
    bool PointerReleased,
    bool PointerHeld,
    Vector2 PointerPosition,
    float WheelDelta,
    bool FocusLost,
    ActionSet Pressed,
    ActionSet Held,
    TypedText Typed = default);
