/*
 * Turns the JSON text of one level into a LevelLayout, collecting faults in the caller's list
 * rather than stopping at the first bad field. Parse checks syntax and text, wraps the root in a
 * Node and hands it to ReadLayout, which passes ReadTarget, ReadVolume and ReadProp to Node.List
 * for the arrays. Node's getters note each field name they are asked for, check the value, and on
 * a fault report it and return a fallback or null so that reading goes on. RejectUnknown must
 * therefore run after an object's last getter. All nodes share one Faults, which adds file, level
 * and field path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Levels;

/// <summary>
/// Reads a level file. Every fault is collected as "file: level n: field: what is wrong", so a broken layout
/// says exactly where it broke; a file with any fault yields no layout.
/// </summary>
internal static class LevelReader
{
    /// <summary>About three times the busiest shipped level; far more would stall every frame of the level.</summary>
    public const int MaxTargets = 32;

    /// <summary>
    /// Level files may hold comments and trailing commas, which strict JSON parsing would refuse.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level number a file name such as "level07.json" stands for, or 0.</summary>
    public static int LevelOfFile(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        // NumberStyles.None takes digits only: "level07" gives 7, while "level", "level-1" and a
        // number too big for int give 0.
        return stem.StartsWith("level", StringComparison.Ordinal)
               && int.TryParse(stem.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public static LevelLayout? Parse(string fileName, string json, List<string> errors)
    {
        // The level in each message comes from the file name, so it is known even when the JSON
        // cannot be parsed.
        var faults = new Faults(fileName, LevelOfFile(fileName), errors);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the + 1 to match what an editor shows.
            faults.Add("(file)", $"malformed JSON at line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)}");
            return null;
        }
        // The elements are readable only until the document is disposed; the layout holds values
        // taken out of them, so it outlives this block.
        using (document)
        {
            // Must come before any field is read: GetString throws on a lone surrogate escape,
            // which would escape as an exception instead of a reported fault.
            if (!JsonText.AllTextValid(document.RootElement, out var where))
            {
                faults.Add(where, "is not valid text (a lone surrogate)");
                return null;
            }
            // The caller's list may already hold entries, so success is judged by whether the
            // count grew, not by whether the list is empty.
            int before = errors.Count;
            var root = new Node(document.RootElement, "", faults);
            if (!root.IsObject()) return null;
            var layout = ReadLayout(root, faults);
            root.RejectUnknown();
            return errors.Count == before ? layout : null;
        }
    }

    private static string FirstSentence(string message)
    {
        // Keeps the text before the first ". ", so "Bad token. More detail." becomes "Bad token";
        // a message of one sentence only loses its final dot.
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    private static LevelLayout ReadLayout(Node root, Faults faults)
    {
        // Since the minimum is 1, a result of 0 means the level was missing or faulty and is
        // already reported; the comparison below skips that case and also file names without a
        // number.
        int level = root.Int("level", required: true, min: 1, max: LevelScenes.LastLevel);
        if (level != 0 && faults.Level != 0 && level != faults.Level)
            faults.Add("level", $"says {level}, but the file is for level {faults.Level}");
        string theme = root.Text("theme", required: true, allowed: ["forest", "sea", "city"]) ?? "forest";

        var cameraNode = root.Object("camera", required: true);
        // Placeholder for a missing camera; its fault is already recorded, so Parse drops the
        // layout that carries it.
        var camera = new CameraPlacement(Vector3.Zero, Vector3.UnitZ, 55f);
        if (cameraNode is not null)
        {
            camera = new CameraPlacement(
                cameraNode.Vector("position", required: true) ?? Vector3.Zero,
                cameraNode.Vector("lookAt", required: true) ?? Vector3.UnitZ,
                cameraNode.Float("fieldOfView", 55f, min: 20f, max: 90f));
            cameraNode.RejectUnknown();
        }

        var goal = root.Object("goal", required: true);
        int arrows = 0, score = 0;
        MedalThresholds? medals = null;
        if (goal is not null)
        {
            arrows = goal.Int("arrowCount", required: true, min: 1, max: 99);
            // Left out, this is 0, and LevelLayout.Par then counts goal objects instead of
            // dividing a score by 100.
            score = goal.Int("targetReachScore", required: false, min: 0, max: 10000);
            if (goal.Object("medals", required: false) is { } m)
            {
                int gold = m.Int("gold", required: true, min: 1, max: 99), silver = m.Int("silver", required: true, min: 1, max: 99);
                m.RejectUnknown();
                // A 0 here marks a value already reported, so the order is checked only when both
                // were read. Gold 5 with silver 7 passes; gold 5 with silver 5 is refused.
                if (gold > 0 && silver > 0 && silver <= gold) m.Fault("silver", $"{silver} arrows must be more than gold's {gold}");
                else if (gold > 0 && silver > 0) medals = new MedalThresholds(gold, silver);
            }
            goal.RejectUnknown();
        }

        var targets = root.List("targets", required: true, ReadTarget, MaxTargets);
        var respawn = root.List("respawnVolumes", required: false, ReadVolume);
        var timeUp = root.List("timeUpVolumes", required: false, ReadVolume);
        var scenery = root.List("scenery", required: false, ReadProp);
        return new LevelLayout(level, theme, camera, arrows, score, targets, respawn, timeUp, scenery) { Medals = medals };
    }

    private static TargetSpec ReadTarget(Node n)
    {
        // An unknown or missing kind is read on as a board, so the checks that follow judge the
        // entry by a board's rules.
        string kind = n.Text("kind", required: true, allowed: TargetKinds.Tags.Keys.ToArray(), what: "kind") ?? TargetKinds.Board;
        string? model = n.Text("model", required: false);
        // An animal must name a model, a board may name one, and the other kinds must not.
        if (kind == TargetKinds.Animal)
        {
            if (model is null) n.Fault("model", "an animal needs a model: " + string.Join(", ", TargetKinds.AnimalModels));
            else if (Array.IndexOf(TargetKinds.AnimalModels, model) < 0) n.Fault("model", $"unknown animal '{model}'");
        }
        else if (kind == TargetKinds.Board && model is not null && Array.IndexOf(TargetKinds.BoardModels, model) < 0)
        {
            n.Fault("model", $"unknown board model '{model}'");
        }
        else if (model is not null && kind != TargetKinds.Board)
        {
            n.Fault("model", $"a {kind} has no models");
        }

        bool board = kind == TargetKinds.Board;
        int score = board ? 0 : n.Int("score", required: true, min: 0, max: 100);
        IReadOnlyList<int> scores = board ? n.Ints("scores", TargetKinds.DefaultBoardScores, min: 0, max: 100) : [];
        // Has also marks the field as known, so RejectUnknown does not report it a second time.
        if (board && n.Has("score")) n.Fault("score", "a board scores by zone: use scores");

        int hits = 1;
        // Only kinds in DefaultHits accept a count: a car without "hits" gets 2, a planeTarget 1.
        // Other kinds stay at 1, and GoalObjects counts them as one object.
        if (TargetKinds.DefaultHits.TryGetValue(kind, out int defaultHits)) hits = n.Int("hits", required: false, min: 1, max: 3, fallback: defaultHits);
        else if (n.Has("hits")) n.Fault("hits", $"a {kind} takes no hit count");

        GlideSpec? glide = null;
        if (n.Object("glide", required: false) is { } g)
        {
            glide = new GlideSpec(g.Vector("to", required: true) ?? Vector3.Zero, g.Float("time", 1f, min: 0.1f, max: 60f), g.Float("delay", 0f, min: 0f, max: 60f));
            g.RejectUnknown();
        }
        MarchSpec? march = null;
        bool marching = Array.IndexOf(TargetKinds.MarchingKinds, kind) >= 0;
        // Required for the marching kinds. On other kinds it is still read in full, so faults
        // inside it are reported along with the refusal.
        if (n.Object("march", required: marching) is { } m)
        {
            march = new MarchSpec(m.Vector("step", required: true) ?? Vector3.Zero, m.OptionalFloat("respawnX"), m.Bool("stopOnContact", false));
            m.RejectUnknown();
            if (!marching) n.Fault("march", $"a {kind} does not march");
        }
        // As marching kinds must have a march, this also keeps them from gliding.
        if (glide is not null && march is not null) n.Fault("glide", "a target either glides or marches, not both");

        var target = new TargetSpec(
            kind, model, n.Text("name", required: false),
            n.Vector("position", required: true) ?? Vector3.Zero,
            n.Vector("rotation", required: false),
            n.Float("scale", 1f, min: 0.2f, max: 5f),
            n.Bool("goal", true),
            score, scores, hits, glide, march);
        // Comes after the constructor call because the arguments above are getters too; run
        // earlier, it would report "position" or "scale" as unknown.
        n.RejectUnknown();
        return target;
    }

    private static VolumeSpec ReadVolume(Node n)
    {
        // A size needs all three parts above zero; the fallbacks only let reading continue after a
        // fault.
        var v = new VolumeSpec(n.Vector("position", required: true) ?? Vector3.Zero, n.Vector("size", required: true, positive: true) ?? Vector3.One);
        n.RejectUnknown();
        return v;
    }

    private static PropSpec ReadProp(Node n)
    {
        var p = new PropSpec(
            n.Text("kind", required: true, allowed: PropKinds.All, what: "prop") ?? "tree",
            n.Vector("position", required: true) ?? Vector3.Zero,
            n.Float("yaw", 0f, min: -360f, max: 360f),
            n.Float("scale", 1f, min: 0.1f, max: 20f),
            n.Int("variant", required: false, min: 0, max: 99));
        n.RejectUnknown();
        return p;
    }

    /// <summary>Where faults go, with the file and level they belong to.</summary>
    internal sealed class Faults(string fileName, int level, List<string> errors)
    {
        /// <summary>
        /// Zero when the file name gave no number; messages then show "?".
        /// </summary>
        public int Level { get; } = level;

        public void Add(string path, string message)
        {
            string levelText = Level > 0 ? Level.ToString(CultureInfo.InvariantCulture) : "?";
            // Gives, for example, "level07.json: level 7: targets[2].score: missing".
            errors.Add($"{Path.GetFileName(fileName)}: level {levelText}: {path}: {message}");
        }
    }

    /// <summary>A JSON object being read, remembering which of its fields were asked for.</summary>
    private sealed class Node(JsonElement element, string path, Faults faults)
    {
        /// <summary>
        /// Compared by exact case, as JSON lookup is, so "Score" is an unknown field where "score"
        /// is expected.
        /// </summary>
        private readonly HashSet<string> _known = new(StringComparer.Ordinal);

        /// <summary>
        /// Fields of the root stand alone ("goal"), nested ones are joined by a dot
        /// ("goal.arrowCount").
        /// </summary>
        private string PathOf(string field) => path.Length == 0 ? field : path + "." + field;

        public void Fault(string field, string message) => faults.Add(PathOf(field), message);

        /// <summary>
        /// Has to succeed before other members are used: looking up or listing properties throws on
        /// an element that is not an object.
        /// </summary>
        public bool IsObject()
        {
            if (element.ValueKind == JsonValueKind.Object) return true;
            faults.Add(path.Length == 0 ? "(file)" : path, "expected an object");
            return false;
        }

        /// <summary>Whether the field is there; asking marks it as known, so a misplaced field is reported once.</summary>
        public bool Has(string field)
        {
            _known.Add(field);
            // An explicit null counts as present here, unlike in TryGet, so a board with "score":
            // null is still faulted.
            return element.TryGetProperty(field, out _);
        }

        private bool TryGet(string field, bool required, out JsonElement value)
        {
            // Marked before the lookup, so a field whose value turns out wrong is not also called
            // unknown.
            _known.Add(field);
            // A null value is treated as absent: "glide": null equals leaving it out, and a
            // required field set to null is "missing".
            if (element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (required) Fault(field, "missing");
            return false;
        }

        public void RejectUnknown()
        {
            foreach (var property in element.EnumerateObject())
                if (!_known.Contains(property.Name)) Fault(property.Name, "unknown field");
        }

        /// <summary>
        /// The fallback is not checked against min and max, which lets callers use 0 below a
        /// minimum of 1 to recognise a failed read.
        /// </summary>
        public int Int(string field, bool required, int min, int max, int fallback = 0)
        {
            if (!TryGet(field, required, out var v)) return fallback;
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 2.5 or a value beyond int.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) { Fault(field, "expected a whole number"); return fallback; }
            if (n < min || n > max) { Fault(field, $"{n} is outside {min}..{max}"); return fallback; }
            return n;
        }

        /// <summary>
        /// An absent field and a faulty one both end as the fallback; only the faulty one leaves an
        /// entry in the list.
        /// </summary>
        public float Float(string field, float fallback, float min, float max) => OptionalFloat(field, min, max) ?? fallback;

        public float? OptionalFloat(string field, float min = -10000f, float max = 10000f)
        {
            if (!TryGet(field, false, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Number) { Fault(field, "expected a number"); return null; }
            // A number too large for float, such as 1e39, comes back as infinity, which the finite
            // check below turns into a fault.
            float f = v.GetSingle();
            if (!float.IsFinite(f) || f < min || f > max)
            {
                Fault(field, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
                return null;
            }
            return f;
        }

        public bool Bool(string field, bool fallback)
        {
            if (!TryGet(field, false, out var v)) return fallback;
            // Only the JSON literals count; 1 or "true" in quotes is a fault.
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Fault(field, "expected true or false");
            return fallback;
        }

        public string? Text(string field, bool required, string[]? allowed = null, string what = "value")
        {
            if (!TryGet(field, required, out var v)) return null;
            if (v.ValueKind != JsonValueKind.String) { Fault(field, "expected text"); return null; }
            var s = v.GetString()!;
            // Without an allowed list, any text passes; with one, the match is exact, including
            // case.
            if (allowed is not null && Array.IndexOf(allowed, s) < 0)
            {
                Fault(field, $"unknown {what} '{s}'");
                return null;
            }
            return s;
        }

        public Vector3? Vector(string field, bool required, bool positive = false)
        {
            if (!TryGet(field, required, out var v)) return null;
            // The length check also keeps the three-slot buffer below from being overrun.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) { Fault(field, "expected [x, y, z]"); return null; }
            Span<float> xyz = stackalloc float[3];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle())) { Fault(field, "expected [x, y, z] of numbers"); return null; }
                xyz[i++] = item.GetSingle();
            }
            // Zero is refused as well as negative values, since a volume needs some extent on
            // every axis.
            if (positive && (xyz[0] <= 0f || xyz[1] <= 0f || xyz[2] <= 0f)) { Fault(field, "every size must be above 0"); return null; }
            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }

        public IReadOnlyList<int> Ints(string field, IReadOnlyList<int> fallback, int min, int max)
        {
            if (!TryGet(field, false, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 1 or > 8) { Fault(field, "expected a list of 1 to 8 whole numbers"); return fallback; }
            var list = new List<int>();
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n) || n < min || n > max)
                {
                    // One bad entry gives up the whole list for the fallback, and the fault names
                    // its zero-based position, such as "scores[2]".
                    faults.Add($"{PathOf(field)}[{i}]", $"expected a whole number in {min}..{max}");
                    return fallback;
                }
                list.Add(n);
                i++;
            }
            return list;
        }

        public Node? Object(string field, bool required)
        {
            if (!TryGet(field, required, out var v)) return null;
            // The child reports to the same Faults but tracks its own known fields, so the caller
            // must call RejectUnknown on it separately.
            var node = new Node(v, PathOf(field), faults);
            return node.IsObject() ? node : null;
        }

        public IReadOnlyList<T> List<T>(string field, bool required, Func<Node, T> read, int max = int.MaxValue)
        {
            if (!TryGet(field, required, out var v)) return [];
            if (v.ValueKind != JsonValueKind.Array) { Fault(field, "expected a list"); return []; }
            // Checked before any entry is read, so 33 targets against a limit of 32 give one fault
            // rather than one for each bad entry.
            if (v.GetArrayLength() > max)
            {
                Fault(field, $"{v.GetArrayLength()} entries are more than a level can hold (at most {max})");
                return [];
            }
            var list = new List<T>();
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // The index advances for skipped entries too, so paths keep matching positions in
                // the file even when an entry is not an object.
                var node = new Node(item, $"{PathOf(field)}[{i++}]", faults);
                if (node.IsObject()) list.Add(read(node));
            }
            return list;
        }
    }
}
