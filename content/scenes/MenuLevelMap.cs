/*
 * Lays out the scene where the player picks a level and wires it to the components that run it
 * afterwards. Build creates the SelectLevel component early, because the level slots, the
 * highlight and most of the HUD buttons are handed to it or call it. Group then makes one stretch
 * of up to six levels and calls Slot for each, which files that level's icon and medal marks in
 * SelectLevel's arrays. LevelZ is the shared ruler: the camera's limits, its start and the depth
 * of each slot come from it. Country adds the scenery from a fixed random seed, with no link to
 * the number of levels.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Models.Palette;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>
/// The level map: a target for every level on pedestals along a country path, seen side-on by a camera that slides along z.
/// Every sixth pair (levels 5 and 6 of each six) stands on a shared stage.
/// </summary>
internal static class LevelMapScene
{
    /// <summary>
    /// Level 6 stands at z -16.9 and level 7 at -20.5. The stage's trim ends at -18.9 and the cap
    /// of level 7 begins at about -19.2, so a noticeably shorter group would push the stage into
    /// the next pedestal.
    /// </summary>
    public const float GroupLength = 20.5f;
    public const float Spacing = 3.2f;
    public const float CameraX = -13.5f;
    public const float CameraHeight = 5.2f;

    public static readonly Material OpenBase = new("map-base-open", Color.Hex("#b07a45"));
    public static readonly Material OpenStage = new("map-stage-open", Color.Hex("#c98d4f"));
    public static readonly Material LockedBase = new("map-base-locked", Color.Hex("#8d939b"));
    public static readonly Material LockedStage = new("map-stage-locked", Color.Hex("#7d838c"));
    public static readonly Material LockedBackground = new("map-locked-bg", Color.Hex("#5f646b"));

    /// <summary>Where level <paramref name="level"/>'s target stands along the map.</summary>
    public static float LevelZ(int level)
    {
        // Levels count from 1 and z falls as they rise. Level 9 gives i = 8, group 1, k = 2, so z
        // = -20.5 - 6.4 = -26.9. Level 11 gives k = 4 and takes the stage branch: -20.5 - 13.5 =
        // -34, with level 12 another 3.4 on at -37.4.
        int i = level - 1, group = i / 6, k = i % 6;
        float z0 = -group * GroupLength;
        return k < 4 ? z0 - k * Spacing : z0 - 13.5f - (k - 4) * 3.4f;
    }

    /// <summary>
    /// The angle is in radians, so the path sways at most 1.6 to either side. With a cap of radius
    /// 1.32 a pedestal reaches no further than 2.92 from the middle, which the planting in Country
    /// has to stay clear of.
    /// </summary>
    private static float LevelX(int level) => 1.6f * MathF.Sin(level * 0.7f);

    public static void Build(World world)
    {
        MenuBackdrop.Sky(world);
        MenuScenes.CuePlayer();
        MenuScenes.Ads();

        int last = LevelScenes.LastLevel;
        // From just before the first level to a little past the last, on a whole unit.
        float maxZ = 5f, minZ = MathF.Floor(LevelZ(last) - 5f);

        // The saved count is clamped to 1..last before LevelZ sees it, so a count of 0 starts at
        // level 1 and one past the end starts at the last level. With 8 levels open the camera
        // starts at -23.7 + 4 = -19.7; the outer clamp keeps the start within the limits
        // SelectLevel gets.
        int unlocked = SavedState.GetLevelsUnlocked();
        // Start at the furthest open level, so a long way into the game is not a long drag away.
        float startZ = Math.Clamp(LevelZ(Math.Clamp(unlocked, 1, last)) + 4f, minZ, maxZ);
        var cam = new SceneObject("MainCamera");
        cam.AddComponent(new Camera { FieldOfView = 50f, Near = 0.1f, Far = 800f });
        cam.Transform.Position = new Vector3(CameraX, CameraHeight, startZ);
        // The yaw of 90 turns the view to +x, across the path, so on this map x is depth and z
        // runs across the screen.
        cam.Transform.EulerAngles = new Vector3(9f, 90f, 0f);

        var map = new SceneObject("Map");
        var select = map.AddComponent<SelectLevel>();
        select.MinCameraZ = minZ;
        select.MaxCameraZ = maxZ;
        select.cam = cam;
        select.lvlLockedBG = LockedBackground;
        // Order matters: the pedestal's locked material comes first and the stage's second.
        select.lvlLockedMat = [LockedBase, LockedStage];
        var levels = new SceneObject("Levels");
        select.levelsParent = levels;
        // Both arrays are indexed by level - 1 and must exist before the loop below, since Slot
        // writes into them.
        select.Icon = new SceneObject[last];
        select.medalMarks = new SceneObject[last][];
        // Adding 5 before dividing rounds up: 13 levels give 3 groups, and the third holds only
        // level 13 but still gets its stage.
        for (int group = 0; group < (last + 5) / 6; group++) Group(levels, group, select, last);
        Country(new SceneObject("Country"));
        select.highlight = Highlight();

        var canvas = MenuScenes.NewCanvas();
        var hud = Node(canvas, "Hud");
        // The way back, the editor and the practice range in the top left corner, the archers in the top right,
        // the title and the coins along the top edge and the hint along the bottom.
        var screen = ScreenFrame(hud);
        var back = screen.TopLeft(70f, 68f);
        var characters = screen.TopRight(70f, 68f);
        select.backBtn = MenuScenes.MenuButton(hud, "Back", back.X, back.Y, Blue, MenuIcon.Back, Texts.Back, select.OnBackClick);
        select.chooseCharBtn = MenuScenes.MenuButton(hud, "Characters", characters.X, characters.Y, Orange, MenuIcon.Person, Texts.MapCharacters,
            select.chooseCharacterClick);
        MenuScenes.MenuButton(hud, "Practice", back.X, screen.FromTop(200f).Y, Green, ScreenArt.Icon(ScreenIcon.Target), Texts.MapPractice,
            select.OnPracticeClick);
        Ribbon(screen, 60f, Texts.MapTitle, 420);
        var coins = Picture(hud, "Coins", screen.Right - 260f, screen.FromTop(60f).Y, 190f, 58f, null);
        coins.Color = new Color(0f, 0f, 0f, 0.35f);
        // Half the height of 58, which gives the pill fully round ends; the hint below does the
        // same with 25 for 50.
        coins.CornerRadius = 29f;
        Picture(coins.SceneObject, "Coin", -68f, 0f, 52f, 52f, ScreenArt.Coin);
        var amount = Label(coins.SceneObject, "Amount", 22f, 2f, "0", 32f, Color.White, 130f, Outline);
        coins.SceneObject.AddComponent(new CoinCounter { label = amount });
        var hint = Picture(hud, "Hint", 0f, screen.FromBottom(110f).Y, 700f, 50f, null);
        hint.Color = new Color(0f, 0f, 0f, 0.3f);
        hint.CornerRadius = 25f;
        var hintText = Label(hint.SceneObject, "Text", 0f, 2f, Texts.MapHint, 26f, Color.White, 680f);
        hint.SceneObject.AddComponent(new DeviceText { label = hintText, keys = Texts.MapHint, pad = Texts.MapHintPad });
        Shared.SharedLevelRow.Build(hud);
        // One CornerPitch to the right of Back, in the same row. MenuButton adds no sound of its
        // own, so the handler plays the cue itself before it loads the editor.
        MenuScenes.MenuButton(hud, "Editor", back.X + MenuScenes.CornerPitch, back.Y, Green, ScreenArt.Icon(ScreenIcon.Levels), Texts.EditorTitle, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            World.Current.Scenes.Load(Editor.EditorScene.SceneName);
        });

        // The panels go onto the canvas after the HUD. Each wires its own component, so the
        // returned ones are not kept.
        MenuPanels.BuildWorkshop(canvas);
        MenuPanels.BuildCharacters(canvas);
        LevelScreensBuilder.BuildExitPopUp(canvas);
    }

    /// <summary>
    /// Takes group from 0. The group's node stays at the origin, so the positions given to its
    /// children are positions on the map.
    /// </summary>
    private static void Group(SceneObject levels, int group, SelectLevel select, int lastLevel)
    {
        var g = levels.AddChild("Group" + (group + 1));
        // Child 0 of the group: the stage of its fifth and sixth levels, which takes the locked look for both.
        float stageZ = -group * GroupLength - 15f;
        // Added before the trim, the posts and the stand, which is what keeps it at index 0. Its
        // 7.6 of depth round -15 runs from -11.2 to -18.8 and so carries both pedestals, at -13.5
        // and -16.9 with a cap radius of 1.32.
        var stage = g.AddChild("Stage");
        stage.Transform.LocalPosition = new Vector3(0f, 0.35f, stageZ);
        stage.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(4.6f, 0.7f, 7.6f)), Material = OpenStage });
        var trim = new ModelBuilder(g);
        // The top of the trim lies at 0.72 + 0.08 = 0.8, the floor height Slot uses for levels on
        // the stage; change the two together.
        trim.Part("StageTrim", MeshBuilder.Box(new Vector3(4.8f, 0.16f, 7.8f)), WoodDark, new Vector3(0f, 0.72f, stageZ));
        foreach (float dz in (ReadOnlySpan<float>)[-3.6f, 3.6f])
        {
            trim.Part("Post" + dz, MeshBuilder.Cylinder(0.12f, 3.4f, 8), WoodDark, new Vector3(1.9f, 2.3f, stageZ + dz));
            // The flags fly inwards from their posts: the one at -3.6 is centred at -3 and the one
            // at 3.6 at 3. Red and blue alternate from group to group.
            trim.Part("Flag" + dz, MeshBuilder.Box(new Vector3(0.05f, 0.7f, 1.1f)), group % 2 == 0 ? RingRed : RingBlue,
                new Vector3(1.9f, 3.6f, stageZ + dz + (dz < 0 ? 0.6f : -0.6f)));
        }
        // Holds the slots of levels 5 and 6, while levels 1 to 4 hang directly under the group. It
        // stays at the origin too, so LevelZ is right under either parent.
        var stand = g.AddChild("Stand");
        // The second condition ends a part-filled last group early and keeps each level within the
        // arrays sized by Build.
        for (int k = 0; k < 6 && group * 6 + k < lastLevel; k++)
        {
            int level = group * 6 + k + 1;
            var slotParent = k < 4 ? g : stand;
            Slot(slotParent, level, k >= 4, select);
        }
    }

    /// <summary>
    /// Builds one level's place with both of its looks, the open icon and the padlock, and hands
    /// the two to a LevelLock. The parent must stand at the origin, since the slot's position is
    /// given as a map position.
    /// </summary>
    private static void Slot(SceneObject parent, int level, bool onStage, SelectLevel select)
    {
        var slot = parent.AddChild("Slot" + level);
        float z = LevelZ(level);
        float x = onStage ? 0f : LevelX(level);
        float floor = onStage ? 0.8f : 0f;
        slot.Transform.LocalPosition = new Vector3(x, floor, z);

        // Child 0 of the slot: the pedestal, which takes the locked look of levels 1 to 4 of each six.
        var pedestal = slot.AddChild("Pedestal");
        // The pedestal fills 0 to 0.7 above the slot's foot and the cap ends at 0.78, so the icon
        // at 0.8 stands just clear of it.
        pedestal.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        pedestal.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(1.25f, 0.7f, 20), Material = onStage ? OpenStage : OpenBase });
        new ModelBuilder(slot).Part("Cap", MeshBuilder.Cylinder(1.32f, 0.12f, 20), WoodDark, new Vector3(0f, 0.72f, 0f));

        var icon = slot.AddChild("Icon" + level);
        icon.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // Child 0 of the icon: its number, floating over the gold.
        var number = icon.AddChild("Number");
        number.Transform.LocalPosition = new Vector3(-0.3f, 3.45f, 0f);
        // Left blank here, unlike the number on the padlock, which is written at once.
        number.AddComponent(new TextMesh3D { Value = "", CharacterSize = 0.62f, Color = Color.Hex("#4a2c12") });

        var board = icon.AddChild("Board");
        board.Transform.LocalPosition = new Vector3(0f, 1.85f, 0f);
        board.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var face = board.AddChild("Face");
        for (int zone = 0; zone < 5; zone++)
        {
            var ring = face.AddChild("Zone" + zone);
            // Each zone lies 0.002 nearer the camera than the one before, so that the flat faces
            // do not flicker through each other.
            ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f * zone);
            TargetModels.ZoneFace(ring, zone, 5, 1.05f);
        }
        TargetModels.BoardBack(board, 1.05f);
        // The plaque the number is read on, above the target.
        var plaque = new ModelBuilder(board);
        // The board stands at 1.85 in the icon, so 1.6 here puts the plaque at 3.45, the height of
        // the number. Move them together.
        plaque.Part("Plaque", MeshBuilder.Disc(0.55f, 32), Color.Hex("#fff8e1"), new Vector3(0f, 1.6f, -0.05f));
        plaque.Part("PlaqueRim", MeshBuilder.Cylinder(0.62f, 0.12f, 32), WoodDark, new Vector3(0f, 1.6f, 0.02f), new Vector3(90f, 0f, 0f));
        plaque.Part("PlaquePost", MeshBuilder.Box(new Vector3(0.12f, 0.5f, 0.1f)), WoodDark, new Vector3(0f, 1.1f, 0.05f));
        TargetModels.BoardStand(board, 1.1f, 0.75f);
        // Two levels below the icon: what a press on the map strikes.
        var hit = board.AddChild("Hit");
        // The board is turned by 90 degrees, so the width of 2.4 runs along z. Slots are at least
        // 3.2 apart, which leaves a gap of 0.8 between neighbouring boxes. The padlock's box is
        // not under a turned board and therefore has its x and z sizes the other way round.
        hit.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 3.2f, 0.6f), Center = new Vector3(0f, -0.4f, 0f) });

        var medal = icon.AddChild("Medal");
        medal.Transform.LocalPosition = new Vector3(-0.5f, 0.55f, -0.85f);
        var marks = new SceneObject[3];
        for (int grade = 1; grade <= 3; grade++)
        {
            var mark = medal.AddChild("Grade" + grade);
            mark.SetActive(false);
            var mb = new ModelBuilder(mark);
            // Grade 1 is the best: gold with three stars, then silver with two and bronze with
            // one. A mark sits at index grade - 1 and starts hidden.
            var (rim, body) = grade switch
            {
                1 => (Color.Hex("#c98a0b"), Color.Hex("#ffd54f")),
                2 => (Color.Hex("#8e97a6"), Color.Hex("#eef1f5")),
                _ => (Color.Hex("#9c5424"), Color.Hex("#f0a868")),
            };
            mb.Part("Ribbon", MeshBuilder.Box(new Vector3(0.06f, 0.5f, 0.3f)), grade == 1 ? RingRed : grade == 2 ? RingBlue : Leaf, new Vector3(0.02f, 0.3f, 0f));
            mb.Part("Disc", MeshBuilder.Cylinder(0.34f, 0.08f, 20), rim, default, new Vector3(0f, 0f, 90f));
            // Thicker than the disc by 0.02, so it stands out 0.01 on either side and the rim
            // shows only round its edge.
            mb.Part("Face", MeshBuilder.Cylinder(0.26f, 0.1f, 20), body, default, new Vector3(0f, 0f, 90f));
            // Draws 4 - grade stars centred on the medal: grade 1 puts them at -0.15, 0 and 0.15,
            // grade 2 at -0.075 and 0.075, grade 3 at 0.
            for (int s = 0; s < 4 - grade; s++)
                mb.UnlitPart("Star" + s, MeshBuilder.Sphere(0.06f, 6), Color.White, new Vector3(-0.07f, 0.02f, (s - (3 - grade) / 2f) * 0.15f));
            marks[grade - 1] = mark;
        }

        var padlock = slot.AddChild("Padlock");
        padlock.SetActive(false);
        padlock.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var pb = new ModelBuilder(padlock);
        pb.Part("Body", MeshBuilder.Box(new Vector3(0.5f, 0.8f, 1f)), Color.Hex("#f2b705"));
        pb.Part("Shackle", MeshBuilder.Torus(0.32f, 0.08f, 20, 8), Color.Hex("#c9ced6"), new Vector3(0f, 0.45f, 0f), new Vector3(0f, 90f, 0f));
        pb.Part("Keyhole", MeshBuilder.Box(new Vector3(0.52f, 0.24f, 0.12f)), Color.Hex("#6d4500"), new Vector3(0f, -0.05f, 0f));
        // A locked level still says which it is, so the map reads as a road with its numbers in order.
        var lockedNumber = padlock.AddChild("Number");
        lockedNumber.Transform.LocalPosition = new Vector3(-0.3f, 1.35f, 0f);
        lockedNumber.AddComponent(new TextMesh3D
        {
            Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture), CharacterSize = 0.55f, Color = Color.Hex("#eceff1"),
        });
        // Two levels below the slot, as the icons' are below theirs: what a press on a locked level strikes.
        padlock.AddChild("Hit").AddComponent(new BoxCollider { Size = new Vector3(1.2f, 3f, 2.4f), Center = new Vector3(0f, -0.2f, 0f) });
        slot.AddComponent(new LevelLock { level = level, icon = icon, padlock = padlock });

        select.Icon[level - 1] = icon;
        select.medalMarks[level - 1] = marks;
    }

    /// <summary>
    /// The keyboard's choice: a bright ring round the target and a pointer over its number, unlit so they read
    /// the same on every pedestal. Stands at a slot's foot; the map moves it.
    /// </summary>
    private static SceneObject Highlight()
    {
        var highlight = new SceneObject("Highlight");
        var b = new ModelBuilder(highlight);
        // The target's face looks down -x at the camera; the torus is turned to lie in that face.
        const float boardHeight = 2.65f;
        // The height of 2.65 is the icon's 0.8 plus the board's 1.85, so it must follow either of
        // them. This dark torus has the thicker tube and lies behind the bright one, which leaves
        // a dark edge round the ring.
        b.UnlitPart("RingEdge", MeshBuilder.Torus(1.32f, 0.16f, 40, 10), Color.Hex("#4a2c12"), new Vector3(-0.1f, boardHeight, 0f), new Vector3(0f, 0f, 90f));
        b.UnlitPart("Ring", MeshBuilder.Torus(1.32f, 0.11f, 40, 10), Color.Hex("#ffe14d"), new Vector3(-0.3f, boardHeight, 0f), new Vector3(0f, 0f, 90f));
        b.UnlitPart("Pointer", MeshBuilder.Cone(0.38f, 0.7f, 16), Color.Hex("#ffe14d"), new Vector3(-0.3f, 5.35f, 0f), new Vector3(180f, 0f, 0f));
        highlight.SetActive(false);
        return highlight;
    }

    /// <summary>
    /// The parameter is the root for the scenery, not the node that holds the levels. Depths here
    /// are plain constants, so a change in the number of levels does not move or stretch anything.
    /// </summary>
    private static void Country(SceneObject levels)
    {
        var b = new ModelBuilder(levels);
        // The fixed seed gives the same landscape at each visit. The loops share this one
        // sequence, so adding, removing or reordering a draw shifts everything placed after it.
        var rng = new Random(4242);
        float zMid = -120f;
        b.Part("Ground", MeshBuilder.Plane(300f, 420f, 4), Grass, new Vector3(20f, 0f, zMid));
        // Raised by 0.02 so that it does not flicker against the ground.
        b.Part("Path", MeshBuilder.Plane(5f, 270f, 1), Color.Hex("#d8c08a"), new Vector3(0f, 0.02f, zMid));
        for (int i = 0; i < 90; i++)
        {
            float z = 20f - (float)rng.NextDouble() * 290f;
            // Trees stand at x 9 to 49, beyond the path as the camera at -13.5 sees it, so none
            // can hide a target.
            float x = 9f + (float)rng.NextDouble() * 40f;
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            b.Part("Tree" + i, SceneryModels.Tree(i), Color.White, new Vector3(x, 0f, z), new Vector3(0f, i * 41f, 0f), new Vector3(s));
        }
        for (int i = 0; i < 70; i++)
        {
            float z = 20f - (float)rng.NextDouble() * 290f;
            float x = -7f + (float)rng.NextDouble() * 14f;
            // Pushes plants out of the middle while keeping their side: x = 1 becomes 4.5 and x =
            // -2 becomes -5.5. Nothing is then planted nearer than 3.5, clear of the pedestals'
            // reach of 2.92.
            if (MathF.Abs(x) < 3.5f) x += x < 0 ? -3.5f : 3.5f;
            b.Part(i % 4 == 0 ? "Bush" + i : "Flowers" + i, i % 4 == 0 ? SceneryModels.Bush() : SceneryModels.Flowers(), Color.White, new Vector3(x, 0f, z));
        }
        for (int i = 0; i < 12; i++)
            b.Part("Rock" + i, SceneryModels.Rock(i), Color.White, new Vector3(6f + (float)rng.NextDouble() * 4f, 0f, -i * 22f - 8f));
        for (int i = 0; i < 10; i++)
        {
            // Centred 12 below the ground, so only the upper part of each stretched sphere shows
            // as a hill.
            var hill = b.Part("FarHill" + i, MeshBuilder.Sphere(1f, 20), i % 2 == 0 ? Hill : HillFar,
                new Vector3(120f + (float)rng.NextDouble() * 30f, -12f, 10f - i * 30f), default, new Vector3(40f, 28f + (float)rng.NextDouble() * 12f, 30f));
            _ = hill;
        }
        for (int i = 0; i < 8; i++)
        {
            var balloon = b.Group("Balloon" + i, new Vector3(10f + (float)rng.NextDouble() * 10f, 7f + (float)rng.NextDouble() * 4f, -10f - i * 33f));
            TargetModels.Balloon(balloon, Palette.Balloons[i % Palette.Balloons.Length]);
            balloon.AddComponent<topDownAnim>();
        }
        for (int i = 0; i < 12; i++)
        {
            var cloud = b.Group("Cloud" + i, new Vector3(70f + (float)rng.NextDouble() * 30f, 24f + (float)rng.NextDouble() * 10f, 15f - i * 24f));
            var cb = b.Under(cloud);
            for (int p = 0; p < 4; p++)
            {
                float r = 3f + (float)rng.NextDouble() * 2.5f;
                // The four puffs sit at -6, -2, 2 and 6 along z and, with radii from 3 to 5.5,
                // overlap or nearly touch as one cloud. They hang under the group, so the cloud is
                // a single object for its topDownAnim.
                cb.UnlitPart("Puff" + p, MeshBuilder.Sphere(1f, 12), Color.White, new Vector3(0f, (float)rng.NextDouble() * 2f, (p - 1.5f) * 4f), default, new Vector3(r, r * 0.7f, r));
            }
            cloud.AddComponent<topDownAnim>();
        }
    }
}
