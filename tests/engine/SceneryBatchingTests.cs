/*
 * Checks two savings in drawing scenery: parts merged into fewer meshes, and boxes outside the
 * camera's view left out. The first merge test transforms the source parts itself and walks the
 * merged buffers beside them, so MeshMerger has to keep the order of parts, vertices and
 * triangles. The culling tests give Frustum world-space bounding boxes; one compares its answer
 * with a separate corner test in clip space. Place builds the world matrices for the mixed parts
 * and for the grid of boxes.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public class SceneryBatchingTests
{
    /// <summary>
    /// With row vectors the factors apply in reading order: scale, then turn, then move. Another
    /// order would let the scale stretch the offset. A negative scale on one axis gives a mirrored
    /// part.
    /// </summary>
    private static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Angles.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    private static Mesh Tinted(Mesh m) => new(m.Name, m.Positions, m.Normals, m.Uvs, [.. m.Positions.Select((_, i) => new Color(i % 2, 0.5f, 0.25f))], m.Indices);

    /// <summary>A plain box, a squashed and turned sphere with vertex colours, and a mirrored cone.</summary>
    private static List<(Mesh Mesh, Matrix4x4 World)> Parts() =>
    [
        (MeshBuilder.Box(new Vector3(1f, 2f, 3f)), Place(new Vector3(4f, 0f, -2f), Vector3.Zero, Vector3.One)),
        (Tinted(MeshBuilder.Sphere(0.7f, 10)), Place(new Vector3(-3f, 1f, 6f), new Vector3(20f, 70f, -10f), new Vector3(2f, 0.5f, 1f))),
        (MeshBuilder.Cone(0.5f, 1.2f, 9), Place(new Vector3(0f, 2f, 10f), new Vector3(0f, 30f, 0f), new Vector3(-1f, 1f, 1.5f))),
    ];

    [Fact]
    public void Merged_scenery_draws_the_same_triangles_in_the_same_places_facing_the_same_way()
    {
        var parts = Parts();
        var merged = Assert.Single(MeshMerger.Merge("scenery", parts));

        // Running offsets into the merged vertices and indices. They move on by each part's size,
        // which works only while parts are laid end to end in list order.
        int v = 0, t = 0;
        foreach (var (mesh, world) in parts)
        {
            // A negative determinant means the transform flips handedness. The cone's scale of
            // (-1, 1, 1.5) gives -1.5, so its winding has to be reversed to keep the same side
            // facing out.
            bool mirrored = world.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.Indices.Length; i += 3, t += 3)
            {
                var expected = new[] { mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2] }.Select(k => Vector3.Transform(mesh.Positions[k], world)).ToArray();
                var got = new[] { merged.Indices[t], merged.Indices[t + 1], merged.Indices[t + 2] }.Select(k => merged.Positions[k]).ToArray();
                // The same corners, the second and third swapped where the part was mirrored.
                Assert.True(Vector3.Distance(expected[0], got[0]) < 1e-4f);
                Assert.True(Vector3.Distance(expected[1], got[mirrored ? 2 : 1]) < 1e-4f);
                Assert.True(Vector3.Distance(expected[2], got[mirrored ? 1 : 2]) < 1e-4f);

                // Still counter-clockwise seen from where the normals point (left-handed: the cross product points away).
                var face = Vector3.Cross(got[1] - got[0], got[2] - got[0]);
                var normal = merged.Normals[merged.Indices[t]] + merged.Normals[merged.Indices[t + 1]] + merged.Normals[merged.Indices[t + 2]];
                // Triangles with almost no area are passed over, since their cross product has no
                // dependable direction.
                if (face.LengthSquared() > 1e-10f) Assert.True(Vector3.Dot(face, normal) < 0f, $"a triangle of '{mesh.Name}' turned inside out");
            }
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                Assert.Equal(mesh.Uvs[i], merged.Uvs[v + i]);
                // A part without vertex colours must come out white, because one merged mesh holds
                // tinted and plain parts together.
                Assert.Equal(mesh.Colors.Length == mesh.Positions.Length ? mesh.Colors[i] : Color.White, merged.Colors[v + i]);
                // Scaling by (2, 0.5, 1) changes a normal's length, so the merged normals have to
                // be brought back to unit length.
                Assert.Equal(1f, merged.Normals[v + i].Length(), 3);
            }
            v += mesh.Positions.Length;
        }
        // The totals catch extra data after the last part, which the loops above would not reach.
        Assert.Equal(v, merged.Positions.Length);
        Assert.Equal(t, merged.Indices.Length);
    }

    [Fact]
    public void Merging_past_the_index_width_starts_a_new_mesh_without_splitting_a_part()
    {
        var sphere = MeshBuilder.Sphere(1f, 48);
        var parts = Enumerable.Range(0, 80).Select(i => (sphere, Matrix4x4.CreateTranslation(i * 3f, 0f, 0f))).ToList();
        var meshes = MeshMerger.Merge("many", parts);

        // With a single mesh the checks below would pass without testing the split.
        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m => Assert.True(m.Positions.Length <= MeshMerger.MaxVertices));
        // The parts share one sphere, so a vertex count that is no multiple of the sphere's would
        // mean a part was cut in two.
        Assert.All(meshes, m => Assert.Equal(0, m.Positions.Length % sphere.Positions.Length));
        Assert.Equal(parts.Count * sphere.Indices.Length, meshes.Sum(m => m.Indices.Length));
        Assert.All(meshes, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1)));
    }

    public static TheoryData<Vector3, Vector3, float, float> Views => new()
    {
        // camera position, euler degrees, field of view, aspect
        { new Vector3(0f, 1.6f, 0f), Vector3.Zero, 60f, 16f / 9f },
        { new Vector3(5f, 8f, -12f), new Vector3(25f, 35f, 0f), 40f, 4f / 3f },
        { new Vector3(-2f, 0.5f, 3f), new Vector3(-10f, 190f, 15f), 90f, 21f / 9f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Culling_keeps_everything_with_a_corner_in_view_and_drops_only_what_is_wholly_outside(Vector3 at, Vector3 euler, float fov, float aspect)
    {
        using var runner = new HeadlessRunner();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Far = 200f;
        camera.Transform.Position = at;
        camera.Transform.EulerAngles = euler;
        var toClip = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        var frustum = Frustum.Of(camera, aspect);

        var box = MeshBuilder.Box(Vector3.One);
        var local = Aabb.Of(box.Positions);
        int kept = 0, dropped = 0;
        for (int x = -30; x <= 30; x += 4)
            for (int y = -10; y <= 10; y += 4)
                for (int z = -30; z <= 30; z += 4)
                {
                    var world = Place(new Vector3(x, y, z), new Vector3(x * 7f, z * 5f, 0f), new Vector3(1f + (x & 3), 1f, 0.5f));
                    bool cornerInView = box.Positions.Any(p =>
                    {
                        var c = Vector4.Transform(new Vector4(p, 1f), world * toClip);
                        return c.W > 0f && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W;
                    });
                    bool visible = frustum.Intersects(local.Transformed(world));
                    // The rule runs one way: a box may cross the view with its corners all
                    // outside, so a kept box with no corner in view is no error.
                    if (cornerInView) Assert.True(visible, $"the box at {x},{y},{z} is in view but was culled");
                    if (visible) kept++; else dropped++;
                }
        // A frustum that keeps everything would pass the loop, so this sets a floor. The grid has
        // 16 * 6 * 16 = 1536 boxes, of which at least 308 must be dropped: 1228 / 4 is 307.
        Assert.True(dropped > kept / 4, $"only {dropped} of {kept + dropped} boxes were dropped: culling does next to nothing");
    }

    [Fact]
    public void Ground_wider_than_the_view_is_kept_though_every_corner_lies_outside_it()
    {
        using var runner = new HeadlessRunner();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var ground = Aabb.Of(MeshBuilder.Plane(1000f, 1000f, 1).Positions);
        var frustum = Frustum.Of(camera, 16f / 9f);
        Assert.True(frustum.Intersects(ground.Transformed(Matrix4x4.CreateTranslation(0f, -0.5f, 0f))));
        // 600 is more than half of the ground's 1000, so the sheet lies wholly behind the camera.
        Assert.False(frustum.Intersects(ground.Transformed(Matrix4x4.CreateTranslation(0f, 0f, -600f))));
    }
}
