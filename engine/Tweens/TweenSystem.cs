using System.Numerics;

namespace Quillstorm.Engine;

public enum Ease { Linear, EaseOutExpo, EaseOutQuad, EaseInOutSine, EaseInBack, EaseOutBack, EaseOutElastic, Spring }

public enum LoopMode { None, PingPong }

/// <summary>
/// Settings of one tween; unset values take the defaults (1 s, no delay, ease-out-expo, world space). A value, so
/// that starting a tween with its settings written in place allocates nothing.
/// </summary>
public struct TweenOptions
{
    public TweenOptions() { }

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    /// <summary>Null: ease-out-expo, or linear for value tweens.</summary>
    public Ease? Ease { get; set; }
    public bool Local { get; set; }
    public LoopMode Loop { get; set; }
    /// <summary>Operation called by name on the tweened object's behaviours when the tween ends.</summary>
    public string? OnComplete { get; set; }
    /// <summary>Value tweens: operation taking a float, called by name with each step.</summary>
    public string? OnUpdate { get; set; }
    /// <summary>Object whose behaviours receive the names; defaults to the tweened object.</summary>
    public SceneObject? Target { get; set; }
}

/// <summary>Which axes a move/scale/rotate tween touches.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

internal enum TweenKind { Move, Scale, Rotate, PunchRotation, Value }

/// <summary>
/// Tweens on game time. See the static <see cref="Tween"/> for how game code starts them.
/// Tweens run in the order they were started, so where two write the same axis the later one wins.
/// A tween advances (delay included) only while its object is active in the hierarchy: an inactive
/// object's tweens wait where they are and carry on when it comes back.
/// </summary>
public sealed class TweenSystem
{
    // Frame steps are summed in floats; a few ulps short of the end still counts as the end.
    private const float Slack = 1e-5f;
    private const int PunchOscillations = 3;

    private sealed class Running
    {
        public SceneObject Obj = null!;
        public SceneObject? Receiver;
        public TweenKind Kind;
        public Axes Axes;
        public Ease Ease;
        public LoopMode Loop;
        public bool Local;
        public float Duration;
        public float DelayLeft;
        public float Elapsed;
        public bool Started;
        public bool FromKind;
        public bool Backwards;
        public bool Paused;
        public bool Dead;
        public long CreatedFrame;
        /// <summary>Given value: target of a to-tween, punch amount, or (x) end of a value ramp.</summary>
        public Vector3 Goal;
        public Vector3 From;
        public Vector3 To;
        public Quaternion StartRotation;
        public string? OnComplete;
        public string? OnUpdate;
    }

    private readonly World _world;
    // Made ahead for the busiest screens' loops, so a loop's first turn, when more tweens overlap than have run yet,
    // allocates nothing either.
    private const int Prepared = 64;
    private readonly List<Running> _running = new(Prepared);
    private readonly Stack<Running> _pool = new(Prepared);
    private bool _advancing;

    internal TweenSystem(World world)
    {
        _world = world;
        for (int i = 0; i < Prepared; i++) _pool.Push(new Running());
    }

    /// <summary>Tweens not yet finished or stopped, paused or waiting ones included.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (!_running[i].Dead) n++;
            return n;
        }
    }

    internal void Start(TweenKind kind, SceneObject? obj, Vector3 goal, Axes axes, TweenOptions? options, bool fromKind = false, float valueFrom = 0f)
    {
        if (obj is null) { _world.Log.Error($"{kind} tween asked for no object"); return; }
        if (obj.IsDestroyed || obj.IsTemplate)
        {
            _world.Log.Error($"{kind} tween on '{obj.PathName}' ignored: the object is {(obj.IsDestroyed ? "destroyed" : "a template")}");
            return;
        }
        float duration = options?.Duration ?? 1f;
        float delay = options?.Delay ?? 0f;
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            _world.Log.Error($"{kind} tween on '{obj.PathName}': duration {duration} is not a usable length, using 0");
            duration = 0f;
        }
        if (!(delay >= 0f) || float.IsInfinity(delay))
        {
            _world.Log.Error($"{kind} tween on '{obj.PathName}': delay {delay} is not a usable wait, using 0");
            delay = 0f;
        }

        var t = _pool.Count > 0 ? _pool.Pop() : new Running();
        t.Obj = obj;
        t.Receiver = options?.Target;
        t.Kind = kind;
        t.Axes = axes;
        t.Ease = options?.Ease ?? (kind == TweenKind.Value ? Ease.Linear : Ease.EaseOutExpo);
        t.Loop = options?.Loop ?? LoopMode.None;
        t.Local = options?.Local ?? false;
        t.Duration = duration;
        t.DelayLeft = delay;
        t.Elapsed = 0f;
        t.Started = false;
        t.FromKind = fromKind;
        t.Backwards = false;
        t.Paused = false;
        t.Dead = false;
        t.CreatedFrame = _world.Clock.FrameCount;
        t.Goal = goal;
        t.OnComplete = options?.OnComplete;
        t.OnUpdate = options?.OnUpdate;
        t.From = t.To = default;

        if (kind == TweenKind.Value)
        {
            t.From = new Vector3(valueFrom, 0f, 0f);
            t.To = new Vector3(goal.X, 0f, 0f);
            t.Started = delay <= 0f;
        }
        else if (fromKind)
        {
            // The object jumps to the start at once, even while the delay runs, and heads back to where it was.
            var current = Read(t);
            t.To = current;
            t.From = Merge(current, goal, axes);
            Write(t, t.From);
            t.Started = delay <= 0f;
        }
        else if (delay <= 0f)
        {
            Begin(t);
        }
        _running.Add(t);
    }

    /// <summary>Captures the start of a to-tween or punch: the value at the moment it really begins.</summary>
    private static void Begin(Running t)
    {
        t.Started = true;
        switch (t.Kind)
        {
            case TweenKind.Move:
            case TweenKind.Scale:
                t.From = Read(t);
                t.To = Merge(t.From, t.Goal, t.Axes);
                break;
            case TweenKind.Rotate:
                // Euler components run straight from the current angles to the target, both read in 0..360,
                // so 350 to 10 turns back through 180 rather than the short way across 0.
                t.From = Read(t);
                var wrapped = new Vector3(Angles.Wrap(t.Goal.X), Angles.Wrap(t.Goal.Y), Angles.Wrap(t.Goal.Z));
                t.To = Merge(t.From, wrapped, t.Axes);
                break;
            case TweenKind.PunchRotation:
                t.StartRotation = t.Local ? t.Obj.Transform.LocalRotation : t.Obj.Transform.Rotation;
                t.From = Angles.ToEuler(t.StartRotation);
                break;
        }
    }

    private static Vector3 Merge(Vector3 current, Vector3 given, Axes axes) => new(
        (axes & Axes.X) != 0 ? given.X : current.X,
        (axes & Axes.Y) != 0 ? given.Y : current.Y,
        (axes & Axes.Z) != 0 ? given.Z : current.Z);

    private static Vector3 Read(Running t)
    {
        var tr = t.Obj.Transform;
        return t.Kind switch
        {
            TweenKind.Move => t.Local ? tr.LocalPosition : tr.Position,
            TweenKind.Scale => tr.LocalScale,
            TweenKind.Rotate => t.Local ? tr.LocalEulerAngles : tr.EulerAngles,
            _ => default,
        };
    }

    /// <summary>Writes only the named axes, so other code (or another tween) may drive the rest.</summary>
    private static void Write(Running t, Vector3 value)
    {
        var tr = t.Obj.Transform;
        switch (t.Kind)
        {
            case TweenKind.Move:
                if (t.Local) tr.LocalPosition = Merge(tr.LocalPosition, value, t.Axes);
                else tr.Position = Merge(tr.Position, value, t.Axes);
                break;
            case TweenKind.Scale:
                tr.LocalScale = Merge(tr.LocalScale, value, t.Axes);
                break;
            case TweenKind.Rotate:
                // Re-reading Euler angles each step could flip between equivalent triples, so the untouched
                // axes keep the angles captured at the start.
                var rot = Angles.FromEuler(Merge(t.From, value, t.Axes));
                if (t.Local) tr.LocalRotation = rot; else tr.Rotation = rot;
                break;
        }
    }

    internal void Advance(float deltaTime)
    {
        _advancing = true;
        long frame = _world.Clock.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Dead || t.Paused) continue;
            if (t.Obj.IsDestroyed) { t.Dead = true; continue; }
            if (!t.Obj.ActiveInHierarchy) continue;
            // Started during this frame: it began at this frame's time, so no time has passed for it yet.
            Step(t, t.CreatedFrame == frame ? 0f : deltaTime);
        }
        _advancing = false;
        Compact();
    }

    private void Step(Running t, float dt)
    {
        if (!t.Started)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > Slack) return;
            float over = -t.DelayLeft;
            t.DelayLeft = 0f;
            if (t.FromKind || t.Kind == TweenKind.Value) t.Started = true;
            else Begin(t);
            dt = over > 0f ? over : 0f;
        }

        t.Elapsed += dt;
        bool legDone = t.Elapsed >= t.Duration - Slack;
        float progress = legDone || t.Duration <= 0f ? 1f : t.Elapsed / t.Duration;
        Apply(t, progress, legDone);
        // A step's receiver may have stopped this very tween.
        if (!legDone || t.Dead) return;

        if (t.Loop == LoopMode.PingPong)
        {
            t.Backwards = !t.Backwards;
            float carry = t.Elapsed - t.Duration;
            t.Elapsed = carry > 0f && t.Duration > 0f ? carry % t.Duration : 0f;
            return;
        }

        t.Dead = true;
        if (t.OnComplete is { } name)
        {
            var receiver = t.Receiver ?? t.Obj;
            if (!receiver.IsDestroyed) receiver.SendByName(name);
        }
    }

    private static void Apply(Running t, float progress, bool atEnd)
    {
        var a = t.Backwards ? t.To : t.From;
        var b = t.Backwards ? t.From : t.To;
        switch (t.Kind)
        {
            case TweenKind.Value:
            {
                float v = atEnd ? b.X : Tween.Evaluate(t.Ease, a.X, b.X, progress);
                if (t.OnUpdate is { } name)
                {
                    var receiver = t.Receiver ?? t.Obj;
                    if (!receiver.IsDestroyed) receiver.SendByName(name, v);
                }
                break;
            }
            case TweenKind.PunchRotation:
            {
                var tr = t.Obj.Transform;
                Quaternion rot;
                if (atEnd)
                {
                    rot = t.StartRotation;
                }
                else
                {
                    float e = Tween.Evaluate(t.Ease, 0f, 1f, progress);
                    float shake = MathF.Sin(e * MathF.PI * 2f * PunchOscillations) * (1f - e);
                    rot = Angles.FromEuler(t.From + t.Goal * shake);
                }
                if (t.Local) tr.LocalRotation = rot; else tr.Rotation = rot;
                break;
            }
            default:
                // The last step lands on the target itself: not every curve reaches b exactly at t = 1.
                Write(t, atEnd ? b : new Vector3(
                    Tween.Evaluate(t.Ease, a.X, b.X, progress),
                    Tween.Evaluate(t.Ease, a.Y, b.Y, progress),
                    Tween.Evaluate(t.Ease, a.Z, b.Z, progress)));
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (t.Dead)
            {
                t.Obj = null!;
                t.Receiver = null;
                t.OnComplete = t.OnUpdate = null;
                _pool.Push(t);
                continue;
            }
            _running[write++] = t;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    internal void Stop(SceneObject obj)
    {
        bool any = false;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Obj == obj && !_running[i].Dead) { _running[i].Dead = true; any = true; }
        if (any && !_advancing) Compact();
    }

    internal void SetPaused(SceneObject obj, bool paused)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Obj == obj && !_running[i].Dead) _running[i].Paused = paused;
    }

    internal bool IsTweening(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Obj == obj && !_running[i].Dead) return true;
        return false;
    }

    /// <summary>Cuts off every tween of a destroyed object.</summary>
    internal void Forget(SceneObject obj) => Stop(obj);
}

/// <summary>Starting and stopping tweens.</summary>
public static class Tween
{
    private static TweenSystem System => World.Current.Tweens;

    public static void MoveTo(SceneObject obj, Vector3 to, Axes axes = Axes.All, TweenOptions? options = null) =>
        System.Start(TweenKind.Move, obj, to, axes, options);

    public static void MoveFrom(SceneObject obj, Vector3 from, Axes axes = Axes.All, TweenOptions? options = null) =>
        System.Start(TweenKind.Move, obj, from, axes, options, fromKind: true);

    public static void ScaleTo(SceneObject obj, Vector3 to, Axes axes = Axes.All, TweenOptions? options = null) =>
        System.Start(TweenKind.Scale, obj, to, axes, options);

    public static void ScaleFrom(SceneObject obj, Vector3 from, Axes axes = Axes.All, TweenOptions? options = null) =>
        System.Start(TweenKind.Scale, obj, from, axes, options, fromKind: true);

    /// <summary>Euler degrees.</summary>
    public static void RotateTo(SceneObject obj, Vector3 toEuler, Axes axes = Axes.All, TweenOptions? options = null) =>
        System.Start(TweenKind.Rotate, obj, toEuler, axes, options);

    /// <summary>Shakes the rotation by up to <paramref name="amountEuler"/> degrees and returns to the start.</summary>
    public static void PunchRotation(SceneObject obj, Vector3 amountEuler, TweenOptions? options = null) =>
        System.Start(TweenKind.PunchRotation, obj, amountEuler, Axes.All, options);

    /// <summary>Ramps a number from <paramref name="from"/> to <paramref name="to"/>, delivering each step to options.OnUpdate.</summary>
    public static void Value(SceneObject obj, float from, float to, TweenOptions options) =>
        System.Start(TweenKind.Value, obj, new Vector3(to, 0f, 0f), Axes.X, options, valueFrom: from);

    /// <summary>Cuts off every tween of the object where it is.</summary>
    public static void Stop(SceneObject obj)
    {
        if (obj is not null) System.Stop(obj);
    }

    /// <summary>Holds the object's current tweens where they are; tweens started afterwards run as usual.</summary>
    public static void Pause(SceneObject obj)
    {
        if (obj is not null) System.SetPaused(obj, true);
    }

    public static void Resume(SceneObject obj)
    {
        if (obj is not null) System.SetPaused(obj, false);
    }

    /// <summary>True while the object has a tween not yet finished or stopped (waiting or paused ones count).</summary>
    public static bool IsTweening(SceneObject obj) => obj is not null && System.IsTweening(obj);

    /// <summary>The easing curve from a to b at t in 0..1.</summary>
    public static float Evaluate(Ease ease, float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float c = b - a;
        switch (ease)
        {
            case Ease.Linear:
                return a + c * t;
            case Ease.EaseOutExpo:
                return a + c * (1f - MathF.Pow(2f, -10f * t));
            case Ease.EaseOutQuad:
            {
                float u = 1f - t;
                return a + c * (1f - u * u);
            }
            case Ease.EaseInOutSine:
                return a - c / 2f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.EaseInBack:
                return a + c * t * t * (2.70158f * t - 1.70158f);
            case Ease.EaseOutBack:
            {
                float u = t - 1f;
                return a + c * (u * u * (2.70158f * u + 1.70158f) + 1f);
            }
            case Ease.EaseOutElastic:
                if (t <= 0f) return a;
                if (t >= 1f) return b;
                return a + c + c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * 2f * MathF.PI / 0.3f);
            case Ease.Spring:
            {
                float u = 1f - t;
                return a + c * (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(u, 2.2f) + t) * (1f + 1.2f * u);
            }
            default:
                return a + c * t;
        }
    }
}
