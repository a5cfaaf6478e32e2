/*
 * Draws every kind of target: the scoring board with its stand, fruit, pots, balloons, cars,
 * planes and animals. A method gets a scene object and hangs the model on it, either as separate
 * parts from a ModelBuilder or as one mesh joined by MeshKit.Merge and attached with
 * MeshKit.Baked. Whatever has to move by itself stays a separate object and goes back to the
 * caller: wheels, propeller and legs. Walk then turns the legs that Deer or Elephant returned and
 * relies on the order in which Legs made them. LayoutBuilder adds the colliders and repeats
 * several sizes from here, so the two must change together.
 */
using System.Numerics;
using Quillstorm.Engine;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Models;

/// <summary>
/// The targets' looks, each centred on its own origin and facing -z (towards the archer).
/// Colliders and scores are the level builder's; these only add what is drawn.
/// </summary>
internal static class TargetModels
{
    /// <summary>
    /// The default for the board methods below. LayoutBuilder relies on it for both the painted
    /// zones and their colliders, so a change here moves the two together; the legs in BoardStand
    /// have fixed positions and would not follow.
    /// </summary>
    public const float BoardRadius = 1.5f;

    /// <summary>Outer radius of scoring zone <paramref name="zone"/> (0 = the centre) of a board with <paramref name="zones"/> zones.</summary>
    public static float ZoneRadius(int zone, int zones, float radius = BoardRadius) => radius * (zone + 1) / zones;

    /// <summary>The painted band of one zone; the centre zone is a full disc.</summary>
    public static void ZoneFace(SceneObject zoneObject, int zone, int zones, float radius = BoardRadius)
    {
        // The band runs from the outer edge of the next zone inwards to its own. With 5 zones and
        // radius 1.5, zone 2 reaches from 0.6 to 0.9 and zone 0 is a disc of 0.3. The number of
        // zones must be at least 1, as it is a divisor.
        float outer = ZoneRadius(zone, zones, radius);
        float inner = zone == 0 ? 0f : ZoneRadius(zone - 1, zones, radius);
        // The centre zone has no hole, so it needs a disc instead of a ring.
        var mesh = inner > 0f ? MeshBuilder.Ring(inner, outer, 56) : MeshBuilder.Disc(outer, 40);
        var renderer = zoneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ModelBuilder.Shared(RingColour(zone, zones));
    }

    /// <summary>Gold in the middle, white at the rim, whatever the number of zones.</summary>
    public static Color RingColour(int zone, int zones)
    {
        // With at least as many zones as colours, each zone takes the next colour from the middle
        // outwards, and any zones left over share the last one.
        if (zones >= Rings.Length) return Rings[Math.Min(zone, Rings.Length - 1)];
        // With fewer zones the colours are spread so that both ends are used: five colours over
        // three zones would give entries 0, 2 and 4. The lower limit of 1 stops a board with a
        // single zone from dividing by zero; its one zone gets the first colour.
        int i = (int)MathF.Round(zone * (Rings.Length - 1) / (float)Math.Max(1, zones - 1));
        return Rings[Math.Clamp(i, 0, Rings.Length - 1)];
    }

    /// <summary>The straw boss and its rim behind the painted face.</summary>
    public static void BoardBack(SceneObject goal, float radius = BoardRadius)
    {
        // Both shapes are turned 90 degrees about x so that their flat side looks along z. The
        // boss is 0.3 thick around z 0.17, so its front is at 0.02, just behind the painted face
        // at 0.
        var b = new ModelBuilder(goal);
        b.Part("Rim", MeshBuilder.Torus(radius + 0.04f, 0.09f, 48, 8), WoodDark, new Vector3(0f, 0f, 0.03f), new Vector3(90f, 0f, 0f));
        b.Part("Boss", MeshBuilder.Cylinder(radius + 0.02f, 0.3f, 40), Straw, new Vector3(0f, 0f, 0.17f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>An easel: two front legs and a prop behind, from the board's centre down to the ground.</summary>
    public static void BoardStand(SceneObject holder, float height, float scale)
    {
        // A board this close to the ground has no room for legs.
        if (height <= 0.2f) return;
        var b = new ModelBuilder(holder);
        // The stand hangs under a scaled holder, so the height is divided by the scale first: a
        // board 3 up at scale 1.5 needs legs reaching 2 down, which the holder stretches back to
        // 3.
        float h = height / scale;
        // The height is in the key, to two decimals, because it sets the length of the legs; the
        // invariant culture keeps the text the same on every system. The front legs stand at z
        // 0.35, clear of the boss, which ends at 0.32.
        var mesh = MeshKit.Merge("stand:" + h.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), () =>
        [
            MeshKit.Rod(new Vector3(-0.9f, -h, 0.35f), new Vector3(-0.35f, 0.9f, 0.35f), 0.07f, Wood),
            MeshKit.Rod(new Vector3(0.9f, -h, 0.35f), new Vector3(0.35f, 0.9f, 0.35f), 0.07f, Wood),
            MeshKit.Rod(new Vector3(0f, -h, 1.6f), new Vector3(0f, 0.6f, 0.45f), 0.06f, WoodDark),
            MeshKit.Rod(new Vector3(-0.8f, -0.9f, 0.36f), new Vector3(0.8f, -0.9f, 0.36f), 0.05f, WoodDark),
        ]);
        MeshKit.Baked(b, "Stand", mesh);
    }

    public static void Apple(SceneObject at)
    {
        // The fruit is 0.46 from centre to bottom (0.5 times 0.92), and LayoutBuilder.Pedestal
        // uses that number to put the post under it. The shine is a part of its own because it is
        // unlit, and it sits on the -z side, where the archer sees it.
        var b = new ModelBuilder(at);
        b.Part("Fruit", MeshBuilder.Sphere(0.5f, 24), AppleRed, default, default, new Vector3(1f, 0.92f, 1f));
        b.UnlitPart("Shine", MeshBuilder.Sphere(0.09f, 10), Color.Hex("#ffd0d0"), new Vector3(-0.2f, 0.2f, -0.38f));
        b.Part("Stem", MeshBuilder.Cylinder(0.03f, 0.25f, 6), Stem, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, -12f));
        b.Part("Leaf", MeshBuilder.Sphere(0.14f, 10), Leaf, new Vector3(0.14f, 0.55f, 0f), new Vector3(0f, 0f, -35f), new Vector3(1.4f, 0.35f, 0.8f));
    }

    public static void Grapes(SceneObject at)
    {
        var b = new ModelBuilder(at);
        var mesh = MeshKit.Merge("grapes", () =>
        {
            var parts = new List<MeshPart>();
            // Seventeen grapes in six rows, narrowing downwards. The last row is centred at -0.53,
            // so the bunch ends at -0.68, the depth LayoutBuilder.Pedestal counts on.
            int[] perRow = [4, 4, 3, 3, 2, 1];
            for (int row = 0; row < perRow.Length; row++)
            {
                int n = perRow[row];
                float y = 0.42f - row * 0.19f;
                // The fuller the row, the wider its ring: 0.29 for four grapes, 0.19 for two. A
                // lone grape hangs in the middle.
                float ring = n == 1 ? 0f : 0.09f + 0.05f * n;
                for (int i = 0; i < n; i++)
                {
                    // Half a step more turn for each row down puts grapes over the gaps of the row
                    // above when both hold the same number: the second row of four is turned by 45
                    // degrees.
                    float a = (i + row * 0.5f) / n * MathF.Tau;
                    var p = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                    parts.Add(new MeshPart(MeshBuilder.Sphere(0.15f, 12), (i + row) % 3 == 0 ? GrapeLight : Grape, p));
                }
            }
            parts.Add(MeshKit.Rod(new Vector3(0f, 0.5f, 0f), new Vector3(0.05f, 0.75f, 0f), 0.03f, Stem));
            parts.Add(new MeshPart(MeshBuilder.Sphere(0.17f, 10), Leaf, new Vector3(0.2f, 0.66f, 0f), new Vector3(0f, 0f, -30f), new Vector3(1.5f, 0.3f, 1f)));
            return parts;
        });
        MeshKit.Baked(b, "Bunch", mesh);
    }

    public static void Pumpkin(SceneObject at)
    {
        var b = new ModelBuilder(at);
        var mesh = MeshKit.Merge("pumpkin", () =>
        {
            var parts = new List<MeshPart>();
            // Eight overlapping spheres on a small circle form the ribs, in alternating shades.
            // Each is turned by the negative of its angle so that its squashed x axis points
            // outwards; the angle is in radians and the rotation in degrees, hence the conversion.
            // Palette.Pumpkin is written out because the method's name hides it.
            for (int i = 0; i < 8; i++)
            {
                float a = i / 8f * MathF.Tau;
                var p = new Vector3(MathF.Cos(a) * 0.22f, 0f, MathF.Sin(a) * 0.22f);
                parts.Add(new MeshPart(MeshBuilder.Sphere(0.36f, 16), i % 2 == 0 ? Palette.Pumpkin : PumpkinDark, p, new Vector3(0f, -a * Angles.Rad2Deg, 0f), new Vector3(0.75f, 1f, 1f)));
            }
            parts.Add(MeshKit.Rod(new Vector3(0f, 0.3f, 0f), new Vector3(0.06f, 0.55f, 0f), 0.06f, Stem));
            parts.Add(new MeshPart(MeshBuilder.Sphere(0.14f, 10), Leaf, new Vector3(-0.17f, 0.36f, 0f), new Vector3(0f, 0f, 25f), new Vector3(1.5f, 0.3f, 1f)));
            return parts;
        });
        MeshKit.Baked(b, "Pumpkin", mesh);
    }

    public static void Pot(SceneObject at)
    {
        var b = new ModelBuilder(at);
        // The tori lie flat as they are, so the rim and bands need no turning, unlike the rim of
        // the board. The base ends at -0.48, which LayoutBuilder.Pedestal relies on.
        var mesh = MeshKit.Merge("pot", () =>
        [
            new MeshPart(MeshBuilder.Sphere(0.5f, 24), Terracotta, new Vector3(0f, -0.05f, 0f), default, new Vector3(1f, 0.85f, 1f)),
            new MeshPart(MeshBuilder.Cylinder(0.26f, 0.35f, 20), Terracotta, new Vector3(0f, 0.42f, 0f)),
            new MeshPart(MeshBuilder.Torus(0.28f, 0.06f, 24, 8), TerracottaDark, new Vector3(0f, 0.6f, 0f)),
            new MeshPart(MeshBuilder.Torus(0.49f, 0.035f, 32, 6), Cream, new Vector3(0f, 0.05f, 0f)),
            new MeshPart(MeshBuilder.Torus(0.4f, 0.03f, 32, 6), Cream, new Vector3(0f, -0.22f, 0f)),
            new MeshPart(MeshBuilder.Cylinder(0.24f, 0.06f, 20), TerracottaDark, new Vector3(0f, -0.45f, 0f)),
        ]);
        MeshKit.Baked(b, "Pot", mesh);
    }

    public static void Melon(SceneObject at)
    {
        var b = new ModelBuilder(at);
        var mesh = MeshKit.Merge("melon", () =>
        {
            var parts = new List<MeshPart> { new(MeshBuilder.Sphere(0.5f, 24), MelonGreen, default, default, new Vector3(1.25f, 1f, 1f)) };
            // Each stripe is a thin copy of the melon turned about its long axis, standing 0.006
            // out of the skin. A copy shows on both sides, so six of them, 30 degrees apart, cover
            // the half turn and make twelve stripes.
            for (int i = 0; i < 6; i++)
                parts.Add(new MeshPart(MeshBuilder.Sphere(0.5f, 24), MelonDark, default, new Vector3(i * 30f, 0f, 0f), new Vector3(1.262f, 1.012f, 0.1f)));
            return parts;
        });
        MeshKit.Baked(b, "Melon", mesh);
    }

    public static void Balloon(SceneObject at, Color colour, float stringLength = 2.2f)
    {
        var b = new ModelBuilder(at);
        // The skin reaches 0.6 sideways and about 0.71 up and down, which the collider of 0.66 in
        // LayoutBuilder.Balloon lies between.
        b.Part("Skin", MeshBuilder.Sphere(0.6f, 24), colour, default, default, new Vector3(1f, 1.18f, 1f));
        b.UnlitPart("Shine", MeshBuilder.Sphere(0.1f, 10), Color.Lerp(colour, Color.White, 0.7f), new Vector3(-0.25f, 0.3f, -0.48f), default, new Vector3(1f, 1.5f, 1f));
        b.Part("Knot", MeshBuilder.Cone(0.1f, 0.14f, 10), colour, new Vector3(0f, -0.74f, 0f), new Vector3(180f, 0f, 0f));
        // The centre moves down by half the length, so the top of the string stays at the knot, at
        // -0.8, whatever length is asked for.
        b.Part("String", MeshBuilder.Cylinder(0.012f, stringLength, 4), White, new Vector3(0f, -0.8f - stringLength / 2f, 0f));
    }

    /// <summary>A big striped balloon; its two target patches are goal objects of their own.</summary>
    public static void BigBalloon(SceneObject at)
    {
        var b = new ModelBuilder(at);
        var mesh = MeshKit.Merge("big-balloon", () =>
        {
            // The colours are taken by position, so the balloon palette needs at least five
            // entries. Four thin copies of the envelope, 45 degrees apart and about 0.025 proud of
            // it, make eight stripes, because each one shows on two sides.
            var parts = new List<MeshPart> { new(MeshBuilder.Sphere(2.1f, 32), Balloons[4], default, default, new Vector3(1f, 1.15f, 1f)) };
            for (int i = 0; i < 4; i++)
                parts.Add(new MeshPart(MeshBuilder.Sphere(2.1f, 32), Balloons[1], default, new Vector3(0f, 22.5f + i * 45f, 0f), new Vector3(1.012f, 1.162f, 0.16f)));
            parts.Add(new MeshPart(MeshBuilder.Cone(0.3f, 0.4f, 12), Balloons[4], new Vector3(0f, -2.5f, 0f), new Vector3(180f, 0f, 0f)));
            parts.Add(new MeshPart(MeshBuilder.Cylinder(0.025f, 3f, 4), White, new Vector3(0f, -4.1f, 0f)));
            return parts;
        });
        MeshKit.Baked(b, "Envelope", mesh);
    }

    /// <summary>A small round target: for patches, car doors, plane roundels and animals' saddle boards.</summary>
    public static void Roundel(SceneObject at, float radius)
    {
        var b = new ModelBuilder(at);
        // From the rim inwards, each ring takes a third of the radius: for 0.6, white from 0.4 to
        // 0.6, red from 0.2 to 0.4 and a gold disc of 0.2. Each inner ring also stands a hair
        // nearer the archer.
        for (int i = 0; i < 3; i++)
        {
            float outer = radius * (3 - i) / 3f;
            float inner = radius * (2 - i) / 3f;
            var mesh = inner > 0f ? MeshBuilder.Ring(inner, outer, 40) : MeshBuilder.Disc(outer, 32);
            b.Part("Ring" + i, mesh, i switch { 0 => RingWhite, 1 => RingRed, _ => Gold }, new Vector3(0f, 0f, -0.002f * i));
        }
        // The backing is 5 percent wider than the face, which leaves a thin black edge around it,
        // and its front lies 0.005 behind the rings.
        b.Part("Back", MeshBuilder.Cylinder(radius * 1.05f, 0.08f, 32), RingBlack, new Vector3(0f, 0f, 0.045f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>A car seen from its side, driving along +x.</summary>
    public static void Car(SceneObject at, Color paint, out SceneObject[] wheels)
    {
        var b = new ModelBuilder(at);
        // The paint is in the key because the body differs with it. The panes are 0.02 wider than
        // the cabin, so one box shows as a window on both sides.
        var body = MeshKit.Merge("car-body:" + paint, () =>
        [
            new MeshPart(MeshBuilder.Box(new Vector3(4f, 0.9f, 1.8f)), paint, new Vector3(0f, 0.85f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(2.2f, 0.8f, 1.6f)), paint, new Vector3(-0.2f, 1.7f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.9f, 0.6f, 1.62f)), Glass, new Vector3(-0.75f, 1.72f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.9f, 0.6f, 1.62f)), Glass, new Vector3(0.35f, 1.72f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.1f, 0.3f, 1.5f)), Chrome, new Vector3(2.02f, 0.75f, 0f)),
            new MeshPart(MeshBuilder.Sphere(0.15f, 10), LampGlow, new Vector3(2f, 1f, -0.6f)),
            new MeshPart(MeshBuilder.Sphere(0.15f, 10), LampGlow, new Vector3(2f, 1f, 0.6f)),
            new MeshPart(MeshBuilder.Box(new Vector3(4.06f, 0.12f, 1.84f)), Chrome, new Vector3(0f, 0.45f, 0f)),
        ]);
        MeshKit.Baked(b, "Body", body);
        // One mesh serves all four wheels and lies with its axle along z. The bar across the hub
        // makes the turning visible. LayoutBuilder.Car divides by the radius of 0.45 to find the
        // turning speed, so keep the two equal.
        var wheelMesh = MeshKit.Merge("wheel", () =>
        [
            new MeshPart(MeshBuilder.Cylinder(0.45f, 0.35f, 20), Tyre, default, new Vector3(90f, 0f, 0f)),
            new MeshPart(MeshBuilder.Cylinder(0.22f, 0.37f, 12), Chrome, default, new Vector3(90f, 0f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.5f, 0.08f, 0.38f)), Chrome),
        ]);
        wheels = new SceneObject[4];
        int k = 0;
        // The index is taken before k goes up and the name after, so wheels[0] is called "Wheel1".
        // The centres are one radius above ground, so the tyres touch it.
        foreach (float x in (ReadOnlySpan<float>)[-1.3f, 1.3f])
            foreach (float z in (ReadOnlySpan<float>)[-0.85f, 0.85f])
                wheels[k++] = MeshKit.Baked(b, "Wheel" + k, wheelMesh, new Vector3(x, 0.45f, z));
    }

    /// <summary>A small propeller plane flying along +x; returns the propeller for spinning.</summary>
    public static SceneObject Plane(SceneObject at, Color body, Color trim)
    {
        var b = new ModelBuilder(at);
        // Both colours go into the key, as body and trim can vary separately. The capsule is
        // turned 90 degrees to lie along x.
        var mesh = MeshKit.Merge("plane:" + body + trim, () =>
        [
            new MeshPart(MeshBuilder.Capsule(0.55f, 4.4f, 16), body, default, new Vector3(0f, 0f, 90f)),
            new MeshPart(MeshBuilder.Box(new Vector3(1.3f, 0.12f, 5.6f)), trim, new Vector3(0.3f, -0.1f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.7f, 0.1f, 2f)), trim, new Vector3(-1.9f, 0.1f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.8f, 1.1f, 0.1f)), trim, new Vector3(-1.9f, 0.6f, 0f), new Vector3(0f, 0f, 15f)),
            new MeshPart(MeshBuilder.Sphere(0.42f, 14), Glass, new Vector3(0.7f, 0.42f, 0f), default, new Vector3(1.4f, 0.8f, 0.9f)),
            new MeshPart(MeshBuilder.Cone(0.3f, 0.4f, 12), Chrome, new Vector3(2.35f, 0f, 0f), new Vector3(0f, 0f, -90f)),
        ]);
        MeshKit.Baked(b, "Airframe", mesh);
        // The propeller is a group with its origin on the hub, so turning the group about x spins
        // both blades in place. It is kept out of the merged airframe for that reason.
        var prop = b.Group("Propeller", new Vector3(2.5f, 0f, 0f));
        b.Under(prop).Part("Blade", MeshBuilder.Box(new Vector3(0.06f, 1.6f, 0.14f)), Tyre);
        b.Under(prop).Part("Blade2", MeshBuilder.Box(new Vector3(0.06f, 0.14f, 1.6f)), Tyre);
        return prop;
    }

    /// <summary>The banner a plane target tows: a rope back to the plane and a framed face (the goal is its roundel).</summary>
    public static void Banner(SceneObject at, float ropeLength)
    {
        var b = new ModelBuilder(at);
        // The rope is turned 82 degrees, so it lies nearly level, and its centre moves out with
        // its length to keep the near end at the frame. A rope of 6 spans about 1.3 to 7.3 along
        // x.
        b.Part("Rope", MeshBuilder.Cylinder(0.025f, ropeLength, 4), Rope, new Vector3(ropeLength / 2f + 1.3f, 0.3f, 0f), new Vector3(0f, 0f, 82f));
        b.Part("Frame", MeshBuilder.Box(new Vector3(2.7f, 2.7f, 0.1f)), White, new Vector3(0f, 0f, 0.06f));
        b.Part("Pole", MeshBuilder.Cylinder(0.05f, 3f, 6), WoodDark, new Vector3(1.38f, 0f, 0.06f));
    }

    /// <summary>A deer walking along +x; legs are returned for the walk.</summary>
    public static SceneObject[] Deer(SceneObject at)
    {
        var b = new ModelBuilder(at);
        // The head and antlers point to +x, the walking direction. The legs are left out because
        // they have to swing.
        var mesh = MeshKit.Merge("deer", () =>
        [
            new MeshPart(MeshBuilder.Capsule(0.42f, 2f, 16), Palette.Deer, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 0f, 90f)),
            new MeshPart(MeshBuilder.Sphere(0.3f, 12), DeerLight, new Vector3(-0.9f, 1.55f, 0f)),
            MeshKit.Rod(new Vector3(0.75f, 1.6f, 0f), new Vector3(1.05f, 2.3f, 0f), 0.16f, Palette.Deer),
            new MeshPart(MeshBuilder.Capsule(0.2f, 0.62f, 12), Palette.Deer, new Vector3(1.22f, 2.38f, 0f), new Vector3(0f, 0f, 100f)),
            new MeshPart(MeshBuilder.Sphere(0.08f, 8), Tyre, new Vector3(1.5f, 2.35f, 0f)),
            new MeshPart(MeshBuilder.Sphere(0.05f, 8), Tyre, new Vector3(1.22f, 2.47f, -0.17f)),
            new MeshPart(MeshBuilder.Sphere(0.1f, 8), Palette.Deer, new Vector3(1.0f, 2.6f, -0.15f), default, new Vector3(0.6f, 1.4f, 0.4f)),
            MeshKit.Rod(new Vector3(1.1f, 2.55f, 0.1f), new Vector3(1.0f, 3.1f, 0.25f), 0.03f, Stem),
            MeshKit.Rod(new Vector3(1.1f, 2.55f, -0.1f), new Vector3(1.0f, 3.1f, -0.25f), 0.03f, Stem),
            MeshKit.Rod(new Vector3(1.03f, 2.9f, 0.2f), new Vector3(1.3f, 3.15f, 0.25f), 0.025f, Stem),
            MeshKit.Rod(new Vector3(1.03f, 2.9f, -0.2f), new Vector3(1.3f, 3.15f, -0.25f), 0.025f, Stem),
        ]);
        MeshKit.Baked(b, "Body", mesh);
        // The hips are 1.25 up, inside the body, whose underside is at 1.08, so the tops of the
        // legs stay covered as they swing.
        return Legs(b, "deer-leg", 0.1f, 1.25f, Palette.Deer, 0.7f, 0.22f);
    }

    /// <summary>An elephant walking along +x; legs are returned for the walk.</summary>
    public static SceneObject[] Elephant(SceneObject at)
    {
        var b = new ModelBuilder(at);
        var mesh = MeshKit.Merge("elephant", () =>
        [
            new MeshPart(MeshBuilder.Sphere(1f, 20), Palette.Elephant, new Vector3(0f, 2.3f, 0f), default, new Vector3(1.5f, 1.05f, 1f)),
            new MeshPart(MeshBuilder.Sphere(0.7f, 18), Palette.Elephant, new Vector3(1.55f, 2.8f, 0f)),
            new MeshPart(MeshBuilder.Sphere(0.6f, 14), ElephantDark, new Vector3(1.3f, 2.8f, -0.55f), new Vector3(0f, 20f, 0f), new Vector3(0.9f, 1.1f, 0.15f)),
            new MeshPart(MeshBuilder.Sphere(0.6f, 14), ElephantDark, new Vector3(1.3f, 2.8f, 0.55f), new Vector3(0f, -20f, 0f), new Vector3(0.9f, 1.1f, 0.15f)),
            MeshKit.Rod(new Vector3(2.05f, 2.6f, 0f), new Vector3(2.3f, 1.9f, 0f), 0.2f, Palette.Elephant),
            MeshKit.Rod(new Vector3(2.3f, 1.9f, 0f), new Vector3(2.35f, 1.2f, 0f), 0.15f, Palette.Elephant),
            MeshKit.Rod(new Vector3(1.9f, 2.4f, -0.3f), new Vector3(2.35f, 2.2f, -0.35f), 0.06f, Cream),
            MeshKit.Rod(new Vector3(1.9f, 2.4f, 0.3f), new Vector3(2.35f, 2.2f, 0.35f), 0.06f, Cream),
            new MeshPart(MeshBuilder.Sphere(0.08f, 8), Tyre, new Vector3(1.95f, 3.05f, -0.45f)),
            new MeshPart(MeshBuilder.Box(new Vector3(1.6f, 0.25f, 2.05f)), Saddle, new Vector3(-0.1f, 3.25f, 0f)),
            MeshKit.Rod(new Vector3(-1.45f, 2.5f, 0f), new Vector3(-1.75f, 1.6f, 0f), 0.05f, ElephantDark),
        ]);
        MeshKit.Baked(b, "Body", mesh);
        // Here the hips are at 1.5 and the belly at 1.25, so these leg tops are hidden as well.
        return Legs(b, "elephant-leg", 0.32f, 1.5f, Palette.Elephant, 0.95f, 0.55f);
    }

    /// <summary>
    /// Makes four legs that swing from the hip: the limb hangs down from the group's origin and the
    /// group sits one leg length above ground, so the foot stands at 0. Radius, length and colour
    /// are not in the key, so each animal needs a key of its own.
    /// </summary>
    private static SceneObject[] Legs(ModelBuilder b, string key, float radius, float length, Color colour, float dx, float dz)
    {
        var legMesh = MeshKit.Merge(key, () =>
        [
            new MeshPart(MeshBuilder.Cylinder(radius, length, 10), colour, new Vector3(0f, -length / 2f, 0f)),
            new MeshPart(MeshBuilder.Cylinder(radius * 1.08f, 0.12f, 10), Tyre, new Vector3(0f, -length + 0.06f, 0f)),
        ]);
        var legs = new SceneObject[4];
        int k = 0;
        // The order is a rule that Walk depends on: 0 and 1 are at -x, 2 and 3 at +x, and within
        // each pair the -z leg comes first.
        foreach (float x in (ReadOnlySpan<float>)[-dx, dx])
            foreach (float z in (ReadOnlySpan<float>)[-dz, dz])
            {
                var hip = b.Group("Leg" + k, new Vector3(x, length, z));
                MeshKit.Baked(b.Under(hip), "Limb", legMesh);
                legs[k++] = hip;
            }
        return legs;
    }

    /// <summary>The walk: diagonal legs swing together.</summary>
    public static AnimationClip Walk(SceneObject[] legs, float swingDegrees, float period) =>
        new("walk", period, true, (_, t) =>
        {
            // One full sine wave per period, in degrees. With a swing of 24 and a period of 0.8,
            // the legs are at 24 after 0.2 seconds and at -24 after 0.6. It ends where it began,
            // so a repeat has no jump.
            float s = MathF.Sin(t / period * MathF.Tau) * swingDegrees;
            for (int i = 0; i < legs.Length; i++)
            {
                // Legs 0 and 3 stand at opposite corners, as do 1 and 2, so the second pair gets
                // the opposite sign.
                float sign = (i == 0 || i == 3) ? 1f : -1f;
                // The turn is about z because the animal walks along x. It replaces the hip's
                // whole local rotation, so any other turn given to a hip would be lost.
                legs[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * s * Angles.Deg2Rad);
            }
        });
}
