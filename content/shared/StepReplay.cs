using System.Buffers.Binary;
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Shared;

/// <summary>
/// A played game as the inputs each step was handed, with what else decides how those inputs play (the screen's
/// size, the aim choices, the bow and archer), so a level's win can be played again without anyone at the mouse.
/// Kept apart from the shared-level file so another replay format can take its place.
/// </summary>
internal sealed record StepReplay(int Width, int Height, AimOptions Aim, int Bow, int Character, IReadOnlyList<StepInput> Steps)
{
    /// <summary>The game clock as the level was built: what reads it (the swell, the water) reads the same again.</summary>
    public (double Now, double UnscaledNow, long Frames, float Scale) Clock { get; init; } = (0, 0, 0, 1f);

    /// <summary>Ten minutes of play; no winning round of any level is near it.</summary>
    public const int MaxSteps = 60 * 60 * 10;

    private const uint Magic = 0x32525351; // "QSR2"
    private const int HeadBytes = 24 + 28;
    private const int StepBytes = 1 + 4 * 5;

    /// <summary>The settings of the run in progress, with its steps to come.</summary>
    public static StepReplay OfThisRun(World world, IReadOnlyList<StepInput> steps, (double, double, long, float) clock) =>
        new(world.Screen.Width, world.Screen.Height, AimOptions.Current, GameManager.selectedBow, GameManager.selectedCharacter, steps) { Clock = clock };

    /// <summary>Puts the clock back where it stood when the recorded level was built; called right after the build.</summary>
    public void RestoreClock(World world) => world.Clock.Restore(Clock.Now, Clock.UnscaledNow, Clock.Frames, Clock.Scale);

    /// <summary>Puts this replay's settings in place before its level is built.</summary>
    public void Apply(World world)
    {
        world.Screen.Resize(Width, Height);
        AimOptions.Use(Aim);
        GameManager.selectedBow = Bow;
        GameManager.selectedCharacter = Character;
    }

    /// <summary>Runs of equal steps as a count and the step, so the long idle stretches cost a few bytes.</summary>
    public string Encode()
    {
        using var bytes = new MemoryStream();
        Span<byte> head = stackalloc byte[HeadBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], Width);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], Height);
        BinaryPrimitives.WriteSingleLittleEndian(head[12..], Aim.Sensitivity);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], Steps.Count);
        head[20] = (byte)Aim.Style;
        head[21] = Aim.InvertY ? (byte)1 : (byte)0;
        head[22] = (byte)Bow;
        head[23] = (byte)Character;
        BinaryPrimitives.WriteDoubleLittleEndian(head[24..], Clock.Now);
        BinaryPrimitives.WriteDoubleLittleEndian(head[32..], Clock.UnscaledNow);
        BinaryPrimitives.WriteInt64LittleEndian(head[40..], Clock.Frames);
        BinaryPrimitives.WriteSingleLittleEndian(head[48..], Clock.Scale);
        bytes.Write(head);
        Span<byte> step = stackalloc byte[StepBytes];
        Span<byte> count = stackalloc byte[2];
        for (int i = 0; i < Steps.Count;)
        {
            int run = 1;
            while (i + run < Steps.Count && Steps[i + run] == Steps[i] && run < ushort.MaxValue) run++;
            BinaryPrimitives.WriteUInt16LittleEndian(count, (ushort)run);
            bytes.Write(count);
            WriteStep(step, Steps[i]);
            bytes.Write(step);
            i += run;
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    // Typed characters are left out: a level has no field to type in, so they never change how it plays.
    private static void WriteStep(Span<byte> b, StepInput s)
    {
        b[0] = (byte)((s.PointerWentDown ? 1 : 0) | (s.PointerReleased ? 2 : 0) | (s.PointerHeld ? 4 : 0) | (s.FocusLost ? 8 : 0));
        BinaryPrimitives.WriteSingleLittleEndian(b[1..], s.PointerPosition.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[5..], s.PointerPosition.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[9..], s.WheelDelta);
        BinaryPrimitives.WriteUInt32LittleEndian(b[13..], s.Pressed.Bits);
        BinaryPrimitives.WriteUInt32LittleEndian(b[17..], s.Held.Bits);
    }

    /// <summary>Reads a replay back; null with the reason when it is not one this game could play.</summary>
    public static StepReplay? Decode(string text, out string problem)
    {
        problem = "";
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { problem = "is not base64 text"; return null; }
        ReadOnlySpan<byte> b = bytes;
        if (b.Length < HeadBytes || BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic) { problem = "is not a step replay"; return null; }
        int width = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        float sensitivity = BinaryPrimitives.ReadSingleLittleEndian(b[12..]);
        int total = BinaryPrimitives.ReadInt32LittleEndian(b[16..]);
        if (width is < 64 or > 16384 || height is < 64 or > 16384) { problem = $"has a screen of {width}x{height}"; return null; }
        if (total is < 1 or > MaxSteps) { problem = $"has {total} steps (1 to {MaxSteps} are played)"; return null; }
        if (b[20] > 1 || b[21] > 1 || b[22] is < 1 or > 5 || b[23] is < 1 or > 2 || !float.IsFinite(sensitivity))
        {
            problem = "names aim settings, a bow or an archer the game does not have";
            return null;
        }
        var aim = new AimOptions { Style = (AimStyle)b[20], InvertY = b[21] == 1, Sensitivity = sensitivity };
        double now = BinaryPrimitives.ReadDoubleLittleEndian(b[24..]), unscaled = BinaryPrimitives.ReadDoubleLittleEndian(b[32..]);
        long frames = BinaryPrimitives.ReadInt64LittleEndian(b[40..]);
        float scale = BinaryPrimitives.ReadSingleLittleEndian(b[48..]);
        if (!double.IsFinite(now) || !double.IsFinite(unscaled) || now < 0 || unscaled < 0 || frames < 0 || !float.IsFinite(scale) || scale is < 0f or > 10f)
        {
            problem = "has a clock no game could have";
            return null;
        }
        var steps = new List<StepInput>(total);
        int at = HeadBytes;
        while (at < b.Length)
        {
            if (b.Length - at < 2 + StepBytes) { problem = "is cut short"; return null; }
            int run = BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
            var s = ReadStep(b.Slice(at + 2, StepBytes));
            at += 2 + StepBytes;
            if (run == 0 || steps.Count + run > total || s is null) { problem = "holds steps that are not the steps it counts"; return null; }
            for (int i = 0; i < run; i++) steps.Add(s.Value);
        }
        if (steps.Count != total) { problem = "is cut short"; return null; }
        return new StepReplay(width, height, aim, b[22], b[23], steps) { Clock = (now, unscaled, frames, scale) };
    }

    private static StepInput? ReadStep(ReadOnlySpan<byte> b)
    {
        if (b[0] > 15) return null;
        float x = BinaryPrimitives.ReadSingleLittleEndian(b[1..]), y = BinaryPrimitives.ReadSingleLittleEndian(b[5..]);
        float wheel = BinaryPrimitives.ReadSingleLittleEndian(b[9..]);
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(wheel)) return null;
        return new StepInput((b[0] & 1) != 0, (b[0] & 2) != 0, (b[0] & 4) != 0, new Vector2(x, y), wheel, (b[0] & 8) != 0,
            new ActionSet(BinaryPrimitives.ReadUInt32LittleEndian(b[13..])), new ActionSet(BinaryPrimitives.ReadUInt32LittleEndian(b[17..])));
    }
}

/// <summary>Writes down what each step is handed until told to stop.</summary>
internal sealed class StepRecorder : IStepHook
{
    private readonly List<StepInput> _steps = [];
    public bool Stopped { get; set; }
    public IReadOnlyList<StepInput> Steps => _steps;

    public void BeforeStep(World world, ref StepInput input)
    {
        if (!Stopped && _steps.Count < StepReplay.MaxSteps) _steps.Add(input);
    }

    public void Clear() => _steps.Clear();
}

/// <summary>Hands each step the recorded input in place of the live one; past the end, nothing.</summary>
internal sealed class StepPlayer(IReadOnlyList<StepInput> steps) : IStepHook
{
    private int _next;
    public bool Finished => _next >= steps.Count;

    public void BeforeStep(World world, ref StepInput input) => input = _next < steps.Count ? steps[_next++] : default;
}
