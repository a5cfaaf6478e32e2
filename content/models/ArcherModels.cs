using System.Numerics;
using Quillstorm.Engine;
using static Quillstorm.Content.Models.Palette;

namespace Quillstorm.Content.Models;

/// <summary>What the archer model hands to the level builder.</summary>
internal sealed class ArcherRig
{
    public SceneObject Root = null!;
    public SceneObject[] Bows = [];
    public SceneObject[] BowPivots = [];
    public SceneObject NockedArrow = null!;
    /// <summary>The figure without the bow, string and arrow: what may fade when the view zooms in.</summary>
    public MeshRenderer[] Figure = [];
    /// <summary>The bows, the string and the nocked arrow, each with a material of its own.</summary>
    public MeshRenderer[] Gear = [];
    public Animator BowAnimator = null!;
    public Animator ShootAnimator = null!;
}

/// <summary>
/// The archer seen over the shoulder, the five bows, the shared string and the arrows.
/// The archer's frame: origin at the hips, facing +z; the drawn arrow lies along +z at <see cref="ArrowHeight"/>.
/// </summary>
internal static class ArcherModels
{
    public const float ArrowHeight = 0.55f;
    /// <summary>The draw tilts the whole figure forward by this much; the figure is built leaning back so it stands upright then.</summary>
    public const float Lean = 13f;
    public const float NockedArrowLength = 0.85f;
    public const float FlyingArrowLength = 2.2f;

    private static readonly Vector3 Grip = new(-0.03f, ArrowHeight, 0.62f);
    private const float TipHeight = 0.75f;
    private const float TipBack = 0.15f;
    private const float DrawnNockZ = 0f;
    private static readonly Vector3 Elbow = new(0.3f, 0.5f, -0.28f);

    /// <summary>The tunic colours of the two characters; character n wears material n - 1.</summary>
    public static Material[] CharacterMaterials() =>
    [
        new Material("archer-green", TunicGreen),
        new Material("archer-pink", TunicPink),
    ];

    public static ArcherRig Build(SceneObject parent, Material tunic)
    {
        var rig = new ArcherRig { Root = parent.AddChild("Archer") };
        var body = rig.Root.AddChild("Body");
        body.Transform.LocalEulerAngles = new Vector3(-Lean, 0f, 0f);

        // Child 0 of child 0: the tunic, whose material shows the chosen character.
        var tunicObject = body.AddChild("Tunic");
        var skin = tunicObject.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = TunicMesh();
        skin.Material = tunic;

        var b = new ModelBuilder(body);
        var figure = MeshKit.Baked(b, "Figure", FigureMesh());
        var head = b.Group("Head", new Vector3(-0.1f, 0.72f, 0.02f));
        var face = MeshKit.Baked(b.Under(head), "Face", HeadMesh());

        // Bow arm, fixed: shoulder to the grip.
        var bowArm = MeshKit.Baked(b, "BowArm", MeshKit.Merge("bow-arm", () =>
        [
            MeshKit.Rod(new Vector3(-0.24f, 0.45f, 0f), Grip + new Vector3(-0.05f, -0.02f, -0.05f), 0.065f, Skin),
            new MeshPart(MeshBuilder.Sphere(0.075f, 10), Skin, Grip + new Vector3(-0.03f, 0f, 0f)),
        ]));

        // Canted and turned a little, as an archer holds it, so the limbs read as a bow rather than a line.
        var bowTurn = new Vector3(0f, 28f, -12f);
        var bowHolder = b.Group("Bows", Grip, bowTurn);
        rig.Bows = new SceneObject[5];
        rig.BowPivots = new SceneObject[5 * 3];
        for (int i = 0; i < 5; i++)
        {
            var bow = bowHolder.AddChild("Bow" + (i + 1));
            var mesh = bow.AddComponent<SkinnedMeshRenderer>();
            mesh.Mesh = BowMesh(i + 1);
            mesh.Material = ModelBuilder.Shared(Color.White);
            // Limb pivots and the string point a bending animation can drive.
            var top = bow.AddChild("TopLimb");
            top.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            var bottom = bow.AddChild("BottomLimb");
            bottom.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
            var pull = bow.AddChild("StringPoint");
            pull.Transform.LocalPosition = new Vector3(0f, 0f, -TipBack);
            rig.Bows[i] = bow;
            rig.BowPivots[i * 3] = top;
            rig.BowPivots[i * 3 + 1] = bottom;
            rig.BowPivots[i * 3 + 2] = pull;
        }

        // The string, the nocked arrow and the drawing hand move together with the draw.
        var stringTop = b.Part("StringTop", MeshBuilder.Cylinder(0.008f, 1f, 4), White);
        var stringBottom = b.Part("StringBottom", MeshBuilder.Cylinder(0.008f, 1f, 4), White);
        var seat = b.Group("ArrowSeat");
        rig.NockedArrow = seat.AddChild("NockedArrow");
        var nocked = rig.NockedArrow.AddComponent<MeshRenderer>();
        nocked.Mesh = ArrowMesh(NockedArrowLength, 0.022f);
        nocked.Material = ModelBuilder.Shared(Color.White);
        var forearm = b.Part("DrawArm", MeshBuilder.Cylinder(0.06f, 1f, 8), Skin);
        var hand = b.Part("DrawHand", MeshBuilder.Sphere(0.075f, 10), Skin);
        // Their own materials, so fading the figure leaves every other part of that colour alone.
        SceneObject[] fading = [figure, face, bowArm, forearm, hand];
        foreach (var part in fading) ModelBuilder.OwnMaterial(part);
        rig.Figure = [skin, .. fading.Select(p => p.Require<MeshRenderer>())];
        foreach (var part in (SceneObject[])[.. rig.Bows, stringTop, stringBottom, rig.NockedArrow]) ModelBuilder.OwnMaterial(part);
        rig.Gear = [.. rig.Bows.Select(bow => bow.Require<SkinnedMeshRenderer>()), stringTop.Require<MeshRenderer>(), stringBottom.Require<MeshRenderer>(), nocked];

        var turn = Angles.FromEuler(bowTurn);
        var topTip = Grip + Vector3.Transform(new Vector3(0f, TipHeight, -TipBack), turn);
        var bottomTip = Grip + Vector3.Transform(new Vector3(0f, -TipHeight, -TipBack), turn);
        void Pose(float draw)
        {
            var nock = new Vector3(Grip.X + 0.03f, ArrowHeight, float.Lerp(Grip.Z - TipBack, DrawnNockZ, draw));
            MeshKit.PlaceRod(stringTop.Transform, topTip, nock);
            MeshKit.PlaceRod(stringBottom.Transform, nock, bottomTip);
            seat.Transform.LocalPosition = nock + new Vector3(0f, 0f, NockedArrowLength);
            var handAt = nock + new Vector3(0.05f, 0f, -0.03f);
            hand.Transform.LocalPosition = handAt;
            MeshKit.PlaceRod(forearm.Transform, Elbow, handAt);
        }
        Pose(0f);

        var draw = new AnimatorController { DefaultState = "BowPuller" };
        // Scrubbed by the draw: the state never runs by itself.
        draw.States.Add(new AnimatorState("BowPuller", new AnimationClip("BowPuller", 1f, false, (_, t) => Pose(Math.Clamp(t / 0.95f, 0f, 1f)))) { Speed = 0f });
        rig.BowAnimator = body.AddComponent(new Animator { Controller = draw });

        var stance = new AnimatorController { DefaultState = "Idle" };
        stance.States.Add(new AnimatorState("Idle", new AnimationClip("Idle", 2.4f, true, (_, t) =>
            head.Transform.LocalPosition = new Vector3(-0.1f, 0.72f + 0.012f * MathF.Sin(t / 2.4f * MathF.Tau), 0.02f))));
        stance.States.Add(new AnimatorState("Aim", new AnimationClip("Aim", 1f, true, (_, _) =>
            head.Transform.LocalPosition = new Vector3(-0.08f, 0.7f, 0.04f))));
        stance.BoolTransitions.Add((null, "Shoot", true, "Aim"));
        stance.BoolTransitions.Add((null, "Shoot", false, "Idle"));
        rig.ShootAnimator = rig.Root.AddComponent(new Animator { Controller = stance });
        return rig;
    }

    private static Mesh TunicMesh() => MeshKit.Merge("tunic", () =>
    [
        new MeshPart(MeshBuilder.Capsule(0.24f, 0.85f, 16), White, new Vector3(0f, 0.2f, 0f), default, new Vector3(1.05f, 1f, 0.75f)),
        new MeshPart(MeshBuilder.Cone(0.3f, 0.45f, 16), White, new Vector3(0f, -0.12f, 0f), default, new Vector3(1f, 1f, 0.8f)),
        new MeshPart(MeshBuilder.Sphere(0.1f, 10), White, new Vector3(-0.24f, 0.45f, 0f)),
        new MeshPart(MeshBuilder.Sphere(0.1f, 10), White, new Vector3(0.24f, 0.45f, 0f)),
        MeshKit.Rod(new Vector3(0.24f, 0.45f, 0f), Elbow, 0.07f, White),
        new MeshPart(MeshBuilder.Sphere(0.2f, 14), Color.Hex("#c8c8c8"), new Vector3(-0.1f, 0.77f, 0.06f), default, new Vector3(1.08f, 1.08f, 1.1f)),
        new MeshPart(MeshBuilder.Cone(0.12f, 0.3f, 10), Color.Hex("#c8c8c8"), new Vector3(-0.12f, 0.98f, 0.12f), new Vector3(-35f, 0f, 0f)),
    ]);

    private static Mesh FigureMesh() => MeshKit.Merge("figure", () =>
    [
        new MeshPart(MeshBuilder.Box(new Vector3(0.48f, 0.07f, 0.34f)), Trousers, new Vector3(0f, -0.05f, 0f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.08f, 0.07f, 0.08f)), Gold, new Vector3(0f, -0.05f, -0.17f)),
        MeshKit.Rod(new Vector3(-0.11f, -0.2f, 0f), new Vector3(-0.13f, -0.85f, 0.02f), 0.08f, Trousers),
        MeshKit.Rod(new Vector3(0.11f, -0.2f, 0f), new Vector3(0.15f, -0.85f, -0.04f), 0.08f, Trousers),
        new MeshPart(MeshBuilder.Box(new Vector3(0.14f, 0.14f, 0.28f)), Palette.Boot, new Vector3(-0.13f, -0.9f, 0.06f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.14f, 0.14f, 0.28f)), Palette.Boot, new Vector3(0.15f, -0.9f, 0.02f)),
        // Quiver on the back, its fletchings over the shoulder.
        new MeshPart(MeshBuilder.Cylinder(0.07f, 0.5f, 10), WoodDark, new Vector3(-0.14f, 0.25f, -0.2f), new Vector3(-20f, 0f, 20f)),
        MeshKit.Rod(new Vector3(-0.2f, 0.48f, -0.27f), new Vector3(-0.25f, 0.62f, -0.32f), 0.015f, ArrowShaft),
        MeshKit.Rod(new Vector3(-0.15f, 0.48f, -0.27f), new Vector3(-0.17f, 0.63f, -0.31f), 0.015f, ArrowShaft),
        new MeshPart(MeshBuilder.Box(new Vector3(0.02f, 0.09f, 0.05f)), Feather, new Vector3(-0.25f, 0.63f, -0.32f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.02f, 0.09f, 0.05f)), RingWhite, new Vector3(-0.17f, 0.64f, -0.31f)),
        MeshKit.Rod(new Vector3(0.22f, 0.5f, 0.05f), new Vector3(-0.2f, 0.0f, -0.15f), 0.025f, Trousers),
    ]);

    private static Mesh HeadMesh() => MeshKit.Merge("head", () =>
    [
        new MeshPart(MeshBuilder.Sphere(0.17f, 16), Skin),
        new MeshPart(MeshBuilder.Sphere(0.18f, 14), Hair, new Vector3(0f, 0.03f, -0.03f), default, new Vector3(1f, 0.95f, 0.95f)),
        new MeshPart(MeshBuilder.Sphere(0.05f, 8), Skin, new Vector3(0.17f, 0f, 0f)),
        new MeshPart(MeshBuilder.Sphere(0.05f, 8), Skin, new Vector3(-0.17f, 0f, 0f)),
        MeshKit.Rod(new Vector3(0.05f, 0.2f, -0.02f), new Vector3(0.16f, 0.38f, -0.12f), 0.018f, Feather),
    ]);

    /// <summary>Bow n (1 to 5), grip at the origin, limbs along y, tips drawn back towards the archer.</summary>
    public static Mesh BowMesh(int n) => MeshKit.Merge("bow" + n, () =>
    {
        var (limb, grip, tip, recurve, radius) = n switch
        {
            1 => (Wood, WoodDark, WoodDark, 0f, 0.03f),
            2 => (Color.Hex("#d32f2f"), RingBlack, RingBlack, 0.1f, 0.032f),
            3 => (Color.Hex("#2f7fe0"), Chrome, Gold, 0.06f, 0.034f),
            4 => (Color.Hex("#2e9e4f"), Color.Hex("#8d5a2b"), Color.Hex("#b8f28a"), 0.12f, 0.033f),
            _ => (Gold, Color.Hex("#7b2fbe"), Color.Hex("#ff5ad1"), 0.14f, 0.038f),
        };
        var parts = new List<MeshPart>();
        const int segments = 8;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var previous = new Vector3(0f, 0.1f * side, 0f);
            for (int s = 1; s <= segments; s++)
            {
                float u = s / (float)segments;
                float y = (0.1f + (TipHeight - 0.1f) * u) * side;
                // A longbow's limb bends back evenly; a recurve's tip flicks forward again.
                float z = -TipBack * u * u + recurve * MathF.Max(0f, u - 0.75f) * 4f * (u - 0.75f) * 4f * 0.5f;
                var point = new Vector3(0f, y, z - (s == segments ? recurve * 0.5f : 0f));
                parts.Add(MeshKit.Rod(previous, point, radius * (1.1f - 0.4f * u), s > segments - 2 ? tip : limb));
                previous = point;
            }
            parts.Add(new MeshPart(MeshBuilder.Sphere(radius * 1.1f, 8), tip, previous));
        }
        parts.Add(new MeshPart(MeshBuilder.Capsule(radius * 1.6f, 0.26f, 10), grip));
        if (n >= 3) parts.Add(new MeshPart(MeshBuilder.Sphere(0.035f, 8), n == 5 ? Color.Hex("#4dd0ff") : Gold, new Vector3(0f, 0.16f, 0.03f)));
        if (n == 4)
        {
            parts.Add(new MeshPart(MeshBuilder.Sphere(0.05f, 8), Color.Hex("#b8f28a"), new Vector3(0f, 0.34f, 0.02f), default, new Vector3(0.4f, 1.6f, 1f)));
            parts.Add(new MeshPart(MeshBuilder.Sphere(0.05f, 8), Color.Hex("#b8f28a"), new Vector3(0f, -0.34f, 0.02f), default, new Vector3(0.4f, 1.6f, 1f)));
        }
        return parts;
    });

    /// <summary>An arrow with its tip at the origin and the shaft along -z: where it stops is where its tip went in.</summary>
    public static Mesh ArrowMesh(float length, float radius) => MeshKit.Merge($"arrow:{length}:{radius}", () =>
    [
        MeshKit.Rod(new Vector3(0f, 0f, -0.12f * length / 0.85f), new Vector3(0f, 0f, -length), radius, ArrowShaft, 6),
        new MeshPart(MeshBuilder.Cone(radius * 2.6f, 0.14f * length / 0.85f, 8), Steel, new Vector3(0f, 0f, -0.07f * length / 0.85f), new Vector3(90f, 0f, 0f)),
        new MeshPart(MeshBuilder.Box(new Vector3(0.005f, radius * 5f, 0.16f * length / 0.85f)), Feather, new Vector3(0f, radius * 2.5f, -length + 0.1f * length / 0.85f)),
        new MeshPart(MeshBuilder.Box(new Vector3(radius * 5f, 0.005f, 0.16f * length / 0.85f)), Feather, new Vector3(radius * 2.5f, 0f, -length + 0.1f * length / 0.85f)),
        new MeshPart(MeshBuilder.Box(new Vector3(radius * 5f, 0.005f, 0.16f * length / 0.85f)), RingWhite, new Vector3(-radius * 2.5f, 0f, -length + 0.1f * length / 0.85f)),
    ]);
}
