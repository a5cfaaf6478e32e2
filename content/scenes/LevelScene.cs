using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Scenes;

/// <summary>
/// A level scene, one per chapter of levels: the archer, bows, cameras, HUD and screens once, and the chapter's
/// layouts under the level controller, each read from its data file.
/// </summary>
internal static class LevelScene
{
    /// <summary>
    /// Registers every chapter scene of the level-scene table. The first chapter is always there; a later one
    /// only once its level files ship, so until then choosing its levels falls back like any missing scene.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        foreach (var (first, last) in LevelScenes.Chapters)
        {
            if (first == 1 || File.Exists(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(first))))
                scenes.Register(LevelScenes.SceneFor(first)!, world => Build(world, first, last));
        }
    }

    /// <summary>
    /// Seen from the camera, where the nocked arrow's tip sits: behind the archer's right shoulder,
    /// a little left of and below the line of sight.
    /// </summary>
    private static readonly Vector3 ArcherOffset = new(-0.5f, -1.2f, 2.7f);

    public static void Build(World world, int firstLevel, int lastLevel)
    {
        SharedPlay.End();
        var furniture = BuildStage(world);
        var controllerObject = new SceneObject("LevelController");
        var levels = new SceneObject[lastLevel - firstLevel + 1];
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            // A broken file leaves its slot empty: that level falls back the way a missing layout does.
            if (LevelFiles.Load(level, world.Log) is not { } layout) continue;
            levels[level - firstLevel] = LayoutRoot(layout, furniture);
        }
        controllerObject.AddComponent(new levelController { levels = levels, startIndex = firstLevel });
    }

    /// <summary>One layout that is not a shipped file's (a player's level) on the same stage, played under its level's rules.</summary>
    public static void BuildSingle(World world, LevelLayout layout)
    {
        var furniture = BuildStage(world);
        GameManager.lvlNumber = layout.Level;
        GameManager.isCameFromStarting = true;
        new SceneObject("LevelController").AddComponent(new levelController { levels = [LayoutRoot(layout, furniture)], startIndex = layout.Level });
    }

    private static SceneObject LayoutRoot(LevelLayout layout, LayoutBuilder.Furniture furniture)
    {
        var root = new SceneObject("Level" + layout.Level);
        root.SetActive(false);
        // Only the layout the controller switches on is ever shown, so each is built when it is.
        root.BuildWhenFirstActive(r => LayoutBuilder.Build(r, layout, furniture));
        return root;
    }

    /// <summary>What every level scene holds whatever its layouts: light, cameras, archer and bows, HUD and screens.</summary>
    internal static LayoutBuilder.Furniture BuildStage(World world)
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent(new Light { Intensity = 1.05f, Color = Color.Hex("#fff6e6") });
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);

        var materials = ArcherModels.CharacterMaterials();

        // ---- cameras, archer and bows ----
        var mainCamera = new SceneObject("MainCamera");
        mainCamera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.05f, Far = 1500f });
        var rig = ArcherModels.Build(mainCamera, materials[0]);
        rig.Root.Transform.LocalPosition = ArcherOffset;
        rig.Root.AddComponent(new bowSelection { bows = rig.Bows, arrowObj = rig.NockedArrow });
        rig.Root.AddComponent(new ArcherFade { lens = mainCamera.Require<Camera>(), figure = rig.Figure, gear = rig.Gear });
        for (int i = 0; i < rig.Bows.Length; i++)
            rig.Bows[i].AddComponent(new BowBender
            {
                toprot = rig.BowPivots[i * 3], botrot = rig.BowPivots[i * 3 + 1], aim1 = rig.BowPivots[i * 3 + 2], mainpoint = rig.Bows[i],
            });

        var arrowTemplate = ArrowTemplate();
        mainCamera.AddComponent(new CameraStraightAim
        {
            baseobject = rig.Root,
            inarrow = rig.NockedArrow,
            arrowtemplate = arrowTemplate,
            bowanim = rig.BowAnimator,
            Shootaim = rig.ShootAnimator,
        });
        mainCamera.AddComponent<CameraTest>();
        mainCamera.AddComponent<AimMarker>();

        var followObject = new SceneObject("ArrowCamera");
        followObject.AddComponent(new Camera { FieldOfView = 60f, Near = 0.05f, Far = 1500f, Depth = 1f });
        var follow = followObject.AddComponent<ArrowAimer>();
        followObject.SetActive(false);

        // ---- ad placements: the continue offer asks them whether a rewarded video is ready.
        // No AdController here: in a level the back key belongs to the screen controller alone.
        new SceneObject("AD").AddComponent<ClickObject>();

        // ---- HUD and screens ----
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var header = LevelHud.Build(canvas);
        var ui = LevelScreensBuilder.Build(canvas, header.SceneObject).Require<UIManager>();
        ui.charMaterial = materials;
        ui.PotBlastObj = Effects.Shards("PotBlast");
        ui.PumpkinBlastObj = Effects.PumpkinBurst();
        ui.GrapeBlastObj = Effects.Grapes();
        ui.AppleBlastObj = Effects.Apple();
        ui.totalBlastObj = Effects.MelonBurst();

        return new LayoutBuilder.Furniture(mainCamera, follow, CuePlayerTemplates());
    }

    /// <summary>The flying arrow: its trigger at the tip, so contact comes where the point goes in.</summary>
    private static SceneObject ArrowTemplate()
    {
        var template = SceneObject.CreateTemplate("Arrow");
        template.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.25f, 0.25f, 0.6f), Center = new Vector3(0f, 0f, -0.3f) });
        template.AddComponent<Arrow>();
        var model = template.AddChild("Model");
        model.AddComponent(new MeshRenderer
        {
            Mesh = ArcherModels.ArrowMesh(ArcherModels.FlyingArrowLength, 0.045f),
            Material = ModelBuilder.Shared(Color.White),
        });
        return template;
    }

    /// <summary>
    /// The cue player: a clip for every in-level cue, and the looping background-sound object. Each scenery theme
    /// has its own, whose background sound is that theme's ambience: levels past the theme table keep the
    /// template's clip, so they still sound like the world they show.
    /// </summary>
    private static Func<string, SceneObject> CuePlayerTemplates()
    {
        var made = new Dictionary<string, SceneObject>();
        return theme =>
        {
            if (made.TryGetValue(theme, out var template)) return template;
            var (cue, volume) = theme switch
            {
                "sea" => (InGameSounds.SeaTheme, 1f),
                "city" => (InGameSounds.CityTheme, 0.6f),
                _ => (InGameSounds.ForestTheme, 0.2f),
            };
            var background = SceneObject.CreateTemplate("BackgroundSound");
            background.AddComponent(new AudioSource { Loop = true, Volume = volume, Clip = SoundLibrary.InGame(cue), Group = AudioGroup.Music });
            template = SceneObject.CreateTemplate("AudioClipManager");
            template.AddComponent(new AudioClipManager
            {
                Sounds = SoundLibrary.InGameClips().ToArray<AudioClip?>(),
                backGroundSoundObj = background,
            });
            return made[theme] = template;
        };
    }
}
