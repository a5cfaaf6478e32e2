using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// A baked model drawn opaque leaves out the triangles buried inside its own closed pieces, and only those: every
/// triangle left out lies inside another piece, every one kept shows somewhere.
/// </summary>
public sealed class HiddenTriangleTests
{
    // Spheres as (centre, radius) in the model's space, so whether a point is buried can be told without the meshes.
    private static readonly (Vector3 Centre, float Radius)[] Balls = [(new(0f, 4f, 0f), 2f), (new(1.5f, 3.6f, 0f), 1.2f), (new(-1.2f, 3.8f, 0.4f), 1.1f)];

    public static TheoryData<string> Models => new() { "overlapping balls", "balls and a mirrored one", "a flat plate through a ball" };

    private static List<MeshPart> Parts(string model) => model switch
    {
        "overlapping balls" => [.. Balls.Select(b => new MeshPart(MeshBuilder.Sphere(b.Radius, 14), Color.White, b.Centre))],
        // Mirrored pieces wind the other way round; their faces still face out.
        "balls and a mirrored one" =>
        [
            new MeshPart(MeshBuilder.Sphere(Balls[0].Radius, 14), Color.White, Balls[0].Centre),
            new MeshPart(MeshBuilder.Sphere(Balls[1].Radius, 12), Color.White, Balls[1].Centre, default, new Vector3(-1f, 1f, 1f)),
        ],
        // A plate has no inside: it hides nothing, though what of it is in the ball is buried.
        "a flat plate through a ball" =>
        [
            new MeshPart(MeshBuilder.Sphere(Balls[0].Radius, 14), Color.White, Balls[0].Centre),
            new MeshPart(MeshBuilder.Plane(8f, 8f, 8), Color.White, Balls[0].Centre),
        ],
        _ => throw new ArgumentException(model),
    };

    // A ball's mesh lies inside the ball, and holds the ball a few per cent smaller: within it is surely buried.
    private static bool InBall(Vector3 p, int part, int parts, float shrink) =>
        Enumerable.Range(0, parts).Any(q => q != part && Vector3.Distance(p, Balls[q].Centre) < Balls[q].Radius * shrink);

    [Theory]
    [MemberData(nameof(Models))]
    public void Only_triangles_buried_in_another_closed_piece_are_left_out(string model)
    {
        var parts = Parts(model);
        var mesh = MeshKit.Merge("test-buried-" + model, () => parts);
        var opaque = Assert.IsType<Mesh>(mesh.Opaque);
        int solids = model == "a flat plate through a ball" ? 1 : parts.Count;

        // Which part each triangle of the whole mesh comes from, and which of them the opaque one keeps.
        var kept = new HashSet<(int, int, int)>();
        for (int t = 0; t < opaque.Indices.Length; t += 3) kept.Add((opaque.Indices[t], opaque.Indices[t + 1], opaque.Indices[t + 2]));
        int first = 0, dropped = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            for (int t = 0; t < parts[p].Mesh.Indices.Length; t += 3)
            {
                int i = first + t;
                var corners = new[] { mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]] };
                bool keeps = kept.Contains((mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]));
                if (!keeps)
                {
                    dropped++;
                    Assert.True(corners.All(c => InBall(c, p, solids, 1f)), $"part {p} lost a triangle at {corners[0]} that shows");
                }
                else if (corners.All(c => InBall(c, p, solids, 0.95f)))
                {
                    Assert.Fail($"part {p} kept a triangle at {corners[0]} buried deep in another");
                }
            }
            first += parts[p].Mesh.Indices.Length;
        }
        Assert.True(dropped > 0);
        Assert.Equal(mesh.Indices.Length - dropped * 3, opaque.Indices.Length);
    }

    [Fact]
    public void Pieces_that_touch_nothing_leave_the_mesh_whole()
    {
        var apart = new List<MeshPart>
        {
            new(MeshBuilder.Sphere(1f, 12), Color.White, new Vector3(-3f, 0f, 0f)),
            new(MeshBuilder.Cylinder(0.5f, 2f, 8), Color.White, new Vector3(3f, 0f, 0f)),
        };
        Assert.Null(MeshKit.Merge("test-buried-apart", () => apart).Opaque);
    }
}
