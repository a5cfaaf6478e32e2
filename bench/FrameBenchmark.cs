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

    [GlobalSetup]
    public void SetUp()
    {
        _world = new World(new WorldOptions { Log = new Log(echoToStandardError: false), PreferencesPath = Path.Combine(Path.GetTempPath(), "quillstorm-bench-prefs.json") });
        _world.Scenes.Register("bench", BuildScene);
        _world.Scenes.LoadNow("bench");
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);

        _positions = new Vector3[500];
        _speeds = new float[500];
        _boxes = new Vector3[200];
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
            Transform.Position = p.Z > 50f ? new Vector3((p.X + 3f) % 57f, 0, -2f) : p;
        }
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => _world.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "hand-written loop")]
    public int HandWrittenFrame()
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < _positions.Length; i++)
        {
            var p = _positions[i];
            p.Z += _speeds[i] * dt;
            if (p.Z > 50f) p.Z = 0f;
            _positions[i] = p;
        }
        _tweenClock += dt;
        float phase = _tweenClock / 2f % 2f;
        float eased = phase < 1f ? 1f - MathF.Pow(2f, -10f * phase) : 1f - MathF.Pow(2f, -10f * (2f - phase));
        for (int i = 0; i < 100; i++) _positions[i].Y = 3f * eased;
        int hits = 0;
        var fast = _fast.Transform.Position;
        for (int i = 0; i < _boxes.Length; i++)
        {
            var d = _boxes[i] - fast;
            if (MathF.Abs(d.X) < 0.55f && MathF.Abs(d.Y) < 0.55f && d.Z > -2.75f && d.Z < 0.3f) hits++;
        }
        return hits;
    }
}
