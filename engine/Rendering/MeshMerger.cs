using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// Bakes meshes placed in the world into a few world-space meshes, so scenery that never moves goes out
/// in one draw per material instead of one per part.
/// </summary>
public static class MeshMerger
{
    /// <summary>Vertices one merged mesh may hold: the backend indexes with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The parts in world space, split wherever the next part would pass <see cref="MaxVertices"/>.
    /// Mirrored parts get their triangles turned round, so they still face out with back faces culled.
    /// </summary>
    public static List<Mesh> Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 World)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new List<Mesh>();
        int first = 0;
        while (first < parts.Count)
        {
            int end = first, vertices = 0, indices = 0;
            while (end < parts.Count && (end == first || vertices + parts[end].Mesh.Positions.Length <= MaxVertices))
            {
                vertices += parts[end].Mesh.Positions.Length;
                indices += parts[end].Mesh.Indices.Length;
                end++;
            }
            result.Add(Bake($"{name}#{result.Count}", parts, first, end, vertices, indices));
            first = end;
        }
        return result;
    }

    private static Mesh Bake(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 World)> parts, int first, int end, int vertexCount, int indexCount)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        int v = 0, ix = 0;
        for (int p = first; p < end; p++)
        {
            var (mesh, world) = parts[p];
            var r0 = new Vector3(world.M11, world.M12, world.M13);
            var r1 = new Vector3(world.M21, world.M22, world.M23);
            var r2 = new Vector3(world.M31, world.M32, world.M33);
            bool mirrored = world.GetDeterminant() < 0f;
            // Cofactor rows: the inverse transpose up to scale, turned back when the part is mirrored.
            float sign = mirrored ? -1f : 1f;
            var n0 = Vector3.Cross(r1, r2) * sign;
            var n1 = Vector3.Cross(r2, r0) * sign;
            var n2 = Vector3.Cross(r0, r1) * sign;
            bool coloured = mesh.Colors.Length == mesh.Positions.Length;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], world);
                var n = mesh.Normals[i];
                var turned = n.X * n0 + n.Y * n1 + n.Z * n2;
                normals[v + i] = turned.LengthSquared() > 1e-20f ? Vector3.Normalize(turned) : n;
                uvs[v + i] = mesh.Uvs[i];
                colors[v + i] = coloured ? mesh.Colors[i] : Color.White;
            }
            var source = mesh.Indices;
            for (int t = 0; t + 2 < source.Length; t += 3)
            {
                indices[ix++] = v + source[t];
                indices[ix++] = v + (mirrored ? source[t + 2] : source[t + 1]);
                indices[ix++] = v + (mirrored ? source[t + 1] : source[t + 2]);
            }
            v += mesh.Positions.Length;
        }
        return new Mesh(name, positions, normals, uvs, colors, indices);
    }
}
