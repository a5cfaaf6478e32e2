using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Autoplay;

/// <summary>
/// A scripted archer for checking levels by machine: it plays the level in play with the pointer alone
/// (taps, press, hold, drag, release), exactly what a person's finger could do, and only reads the scene to
/// decide where to press. When an outcome screen shows it lingers, prints one result line and quits.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    public const string ObjectName = "Autoplay";

    private const float Margin = 24f;
    private const float SteerGain = 0.06f;
    private const float ReleaseLatency = 3f / 60f;
    private const float TopClamp = 12f;
    private const int RegripFrames = 8;
    private const int SampleCount = 8;
    private const float StallSeconds = 4f;
    private const float SettleSeconds = 1f;
    private const float MissPatienceSeconds = 10f;
    private const float LevelWaitSeconds = 20f;

    public AutoplayMode Mode { get; set; } = AutoplayMode.Win;
    /// <summary>Game seconds the outcome stays on screen before the run quits.</summary>
    public float Linger { get; set; } = 4f;
    /// <summary>Game seconds after which a run with no outcome gives up (exit code 1).</summary>
    public float GiveUpAfter { get; set; } = 900f;
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>The result line once printed, for whoever runs the archer in-process.</summary>
    public string? Result { get; private set; }

    private enum Phase { WaitLevel, Briefing, Ready, Regrip, Aiming, Flying, Outcome, Done }

    private Phase _phase;
    private double _phaseSince;
    private int _level, _allowance, _shots;
    private float _planeZ;
    private Vector2 _drift;

    private bool _tapHeld;
    private double _nextTapAt;

    private Vector2 _pressPoint, _pointer, _strokeDrift, _regripEnd, _strokeGain;
    private bool _pressSeen;
    private int _strokeFrames;
    private double _fullDrawAt;

    private Collider? _target;
    private readonly Vector3[] _samples = new Vector3[SampleCount];
    private readonly double[] _sampleTimes = new double[SampleCount];
    private int _sampleCount, _sampleNext;
    private readonly Vector2[] _goalTrail = new Vector2[4];
    private int _goalTrailCount;
    private float _bestError;
    private double _bestErrorAt;
    private readonly List<Collider> _unreachable = new();
    private readonly List<Collider> _candidates = new();

    private bool _sawFlight;
    private string _screen = "";

    protected override void SetUp() => SceneObject.SurviveSceneLoads();

    /// <summary>What the scripted archer itself has allocated (its report lines): a player's run has none of it.</summary>
    public static long OwnAllocations { get; private set; }

    protected override void EveryFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { Play(); }
        finally { OwnAllocations += GC.GetAllocatedBytesForCurrentThread() - before; }
    }

    private void Play()
    {
        var world = World.Current;
        double now = world.Clock.Now;
        if (_phase == Phase.Done) return;

        if (_phase != Phase.WaitLevel && _phase != Phase.Outcome)
        {
            var screen = OutcomeScreen();
            if (screen is not null)
            {
                EnterOutcome(world, screen, now);
                return;
            }
            if (now >= GiveUpAfter)
            {
                Quit(world, 1, string.Create(CultureInfo.InvariantCulture,
                    $"autoplay: level {_level} reached no outcome in {GiveUpAfter:0} s; giving up"));
                return;
            }
        }

        switch (_phase)
        {
            case Phase.WaitLevel: WaitForLevel(world, now); break;
            case Phase.Briefing: PutBriefingAway(world, now); break;
            case Phase.Ready: BeginShot(world, now); break;
            case Phase.Regrip: Regrip(world, now); break;
            case Phase.Aiming: Aim(world, now); break;
            case Phase.Flying: FollowShot(world, now); break;
            case Phase.Outcome:
                if (now - _phaseSince >= Linger) Report(world);
                break;
        }
    }

    // ---- level start ----

    private void WaitForLevel(World world, double now)
    {
        var aim = CameraStraightAim.instance;
        if (GameManager.singleton.IsAlive() && GameManager.mee.IsAlive() && aim.IsAlive())
        {
            _level = GameManager.lvlNumber;
            _allowance = GameManager.mee!.Targets.ArrowCount;
            // The bow's aim point starts 10 units along the camera's line and only ever moves across.
            var cam = aim!.Transform;
            var start = cam.Position + 10f * cam.Forward;
            _planeZ = start.Z;
            _drift = new Vector2(start.X, start.Y);
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: {Mode.ToString().ToLowerInvariant()} on level {_level} with {_allowance} arrows"));
            Enter(Phase.Briefing, now);
            return;
        }
        if (now >= LevelWaitSeconds)
            Quit(world, 1, $"autoplay: no level came into play in scene '{world.Scenes.CurrentName}' (open one with --scene level1 --level N)");
    }

    private void PutBriefingAway(World world, double now)
    {
        var input = world.Input;
        if (_tapHeld)
        {
            input.ReleasePointer(input.PointerPosition);
            _tapHeld = false;
            _nextTapAt = now + 0.6;
            return;
        }
        if (!GameManager.paused)
        {
            Enter(Phase.Ready, now);
            return;
        }
        bool cardUp = HelpPopUp.instance.IsAlive() && HelpPopUp.instance!.SceneObject.ActiveInHierarchy
            || LevelTargetDisplay.obj.IsAlive() && LevelTargetDisplay.obj!.SceneObject.ActiveInHierarchy;
        // Give each card a moment to arrive, as a reader would, then tap it away.
        if (cardUp && now >= _nextTapAt && now - _phaseSince >= 0.5)
        {
            input.PressPointer(FreePoint(world, world.Screen.Size / 2f));
            _tapHeld = true;
        }
    }

    // ---- one shot ----

    private void BeginShot(World world, double now)
    {
        var aim = CameraStraightAim.instance;
        var manager = GameManager.singleton;
        if (GameManager.paused || !aim.IsAlive() || !manager.IsAlive() || manager!.isPlayArrow
            || !aim!.SceneObject.ActiveInHierarchy || SaveMe.mee.IsAlive() && SaveMe.mee!.isOpenSave
            || world.Input.PointerHeld)
            return;

        var screen = world.Screen.Size;
        Vector2 pressAt;
        if (Mode == AutoplayMode.Miss)
        {
            // Bottom of the screen, so the whole height is left for dragging up.
            pressAt = FreePoint(world, new Vector2(screen.X / 2f, Margin));
        }
        else
        {
            _unreachable.Clear();
            _target = PickTarget(world, aim);
            if (_target is null)
            {
                // Nothing left to aim at, yet no outcome: wait for the game to settle.
                if (now - _phaseSince > 5.0) Quit(world, 1, $"autoplay: level {_level} has no target left to aim at and no outcome");
                return;
            }
            var goal = GoalAim(aim, _target.Transform.TransformPoint(_target.Center));
            // Press where the finished drag will end near the middle, leaving room to steer every way.
            var from = Direct ? SeenAim(aim) : _drift;
            var travel = (goal - from) / Gain(aim, from);
            pressAt = screen / 2f - travel;
            if (!Inside(pressAt, screen))
            {
                StartRegrip(world, travel, now);
                return;
            }
            pressAt = FreePoint(world, pressAt);
        }
        Press(world, pressAt);
        ResetTracking(now);
        Enter(Phase.Aiming, now);
    }

    /// <summary>A short stroke lifted before the bow is drawn: it only carries the drift target along.</summary>
    private void StartRegrip(World world, Vector2 travel, double now)
    {
        var screen = world.Screen.Size;
        var reach = screen - new Vector2(2f * Margin);
        travel = Vector2.Clamp(travel, -reach, reach);
        var from = Vector2.Clamp(screen / 2f - travel / 2f, new Vector2(Margin), screen - new Vector2(Margin));
        from = FreePoint(world, from);
        _regripEnd = Vector2.Clamp(from + travel, new Vector2(Margin), screen - new Vector2(Margin));
        Press(world, from);
        Enter(Phase.Regrip, now);
    }

    private void Regrip(World world, double now)
    {
        var input = world.Input;
        if (input.PointerWentDown) { _pressSeen = true; return; }
        if (!_pressSeen) return;
        _strokeFrames++;
        if (_strokeFrames <= RegripFrames - 2)
        {
            _pointer = Vector2.Lerp(_pressPoint, _regripEnd, _strokeFrames / (float)(RegripFrames - 2));
            input.MovePointer(_pointer);
            return;
        }
        // Lifted well before the 14th drawing frame: an aborted draw looses nothing.
        input.ReleasePointer(_pointer);
        _drift = StrokeDrift();
        Enter(Phase.Ready, now);
    }

    private void Aim(World world, double now)
    {
        var input = world.Input;
        var aim = CameraStraightAim.instance;
        if (input.PointerWentDown) { _pressSeen = true; return; }
        if (!_pressSeen || !aim.IsAlive()) return;
        _strokeFrames++;

        var cam = aim!.Transform;
        var camPos = cam.Position;
        if (AimMath.OnPlane(camPos, cam.Forward, _planeZ) is not { } seen)
        {
            Lift(world, now, "the camera looks away from the aim plane");
            return;
        }
        var current = new Vector2(seen.X, seen.Y);
        var screen = world.Screen.Size;
        bool full = aim.isPlayShoot;
        if (full && _fullDrawAt < 0) _fullDrawAt = now;
        if (!full && _strokeFrames > 20)
        {
            // The press never started a draw (a panel or button took it): the drift target did not move.
            world.Log.Info("autoplay: the press drew nothing; trying again");
            input.ReleasePointer(_pointer);
            Enter(Phase.Ready, now);
            return;
        }

        if (Direct)
        {
            AimDirect(world, aim, current, full, now);
            return;
        }

        Vector2 wanted;
        Vector2 goal = default;
        Vector3 lead = Vector3.Zero;
        if (Mode == AutoplayMode.Miss)
        {
            wanted = current + new Vector2(0f, 1000f);
        }
        else
        {
            if (!LeadTarget(world, aim, now, out var meet, out lead)) return;
            goal = GoalAim(aim, meet);
            var step = GoalStep(goal);
            wanted = AimMath.SteerDrift(current, goal, step, SteerGain);
        }

        _pointer = Vector2.Clamp(AimMath.PointerFor(wanted, _strokeDrift, _pressPoint, _strokeGain), new Vector2(1f), screen - new Vector2(1f));
        input.MovePointer(_pointer);
        var drift = AimMath.DriftFor(_pointer, _strokeDrift, _pressPoint, _strokeGain);
        // The lift is seen next frame, after the aim has crept once more toward the drift target.
        var atRelease = AimMath.NextAim(current, drift);
        if (!full) return;

        if (Mode == AutoplayMode.Miss)
        {
            if (atRelease.Y >= TopClamp - 0.05f || now - _fullDrawAt > MissPatienceSeconds) Release(world, drift, now);
            return;
        }

        float error = Vector2.Distance(goal, atRelease);
        if (error < _bestError * 0.98f)
        {
            _bestError = error;
            _bestErrorAt = now;
        }
        var direction = Vector3.Normalize(new Vector3(atRelease, _planeZ) - camPos);
        bool onTarget = WouldStrike(world, LaunchPoint(aim) - lead, direction);
        var target = _target!;
        float tolerance = Tolerance(camPos, new Vector3(goal, _planeZ), target);
        // Once the aim stops closing in (a moving target, a drag at the screen's edge), a line through the goal will do.
        if (onTarget && (error <= tolerance || now - _bestErrorAt > SettleSeconds))
        {
            Release(world, drift, now);
            return;
        }
        if (now - _bestErrorAt > StallSeconds)
        {
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: cannot line up on '{target.SceneObject.PathName}': aim stays at ({current.X:0.00}, {current.Y:0.00}), needs ({goal.X:0.00}, {goal.Y:0.00})"));
            _unreachable.Add(target);
            var other = PickTarget(world, aim);
            if (other is null)
            {
                world.Log.Info("autoplay: no target can be lined up; loosing anyway");
                Release(world, drift, now);
                return;
            }
            _target = other;
            ResetTracking(now);
            _fullDrawAt = now;
        }
    }

    private void FollowShot(World world, double now)
    {
        var manager = GameManager.singleton;
        bool flying = manager.IsAlive() && manager!.isPlayArrow;
        if (flying && !_sawFlight)
        {
            _sawFlight = true;
            _shots++;
        }
        if (_sawFlight && !flying)
        {
            Enter(Phase.Ready, now);
            return;
        }
        if (!_sawFlight && now - _phaseSince > 0.5)
        {
            world.Log.Info("autoplay: the lift loosed no arrow; drawing again");
            Enter(Phase.Ready, now);
        }
    }

    private void Press(World world, Vector2 at)
    {
        _pressPoint = _pointer = at;
        _strokeDrift = _drift;
        _strokeGain = Gain(CameraStraightAim.instance, _drift);
        _pressSeen = false;
        _strokeFrames = 0;
        world.Input.PressPointer(at);
    }

    private void Release(World world, Vector2 drift, double now)
    {
        world.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: arrow {_shots + 1} at '{_target?.SceneObject.PathName ?? "the sky"}' after {now - _phaseSince:0.0} s of aiming"));
        world.Input.ReleasePointer(_pointer);
        _drift = drift;
        _sawFlight = false;
        Enter(Phase.Flying, now);
    }

    private void Lift(World world, double now, string why)
    {
        world.Log.Info("autoplay: lifting without a shot: " + why);
        world.Input.ReleasePointer(_pointer);
        // A lift after the full draw still looses the arrow, which the next frames will see.
        _drift = StrokeDrift();
        _sawFlight = false;
        Enter(Phase.Flying, now);
    }

    /// <summary>
    /// Where to aim for the target being tracked (a new one when it is gone), leading it by its motion; false when
    /// none is left, and the draw has been let go.
    /// </summary>
    private bool LeadTarget(World world, CameraStraightAim aim, double now, out Vector3 meet, out Vector3 lead)
    {
        meet = lead = Vector3.Zero;
        if (!StillThere(_target))
        {
            _target = PickTarget(world, aim);
            ResetTracking(now);
            if (_target is null)
            {
                Lift(world, now, "no target left");
                return false;
            }
        }
        var centre = _target!.Transform.TransformPoint(_target.Center);
        var velocity = Sample(centre, now);
        meet = AimMath.Lead(LaunchPoint(aim), centre, velocity, ReleaseLatency);
        lead = meet - centre;
        return true;
    }

    /// <summary>
    /// The direct aim: each frame the pointer moves by what closes part of the gap to the goal, since the aim
    /// goes where the drag puts it and stays there. The lift moves nothing, so the arrow leaves on the aim it sees.
    /// </summary>
    private void AimDirect(World world, CameraStraightAim aim, Vector2 current, bool full, double now)
    {
        var screen = world.Screen.Size;
        Vector2 goal;
        Vector3 lead = Vector3.Zero;
        Vector2 step;
        if (Mode == AutoplayMode.Miss)
        {
            goal = current + new Vector2(0f, 1000f);
            step = new Vector2(0f, 1f);
        }
        else
        {
            if (!LeadTarget(world, aim, now, out var meet, out lead)) return;
            goal = GoalAim(aim, meet);
            step = (goal - current) * DirectGain + GoalStep(goal);
        }

        if (full && Mode == AutoplayMode.Miss && (current.Y >= TopClamp - 0.05f || now - _fullDrawAt > MissPatienceSeconds))
        {
            Release(world, current, now);
            return;
        }
        if (full && Mode != AutoplayMode.Miss && _target is { } target)
        {
            float error = Vector2.Distance(goal, current);
            if (error < _bestError * 0.98f)
            {
                _bestError = error;
                _bestErrorAt = now;
            }
            var camPos = aim.Transform.Position;
            bool onTarget = WouldStrike(world, LaunchPoint(aim) - lead, aim.Transform.Forward);
            bool close = onTarget && error <= Tolerance(camPos, new Vector3(goal, _planeZ), target);
            // A few frames on it first: a swaying target can pass through the line in a single one.
            _closeFrames = close ? _closeFrames + 1 : 0;
            if (_closeFrames >= SteadyFrames || onTarget && now - _bestErrorAt > SettleSeconds)
            {
                Release(world, current, now);
                return;
            }
            if (now - _bestErrorAt > StallSeconds)
            {
                world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"autoplay: cannot line up on '{target.SceneObject.PathName}': aim stays at ({current.X:0.00}, {current.Y:0.00}), needs ({goal.X:0.00}, {goal.Y:0.00})"));
                _unreachable.Add(target);
                _target = PickTarget(world, aim);
                if (_target is null)
                {
                    world.Log.Info("autoplay: no target can be lined up; loosing anyway");
                    Release(world, current, now);
                    return;
                }
                ResetTracking(now);
                _fullDrawAt = now;
            }
        }
        if (Mode == AutoplayMode.Miss) _pointer = new Vector2(_pointer.X, screen.Y - 1f);
        else _pointer += step / Gain(aim, current);
        _pointer = Vector2.Clamp(_pointer, new Vector2(1f), screen - new Vector2(1f));
        world.Input.MovePointer(_pointer);
    }

    private const float DirectGain = 0.35f;
    private const int SteadyFrames = 4;
    private int _closeFrames;

    private static bool Direct => AimOptions.Current.Style == AimStyle.Direct;

    /// <summary>The aim point the camera looks at now.</summary>
    private Vector2 SeenAim(CameraStraightAim aim)
    {
        var cam = aim.Transform;
        var seen = AimMath.OnPlane(cam.Position, cam.Forward, _planeZ) ?? new Vector3(_drift, _planeZ);
        return new Vector2(seen.X, seen.Y);
    }

    /// <summary>Where the stroke so far has left the drift target (with a direct aim, the aim itself).</summary>
    private Vector2 StrokeDrift()
    {
        var aim = CameraStraightAim.instance;
        if (Direct && aim.IsAlive()) return SeenAim(aim!);
        return AimMath.DriftFor(_pointer, _strokeDrift, _pressPoint, _strokeGain);
    }

    /// <summary>World units the game's aim moves per pointer pixel, per axis, with the player's sensitivity and inversion.</summary>
    private Vector2 Gain(CameraStraightAim? aim, Vector2 aimPoint)
    {
        var options = AimOptions.Current;
        float perPixel = AimMath.DragToWorld;
        if (options.Style == AimStyle.Direct && aim.IsAlive())
        {
            var cam = aim!.Transform;
            float fov = aim.GetComponent<Camera>()?.FieldOfView ?? 60f;
            perPixel = AimMath.DirectPerPixel(Vector3.Distance(cam.Position, new Vector3(aimPoint, _planeZ)), fov, World.Current.Screen.Height);
        }
        perPixel *= options.Sensitivity;
        return new Vector2(perPixel, options.InvertY ? -perPixel : perPixel);
    }

    // ---- targets ----

    /// <summary>The struck object to aim at: the best zone of a goal still standing, or the best scorer in view.</summary>
    private Collider? PickTarget(World world, CameraStraightAim aim)
    {
        _candidates.Clear();
        var manager = GameManager.mee;
        if (manager is null) return null;
        bool objectGoal = manager.Targets.HitObjects is { Length: > 0 };
        if (objectGoal)
        {
            foreach (var entry in manager._hittargets)
                if (entry.IsAlive() && entry.ActiveInHierarchy && BestZone(entry) is { } zone) _candidates.Add(zone);
        }
        else
        {
            foreach (var root in world.Roots) CollectTargets(root);
        }

        var cam = aim.Transform;
        var seen = AimMath.OnPlane(cam.Position, cam.Forward, _planeZ) ?? new Vector3(_drift, _planeZ);
        var current = new Vector2(seen.X, seen.Y);
        Collider? best = null;
        int bestScore = int.MinValue;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            if (_unreachable.Contains(c)) continue;
            int score = objectGoal ? 0 : Score(c);
            float distance = Vector2.Distance(current, GoalAim(aim, c.Transform.TransformPoint(c.Center)));
            if (score > bestScore || score == bestScore && distance < bestDistance)
            {
                best = c;
                bestScore = score;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static Collider? BestZone(SceneObject goal)
    {
        Collider? best = null;
        int bestScore = int.MinValue;
        foreach (var child in goal.Children)
        {
            if (child.Tag != "Target" || !child.ActiveInHierarchy) continue;
            var c = child.GetComponent<Collider>();
            if (c is null || !c.IsActiveAndEnabled) continue;
            int score = Score(c);
            if (score > bestScore) { best = c; bestScore = score; }
        }
        return best;
    }

    private void CollectTargets(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj.Tag == "Target" && obj.GetComponent<Collider>() is { IsActiveAndEnabled: true } c && obj.GetComponent<targetValue>() is not null)
            _candidates.Add(c);
        foreach (var child in obj.Children) CollectTargets(child);
    }

    private static int Score(Collider c) => c.GetComponent<targetValue>()?.score ?? 0;

    private static bool StillThere(Collider? c) => c is not null && c.IsActiveAndEnabled;

    /// <summary>Whether the game's own verdict ray, from the launch point along this line, names the aimed-at goal.</summary>
    private bool WouldStrike(World world, Vector3 origin, Vector3 direction)
    {
        if (!world.Physics.Raycast(origin, direction, out var hit) || _target is null) return false;
        var struck = hit.SceneObject;
        if (struck.Tag != "Target") return false;
        if (ReferenceEquals(hit.Collider, _target)) return true;
        // Any zone of the same goal object crosses it off; on score levels only the chosen zone will do.
        bool objectGoal = GameManager.mee?.Targets.HitObjects is { Length: > 0 };
        return objectGoal && struck.Parent is not null && ReferenceEquals(struck.Parent, _target.SceneObject.Parent);
    }

    /// <summary>Aim point error allowed at release: a third of the target's smallest half-size, seen on the aim plane.</summary>
    private static float Tolerance(Vector3 camPos, Vector3 aimPoint, Collider target)
    {
        var centre = target.Transform.TransformPoint(target.Center);
        float scale = Vector3.Distance(camPos, aimPoint) / MathF.Max(1f, Vector3.Distance(camPos, centre));
        return Radius(target) * scale / 3f;
    }

    private static float Radius(Collider c)
    {
        var s = Vector3.Abs(c.Transform.LossyScale);
        float smallest = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        return c switch
        {
            BoxCollider box => MathF.Min(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y)) / 2f,
            SphereCollider sphere => sphere.Radius * smallest,
            CapsuleCollider capsule => capsule.Radius * smallest,
            _ => 0.1f,
        };
    }

    /// <summary>The aim point that sends an arrow from the bow through <paramref name="point"/>.</summary>
    private Vector2 GoalAim(CameraStraightAim aim, Vector3 point)
    {
        var camPos = aim.Transform.Position;
        var direction = point - LaunchPoint(aim);
        if (direction.LengthSquared() < 1e-8f) direction = point - camPos;
        var onPlane = AimMath.OnPlane(camPos, Vector3.Normalize(direction), _planeZ) ?? new Vector3(_drift, _planeZ);
        return new Vector2(onPlane.X, onPlane.Y);
    }

    private static Vector3 LaunchPoint(CameraStraightAim aim) =>
        aim.inarrow.IsAlive() ? aim.inarrow!.Transform.Position : aim.Transform.Position;

    // ---- tracking ----

    private void ResetTracking(double now)
    {
        _sampleCount = _sampleNext = 0;
        _goalTrailCount = 0;
        _bestError = float.PositiveInfinity;
        _bestErrorAt = now;
        _fullDrawAt = -1;
        _closeFrames = 0;
    }

    /// <summary>Records the target's position; returns its velocity over the recent frames.</summary>
    private Vector3 Sample(Vector3 position, double now)
    {
        if (_sampleCount > 0)
        {
            int last = (_sampleNext + SampleCount - 1) % SampleCount;
            // A respawn jump is not motion: start the estimate over.
            if (Vector3.Distance(_samples[last], position) > 5f) _sampleCount = _sampleNext = 0;
        }
        _samples[_sampleNext] = position;
        _sampleTimes[_sampleNext] = now;
        _sampleNext = (_sampleNext + 1) % SampleCount;
        if (_sampleCount < SampleCount) _sampleCount++;
        if (_sampleCount < 2) return Vector3.Zero;
        int oldest = (_sampleNext + SampleCount - _sampleCount) % SampleCount;
        int newest = (_sampleNext + SampleCount - 1) % SampleCount;
        double span = _sampleTimes[newest] - _sampleTimes[oldest];
        return span > 1e-6 ? (_samples[newest] - _samples[oldest]) / (float)span : Vector3.Zero;
    }

    /// <summary>How far the goal aim point moves per frame, averaged over the last few.</summary>
    private Vector2 GoalStep(Vector2 goal)
    {
        int n = _goalTrail.Length;
        Vector2 step = Vector2.Zero;
        if (_goalTrailCount == n) step = (goal - _goalTrail[0]) / n;
        if (_goalTrailCount < n) _goalTrailCount++;
        else Array.Copy(_goalTrail, 1, _goalTrail, 0, n - 1);
        _goalTrail[_goalTrailCount - 1] = goal;
        // A jump in the goal (a new target, a respawn) is no pace to keep.
        return step.Length() > 0.5f ? Vector2.Zero : step;
    }

    // ---- outcome ----

    /// <summary>The outcome screen showing ("complete", "fail", "continue"), or null while the level goes on.</summary>
    internal static string? OutcomeScreen()
    {
        var ui = UIManager.obj;
        if (ui.IsAlive())
        {
            if (ui!.Complete.IsAlive() && ui.Complete.ActiveInHierarchy) return "complete";
            if (ui.Fail.IsAlive() && ui.Fail.ActiveInHierarchy) return "fail";
        }
        if (SaveMe.mee.IsAlive() && SaveMe.mee!.SceneObject.ActiveInHierarchy && SaveMe.mee.isOpenSave) return "continue";
        return null;
    }

    private void EnterOutcome(World world, string screen, double now)
    {
        if (world.Input.PointerHeld || _tapHeld) world.Input.ReleasePointer(world.Input.PointerPosition);
        _tapHeld = false;
        _screen = screen;
        world.Log.Info($"autoplay: the {screen} screen is up");
        Enter(Phase.Outcome, now);
    }

    private void Report(World world)
    {
        bool won = _screen == "complete";
        int par = SavedState.GetPar();
        int medal = won ? AwardedMedal(par) : 0;
        Result = ResultLine(_level, won, _shots, _allowance, par, medal, _screen);
        Output.WriteLine(Result);
        Output.Flush();
        _phase = Phase.Done;
        world.App.Quit(0);
    }

    /// <summary>The medal the screen shows, or the grade its rule gives while the medal is still to come.</summary>
    private static int AwardedMedal(int par)
    {
        var done = UIManager.obj?.Complete?.GetComponent<LevelComplete>();
        if (done is not null)
        {
            if (done.sh1.IsAlive() && done.sh1.ActiveSelf) return 1;
            if (done.sh2.IsAlive() && done.sh2.ActiveSelf) return 2;
            if (done.sh3.IsAlive() && done.sh3.ActiveSelf) return 3;
        }
        return SharedPlay.Grade(SavedState.GetArrowsShot(), par);
    }

    public static string ResultLine(int level, bool won, int used, int allowance, int par, int medal, string screen) =>
        "autoplay: " + Outcome(level, won, used, allowance, par, medal, screen);

    /// <summary>The result without its speaker, which a replay prints too.</summary>
    public static string Outcome(int level, bool won, int used, int allowance, int par, int medal, string screen) =>
        string.Create(CultureInfo.InvariantCulture,
            $"level {level} {(won ? "won" : "lost")} arrows {used}/{allowance} par {par} medal {medal} screen {screen}");

    private void Quit(World world, int code, string why)
    {
        world.Log.Error(why);
        _phase = Phase.Done;
        world.App.Quit(code);
    }

    // ---- helpers ----

    private void Enter(Phase phase, double now)
    {
        _phase = phase;
        _phaseSince = now;
    }

    private static bool Inside(Vector2 p, Vector2 screen) =>
        p.X >= Margin && p.Y >= Margin && p.X <= screen.X - Margin && p.Y <= screen.Y - Margin;

    /// <summary>The point nearest <paramref name="wanted"/> (toward the middle) that no button or panel takes.</summary>
    private static Vector2 FreePoint(World world, Vector2 wanted)
    {
        var screen = world.Screen.Size;
        var middle = screen / 2f;
        wanted = Vector2.Clamp(wanted, new Vector2(Margin), screen - new Vector2(Margin));
        for (int i = 0; i <= 10; i++)
        {
            var p = Vector2.Lerp(wanted, middle, i / 10f);
            if (world.Ui.HitTest(p) is null) return p;
        }
        return wanted;
    }
}
