/*
 * Surrounds a level with ground, distant shapes, filler scenery, the layout's own props and a sky.
 * Build picks one of three theme methods by the theme's name, then places the props, then adds the
 * sky dome. The theme methods centre their scenery on the camera's X and hand one ModelBuilder
 * down to the helpers that add parts. They also share one Random seeded from the level number, so
 * a level gets the same scenery on each build. Adding, removing or reordering a draw from it moves
 * whatever is drawn afterwards.
 */
using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Scenes;

/// <summary>Sky and light of a scenery theme.</summary>
internal sealed record Theme(string Name, Color SkyTop, Color SkyHorizon, Color Ambient);

/// <summary>
/// The names here are also the strings Build switches on, so a new theme needs a case in both
/// places; with one only here, it would get its own sky over the forest's ground.
/// </summary>
internal static class Themes
{
    public static readonly Theme Forest = new("forest", Color.Hex("#3f9cf0"), Color.Hex("#dff4ff"), new Color(0.56f, 0.58f, 0.6f));
    public static readonly Theme Sea = new("sea", Color.Hex("#2f8fe8"), Color.Hex("#c8eeff"), new Color(0.6f, 0.62f, 0.66f));
    public static readonly Theme City = new("city", Color.Hex("#4f93dc"), Color.Hex("#ffe6c4"), new Color(0.58f, 0.56f, 0.56f));

    /// <summary>
    /// The match is exact and case-sensitive; any other name falls back to the forest.
    /// </summary>
    public static Theme Of(string name) => name switch
    {
        "sea" => Sea,
        "city" => City,
        _ => Forest,
    };
}

/// <summary>
/// The scenery around a layout: the theme's ground and distance, then the props the layout places.
/// Nothing here has a collider, so scenery never stands in for a target; it is only kept out of the line of fire
/// so it never hides one.
/// </summary>
internal static class ThemeBackdrop
{
    public static void Build(SceneObject root, LevelLayout layout, Theme theme)
    {
        var b = new ModelBuilder(root);
        // The multiplier spreads the seeds of neighbouring levels apart: level 3 gives 23757,
        // level 4 gives 31676.
        var rng = new Random(layout.Level * 7919);
        float cx = layout.Camera.Position.X;
        switch (theme.Name)
        {
            case "sea": Sea(b, rng, cx, theme); break;
            case "city": City(b, rng, cx, theme); break;
            default: Forest(b, rng, cx, theme); break;
        }
        // The index goes into each prop's name, so two trees in one layout become for example
        // "tree0" and "tree4".
        for (int i = 0; i < layout.Scenery.Count; i++) Prop(b, layout.Scenery[i], i);
        // Last, with a material of its own: drawn after the rest of the level, only where nothing else already
        // stands in front of it does the sky cost any painting.
        var sky = b.UnlitPart("Sky", HorizonModels.SkyDome(theme.SkyTop, theme.SkyHorizon), Color.White, new Vector3(cx, 0f, 0f));
        ModelBuilder.OwnMaterial(sky);
    }

    /// <summary>Far things take on the sky's horizon colour, the way haze greys distant land.</summary>
    private static Color Hazed(Color c, Theme theme, float amount) => Color.Lerp(c, theme.SkyHorizon, amount);

    private static void Forest(ModelBuilder b, Random rng, float cx, Theme theme)
    {
        b.Part("Ground", HorizonModels.GroundDisc("forest", Grass, Hazed(Hill, theme, 0.3f), 11), Color.White, new Vector3(cx, 0f, 0f));
        b.Part("Ridges", HorizonModels.Ridges("forest", Hazed(Hill, theme, 0.2f), Hazed(HillFar, theme, 0.45f), 45f, 1f, 12), Color.White, new Vector3(cx, 0f, 0f));
        // The meadow lies at 0.01 and the path at 0.02, because flat planes at one height would
        // flicker through each other and through the ground.
        b.Part("Meadow", MeshBuilder.Plane(60f, 70f, 1), Color.Hex("#86cc5a"), new Vector3(cx, 0.01f, 25f));
        b.Part("Path", MeshBuilder.Plane(4f, 30f, 1), Color.Hex("#d8c08a"), new Vector3(cx, 0.02f, 8f));
        Hills(b, rng, cx, Hill, HillFar);
        // A wood behind the range and along its sides, leaving the middle open.
        for (int i = 0; i < 46; i++)
        {
            // Depth runs from 55 to 165 and the spread widens with it, from 89.5 either side of
            // the centre at the near end to 188.5 at the far end, so the wood fills a view that
            // opens out with distance.
            float z = 55f + (float)rng.NextDouble() * 110f;
            float x = cx + ((float)rng.NextDouble() * 2f - 1f) * (40f + z * 0.9f);
            Tree(b, rng, new Vector3(x, 0f, z), i);
        }
        for (int i = 0; i < 24; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 5f + (float)rng.NextDouble() * 50f;
            // Odd and even trees take opposite sides. The inner edge moves out with depth, from
            // 28.75 at z = 5 to 56.25 at z = 55, and the last draw adds up to 20 more.
            float x = cx + side * (26f + z * 0.55f + (float)rng.NextDouble() * 20f);
            // Starting at 100 keeps these names apart from Tree0 to Tree45 of the wood behind.
            Tree(b, rng, new Vector3(x, 0f, z), i + 100);
        }
        Scatter(b, rng, cx, SceneryModels.Tuft(), "Tuft", 40, 4f, 30f);
        Scatter(b, rng, cx, SceneryModels.Flowers(), "Flowers", 14, 6f, 26f);
    }

    private static void Sea(ModelBuilder b, Random rng, float cx, Theme theme)
    {
        var water = b.Part("Water", HorizonModels.GroundDisc("sea", Color.White, Hazed(Color.White, theme, 0.5f), 21), Color.White, new Vector3(cx, 0f, 0f));
        // The water needs a material of its own, since its texture and tiling are changed here and
        // the scroller is then given that same material to work on.
        var wet = ModelBuilder.OwnMaterial(water);
        wet.MainTexture = SceneryModels.Water;
        wet.TextureScale = new Vector2(90f, 90f);
        water.AddComponent(new WaterScroll { material = wet, speed = 40f });
        // Far islands on part of the horizon; elsewhere the sea runs out to the sky.
        b.Part("FarIslands", HorizonModels.Ridges("sea", Hazed(Palette.Hill, theme, 0.35f), Hazed(Palette.HillFar, theme, 0.6f), 16f, 0.4f, 22), Color.White, new Vector3(cx, 0f, 0f));
        b.Part("Beach", MeshBuilder.Plane(160f, 30f, 1), Sand, new Vector3(cx, 0.05f, -6f));
        // The beach ends at z = 9 and this strip covers 7.5 to 10.5, rising 0.2 above the water,
        // so it hides the seam between sand and sea.
        b.Part("Shore", MeshBuilder.Box(new Vector3(160f, 0.4f, 3f)), Color.Hex("#fff6d8"), new Vector3(cx, 0f, 9f));
        for (int i = 0; i < 5; i++)
        {
            float x = cx + (i - 2) * 70f + (float)rng.NextDouble() * 20f;
            float z = 150f + (float)rng.NextDouble() * 80f;
            MeshKit.Baked(b, "Island" + i, SceneryModels.Island(), new Vector3(x, 0f, z), new Vector3(0f, (float)rng.NextDouble() * 360f, 0f), new Vector3(1f + (float)rng.NextDouble()));
        }
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Boats alternate sides and recede with the index, without random draws: the first is
            // 38 to the left at z = 45, the last 74 to the right at z = 99.
            var at = new Vector3(cx + side * (38f + i * 12f), 0f, 45f + i * 18f);
            Boat(b, at, side * 60f, i);
        }
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(cx + side * (24f + (float)rng.NextDouble() * 25f), 0f, 10f + (float)rng.NextDouble() * 50f);
            MeshKit.Baked(b, "Rock" + i, SceneryModels.Rock(i), at, new Vector3(0f, (float)rng.NextDouble() * 360f, 0f), new Vector3(1.2f + (float)rng.NextDouble() * 1.5f));
        }
        for (int i = 0; i < 8; i++)
        {
            // Steps of 8.5 with up to 3 of jitter leave 5.5 to 11.5 between neighbours, and z from
            // -14 to -20 keeps the trunks on the sand, which ends at -21.
            var at = new Vector3(cx - 30f + i * 8.5f + (float)rng.NextDouble() * 3f, 0f, -14f - (float)rng.NextDouble() * 6f);
            Palm(b, at, i);
        }
    }

    private static void City(ModelBuilder b, Random rng, float cx, Theme theme)
    {
        b.Part("Ground", HorizonModels.GroundDisc("city", Pavement, Hazed(Pavement, theme, 0.35f), 31), Color.White, new Vector3(cx, 0f, 0f));
        b.Part("Skyline", HorizonModels.Skyline(Buildings, theme.SkyHorizon, 32), Color.White, new Vector3(cx, 0f, 0f));
        var road = b.Part("Road", MeshBuilder.Plane(400f, 12f, 1), Color.White, new Vector3(cx, 0.02f, 31f));
        var asphalt = ModelBuilder.OwnMaterial(road);
        asphalt.MainTexture = SceneryModels.Road;
        asphalt.TextureScale = new Vector2(60f, 1f);
        // The road spans z = 25 to 37, so kerbs 0.4 wide centred at 24.8 and 37.2 meet its edges
        // exactly; move all three together.
        b.Part("KerbNear", MeshBuilder.Box(new Vector3(400f, 0.25f, 0.4f)), Color.Hex("#e8e4dc"), new Vector3(cx, 0.1f, 24.8f));
        b.Part("KerbFar", MeshBuilder.Box(new Vector3(400f, 0.25f, 0.4f)), Color.Hex("#e8e4dc"), new Vector3(cx, 0.1f, 37.2f));
        b.Part("Square", MeshBuilder.Plane(60f, 24f, 1), Color.Hex("#d9cfc0"), new Vector3(cx, 0.015f, 10f));
        // A street front behind the road and blocks stepping back on both sides.
        float x = cx - 120f;
        int n = 0;
        // Here x is the left edge of the next building. Random widths decide how many fit, from 14
        // to 26, and so how many draws are used up before the side blocks and towers.
        while (x < cx + 120f)
        {
            float w = 8f + (float)rng.NextDouble() * 8f;
            // Low enough that planes and banners flying over the street stay in sight.
            int floors = 2 + rng.Next(2);
            // Half the width is added because the building is placed by its centre.
            SceneryModels.Building(b, "Front" + n, new Vector3(x + w / 2f, 0f, 48f + (float)rng.NextDouble() * 6f), w, 10f, floors, Buildings[n % Buildings.Length]);
            x += w + 1.5f;
            n++;
        }
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Integer division gives both buildings of a left and right pair the same depth: 0 and
            // 1 stand at -5, 2 and 3 at 2, up to 44 for the last pair.
            float z = -5f + (i / 2) * 7f;
            float w = 9f + (float)rng.NextDouble() * 5f;
            SceneryModels.Building(b, "Side" + i, new Vector3(cx + side * (34f + z * 0.35f), 0f, z), w, 8f, 4 + rng.Next(8), Buildings[(i + 2) % Buildings.Length]);
        }
        for (int i = 0; i < 10; i++)
        {
            float far = 85f + (float)rng.NextDouble() * 40f;
            // Ten to 21 floors lift the towers above the two or three of the street front, and the
            // blend towards a pale sky colour sets them back as distant.
            SceneryModels.Building(b, "Tower" + i, new Vector3(cx - 110f + i * 24f, 0f, far), 14f, 14f, 10 + rng.Next(12), Color.Lerp(Buildings[i % Buildings.Length], SkyFar, 0.45f));
        }
    }

    private static readonly Color SkyFar = Color.Hex("#c9dff2");

    private static void Hills(ModelBuilder b, Random rng, float cx, Color near, Color far)
    {
        for (int i = 0; i < 7; i++)
        {
            float x = cx + (i - 3) * 55f + (float)rng.NextDouble() * 20f;
            float z = 200f + (float)rng.NextDouble() * 60f;
            // With r = 50 the centre lies 17.5 below ground and the half height is 40, so the top
            // stands 22.5 high and the cut falls at 17.5 / 40 = 0.4375. The radius cancels out, so
            // one cut suits all sizes, but 0.35 and 0.8 must change in step wherever they appear
            // below.
            float r = 40f + (float)rng.NextDouble() * 30f;
            // Sunk by 0.35 of its radius and squashed to 0.8: the ground hides all below 0.35 / 0.8 of the way up.
            b.Part("Hill" + i, MeshBuilder.SphereAbove(1f, 24, 0.35f / 0.8f), i % 2 == 0 ? far : near, new Vector3(x, -r * 0.35f, z), default, new Vector3(r * 1.4f, r * 0.8f, r));
        }
    }

    private static void Tree(ModelBuilder b, Random rng, Vector3 at, int i)
    {
        // Each tree takes three draws in this order: size, from 1.2 up to 2.4, then variant, then
        // heading.
        float scale = 1.2f + (float)rng.NextDouble() * 1.2f;
        MeshKit.Baked(b, "Tree" + i, SceneryModels.Tree(rng.Next(3)), at, new Vector3(0f, (float)rng.NextDouble() * 360f, 0f), new Vector3(scale));
    }

    /// <summary>
    /// Strews copies of one mesh over a strip that widens with depth, from 9.6 either side at z = 4
    /// to 33 at z = 30. Names are the given name plus an index, so two calls in one theme need
    /// different names.
    /// </summary>
    private static void Scatter(ModelBuilder b, Random rng, float cx, Mesh mesh, string name, int count, float nearZ, float farZ)
    {
        for (int i = 0; i < count; i++)
        {
            float z = nearZ + (float)rng.NextDouble() * (farZ - nearZ);
            float x = cx + ((float)rng.NextDouble() * 2f - 1f) * (6f + z * 0.9f);
            MeshKit.Baked(b, name + i, mesh, new Vector3(x, 0f, z), new Vector3(0f, (float)rng.NextDouble() * 360f, 0f), new Vector3(1f + (float)rng.NextDouble()));
        }
    }

    private static void Boat(ModelBuilder b, Vector3 at, float yaw, int i)
    {
        // The group holds the position and heading while the hull beneath it carries the bobbing,
        // so the motion is kept apart from where the boat is moored.
        var mooring = b.Group("Boat" + i, at, new Vector3(0f, yaw, 0f));
        var hull = MeshKit.Baked(b.Under(mooring), "Hull", SceneryModels.Boat(i % 2 == 0 ? Hull : Palette.PlaneBlue));
        hull.AddComponent(new Bob { phase = i * 1.7f });
    }

    private static void Palm(ModelBuilder b, Vector3 at, int i)
    {
        // Nothing in this recipe depends on the index, so "palm" names a single shape; palms
        // differ only in the heading and size given when they are placed.
        var mesh = MeshKit.Merge("palm", () =>
        {
            var parts = new List<MeshPart>();
            var p = Vector3.Zero;
            for (int s = 0; s < 6; s++)
            {
                // Six steps lean the trunk to 1.08 across and 6.6 up while its radius thins from
                // 0.22 to 0.12. Each rod starts where the last one ended, and p is left at the top
                // for the leaves.
                var next = p + new Vector3(0.18f, 1.1f, 0f);
                parts.Add(MeshKit.Rod(p, next, 0.22f - s * 0.02f, s % 2 == 0 ? Trunk : WoodDark, 8));
                p = next;
            }
            for (int k = 0; k < 6; k++)
            {
                // Six flattened spheres fan out around the trunk's top, 60 degrees apart.
                float a = k / 6f * 360f;
                parts.Add(new MeshPart(MeshBuilder.Sphere(1f, 10), k % 2 == 0 ? Leaf : Canopy, p, new Vector3(25f, a, 0f), new Vector3(0.5f, 0.12f, 2.2f)));
            }
            return parts;
        });
        MeshKit.Baked(b, "Palm" + i, mesh, at, new Vector3(0f, i * 47f, 0f), new Vector3(1.1f + (i % 3) * 0.15f));
    }

    /// <summary>
    /// Places one prop from the layout without random draws, so editing props leaves the theme's
    /// filler where it was. A kind not listed adds nothing.
    /// </summary>
    private static void Prop(ModelBuilder b, PropSpec p, int i)
    {
        var rotation = new Vector3(0f, p.Yaw, 0f);
        var scale = new Vector3(p.Scale);
        string name = p.Kind + i;
        switch (p.Kind)
        {
            case "tree": MeshKit.Baked(b, name, SceneryModels.Tree(p.Variant), p.Position, rotation, scale * 1.4f); break;
            case "bush": MeshKit.Baked(b, name, SceneryModels.Bush(), p.Position, rotation, scale); break;
            case "tuft": MeshKit.Baked(b, name, SceneryModels.Tuft(), p.Position, rotation, scale * 1.5f); break;
            case "flowers": MeshKit.Baked(b, name, SceneryModels.Flowers(), p.Position, rotation, scale * 1.5f); break;
            case "fence": MeshKit.Baked(b, name, SceneryModels.Fence(), p.Position, rotation, scale); break;
            case "rock": MeshKit.Baked(b, name, SceneryModels.Rock(p.Variant), p.Position, rotation, scale * 1.6f); break;
            // The offset of 10 keeps these names clear of Boat0 to Boat3, which the sea theme
            // places itself.
            case "boat": Boat(b, p.Position, p.Yaw, 10 + i); break;
            // Only one that stands in the water upright can leave out what the water hides.
            case "island": MeshKit.Baked(b, name, SceneryModels.Island(afloat: p.Position.Y > 0f || p.Scale <= 0f), p.Position, rotation, scale); break;
            case "lighthouse": MeshKit.Baked(b, name, SceneryModels.Lighthouse(), p.Position, rotation, scale); break;
            case "pier": MeshKit.Baked(b, name, SceneryModels.Pier(), p.Position, rotation, scale); break;
            // Scale sets the footprint and the variant sets floors and colour: scale 1.5 with
            // variant 2 gives 15 by 15 and five floors.
            case "building": SceneryModels.Building(b, name, p.Position, 10f * p.Scale, 10f * p.Scale, 3 + p.Variant, Buildings[p.Variant % Buildings.Length]); break;
            case "lamp": MeshKit.Baked(b, name, SceneryModels.StreetLamp(), p.Position, rotation, scale); break;
            case "pottedTree": MeshKit.Baked(b, name, SceneryModels.PottedTree(), p.Position, rotation, scale); break;
            case "bench": MeshKit.Baked(b, name, SceneryModels.Bench(), p.Position, rotation, scale); break;
        }
    }
}
