using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quillstorm.Content.Levels;

namespace Quillstorm.Content.Editor;

/// <summary>One target as the editor holds it: what the level file says of it, in a form that edits in place.</summary>
internal sealed record DraftTarget(
    string Kind, string? Model, Vector3 Position, float Yaw, float Scale, int Score, int Hits, bool Goal,
    Vector3? GlideTo, float GlideTime, Vector3? MarchTo, float GlideDelay = 0f, MarchSpec? KeptMarch = null);

/// <summary>
/// The level being made: every edit is a new value of the whole draft, so undo and redo are two stacks of values
/// and the draft is always exactly the level text it writes. The checker runs on that text, as on a shipped file.
/// </summary>
internal sealed class EditorDraft
{
    public const float Snap = 0.5f;
    public const int UndoDepth = 200;
    /// <summary>Levels past the theme table have no scenery rule and no sideways clamp: any scenery, any aim.</summary>
    public const int FreeRulesLevel = 60;
    public const int MaxTargets = LevelReader.MaxTargets;
    private const float MarchSpeed = 0.08f;

    public sealed record State(
        string Name, int Level, string Theme, Vector3 CameraPosition, Vector3 CameraLookAt, float FieldOfView,
        int Arrows, int TargetScore, IReadOnlyList<DraftTarget> Targets, string Extras)
    {
        public string Author { get; init; } = "";

        /// <summary>The most arrows for gold and for silver; 0 and 0 follow the fixed rule from par.</summary>
        public int Gold { get; init; }
        public int Silver { get; init; }

        public int Par => TargetScore > 0 ? TargetScore / 100 : Targets.Where(t => t.Goal).Sum(t => TargetKinds.DefaultHits.ContainsKey(t.Kind) ? t.Hits : 1);

        /// <summary>The thresholds in force: the level's own, or the fixed rule's.</summary>
        public (int Gold, int Silver) Medals => Gold > 0 ? (Gold, Silver) : (Par + 2, Par + 4);
    }

    private readonly List<State> _undo = [], _redo = [];
    private bool _inGesture, _gestureRecorded;

    public EditorDraft(State state) => Current = state;

    public State Current { get; private set; }

    /// <summary>Raised after every change, undo and redo included: the checker, the view and the autosave follow it.</summary>
    public event Action? Changed;

    public bool CanUndo => _undo.Count > 0;
    public int UndoCount => _undo.Count;
    public bool CanRedo => _redo.Count > 0;

    public static EditorDraft Empty(string theme, string name) => new(new State(
        name, FreeRulesLevel, theme, new Vector3(0f, 5.5f, 0f), new Vector3(0f, 4.5f, 40f), 55f, 5, 0, [], "{}"));

    /// <summary>A shipped level to start from: everything the editor does not edit (volumes, props) rides along as it was.</summary>
    public static EditorDraft From(LevelLayout layout, string levelJson, string name)
    {
        var targets = layout.Targets.Select(t => new DraftTarget(
            t.Kind, t.Model, t.Position, t.Rotation?.Y ?? 0f, t.Scale, t.Score, t.Hits, t.Goal,
            t.Glide?.To, t.Glide?.Time ?? 2f, null, t.Glide?.Delay ?? 0f, t.March)).ToList();
        using var doc = JsonDocument.Parse(levelJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name is "respawnVolumes" or "timeUpVolumes" or "scenery") p.WriteTo(w);
            w.WriteEndObject();
        }
        var extras = Encoding.UTF8.GetString(stream.ToArray());
        var cam = layout.Camera;
        return new EditorDraft(new State(name, layout.Level, layout.Theme, cam.Position, cam.LookAt, cam.FieldOfView,
            layout.ArrowCount, layout.TargetReachScore, targets, extras)
        {
            Gold = layout.Medals?.Gold ?? 0,
            Silver = layout.Medals?.Silver ?? 0,
        });
    }

    // ---- edits ----

    public void Apply(Func<State, State> edit)
    {
        var next = edit(Current);
        if (next == Current || Same(next, Current)) return;
        if (_inGesture && _gestureRecorded)
        {
            // The rest of a drag: one undo takes back the whole of it.
            Current = next;
            Changed?.Invoke();
            return;
        }
        _gestureRecorded = _inGesture;
        _undo.Add(Current);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        Current = next;
        Changed?.Invoke();
    }

    private static bool Same(State a, State b) => a with { Targets = [] } == b with { Targets = [] } && a.Targets.SequenceEqual(b.Targets);

    /// <summary>A drag begins: its many small edits until <see cref="EndGesture"/> are one edit to undo.</summary>
    public void BeginGesture()
    {
        _inGesture = true;
        _gestureRecorded = false;
    }

    public void EndGesture() => _inGesture = false;

    public void Undo()
    {
        _inGesture = false;
        if (_undo.Count == 0) return;
        _redo.Add(Current);
        Current = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Changed?.Invoke();
    }

    public void Redo()
    {
        _inGesture = false;
        if (_redo.Count == 0) return;
        _undo.Add(Current);
        Current = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Changed?.Invoke();
    }

    public static float Snapped(float v) => MathF.Round(v / Snap) * Snap;

    private void EditTarget(int index, Func<DraftTarget, DraftTarget> edit) => Apply(s =>
    {
        if (index < 0 || index >= s.Targets.Count) return s;
        var list = s.Targets.ToList();
        list[index] = edit(list[index]);
        return s with { Targets = list };
    });

    /// <summary>A new target of <paramref name="kind"/> on the ground point given (snapped), at a height its kind is seen at.</summary>
    public void Add(string kind, Vector3 at)
    {
        Apply(s =>
        {
            if (s.Targets.Count >= MaxTargets) return s;
            float height = kind is TargetKinds.Balloon or TargetKinds.BigBalloon or TargetKinds.Plane or TargetKinds.PlaneTarget ? 7f : kind == TargetKinds.Board ? 2.5f : 1f;
            var position = new Vector3(Snapped(at.X), at.Y > 0.01f ? at.Y : height, Snapped(at.Z));
            string? model = kind == TargetKinds.Animal ? TargetKinds.AnimalModels[0] : null;
            int hits = TargetKinds.DefaultHits.TryGetValue(kind, out int h) ? h : 1;
            Vector3? march = Array.IndexOf(TargetKinds.MarchingKinds, kind) >= 0 ? position + new Vector3(12f, 0f, 0f) : null;
            return s with { Targets = [.. s.Targets, new DraftTarget(kind, model, position, 0f, 1f, kind == TargetKinds.Board ? 0 : 40, hits, true, null, 2f, march)] };
        });
    }

    /// <summary>Moves a target on the ground, keeping its height; its glide or march end moves with it.</summary>
    public void Move(int index, float x, float z) => EditTarget(index, t =>
    {
        var to = new Vector3(Snapped(x), t.Position.Y, Snapped(z));
        var by = to - t.Position;
        return t with { Position = to, GlideTo = t.GlideTo + by, MarchTo = t.MarchTo + by };
    });

    public void SetHeight(int index, float y) => EditTarget(index, t =>
    {
        var by = new Vector3(0f, Snapped(Math.Clamp(y, 0f, 40f)) - t.Position.Y, 0f);
        return t with { Position = t.Position + by, GlideTo = t.GlideTo + by, MarchTo = t.MarchTo + by };
    });

    public void Turn(int index, float degrees) => EditTarget(index, t =>
    {
        float yaw = (t.Yaw + degrees) % 360f;
        return t with { Yaw = yaw > 180f ? yaw - 360f : yaw <= -180f ? yaw + 360f : yaw };
    });

    public void Scale(int index, float factor) => EditTarget(index, t => t with { Scale = MathF.Round(Math.Clamp(t.Scale * factor, 0.2f, 5f) * 100f) / 100f });

    public void Delete(int index) => Apply(s =>
    {
        if (index < 0 || index >= s.Targets.Count) return s;
        var list = s.Targets.ToList();
        list.RemoveAt(index);
        return s with { Targets = list };
    });

    /// <summary>Gives a target a glide to the point, or takes it away with null; a marching kind takes the point as its march's end.</summary>
    public void SetPathEnd(int index, Vector3? end) => EditTarget(index, t =>
    {
        Vector3? snapped = end is { } e ? new Vector3(Snapped(e.X), Snapped(e.Y), Snapped(e.Z)) : null;
        if (Array.IndexOf(TargetKinds.MarchingKinds, t.Kind) >= 0) return snapped is null ? t : t with { MarchTo = snapped, KeptMarch = null };
        return t with { GlideTo = snapped };
    });

    public void SetScore(int index, int score) => EditTarget(index, t => t with { Score = Math.Clamp(score, 0, 100) });

    public void SetArrows(int arrows) => Apply(s => s with { Arrows = Math.Clamp(arrows, 1, 99) });

    /// <summary>0: strike every goal target; above 0: reach that score.</summary>
    public void SetTargetScore(int score) => Apply(s => s with { TargetScore = Math.Clamp(score, 0, 10000) });

    public void SetCamera(Vector3 position, Vector3 lookAt) => Apply(s => s with { CameraPosition = position, CameraLookAt = lookAt });

    public void Rename(string name) => Apply(s => s with { Name = name });

    public void SetAuthor(string author) => Apply(s => s with { Author = author });

    /// <summary>
    /// Moves the gold (or silver) threshold by <paramref name="by"/> arrows from the ones in force, so the first change
    /// starts from the fixed rule's; gold stays at least par and below silver, which stays within 99.
    /// </summary>
    public void StepMedal(bool gold, int by) => Apply(s =>
    {
        var (g, v) = s.Medals;
        if (gold) g = Math.Clamp(g + by, Math.Max(1, s.Par), 98);
        else v += by;
        v = Math.Clamp(v, g + 1, 99);
        return s with { Gold = g, Silver = v };
    });


    // ---- the level text ----

    /// <summary>The draft as a level file, in the form the level reader takes.</summary>
    public string ToJson()
    {
        var s = Current;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", s.Level);
            w.WriteString("theme", s.Theme);
            w.WriteStartObject("camera");
            Vector(w, "position", s.CameraPosition);
            Vector(w, "lookAt", s.CameraLookAt);
            w.WriteNumber("fieldOfView", s.FieldOfView);
            w.WriteEndObject();
            w.WriteStartObject("goal");
            w.WriteNumber("arrowCount", s.Arrows);
            if (s.TargetScore > 0) w.WriteNumber("targetReachScore", s.TargetScore);
            if (s.Gold > 0)
            {
                w.WriteStartObject("medals");
                w.WriteNumber("gold", s.Gold);
                w.WriteNumber("silver", s.Silver);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("targets");
            var respawn = new List<(Vector3 At, Vector3 Size)>();
            foreach (var t in s.Targets) WriteTarget(w, t, respawn);
            w.WriteEndArray();
            using (var extras = JsonDocument.Parse(s.Extras))
            {
                bool wroteRespawn = false;
                foreach (var p in extras.RootElement.EnumerateObject())
                {
                    if (p.Name == "respawnVolumes" && respawn.Count > 0)
                    {
                        w.WriteStartArray(p.Name);
                        foreach (var v in p.Value.EnumerateArray()) v.WriteTo(w);
                        WriteVolumes(w, respawn);
                        w.WriteEndArray();
                        wroteRespawn = true;
                        continue;
                    }
                    p.WriteTo(w);
                }
                if (!wroteRespawn && respawn.Count > 0)
                {
                    w.WriteStartArray("respawnVolumes");
                    WriteVolumes(w, respawn);
                    w.WriteEndArray();
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteVolumes(Utf8JsonWriter w, List<(Vector3 At, Vector3 Size)> volumes)
    {
        foreach (var (at, size) in volumes)
        {
            w.WriteStartObject();
            Vector(w, "position", at);
            Vector(w, "size", size);
            w.WriteEndObject();
        }
    }

    private static void WriteTarget(Utf8JsonWriter w, DraftTarget t, List<(Vector3, Vector3)> respawn)
    {
        w.WriteStartObject();
        w.WriteString("kind", t.Kind);
        if (t.Model is not null) w.WriteString("model", t.Model);
        Vector(w, "position", t.Position);
        if (t.Yaw != 0f) Vector(w, "rotation", new Vector3(0f, t.Yaw, 0f));
        if (t.Scale != 1f) w.WriteNumber("scale", t.Scale);
        if (!t.Goal) w.WriteBoolean("goal", false);
        if (t.Kind != TargetKinds.Board) w.WriteNumber("score", t.Score);
        if (TargetKinds.DefaultHits.ContainsKey(t.Kind)) w.WriteNumber("hits", t.Hits);
        if (t.GlideTo is { } to && Array.IndexOf(TargetKinds.MarchingKinds, t.Kind) < 0)
        {
            w.WriteStartObject("glide");
            Vector(w, "to", to);
            w.WriteNumber("time", t.GlideTime);
            if (t.GlideDelay > 0f) w.WriteNumber("delay", t.GlideDelay);
            w.WriteEndObject();
        }
        if (t.KeptMarch is { } kept && t.MarchTo is null)
        {
            // A copied level's march as it was: its volumes came along with it.
            w.WriteStartObject("march");
            Vector(w, "step", kept.Step);
            if (kept.RespawnX is { } x) w.WriteNumber("respawnX", x);
            if (kept.StopOnContact) w.WriteBoolean("stopOnContact", true);
            w.WriteEndObject();
        }
        else if (Array.IndexOf(TargetKinds.MarchingKinds, t.Kind) >= 0)
        {
            var end = t.MarchTo ?? t.Position + new Vector3(12f, 0f, 0f);
            var way = end - t.Position;
            var step = way.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(way) * MarchSpeed;
            w.WriteStartObject("march");
            Vector(w, "step", Round(step, 1000f));
            w.WriteEndObject();
            // Its own respawn volume at the end of its way sends it back to its start, over and over.
            if (step != Vector3.Zero) respawn.Add((end + Vector3.Normalize(way), new Vector3(1.5f, 6f, 1.5f)));
        }
        w.WriteEndObject();
    }

    private static Vector3 Round(Vector3 v, float by) => new(MathF.Round(v.X * by) / by, MathF.Round(v.Y * by) / by, MathF.Round(v.Z * by) / by);

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    /// <summary>What the level reader and checker say of the draft, each fault as the field it names and what is wrong.</summary>
    public List<(string Field, string Message)> Faults(out LevelLayout? layout)
    {
        var errors = new List<string>();
        string json = ToJson();
        layout = LevelReader.Parse("draft", json, errors);
        if (layout is not null) LevelValidator.Check("draft", layout, errors);
        var faults = new List<(string, string)>();
        foreach (var e in errors)
        {
            // "draft: level n: field: message"
            int a = e.IndexOf(": ", StringComparison.Ordinal);
            int b = a < 0 ? -1 : e.IndexOf(": ", a + 2, StringComparison.Ordinal);
            int c = b < 0 ? -1 : e.IndexOf(": ", b + 2, StringComparison.Ordinal);
            faults.Add(c < 0 ? ("(file)", e) : (e[(b + 2)..c], e[(c + 2)..]));
        }
        if (faults.Count > 0) layout = null;
        return faults;
    }

    /// <summary>The target a fault's field names ("targets[3].glide.to" is target 3), or -1.</summary>
    public static int TargetOf(string field)
    {
        if (!field.StartsWith("targets[", StringComparison.Ordinal)) return -1;
        int end = field.IndexOf(']', StringComparison.Ordinal);
        return end > 8 && int.TryParse(field.AsSpan(8, end - 8), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : -1;
    }
}
