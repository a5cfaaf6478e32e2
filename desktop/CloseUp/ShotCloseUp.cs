using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.CloseUp;

/// <summary>
/// The slow-motion close-up of a great shot. It keeps the flying arrow's last steps as they happen; when the
/// arrow strikes a board's centre or makes the winning hit, it holds the world where it stands (the host runs no
/// step while it shows) and plays those steps again on a clock of its own: from beside the arrow, easing from real
/// speed to a fifth of it at the impact, then a short hold on the struck target. Nothing of the world is changed.
/// </summary>
public sealed class ShotCloseUp : IStepHook
{
    /// <summary>The flight the close-up shows: at most this many steps before the impact.</summary>
    public const int FlightSteps = 42;
    public const float SlowestRate = 0.2f;
    public const double HoldSeconds = 0.9;

    private readonly Vector3[] _positions = new Vector3[FlightSteps];
    private readonly Quaternion[] _rotations = new Quaternion[FlightSteps];
    private int _count, _next;
    private SceneObject? _arrow;
    private bool _struck;

    // The shot being shown, oldest pose first.
    private readonly Vector3[] _shownPositions = new Vector3[FlightSteps];
    private readonly Quaternion[] _shownRotations = new Quaternion[FlightSteps];
    private int _shownCount;
    private double _flight, _held;
    private Vector3 _side;

    public bool Showing { get; private set; }
    /// <summary>The arrow shown; the world's own arrow object, put back where it stands after each drawing.</summary>
    public SceneObject? Arrow { get; private set; }
    /// <summary>How many close-ups started, for whoever checks they happened.</summary>
    public int Shown { get; private set; }
    public bool Holding => Showing && _flight >= (_shownCount - 1) * (double)Clock.FixedStep;

    public void BeforeStep(World world, ref StepInput input) { }

    public void AfterStep(World world)
    {
        var manager = GameManager.singleton;
        var arrowObject = manager.IsAlive() ? manager!.aimingcam?.targett : null;
        var arrow = arrowObject.IsAlive() && manager!.isPlayArrow ? arrowObject!.GetComponent<Arrow>() : null;
        if (arrow is null)
        {
            _arrow = null;
            return;
        }
        if (arrowObject != _arrow)
        {
            _arrow = arrowObject;
            _count = _next = 0;
            _struck = false;
        }
        if (_struck) return;
        _positions[_next] = arrowObject!.Transform.Position;
        _rotations[_next] = arrowObject.Transform.Rotation;
        _next = (_next + 1) % FlightSteps;
        _count = Math.Min(_count + 1, FlightSteps);
        if (arrow.hittedto is not { } struck) return;
        _struck = true;
        var choice = CloseUpChoice.Current;
        if (choice == CloseUps.Off) return;
        bool wins = WouldWin(manager!, struck);
        bool centre = IsCentreHit(struck);
        if (!wins && !(choice == CloseUps.On && centre)) return;
        Begin(arrowObject);
        world.Log.Info($"close-up: {(wins ? "the winning shot" : "a centre hit")} on '{struck.Path}', {_shownCount} steps of flight, at step {world.Clock.FrameCount}");
    }

    /// <summary>The verdict the closing of this shot will reach, read without touching anything.</summary>
    internal static bool WouldWin(GameManager manager, SceneObject struck)
    {
        var goal = manager.Targets;
        bool scoreReached = goal.TargetReachScore >= 1 && manager._levelscored >= goal.TargetReachScore;
        if (goal.HitObjects is not { Length: > 0 }) return scoreReached;
        int left = manager._hittargets.Count;
        if (struck.Tag == "Target" && struck.Parent is { } parent && manager._hittargets.Contains(parent)) left--;
        return left == 0 || scoreReached;
    }

    /// <summary>A hit in the innermost zone of a zoned board: the highest score its board gives.</summary>
    internal static bool IsCentreHit(SceneObject struck)
    {
        if (struck.Tag != "Target" || struck.GetComponent<targetValue>() is not { } value || struck.Parent is not { } board) return false;
        int zones = 0, best = int.MinValue;
        // By index: the hit's frame must not box an enumerator.
        for (int i = 0; i < board.ChildCount; i++)
        {
            var child = board.GetChild(i);
            if (child.Tag != "Target" || child.GetComponent<targetValue>() is not { } v) continue;
            zones++;
            best = Math.Max(best, v.score);
        }
        return zones > 1 && value.score == best;
    }

    private void Begin(SceneObject arrow)
    {
        _shownCount = _count;
        for (int i = 0; i < _count; i++)
        {
            int at = (_next - _count + i + FlightSteps) % FlightSteps;
            _shownPositions[i] = _positions[at];
            _shownRotations[i] = _rotations[at];
        }
        var forward = Vector3.Transform(Vector3.UnitZ, _shownRotations[_count - 1]);
        _side = Vector3.Cross(Vector3.UnitY, forward);
        _side = _side.LengthSquared() > 1e-6f ? Vector3.Normalize(_side) : Vector3.UnitX;
        _flight = 0;
        _held = 0;
        Arrow = arrow;
        Showing = true;
        Shown++;
    }

    /// <summary>Moves the close-up's own clock on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!Showing || seconds <= 0 || !double.IsFinite(seconds)) return;
        double end = (_shownCount - 1) * (double)Clock.FixedStep;
        if (_flight < end)
        {
            // Real speed at first, easing down to a fifth of it at the impact.
            double t = end > 0 ? _flight / end : 1;
            double rate = 1 - (1 - SlowestRate) * t * t * (3 - 2 * t);
            _flight = Math.Min(end, _flight + seconds * rate);
            return;
        }
        _held += seconds;
        if (_held >= HoldSeconds) End();
    }

    /// <summary>Any click, key or pad button: the game goes on at once.</summary>
    public void Skip()
    {
        if (Showing && World.HasCurrent) World.Current.Log.Info("close-up: skipped");
        End();
    }

    private void End()
    {
        Showing = false;
        Arrow = null;
    }

    /// <summary>Where the arrow is at the close-up's clock, and the camera beside it looking on.</summary>
    public void Pose(out Vector3 arrowAt, out Quaternion arrowTurn, out Vector3 cameraAt, out Quaternion cameraTurn)
    {
        double step = _flight / Clock.FixedStep;
        int i = Math.Clamp((int)step, 0, _shownCount - 1);
        int j = Math.Min(i + 1, _shownCount - 1);
        float f = (float)(step - i);
        arrowAt = Vector3.Lerp(_shownPositions[i], _shownPositions[j], f);
        arrowTurn = Quaternion.Slerp(_shownRotations[i], _shownRotations[j], f);
        var forward = Vector3.Transform(Vector3.UnitZ, arrowTurn);
        // Beside and a little behind while it flies; on the hold the camera swings slowly round the impact.
        float swing = (float)(Holding ? _held / HoldSeconds : 0);
        var side = Vector3.Normalize(Vector3.Lerp(_side, -forward, swing * 0.35f));
        cameraAt = arrowAt + side * 1.6f + Vector3.UnitY * 0.45f - forward * (1.2f + swing * 0.6f);
        var look = arrowAt + forward * 0.6f - cameraAt;
        cameraTurn = Angles.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }
}
