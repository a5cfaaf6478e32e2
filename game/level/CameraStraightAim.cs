using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The aiming camera's input: a touch draws the bow over 14 frames, dragging steers the aim, lifting after a
/// full draw looses the arrow along the camera's line of sight.
/// </summary>
public class CameraStraightAim : Behaviour
{
    public static CameraStraightAim? instance;

    public bool isPlayShoot;
    public SceneObject? threadpoint;
    public SceneObject? baseobject;
    public SceneObject? inarrow;
    public SceneObject? arrowtemplate;
    private SceneObject? passingarrow;
    public Animator? bowanim;
    public Animator? Shootaim;
    private int currentframe = 1;
    private bool started;
    private Vector3 aimingpoint;
    private Vector3 offsetaiming;
    private Vector3 initbasepos;
    private Vector3 init;
    private Vector3 diff;
    private bool liftedWhilePaused;
    private Camera? lens;

    private const int FullDraw = 55;
    private const int DrawStep = 4;
    private const int DecayStep = 5;
    private const float DragToWorld = 0.08f;
    private const float AimDrift = 0.001f;
    private const float ArcherLean = 13f;

    internal int CurrentFrame => currentframe;
    internal bool IsDrawing => started;
    internal Vector3 AimingPoint => aimingpoint;
    internal Vector3 OffsetAiming => offsetaiming;
    internal SceneObject? PreparedArrow => passingarrow;

    protected override void SetUp() => instance = this;

    protected override void BeforeFirstFrame()
    {
        var log = World.Current.Log;
        // Every draw copies the arrow: a copy made ready with the scene leaves the shots nothing to allocate.
        if (arrowtemplate is not null) SceneObject.CopyOften(arrowtemplate);
        if (baseobject is not null)
        {
            initbasepos = baseobject.Transform.LocalEulerAngles;
            Lean();
            ApplyCharacterMaterial(log);
        }
        else
        {
            log.Error($"CameraStraightAim on '{SceneObject.PathName}' has no archer (baseobject)");
        }

        aimingpoint = offsetaiming = Transform.Position + 10f * Transform.Forward;
        lens = GetComponent<Camera>();

        var nocked = inarrow?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (nocked is not null) nocked.Enabled = true;
        if (Header.obj.IsAlive()) Header.obj!.HideAimer();
    }

    private void ApplyCharacterMaterial(Log log)
    {
        var skin = baseobject!.ChildCount > 0 && baseobject.GetChild(0).ChildCount > 0
            ? baseobject.GetChild(0).GetChild(0).GetComponent<SkinnedMeshRenderer>()
            : null;
        var materials = UIManager.obj.IsAlive() ? UIManager.obj!.charMaterial : null;
        if (skin is null || materials is null) return;
        // Characters count from 1 and materials from 0: character 1 takes materials[0].
        int index = GameManager.selectedCharacter - 1;
        if (index < 0 || index >= materials.Length)
        {
            log.Error($"selected character {GameManager.selectedCharacter} has no material; the archer keeps its own");
            return;
        }
        skin.Material = materials[index];
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        var input = world.Input;
        if (GameManager.paused)
        {
            // The pause swallows the lift; the draw it belonged to must not outlive the pause.
            if (started && !input.PointerHeld) liftedWhilePaused = true;
            return;
        }
        if (liftedWhilePaused)
        {
            liftedWhilePaused = false;
            if (started) AbortDraw();
        }

        if (input.PointerWentDown)
        {
            // The press belongs to a button (pause, scope): it is not a draw.
            if (world.Ui.CurrentSelection is not null) return;
            if (!(SaveMe.mee.IsAlive() && SaveMe.mee!.isOpenSave)) BeginDraw(input.PointerPosition);
        }

        if (input.PointerReleased)
        {
            isPlayShoot = false;
            Shootaim?.SetBool("Shoot", false);
            // A lift short of the full draw looses nothing; its arrow copy would only pile up hidden.
            if (started && currentframe <= FullDraw) DiscardPreparedArrow();
            started = false;
            if (Header.obj.IsAlive()) Header.obj!.HideAimer();
        }

        bool turns = false;
        var turn = Vector2.Zero;
        if (started)
        {
            var pointer = new Vector3(input.PointerPosition, 0f);
            diff = pointer - init;
            init = pointer;
            var options = AimOptions.Current;
            var drag = new Vector2(diff.X, options.InvertY ? -diff.Y : diff.Y) * options.Sensitivity;
            // A stick held over has no hand position to drift after: it turns the aim at its rate in either style.
            turns = options.Style == AimStyle.Direct || input.PointerByPad;
            if (turns)
            {
                turn = drag * WorldPerPixel();
            }
            else
            {
                offsetaiming.X += drag.X * DragToWorld;
                offsetaiming.Y += drag.Y * DragToWorld;
            }
            bowanim?.Play("BowPuller", 0, currentframe / 60f);
            if (currentframe > FullDraw)
            {
                ShowAimer();
            }
            else
            {
                currentframe += DrawStep;
                if (currentframe > FullDraw) ShowAimer();
            }
        }
        else if (currentframe >= 2)
        {
            if (currentframe < FullDraw) currentframe -= DecayStep;
            else if (currentframe > FullDraw) Release();
        }

        if (started && turns)
        {
            // The drift target rides with the aim, so nothing is left to creep toward after the hand stops.
            aimingpoint.X += turn.X;
            aimingpoint.Y += turn.Y;
            ClampAim();
            offsetaiming = aimingpoint;
            Transform.LookAt(aimingpoint);
        }
        else if (started)
        {
            aimingpoint += (offsetaiming - aimingpoint) * AimDrift;
            Transform.LookAt(aimingpoint);
            // Clamped after the turn, so a clamp shows from the next frame on.
            ClampAim();
        }
    }

    private void ClampAim()
    {
        aimingpoint.Y = Math.Clamp(aimingpoint.Y, 2f, 12f);
        if (HorizontalRange(GameManager.lvlNumber) is var (min, max)) aimingpoint.X = Math.Clamp(aimingpoint.X, min, max);
    }

    /// <summary>
    /// World units at the aim point per pointer pixel such that a drag across the view turns the aim across it,
    /// as mouse-look does, at whatever the zoom shows.
    /// </summary>
    private float WorldPerPixel()
    {
        float height = World.Current.Screen.Height;
        if (lens is null || height <= 0f) return DragToWorld;
        float distance = Vector3.Distance(Transform.Position, aimingpoint);
        return 2f * distance * MathF.Tan(lens.FieldOfView * 0.5f * Angles.Deg2Rad) / height;
    }

    private void BeginDraw(Vector2 pointer)
    {
        Shootaim?.SetBool("Shoot", true);
        AudioClipManager.Instance?.Play(InGameSounds.ArrowPull, 1f);
        currentframe = 1;
        started = true;
        // Taken from the press, so the first diff is zero and the aim does not jump by the
        // distance from the last touch.
        init = new Vector3(pointer, 0f);
        Lean();
        DiscardPreparedArrow();
        if (arrowtemplate is null)
        {
            World.Current.Log.Error($"CameraStraightAim on '{SceneObject.PathName}' has no arrow template");
            return;
        }
        passingarrow = SceneObject.Instantiate(arrowtemplate);
        passingarrow.SetActive(false);
    }

    /// <summary>
    /// Where an arrow loosed now would strike: the first collider its verdict ray meets from the bow along the
    /// camera's line, else the end of its flight. True for whatever stands still until it gets there.
    /// </summary>
    public Vector3 StrikePoint() => StrikePoint(out _);

    /// <param name="struck">The collider the line meets first, or null when it meets none.</param>
    public Vector3 StrikePoint(out Collider? struck)
    {
        var from = inarrow is not null ? inarrow.Transform.Position : Transform.Position;
        var along = Transform.Forward;
        if (World.Current.Physics.Raycast(from, along, out var hit))
        {
            struck = hit.Collider;
            return hit.Point;
        }
        struck = null;
        return from + along * Arrow.Reach;
    }

    private void ShowAimer()
    {
        // The header raises isPlayShoot itself through the static instance; without a header it is
        // raised here, so the zoom still starts.
        if (Header.obj.IsAlive()) Header.obj!.ShowAimer();
        else isPlayShoot = true;
    }

    private void Release()
    {
        var arrowObject = passingarrow;
        // Cleared at once, because the next BeginDraw destroys whatever this field holds, and that
        // would be the arrow in flight.
        passingarrow = null;
        // Zero keeps the following idle frames out of the branch that calls Release, so one draw
        // looses one arrow at most.
        currentframe = 0;
        var arrow = arrowObject?.GetComponent<Arrow>();
        if (arrowObject is null || arrow is null)
        {
            World.Current.Log.Error("the drawn arrow has no Arrow behaviour; nothing is loosed");
            if (arrowObject is not null) SceneObject.Destroy(arrowObject);
            return;
        }
        if (inarrow is not null)
        {
            arrowObject.Transform.SetPositionAndRotation(inarrow.Transform.Position, inarrow.Transform.Rotation);
            arrowObject.Transform.LocalScale = inarrow.Transform.LocalScale;
        }
        arrow.StartAim(Transform.Forward);
        bowanim?.Play("BowPuller", 0, 0f);
        if (baseobject is not null) baseobject.Transform.LocalEulerAngles = initbasepos;
        // Shown only after it has been placed and aimed.
        arrowObject.SetActive(true);
        if (GameManager.singleton.IsAlive()) GameManager.singleton!.SwitchFollowCamera(arrowObject);
        else World.Current.Log.Error("an arrow was loosed with no level manager in play");
    }

    /// <summary>Ends a draw as a lift short of the full draw would: nothing loosed, the marker and the zoom gone.</summary>
    private void AbortDraw()
    {
        isPlayShoot = false;
        Shootaim?.SetBool("Shoot", false);
        DiscardPreparedArrow();
        started = false;
        // Below the decay's floor: a full draw left standing would loose on the next idle frame.
        currentframe = 1;
        bowanim?.Play("BowPuller", 0, 0f);
        if (Header.obj.IsAlive()) Header.obj!.HideAimer();
    }

    private void DiscardPreparedArrow()
    {
        if (passingarrow is not null) SceneObject.Destroy(passingarrow);
        passingarrow = null;
    }

    private void Lean()
    {
        if (baseobject is not null) baseobject.Transform.LocalEulerAngles = new Vector3(ArcherLean, initbasepos.Y, initbasepos.Z);
    }

    /// <summary>World x range of the aim point on levels 1 to 50; later levels are free sideways.</summary>
    internal static (float Min, float Max)? HorizontalRange(int level)
    {
        // Levels in neither list fall through to the last range: 7 gives -10 to 3, while 4 gives
        // -30 to -10.
        if (level < 1 || level > 50) return null;
        if (level == 25) return (-15f, 5f);
        if (Array.IndexOf(CentreLevels, level) >= 0) return (-10f, 10f);
        if (Array.IndexOf(NarrowLevels, level) >= 0) return (-10f, 3f);
        return (-30f, -10f);
    }

    private static readonly int[] CentreLevels = [1, 2, 3, 6, 11, 14, 15, 18, 21, 22, 32, 39];
    private static readonly int[] NarrowLevels = [7, 9, 12, 19, 24, 33, 37];
}
