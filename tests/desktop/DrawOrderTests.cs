using System.Numerics;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// The order opaque parts are drawn in decides how much a software renderer shades twice: near before far, and what
/// goes round the eye (ground, sea, the sky's dome) after everything that stands in front of it.
/// </summary>
public sealed class DrawOrderTests
{
    private static readonly Vector3 Eye = new(0f, 5f, -10f);

    public static TheoryData<string, bool> Parts => new()
    {
        // (a part's box near an eye 5 units up, whether it goes round the eye)
        { "ground disc under the eye", true },
        { "sky dome about the eye", true },
        { "meadow from behind the eye to ahead", true },
        { "tree ahead", false },
        { "hill ahead and to the side", false },
        { "wall beside the eye", false },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Only_parts_reaching_round_the_eye_over_the_ground_count_as_surroundings(string part, bool surrounds)
    {
        var box = part switch
        {
            "ground disc under the eye" => new Aabb(new Vector3(-900f, 0f, -900f), new Vector3(900f, 0f, 900f)),
            "sky dome about the eye" => new Aabb(new Vector3(-950f, -320f, -950f), new Vector3(950f, 950f, 950f)),
            "meadow from behind the eye to ahead" => new Aabb(new Vector3(-30f, 0.01f, -12f), new Vector3(30f, 0.01f, 60f)),
            "tree ahead" => new Aabb(new Vector3(-1f, 0f, 20f), new Vector3(1f, 6f, 22f)),
            "hill ahead and to the side" => new Aabb(new Vector3(10f, 0f, 0f), new Vector3(60f, 12f, 80f)),
            "wall beside the eye" => new Aabb(new Vector3(2f, 0f, -40f), new Vector3(3f, 20f, 40f)),
            _ => throw new ArgumentException(part),
        };
        Assert.Equal(surrounds, SceneRenderer.Surrounds(box, Eye));
    }

    [Fact]
    public void Runs_go_near_to_far_then_the_surroundings_smallest_first()
    {
        // (name, surrounds, depth: how near for the others, how large for the surroundings)
        var runs = new (string Name, SceneRenderer.Run Run)[]
        {
            ("dome", new(0, 1, true, 3300f)),
            ("far tree", new(1, 1, false, 140f)),
            ("ground", new(2, 1, true, 1800f)),
            ("near tree", new(3, 1, false, 12f)),
            ("meadow", new(4, 1, true, 92f)),
            ("hill", new(5, 1, false, 60f)),
        };
        var sorted = runs.ToList();
        sorted.Sort((a, b) => SceneRenderer.NearToFar(a.Run, b.Run));
        Assert.Equal(["near tree", "hill", "far tree", "meadow", "ground", "dome"], sorted.Select(r => r.Name));
    }
}
