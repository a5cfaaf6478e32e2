/*
 * Builds a small level in code and keeps handles to its parts, so target tests can shoot arrows
 * and read the outcome. The constructor resets static state, registers Build as the scene, loads
 * it and steps one frame. Build creates the sound, HUD, screens, arrow template and cameras, runs
 * the test's layout, and only then adds the GameManager. A layout can make its targets with Holder
 * and Face; afterwards Shoot and ShootAndClose launch copies of the arrow template, and Bursts
 * finds the effects left in the scene. The handles that Build fills are null until it has run.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;
using Quillstorm.Tests.Game.Audio;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Game.Targets;

/// <summary>
/// A level scene without the aiming input: level manager, the full HUD with the help pop-up and briefing
/// beside it, screen controller with burst effects and coin label,
/// cue player, the two cameras and an arrow template that tests launch straight down +z.
/// </summary>
internal sealed class TargetRange : IDisposable
{
    public const string SceneName = "targets";
    /// <summary>
    /// Build names a template tag + "Burst" for each of these, and Bursts searches by the same
    /// name, so the two must keep the same suffix.
    /// </summary>
    public static readonly string[] BurstTags = ["blastType", "pumpkin", "grape", "apple", "totalBlast"];

    public TargetRange(int arrows = 5, Action<TargetRange>? layout = null, int targetScore = 0)
    {
        // Statics outlive a scene, so they are reset before anything is built. The single step
        // lets the level start up, and Take then drops the sounds made so far, so a test sees only
        // those it causes. Device is already set here because property initialisers run before the
        // constructor body.
        RangeFixture.ResetStatics();
        Runner = new HeadlessRunner(s => s.Register(SceneName, _ => Build(arrows, targetScore, layout)), audio: Device);
        Runner.Load(SceneName);
        Runner.Step();
        Device.Take();
    }

    public RecordingAudioBackend Device { get; } = new();
    public HeadlessRunner Runner { get; }
    public GameManager Manager { get; private set; } = null!;
    public Header Header { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public ArrowAimer Follow { get; private set; } = null!;
    public scaleAnim Pulse { get; private set; } = null!;
    public SceneObject HelpPopUp { get; private set; } = null!;
    public SceneObject Briefing { get; private set; } = null!;
    public SceneObject Complete { get; private set; } = null!;
    /// <summary>
    /// Two separate pictures of one pixel each, so a test can tell which of them the scope button
    /// shows.
    /// </summary>
    public static readonly Picture ScopeOffPicture = new("scope", 1, 1, new byte[4]);
    public static readonly Picture ScopeOnPicture = new("scopeOn", 1, 1, new byte[4]);
    public Dictionary<string, SceneObject> BurstTemplates { get; } = new();
    private SceneObject _arrowTemplate = null!;

    /// <summary>Goal objects the level asks for; a layout fills it before the level starts.</summary>
    public List<SceneObject> Goals { get; } = new();

    /// <summary>A kind holder G tagged <paramref name="kind"/> at <paramref name="position"/>.</summary>
    public static SceneObject Holder(string name, string kind, Vector3 position)
    {
        var holder = new SceneObject(name) { Tag = kind };
        holder.Transform.Position = position;
        return holder;
    }

    /// <summary>A goal object P under <paramref name="holder"/> with its struck object S, a 2 x 2 face.</summary>
    public static SceneObject Face(SceneObject holder, string goalName, int score, Vector3 offset = default)
    {
        var goal = holder.AddChild(goalName);
        // The offset is relative to the holder, and the face sits at the goal's own origin: a
        // holder at (0, 0, 20) with offset (3, 0, 0) puts the face at (3, 0, 20). Left out, the
        // offset is zero.
        goal.Transform.LocalPosition = offset;
        var face = goal.AddChild(goalName + "Face");
        face.Tag = "Target";
        face.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.2f) });
        face.AddComponent(new targetValue { score = score });
        return face;
    }

    /// <summary>Launches an arrow from (x, y, 0) straight down +z, as a release would.</summary>
    public Arrow Shoot(float x = 0f, float y = 0f)
    {
        var copy = SceneObject.Instantiate(_arrowTemplate, new Vector3(x, y, 0f), Quaternion.Identity);
        var arrow = copy.Require<Arrow>();
        // The manager gets the new copy before the arrow is launched. No time passes in this
        // method; the arrow flies only as the caller steps Runner.
        Manager.SwitchFollowCamera(copy);
        arrow.StartAim(Vector3.UnitZ);
        return arrow;
    }

    /// <summary>Launches and steps until the shot is closed and the arrow gone.</summary>
    public Arrow ShootAndClose(float x = 0f, float y = 0f)
    {
        var arrow = Shoot(x, y);
        // Fails the test if the arrow still exists after 400 frames, between six and seven seconds
        // of game time. The returned arrow's scene object is already destroyed.
        Assert.True(Runner.StepUntil(() => !arrow.SceneObject.IsAlive(), 400));
        return arrow;
    }

    private void Build(int arrows, int targetScore, Action<TargetRange>? layout)
    {
        var clips = AudioKit.LevelClips();
        var backGround = SceneObject.CreateTemplate("BackGroundSound");
        backGround.AddComponent(new AudioSource { Loop = true, Clip = AudioKit.Clip("BackGround", 5f) });
        var audio = SceneObject.CreateTemplate("Audio");
        audio.AddComponent(new AudioClipManager { Sounds = clips, backGroundSoundObj = backGround });

        var hud = new SceneObject("Canvas");
        var header = hud.AddChild("Header");
        HelpPopUp = hud.AddChild("HelpPopUp");
        HelpPopUp.SetActive(false);
        Briefing = hud.AddChild("LevelTarget");
        Briefing.SetActive(false);
        var arrowLabel = header.AddChild("Arrows").AddComponent(new Text());
        Pulse = arrowLabel.SceneObject.AddComponent(new scaleAnim());
        // Starts disabled, so a test that finds it enabled knows the game switched it on.
        Pulse.Enabled = false;
        var scoreText = header.AddChild("ScoreField").AddChild("Text").AddComponent(new Text());
        var targetText = header.AddChild("TargetsField").AddChild("Text").AddComponent(new Text());
        var scope = header.AddChild("Scope");
        scope.AddComponent(new Image());
        var scopeButton = scope.AddComponent(new Button());
        // Attached with its fields already filled, so code that runs on attaching finds its
        // references. UIManager below is handled the same way.
        Header = header.AddComponent(new Header
        {
            SnipeBtn = scopeButton, PlayImage = ScopeOffPicture, CloseImage = ScopeOnPicture,
            UseOverImage = header.AddChild("OutOfArrows"), pause = header.AddChild("Pause"), aimer = header.AddChild("Aimer"),
            arrowcount = arrowLabel, scoretext = scoreText, targettext = targetText,
        });
        // As the scene editor binds it.
        scopeButton.Click += Header.SnipeEvent;

        var screens = new SceneObject("Screens");
        var popUp = screens.AddChild("ScorePopUp").AddComponent(new Text());
        var gold = screens.AddChild("Gold").AddComponent(new Text());
        Complete = screens.AddChild("Complete");
        Complete.SetActive(false);
        var ui = new UIManager { DisplayScore = popUp, GoldText = gold, Complete = Complete };
        foreach (var tag in BurstTags)
        {
            var burst = SceneObject.CreateTemplate(tag + "Burst");
            BurstTemplates[tag] = burst;
        }
        // Tags and fields do not match by name throughout: "blastType" belongs to PotBlastObj.
        ui.PotBlastObj = BurstTemplates["blastType"];
        ui.PumpkinBlastObj = BurstTemplates["pumpkin"];
        ui.GrapeBlastObj = BurstTemplates["grape"];
        ui.AppleBlastObj = BurstTemplates["apple"];
        ui.totalBlastObj = BurstTemplates["totalBlast"];
        Ui = screens.AddComponent(ui);

        _arrowTemplate = SceneObject.CreateTemplate("Arrow");
        // The box is longest along z, the direction in which Shoot launches.
        _arrowTemplate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.2f, 0.2f, 1f) });
        _arrowTemplate.AddComponent(new Arrow());

        var mainCamera = new SceneObject("MainCamera");
        var followCamera = new SceneObject("ArrowCamera");
        Follow = followCamera.AddComponent(new ArrowAimer());
        followCamera.SetActive(false);

        // The layout runs when Ui, Header, Follow and the arrow template exist but Manager is
        // still null. Goals has to be filled here, because ToArray below copies the list and later
        // additions would not reach the level.
        layout?.Invoke(this);

        Manager = new SceneObject("Level").AddComponent(new GameManager
        {
            tempLvlNo = 60,
            audioClipObj = audio,
            aimingcam = Follow,
            maincamera = mainCamera,
            Targets = new LevelTarget { ArrowCount = arrows, TargetReachScore = targetScore, HitObjects = Goals.ToArray() },
        });
    }

    /// <summary>Copies of a burst template in the scene.</summary>
    public List<SceneObject> Bursts(string tag) =>
        Runner.World.Roots.Where(r => r.Name == tag + "Burst" && !r.IsDestroyed).ToList();

    public void Dispose() => Runner.Dispose();
}
