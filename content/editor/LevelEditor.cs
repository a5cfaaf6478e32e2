/*
 * Runs the editor frame by frame: shortcuts first, then the pointer, then a redraw if the draft
 * has changed, then the fault tags. Tools and drags change the draft, and the screen follows
 * because EveryFrame compares the draft's current state with the one last shown. What is not in
 * the draft, such as the selection, the kind to add and the view, asks for a redraw by setting
 * _shown to null. Refresh runs the checker, updates the widgets and rebuilds the field. Its
 * results decide whether the level can be played, and the proof in EditorSession whether it can be
 * shared.
 */
using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Editor;

/// <summary>
/// The editor at work: picks and drags targets in the field, runs the tools, shows the checker's faults beside
/// what they name, and leads to the play-test and the share.
/// </summary>
internal sealed class LevelEditor : Behaviour
{
    /// <summary>
    /// The order in which the kind button steps through them; _kind is an index into this list. A
    /// new kind also needs its case in KindName and Look, which otherwise treat it as an animal,
    /// and in Reach if 1.6 does not suit it.
    /// </summary>
    public static readonly string[] Kinds =
    [
        TargetKinds.Board, TargetKinds.Apple, TargetKinds.Grape, TargetKinds.Pumpkin, TargetKinds.Pot, TargetKinds.Melon,
        TargetKinds.Balloon, TargetKinds.BigBalloon, TargetKinds.Car, TargetKinds.Plane, TargetKinds.PlaneTarget, TargetKinds.Animal,
    ];
    private static readonly string[] ThemeCycle = ["forest", "city", "sea"];
    /// <summary>
    /// The lift and the radii are in world units, ClickSlop in pixels of pointer travel.
    /// </summary>
    private const float HandleLift = 1.6f, HandleRadius = 0.45f, EndRadius = 0.55f, ClickSlop = 6f;

    /// <summary>
    /// EditorScene.Build fills these and the fields below before the first frame, so the code here
    /// uses them without null checks.
    /// </summary>
    public SceneObject cam = null!, canvas = null!, targets = null!, aimFrame = null!;
    public SceneObject kindButton = null!, sceneryButton = null!, copyButton = null!, faultPanel = null!;
    public SceneObject playButton = null!, shareButton = null!, undoButton = null!, redoButton = null!;
    public SceneObject[] selectedTools = [];
    public Text hint = null!, arrowsLabel = null!, goalLabel = null!, goldLabel = null!, silverLabel = null!, status = null!;
    public TextField nameField = null!, authorField = null!;
    public Text[] faultLines = [], faultTags = [];

    /// <summary>
    /// Pending is a press on empty ground, which may turn out to be a click. Move, Height and
    /// PathEnd are entered through Begin and carry a valid _dragIndex at that moment.
    /// </summary>
    private enum Drag { None, Pending, Move, Height, PathEnd }

    private EditorDraft _draft = null!;
    /// <summary>
    /// The state last drawn, compared by reference and not by content. Null forces a redraw in the
    /// next EveryFrame without counting as an edit, so that redraw does not autosave.
    /// </summary>
    private EditorDraft.State? _shown;
    private int _kind, _copyLevel = 1;
    private Drag _drag;
    private int _dragIndex = -1;
    private Vector2 _pressAt;
    private Vector3 _grabOffset;
    private float _startHeight;
    /// <summary>
    /// Where the editor is looking from. It starts as the level's camera and may wander off until
    /// OnUseViewClick writes it into the draft or ResetView drops it.
    /// </summary>
    private Vector3 _viewPosition, _viewLookAt;
    private double _openedAt;
    /// <summary>
    /// For each visible tag, the target it follows, or a negative number when it stands still at
    /// _tagAt. Refresh fills both arrays and PlaceTags reads them.
    /// </summary>
    private readonly int[] _tagTarget = new int[8];
    private readonly Vector2[] _tagAt = new Vector2[8];

    /// <summary>
    /// An index into the draft's targets, or -1 for none. It is not tied to the target itself, so
    /// code that uses it checks it against the count or renews it when the list changes.
    /// </summary>
    public int Selected { get; private set; } = -1;
    public IReadOnlyList<(string Field, string Message)> Faults { get; private set; } = [];
    /// <summary>
    /// The layout given by the checker at the last Refresh; while it is null the play-test cannot
    /// start.
    /// </summary>
    public LevelLayout? Checked { get; private set; }
    public EditorDraft Draft => _draft;

    protected override void BeforeFirstFrame()
    {
        // EditorScene has normally opened the draft already; taking the one in hand keeps the
        // editor on the same object that EditorSession listens to.
        _draft = EditorSession.Draft ?? EditorSession.Open(World.Current);
        _openedAt = World.Current.Clock.UnscaledNow;
        _viewPosition = _draft.Current.CameraPosition;
        _viewLookAt = _draft.Current.CameraLookAt;
        PlaceView();
        nameField.Kept = OnNameKept;
        authorField.Kept = text => _draft.SetAuthor(text.Trim());
        Refresh();
    }

    /// <summary>
    /// Called through nameField.Kept with the typed text. Spaces alone count as empty, and outer
    /// spaces are trimmed before the name reaches the draft.
    /// </summary>
    private void OnNameKept(string text)
    {
        // A level needs a name to be shared: an emptied one is put back as it was.
        if (text.Trim().Length == 0) nameField.Show(_draft.Current.Name);
        else _draft.Rename(text.Trim());
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        var input = world.Input;
        // An open panel halts the whole frame: shortcuts, dragging, redraw and tags.
        if (PanelStack.Of(world).AnyOpen) return;
        // While a name is typed, its keys and the click that ends it are the field's.
        if (nameField.Busy || authorField.Busy) return;
        // Undo and redo come before the pointer and the redraw, so the restored state is shown in
        // the same frame.
        if (input.TakePress(GameAction.Undo)) OnUndoClick();
        if (input.TakePress(GameAction.Redo)) OnRedoClick();
        // The Escape that brought a play-test back is no wish to leave the editor as well.
        if (input.TakePress(GameAction.StepBack) && world.Clock.UnscaledNow - _openedAt > 0.4) OnBackClick();
        Pointer(world, input);
        // Comes after Pointer so that a dragged target is drawn where this frame put it, and
        // before PlaceTags, which needs the new faults.
        if (!ReferenceEquals(_shown, _draft.Current)) Refresh();
        PlaceTags(world);
    }

    // ---- pointer ----

    private void Pointer(World world, InputState input)
    {
        var p = input.PointerPosition;
        // A press over a widget belongs to the interface; _drag then stays None and the hold and
        // release that follow are ignored. Otherwise the press is tried on the selected target's
        // handle, then on path ends, then on targets, and the first match wins.
        if (input.PointerWentDown && world.Ui.HitTest(p) is null)
        {
            _pressAt = p;
            _drag = Drag.Pending;
            var ray = Ray(world, p);
            if (Selected >= 0 && Selected < _draft.Current.Targets.Count)
            {
                var t = _draft.Current.Targets[Selected];
                if (Sphere(ray, Handle(t), HandleRadius)) { Begin(Drag.Height, Selected); _startHeight = t.Position.Y; return; }
            }
            // Any target's path end can be taken, selected or not: it is often the only part in sight.
            for (int i = 0; i < _draft.Current.Targets.Count; i++)
            {
                if (PathEnd(_draft.Current.Targets[i]) is not { } end || !Sphere(ray, end, EndRadius)) continue;
                Selected = i;
                // The selection is no part of the draft's state, so the redraw has to be asked
                // for.
                _shown = null;
                Begin(Drag.PathEnd, i);
                return;
            }
            int hit = Pick(ray);
            if (hit >= 0)
            {
                Selected = hit;
                Begin(Drag.Move, hit);
                var at = _draft.Current.Targets[hit].Position;
                // Keeps the target from jumping its centre under the pointer. Grabbed at X 9.5
                // while it stands at 10, it gets an offset of 0.5, and a pointer at 12 then puts
                // it at 12.5. If the ray misses the plane, the offset is zero.
                _grabOffset = OnPlane(ray, at.Y) is { } g ? at - g : Vector3.Zero;
                _shown = null;
            }
            return;
        }
        if (_drag == Drag.None) return;
        if (input.PointerHeld)
        {
            // The index is checked again because an undo in mid-drag can shorten the list.
            if (_drag == Drag.Pending || _dragIndex < 0 || _dragIndex >= _draft.Current.Targets.Count) return;
            var ray = Ray(world, p);
            var t = _draft.Current.Targets[_dragIndex];
            // The guards make a frame without a usable plane point match no case, so the target
            // stays where it was.
            switch (_drag)
            {
                case Drag.Move when OnPlane(ray, t.Position.Y) is { } g:
                    var to = g + _grabOffset;
                    _draft.Move(_dragIndex, to.X, to.Z);
                    break;
                case Drag.Height:
                    // Measured from the press and not from the last frame, so rounding cannot
                    // build up: 40 pixels upwards at 0.02 units each give the starting height plus
                    // 0.8.
                    _draft.SetHeight(_dragIndex, _startHeight + (p.Y - _pressAt.Y) * WorldPerPixel(world, t.Position));
                    break;
                // The end slides on the level plane at its own height, so a drag changes its X and
                // Z.
                case Drag.PathEnd when PathEnd(t) is { } end && OnPlane(ray, end.Y) is { } e:
                    _draft.SetPathEnd(_dragIndex, e);
                    break;
            }
            return;
        }
        // Released.
        if (_drag == Drag.Pending && Vector2.Distance(p, _pressAt) <= ClickSlop)
        {
            // With something selected, a click on empty ground just deselects; a second click is
            // needed to add a target. This keeps a click meant to deselect from leaving a new
            // target behind.
            if (Selected >= 0) Selected = -1;
            else if (OnPlane(Ray(world, p), 0f) is { } ground)
            {
                _draft.Add(Kinds[_kind], ground);
                // The new target is taken to be the last in the list, so this relies on Add
                // appending.
                Selected = _draft.Current.Targets.Count - 1;
            }
            _shown = null;
        }
        _draft.EndGesture();
        // A drag's changes were shown as it went; it is kept once it ends.
        if (_drag != Drag.Pending) EditorSession.Autosave(world);
        _drag = Drag.None;
        _dragIndex = -1;
    }

    /// <summary>
    /// Opens the gesture that Pointer closes on release, so a drag's many small changes lie between
    /// one BeginGesture and one EndGesture.
    /// </summary>
    private void Begin(Drag drag, int index)
    {
        _drag = drag;
        _dragIndex = index;
        _draft.BeginGesture();
    }

    private (Vector3 Origin, Vector3 Direction) Ray(World world, Vector2 p) =>
        cam.Require<Camera>().ScreenPointToRay(p, world.Screen.Size);

    private static Vector3? OnPlane((Vector3 Origin, Vector3 Direction) ray, float height)
    {
        // A nearly level ray would mean dividing by almost zero and a point absurdly far away.
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return null;
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        // A negative t is a plane behind the camera, and 2000 cuts off points near the horizon.
        // From height 3 with a downward slope of 0.1, the ground is met at t = 30.
        return t > 0f && t < 2000f ? ray.Origin + ray.Direction * t : null;
    }

    /// <summary>
    /// Compares the centre's distance from the ray with the radius. The direction has to be of unit
    /// length for the dot product to be a distance along the ray. A centre 10 ahead and 0.3 aside
    /// is a hit for radius 0.45, as 0.09 is below 0.2025; a centre behind the origin is a miss.
    /// </summary>
    private static bool Sphere((Vector3 Origin, Vector3 Direction) ray, Vector3 centre, float radius)
    {
        var to = centre - ray.Origin;
        float along = Vector3.Dot(to, ray.Direction);
        return along > 0f && (to - ray.Direction * along).LengthSquared() <= radius * radius;
    }

    /// <summary>
    /// Among the targets under the ray, takes the one whose centre is nearest to the camera; at
    /// equal distance the earlier in the list stays. Returns -1 when none is hit.
    /// </summary>
    private int Pick((Vector3 Origin, Vector3 Direction) ray)
    {
        int best = -1;
        float nearest = float.MaxValue;
        var list = _draft.Current.Targets;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!Sphere(ray, t.Position, Reach(t.Kind) * t.Scale)) continue;
            float d = Vector3.Distance(ray.Origin, t.Position);
            if (d < nearest) { nearest = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// A rough radius at scale 1, multiplied by the target's scale by the callers. Picking, the
    /// handle's height, the selection ring and the fault tags share it, so changing a value moves
    /// them together.
    /// </summary>
    private static float Reach(string kind) => kind switch
    {
        TargetKinds.Board => 1.4f,
        TargetKinds.Apple or TargetKinds.Grape or TargetKinds.Pumpkin or TargetKinds.Melon or TargetKinds.Pot => 0.7f,
        TargetKinds.Balloon => 0.8f,
        _ => 1.6f,
    };

    /// <summary>
    /// Both the hit test and the drawing use this point, so the ball seen is the ball that can be
    /// grabbed. For an apple at scale 1 it is 0.7 + 1.6 = 2.3 above the target.
    /// </summary>
    private static Vector3 Handle(DraftTarget t) => t.Position + new Vector3(0f, Reach(t.Kind) * t.Scale + HandleLift, 0f);

    /// <summary>
    /// A marching kind ends at its set MarchTo or, without one, at 150 of its kept steps from where
    /// it stands: a step of 0.1 along X gives an end 15 units away. Other kinds use GlideTo. Null
    /// means there is no path to draw or grab.
    /// </summary>
    private static Vector3? PathEnd(DraftTarget t) => Array.IndexOf(TargetKinds.MarchingKinds, t.Kind) >= 0
        ? t.MarchTo ?? (t.KeptMarch is { } m ? t.Position + m.Step * 150f : null)
        : t.GlideTo;

    /// <summary>
    /// The height of the view at that distance divided by the screen's height. At 20 units with a
    /// 60 degree field of view it is 2 * 20 * 0.577 = 23.1 units, or about 0.021 a pixel on 1080
    /// rows. The floor of 1 avoids dividing by zero.
    /// </summary>
    private float WorldPerPixel(World world, Vector3 at)
    {
        var lens = cam.Require<Camera>();
        float distance = Vector3.Distance(cam.Transform.Position, at);
        return 2f * distance * MathF.Tan(lens.FieldOfView * 0.5f * Angles.Deg2Rad) / MathF.Max(1f, world.Screen.Height);
    }

    // ---- tools ----

    public void Edit(Action<EditorDraft> edit) => edit(_draft);

    /// <summary>
    /// Does nothing without a valid selection, so the tools need no check of their own.
    /// </summary>
    public void EditSelected(Action<EditorDraft, int> edit)
    {
        if (Selected >= 0 && Selected < _draft.Current.Targets.Count) edit(_draft, Selected);
    }

    public void OnKindClick()
    {
        _kind = (_kind + 1) % Kinds.Length;
        _shown = null;
    }

    /// <summary>
    /// A march is mirrored about the target: standing at X 10 with its end at 25, the new end is
    /// -5. With no known end, it is sent one unit towards negative X. For other kinds, the first
    /// click adds a glide 4 units to the right and the next removes it.
    /// </summary>
    public void OnPathClick() => EditSelected((d, i) =>
    {
        var t = d.Current.Targets[i];
        bool marches = Array.IndexOf(TargetKinds.MarchingKinds, t.Kind) >= 0;
        // A glide comes and goes with the button; a march always has a way, so the button sends it the other way.
        if (marches) d.SetPathEnd(i, t.Position - ((PathEnd(t) ?? t.Position + Vector3.UnitX) - t.Position));
        else d.SetPathEnd(i, t.GlideTo is null ? t.Position + new Vector3(4f, 0f, 0f) : null);
    });

    public void OnDeleteClick()
    {
        EditSelected((d, i) => d.Delete(i));
        // Deleting shifts the later targets down by one, so the old index would point at a
        // neighbour.
        Selected = -1;
    }

    public void OnUndoClick()
    {
        _draft.Undo();
        // The restored state may hold fewer targets. An index still in range is kept, even if a
        // different target now stands there.
        if (Selected >= _draft.Current.Targets.Count) Selected = -1;
    }

    public void OnRedoClick()
    {
        _draft.Redo();
        if (Selected >= _draft.Current.Targets.Count) Selected = -1;
    }

    public void OnSceneryClick()
    {
        int at = Array.IndexOf(ThemeCycle, _draft.Current.Theme);
        // Wraps round from sea to forest. A theme not in the list gives -1 and so starts at forest
        // too.
        string next = ThemeCycle[(at + 1) % ThemeCycle.Length];
        _draft.Apply(s => s with { Theme = next });
        // The sky and ground are the scene's: it is built again around the same draft.
        World.Current.Scenes.Load(EditorScene.SceneName);
    }

    /// <summary>
    /// Fills the draft in hand through Apply instead of making a new one, so EditorSession's
    /// subscription to its changes stays in force. The theme is kept, so the scene need not be
    /// loaded again.
    /// </summary>
    public void OnNewClick()
    {
        // The author is the same person whatever the level.
        var empty = EditorDraft.Empty(_draft.Current.Theme, EditorSession.DefaultName()).Current with { Author = _draft.Current.Author };
        _draft.Apply(_ => empty);
        Selected = -1;
        ResetView();
    }

    public void OnCopyClick()
    {
        var world = World.Current;
        int level = _copyLevel;
        int open = Math.Clamp(SavedState.GetLevelsUnlocked(), 1, LevelScenes.LastLevel);
        // Moves on before the file is read, so a level that fails to load does not hold the button
        // there. With three levels open, the clicks copy 1, 2, 3 and then 1 again.
        _copyLevel = level >= open ? 1 : level + 1;
        var errors = new List<string>();
        if (LevelFiles.Read(level, errors) is not { } layout)
        {
            world.Log.Error("editor: " + string.Join("; ", errors));
            _shown = null;
            return;
        }
        var json = File.ReadAllText(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(level)));
        var copy = EditorDraft.From(layout, json, "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+").Current with { Author = _draft.Current.Author };
        _draft.Apply(_ => copy);
        Selected = -1;
        // _shownTheme still holds the theme from before the copy, since Refresh has not run yet.
        // New scenery needs the scene rebuilt, which also starts with a fresh view; otherwise
        // resetting the view is enough.
        bool sceneryChanged = copy.Theme != _shownTheme;
        if (sceneryChanged) world.Scenes.Load(EditorScene.SceneName);
        else ResetView();
    }

    private string _shownTheme = "";

    public void OnUseViewClick() => _draft.SetCamera(_viewPosition, _viewLookAt);

    /// <summary>
    /// Shifts the eye and the point it looks at together, so the direction stays the same. The
    /// draft is untouched, but the aim frame is drawn from the view and needs the redraw.
    /// </summary>
    public void MoveView(Vector3 by)
    {
        _viewPosition += by;
        _viewLookAt += by;
        PlaceView();
        _shown = null;
    }

    private void ResetView()
    {
        _viewPosition = _draft.Current.CameraPosition;
        _viewLookAt = _draft.Current.CameraLookAt;
        PlaceView();
    }

    /// <summary>
    /// The position is set first, as LookAt turns the camera from where it stands.
    /// </summary>
    private void PlaceView()
    {
        cam.Transform.Position = _viewPosition;
        cam.Transform.LookAt(_viewLookAt);
    }

    public void OnPlayTestClick()
    {
        if (Checked is not { } layout) return;
        var world = World.Current;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        EditorSession.Autosave(world);
        // Cleared so that a win found on return comes from this run. EditorSession.Open then
        // accepts it if its level text equals the draft's, which is why the same ToJson text is
        // passed on below.
        SharedLevels.LastWin = null;
        SharedLevels.Play(world, SharedPlay.PlayTestId, layout, _draft.ToJson(), EditorScene.SceneName, _draft.Current.Name);
    }

    public void OnShareClick()
    {
        var world = World.Current;
        if (EditorSession.Proof is null) return;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        if (EditorSession.Share(world, out var problem) is { } where) world.Log.Info("editor: shared to " + where);
        else
        {
            world.Log.Error("editor: could not share: " + problem);
            // Written straight to the label, with no redraw asked for, because Refresh would
            // replace the message with the usual status.
            status.Local = Texts.EditorShareFailed(problem);
            return;
        }
        _shown = null;
    }

    /// <summary>
    /// Saves and leaves without dropping the draft from EditorSession.
    /// </summary>
    public void OnBackClick()
    {
        EditorSession.Autosave(World.Current);
        World.Current.Scenes.Load("LevelSelection");
    }

    // ---- what is shown ----

    private void Refresh()
    {
        var world = World.Current;
        // Has to be worked out before _shown is overwritten. The first refresh and the forced ones
        // find null there and do not count as edits.
        bool edited = _shown is not null && !ReferenceEquals(_shown, _draft.Current);
        _shown = _draft.Current;
        _shownTheme = _draft.Current.Theme;
        // A drag changes the state frame after frame; saving is left to its release so the file is
        // not rewritten each time.
        if (edited && _drag == Drag.None) EditorSession.Autosave(world);
        Faults = _draft.Faults(out var layout);
        Checked = layout;
        var s = _draft.Current;

        nameField.Show(s.Name);
        authorField.Show(s.Author);
        kindButton.FindChild("Caption")!.Require<Text>().Local = Texts.EditorKind(KindName(Kinds[_kind]));
        sceneryButton.FindChild("Caption")!.Require<Text>().Local = Texts.EditorScenery(ThemeName(s.Theme));
        copyButton.FindChild("Caption")!.Require<Text>().Local = Texts.EditorCopy(_copyLevel);
        arrowsLabel.Local = Texts.EditorArrows(s.Arrows);
        goalLabel.Local = s.TargetScore > 0 ? Texts.EditorGoalScore(s.TargetScore) : Texts.EditorGoalTargets;
        var (gold, silver) = s.Medals;
        goldLabel.Local = Texts.EditorGold(gold);
        silverLabel.Local = Texts.EditorSilver(silver);
        // Goes by the sign of Selected alone; EditSelected does the full range check at the click.
        foreach (var tool in selectedTools) tool.SetActive(Selected >= 0);
        undoButton.Require<Button>().Clickable = _draft.CanUndo;
        redoButton.Require<Button>().Clickable = _draft.CanRedo;
        playButton.Require<Button>().Clickable = Checked is not null;
        shareButton.Require<Button>().Clickable = EditorSession.Proof is not null;
        playButton.Require<Image>().Color = Checked is not null ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.8f);
        shareButton.Require<Image>().Color = EditorSession.Proof is not null ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.8f);
        // The first match decides: faults hide everything else, then the place of the last share,
        // then a proven draft, and last one still to be tested.
        status.Local = Faults.Count > 0 ? Texts.EditorFaulty
            : EditorSession.SharedTo is { } to ? Texts.EditorShared(to)
            : EditorSession.Proof is not null ? Texts.EditorReady : Texts.EditorUntested;

        faultPanel.SetActive(Faults.Count > 0);
        // Shows the first faults in the checker's order, as many as there are lines; further ones
        // may still appear as tags.
        for (int i = 0; i < faultLines.Length; i++)
        {
            faultLines[i].SceneObject.SetActive(i < Faults.Count);
            if (i < Faults.Count) faultLines[i].Local = Line(Faults[i]);
        }
        int tags = 0;
        for (int i = 0; i < Faults.Count && tags < faultTags.Length; i++)
        {
            int target = EditorDraft.TargetOf(Faults[i].Field);
            _tagTarget[tags] = target;
            // A tag on a target gets its place from PlaceTags. One on a field stands beside its
            // tool: goal.arrowCount goes to X 528 - 330 = 198 and Y 196 - 3 * 54 = 34, the height
            // of the arrows row.
            _tagAt[tags] = target >= 0 ? default : FieldPlace(Faults[i].Field);
            faultTags[tags].Local = Plain(Faults[i].Field, Faults[i].Message);
            faultTags[tags].SceneObject.SetActive(true);
            tags++;
        }
        for (int i = tags; i < faultTags.Length; i++) faultTags[i].SceneObject.SetActive(false);

        // Both are rebuilt from nothing, because the selection and the view show in them as well
        // as the draft.
        BuildTargets();
        BuildAimFrame();
    }

    /// <summary>Where a fault of a field (not of a target) is shown: beside the tool that sets it.</summary>
    private static Vector2 FieldPlace(string field) => field switch
    {
        "goal.arrowCount" => new Vector2(EditorScene.ColumnX - 330f, 196f - 3 * EditorScene.RowStep),
        "goal" or "goal.targetReachScore" => new Vector2(EditorScene.ColumnX - 330f, 196f - 4 * EditorScene.RowStep),
        _ when field.StartsWith("goal.medals", StringComparison.Ordinal) => new Vector2(EditorScene.ColumnX - 330f, 196f - 4 * EditorScene.RowStep - EditorScene.MedalStep),
        "theme" => new Vector2(EditorScene.ColumnX - 330f, 196f),
        _ when field.StartsWith("camera", StringComparison.Ordinal) => new Vector2(EditorScene.ColumnX - 330f, 196f - 5 * EditorScene.RowStep - 2 * EditorScene.MedalStep),
        _ => new Vector2(0f, 160f),
    };

    /// <summary>
    /// Runs each frame because a tag on a target has to follow it as the view moves.
    /// </summary>
    private void PlaceTags(World world)
    {
        var lens = cam.Require<Camera>();
        var ui = canvas.Require<Canvas>();
        var screen = world.Screen.Size;
        for (int i = 0; i < faultTags.Length; i++)
        {
            var tag = faultTags[i];
            if (!tag.SceneObject.ActiveSelf) continue;
            int target = _tagTarget[i];
            Vector2 at = _tagAt[i];
            if (target >= 0 && target < _draft.Current.Targets.Count)
            {
                var t = _draft.Current.Targets[target];
                var seen = lens.WorldToScreenPoint(t.Position + new Vector3(0f, Reach(t.Kind) * t.Scale + 0.6f, 0f), screen);
                // A target behind the camera would project to a misleading place, so its tag goes
                // to a fixed spot in the upper middle.
                at = seen.Z > 0f ? ui.ScreenToCanvas(new Vector2(seen.X, seen.Y), screen) : new Vector2(0f, 160f);
            }
            tag.Transform.LocalPosition = new Vector3(at, 0f);
        }
    }

    private LocalText Line((string Field, string Message) fault)
    {
        int target = EditorDraft.TargetOf(fault.Field);
        var plain = Plain(fault.Field, fault.Message);
        // Targets are counted from 1 for the reader, so index 0 is shown as number 1. A fault with
        // no existing target gets the plain text alone.
        return target < 0 || target >= _draft.Current.Targets.Count ? plain
            : Texts.FaultLineTarget(KindName(_draft.Current.Targets[target].Kind), target + 1, plain);
    }

    /// <summary>A checker's fault in the words of someone building a level.</summary>
    public static LocalText Plain(string field, string message)
    {
        // Tests run from top to bottom and the first match wins, so a medal fault is named by its
        // field whatever its message says. The rest mostly look for pieces of the checker's
        // wording: if that changes, the fault falls through to FaultOther with its raw text.
        if (field.StartsWith("goal.medals", StringComparison.Ordinal)) return Texts.FaultMedals;
        if (message.Contains("out of the aim's reach", StringComparison.Ordinal)) return Texts.FaultReach;
        if (message.Contains(" overlaps ", StringComparison.Ordinal)) return Texts.FaultOverlap;
        if (message.Contains("fewer than the par", StringComparison.Ordinal)) return Texts.FaultArrows;
        if (message.Contains("could only be lost", StringComparison.Ordinal)) return Texts.FaultNoGoal;
        if (message.Contains("cannot be reached with", StringComparison.Ordinal)) return Texts.FaultScore;
        if (message.Contains("must face the field", StringComparison.Ordinal)) return Texts.FaultCamera;
        if (message.Contains("first aim point", StringComparison.Ordinal)) return Texts.FaultAim;
        if (message.Contains("walks", StringComparison.Ordinal) || field.EndsWith(".march.step", StringComparison.Ordinal)) return Texts.FaultMarch;
        if (field == "theme") return Texts.FaultTheme;
        if (message.Contains("line of fire", StringComparison.Ordinal)) return Texts.FaultBlocked;
        if (message.Contains("more than a level can hold", StringComparison.Ordinal)) return Texts.FaultTooMany;
        return Texts.FaultOther(field + ": " + message);
    }

    public static LocalText KindName(string kind) => kind switch
    {
        TargetKinds.Board => Texts.KindBoard,
        TargetKinds.Apple => Texts.KindApple,
        TargetKinds.Grape => Texts.KindGrape,
        TargetKinds.Pumpkin => Texts.KindPumpkin,
        TargetKinds.Pot => Texts.KindPot,
        TargetKinds.Melon => Texts.KindMelon,
        TargetKinds.Balloon => Texts.KindBalloon,
        TargetKinds.BigBalloon => Texts.KindBigBalloon,
        TargetKinds.Car => Texts.KindCar,
        TargetKinds.Plane => Texts.KindPlane,
        TargetKinds.PlaneTarget => Texts.KindPlaneTarget,
        _ => Texts.KindAnimal,
    };

    /// <summary>
    /// Unknown themes read as forest, matching the grass that EditorScene gives them.
    /// </summary>
    private static LocalText ThemeName(string theme) => theme switch
    {
        "sea" => Texts.ThemeSea,
        "city" => Texts.ThemeCity,
        _ => Texts.ThemeForest,
    };

    // ---- the field ----

    private void BuildTargets()
    {
        // Goes backwards so that the remaining indices stay valid if a child leaves the list as it
        // is destroyed.
        for (int i = targets.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(targets.GetChild(i));
        var list = _draft.Current.Targets;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var holder = targets.AddChild("Target" + i);
            holder.Transform.LocalPosition = t.Position;
            holder.Transform.LocalScale = new Vector3(t.Scale);
            // As the level builds it: no turn set faces the archer.
            var away = t.Position - _draft.Current.CameraPosition;
            // Without the height difference the target turns about the upright axis and does not
            // tilt. Straight above or below the camera no direction is left, and the test below
            // then uses the yaw.
            away.Y = 0f;
            if (t.Yaw != 0f || away.LengthSquared() < 1e-6f) holder.Transform.LocalEulerAngles = new Vector3(0f, t.Yaw, 0f);
            else holder.Transform.LocalRotation = Angles.LookRotation(away, Vector3.UnitY);
            Look(holder, t, i);
            if (PathEnd(t) is { } end)
            {
                // Built under the common holder and not under the target's own, whose scale and
                // turn would distort these positions.
                var b = new ModelBuilder(targets);
                var way = end - t.Position;
                float length = way.Length();
                if (length > 0.01f)
                {
                    var line = b.UnlitPart("Path" + i, MeshBuilder.Box(new Vector3(0.08f, 0.08f, length)), Color.Hex("#ffd54f"), (t.Position + end) / 2f);
                    // The box is long in Z and is turned to lie along the path. For a nearly
                    // vertical path, Y as the up direction would be parallel to it and leave the
                    // turn undefined, so Z is used.
                    line.Transform.LocalRotation = Angles.LookRotation(way / length, MathF.Abs(way.Y / length) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
                }
                b.UnlitPart("End" + i, MeshBuilder.Sphere(EndRadius, 12), Color.Hex("#ffc107"), end);
            }
            if (i == Selected)
            {
                var b = new ModelBuilder(targets);
                b.UnlitPart("Handle", MeshBuilder.Sphere(HandleRadius, 12), Color.White, Handle(t));
                // Centred half a lift below the handle, so it runs from the top of the target's
                // reach to the handle.
                b.UnlitPart("Stem", MeshBuilder.Box(new Vector3(0.05f, HandleLift, 0.05f)), Color.White, Handle(t) - new Vector3(0f, HandleLift / 2f, 0f));
                // Lies just above the ground whatever the target's height, showing where a raised
                // one stands.
                b.UnlitPart("Ring", MeshBuilder.Torus(Reach(t.Kind) * t.Scale + 0.2f, 0.06f, 24, 6), Color.Hex("#ffffff"), new Vector3(t.Position.X, 0.05f, t.Position.Z));
            }
        }
    }

    private static void Look(SceneObject at, DraftTarget t, int index)
    {
        switch (t.Kind)
        {
            case TargetKinds.Board:
                var face = at.AddChild("Face");
                TargetModels.BoardBack(face);
                for (int z = 0; z < 5; z++)
                {
                    var ring = face.AddChild("Zone" + z);
                    // Each zone sits 0.002 further towards the archer than the one before, so the
                    // flat faces do not flicker through one another.
                    ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f * z);
                    TargetModels.ZoneFace(ring, z, 5);
                }
                break;
            case TargetKinds.Apple: TargetModels.Apple(at); break;
            case TargetKinds.Grape: TargetModels.Grapes(at); break;
            case TargetKinds.Pumpkin: TargetModels.Pumpkin(at); break;
            case TargetKinds.Pot: TargetModels.Pot(at); break;
            case TargetKinds.Melon: TargetModels.Melon(at); break;
            // The colour follows the place in the list and wraps round, so deleting an earlier
            // target can recolour later balloons.
            case TargetKinds.Balloon: TargetModels.Balloon(at, Palette.Balloons[index % Palette.Balloons.Length]); break;
            case TargetKinds.BigBalloon: TargetModels.BigBalloon(at); break;
            case TargetKinds.Car: TargetModels.Car(at, Palette.CarRed, out _); break;
            case TargetKinds.Plane: TargetModels.Plane(at, Palette.PlaneWhite, Palette.PlaneBlue); break;
            case TargetKinds.PlaneTarget: TargetModels.Roundel(at, 1.2f); break;
            // Animals, and kinds without a case above, become a deer unless the model is named
            // elephant.
            default: if (t.Model == "elephant") TargetModels.Elephant(at); else TargetModels.Deer(at); break;
        }
    }

    /// <summary>The aim's clamps as a frame where the aim point travels: the height band, and the sideways range of the level's rules.</summary>
    private void BuildAimFrame()
    {
        for (int i = aimFrame.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(aimFrame.GetChild(i));
        var forward = Vector3.Normalize(_viewLookAt - _viewPosition);
        // A view turned too far from positive Z gets no frame; the old one has already been
        // removed.
        if (forward.Z < 0.3f) return;
        float z = _viewPosition.Z + LevelValidator.AimDistance * forward.Z;
        // Where the level's rules give no range, 8 units to either side of the view are used: at X
        // 2 the frame runs from -6 to 10.
        var (min, max) = CameraStraightAim.HorizontalRange(_draft.Current.Level) ?? (_viewPosition.X - 8f, _viewPosition.X + 8f);
        float low = LevelValidator.AimLow, high = LevelValidator.AimHigh;
        var b = new ModelBuilder(aimFrame);
        var colour = Color.Hex("#80deea");
        b.UnlitPart("Bottom", MeshBuilder.Box(new Vector3(max - min, 0.03f, 0.03f)), colour, new Vector3((min + max) / 2f, low, z));
        b.UnlitPart("Top", MeshBuilder.Box(new Vector3(max - min, 0.03f, 0.03f)), colour, new Vector3((min + max) / 2f, high, z));
        b.UnlitPart("Left", MeshBuilder.Box(new Vector3(0.03f, high - low, 0.03f)), colour, new Vector3(min, (low + high) / 2f, z));
        b.UnlitPart("Right", MeshBuilder.Box(new Vector3(0.03f, high - low, 0.03f)), colour, new Vector3(max, (low + high) / 2f, z));
    }
}
