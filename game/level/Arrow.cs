using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// One shot's arrow: flies straight from the bow until it touches something or times out, lets the release
/// line decide what it struck, and closes the shot with the level manager a second later.
/// </summary>
public class Arrow : Behaviour
{
    private bool started;
    public Vector3 direct;
    private Vector3 aimpoint;
    public SceneObject? hittedto;
    public bool stopMovement;
    public SceneObject? checkTargetArrow;
    private Vector3 aimPosition;
    public int givenScore;
#pragma warning disable CS0169, CS0414 // kept for scenes and tools that inspect them; no decision reads them
    private bool isSlowMotion;
    private int backcounter;
#pragma warning restore CS0169, CS0414
    private int vel = 110;

    private const string TimeUpName = "TimeUpTrigger";
    private const float FlightTimeout = 2.5f;
    private const float CloseDelay = 1f;
    private const float TipDepth = 0.03f;
    private const float FlightSpeed = 150f;

    /// <summary>How far an arrow flies before it times out.</summary>
    public const float Reach = FlightTimeout * FlightSpeed;

    internal bool IsFlying => started && !stopMovement;
    internal Vector3 AimPosition => aimPosition;
    internal Vector3 AimPoint => aimpoint;
    internal int Speed => vel;

    public void StartAim(Vector3 dir)
    {
        stopMovement = false;
        if (dir.LengthSquared() > 0f) Transform.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
        direct = dir;
        started = true;

        aimPosition = Transform.Position;
        aimpoint = World.Current.Physics.Raycast(aimPosition, direct, out var hit) && hit.SceneObject.Name != TimeUpName
            ? hit.Point
            : Vector3.Zero;
        // Written part by part, as a vector would print itself: a vector does not format into a buffer.
        World.Current.Log.Info($"arrow released towards <{aimpoint.X}, {aimpoint.Y}, {aimpoint.Z}>");

        AudioClipManager.Instance?.Play(InGameSounds.ArrowRelease, 1f);
        CallLater(nameof(forceStop), FlightTimeout);
        vel = (int)FlightSpeed;
    }

    protected override void EveryFrame()
    {
        if (!started || stopMovement) return;
        var clock = World.Current.Clock;
        // Whatever slowed the game, a flying arrow finishes its shot at full speed; only the pause panel holds
        // it, so the shot stands still behind the panel and goes on from the same place on resume.
        if (!UIManager.PauseHolds) clock.Scale = 1f;
        Transform.Position += direct * (vel * clock.FrameTime);
    }

    private void forceStop()
    {
        CallLater(nameof(CamSwitchBack), CloseDelay);
        backcounter = -100;
        var aimer = GameManager.singleton?.aimingcam;
        if (aimer is not null) aimer.isstarted = false;
        started = false;
        stopMovement = true;
        if (UIManager.obj.IsAlive()) UIManager.obj!.ShowScore(0);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (stopMovement) return;
        var world = World.Current;
        world.Log.Info($"arrow touched {other.Name}");
        CancelCall(nameof(forceStop));
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;

        // The release line decides, not whatever the arrow's box brushed first (a post beside the board).
        bool struck = world.Physics.Raycast(aimPosition, direct, out var hit) && hit.SceneObject.Name != TimeUpName;
        if (struck)
        {
            hittedto = hit.SceneObject;
            if (hittedto.Tag == "Target")
            {
                var value = hittedto.GetComponent<targetValue>();
                if (value is not null) givenScore = value.score;
                else world.Log.Error($"target '{hittedto.PathName}' carries no targetValue; it scores 0");
            }
        }

        stopMovement = true;
        started = false;
        Tween.PunchRotation(SceneObject, new Vector3(3f, 0f, 0f), new TweenOptions { Duration = 0.6f, Ease = Ease.Linear });

        if (hittedto.IsAlive() && hittedto!.Tag == "Target")
        {
            // A frame's step is longer than the arrow: its last one can leave it short of the face or
            // through it. It goes in where the line meets the surface, so the player sees where it struck.
            if (struck) Transform.Position = hit.Point + direct * TipDepth;
            HitResolution.ContactReaction(hittedto, this);
        }
        else
        {
            if (GameManager.singleton is { isPlayArrow: true }) AudioClipManager.Instance?.Play(InGameSounds.Miss, 1f);
            started = true;
            stopMovement = false;
            world.Log.Info("Target missed");
            if (UIManager.obj.IsAlive()) UIManager.obj!.ShowScore(0);
            var aimer = GameManager.mee?.aimingcam;
            if (aimer is not null) aimer.isstarted = false;
        }

        CallLater(nameof(CamSwitchBack), CloseDelay);
    }

    // Every field below is put back, so a closed arrow can be the next draw's copy.
    protected override bool Rewinds => true;

    protected override void RewindFrom(Component template)
    {
        var from = (Arrow)template;
        started = from.started;
        direct = from.direct;
        aimpoint = from.aimpoint;
        hittedto = from.hittedto;
        stopMovement = from.stopMovement;
        checkTargetArrow = from.checkTargetArrow;
        aimPosition = from.aimPosition;
        givenScore = from.givenScore;
        isSlowMotion = from.isSlowMotion;
        backcounter = from.backcounter;
        vel = from.vel;
    }

    /// <summary>A bursting target lets the arrow go again: it flies on, unseen, until the shot closes.</summary>
    internal void ResumeFlight()
    {
        started = true;
        stopMovement = false;
    }

    private void CamSwitchBack()
    {
        var manager = GameManager.singleton;
        if (manager is not null)
        {
            manager.DecremetArrow(Transform.Position, hittedto);
            manager.SwitchNormalCamera();
            manager.isPlayArrow = false;
        }
        else
        {
            World.Current.Log.Error("an arrow closed its shot with no level manager in play");
        }
        SceneObject.Destroy(SceneObject);
    }
}
