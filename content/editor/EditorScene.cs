/*
 * Builds the level editor's screen in code: opens the draft, sets sky, camera and ground from its
 * theme, then lays the buttons, labels and text fields out on a canvas. Editing itself is left to
 * the LevelEditor component, which is handed references to the widgets here and fills in their
 * changing texts when it refreshes. Clicks run back into that component, and through its Edit and
 * EditSelected into the draft. The draft is held by EditorSession, not by the scene, so loading
 * the scene again, as a change of scenery does, shows the same draft in a new setting.
 */
using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Content.Scenes;
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Editor;

/// <summary>The level editor's scene: the field seen from the level's camera, and the tools around it.</summary>
internal static class EditorScene
{
    public const string SceneName = "editor";
    /// <summary>
    /// LevelEditor.FieldPlace works out where fault tags stand from ColumnX, RowStep and MedalStep,
    /// so a change to the order or spacing of the right column has to be made there too.
    /// </summary>
    public const float ColumnX = 528f, ButtonW = 190f, ButtonH = 46f, RowStep = 54f, MedalStep = 46f, MedalH = 40f;

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneName, Build);

    private static void Build(World world)
    {
        SharedPlay.End();
        // Opening comes first because the scene's look depends on the draft, and because this call
        // also turns a fresh play-test win into the draft's proof before the editor shows its
        // share button.
        var draft = EditorSession.Open(world);
        var theme = Themes.Of(draft.Current.Theme);
        MenuBackdrop.Sky(world);
        world.Render.SkyTop = theme.SkyTop;
        world.Render.SkyHorizon = theme.SkyHorizon;
        // The fog takes the horizon's colour, so distant ground fades into the sky instead of
        // ending in a visible edge.
        world.Render.FogColor = theme.SkyHorizon;
        MenuScenes.CuePlayer();

        var cam = new SceneObject("MainCamera");
        cam.AddComponent(new Camera { FieldOfView = draft.Current.FieldOfView, Near = 0.1f, Far = 1500f });
        var ground = new ModelBuilder(new SceneObject("Ground"));
        // A theme other than sea or city gets grass, which covers forest as well as a name not
        // known here.
        var colour = draft.Current.Theme switch { "sea" => Color.Hex("#3b8fd6"), "city" => Color.Hex("#9a9ea6"), _ => Palette.Grass };
        ground.Part("Plane", MeshBuilder.Plane(600f, 600f, 8), colour, new Vector3(draft.Current.CameraPosition.X, 0f, 250f));
        // Grid lines every 5 units near the field, so the snap is seen.
        for (int i = -8; i <= 8; i++)
        {
            // Seventeen lines run each way. With i from -8 to 8 they stand up to 40 units either
            // side of the camera's X, and at Z from 5 to 85. The 0.02 of height keeps them from
            // flickering against the ground.
            ground.Part("GridX" + i, MeshBuilder.Box(new Vector3(0.04f, 0.01f, 80f)), Color.Lerp(colour, Color.White, 0.25f), new Vector3(draft.Current.CameraPosition.X + i * 5f, 0.02f, 45f));
            ground.Part("GridZ" + i, MeshBuilder.Box(new Vector3(80f, 0.01f, 0.04f)), Color.Lerp(colour, Color.White, 0.25f), new Vector3(draft.Current.CameraPosition.X, 0.02f, 45f + i * 5f));
        }

        var canvas = MenuScenes.NewCanvas();
        // The component is created before its widgets because their click handlers refer to it.
        // Its remaining fields are filled below and must be set by the time BeforeFirstFrame runs.
        var editor = new SceneObject("Editor").AddComponent(new LevelEditor { cam = cam, canvas = canvas });
        // These two are empty holders whose children LevelEditor destroys and rebuilds on each
        // refresh, so nothing lasting should be hung under them.
        editor.targets = new SceneObject("Targets");
        editor.aimFrame = new SceneObject("AimFrame");

        var hud = Node(canvas, "Hud");
        MenuScenes.MenuButton(hud, "Back", -570f, 292f, Blue, MenuIcon.Back, Texts.Back, editor.OnBackClick);
        Ribbon(hud, 300f, Texts.EditorTitle, 360);
        editor.nameField = Field(hud, "Name", -100f, 360f, Texts.EditorNameCaption, SharedLevelFile.MaxNameLength);
        editor.authorField = Field(hud, "Author", 300f, 240f, Texts.EditorAuthorCaption, SharedLevelFile.MaxNameLength);
        editor.hint = Label(hud, "Hint", 0f, 210f, Texts.EditorHint, 18f, Color.White, 760f, Outline);

        float y = 196f;
        // Both column helpers share the captured y: each call places a button at the current
        // height and then moves y down one row. The order of the calls is therefore the order on
        // the screen.
        SceneObject Left(string name, LocalText caption, Action click, string hex = Orange)
        {
            var b = PillButton(hud, name, -ColumnX, y, (int)ButtonW, (int)ButtonH, hex, caption, null, click).SceneObject;
            y -= RowStep;
            return b;
        }
        editor.kindButton = Left("Kind", Texts.None, editor.OnKindClick, Green);
        // The list is evaluated from top to bottom, so these eight buttons fill the rows from 142
        // down to -236 under the kind button. The target's index is looked up at the click, not
        // captured here.
        editor.selectedTools =
        [
            Left("TurnLeft", Texts.EditorTurnLeft, () => editor.EditSelected((d, i) => d.Turn(i, -15f))),
            Left("TurnRight", Texts.EditorTurnRight, () => editor.EditSelected((d, i) => d.Turn(i, 15f))),
            Left("Bigger", Texts.EditorBigger, () => editor.EditSelected((d, i) => d.Scale(i, 1.25f))),
            Left("Smaller", Texts.EditorSmaller, () => editor.EditSelected((d, i) => d.Scale(i, 0.8f))),
            Left("Raise", Texts.EditorRaise, () => editor.EditSelected((d, i) => d.SetHeight(i, d.Current.Targets[i].Position.Y + 0.5f))),
            Left("Lower", Texts.EditorLower, () => editor.EditSelected((d, i) => d.SetHeight(i, d.Current.Targets[i].Position.Y - 0.5f))),
            Left("Path", Texts.EditorPath, editor.OnPathClick),
            Left("Delete", Texts.EditorDelete, editor.OnDeleteClick, Red),
        ];

        // Back to the top for the right column, since y was left at the bottom of the left one.
        y = 196f;
        SceneObject Right(string name, LocalText caption, Action click, string hex = Blue)
        {
            var b = PillButton(hud, name, ColumnX, y, (int)ButtonW, (int)ButtonH, hex, caption, null, click).SceneObject;
            y -= RowStep;
            return b;
        }
        editor.sceneryButton = Right("Scenery", Texts.None, editor.OnSceneryClick, Green);
        Right("New", Texts.EditorNew, editor.OnNewClick, Green);
        editor.copyButton = Right("Copy", Texts.None, editor.OnCopyClick, Green);
        // Pair leaves y alone, so from here the rows are stepped by hand: arrows at 34, goal at
        // -20, gold at -66, silver at -112 and the camera button at -166.
        editor.arrowsLabel = Pair(hud, "Arrows", y, () => editor.Edit(d => d.SetArrows(d.Current.Arrows - 1)), () => editor.Edit(d => d.SetArrows(d.Current.Arrows + 1)));
        y -= RowStep;
        // The score is held at zero or above: from 50, one step down gives 0, not -50. Zero is a
        // setting of its own, shown by LevelEditor as the goal of hitting targets.
        editor.goalLabel = Pair(hud, "Goal", y, () => editor.Edit(d => d.SetTargetScore(Math.Max(0, d.Current.TargetScore - 100))), () => editor.Edit(d => d.SetTargetScore(d.Current.TargetScore + 100)));
        y -= MedalStep;
        editor.goldLabel = Pair(hud, "Gold", y, () => editor.Edit(d => d.StepMedal(gold: true, -1)), () => editor.Edit(d => d.StepMedal(gold: true, 1)), MedalH);
        y -= MedalStep;
        editor.silverLabel = Pair(hud, "Silver", y, () => editor.Edit(d => d.StepMedal(gold: false, -1)), () => editor.Edit(d => d.StepMedal(gold: false, 1)), MedalH);
        y -= RowStep;
        Right("UseView", Texts.EditorCamera, editor.OnUseViewClick);
        // Two half buttons and a gap of 6 fill one column width: (190 - 6) / 2 = 92 each, with
        // centres 46 + 3 = 49 to either side of the column's middle.
        float small = (ButtonW - 6f) / 2f;
        // The four view buttons move the editor's own view. The level's camera changes when the
        // UseView button above is clicked.
        PillButton(hud, "ViewLeft", ColumnX - small / 2f - 3f, y, (int)small, (int)ButtonH, Blue, Texts.EditorViewLeft, null, () => editor.MoveView(new Vector3(-1f, 0f, 0f)));
        PillButton(hud, "ViewRight", ColumnX + small / 2f + 3f, y, (int)small, (int)ButtonH, Blue, Texts.EditorViewRight, null, () => editor.MoveView(new Vector3(1f, 0f, 0f)));
        y -= RowStep;
        PillButton(hud, "ViewUp", ColumnX - small / 2f - 3f, y, (int)small, (int)ButtonH, Blue, Texts.EditorViewUp, null, () => editor.MoveView(new Vector3(0f, 0.5f, 0f)));
        PillButton(hud, "ViewDown", ColumnX + small / 2f + 3f, y, (int)small, (int)ButtonH, Blue, Texts.EditorViewDown, null, () => editor.MoveView(new Vector3(0f, -0.5f, 0f)));
        // Under the target tools, which are only there while a target is selected.
        y = 196f - 9 * RowStep;
        editor.undoButton = PillButton(hud, "Undo", -ColumnX - small / 2f - 3f, y, (int)small, (int)ButtonH, "#8d6e63", Texts.EditorUndo, null, editor.OnUndoClick).SceneObject;
        editor.redoButton = PillButton(hud, "Redo", -ColumnX + small / 2f + 3f, y, (int)small, (int)ButtonH, "#8d6e63", Texts.EditorRedo, null, editor.OnRedoClick).SceneObject;

        var faults = Picture(hud, "Faults", 0f, -238f, 820f, 84f, null);
        faults.Color = new Color(0.45f, 0f, 0f, 0.55f);
        faults.CornerRadius = 12f;
        editor.faultPanel = faults.SceneObject;
        // LevelEditor shows as many faults as there are lines here. Three lines at 24, 0 and -24
        // fit the panel's height of 84.
        editor.faultLines = new Text[3];
        for (int i = 0; i < editor.faultLines.Length; i++)
            editor.faultLines[i] = Label(faults.SceneObject, "Line" + i, 0f, 24f - i * 24f, Texts.None, 18f, Color.White, 800f, Outline);
        editor.status = Label(hud, "Status", 0f, -294f, Texts.None, 20f, Color.White, 900f, Outline);
        editor.playButton = PillButton(hud, "PlayTest", -130f, -334f, 220, 52, Green, Texts.EditorPlaytest, ScreenIcon.Play, editor.OnPlayTestClick).SceneObject;
        editor.shareButton = PillButton(hud, "Share", 130f, -334f, 220, 52, Orange, Texts.EditorShare, null, editor.OnShareClick).SceneObject;

        // The count must not exceed the length of LevelEditor's _tagTarget and _tagAt, which are
        // indexed by the same number; a ninth tag here would run past their end.
        editor.faultTags = new Text[8];
        var tags = Node(canvas, "FaultTags");
        for (int i = 0; i < editor.faultTags.Length; i++)
        {
            editor.faultTags[i] = Label(tags, "Tag" + i, 0f, 0f, Texts.None, 17f, Color.Hex("#ffdddd"), 260f, Color.Hex("#7a0000"));
            editor.faultTags[i].SceneObject.SetActive(false);
        }
        LevelScreensBuilder.BuildExitPopUp(canvas);
    }

    /// <summary>
    /// Builds a stepper row as wide as a column button: minus and plus, 44 wide, sit flush with its
    /// edges, and the label takes the middle, 190 - 92 = 98 wide. The label is returned empty for
    /// LevelEditor to fill.
    /// </summary>
    private static Text Pair(SceneObject hud, string name, float y, Action less, Action more, float h = ButtonH)
    {
        PillButton(hud, name + "Less", ColumnX - ButtonW / 2f + 22f, y, 44, (int)h, Blue, "-", null, less);
        PillButton(hud, name + "More", ColumnX + ButtonW / 2f - 22f, y, 44, (int)h, Blue, "+", null, more);
        return Label(hud, name, ColumnX, y, Texts.None, 16f, Color.White, ButtonW - 92f, Outline);
    }

    /// <summary>A caption and a box to type in; the box is a button, so a click and the focus ring's Enter both start the typing.</summary>
    private static TextField Field(SceneObject hud, string name, float x, float w, LocalText caption, int maxLength)
    {
        const float h = 34f;
        // The caption ends 4 units left of the box: its centre is 46 from the box's edge and it is
        // 84 wide. For the name field, at -100 and 360 wide, the box starts at -280 and the
        // caption ends at -284.
        Label(hud, name + "Caption", x - w / 2f - 46f, 242f, caption, 20f, Color.White, 84f, Outline, TextAlign.Right);
        var box = Picture(hud, name, x, 242f, w, h, null);
        box.Color = new Color(0f, 0f, 0f, 0.4f);
        box.CornerRadius = 8f;
        var button = box.SceneObject.AddComponent<Button>();
        button.Size = new Vector2(w, h);
        var label = Label(box.SceneObject, "Value", 0f, 1f, "", 21f, Color.White, w - 16f, Outline, TextAlign.Left);
        // What happens to the typed text is not set here: LevelEditor assigns Kept before its
        // first frame.
        return box.SceneObject.AddComponent(new TextField { label = label, box = button, MaxLength = maxLength, Drawable = FontFiles.Has });
    }
}
