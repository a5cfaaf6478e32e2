using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// Composes a model as child objects of one parent, each part a mesh with its colour:
/// <code>
/// var b = new ModelBuilder(board);
/// b.Part("face", MeshBuilder.Disc(1f), Color.Hex("#f4efe2"), new Vector3(0, 0, -0.05f));
/// var arm = b.Group("arm", new Vector3(0.3f, 1.2f, 0));
/// b.Under(arm).Part("hand", MeshBuilder.Sphere(0.08f), Color.Hex("#f2c7a5"), new Vector3(0, -0.5f, 0));
/// </code>
/// Parts of one colour share a palette material; call <see cref="OwnMaterial"/> before recolouring a single part.
/// </summary>
public sealed class ModelBuilder
{
    private static readonly Dictionary<(Color Color, bool Unlit), Material> Palette = new();

    public ModelBuilder(SceneObject parent) => Parent = parent ?? throw new ArgumentNullException(nameof(parent));

    /// <summary>The object new parts are added under.</summary>
    public SceneObject Parent { get; }

    /// <summary>Adds a coloured mesh part; position and rotation (Euler degrees) are local to <see cref="Parent"/>.</summary>
    public SceneObject Part(string name, Mesh mesh, Color color, Vector3 position = default, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Part(name, mesh, Shared(color), position, eulerDegrees, scale);

    public SceneObject Part(string name, Mesh mesh, Material material, Vector3 position = default, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var part = Group(name, position, eulerDegrees, scale);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>A part that ignores the lights: glowing markers, sky domes.</summary>
    public SceneObject UnlitPart(string name, Mesh mesh, Color color, Vector3 position = default, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Part(name, mesh, Shared(color, unlit: true), position, eulerDegrees, scale);

    /// <summary>An empty child to hang parts on (a limb that swings, a wheel that spins).</summary>
    public SceneObject Group(string name, Vector3 position = default, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var obj = Parent.AddChild(name);
        obj.Transform.LocalPosition = position;
        if (eulerDegrees != default) obj.Transform.LocalEulerAngles = eulerDegrees;
        if (scale is { } s) obj.Transform.LocalScale = s;
        return obj;
    }

    /// <summary>A builder whose parts go under <paramref name="group"/>.</summary>
    public ModelBuilder Under(SceneObject group) => new(group);

    /// <summary>The palette material of a colour: one instance per colour, shared by every part that uses it.</summary>
    public static Material Shared(Color color, bool unlit = false)
    {
        lock (Palette)
        {
            if (!Palette.TryGetValue((color, unlit), out var material))
                Palette[(color, unlit)] = material = new Material(unlit ? "palette-unlit" : "palette", color) { Unlit = unlit };
            return material;
        }
    }

    /// <summary>Gives a part a material of its own (a copy of its palette one), so changing it leaves the other parts alone.</summary>
    public static Material OwnMaterial(SceneObject part)
    {
        var renderer = part.Require<MeshRenderer>();
        var own = (renderer.Material ?? Shared(Color.White)).Clone(part.Name);
        renderer.Material = own;
        return own;
    }
}
