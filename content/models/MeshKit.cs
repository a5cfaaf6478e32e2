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
        mesh.Opaque = WithoutHidden(mesh, list);
        // Each primitive's own coarser copy, where it has one: the whole model's stand-in for when it shows small.
        if (list.Exists(p => p.Mesh.Simpler is not null))
        {
            var simplerParts = list.ConvertAll(p => p with { Mesh = p.Mesh.Simpler ?? p.Mesh });
            mesh.Simpler = BakeParts(name, simplerParts);
            mesh.Simpler.Opaque = WithoutHidden(mesh.Simpler, simplerParts);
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

    /// <summary>
    /// <paramref name="mesh"/> (as baked from <paramref name="parts"/>, in order) less every triangle whose corners all lie
    /// inside another part that is a closed convex solid (a sphere, cylinder, cone or box, however placed): a leaf ball
    /// half sunk into the canopy, a trunk's top in the crown. Null when no triangle is hidden so.
    /// </summary>
    internal static Mesh? WithoutHidden(Mesh mesh, List<MeshPart> parts)
    {
        var solids = new List<Solid?>(parts.Count);
        var firstIndex = new int[parts.Count + 1];
        int vertex = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            int count = parts[p].Mesh.Positions.Length;
            solids.Add(Solid.Of(parts[p].Mesh, mesh.Positions.AsSpan(vertex, count)));
            vertex += count;
            firstIndex[p + 1] = firstIndex[p] + parts[p].Mesh.Indices.Length;
        }
        var kept = new List<int>(mesh.Indices.Length);
        for (int p = 0; p < parts.Count; p++)
        {
            for (int t = firstIndex[p]; t < firstIndex[p + 1]; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                bool hidden = false;
                for (int q = 0; q < solids.Count && !hidden; q++)
                    hidden = q != p && solids[q] is { } solid && solid.Holds(a) && solid.Holds(b) && solid.Holds(c);
                if (!hidden) kept.AddRange([mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]]);
            }
        }
        if (kept.Count == mesh.Indices.Length) return null;
        return new Mesh(mesh.Name + "-opaque", mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, [.. kept]);
    }

    /// <summary>A closed convex piece as the planes of its faces, outward.</summary>
    private sealed class Solid(Vector4[] planes, float margin, Vector3 min, Vector3 max)
    {
        // Whether each primitive is closed and convex, which placing it (scaled, turned, mirrored) leaves as it was.
        private static readonly Dictionary<Mesh, bool> ClosedConvex = new(ReferenceEqualityComparer.Instance);

        /// <summary>Whether <paramref name="p"/> lies inside, clear of every face by the margin.</summary>
        public bool Holds(Vector3 p)
        {
            // Most corners tested lie nowhere near the piece: its box turns them away before its faces are walked.
            if (p.X <= min.X || p.Y <= min.Y || p.Z <= min.Z || p.X >= max.X || p.Y >= max.Y || p.Z >= max.Z) return false;
            foreach (var plane in planes)
                if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) - plane.W > -margin) return false;
            return true;
        }

        /// <summary>
        /// The solid that <paramref name="primitive"/> makes where placed at <paramref name="positions"/>, or null when
        /// it leaves an edge open or bends inwards anywhere.
        /// </summary>
        public static Solid? Of(Mesh primitive, ReadOnlySpan<Vector3> positions)
        {
            bool closedConvex;
            lock (ClosedConvex)
                if (!ClosedConvex.TryGetValue(primitive, out closedConvex))
                    ClosedConvex[primitive] = closedConvex = Faces(primitive.Positions, primitive.Indices, checkShape: true) is not null;
            return closedConvex ? Faces(positions, primitive.Indices, checkShape: false) : null;
        }

        private static Solid? Faces(ReadOnlySpan<Vector3> positions, int[] indices, bool checkShape)
        {
            if (positions.IsEmpty || indices.Length < 12) return null;
            var min = positions[0];
            var max = positions[0];
            var centre = Vector3.Zero;
            foreach (var v in positions)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
                centre += v;
            }
            centre /= positions.Length;
            float size = (max - min).Length();
            if (!(size > 0f)) return null;
            float tolerance = size * 1e-4f;
            // Corners are shared by place, not by index: a flat-shaded piece repeats them per face.
            var edges = checkShape ? new Dictionary<(Vector3, Vector3), int>() : null;
            var planes = new List<Vector4>(indices.Length / 3);
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                if (edges is not null)
                {
                    Vector3 a = Snap(positions[indices[t]], tolerance), b = Snap(positions[indices[t + 1]], tolerance), c = Snap(positions[indices[t + 2]], tolerance);
                    // A sliver at a pole covers nothing and closes nothing.
                    if (a == b || b == c || c == a) continue;
                    foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
                    {
                        var key = Order(u, v);
                        edges[key] = edges.GetValueOrDefault(key) + 1;
                    }
                }
                var n = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
                if (n.LengthSquared() < 1e-20f) continue;
                n = Vector3.Normalize(n);
                float d = Vector3.Dot(n, positions[indices[t]]);
                // Outward, whichever way the part's placing turned the winding.
                if (Vector3.Dot(n, centre) > d) (n, d) = (-n, -d);
                planes.Add(new Vector4(n, d));
            }
            if (edges is not null)
            {
                foreach (int uses in edges.Values)
                    if (uses != 2) return null;
                foreach (var plane in planes)
                    foreach (var v in positions)
                        if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), v) - plane.W > tolerance) return null;
            }
            return new Solid([.. planes], tolerance, min, max);
        }

        private static Vector3 Snap(Vector3 v, float step) => new(MathF.Round(v.X / step), MathF.Round(v.Y / step), MathF.Round(v.Z / step));

        private static (Vector3, Vector3) Order(Vector3 u, Vector3 v) =>
            u.X < v.X || u.X == v.X && (u.Y < v.Y || u.Y == v.Y && u.Z < v.Z) ? (u, v) : (v, u);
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
