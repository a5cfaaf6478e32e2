/*
 * Assembles the menu's scenery from code, using procedural meshes, shared model helpers and small
 * behaviour components that carry the motion. BuildMenu sets the light and sky first, then makes
 * the camera rig and hangs the ground, range, trees, windmill, pond and balloons on one "Country"
 * root through a ModelBuilder; clouds and the plane are objects outside that root. Hills and trees
 * draw from one seeded Random in a fixed order, so the country comes out the same each time and an
 * extra draw shifts what is placed after it. Nothing is updated here once built: the attached
 * components do the moving.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Scenes;

/// <summary>
/// The 3D country behind the menus: a meadow with an archery range, a windmill, a pond with a rocking boat,
/// balloons, drifting clouds and a passing plane.
/// </summary>
internal static class MenuBackdrop
{
    public static readonly Color SkyTop = Color.Hex("#3f9cf0");
    public static readonly Color SkyHorizon = Color.Hex("#dff4ff");

    public static void Sky(World world)
    {
        var render = world.Render;
        render.SkyTop = SkyTop;
        render.SkyHorizon = SkyHorizon;
        render.Ambient = new Color(0.58f, 0.6f, 0.62f);
        // The fog takes the horizon's colour, so distant ground fades into the sky without a
        // visible edge; change SkyHorizon and both follow.
        render.FogColor = SkyHorizon;
        render.Fog = true;
        render.FogDensity = 0.004f;
        var sun = new SceneObject("Sun");
        sun.AddComponent(new Light { Intensity = 1.05f, Color = Color.Hex("#fff6e6") });
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);
    }

    /// <summary>The menu's country, seen from a rig whose camera the menu sweeps; returns the camera object.</summary>
    public static SceneObject BuildMenu(World world)
    {
        Sky(world);
        // The menu turns its camera between 75 and 90 degrees about its own vertical axis: the rig turns that sweep
        // to face the range straight up the world z axis.
        var rig = new SceneObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, 3.6f, -9f);
        rig.Transform.EulerAngles = new Vector3(0f, -82.5f, 0f);
        var cam = rig.AddChild("MainCamera");
        cam.AddComponent(new Camera { FieldOfView = 55f, Near = 0.1f, Far = 900f });
        // Starts at one end of the sweep: 90 here plus the rig's -82.5 looks 7.5 degrees to one
        // side of the z axis, and the other end, 75, looks 7.5 degrees to the other.
        cam.Transform.LocalEulerAngles = new Vector3(1f, 90f, 0f);

        var root = new SceneObject("Country");
        var b = new ModelBuilder(root);
        // The fixed seed keeps the layout repeatable. Hills takes its numbers before Trees, so
        // swapping the two calls rearranges both.
        var rng = new Random(1207);
        b.Part("Ground", MeshBuilder.Plane(900f, 900f, 4), Grass, new Vector3(0f, 0f, 200f));
        // Meadow, path and pond lie at heights 0.01, 0.02 and 0.03 over the ground's 0; at equal
        // heights the overlapping flat surfaces would flicker.
        b.Part("Meadow", MeshBuilder.Plane(70f, 60f, 1), Color.Hex("#86cc5a"), new Vector3(0f, 0.01f, 24f));
        b.Part("Path", MeshBuilder.Plane(3.5f, 36f, 1), Color.Hex("#d8c08a"), new Vector3(0f, 0.02f, 10f));
        Hills(b, rng);
        Range(b);
        Trees(b, rng);
        Windmill(b, new Vector3(-26f, 0f, 52f));
        Pond(b, new Vector3(20f, 0.03f, 34f));
        FloatingBalloons(b);
        Clouds(world);
        Plane(world);
        return cam;
    }

    /// <summary>
    /// Spreads 14 hills evenly from -xSpread to xSpread, then shifts each by up to 15 either way.
    /// With the defaults the even step is 640 / 13, about 49, while a hill's half-width is 45 to
    /// 90, so neighbours overlap into one ridge.
    /// </summary>
    public static void Hills(ModelBuilder b, Random rng, float zFrom = 150f, float zTo = 230f, float xSpread = 320f)
    {
        for (int i = 0; i < 14; i++)
        {
            float x = -xSpread + 2f * xSpread * i / 13f + ((float)rng.NextDouble() - 0.5f) * 30f;
            float z = zFrom + (float)rng.NextDouble() * (zTo - zFrom);
            float r = 30f + (float)rng.NextDouble() * 30f;
            // Sunk by 0.55 of its height, which the ground hides.
            b.Part("Hill" + i, MeshBuilder.SphereAbove(1f, 20, 0.55f), i % 2 == 0 ? Hill : HillFar, new Vector3(x, -r * 0.55f, z), default,
                new Vector3(r * 1.5f, r, r));
        }
    }

    private static void Range(ModelBuilder b)
    {
        // Three targets down the range, the nearest with an arrow in its gold.
        var positions = new[] { new Vector3(-12f, 0f, 22f), new Vector3(1f, 0f, 36f), new Vector3(12.5f, 0f, 24f) };
        for (int t = 0; t < positions.Length; t++)
        {
            // The factor (t - 1) * -12 yaws the targets by 12, 0 and -12 degrees, so the outer two
            // are angled and the middle one is square to the range. The 1.9 lift is the same
            // height passed to BoardStand below; change them together.
            var holder = b.Group("Target" + t, positions[t] + new Vector3(0f, 1.9f, 0f), new Vector3(0f, (t - 1) * -12f, 0f));
            var face = holder.AddChild("Face");
            for (int zone = 0; zone < 5; zone++)
            {
                var ring = face.AddChild("Zone" + zone);
                // Each zone sits 0.002 nearer the camera than the one before, down to -0.008 for
                // the last, so the stacked faces do not fight for the same depth.
                ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f * zone);
                TargetModels.ZoneFace(ring, zone, 5);
            }
            TargetModels.BoardBack(holder);
            TargetModels.BoardStand(holder, 1.9f, 1f);
        }
        // Placed in the country's space, not under the target, so it has to be moved by hand if
        // the holder's height or angle changes; a new positions[0] carries it along.
        var stuck = b.Group("StuckArrow", positions[0] + new Vector3(0.1f, 2.0f, -0.6f), new Vector3(-8f, 10f, 0f));
        new ModelBuilder(stuck).Part("Shaft", ArcherModels.ArrowMesh(1.4f, 0.04f), Color.White);
        for (int i = 0; i < 5; i++)
            b.Part("Fence" + i, SceneryModels.Fence(), Color.White, new Vector3(-10f + i * 4.3f, 0f, 36f));
    }

    /// <summary>
    /// Plants three belts: 60 trees at depths 40 to 150, 20 along the sides, and low bushes and
    /// flowers near the path. Rotation and model come from the index, so they use up no random
    /// numbers.
    /// </summary>
    private static void Trees(ModelBuilder b, Random rng)
    {
        for (int i = 0; i < 60; i++)
        {
            float z = 40f + (float)rng.NextDouble() * 110f;
            // The belt widens with depth to fill the view: x reaches 81 either way at z = 40 and
            // 180 at z = 150.
            float x = ((float)rng.NextDouble() * 2f - 1f) * (45f + z * 0.9f);
            // Clears the sight line to the range: a near tree at x = 5 moves to 19 and one at -5
            // to -19, so none stays within 14 of the centre at that depth.
            if (MathF.Abs(x) < 12f && z < 70f) x += x < 0 ? -14f : 14f;
            float s = 0.9f + (float)rng.NextDouble() * 0.8f;
            b.Part("Tree" + i, SceneryModels.Tree(i), Color.White, new Vector3(x, 0f, z), new Vector3(0f, i * 37f, 0f), new Vector3(s));
        }
        for (int i = 0; i < 20; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 4f + (float)rng.NextDouble() * 36f;
            // Even indexes go left, odd ones right. The inner limit grows with depth, from 16.4 at
            // z = 4 to 38 at z = 40.
            float x = side * (14f + z * 0.6f + (float)rng.NextDouble() * 12f);
            b.Part("SideTree" + i, SceneryModels.Tree(i + 1), Color.White, new Vector3(x, 0f, z), new Vector3(0f, i * 53f, 0f));
        }
        for (int i = 0; i < 16; i++)
        {
            float x = ((float)rng.NextDouble() * 2f - 1f) * 22f;
            float z = 6f + (float)rng.NextDouble() * 30f;
            // Keeps plants off the path, which is 1.75 wide to each side. The skip comes after
            // both draws, so it leaves later plants where they are, but there may be fewer than 16
            // and gaps in their numbering.
            if (MathF.Abs(x) < 3f) continue;
            b.Part(i % 3 == 0 ? "Bush" + i : "Flowers" + i, i % 3 == 0 ? SceneryModels.Bush() : SceneryModels.Flowers(), Color.White, new Vector3(x, 0f, z));
        }
        b.Part("Rock0", SceneryModels.Rock(0), Color.White, new Vector3(-12f, 0f, 16f));
        b.Part("Rock1", SceneryModels.Rock(1), Color.White, new Vector3(13f, 0f, 18f));
    }

    private static void Windmill(ModelBuilder b, Vector3 at)
    {
        var mill = b.Group("Windmill", at, new Vector3(0f, 20f, 0f));
        var m = b.Under(mill);
        m.Part("Tower", MeshBuilder.Cylinder(2.2f, 9f, 12), Cream, new Vector3(0f, 4.5f, 0f));
        m.Part("Roof", MeshBuilder.Cone(2.8f, 3.2f, 12), Terracotta, new Vector3(0f, 10.6f, 0f));
        m.Part("Door", MeshBuilder.Box(new Vector3(1.2f, 2f, 0.2f)), WoodDark, new Vector3(0f, 1f, -2.1f));
        // The sails spin about their hub's own z axis, which faces the camera.
        var hub = m.Group("Sails", new Vector3(0f, 8.2f, -2.5f));
        hub.AddComponent<Rotate>();
        var h = b.Under(hub);
        h.Part("Hub", MeshBuilder.Sphere(0.5f, 10), WoodDark);
        for (int i = 0; i < 4; i++)
        {
            var arm = h.Group("Arm" + i, default, new Vector3(0f, 0f, i * 90f));
            b.Under(arm).Part("Spar", MeshBuilder.Box(new Vector3(0.25f, 6f, 0.15f)), WoodDark, new Vector3(0f, 3.2f, 0f));
            // Set to one side of its spar, from x = 0.1 to 1.5, as on a real mill.
            b.Under(arm).Part("Sail", MeshBuilder.Box(new Vector3(1.4f, 4.6f, 0.08f)), Sail, new Vector3(0.8f, 3.6f, 0.05f));
        }
    }

    private static void Pond(ModelBuilder b, Vector3 at)
    {
        var water = b.Part("Pond", MeshBuilder.Disc(9f, 40), Color.White, at, new Vector3(90f, 0f, 0f));
        // The same material instance is textured here and handed to WaterMove, so what that
        // component changes is what the pond shows.
        var wet = ModelBuilder.OwnMaterial(water);
        wet.MainTexture = SceneryModels.Water;
        wet.TextureScale = new Vector2(4f, 4f);
        water.AddComponent(new WaterMove { WaterMat = wet, speed = 20f });
        // Uses the disc's radius of 9, so the ring covers the water's edge; resize both together.
        b.Part("Shore", MeshBuilder.Torus(9f, 0.6f, 40, 8), Sand, at + new Vector3(0f, -0.2f, 0f));
        // The rocker turns about x between -95 and -85; the hull inside it is turned back upright.
        var rocker = b.Group("Boat", at + new Vector3(-1f, 0.1f, 1f), new Vector3(-90f, 0f, 0f));
        rocker.AddComponent<shipANimation>();
        var hull = b.Under(rocker).Group("Hull", default, new Vector3(90f, 0f, 0f), new Vector3(0.7f));
        new ModelBuilder(hull).Part("Model", SceneryModels.Boat(Hull), Color.White, default, new Vector3(0f, 30f, 0f));
    }

    private static void FloatingBalloons(ModelBuilder b)
    {
        var spots = new[] { new Vector3(-14f, 7f, 40f), new Vector3(12f, 9f, 48f), new Vector3(-3f, 11f, 60f), new Vector3(22f, 6.5f, 30f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var balloon = b.Group("Balloon" + i, spots[i]);
            // The modulo wraps round the palette, so spots may outnumber colours.
            TargetModels.Balloon(balloon, Palette.Balloons[i % Palette.Balloons.Length]);
            balloon.AddComponent<topDownAnim>();
        }
    }

    /// <summary>Two lanes of clouds drifting across the sky, each sent back to its start by its repositioner.</summary>
    public static void Clouds(World world)
    {
        _ = world;
        for (int i = 0; i < 5; i++)
            Cloud("CloudEast" + i, new Vector3(-200f + i * 69f, 15.7f, 115f), 0.035f, i).AddComponent<MathLeft>();
        for (int i = 0; i < 5; i++)
            Cloud("CloudWest" + i, new Vector3(200f - i * 83f, 15.7f, 155.8f), -0.025f, i + 7).AddComponent<MathRight>();
    }

    /// <summary>
    /// Builds a cloud from 4 to 6 flattened, overlapping puffs. Its Random is seeded from the
    /// cloud's own number, so clouds leave the country's layout alone. Returns the object so the
    /// caller can attach a repositioner.
    /// </summary>
    private static SceneObject Cloud(string name, Vector3 at, float step, int seed)
    {
        var cloud = new SceneObject(name);
        cloud.Transform.Position = at;
        cloud.AddComponent(new Translation { val = step, AXIS = "x" });
        var rng = new Random(seed * 31 + 5);
        var b = new ModelBuilder(cloud);
        int puffs = 4 + seed % 3;
        for (int p = 0; p < puffs; p++)
        {
            float r = 4f + (float)rng.NextDouble() * 3f;
            // Centres the row on the cloud: four puffs stand at -7.5, -2.5, 2.5 and 7.5.
            float x = (p - (puffs - 1) / 2f) * 5f;
            b.UnlitPart("Puff" + p, MeshBuilder.Sphere(1f, 14), p % 2 == 0 ? Color.White : Color.Hex("#f4f9ff"),
                new Vector3(x, (float)rng.NextDouble() * 2.5f, (float)rng.NextDouble() * 2f), default, new Vector3(r, r * 0.75f, r));
        }
        return cloud;
    }

    private static void Plane(World world)
    {
        _ = world;
        var plane = new SceneObject("Plane");
        plane.Transform.Position = new Vector3(-120f, 36.141f, 178.76f);
        plane.Transform.LocalScale = new Vector3(2.5f);
        plane.AddComponent(new Translation { val = 0.12f, AXIS = "x" });
        plane.AddComponent<MathNinePlan>();
        var prop = TargetModels.Plane(plane, PlaneWhite, PlaneRed);
        // The spin goes on the part the model helper returns, leaving the body level while the
        // Translation above carries the whole plane along x.
        prop.AddComponent(new Rotator { x = 900f });
    }
}
