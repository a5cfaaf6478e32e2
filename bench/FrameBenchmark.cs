/*
 * Times one World.Step of a synthetic scene against HandWrittenFrame, which does comparable work
 * on plain arrays. SetUp loads the scene through BuildScene, steps it past its first frames, then
 * fills the arrays with the same starting layout. Counts, spacings, speeds and box sizes are
 * written out in both halves, so a change to one needs the same change in the other. Both
 * benchmarks carry their state from call to call, so each call continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillstorm.Engine;

namespace Quillstorm.Bench;

/// <summary>Spins a little and drifts, the kind of per-object work game behaviours do each frame.</summary>
public sealed class Drifter : Behaviour
{
    public float Speed = 1f;
    protected override void EveryFrame()
    {
        var t = Transform;
        t.LocalPosition += new Vector3(0, 0, Speed * World.Current.Clock.FrameTime);
        // The wrap drops any overshoot and leaves X and Y alone, so it doesn't disturb a tween on
        // Y; HandWrittenFrame wraps in the same way.
        if (t.LocalPosition.Z > 50f) t.LocalPosition = t.LocalPosition with { Z = 0f };
    }
}

/// <summary>Counts trigger entries of the fast body.</summary>
public sealed class HitCounter : Behaviour
{
    public int Hits;
    protected override void OnTriggerEntered(Collider other) => Hits++;
}

/// <summary>
/// One engine frame of a synthetic scene (500 objects with behaviours, 100 running tweens,
/// 200 colliders, one fast trigger body) against a hand-written loop doing the same per-object work.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World _world = null!;
    private SceneObject _fast = null!;
    private Vector3[] _positions = null!;
    private float[] _speeds = null!;
    private Vector3[] _boxes = null!;
    private float _tweenClock;
    private Matrix4x4[] _matrices = null!;
    private float[] _minX = null!;
    private int[] _order = null!;
    private Vector3 _fastBefore;

    [GlobalSetup]
    public void SetUp()
    {
        _world = new World(new WorldOptions { Log = new Log(echoToStandardError: false), PreferencesPath = Path.Combine(Path.GetTempPath(), "quillstorm-bench-prefs.json") });
        _world.Scenes.Register("bench", BuildScene);
        _world.Scenes.LoadNow("bench");
        for (int i = 0; i < 120; i++) _world.Step();

        _positions = new Vector3[500];
        _speeds = new float[500];
        _boxes = new Vector3[200];
        _matrices = new Matrix4x4[500];
        _minX = new float[200];
        _order = new int[200];
        // Integer division makes rows of 25: object 37 stands at x 12, z 1 and has speed 1 + 37 %
        // 7 = 3.
        for (int i = 0; i < 500; i++) { _positions[i] = new Vector3(i % 25, 0, i / 25); _speeds[i] = 1f + i % 7; }
        for (int i = 0; i < 200; i++) _boxes[i] = new Vector3((i % 20) * 3f, 0, (i / 20) * 5f);
    }

    private void BuildScene(World world)
    {
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("drifter" + i);
            o.Transform.Position = new Vector3(i % 25, 0, i / 25);
            o.AddComponent(new Drifter { Speed = 1f + i % 7 });
            if (i < 100)
                Tween.MoveTo(o, o.Transform.Position + new Vector3(0, 3, 0), Axes.Y, new TweenOptions { Duration = 2f, Loop = LoopMode.PingPong });
        }
        for (int i = 0; i < 200; i++)
        {
            var board = new SceneObject("board" + i);
            board.Transform.Position = new Vector3((i % 20) * 3f, 0, (i / 20) * 5f);
            // Boards are 0.05 thick, and the fast body reaches 0.25 either side of its centre, so
            // they overlap only within 0.275 along z. A move from z -2 to 0.5 passes the board at
            // 0 without ending in it, which only a test along the path can notice.
            board.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.05f), IsTrigger = true });
        }
        _fast = new SceneObject("fast");
        _fast.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.5f) });
        _fast.AddComponent(new HitCounter());
        _fast.AddComponent(new FastMover());
    }

    /// <summary>Crosses the field at 2.5 units a frame, wrapping round.</summary>
    public sealed class FastMover : Behaviour
    {
        protected override void EveryFrame()
        {
            var p = Transform.Position + new Vector3(0, 0, 2.5f);
            // Past z 50 the body restarts at -2, one column further on. X runs 0, 3, up to 54, and
            // then 57 % 57 brings it back to 0.
            Transform.Position = p.Z > 50f ? new Vector3((p.X + 3f) % 57f, 0, -2f) : p;
        }
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => _world.Step();

    /// <summary>
    /// Returning the hit count gives BenchmarkDotNet a result to consume, so the JIT can't discard
    /// the sweep as dead code.
    /// </summary>
    [Benchmark(Baseline = true, Description = "hand-written loop")]
    public int HandWrittenFrame()
    {
        const float dt = 1f / 60f;
        // The same per-object work without an engine: move, rebuild each world matrix, ease 100 of them,
        // then bound every box, keep them sorted along x and sweep the fast body through the field.
        for (int i = 0; i < _positions.Length; i++)
        {
            var p = _positions[i];
            p.Z += _speeds[i] * dt;
            if (p.Z > 50f) p.Z = 0f;
            _positions[i] = p;
        }
        _tweenClock += dt;
        // Two seconds out and two back: phase runs from 0 to 2, and the second half mirrors the
        // first. At 3 seconds phase is 1.5, eased is 1 - 2^-5 = 0.969 and the height about 2.91.
        float phase = _tweenClock / 2f % 2f;
        float eased = phase < 1f ? 1f - MathF.Pow(2f, -10f * phase) : 1f - MathF.Pow(2f, -10f * (2f - phase));
        for (int i = 0; i < 100; i++) _positions[i].Y = 3f * eased;
        // Comes after both the drift and the easing, so each matrix holds this frame's final
        // position.
        for (int i = 0; i < _positions.Length; i++)
            _matrices[i] = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(_positions[i]);

        var fastNow = _fast.Transform.Position;
        var half = new Vector3(0.5f, 0.5f, 0.025f);
        for (int i = 0; i < _boxes.Length; i++)
        {
            var m = Matrix4x4.CreateTranslation(_boxes[i]);
            _minX[i] = m.Translation.X - half.X;
            _order[i] = i;
        }
        // Insertion sort of indices by left edge; the boxes themselves stay put. The order starts
        // afresh as 0, 1, 2 each call, and since x falls back to 0 at every twentieth box, there
        // is real shifting to do.
        for (int i = 1; i < _order.Length; i++)
        {
            int k = _order[i], j = i - 1;
            while (j >= 0 && _minX[_order[j]] > _minX[k]) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = k;
        }
        int hits = 0;
        var from = _fastBefore;
        var mover = new Vector3(0.05f, 0.05f, 0.25f);
        for (int n = 0; n < _order.Length; n++)
        {
            int i = _order[n];
            // Left edges ascend, so the first box starting beyond the path's right end rules out
            // the rest. With the path at x 3 the limit is 3.05: boxes at 3 start at 2.5 and are
            // tested, those at 6 start at 5.5 and end the loop.
            if (_minX[i] > MathF.Max(from.X, fastNow.X) + mover.X) break;
            // Growing the box by the mover's half size lets the mover be swept as a single point.
            var lo = _boxes[i] - half - mover;
            var hi = _boxes[i] + half + mover;
            if (SegmentHitsBox(from, fastNow, lo, hi)) hits++;
        }
        _fastBefore = fastNow;
        return hits;
    }

    /// <summary>
    /// Clips the segment against the box one axis at a time; t0 to t1 is the stretch, as fractions
    /// of a to b, inside all axes so far. From z -2 to 0.5 against -0.275 to 0.275 that leaves 0.69
    /// to 0.91, a hit if x and y agree. Touching an edge counts.
    /// </summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float s = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // With almost no movement on this axis the division below would blow up, so the start
            // point alone decides.
            if (MathF.Abs(v) < 1e-9f) { if (s < l || s > h) return false; continue; }
            float e0 = (l - s) / v, e1 = (h - s) / v;
            // Movement towards the negative side meets the high face first, so the two are swapped
            // to keep entry before exit.
            if (e0 > e1) (e0, e1) = (e1, e0);
            t0 = MathF.Max(t0, e0);
            t1 = MathF.Min(t1, e1);
            if (t0 > t1) return false;
        }
        return true;
    }
}
