using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The practice range: a level scene's stage with one board at the chosen distance and the range's panel.</summary>
internal static class PracticeScene
{
    // Played as a level whose aim reaches either side of the line of sight (the first chapter's open meadow).
    private const int AsLevel = 2;
    private const float BoardScale = 1.3f, FaceRadius = 125f;
    private const int Marks = 60;

    public static void Register(SceneRegistry scenes) => scenes.Register(PracticeRange.SceneName, Build);

    private static void Build(World world)
    {
        int distance = PracticeRange.ChosenDistance(world.Preferences);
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
        root.SetActive(false);
        root.BuildWhenFirstActive(r => LayoutBuilder.Build(r, layout, furniture));
        new SceneObject("LevelController").AddComponent(new levelController { levels = [root], startIndex = AsLevel });
        root.SetActive(true);

        var canvas = SceneObject.Find("Canvas")!;
        var panel = Node(canvas, "Practice", 445f, -30f);
        Picture(panel, "Board", 0f, 0f, 370f, 580f, ScreenArt.Board(370, 580));
        Label(panel, "Title", 0f, 250f, Texts.PracticeTitle, 30f, Ink, 300f);
        var face = Picture(panel, "Face", 0f, 110f, 2f * FaceRadius, 2f * FaceRadius, Face()).SceneObject;
        var marks = new Image[Marks];
        for (int i = 0; i < Marks; i++)
        {
            marks[i] = Picture(face, "Hit" + i, 0f, 0f, 12f, 12f, Mark());
            marks[i].SceneObject.SetActive(false);
        }
        var range = panel.AddComponent(new PracticeRange
        {
            board = root.FindChild("Targets")!.GetChild(0).FindChild("Board")!,
            face = face,
            marks = marks,
            // The face drawn large spans the real board's radius: pixels per centimetre.
            faceScale = FaceRadius / (TargetModels.BoardRadius * BoardScale * 100f),
        });
        range.distanceText = Label(panel, "Distance", 0f, -48f, "", 26f, Ink, 150f);
        PillButton(panel, "Nearer", -130f, -48f, 60, 48, Blue, "−", null, range.OnNearerClick);
        PillButton(panel, "Farther", 130f, -48f, 60, 48, Blue, "+", null, range.OnFartherClick);
        range.offsetText = Label(panel, "Offset", 0f, -100f, "", 18f, Ink, 330f);
        range.spreadText = Label(panel, "Spread", 0f, -130f, "", 18f, Ink, 330f);
        range.scoreText = Label(panel, "Scores", 0f, -160f, "", 18f, Ink, 330f);
        range.keptText = Label(panel, "Kept", 0f, -190f, "", 15f, SoftInk, 330f);
        PillButton(panel, "Reset", -70f, -245f, 130, 56, Orange, Texts.PracticeReset, null, range.OnResetClick);
        PillButton(panel, "Back", 70f, -245f, 130, 56, Green, Texts.Back, null, range.OnBackClick);
    }

    /// <summary>The board's face as the player sees it, gold in the middle, white at the rim.</summary>
    private static Picture Face()
    {
        int size = (int)(2f * FaceRadius);
        var p = new Painter(size, size);
        int zones = TargetKinds.DefaultBoardScores.Length;
        for (int z = zones - 1; z >= 0; z--)
            p.Fill(Sdf.Circle(size / 2f, size / 2f, FaceRadius * (z + 1) / zones - 1f), TargetModels.RingColour(z, zones));
        p.Fill(Sdf.Outline(Sdf.Circle(size / 2f, size / 2f, FaceRadius - 1.5f), 3f), Color.Hex("#6b4220"));
        return p.ToPicture("practice-face");
    }

    private static Picture Mark()
    {
        var p = new Painter(12, 12);
        p.Fill(Sdf.Circle(6f, 6f, 5f), Color.Hex("#111111"));
        p.Fill(Sdf.Circle(6f, 6f, 3f), Color.Hex("#ff2d55"));
        return p.ToPicture("practice-mark");
    }
}
