using System.Numerics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Desktop;

/// <summary>Where an arrow comes to rest on what it struck, in shipped levels shot by the scripted archer.</summary>
[Collection(GameState.Name)]
public sealed class ArrowRestTests
{
    private const float FewCentimetres = 0.05f;

    [Theory]
    // level, kind holder tag of the targets looked at
    [InlineData(1, "board")]
    [InlineData(3, "apple")]
    [InlineData(3, "grape")]
    [InlineData(4, "blastType")]
    [InlineData(5, "baloonType")]
    public void An_arrow_rests_on_the_surface_of_the_collider_it_struck(int level, string kind)
    {
        using var play = new LevelPlay(level, beforeLoad: w =>
            AutoplaySetup.Install(w, LaunchOptions.Parse(["--autoplay", "win", "--linger", "0.5"]))!.Output = TextWriter.Null);
        var seen = new List<(string Struck, float Distance)>();
        Arrow? flying = null;

        bool done = play.Runner.StepUntil(() =>
        {
            if (flying is null || flying.hittedto is not null) flying = SceneObject.FindFirst<Arrow>() is { IsFlying: true, hittedto: null } a ? a : flying;
            if (flying?.hittedto is { Tag: "Target" } struck && KindOf(struck) == kind)
            {
                // Measured at once: a balloon flies off and a pot bursts when the shot closes.
                seen.Add((struck.PathName, SurfaceDistance(struck.Require<Collider>(), flying.Transform.Position)));
                flying = null;
            }
            return seen.Count >= 2 || play.Runner.World.App.QuitRequested;
        }, 60 * 240);

        Assert.True(done && seen.Count > 0, $"no {kind} was struck on level {level}");
        foreach (var (struck, distance) in seen)
            Assert.True(MathF.Abs(distance) <= FewCentimetres, $"the arrow rests {distance:0.000} from the surface of {struck}");
    }

    /// <summary>A board's tag says nothing of its kind: any holder outside the reacting kinds is a plain board.</summary>
    private static string KindOf(SceneObject struck)
    {
        string tag = struck.Parent?.Parent?.Tag ?? "";
        return tag is "blastType" or "apple" or "grape" or "pumpkin" or "totalBlast" or "baloonType" or "bigBaloonType"
            or "carType" or "planeType" or "planeTargetType" ? tag : "board";
    }

    /// <summary>Signed distance from a point to a collider's surface: negative inside.</summary>
    private static float SurfaceDistance(Collider collider, Vector3 p)
    {
        var shape = collider.WorldShape();
        var d = p - shape.Center;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return d.Length() - shape.Radius;
            case ShapeKind.Capsule:
            {
                float t = shape.Axis == Vector3.Zero ? 0f : Math.Clamp(Vector3.Dot(d, shape.Axis) / shape.Axis.LengthSquared(), -1f, 1f);
                return (d - t * shape.Axis).Length() - shape.Radius;
            }
            default:
            {
                var q = Vector3.Abs(new Vector3(Vector3.Dot(d, shape.U0), Vector3.Dot(d, shape.U1), Vector3.Dot(d, shape.U2))) - shape.Half;
                return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            }
        }
    }
}
