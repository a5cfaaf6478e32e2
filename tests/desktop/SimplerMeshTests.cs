/*
 * Checks that a mesh's simpler version has at most half the triangles and stays within the
 * distance the mesh states for it. Make builds the shapes by name; Farthest then measures from
 * sample points of one mesh to the nearest triangle of the other, using Samples for the points and
 * Distance for each triangle. The measure is taken in both directions, and the larger value must
 * not exceed SimplerShift.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>The coarser stand-ins drawn for parts that show small: fewer triangles, and no farther off than they say.</summary>
public class SimplerMeshTests
{
    /// <summary>
    /// Shapes go by name because attribute arguments must be constants, which a mesh is not.
    /// </summary>
    private static Mesh Make(string what) => what switch
    {
        "sphere 14" => MeshBuilder.Sphere(2f, 14),
        "sphere 32" => MeshBuilder.Sphere(2.1f, 32),
        "cylinder 8" => MeshBuilder.Cylinder(0.3f, 2.4f, 8),
        "cone 10" => MeshBuilder.Cone(2.2f, 3f, 10),
        "tree" => SceneryModels.Tree(1),
        "pine" => SceneryModels.Tree(0),
        // Stretched and squashed parts, turned, as the big balloon's stripes are.
        "stretched" => MeshKit.Merge("test-stretched", () =>
        [
            new MeshPart(MeshBuilder.Sphere(2.1f, 32), Color.White, default, default, new Vector3(1f, 1.15f, 1f)),
            new MeshPart(MeshBuilder.Sphere(2.1f, 32), Color.White, default, new Vector3(0f, 67.5f, 0f), new Vector3(1.012f, 1.162f, 0.16f)),
            new MeshPart(MeshBuilder.Cylinder(0.5f, 3f, 12), Color.White, new Vector3(0f, -4f, 0f), new Vector3(0f, 0f, 30f), new Vector3(3f, 1f, 1f)),
        ]),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("sphere 14")]
    [InlineData("sphere 32")]
    [InlineData("cylinder 8")]
    [InlineData("cone 10")]
    [InlineData("tree")]
    [InlineData("pine")]
    [InlineData("stretched")]
    public void A_simpler_mesh_has_far_fewer_triangles_and_strays_no_farther_than_its_shift(string what)
    {
        var mesh = Make(what);
        var simpler = Assert.IsType<Mesh>(mesh.Simpler);
        // Three indices make a triangle, so a mesh of 200 triangles may keep 100 at most.
        Assert.True(simpler.Indices.Length * 2 <= mesh.Indices.Length, $"{simpler.Indices.Length / 3} triangles for {mesh.Indices.Length / 3}");
        Assert.True(mesh.SimplerShift > 0f);

        // Every corner and face middle of each lies within the shift of the other's surface.
        float worst = MathF.Max(Farthest(mesh, simpler), Farthest(simpler, mesh));
        // The extra thousandth leaves room for float rounding.
        Assert.True(worst <= mesh.SimplerShift * 1.001f, $"strays {worst:0.0000} where the shift says {mesh.SimplerShift:0.0000}");
    }

    /// <summary>
    /// With 11 segments there is no simpler mesh, while the test above needs one at 14; where
    /// between them the change falls is left open.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    public void A_sphere_with_few_segments_has_no_simpler_mesh(int segments) => Assert.Null(MeshBuilder.Sphere(1f, segments).Simpler);

    /// <summary>
    /// The largest of the nearest distances, in one direction only. A bump missing from the coarse
    /// mesh shows when measuring from the fine one, yet may not show the other way, so the caller
    /// asks for both. Each sample is tried against every triangle, so the cost grows with the
    /// product of the two sizes.
    /// </summary>
    private static float Farthest(Mesh from, Mesh to)
    {
        float worst = 0f;
        foreach (var p in Samples(from))
        {
            float nearest = float.MaxValue;
            for (int t = 0; t < to.Indices.Length; t += 3)
            {
                nearest = MathF.Min(nearest, Distance(p, to.Positions[to.Indices[t]], to.Positions[to.Indices[t + 1]], to.Positions[to.Indices[t + 2]]));
            }
            worst = MathF.Max(worst, nearest);
        }
        return worst;
    }

    /// <summary>
    /// Corners alone would not do: a coarse mesh can have its corners exactly on the fine surface
    /// while its flat faces cut below it. The face middles catch that.
    /// </summary>
    private static IEnumerable<Vector3> Samples(Mesh mesh)
    {
        foreach (var v in mesh.Positions) yield return v;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            yield return (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
    }

    /// <summary>From a point to the nearest point of a triangle (Ericson, Real-Time Collision Detection 5.1.5).</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Finds which part of the triangle is nearest, trying corners and edges first and the face
        // last. With a (0,0,0), b (1,0,0) and c (0,1,0), the point (0.25, 0.25, 2) gives va 0.5,
        // vb 0.25 and vc 0.25, so it falls through to the face at (0.25, 0.25, 0), distance 2.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return Vector3.Distance(p, a);
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return Vector3.Distance(p, b);
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. In the same triangle (0.5, -1, 0) has d1 0.5 and d3 -0.5, so the
        // nearest point is halfway along the edge, at distance 1.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return Vector3.Distance(p, a + d1 / (d1 - d3) * ab);
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return Vector3.Distance(p, c);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return Vector3.Distance(p, a + d2 / (d2 - d6) * ac);
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return Vector3.Distance(p, b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b));
        float denom = 1f / (va + vb + vc);
        return Vector3.Distance(p, a + ab * (vb * denom) + ac * (vc * denom));
    }
}
