/*
 * Registers four named scenes that exercise drawing, measure it, or drive the game by script. The
 * drawing scene and the benchmark both start from Common, which sets sky, camera, sun and ground,
 * and then add their own objects at fixed places, so each run draws the same layout. The capture
 * scene is the drawing scene plus a behaviour that counts frames, asks for a picture and quits.
 * The pause scene holds only a behaviour that loads a level and outlives that load to press pause
 * and resume.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>Scenes for checking the backend by eye and for measuring it.</summary>
public static class TestScenes
{
    /// <summary>
    /// Mixes Chinese and Latin letters, so a single label shows whether text in both scripts is
    /// drawn.
    /// </summary>
    public const string TestLabel = "测试标签 Quillstorm";

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register("test-scene", BuildTestScene);
        scenes.Register("bench-300", BuildBench);
        scenes.Register("capture-test", world =>
        {
            BuildTestScene(world);
            new SceneObject("Capturer").AddComponent<CaptureThenQuit>();
        });
        scenes.Register(PauseTest, _ => new SceneObject("Pauser").AddComponent<PauseThenResume>());
    }

    /// <summary>The level chosen with --level, paused once it is in play and resumed a few seconds later: with --autoplay, its frames can be measured.</summary>
    public const string PauseTest = "pause-test";

    /// <summary>Opens the chosen level's scene, then pauses it through the pause button and resumes it through the panel's.</summary>
    public sealed class PauseThenResume : Behaviour
    {
        public const float PlayBefore = 1.5f, PausedFor = 3f;
        /// <summary>
        /// Both use -1 for "not yet". _inPlaySince goes back to it when play is interrupted;
        /// _pausedAt is set once and marks the second half of the sequence.
        /// </summary>
        private double _inPlaySince = -1, _pausedAt = -1;
        private bool _done;

        /// <summary>
        /// Loading the level replaces the scene this object was made in, and it has to live on to
        /// do the pausing.
        /// </summary>
        protected override void SetUp() => SceneObject.SurviveSceneLoads();

        /// <summary>
        /// A level number with no scene of its own falls back to "level1".
        /// </summary>
        protected override void BeforeFirstFrame() => World.Current.Scenes.Load(Game.LevelScenes.SceneFor(Game.GameManager.lvlNumber) ?? "level1");

        protected override void EveryFrame()
        {
            var world = World.Current;
            var ui = Game.UIManager.obj;
            // Until the level has loaded, its UI and game manager may not be there, so those
            // frames are passed over.
            if (_done || !ui.IsAlive() || !Game.GameManager.singleton.IsAlive()) return;
            // Unscaled time, because a pause stops game time and the wait for the resume would
            // never end. With play beginning at 10.0, the pause comes at 11.5 and the resume at
            // 14.5.
            double now = world.Clock.UnscaledNow;
            if (_pausedAt >= 0)
            {
                if (now - _pausedAt < PausedFor) return;
                ui!.OnpauseExit();
                _done = true;
                return;
            }
            // A pause that came from elsewhere restarts the count, so the 1.5 seconds are of
            // unbroken play.
            if (Game.GameManager.paused) { _inPlaySince = -1; return; }
            if (_inPlaySince < 0) _inPlaySince = now;
            if (now - _inPlaySince < PlayBefore) return;
            ui!.OnPauseClick();
            _pausedAt = now;
        }
    }

    /// <summary>Asks for a double-size capture as the G key does, then quits with a telling exit code.</summary>
    public sealed class CaptureThenQuit : Behaviour
    {
        public const string File = "capture-test.png";
        /// <summary>
        /// Differs from the usual 0 and 1, so a script can tell that the run got as far as this
        /// quit.
        /// </summary>
        public const int ExitCode = 7;
        private int _frames;

        protected override void EveryFrame()
        {
            _frames++;
            // Equality makes each step happen once. The request waits until the fifth frame, and
            // the quit follows three frames later, leaving frames in between for the capture.
            if (_frames == 5) World.Current.Captures.Request(File, 2);
            if (_frames == 8) World.Current.App.Quit(ExitCode);
        }
    }

    /// <summary>
    /// The shared base of both drawn scenes; only the camera's place and target differ between
    /// them.
    /// </summary>
    private static void Common(World world, Vector3 cameraAt, Vector3 lookAt)
    {
        world.Render.SkyTop = Color.Hex("#4f8fdc");
        world.Render.SkyHorizon = Color.Hex("#d9ecfa");
        world.Render.Ambient = new Color(0.52f, 0.54f, 0.6f);

        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = cameraAt;
        // Must come after the position is set, since the direction to the target depends on where
        // the camera stands.
        camera.Transform.LookAt(lookAt);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var ground = new ModelBuilder(new SceneObject("Ground"));
        ground.Part("grass", MeshBuilder.Plane(400f, 400f, 8), Color.Hex("#6fae4f"));
    }

    private static void BuildTestScene(World world)
    {
        Common(world, new Vector3(0f, 2.4f, -6f), new Vector3(0f, 0.8f, 0f));

        var props = new ModelBuilder(new SceneObject("Props"));
        props.Part("crate", MeshBuilder.Box(1.2f), Color.Hex("#c8843c"), new Vector3(-1.6f, 0.6f, 0.5f), new Vector3(0f, 25f, 0f));
        props.Part("ball", MeshBuilder.Sphere(0.5f), Color.Hex("#d8453b"), new Vector3(1.5f, 0.5f, 0f));
        props.Part("post", MeshBuilder.Cylinder(0.08f, 2f), Color.Hex("#7a5634"), new Vector3(0f, 1f, 2.05f));

        var board = props.Group("board", new Vector3(0f, 1.6f, 2f));
        var rings = props.Under(board);
        rings.Part("back", MeshBuilder.Cylinder(0.9f, 0.1f, 48), Color.Hex("#e9e1cc"), default, new Vector3(90f, 0f, 0f));
        string[] colours = ["#ffffff", "#222222", "#2f7fd8", "#d8382f", "#f4c430"];
        for (int i = 0; i < colours.Length; i++)
        {
            // Outer radii run 0.85, 0.68, 0.51, 0.34, 0.17, and each inner radius is the next
            // ring's outer one, so the rings meet without gaps.
            float outer = 0.85f - i * 0.17f;
            float inner = MathF.Max(0f, outer - 0.17f);
            var mesh = inner > 0f ? MeshBuilder.Ring(inner, outer) : MeshBuilder.Disc(outer);
            // The backing is 0.1 thick, so its near face is at -0.05. The first ring lies 0.001 in
            // front of it and each later one 0.001 nearer the camera, which keeps surfaces from
            // flickering through one another.
            rings.Part("ring" + i, mesh, Color.Hex(colours[i]), new Vector3(0f, 0f, -0.051f - i * 0.001f));
        }

        world.Render.Fog = true;
        // Fog in the horizon's colour lets the far edge of the ground fade into the sky. It is set
        // here and not in Common, so the benchmark scene does not turn it on.
        world.Render.FogColor = world.Render.SkyHorizon;
        world.Render.FogDensity = 0.012f;

        // An alpha of 0.45, placed nearer the camera than the other props, shows whether blending
        // works.
        props.Part("glass", MeshBuilder.Sphere(0.35f), new Material("glass", new Color(0.6f, 0.85f, 1f, 0.45f)), new Vector3(0.2f, 0.35f, -1.2f));
        var caption = props.Group("caption", new Vector3(1.5f, 1.35f, 0f)).AddComponent<TextMesh3D>();
        caption.Value = "100";
        caption.CharacterSize = 0.35f;
        caption.Color = Color.Hex("#ffe14d");
        var burst = props.Group("juice", new Vector3(-1.6f, 1.3f, 0.5f)).AddComponent<ParticleBurst>();
        burst.Colors = [Color.Hex("#ff7a1a"), Color.Hex("#d8382f"), Color.Hex("#ffd23f")];
        burst.Lifetime = 3f;
        burst.Speed = 2.5f;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.AddChild("LabelPanel");
        panel.Transform.LocalPosition = new Vector3(0f, 270f, 0f);
        var image = panel.AddComponent<Image>();
        image.Size = new Vector2(620f, 96f);
        image.Color = new Color(0.1f, 0.14f, 0.22f, 0.75f);
        image.CornerRadius = 24f;
        var label = panel.AddChild("Label").AddComponent<Text>();
        label.Size = new Vector2(600f, 80f);
        label.Value = TestLabel;
        label.FontSize = 52f;
        label.Color = Color.Hex("#fff4d6");
        label.Outline = Color.Hex("#1b2333");

        // The bar is 8 smaller than its back in both directions, which leaves a rim of 4 all
        // round. The back is made first and the bar, filled to 0.6, after it.
        var barBack = UiImage(canvas, "BarBack", new Vector2(-470f, 300f), new Vector2(240f, 28f), new Color(0f, 0f, 0f, 0.45f));
        barBack.CornerRadius = 14f;
        UiImage(canvas, "Bar", new Vector2(-470f, 300f), new Vector2(232f, 20f), Color.Hex("#58d26b")).FillAmount = 0.6f;
        var dial = UiImage(canvas, "Dial", new Vector2(-540f, -250f), new Vector2(110f, 110f), Color.Hex("#ff9f1c"));
        // Radial fill at 0.65 exercises the other way of cutting an image, next to the straight
        // bar.
        dial.Fill = FillMethod.Radial;
        dial.FillAmount = 0.65f;
        var badge = UiImage(canvas, "Badge", new Vector2(540f, -250f), new Vector2(110f, 110f), Color.White);
        badge.Picture = Checker();
        // The tilt shows whether a rotated image carries its picture and its child caption round
        // with it.
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, 15f);
        var corner = badge.SceneObject.AddChild("Caption").AddComponent<Text>();
        corner.Value = "G";
        corner.FontSize = 40f;
        corner.Color = Color.Hex("#1b2333");
    }

    private static Image UiImage(SceneObject canvas, string name, Vector2 at, Vector2 size, Color color)
    {
        var obj = canvas.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var image = obj.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Makes a 16 by 16 picture of 4 by 4 squares, four bytes to a pixel in the order red, green,
    /// blue, alpha.
    /// </summary>
    private static Picture Checker()
    {
        const int n = 16;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Whole-number division gives the square, and an even sum of column and row is
                // dark. Pixel (4, 4) gives 1 + 1 = 2, so it is dark, and its bytes start at (4 *
                // 16 + 4) * 4 = 272.
                bool dark = (x / 4 + y / 4) % 2 == 0;
                int i = (y * n + x) * 4;
                // Top rows red, so an upside-down upload shows at a glance.
                rgba[i] = (byte)(y < 4 ? 230 : dark ? 60 : 235);
                rgba[i + 1] = (byte)(y < 4 ? 60 : dark ? 90 : 235);
                rgba[i + 2] = (byte)(y < 4 ? 50 : dark ? 160 : 235);
                rgba[i + 3] = 255;
            }
        return new Picture("checker", n, n, rgba);
    }

    private static void BuildBench(World world)
    {
        Common(world, new Vector3(0f, 9f, -22f), new Vector3(0f, 0f, 6f));
        // Three meshes and four materials are made once and reused by all 300 items.
        Material[] materials =
        [
            ModelBuilder.Shared(Color.Hex("#d8453b")),
            ModelBuilder.Shared(Color.Hex("#f4c430")),
            ModelBuilder.Shared(Color.Hex("#3f7fd0")),
            ModelBuilder.Shared(Color.Hex("#e9e1cc")),
        ];
        Mesh[] meshes = [MeshBuilder.Box(0.8f), MeshBuilder.Sphere(0.45f), MeshBuilder.Cylinder(0.35f, 0.9f)];
        var field = new ModelBuilder(new SceneObject("Field"));
        for (int i = 0; i < 300; i++)
        {
            // Fills 15 rows of 20. Subtracting 9.5 centres the columns, so x runs from -15.2 to
            // 15.2, while z runs from -4 to 18.4.
            int x = i % 20, z = i / 20;
            var at = new Vector3((x - 9.5f) * 1.6f, 0.45f, z * 1.6f - 4f);
            // The mesh changes with each item and the material with every third, so all 12 pairs
            // come round every 12 items. Item 47 stands in column 7 of row 2, at x = -4 and z =
            // -0.8, as a cylinder in the fourth material, turned 799 % 360 = 79 degrees.
            field.Part("item" + i, meshes[i % meshes.Length], materials[(i / 3) % materials.Length], at, new Vector3(0f, i * 17f % 360f, 0f));
        }
    }
}
