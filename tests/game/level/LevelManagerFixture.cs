/*
 * Builds a small archery range in code and runs it on a HeadlessRunner, so tests can drive a
 * GameManager without a shipped scene. A test describes the range in a RangeSetup; RangeFixture
 * clears the game's static fields, registers a scene whose builder fills a RangeScene, loads it
 * and steps one frame. The test then acts through Hold, Lift and Shoot, or calls the manager
 * directly, and reads the results from Scene. The reset has to come first because the game's
 * singletons live in static fields that outlast a runner. AimChoice stands apart: it changes one
 * world's aim options until it is disposed.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

/// <summary>What one shooting range holds; tests fill in the goal and add their own targets.</summary>
/// <summary>Aim options for the current world, for one test or part of one; the harness's own (the drift) come back when it ends.</summary>
internal sealed class AimChoice : IDisposable
{
    /// <summary>
    /// Kept from construction, so Dispose acts on the same world even if another has become current
    /// since.
    /// </summary>
    private readonly World _world;

    public AimChoice(AimOptions options)
    {
        _world = World.Current;
        AimOptions.Use(_world, options);
    }

    public AimChoice(AimStyle style) : this(new AimOptions { Style = style }) { }

    /// <summary>
    /// Goes back to the defaults, not to the options in force before, so ending an inner choice on
    /// the same world ends an outer one too.
    /// </summary>
    public void Dispose() => AimOptions.Use(_world, AimOptions.Default);
}

/// <summary>
/// Build copies these values while the scene loads; changing them afterwards does not alter a range
/// already built.
/// </summary>
internal sealed class RangeSetup
{
    /// <summary>
    /// Becomes the manager's tempLvlNo. Level 1 would open the help card where one exists, so the
    /// default is a level that goes straight to the briefing.
    /// </summary>
    public int Level = 2;
    public int Arrows = 5;
    /// <summary>
    /// Zero means no score goal. With Goals at zero as well the level cannot be won.
    /// </summary>
    public int TargetScore;
    /// <summary>Goal objects made at x = 100 + 10·i, well off the line of fire.</summary>
    public int Goals;
    /// <summary>
    /// Runs as the last step of Build, when the whole range exists but the fixture's Scene is not
    /// yet assigned, which is why the scene is passed in.
    /// </summary>
    public Action<RangeScene>? Extra;
}

/// <summary>
/// An archery range as a level scene would hold it: the aiming camera with its input and zoom, the archer,
/// a nocked arrow, the arrow template, the follow camera, the HUD and a level manager.
/// </summary>
internal sealed class RangeScene
{
    public SceneObject MainCamera = null!;
    public Camera Camera = null!;
    public CameraStraightAim Aim = null!;
    public CameraTest Zoom = null!;
    public SceneObject Archer = null!;
    public SceneObject NockedArrow = null!;
    public ArrowAimer Follow = null!;
    public GameManager Manager = null!;
    public Header Header = null!;
    public scaleAnim Pulse = null!;
    public SceneObject Aimer = null!;
    public UIManager Ui = null!;
    public SceneObject Complete = null!;
    public SceneObject Fail = null!;
    public SceneObject Briefing = null!;
    public Material[] Characters = [new Material("archer", Color.White), new Material("huntress", Color.White)];
    /// <summary>
    /// Entry i is the struck face of goal i; the object listed in the manager's HitObjects is its
    /// Parent.
    /// </summary>
    public List<SceneObject> GoalFaces = new();

    /// <summary>A struck object S under goal object P under kind holder G, facing the archer.</summary>
    public static SceneObject AddTarget(string name, Vector3 position, int score, Vector3 size, string kind = "plainType")
    {
        var holder = new SceneObject(name + "Holder") { Tag = kind };
        // Moving the holder is enough: goal and face keep their default local positions, so both
        // sit at the same point.
        holder.Transform.Position = position;
        var goal = holder.AddChild(name);
        var face = goal.AddChild(name + "Face");
        face.Tag = "Target";
        face.AddComponent(new BoxCollider { Size = size });
        face.AddComponent(new targetValue { score = score });
        return face;
    }
}

internal sealed class RangeFixture : IDisposable
{
    public const string SceneName = "range";
    public static readonly Vector3 CameraPosition = new(0f, 5f, 0f);

    public RangeFixture(RangeSetup setup, Action<SceneRegistry>? moreScenes = null, Action<PreferencesStore>? savedBefore = null)
    {
        // Must run before the scene is built, or a manager, header or score left by an earlier
        // test would leak into this one.
        ResetStatics();
        Runner = new HeadlessRunner(s =>
        {
            // Scene is assigned as a side effect of loading, so it stays null until Load has run
            // this builder.
            s.Register(SceneName, _ => Scene = Build(setup));
            moreScenes?.Invoke(s);
        });
        // Saved values go in before the load because level start reads and overwrites some of
        // them.
        savedBefore?.Invoke(Runner.World.Preferences);
        Runner.Load(SceneName);
        Runner.Step();
        // The briefing would clear this when tapped away.
        GameManager.paused = false;
    }

    public HeadlessRunner Runner { get; }
    public RangeScene Scene { get; private set; } = null!;
    public Vector2 Centre => Runner.ScreenCentre;

    /// <summary>Touches and holds for <paramref name="frames"/> frames, the touch frame included.</summary>
    public void Hold(int frames)
    {
        Runner.Press(Centre);
        // Nothing is released here, so the draw goes on through later steps until Lift.
        Runner.Step(frames);
    }

    public void Lift()
    {
        // Releases where the pointer is now, not at Centre, so a drag made during the hold keeps
        // its aim.
        Runner.Release(Runner.World.Input.PointerPosition);
        Runner.Step();
    }

    /// <summary>A full draw and release straight ahead; returns the arrow in flight.</summary>
    public Arrow Shoot()
    {
        Hold(14);
        Lift();
        // Single throws when no arrow or more than one is found, so earlier arrows must be gone
        // before the next Shoot.
        return LiveArrows().Single();
    }

    /// <summary>Every arrow copy in the scene, switched off ones included.</summary>
    public List<Arrow> LiveArrows()
    {
        var found = new List<Arrow>();
        foreach (var root in Runner.World.Roots) Collect(root, found);
        return found;
    }

    private static void Collect(SceneObject obj, List<Arrow> into)
    {
        if (obj.IsDestroyed) return;
        // Relies on GetComponents adding to the list; if it cleared the list, just the last
        // object's arrows would remain.
        obj.GetComponents(into);
        foreach (var child in obj.Children) Collect(child, into);
    }

    /// <summary>
    /// Also called directly by tests that make their own runner. A new static field in the game
    /// needs a line here, or its value carries over from test to test.
    /// </summary>
    public static void ResetStatics()
    {
        GameManager.paused = false;
        GameManager.singleton = null;
        GameManager.mee = null;
        GameManager.lvlNumber = 0;
        GameManager.totalscore = 0;
        GameManager.selectedBow = 1;
        GameManager.selectedCharacter = 1;
        GameManager.isCameFromStarting = false;
        Header.obj = null;
        UIManager.obj = null;
        SaveMe.mee = null;
        ClickObject.AD = null;
        AdController.instance = null;
        HelpPopUp.instance = null;
        CameraStraightAim.instance = null;
        LevelTargetDisplay.dtext1 = "";
        LevelTargetDisplay.dtext2 = "";
        SharedPlay.End();
    }

    private static RangeScene Build(RangeSetup setup)
    {
        var scene = new RangeScene();

        var hud = new SceneObject("Hud");
        var arrowLabel = hud.AddChild("ArrowCount");
        var label = arrowLabel.AddComponent(new Text());
        scene.Pulse = arrowLabel.AddComponent(new scaleAnim());
        // Starts disabled so that a test can tell when the manager sets the label pulsing.
        scene.Pulse.Enabled = false;
        // The text sits in a child because level start shows or hides the whole field, which tests
        // read through the text's parent.
        var targetsField = hud.AddChild("TargetsField");
        var targetsText = targetsField.AddChild("Text").AddComponent(new Text());
        var scoreField = hud.AddChild("ScoreField");
        var scoreText = scoreField.AddChild("Text").AddComponent(new Text());
        scene.Aimer = hud.AddChild("Aimer");
        scene.Header = hud.AddComponent(new Header
        {
            arrowcount = label, targettext = targetsText, scoretext = scoreText, aimer = scene.Aimer,
        });
        Header.obj = scene.Header;

        var screens = new SceneObject("Screens");
        scene.Complete = screens.AddChild("Complete");
        scene.Complete.SetActive(false);
        scene.Fail = screens.AddChild("Fail");
        scene.Fail.SetActive(false);
        scene.Briefing = screens.AddChild("LevelTarget");
        scene.Briefing.SetActive(false);
        scene.Ui = screens.AddComponent(new UIManager
        {
            Complete = scene.Complete, Fail = scene.Fail, TargetBoard = scene.Briefing, charMaterial = scene.Characters,
        });
        UIManager.obj = scene.Ui;

        scene.Archer = new SceneObject("Archer");
        scene.Archer.AddChild("Body").AddChild("Skin").AddComponent(new SkinnedMeshRenderer());

        var arrowTemplate = SceneObject.CreateTemplate("Arrow");
        arrowTemplate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 1f) });
        arrowTemplate.AddComponent(new Arrow());

        scene.MainCamera = new SceneObject("MainCamera");
        scene.MainCamera.Transform.Position = CameraPosition;
        scene.Camera = scene.MainCamera.AddComponent(new Camera { FieldOfView = 60f });
        scene.NockedArrow = scene.MainCamera.AddChild("NockedArrow");
        // Relative to the camera: with the camera unrotated at (0, 5, 0) the arrow rests at (0,
        // 4.5, 1).
        scene.NockedArrow.Transform.LocalPosition = new Vector3(0f, -0.5f, 1f);
        scene.NockedArrow.AddComponent(new MeshRenderer());
        scene.Aim = scene.MainCamera.AddComponent(new CameraStraightAim
        {
            baseobject = scene.Archer, inarrow = scene.NockedArrow, arrowtemplate = arrowTemplate,
        });
        scene.Zoom = scene.MainCamera.AddComponent(new CameraTest());

        var followCamera = new SceneObject("ArrowCamera");
        followCamera.AddComponent(new Camera());
        scene.Follow = followCamera.AddComponent(new ArrowAimer());
        followCamera.SetActive(false);

        var goals = new SceneObject[setup.Goals];
        for (int i = 0; i < setup.Goals; i++)
        {
            // Goal 0 stands at x = 100 and goal 2 at x = 120. With no goals the loop is skipped
            // and the manager gets an empty array, not null.
            var face = RangeScene.AddTarget("Goal" + i, new Vector3(100f + 10f * i, 5f, 50f), 10, Vector3.One);
            scene.GoalFaces.Add(face);
            goals[i] = face.Parent!;
        }

        var layout = new SceneObject("Level");
        scene.Manager = layout.AddComponent(new GameManager
        {
            tempLvlNo = setup.Level,
            aimingcam = scene.Follow,
            maincamera = scene.MainCamera,
            Targets = new LevelTarget { ArrowCount = setup.Arrows, TargetReachScore = setup.TargetScore, HitObjects = goals },
        });

        setup.Extra?.Invoke(scene);
        return scene;
    }

    public void Dispose() => Runner.Dispose();
}
