/*
 * Builds the practice range scene, which Register hands to the scene registry as a callback. Build
 * reuses the level stage and level controller with a one-board layout made on the spot, then puts
 * a panel on the canvas and wires its labels, buttons and hit marks to a PracticeRange component.
 * The level root has to be activated before that component is made, because it is given the real
 * board found inside the root. Face and Mark paint the pictures the panel shows the hits with.
 */
using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The practice range: a level scene's stage with one board at the chosen distance and the range's panel.</summary>
internal static class PracticeScene
{
    // Played as a level whose aim reaches either side of the line of sight (the first chapter's open meadow).
    private const int AsLevel = 2;
    /// <summary>
    /// FaceRadius is in pixels and sizes both the painted face and its image, 250 across.
    /// BoardScale enlarges the real board and also enters faceScale, so changing either one here
    /// keeps the hits to scale.
    /// </summary>
    private const float BoardScale = 1.3f, FaceRadius = 125f;
    private const int Marks = 60;

    public static void Register(SceneRegistry scenes) => scenes.Register(PracticeRange.SceneName, Build);

    private static void Build(World world)
    {
        // The board and the scenery are both placed from this value: at 20 the board stands at z
        // 20, the trees at 28 and 30, the bushes at 18 and 19.
        int distance = PracticeRange.ChosenDistance(world.Preferences);
        // The layout, the root's name and the controller's startIndex use the same number, so
        // change it through AsLevel.
        GameManager.lvlNumber = AsLevel;
        GameManager.isCameFromStarting = true;
        var furniture = LevelScene.BuildStage(world);
        var layout = new LevelLayout(AsLevel, "forest", new CameraPlacement(new Vector3(0f, 5.5f, 0f), new Vector3(0f, 4.8f, 40f), 55f),
            ArrowCount: 99, TargetReachScore: 0,
            Targets: [new TargetSpec(TargetKinds.Board, null, "Board", new Vector3(0f, 4.6f, distance), null, BoardScale, Goal: false, 0,
                TargetKinds.DefaultBoardScores, 1, null, null)],
            RespawnVolumes: [], TimeUpVolumes: [],
            Scenery: [new PropSpec("tree", new Vector3(-12f, 0f, distance + 8f), 0f, 1f, 1), new PropSpec("tree", new Vector3(13f, 0f, distance + 10f), 0f, 1f, 0),
                new PropSpec("bush", new Vector3(-5f, 0f, distance - 2f), 0f, 1f, 0), new PropSpec("bush", new Vector3(6f, 0f, distance - 1f), 0f, 1f, 0)]);
        var root = new SceneObject("Level" + AsLevel);
        // Switched off first so that attaching the builder does not build at once; the layout
        // waits until the root is activated.
        root.SetActive(false);
        root.BuildWhenFirstActive(r => LayoutBuilder.Build(r, layout, furniture));
        new SceneObject("LevelController").AddComponent(new levelController { levels = [root], startIndex = AsLevel });
        root.SetActive(true);

        var canvas = SceneObject.Find("Canvas")!;
        var panel = Node(canvas, "Practice", 445f, -30f);
        // A tall board: the title, the board's face with the hits, the distance, the figures, the two buttons.
        Picture(panel, "Board", 0f, 0f, 370f, 580f, ScreenArt.Board(370, 580));
        var board = new Frame(panel, 370f, 580f);
        Label(board, "Title", board.FromTop(40f), Texts.PracticeTitle, TextStyle.Ink(30f), 300f);
        var face = Picture(board, "Face", board.FromTop(180f), 2f * FaceRadius, Face()).SceneObject;
        var marks = new Image[Marks];
        for (int i = 0; i < Marks; i++)
        {
            marks[i] = Picture(face, "Hit" + i, 0f, 0f, 12f, 12f, Mark());
            marks[i].SceneObject.SetActive(false);
        }
        // Targets and its first child exist only once the layout is built, so on an unbuilt root
        // this lookup would fail on a null. The component comes before the buttons because they
        // call its methods; its text fields are filled in below.
        var range = panel.AddComponent(new PracticeRange
        {
            board = root.FindChild("Targets")!.GetChild(0).FindChild("Board")!,
            face = face,
            marks = marks,
            // The face drawn large spans the real board's radius: pixels per centimetre.
            faceScale = FaceRadius / (TargetModels.BoardRadius * BoardScale * 100f),
        });
        float distanceRow = board.FromTop(338f).Y;
        range.distanceText = Label(board, "Distance", new(0f, distanceRow), "", TextStyle.Ink(26f), 150f);
        var step = new Vector2(60f, 48f);
        PillButton(board, "Nearer", new(-130f, distanceRow), step, Blue, "−", range.OnNearerClick);
        PillButton(board, "Farther", new(130f, distanceRow), step, Blue, "+", range.OnFartherClick);
        // The group's figures, a line each.
        Vector2 Line(int i) => board.FromTop(390f + 30f * i);
        range.offsetText = Label(board, "Offset", Line(0), "", TextStyle.Ink(18f), 330f);
        range.spreadText = Label(board, "Spread", Line(1), "", TextStyle.Ink(18f), 330f);
        range.scoreText = Label(board, "Scores", Line(2), "", TextStyle.Ink(18f), 330f);
        range.keptText = Label(board, "Kept", Line(3), "", TextStyle.Soft(15f), 330f);
        var button = new Vector2(130f, 56f);
        PillButton(board, "Reset", board.FromBottom(45f, Frame.Column(0, 2, 140f)), button, Orange, Texts.PracticeReset, range.OnResetClick);
        PillButton(board, "Back", board.FromBottom(45f, Frame.Column(1, 2, 140f)), button, Green, Texts.Back, range.OnBackClick);
    }

    /// <summary>The board's face as the player sees it, gold in the middle, white at the rim.</summary>
    private static Picture Face()
    {
        int size = (int)(2f * FaceRadius);
        var p = new Painter(size, size);
        int zones = TargetKinds.DefaultBoardScores.Length;
        // Discs are painted from the largest to the smallest, each covering the middle of the one
        // before. With five zones the radii would be 124, 99, 74, 49 and 24; in the opposite order
        // the outermost colour would hide the rest.
        for (int z = zones - 1; z >= 0; z--)
            p.Fill(Sdf.Circle(size / 2f, size / 2f, FaceRadius * (z + 1) / zones - 1f), TargetModels.RingColour(z, zones));
        p.Fill(Sdf.Outline(Sdf.Circle(size / 2f, size / 2f, FaceRadius - 1.5f), 3f), Color.Hex("#6b4220"));
        return p.ToPicture("practice-face");
    }

    private static Picture Mark()
    {
        var p = new Painter(12, 12);
        // The dark disc reaches 2 pixels further than the red one painted over it, which leaves a
        // rim around the hit.
        p.Fill(Sdf.Circle(6f, 6f, 5f), Color.Hex("#111111"));
        p.Fill(Sdf.Circle(6f, 6f, 3f), Color.Hex("#ff2d55"));
        return p.ToPicture("practice-mark");
    }
}
