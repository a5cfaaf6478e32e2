/*
 * Checks the meshes of MeshBuilder as plain numbers: array lengths, normals, winding, closed
 * surfaces, sizes, the sharing of equal requests and the handling of bad ones. Shapes lists each
 * shape with whether it is closed, Make builds it, and the theory walks its triangles and passes
 * closed ones on to AssertWatertight. The cut sphere is compared with the whole one by corner
 * positions, so the numbering of vertices plays no part.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

public class MeshBuilderTests
{
    /// <summary>
    /// The flag says whether the surface encloses a volume. Flat shapes have a rim whose edges
    /// belong to one triangle, which the watertight check would report as open.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "sphere", true },
        { "cylinder", true },
        { "cone", true },
        { "torus", true },
        { "capsule", true },
        { "plane", false },
        { "quad", false },
        { "disc", false },
        { "ring", false },
    };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => MeshBuilder.Sphere(0.7f, 12),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 1.5f, 10),
        "cone" => MeshBuilder.Cone(0.5f, 1.2f, 9),
        "torus" => MeshBuilder.Torus(1f, 0.25f, 16, 8),
        "capsule" => MeshBuilder.Capsule(0.3f, 1.4f, 12),
        "plane" => MeshBuilder.Plane(4f, 2f, 3),
        "quad" => MeshBuilder.Quad(2f, 1f),
        "disc" => MeshBuilder.Disc(1f, 20),
        "ring" => MeshBuilder.Ring(0.5f, 1f, 20),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Mesh_data_is_consistent_and_faces_wind_towards_their_normals(string shape, bool closed)
    {
        var mesh = Make(shape);
        int n = mesh.Positions.Length;
        Assert.True(n > 0);
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.Uvs.Length);
        Assert.Equal(n, mesh.Colors.Length);
        // Count and range are checked first, because the loop below reads indices in threes and
        // uses them unguarded.
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
        Assert.All(mesh.Normals, v => Assert.Equal(1f, v.Length(), 3));
        Assert.All(mesh.Uvs, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product is twice the triangle's area in length. Near zero, corners
            // coincide or lie in a line, and its direction would mean nothing in the winding
            // check.
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(cross.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate");
            // The sum points to the side the triangle should face. Only the sign of the dot
            // product counts, so it need not be normalised.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // Counter-clockwise on screen in a left-handed frame: the cross product points away from the viewer.
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{shape}: triangle {t / 3} winds the wrong way");
        }

        if (closed) AssertWatertight(mesh, shape);
    }

    /// <summary>Every edge, with seam vertices welded, is crossed once in each direction.</summary>
    private static void AssertWatertight(Mesh mesh, string shape)
    {
        // Keyed by a directed edge, start corner then end corner; the value is its balance.
        var edges = new Dictionary<(long, long, long, long, long, long), int>();
        (long, long, long) Weld(int i)
        {
            // Rounds to a ten-thousandth, so vertices doubled along a seam count as one: 0.7 and
            // 0.70001 both give 7000.
            var p = mesh.Positions[i];
            return ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
        }
        void Add(int from, int to, int delta)
        {
            var (a, b, c) = Weld(from);
            var (d, e, f) = Weld(to);
            var key = (a, b, c, d, e, f);
            edges[key] = edges.GetValueOrDefault(key) + delta;
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int from = mesh.Indices[t + k], to = mesh.Indices[t + (k + 1) % 3];
                // An edge counts +1 in its own direction and -1 in the other. A neighbour with the
                // same winding runs the shared edge backwards, so both balances return to 0; an
                // edge with no neighbour leaves 1 and -1.
                Add(from, to, 1);
                Add(to, from, -1);
            }
        Assert.True(edges.Values.All(v => v == 0), $"{shape} has open or doubled edges");
    }

    [Fact]
    public void Sizes_are_honoured_and_identical_requests_share_one_mesh()
    {
        var box = MeshBuilder.Box(new Vector3(2f, 4f, 6f));
        // Sizes are full extents around the origin, so 2 by 4 by 6 reaches 1, 2 and 3 to either
        // side.
        Assert.Equal(new Vector3(1f, 2f, 3f), Max(box));
        Assert.Equal(new Vector3(-1f, -2f, -3f), Min(box));
        // Equal requests return the same object, so a change to its arrays would show for every
        // holder.
        Assert.Same(box, MeshBuilder.Box(new Vector3(2f, 4f, 6f)));
        Assert.NotSame(box, MeshBuilder.Box(new Vector3(2f, 4f, 6.5f)));

        var sphere = MeshBuilder.Sphere(0.25f, 16);
        Assert.All(sphere.Positions, p => Assert.Equal(0.25f, p.Length(), 4));
        Assert.Same(sphere, MeshBuilder.Sphere(0.25f, 16));

        var capsule = MeshBuilder.Capsule(0.5f, 3f, 16);
        // The height of 3 includes the round ends: the top is at 1.5, not at 1.5 plus the radius.
        Assert.Equal(1.5f, Max(capsule).Y, 4);
        Assert.Equal(-1.5f, Min(capsule).Y, 4);

        var ring = MeshBuilder.Ring(0.5f, 1f, 24);
        Assert.All(ring.Positions, p => Assert.InRange(p.Length(), 0.4999f, 1.0001f));
        Assert.All(ring.Positions, p => Assert.Equal(0f, p.Z));
    }

    [Fact]
    public void Bad_sizes_are_logged_and_replaced_rather_than_thrown()
    {
        using var runner = new HeadlessRunner();
        // Both arguments are bad, and each must be named in the log.
        var mesh = MeshBuilder.Sphere(-1f, 100000);
        Assert.NotEmpty(mesh.Indices);
        Assert.True(runner.LogContains("sphere radius -1"));
        Assert.True(runner.LogContains("segment count 100000"));
        // The inner radius is larger than the outer one, and a usable ring must still come back.
        Assert.NotEmpty(MeshBuilder.Ring(2f, 1f).Indices);
        Assert.True(runner.LogContains("ring inner radius 2"));
    }

    /// <summary>
    /// Takes the largest x, y and z separately, which gives a corner of the bounding box and not
    /// necessarily a vertex. An empty mesh would make Aggregate throw.
    /// </summary>
    private static Vector3 Max(Mesh m) => m.Positions.Aggregate(Vector3.Max);
    private static Vector3 Min(Mesh m) => m.Positions.Aggregate(Vector3.Min);

    [Theory]
    [InlineData(1f, 20, 0.55f)]
    [InlineData(1f, 24, 0.4375f)]
    [InlineData(10f, 16, 6.667f)]
    [InlineData(1f, 20, -2f)]
    public void A_sphere_cut_below_a_height_keeps_every_triangle_that_reaches_above_it_and_only_the_sphere_s(float radius, int segments, float cut)
    {
        static HashSet<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
        {
            var set = new HashSet<(Vector3, Vector3, Vector3)>();
            // Compares exact floats in corner order, so the cut sphere has to produce the same
            // positions in the same order as the whole one.
            for (int i = 0; i < m.Indices.Length; i += 3) set.Add((m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]));
            return set;
        }
        var whole = Triangles(MeshBuilder.Sphere(radius, segments));
        var above = Triangles(MeshBuilder.SphereAbove(radius, segments, cut));

        Assert.Subset(whole, above);
        // The highest corner decides. A triangle that straddles the cut must stay, and stay whole,
        // since a clipped one would not be found in the set.
        foreach (var (a, b, c) in whole)
            if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > cut) Assert.Contains((a, b, c), above);
        // A cut of -2 lies below a sphere of radius 1, so there every triangle stays and no
        // smaller count is expected.
        if (cut > -radius) Assert.True(above.Count < whole.Count, $"{above.Count} of {whole.Count} triangles kept");
    }
}
