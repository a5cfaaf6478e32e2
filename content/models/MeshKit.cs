using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>One piece of a merged mesh: a primitive placed in the model's space with its own colour.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Color Color, Vector3 Position = default, Vector3 Euler = default, Vector3? Scale = null)
{
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Angles.FromEuler(Euler)) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// Bakes several coloured primitives into one mesh with vertex colours. A model drawn by a single renderer
/// (a bow whose mesh is switched as a whole, a tree repeated a hundred times) costs one draw instead of many.
/// </summary>
internal static class MeshKit
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>The merged mesh for <paramref name="key"/>, made once; the same key must always mean the same parts.</summary>
    public static Mesh Merge(string key, Func<IEnumerable<MeshPart>> parts) => Once(key, () => Bake(key, parts()));

    /// <summary>The mesh for <paramref name="key"/>, made once by <paramref name="make"/>.</summary>
    public static Mesh Once(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            mesh = make();
            Cache[key] = mesh;
            return mesh;
        }
    }

    private static Mesh Bake(string name, IEnumerable<MeshPart> parts)
    {
        var list = parts.ToList();
        var mesh = BakeParts(name, list);
        // Each primitive's own coarser copy, where it has one: the whole model's stand-in for when it shows small.
        if (list.Exists(p => p.Mesh.Simpler is not null))
        {
            mesh.Simpler = BakeParts(name, list.ConvertAll(p => p with { Mesh = p.Mesh.Simpler ?? p.Mesh }));
            // Each part strays as far as its primitive does, stretched by the part's largest scale.
            foreach (var part in list)
            {
                var scale = Vector3.Abs(part.Scale ?? Vector3.One);
                mesh.SimplerShift = MathF.Max(mesh.SimplerShift, part.Mesh.SimplerShift * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            }
        }
        return mesh;
    }

    private static Mesh BakeParts(string name, List<MeshPart> parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var part in parts)
        {
            var m = part.Matrix;
            var scale = part.Scale ?? Vector3.One;
            var rotation = Angles.FromEuler(part.Euler);
            int first = positions.Count;
            var src = part.Mesh;
            for (int i = 0; i < src.Positions.Length; i++)
            {
                positions.Add(Vector3.Transform(src.Positions[i], m));
                // Normals take the inverse scale, so squashed spheres still shade as their new shape.
                var n = src.Normals[i] / scale;
                normals.Add(Vector3.Normalize(Vector3.Transform(n, rotation)));
                uvs.Add(src.Uvs[i]);
                colors.Add(part.Color);
            }
            for (int i = 0; i < src.Indices.Length; i++) indices.Add(first + src.Indices[i]);
        }
        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. colors], [.. indices]);
    }

    /// <summary>Adds a merged mesh drawn in its vertex colours.</summary>
    public static SceneObject Baked(ModelBuilder b, string name, Mesh mesh, Vector3 position = default, Vector3 euler = default, Vector3? scale = null) =>
        b.Part(name, mesh, Color.White, position, euler, scale);

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="b"/>: limbs, posts, strings.</summary>
    public static MeshPart Rod(Vector3 a, Vector3 b, float radius, Color color, int segments = 8)
    {
        var d = b - a;
        float length = d.Length();
        var mesh = MeshBuilder.Cylinder(radius, MathF.Max(length, 0.001f), segments);
        return new MeshPart(mesh, color, (a + b) / 2f, UpTo(d));
    }

    /// <summary>Euler angles turning +y onto <paramref name="direction"/>.</summary>
    public static Vector3 UpTo(Vector3 direction) => Angles.ToEuler(UpToRotation(direction));

    public static Quaternion UpToRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var dir = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Places a rod-like child between two points of its parent's space.</summary>
    public static void PlaceRod(Transform rod, Vector3 a, Vector3 b, float unitLength = 1f)
    {
        var d = b - a;
        rod.LocalPosition = (a + b) / 2f;
        rod.LocalRotation = UpToRotation(d);
        rod.LocalScale = new Vector3(1f, MathF.Max(d.Length(), 1e-4f) / unitLength, 1f);
    }
}
