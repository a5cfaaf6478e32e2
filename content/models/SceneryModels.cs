/*
 * Builds the scenery props as merged meshes and paints the textures that go with them. Most
 * methods hand MeshKit.Merge a key and a delegate that lists coloured parts, each a shape with an
 * offset and, where needed, a turn in degrees and a scale. Building works differently: it adds
 * parts to the caller's ModelBuilder and sets a texture on one of them. The textures share one
 * PictureCache, which is given a key and a paint method. A key has to change whenever the shape or
 * picture behind it does, so a new parameter belongs in the key too. Y points up, with the ground
 * at 0.
 */
using System.Numerics;
using Quillstorm.Engine;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Models;

/// <summary>Props and backdrops of the three scenery themes; each prop stands on its origin at ground level.</summary>
internal static class SceneryModels
{
    /// <summary>
    /// The remainder picks both the key and the shape, so variants 2 and 5 both give "tree2". A
    /// negative variant leaves a negative remainder or zero; the negative ones land in the last
    /// arm. Each trunk is centred at half its height, which puts its foot at y 0.
    /// </summary>
    public static Mesh Tree(int variant) => MeshKit.Merge("tree" + variant % 3, () => (variant % 3) switch
    {
        0 =>
        [
            new MeshPart(MeshBuilder.Cylinder(0.3f, 2.4f, 8), Trunk, new Vector3(0f, 1.2f, 0f)),
            new MeshPart(MeshBuilder.Cone(2.2f, 3f, 10), Pine, new Vector3(0f, 3.3f, 0f)),
            new MeshPart(MeshBuilder.Cone(1.8f, 2.6f, 10), PineLight, new Vector3(0f, 4.6f, 0f)),
            new MeshPart(MeshBuilder.Cone(1.3f, 2.2f, 10), Pine, new Vector3(0f, 5.8f, 0f)),
        ],
        1 =>
        [
            new MeshPart(MeshBuilder.Cylinder(0.35f, 3f, 8), Trunk, new Vector3(0f, 1.5f, 0f)),
            new MeshPart(MeshBuilder.Sphere(2f, 14), Canopy, new Vector3(0f, 4.2f, 0f)),
            new MeshPart(MeshBuilder.Sphere(1.4f, 12), Leaf, new Vector3(1.2f, 3.6f, -0.4f)),
            new MeshPart(MeshBuilder.Sphere(1.3f, 12), PineLight, new Vector3(-1.1f, 3.8f, 0.3f)),
        ],
        _ =>
        [
            new MeshPart(MeshBuilder.Cylinder(0.28f, 2.6f, 8), Trunk, new Vector3(0f, 1.3f, 0f)),
            new MeshPart(MeshBuilder.Sphere(1.7f, 14), Color.Hex("#7fd04a"), new Vector3(0f, 3.9f, 0f), default, new Vector3(1f, 1.25f, 1f)),
            new MeshPart(MeshBuilder.Sphere(0.18f, 8), AppleRed, new Vector3(0.9f, 3.6f, -1.3f)),
            new MeshPart(MeshBuilder.Sphere(0.18f, 8), AppleRed, new Vector3(-0.8f, 4.3f, -1.35f)),
        ],
    });

    /// <summary>
    /// The three green spheres reach below the ground (0.5 - 0.8 = -0.3 for the largest), so the
    /// bush meets the grass in a wide outline instead of resting on a point.
    /// </summary>
    public static Mesh Bush() => MeshKit.Merge("bush", () =>
    [
        new MeshPart(MeshBuilder.Sphere(0.8f, 12), GrassDark, new Vector3(0f, 0.5f, 0f)),
        new MeshPart(MeshBuilder.Sphere(0.6f, 12), Leaf, new Vector3(0.7f, 0.4f, 0.1f)),
        new MeshPart(MeshBuilder.Sphere(0.55f, 12), Canopy, new Vector3(-0.6f, 0.35f, -0.1f)),
        new MeshPart(MeshBuilder.Sphere(0.12f, 6), Flower, new Vector3(0.2f, 1.1f, -0.5f)),
        new MeshPart(MeshBuilder.Sphere(0.12f, 6), FlowerPink, new Vector3(-0.5f, 0.8f, -0.5f)),
    ]);

    /// <summary>
    /// The middle blade stands upright, while the outer two lean opposite ways around z by 20 and
    /// 22 degrees.
    /// </summary>
    public static Mesh Tuft() => MeshKit.Merge("tuft", () =>
    [
        new MeshPart(MeshBuilder.Cone(0.12f, 0.6f, 5), GrassDark, new Vector3(0f, 0.3f, 0f)),
        new MeshPart(MeshBuilder.Cone(0.1f, 0.5f, 5), Leaf, new Vector3(0.15f, 0.25f, 0.05f), new Vector3(0f, 0f, -20f)),
        new MeshPart(MeshBuilder.Cone(0.1f, 0.45f, 5), Grass, new Vector3(-0.14f, 0.22f, 0f), new Vector3(0f, 0f, 22f)),
    ]);

    /// <summary>
    /// Each flower head is centred 0.05 above the end of its stem, less than its radius, so the
    /// stem's end is hidden inside it.
    /// </summary>
    public static Mesh Flowers() => MeshKit.Merge("flowers", () =>
    [
        MeshKit.Rod(Vector3.Zero, new Vector3(0f, 0.5f, 0f), 0.02f, GrassDark, 4),
        new MeshPart(MeshBuilder.Sphere(0.12f, 8), Flower, new Vector3(0f, 0.55f, 0f)),
        MeshKit.Rod(new Vector3(0.25f, 0f, 0f), new Vector3(0.3f, 0.4f, 0f), 0.02f, GrassDark, 4),
        new MeshPart(MeshBuilder.Sphere(0.11f, 8), FlowerPink, new Vector3(0.3f, 0.45f, 0f)),
    ]);

    /// <summary>
    /// The rails are 4.2 long and the posts stand at x -2 and 2, so each rail runs 0.1 past the
    /// post centres. Copies set 4 apart along x therefore share a post position and leave no gap in
    /// the rails.
    /// </summary>
    public static Mesh Fence() => MeshKit.Merge("fence", () =>
    [
        MeshKit.Rod(new Vector3(-2f, 0f, 0f), new Vector3(-2f, 1.1f, 0f), 0.08f, Wood, 6),
        MeshKit.Rod(new Vector3(2f, 0f, 0f), new Vector3(2f, 1.1f, 0f), 0.08f, Wood, 6),
        new MeshPart(MeshBuilder.Box(new Vector3(4.2f, 0.16f, 0.06f)), Wood, new Vector3(0f, 0.85f, 0f)),
        new MeshPart(MeshBuilder.Box(new Vector3(4.2f, 0.16f, 0.06f)), WoodDark, new Vector3(0f, 0.45f, 0f)),
    ]);

    /// <summary>
    /// Even variants give the pair of stones and odd ones the single tilted stone. A negative odd
    /// variant has remainder -1, which is not 0, so it also takes the single stone.
    /// </summary>
    public static Mesh Rock(int variant) => MeshKit.Merge("rock" + variant % 2, () => variant % 2 == 0
        ?
        [
            new MeshPart(MeshBuilder.Sphere(1f, 8), Palette.Rock, new Vector3(0f, 0.3f, 0f), new Vector3(0f, 20f, 0f), new Vector3(1.4f, 0.8f, 1f)),
            new MeshPart(MeshBuilder.Sphere(0.6f, 8), RockDark, new Vector3(0.9f, 0.2f, 0.3f), default, new Vector3(1f, 0.7f, 1f)),
        ]
        :
        [
            new MeshPart(MeshBuilder.Sphere(1f, 7), RockDark, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 45f, 10f), new Vector3(1f, 1.2f, 0.9f)),
        ]);

    /// <summary>
    /// The hull colour's text is part of the key because the hull, bow and flag are painted with
    /// it. The white band is 0.05 longer and wider than the hull, standing 0.025 proud on each side
    /// so that the two surfaces don't coincide. The sail is a three-sided cone flattened to 0.08 of
    /// its depth.
    /// </summary>
    public static Mesh Boat(Color hull) => MeshKit.Merge("boat" + hull, () =>
    [
        new MeshPart(MeshBuilder.Box(new Vector3(4f, 0.7f, 1.4f)), hull, new Vector3(0f, 0.35f, 0f)),
        new MeshPart(MeshBuilder.Cone(0.7f, 1.2f, 4), hull, new Vector3(2.5f, 0.35f, 0f), new Vector3(0f, 45f, -90f), new Vector3(1f, 1f, 1f)),
        new MeshPart(MeshBuilder.Box(new Vector3(4.05f, 0.12f, 1.45f)), RingWhite, new Vector3(0f, 0.62f, 0f)),
        MeshKit.Rod(new Vector3(0f, 0.7f, 0f), new Vector3(0f, 4.4f, 0f), 0.07f, WoodDark, 6),
        new MeshPart(MeshBuilder.Cone(1.5f, 3.4f, 3), Sail, new Vector3(0.7f, 2.6f, 0f), new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 0.08f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.6f, 0.35f, 0.04f)), hull, new Vector3(0f, 4.3f, 0f)),
    ]);

    /// <summary>An island standing in the sea at its origin: what lies under the water is left out (<paramref name="afloat"/> keeps it, for one raised or upturned).</summary>
    public static Mesh Island(bool afloat = false) => MeshKit.Merge(afloat ? "island-whole" : "island", () =>
    [
        // The sand's centre sits 6 below the water and the hill's 2, each squashed to 0.9 of its height.
        new MeshPart(afloat ? MeshBuilder.Sphere(10f, 16) : MeshBuilder.SphereAbove(10f, 16, 6f / 0.9f), Sand, new Vector3(0f, -6f, 0f), default, new Vector3(1.6f, 0.9f, 1f)),
        new MeshPart(afloat ? MeshBuilder.Sphere(8f, 16) : MeshBuilder.SphereAbove(8f, 16, 2f / 0.9f), Hill, new Vector3(-2f, -2f, 0f), default, new Vector3(1.4f, 0.9f, 0.9f)),
        new MeshPart(MeshBuilder.Cylinder(0.5f, 6f, 6), Trunk, new Vector3(4f, 6f, 0f), new Vector3(0f, 0f, -10f)),
        new MeshPart(MeshBuilder.Sphere(2.5f, 10), Leaf, new Vector3(4.6f, 9f, 0f), default, new Vector3(1.5f, 0.5f, 1.5f)),
    ]);

    /// <summary>
    /// Four drums, each 3 high, have centres 3 apart and so stack without gaps up to y 12. The
    /// lamp, 1.2 high and centred at 12.6, fills 12 to 13.2, and the roof goes above it. Changing
    /// one height means moving everything above it.
    /// </summary>
    public static Mesh Lighthouse() => MeshKit.Merge("lighthouse", () =>
    [
        new MeshPart(MeshBuilder.Cylinder(1.6f, 3f, 16), RingWhite, new Vector3(0f, 1.5f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(1.3f, 3f, 16), RingRed, new Vector3(0f, 4.5f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(1.1f, 3f, 16), RingWhite, new Vector3(0f, 7.5f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(0.9f, 3f, 16), RingRed, new Vector3(0f, 10.5f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(1f, 1.2f, 12), LampGlow, new Vector3(0f, 12.6f, 0f)),
        new MeshPart(MeshBuilder.Cone(1.3f, 1.4f, 12), RingRed, new Vector3(0f, 13.9f, 0f)),
    ]);

    public static Mesh Pier() => MeshKit.Merge("pier", () =>
    {
        // The deck is 0.3 thick around y 0.6, so its walking surface lies at y 0.75.
        var parts = new List<MeshPart> { new(MeshBuilder.Box(new Vector3(8f, 0.3f, 7f)), Wood, new Vector3(0f, 0.6f, 0f)) };
        // Five dark strips at z -3, -1.5, 0, 1.5 and 3 mark the planks. They are 0.02 longer and
        // thicker than the deck, so they show 0.01 beyond its faces instead of lying in the same
        // plane.
        for (int i = 0; i < 5; i++)
            parts.Add(new MeshPart(MeshBuilder.Box(new Vector3(8.02f, 0.32f, 0.08f)), WoodDark, new Vector3(0f, 0.6f, -3f + i * 1.5f)));
        // Six posts, three along each side, start 1.5 below the origin so that they go on under
        // the water, and end 0.45 above the deck.
        foreach (float x in (ReadOnlySpan<float>)[-3.8f, 3.8f])
            foreach (float z in (ReadOnlySpan<float>)[-3.3f, 0f, 3.3f])
                parts.Add(MeshKit.Rod(new Vector3(x, -1.5f, z), new Vector3(x, 1.2f, z), 0.18f, WoodDark, 6));
        // This list needs loops, so the delegate has a body and returns it, unlike the other
        // props, which use a plain collection expression.
        return parts;
    });

    /// <summary>A block of flats, <paramref name="floors"/> high; windows come from its texture.</summary>
    public static void Building(ModelBuilder b, string name, Vector3 at, float width, float depth, int floors, Color colour)
    {
        // Each storey is 3 units high. With 4 floors the block is 12 high and centred 6 above the
        // ground point given in at.
        float height = floors * 3f;
        var block = b.Part(name, MeshBuilder.Box(new Vector3(width, height, depth)), colour, at + new Vector3(0f, height / 2f, 0f));
        // The texture scale depends on this building's width and floors, so it is set on the
        // material OwnMaterial returns for this block.
        var own = ModelBuilder.OwnMaterial(block);
        own.MainTexture = Windows;
        // One tile covers a storey, so the vertical repeat is the floor count. Across, there is
        // about one tile per 3 units, rounded to a whole number so that no window is cut at the
        // edge, and at least 1 for narrow blocks. A width of 10 gives 3 tiles, or nine windows; a
        // width of 1 rounds to 0 and is raised to 1.
        own.TextureScale = new Vector2(MathF.Max(1f, MathF.Round(width / 3f)), floors);
        // The slab is 0.5 thick and centred 0.25 above the block, so it rests exactly on the top,
        // overhanging by 0.2 on each side.
        b.Part(name + "Roof", MeshBuilder.Box(new Vector3(width + 0.4f, 0.5f, depth + 0.4f)), Color.Lerp(colour, Color.Black, 0.3f), at + new Vector3(0f, height + 0.25f, 0f));
    }

    /// <summary>
    /// The arm and head reach towards negative z, so turn the prop to aim the light. The glowing
    /// plate spans y 4.98 to 5.06 and the head begins at 5.05, which leaves the plate showing below
    /// it.
    /// </summary>
    public static Mesh StreetLamp() => MeshKit.Merge("lamp", () =>
    [
        MeshKit.Rod(Vector3.Zero, new Vector3(0f, 5f, 0f), 0.1f, Lamp, 8),
        MeshKit.Rod(new Vector3(0f, 5f, 0f), new Vector3(0f, 5.2f, -1f), 0.07f, Lamp, 6),
        new MeshPart(MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.7f)), Lamp, new Vector3(0f, 5.15f, -1.2f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.4f, 0.08f, 0.6f)), LampGlow, new Vector3(0f, 5.02f, -1.2f)),
    ]);

    /// <summary>
    /// The trunk spans y 0.5 to 2.3: its foot sinks 0.1 into the pot and its top ends inside the
    /// crown, which starts at 1.7.
    /// </summary>
    public static Mesh PottedTree() => MeshKit.Merge("potted-tree", () =>
    [
        new MeshPart(MeshBuilder.Box(new Vector3(1f, 0.6f, 1f)), Pavement, new Vector3(0f, 0.3f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(0.12f, 1.8f, 6), Trunk, new Vector3(0f, 1.4f, 0f)),
        new MeshPart(MeshBuilder.Sphere(0.9f, 12), Canopy, new Vector3(0f, 2.6f, 0f)),
    ]);

    /// <summary>
    /// The backrest stands at z 0.25, the rear edge of the seat, so a sitter faces negative z. The
    /// legs end at y 0.5, inside the seat's thickness.
    /// </summary>
    public static Mesh Bench() => MeshKit.Merge("bench", () =>
    [
        new MeshPart(MeshBuilder.Box(new Vector3(2f, 0.1f, 0.5f)), Wood, new Vector3(0f, 0.5f, 0f)),
        new MeshPart(MeshBuilder.Box(new Vector3(2f, 0.5f, 0.08f)), Wood, new Vector3(0f, 0.85f, 0.25f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.08f, 0.5f, 0.5f)), Lamp, new Vector3(-0.9f, 0.25f, 0f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.08f, 0.5f, 0.5f)), Lamp, new Vector3(0.9f, 0.25f, 0f)),
    ]);

    /// <summary>A post or crate that holds up a fruit or a pot from the ground.</summary>
    public static Mesh Pedestal(float height) => MeshKit.Merge("pedestal:" + height.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), () =>
    [
        new MeshPart(MeshBuilder.Cylinder(0.18f, MathF.Max(0.05f, height - 0.2f), 8), Wood, new Vector3(0f, (height - 0.2f) / 2f, 0f)),
        new MeshPart(MeshBuilder.Cylinder(0.5f, 0.2f, 12), WoodDark, new Vector3(0f, height - 0.1f, 0f)),
    ]);

    // ---- textures ----

    private static readonly PictureCache Pictures = new();

    /// <summary>One storey and three window bays per tile: glass in light frames, the wall showing through.</summary>
    public static Picture Windows => Pictures.Get("scenery-windows", PaintWindows);

    public static Picture Water => Pictures.Get("scenery-water", PaintWater);

    public static Picture Road => Pictures.Get("scenery-road", PaintRoad);

    private static Picture PaintWindows()
    {
        // RoundRect takes a centre and half sizes, so 48 and 32 fill the whole 96 by 64 tile. The
        // white is the wall area, which leaves the building's own colour to show.
        var p = new Painter(96, 64);
        p.Fill(Sdf.RoundRect(48, 32, 48, 32, 0), Color.Hex("#ffffff"));
        for (int i = 0; i < 3; i++)
        {
            // Window centres fall at 16, 48 and 80. The half bay left at each side keeps the
            // spacing at 32 across the joint between two tiles.
            float cx = 16 + i * 32;
            // The frame is 2 pixels larger than the glass on every side, and the glass painted
            // over it leaves just that border.
            p.Fill(Sdf.RoundRect(cx, 30, 11, 16, 2), Color.Hex("#f4f1ea"));
            p.Fill(Sdf.RoundRect(cx, 30, 9, 14, 1), Color.Hex("#6fa8dc"));
            p.Fill(Sdf.RoundRect(cx - 3, 25, 3, 7, 1), Color.Hex("#b6dcff"));
        }
        // This band crosses the full width of the tile, so it runs unbroken around the storey.
        p.Fill(Sdf.RoundRect(48, 60, 48, 3, 0), Color.Hex("#d8d2c8"));
        return p.ToPicture("windows");
    }

    private static Picture PaintWater()
    {
        var p = new Painter(128, 128);
        p.Fill(Sdf.RoundRect(64, 64, 64, 64, 0), Sea);
        for (int row = 0; row < 6; row++)
            for (int k = 0; k < 3; k++)
            {
                // Crests are 43 pixels apart, about a third of the tile, and each row shifts by
                // 21, about half of that, so the rows are staggered. The remainder keeps centres
                // inside the tile: row 5, k 2 gives 191, which becomes 63.
                float cx = (k * 43 + row * 21) % 128, cy = row * 21 + 10;
                // Y runs downwards here, so angles 200 to 340 are the upper part of the circle and
                // draw a crest.
                p.Fill(Sdf.Arc(cx, cy + 10, 12, 2.5f, 200, 340), SeaLight);
            }
        return p.ToPicture("water");
    }

    private static Picture PaintRoad()
    {
        var p = new Painter(64, 64);
        p.Fill(Sdf.RoundRect(32, 32, 32, 32, 0), Asphalt);
        // The mark covers x 20 to 44 of 64, so tiles repeated along x give a dashed line of 24
        // pixels painted and 40 bare.
        p.Fill(Sdf.RoundRect(32, 32, 12, 2.5f, 1), LaneMark);
        return p.ToPicture("road");
    }
}
