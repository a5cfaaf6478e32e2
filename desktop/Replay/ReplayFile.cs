/*
 * Turns one recorded level into a compact byte layout and back, and ranks finished runs against
 * each other. ToBytes writes a magic word, a version, a JSON description with its length, then a
 * step count and the steps. Load reads a size-limited file and hands it to Parse, which walks the
 * same layout in the same order with one cursor, passed by reference through the small readers.
 * Each step is stored as its difference from the step before, so steps can be read only in
 * sequence. Failed format checks throw ReplayFormatException, which Parse turns into null and a
 * reason.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quillstorm.Engine;

namespace Quillstorm.Desktop.Replay;

/// <summary>How one recorded level came out: what its playback must come out as again.</summary>
public sealed record ReplayResult(string Line, bool Won, int Score, int Arrows, int Medal, IReadOnlyList<string> Struck, long OutcomeStep)
{
    /// <summary>Whether this run beats <paramref name="other"/>: a better medal, then a higher score, then fewer arrows.</summary>
    public bool Beats(ReplayResult? other)
    {
        // A lost run beats nothing, not even an empty slot, while a win beats both an empty slot
        // and a lost run. Past the next line both runs are wins.
        if (!Won) return false;
        if (other is null || !other.Won) return true;
        // The lower medal number ranks higher: medal 1 beats medal 2 whatever the scores are.
        // Score and arrows count only when the medals are equal.
        if (Medal != other.Medal) return Medal < other.Medal;
        if (Score != other.Score) return Score > other.Score;
        // The comparison is strict, so a run that ties on everything does not beat the other, and
        // the recorder then leaves the kept run in place.
        return Arrows < other.Arrows;
    }
}

/// <summary>
/// One level as it was played: what it started from (build, level file, choices, saved values, clocks, seed)
/// and the input of every step. A small binary file: a short header, a JSON description, then a byte of flags per
/// step followed only by what changed.
/// </summary>
public sealed record ReplayFile
{
    /// <summary>
    /// Stored as two bytes after the magic word. The reader refuses any other number, so a change
    /// to the byte layout or to the meaning of a flag needs a new value here.
    /// </summary>
    public const int Version = 1;
    /// <summary>A level played for an hour is about 300 KB; anything far larger is not a replay.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Comes to 864,000 steps. The reader checks the count against it before allocating the step
    /// array.
    /// </summary>
    public const int MaxSteps = 4 * 60 * 60 * 60;
    private const int MaxDescriptionBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Largest distance from zero, in either direction and inclusive, that a pointer coordinate may
    /// have when read.
    /// </summary>
    private const float MaxCoordinate = 100_000f;
    private static ReadOnlySpan<byte> Magic => "QSREPLAY"u8;

    /// <summary>
    /// These bit values are part of the file format. The first four hold a step's own yes-or-no
    /// facts; the last three announce data that follows the flag byte, in the order position,
    /// wheel, keys. Held here is the pointer being held, not the held keys. Together the bits make
    /// 127, which leaves 128 free as a sign of a byte that cannot be a valid step.
    /// </summary>
    [Flags]
    private enum StepFlags : byte
    {
        WentDown = 1, Released = 2, Held = 4, FocusLost = 8, Moved = 16, Wheel = 32, Keys = 64,
    }

    /// <summary>
    /// Carried as plain text: parsing does not compare it with the running build, so a caller that
    /// cares must do so, as the recorder does before ranking a kept run.
    /// </summary>
    public string Build { get; init; } = "";
    public int Level { get; init; }
    public string LevelHash { get; init; } = "";
    public string Scene { get; init; } = "";
    /// <summary>The scene was built before the first recorded step (start-up) rather than inside it.</summary>
    public bool LoadedBeforeStep { get; init; }
    public string Language { get; init; } = "zh";
    public string Host { get; init; } = "desktop";
    public string? Channel { get; init; }
    public string? HostConfig { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public int Seed { get; init; }
    public double ClockNow { get; init; }
    public double ClockUnscaledNow { get; init; }
    public long ClockFrames { get; init; }
    public float ClockScale { get; init; } = 1f;
    /// <summary>
    /// Named whole numbers the level started with. On reading, each name and value must pass
    /// RunStatics, so a name unknown there makes the whole replay unreadable.
    /// </summary>
    public IReadOnlyDictionary<string, int> Statics { get; init; } = new Dictionary<string, int>();
    public Game.AimOptions Aim { get; init; } = Game.AimOptions.Default;
    /// <summary>The save's values when the level started, as the save file holds them.</summary>
    public byte[] Preferences { get; init; } = "{}"u8.ToArray();
    /// <summary>
    /// Null when the description holds no result, which is how a recording without a known outcome
    /// survives a round trip.
    /// </summary>
    public ReplayResult? Result { get; init; }
    public IReadOnlyList<StepInput> Steps { get; init; } = [];

    /// <summary>
    /// Taken from the statics rather than stored separately, with 1 when the entry is absent.
    /// </summary>
    public int Bow => Statics.TryGetValue("selectedBow", out int b) ? b : 1;
    public int Archer => Statics.TryGetValue("selectedCharacter", out int a) ? a : 1;

    // ---- writing ----

    public byte[] ToBytes()
    {
        // Built before anything is written, because its length in bytes has to stand in front of
        // it.
        var description = Describe();
        using var stream = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        stream.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(word, Version);
        stream.Write(word[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(word, description.Length);
        stream.Write(word);
        stream.Write(description);
        BinaryPrimitives.WriteInt32LittleEndian(word, Steps.Count);
        stream.Write(word);
        // The reader starts from the same fresh StepInput. If the two starting points differed, a
        // first step without the Moved or Keys flag would be read back with a different position
        // or set of held keys.
        var previous = new StepInput();
        foreach (var step in Steps)
        {
            WriteStep(stream, step, previous);
            previous = step;
        }
        return stream.ToArray();
    }

    // Typed characters are left out: a level has no field to type in, so they never change how it plays.
    private static void WriteStep(Stream stream, in StepInput step, in StepInput previous)
    {
        // Position and held keys are compared with the previous step, while the wheel and pressed
        // keys belong to one step and are compared with nothing at all. A step that holds the
        // pointer and moves it, with no wheel or key change, gets 4 + 16 = 20 and takes nine
        // bytes: the flags and two floats. A key kept down costs nothing after the step in which
        // it was pressed.
        var flags = (step.PointerWentDown ? StepFlags.WentDown : 0) | (step.PointerReleased ? StepFlags.Released : 0)
            | (step.PointerHeld ? StepFlags.Held : 0) | (step.FocusLost ? StepFlags.FocusLost : 0)
            | (step.PointerPosition != previous.PointerPosition ? StepFlags.Moved : 0) | (step.WheelDelta != 0f ? StepFlags.Wheel : 0)
            | (!step.Pressed.IsEmpty || step.Held != previous.Held ? StepFlags.Keys : 0);
        stream.WriteByte((byte)flags);
        Span<byte> buf = stackalloc byte[8];
        // The three blocks below must keep the order ReadStep uses, since nothing but the flag
        // byte says which bytes are which. The largest step takes 1 + 8 + 4 + 8 = 21 bytes.
        if (flags.HasFlag(StepFlags.Moved))
        {
            BinaryPrimitives.WriteSingleLittleEndian(buf, step.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(buf[4..], step.PointerPosition.Y);
            stream.Write(buf);
        }
        if (flags.HasFlag(StepFlags.Wheel))
        {
            BinaryPrimitives.WriteSingleLittleEndian(buf, step.WheelDelta);
            stream.Write(buf[..4]);
        }
        // Both sets are written whole even if one of them changed, so the reader replaces its held
        // keys instead of merging them.
        if (flags.HasFlag(StepFlags.Keys))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(buf, step.Pressed.Bits);
            BinaryPrimitives.WriteUInt32LittleEndian(buf[4..], step.Held.Bits);
            stream.Write(buf);
        }
    }

    private byte[] Describe()
    {
        var output = new MemoryStream();
        // The writer must be disposed before the stream is copied: it buffers its output, and
        // disposal flushes the last of it.
        using (var w = new Utf8JsonWriter(output))
        {
            w.WriteStartObject();
            w.WriteString("build", Build);
            w.WriteNumber("level", Level);
            w.WriteString("levelHash", LevelHash);
            w.WriteString("scene", Scene);
            w.WriteBoolean("loadedBeforeStep", LoadedBeforeStep);
            // Bow and archer are written for whoever inspects the description; FromDescription
            // does not read them back, and takes both from the statics instead.
            w.WriteNumber("bow", Bow);
            w.WriteNumber("archer", Archer);
            w.WriteString("aimStyle", Game.AimOptions.Code(Aim.Style));
            w.WriteNumber("sensitivity", Aim.Sensitivity);
            w.WriteBoolean("invertY", Aim.InvertY);
            w.WriteString("language", Language);
            w.WriteString("host", Host);
            // A null is left out rather than written as JSON null, and Optional gives null again
            // for the absent name.
            if (Channel is not null) w.WriteString("channel", Channel);
            if (HostConfig is not null) w.WriteString("hostConfig", HostConfig);
            w.WriteNumber("screenWidth", ScreenWidth);
            w.WriteNumber("screenHeight", ScreenHeight);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("clockNow", ClockNow);
            w.WriteNumber("clockUnscaledNow", ClockUnscaledNow);
            w.WriteNumber("clockFrames", ClockFrames);
            w.WriteNumber("clockScale", ClockScale);
            w.WriteStartObject("statics");
            foreach (var (k, v) in Statics) w.WriteNumber(k, v);
            w.WriteEndObject();
            // The saved bytes go in unchanged as a nested value, not as an escaped string, so they
            // must already be valid JSON. The reader also requires that value to be an object.
            w.WritePropertyName("preferences");
            w.WriteRawValue(Preferences);
            if (Result is { } r)
            {
                w.WriteStartObject("result");
                w.WriteString("line", r.Line);
                w.WriteBoolean("won", r.Won);
                w.WriteNumber("score", r.Score);
                w.WriteNumber("arrows", r.Arrows);
                w.WriteNumber("medal", r.Medal);
                w.WriteNumber("outcomeStep", r.OutcomeStep);
                w.WriteStartArray("struck");
                foreach (var s in r.Struck) w.WriteStringValue(s);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return output.ToArray();
    }

    // ---- reading ----

    /// <summary>Reads and checks a replay file; null with <paramref name="why"/> (one line) when it is not one this build can play.</summary>
    public static ReplayFile? Load(string path, out string why)
    {
        // Each branch sets a reason that names the path. Parse knows nothing of the path, so its
        // reason gets the prefix here, and on success the reason stays empty.
        switch (BoundedFile.TryRead(path, MaxFileBytes, out var data, out var problem))
        {
            case FileReadOutcome.Read:
                var file = Parse(data, out why);
                if (file is null) why = $"replay '{path}': {why}";
                return file;
            case FileReadOutcome.Missing:
                why = $"replay '{path}': there is no such file";
                return null;
            case FileReadOutcome.TooLarge:
                why = $"replay '{path}': over {MaxFileBytes / (1024 * 1024)} MiB, too large to be a replay";
                return null;
            default:
                why = $"replay '{path}': cannot be read: {problem}";
                return null;
        }
    }

    /// <summary>
    /// Catches ReplayFormatException alone, so a new check in the reader must throw that type for
    /// its message to reach the caller as a reason.
    /// </summary>
    public static ReplayFile? Parse(ReadOnlySpan<byte> data, out string why)
    {
        why = "";
        try
        {
            return ParseOrThrow(data);
        }
        catch (ReplayFormatException e)
        {
            why = e.Message;
            return null;
        }
    }

    private static ReplayFile ParseOrThrow(ReadOnlySpan<byte> data)
    {
        // The length test comes first: with at least ten bytes present, both the comparison of the
        // eight magic bytes and the two-byte version read stay inside the data.
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file (no replay header)");
        var at = Magic.Length;
        int version = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
        at += 2;
        if (version != Version) throw new ReplayFormatException($"replay format {version}, this build plays format {Version}");
        int length = ReadInt(data, ref at, "description length");
        // The length is a signed number from the file, so negative and zero values are refused
        // here, before it is used to slice.
        if (length <= 0 || length > MaxDescriptionBytes) throw new ReplayFormatException($"description of {length} bytes is out of range");
        if (data.Length - at < length) throw new ReplayFormatException("truncated in its description");
        var described = data.Slice(at, length);
        at += length;
        int count = ReadInt(data, ref at, "step count");
        if (count <= 0 || count > MaxSteps) throw new ReplayFormatException($"{count} steps is out of range (1 to {MaxSteps})");
        // Every step takes at least its flag byte, so a count above the bytes left cannot be true.
        // A count of 800,000 with 100 bytes left is refused here, before the array is allocated.
        if (data.Length - at < count) throw new ReplayFormatException($"truncated: {count} steps cannot fit in the {data.Length - at} bytes left");
        var steps = new StepInput[count];
        var previous = new StepInput();
        for (int i = 0; i < count; i++)
        {
            // The step just read becomes the base for the next one, because an unchanged position
            // or set of held keys is not stored again.
            previous = steps[i] = ReadStep(data, ref at, previous, i);
        }
        // The cursor must land exactly on the end; leftover bytes mean that the count and the step
        // data disagree.
        if (at != data.Length) throw new ReplayFormatException($"{data.Length - at} bytes follow the last step");
        return FromDescription(described, steps);
    }

    private static int ReadInt(ReadOnlySpan<byte> data, ref int at, string what)
    {
        if (data.Length - at < 4) throw new ReplayFormatException($"truncated before its {what}");
        int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return v;
    }

    /// <summary>
    /// Rebuilds one step from its flag byte, the data it announces and the previous step, and
    /// leaves the cursor on the next flag byte. The index serves the error messages.
    /// </summary>
    private static StepInput ReadStep(ReadOnlySpan<byte> data, ref int at, in StepInput previous, int index)
    {
        if (at >= data.Length) throw new ReplayFormatException($"truncated at step {index}");
        var flags = (StepFlags)data[at++];
        if ((byte)flags >= 128) throw new ReplayFormatException($"step {index}: unknown flags {(byte)flags:x2}");
        bool down = flags.HasFlag(StepFlags.WentDown), released = flags.HasFlag(StepFlags.Released);
        // One step may carry a press or a release of the pointer, not both, so a step recorded
        // with both would be refused on reading.
        if (down && released) throw new ReplayFormatException($"step {index}: the pointer both went down and was released");
        var position = previous.PointerPosition;
        if (flags.HasFlag(StepFlags.Moved))
        {
            // Arguments are evaluated left to right, so X is read before Y, as WriteStep wrote
            // them.
            position = new Vector2(ReadFloat(data, ref at, index), ReadFloat(data, ref at, index));
            if (!Coordinate(position.X) || !Coordinate(position.Y))
                throw new ReplayFormatException($"step {index}: pointer position {position.X},{position.Y} is out of range");
        }
        float wheel = 0f;
        if (flags.HasFlag(StepFlags.Wheel))
        {
            wheel = ReadFloat(data, ref at, index);
            if (!float.IsFinite(wheel) || MathF.Abs(wheel) > 1000f) throw new ReplayFormatException($"step {index}: wheel {wheel} is out of range");
        }
        // Pressed keys start empty at each step while held keys carry over. If one step stores
        // pressed 2 and held 2 and the next has no Keys flag, the next reads as pressed 0 and held
        // 2.
        uint pressed = 0, held = previous.Held.Bits;
        if (flags.HasFlag(StepFlags.Keys))
        {
            if (data.Length - at < 8) throw new ReplayFormatException($"truncated at step {index}");
            pressed = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            held = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            at += 8;
            if (((pressed | held) & ~KnownActions) != 0) throw new ReplayFormatException($"step {index}: an action this build does not have");
        }
        return new StepInput(down, released, flags.HasFlag(StepFlags.Held), position, wheel, flags.HasFlag(StepFlags.FocusLost),
            new ActionSet(pressed), new ActionSet(held));
    }

    /// <summary>
    /// One bit for each action, counted from bit 0: five actions give (1 &lt;&lt; 5) - 1 = 31. The
    /// shift is done in a long because shifting an int by 32 would wrap round to a shift by 0. The
    /// mask relies on the actions being numbered from zero without gaps.
    /// </summary>
    private static readonly uint KnownActions = (uint)((1L << Enum.GetValues<GameAction>().Length) - 1);

    /// <summary>
    /// Checks only that four bytes are left. NaN and infinity come through, so each caller tests
    /// the value itself.
    /// </summary>
    private static float ReadFloat(ReadOnlySpan<byte> data, ref int at, int index)
    {
        if (data.Length - at < 4) throw new ReplayFormatException($"truncated at step {index}");
        float v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        return v;
    }

    private static bool Coordinate(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    private static ReplayFile FromDescription(ReadOnlySpan<byte> described, StepInput[] steps)
    {
        JsonDocument doc;
        // The bytes are copied because JsonDocument reads from memory, not from a span. The depth
        // limit covers the nested preferences too, which already sit one level down.
        try { doc = JsonDocument.Parse(described.ToArray(), new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new ReplayFormatException("its description is not valid JSON: " + e.Message); }
        // Everything kept from the document is copied out as strings, numbers or bytes before it
        // is disposed, since its elements cannot be read afterwards.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("its description is not an object");
            var statics = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in Member(root, "statics", JsonValueKind.Object).EnumerateObject())
            {
                if (!RunStatics.Knows(p.Name)) throw new ReplayFormatException($"statics.{p.Name} is not a value this build knows");
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw new ReplayFormatException($"statics.{p.Name} is not a whole number");
                if (RunStatics.Check(p.Name, v) is { } bad) throw new ReplayFormatException("statics: " + bad);
                // A name that occurs twice is checked both times, and the later value stands.
                statics[p.Name] = v;
            }
            var prefs = Member(root, "preferences", JsonValueKind.Object);
            int level = Int(root, "level", 1, Game.LevelScenes.LastLevel);
            string scene = Text(root, "scene");
            // The level number decides which scene is right; the stored scene name must agree
            // exactly.
            if (Game.LevelScenes.SceneFor(level) != scene) throw new ReplayFormatException($"scene '{scene}' does not hold level {level}");
            string language = Text(root, "language");
            if (Localisation.Parse(language) is null) throw new ReplayFormatException($"language '{language}' is not one of this build");
            string host = Text(root, "host");
            // The match is case-sensitive, which fits the recorder writing the host in lower case.
            if (host is not ("desktop" or "sample" or "none")) throw new ReplayFormatException($"host '{host}' is not desktop, sample or none");
            string style = Text(root, "aimStyle");
            var aimStyle = Game.AimOptions.ParseStyle(style) ?? throw new ReplayFormatException($"aim style '{style}' is not classic or direct");
            double sensitivity = Number(root, "sensitivity");
            if (sensitivity < Game.AimOptions.MinSensitivity || sensitivity > Game.AimOptions.MaxSensitivity)
                throw new ReplayFormatException($"sensitivity {sensitivity} is out of range ({Game.AimOptions.MinSensitivity} to {Game.AimOptions.MaxSensitivity})");
            double now = Number(root, "clockNow"), unscaled = Number(root, "clockUnscaledNow");
            float scale = (float)Number(root, "clockScale");
            // Number has already ruled out NaN and infinity, so plain comparisons are enough. A
            // scale of 0 is accepted.
            if (now < 0 || unscaled < 0 || now > 1e9 || unscaled > 1e9 || scale < 0 || scale > 100) throw new ReplayFormatException("its clocks are out of range");
            // The flags loadedBeforeStep and invertY must be present, but any value other than
            // JSON true reads as false. An absent result is allowed; one that is present must be
            // complete.
            return new ReplayFile
            {
                Build = Text(root, "build"),
                Level = level,
                LevelHash = Text(root, "levelHash"),
                Scene = scene,
                LoadedBeforeStep = Member(root, "loadedBeforeStep", JsonValueKind.Undefined).ValueKind == JsonValueKind.True,
                Language = language,
                Host = host,
                Channel = Optional(root, "channel"),
                HostConfig = Optional(root, "hostConfig"),
                ScreenWidth = Int(root, "screenWidth", WindowSettings.MinSide, WindowSettings.MaxSide),
                ScreenHeight = Int(root, "screenHeight", WindowSettings.MinSide, WindowSettings.MaxSide),
                Seed = Int(root, "seed", int.MinValue, int.MaxValue),
                ClockNow = now,
                ClockUnscaledNow = unscaled,
                ClockFrames = (long)Number(root, "clockFrames"),
                ClockScale = scale,
                Statics = statics,
                Aim = new Game.AimOptions { Style = aimStyle, Sensitivity = (float)sensitivity, InvertY = Member(root, "invertY", JsonValueKind.Undefined).ValueKind == JsonValueKind.True },
                Preferences = Encoding.UTF8.GetBytes(prefs.GetRawText()),
                Result = root.TryGetProperty("result", out var r) ? ReadResult(r) : null,
                Steps = steps,
            };
        }
    }

    private static ReplayResult ReadResult(JsonElement r)
    {
        if (r.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("result is not an object");
        var struck = new List<string>();
        foreach (var s in Member(r, "struck", JsonValueKind.Array).EnumerateArray())
            struck.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new ReplayFormatException("result.struck holds a non-text"));
        return new ReplayResult(Text(r, "line"), Member(r, "won", JsonValueKind.Undefined).ValueKind == JsonValueKind.True,
            Int(r, "score", int.MinValue, int.MaxValue), Int(r, "arrows", 0, 10_000), Int(r, "medal", 0, 3), struck,
            (long)Number(r, "outcomeStep"));
    }

    /// <summary>
    /// Undefined stands for "any kind" here. Callers use it for booleans, because JSON true and
    /// false are two separate kinds and a single expected kind could not cover both.
    /// </summary>
    private static JsonElement Member(JsonElement obj, string name, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(name, out var v)) throw new ReplayFormatException($"its description has no '{name}'");
        if (kind != JsonValueKind.Undefined && v.ValueKind != kind) throw new ReplayFormatException($"'{name}' is not {kind.ToString().ToLowerInvariant()}");
        return v;
    }

    private static string Text(JsonElement obj, string name) => Member(obj, name, JsonValueKind.String).GetString()!;

    /// <summary>
    /// Unlike Text, this does not refuse the replay: a missing name and a value that is not text
    /// both give null.
    /// </summary>
    private static string? Optional(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double Number(JsonElement obj, string name)
    {
        var v = Member(obj, name, JsonValueKind.Number);
        return v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw new ReplayFormatException($"'{name}' is not a finite number");
    }

    /// <summary>
    /// Both bounds are inclusive, and a fraction such as 1.5 fails just as a number too large for
    /// an int does. The message quotes the raw JSON text, since the parsed number may not exist.
    /// </summary>
    private static int Int(JsonElement obj, string name, int min, int max)
    {
        var v = Member(obj, name, JsonValueKind.Number);
        if (!v.TryGetInt32(out int n) || n < min || n > max)
            throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture, $"'{name}' {v.GetRawText()} is out of range ({min} to {max})"));
        return n;
    }
}

/// <summary>
/// Its message is shown to the user as the reason a replay was refused, so it should read as one
/// short line without the path.
/// </summary>
internal sealed class ReplayFormatException(string message) : Exception(message);
