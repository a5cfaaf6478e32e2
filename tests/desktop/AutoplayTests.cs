/*
 * Plays whole levels with the scripted archer, with no window, and checks the result line it
 * leaves, the exit code and the screen reached. AutoplayRange builds a synthetic scene from goals
 * a test lists and steps it until the archer asks to quit; AutoplayLevelTests instead starts the
 * desktop program's own world from command-line options. Both paths clear the game's static state
 * before creating a world, because GameManager, UIManager and CameraStraightAim are reached
 * through statics that outlive it. The archer must be in the world before frames are stepped, and
 * its result is read only after the quit request.
 */
using System.Numerics;
using Quillstorm.Content.Scenes;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// A small level with the real screens, HUD, bow and arrow: goals placed by the test, seen from a camera at
/// (0, 5, 0) looking down +z.
/// </summary>
internal sealed class AutoplayRange : IDisposable
{
    public const string SceneName = "range";

    /// <summary>
    /// With Zones set, Score is ignored, since the ring and bull carry fixed scores of 20 and 100.
    /// A default Step leaves the goal standing still.
    /// </summary>
    public sealed record Goal(string Name, Vector3 At, Vector3 Size, int Score = 10, Vector3 Step = default, bool Zones = false);

    /// <summary>
    /// The order matters: statics are cleared first, then the archer is installed, and the scene
    /// loads last, so the archer is already there when the level appears.
    /// </summary>
    public AutoplayRange(int level, int arrows, Goal[] goals, int targetScore = 0, string mode = "win", bool countGoals = true)
    {
        ResetStatics();
        Runner = new HeadlessRunner(scenes =>
        {
            // With countGoals false the level lists no objects to hit, so only targetScore is left
            // to state its aim.
            scenes.Register(SceneName, _ => Build(level, arrows, goals, targetScore, countGoals));
            // Empty builders under the other scene names let a change to one of them succeed
            // without building anything.
            foreach (var other in new[] { "Menu", "loading", "LevelSelection" }) scenes.Register(other, _ => { });
        });
        Player = AutoplaySetup.Install(Runner.World, LaunchOptions.Parse(["--autoplay", mode, "--linger", "1.5"]))!;
        // Only the printed copy of the result goes nowhere; Play reads the line from
        // Player.Result.
        Player.Output = TextWriter.Null;
        Runner.Load(SceneName);
    }

    public HeadlessRunner Runner { get; }
    public Autoplayer Player { get; }
    /// <summary>
    /// Filled by Build in the order of the goals: a zoned goal adds its ring and then its bull, a
    /// plain one adds a single face.
    /// </summary>
    public List<SceneObject> Faces { get; } = new();

    /// <summary>Runs until the archer quits; its result line.</summary>
    public string Play(int maxSeconds = 300)
    {
        // Sixty steps make one second of game time, so the default limit of 300 seconds is 18000
        // steps.
        bool quit = Runner.StepUntil(() => Runner.World.App.QuitRequested, maxSeconds * 60);
        // A quit alone is not enough: the archer also quits without a result when no level comes
        // into play. The last log lines go into the message to show where it stopped.
        Assert.True(quit && Player.Result is not null, "the archer did not finish:\n" + string.Join("\n", Runner.LogLines.TakeLast(20)));
        return Player.Result!;
    }

    /// <summary>
    /// Shared with AutoplayLevelTests, which builds its world without an AutoplayRange and so has
    /// to call this itself.
    /// </summary>
    public static void ResetStatics()
    {
        RangeFixture.ResetStatics();
        ClickObject.ChannelName = ClickObject.AndroidChannelName.Test;
        // The desktop program installs its host, which sells continues: later screens would see it.
        AndroidPlayer.CurrentActivity = null;
    }

    private void Build(int level, int arrows, Goal[] goals, int targetScore, bool countGoals)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hudObject = canvas.AddChild("Header");
        var hud = hudObject.AddComponent<Header>();
        hud.arrowcount = hudObject.AddChild("Arrows").AddComponent<Text>();
        hud.arrowcount.Value = "0";
        hud.arrowcount.SceneObject.AddComponent<scaleAnim>().Enabled = false;
        hud.targettext = hudObject.AddChild("Targets").AddChild("Text").AddComponent<Text>();
        hud.scoretext = hudObject.AddChild("Score").AddChild("Text").AddComponent<Text>();
        hud.aimer = hudObject.AddChild("Aimer");
        LevelScreensBuilder.Build(canvas, hudObject);

        var archer = new SceneObject("Archer");
        archer.AddChild("Body").AddChild("Skin").AddComponent(new SkinnedMeshRenderer());
        var arrowTemplate = SceneObject.CreateTemplate("Arrow");
        arrowTemplate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 0.3f, 1f) });
        arrowTemplate.AddComponent(new Arrow());

        var mainCamera = new SceneObject("MainCamera");
        mainCamera.Transform.Position = new Vector3(0f, 5f, 0f);
        mainCamera.AddComponent(new Camera { FieldOfView = 60f });
        var nocked = mainCamera.AddChild("NockedArrow");
        nocked.Transform.LocalPosition = new Vector3(0.3f, -0.4f, 1f);
        // No zoom: it only changes what is seen, and its log line each frame would muddy the allocation check.
        mainCamera.AddComponent(new CameraStraightAim { baseobject = archer, inarrow = nocked, arrowtemplate = arrowTemplate });

        var followCamera = new SceneObject("ArrowCamera");
        followCamera.AddComponent(new Camera());
        var follow = followCamera.AddComponent(new ArrowAimer());
        followCamera.SetActive(false);

        var goalObjects = new List<SceneObject>();
        foreach (var g in goals)
        {
            // Holder, goal and face are nested, so the holder is the grandparent of the collider
            // an arrow strikes, and its tag gives the kind of the target.
            var holder = new SceneObject(g.Name + "Holder") { Tag = "plainType" };
            holder.Transform.Position = g.At;
            // The mover sits on the holder, so the goal and its faces travel together and keep
            // their offsets.
            if (g.Step != default) holder.AddComponent(new TargetAnimate2 { moveX = g.Step.X, moveY = g.Step.Y, moveZ = g.Step.Z });
            var goal = holder.AddChild(g.Name);
            if (g.Zones)
            {
                // An outer ring in front of a higher-scoring bull, as boards are built.
                Face(goal, "Ring", g.Size, 20, new Vector3(0f, 0f, -0.05f));
                // The camera looks down +z, so a smaller z is nearer the archer. For a board of 2
                // x 2 x 0.1 the ring's front lies at -0.05 - 0.05 = -0.1 and the bull's, a quarter
                // as deep, at -0.1 - 0.0125 = -0.1125. The bull therefore stands 0.0125 proud, and
                // an arrow at the centre meets it first.
                Face(goal, "Bull", g.Size / 4f, 100, new Vector3(0f, 0f, -0.1f));
            }
            else
            {
                Face(goal, "Face", g.Size, g.Score, Vector3.Zero);
            }
            goalObjects.Add(goal);
        }

        // Added last, because it takes references to the cameras and goals made above.
        var layout = new SceneObject("Level");
        layout.AddComponent(new GameManager
        {
            tempLvlNo = level,
            aimingcam = follow,
            maincamera = mainCamera,
            Targets = new LevelTarget
            {
                ArrowCount = arrows,
                TargetReachScore = targetScore,
                HitObjects = countGoals ? goalObjects.ToArray() : [],
            },
        });
    }

    /// <summary>
    /// The face's name joins the goal's and its own, as in "NearBull", which keeps the faces of
    /// different goals apart.
    /// </summary>
    private void Face(SceneObject goal, string name, Vector3 size, int score, Vector3 offset)
    {
        var face = goal.AddChild(goal.Name + name);
        face.Transform.LocalPosition = offset;
        face.Tag = "Target";
        face.AddComponent(new BoxCollider { Size = size });
        face.AddComponent(new targetValue { score = score });
        Faces.Add(face);
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>
/// Classes in the same xunit collection do not run in parallel, which the shared static state
/// requires.
/// </summary>
[Collection(GameState.Name)]
public sealed class AutoplayTests
{
    private static readonly Vector3 Board = new(1f, 1f, 0.2f);

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and the vectors are made
    /// here. "wide" lies 260 aside and 20 ahead, about 86 degrees off the line of sight, so its
    /// board is thin along x and broad along y and z to face an arrow from the side.
    /// </summary>
    private static AutoplayRange.Goal[] Layout(string name) => name switch
    {
        // The goals spread left, right, up and down, near and far.
        "spread" => [new("Left", new Vector3(-12f, 3f, 40f), Board), new("High", new Vector3(8f, 12f, 55f), Board), new("Far", new Vector3(2f, 6f, 90f), Board)],
        // A small board, and one marching across the line of fire that needs its lead.
        "moving" => [new("Small", new Vector3(4f, 4f, 35f), new Vector3(0.5f, 0.5f, 0.2f)), new("Walker", new Vector3(-15f, 5f, 60f), new Vector3(1.2f, 1.2f, 0.2f), Step: new Vector3(0.08f, 0f, 0f))],
        // So far aside that one drag across the screen cannot carry the aim there: the archer re-grips first.
        "wide" => [new("Aside", new Vector3(-260f, 5f, 20f), new Vector3(0.2f, 8f, 8f))],
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    // Level 1 opens with the help card before the briefing.
    [InlineData(1, "spread", AimStyle.Classic)]
    [InlineData(2, "moving", AimStyle.Classic)]
    [InlineData(55, "wide", AimStyle.Classic)]
    [InlineData(1, "spread", AimStyle.Direct)]
    [InlineData(2, "moving", AimStyle.Direct)]
    [InlineData(55, "wide", AimStyle.Direct)]
    public void Win_strikes_every_goal_one_arrow_each_and_reports_the_complete_screen(int level, string layout, AimStyle style)
    {
        var goals = Layout(layout);
        using var range = new AutoplayRange(level, arrows: goals.Length + 2, goals);
        // Declared after the range, so it is disposed before it.
        using var aim = new AimChoice(style);
        string line = range.Play();

        // For "spread" on level 1 this reads "won arrows 3/5 par 3": three goals, two spare
        // arrows, none of them used.
        Assert.Equal($"autoplay: level {level} won arrows {goals.Length}/{goals.Length + 2} par {goals.Length} medal 1 screen complete", line);
        Assert.Equal(0, range.Runner.World.App.ExitCode);
        Assert.Equal(goals.Length, range.Runner.World.Preferences.GetInt("Arrow"));
        // Lingering keeps the screen up for the given game time before quitting.
        Assert.True(UIManager.obj!.Complete.ActiveSelf);
    }

    [Fact]
    public void Steering_a_long_way_at_full_draw_allocates_nothing_per_frame()
    {
        // No sideways clamp on level 55, and a goal far enough aside that the drag is at the screen's edge a while.
        var goals = new AutoplayRange.Goal[] { new("Aside", new Vector3(-60f, 5f, 40f), new Vector3(2f, 2f, 0.2f)) };
        using var range = new AutoplayRange(level: 55, arrows: 3, goals);
        // Waits up to 30 seconds of game time for the draw to begin; the ten frames after it keep
        // the draw's first moments out of the measurement.
        Assert.True(range.Runner.StepUntil(() => CameraStraightAim.instance?.isPlayShoot == true, 60 * 30));
        range.Runner.Step(10);

        // The counter covers this thread alone, so work on other threads cannot disturb the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        range.Runner.Step(60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Had the arrow been loosed early, the zero above would say nothing about steering at full
        // draw.
        Assert.True(CameraStraightAim.instance!.isPlayShoot, "the archer let go inside the measured frames");

        Assert.Equal("autoplay: level 55 won arrows 1/3 par 1 medal 1 screen complete", range.Play());
    }

    [Fact]
    public void Win_on_a_score_level_aims_at_the_bull_of_each_board()
    {
        var goals = new AutoplayRange.Goal[]
        {
            new("Near", new Vector3(-3f, 5f, 30f), new Vector3(2f, 2f, 0.1f), Zones: true),
            new("Far", new Vector3(5f, 7f, 50f), new Vector3(2f, 2f, 0.1f), Zones: true),
        };
        // 300 points in three arrows takes three bulls at 100. A single ring hit would leave 100 +
        // 100 + 20 = 220 and cost a fourth arrow, so the 3/5 below proves the aim.
        using var range = new AutoplayRange(level: 3, arrows: 5, goals, targetScore: 300, countGoals: false);
        string line = range.Play();

        Assert.Equal("autoplay: level 3 won arrows 3/5 par 3 medal 1 screen complete", line);
        Assert.Equal(300, GameManager.mee!.GetScore());
    }

    [Fact]
    public void Miss_shoots_over_everything_until_the_arrows_run_out_and_reports_the_failure_screen()
    {
        // A board right where the bow points at first: shooting over it must not strike it.
        var goals = new AutoplayRange.Goal[] { new("Wide", new Vector3(0f, 5f, 40f), new Vector3(12f, 6f, 0.2f)) };
        // The board spans y 2 to 8 and x -6 to 6 around the camera's line of sight at y 5, so the
        // archer has to raise its aim to clear it.
        using var range = new AutoplayRange(level: 2, arrows: 3, goals, mode: "miss");
        string line = range.Play();

        Assert.Equal("autoplay: level 2 lost arrows 3/3 par 1 medal 0 screen fail", line);
        Assert.Equal(0, GameManager.mee!.GetScore());
        Assert.Equal(0, GameManager.mee.Targets.ArrowCount);
    }

    [Fact]
    public void A_scene_without_a_level_ends_the_run_with_exit_code_1_and_says_why()
    {
        using var runner = new HeadlessRunner(scenes => scenes.Register("Menu", _ => { }));
        var player = AutoplaySetup.Install(runner.World, LaunchOptions.Parse(["--autoplay", "win"]))!;
        player.Output = TextWriter.Null;
        // This test does not go through ResetStatics, so a manager left from another test is
        // cleared here; otherwise the scene might seem to hold a level.
        GameManager.singleton = null;
        runner.Load("Menu");

        Assert.True(runner.StepUntil(() => runner.World.App.QuitRequested, 60 * 30));
        Assert.Equal(1, runner.World.App.ExitCode);
        Assert.Null(player.Result);
        Assert.True(runner.LogContains("no level came into play in scene 'Menu'"));
    }
}

/// <summary>The desktop program's own world and scenes, with the archer playing scene "level1".</summary>
[Collection(GameState.Name)]
public sealed class AutoplayLevelTests
{
    /// <summary>
    /// Each run saves to its own temporary directory, so no stored progress carries over between
    /// cases, and the finally block removes it even when an assertion fails.
    /// </summary>
    private static (int Exit, string? Line) Run(params string[] args)
    {
        AutoplayRange.ResetStatics();
        var prefs = Directory.CreateTempSubdirectory("quillstorm-autoplay-");
        try
        {
            var options = LaunchOptions.Parse([.. args, "--headless", "--scene", "level1", "--prefs", prefs.FullName]);
            var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
            var player = SceneObject.Find(Autoplayer.ObjectName)!.Require<Autoplayer>();
            player.Output = TextWriter.Null;
            // Stops at the quit request or after 900 seconds of game time, 54000 frames; the
            // assertion below tells the two apart.
            for (int frame = 0; frame < 60 * 900 && !world.App.QuitRequested; frame++) world.Step();
            Assert.True(world.App.QuitRequested, "the archer did not finish:\n" + string.Join("\n", world.Log.Lines.TakeLast(20)));
            return (world.App.ExitCode, player.Result);
        }
        finally
        {
            prefs.Delete(recursive: true);
        }
    }

    [Theory]
    // Gliding balloons; then boards, cars, a plane, fruit and a balloon together.
    [InlineData(5, "classic", "autoplay: level 5 won arrows 3/6 par 3 medal 1 screen complete")]
    [InlineData(12, "classic", "autoplay: level 12 won arrows 6/9 par 6 medal 1 screen complete")]
    [InlineData(12, "direct", "autoplay: level 12 won arrows 6/9 par 6 medal 1 screen complete")]
    public void Win_clears_the_level_with_an_arrow_per_goal(int level, string aim, string expected)
    {
        var (exit, line) = Run("--autoplay", "win", "--aim", aim, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, exit);
        Assert.Equal(expected, line);
    }

    [Theory]
    // Only the sample host has a rewarded video ready, so only there the continue offer comes before the failure.
    [InlineData("none", "fail")]
    [InlineData("desktop", "fail")]
    [InlineData("sample", "continue")]
    public void Miss_spends_every_arrow_and_ends_on_the_offer_or_the_failure_screen(string host, string screen)
    {
        var (exit, line) = Run("--autoplay", "miss", "--level", "3", "--host", host, "--linger", "0");
        // A lost level still exits with 0, since the run itself finished; 1 is what a scene
        // without a level gives.
        Assert.Equal(0, exit);
        Assert.Equal("autoplay: level 3 lost arrows 5/5 par 3 medal 0 screen " + screen, line);
    }
}
