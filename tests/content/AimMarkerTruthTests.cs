using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>
/// The aim marker in the shipped levels: a player who puts it on a standing target and lets go strikes that
/// target, near or far, whatever the bow's place beside the camera.
/// </summary>
[Collection(GameState.Name)]
public sealed class AimMarkerTruthTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 72; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_marker_put_on_a_standing_target_strikes_it(int level)
    {
        var aimed = StandingTargets(level);
        // Some levels hold nothing that stands still: everything there has to be led.
        var faults = new List<string>();
        LevelPlay? play = null;
        try
        {
            foreach (var path in aimed)
            {
                if (play is null || UIManager.LevelOver || SaveMe.mee is { isOpenSave: true })
                {
                    play?.Dispose();
                    play = Open(level);
                }
                var target = play.Runner.Find(path)?.GetComponent<Collider>();
                if (target is not { IsActiveAndEnabled: true })
                {
                    // An earlier shot took it down with another: it is tried again in a fresh level.
                    play.Dispose();
                    play = Open(level);
                    target = play.Runner.Find(path)!.Require<Collider>();
                }
                if (Shoot(play, target) is { } fault) faults.Add($"{path}: {fault}");
                play.UntilShotClosed();
            }
        }
        finally
        {
            play?.Dispose();
        }
        Assert.True(faults.Count == 0, $"level {level}: " + string.Join("; ", faults));
    }

    private static LevelPlay Open(int level)
    {
        var play = new LevelPlay(level);
        // Steered by the marker alone, which the direct aim makes quick; the marker does not depend on the style.
        AimOptions.Use(new AimOptions { Style = AimStyle.Direct });
        play.PastBriefing();
        play.Level.Targets.ArrowCount = 99;
        return play;
    }

    /// <summary>The struck objects that have not moved a second after the level starts, one per goal object.</summary>
    private static List<string> StandingTargets(int level)
    {
        using var play = Open(level);
        var start = new Dictionary<Collider, Vector3>();
        foreach (var c in Targets(play.Runner.World)) start[c] = Centre(c);
        play.Runner.StepSeconds(1f);
        return Targets(play.Runner.World)
            .Where(c => start.TryGetValue(c, out var at) && Vector3.Distance(at, Centre(c)) < 1e-3f)
            // A goal's zones share one centre: its smallest zone stands for them all.
            .GroupBy(c => c.SceneObject.Parent)
            .Select(g => g.OrderBy(Reach).First().SceneObject.PathName)
            .ToList();
    }

    private static IEnumerable<Collider> Targets(World world)
    {
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.ActiveInHierarchy) continue;
            foreach (var child in obj.Children) stack.Push(child);
            if (obj.Tag == "Target" && obj.GetComponent<targetValue>() is not null && obj.GetComponent<Collider>() is { IsActiveAndEnabled: true } c)
                yield return c;
        }
    }

    private static Vector3 Centre(Collider c) => c.Transform.TransformPoint(c.Center);

    private static float Reach(Collider c)
    {
        var s = Vector3.Abs(c.Transform.LossyScale);
        return c switch
        {
            BoxCollider box => MathF.Min(box.Size.X * s.X, box.Size.Y * s.Y),
            SphereCollider sphere => sphere.Radius * MathF.Min(s.X, MathF.Min(s.Y, s.Z)),
            _ => float.MaxValue,
        };
    }

    /// <summary>Draws, steers until the marker's centre lies on the target's, lets go; null when the verdict names the target.</summary>
    private static string? Shoot(LevelPlay play, Collider target)
    {
        var runner = play.Runner;
        var aim = CameraStraightAim.instance!;
        var camera = aim.SceneObject.Require<Camera>();
        var marker = play.Hud.aimer!;
        var shade = marker.Require<Image>();
        var pointer = runner.ScreenCentre;
        runner.Press(pointer);
        runner.Step(16);
        float gap = float.MaxValue, lens = 0f;
        int still = 0;
        for (int frame = 0; frame < 600 && still < 20; frame++)
        {
            var size = runner.World.Screen.Size;
            var goal = OnScreen(camera, Centre(target), size);
            aim.StrikePoint(out var meets);
            var markerError = goal - play.ScreenPointOf(marker);
            gap = markerError.Length();
            bool onIt = meets is not null && SameGoal(meets.SceneObject, target) && shade.Color.A >= 1f;
            // Seen from the eye, a line that runs past the target's edge into what lies behind can put the
            // (faded) marker over it too; a player moves onto the target, here by where the line passes it.
            var error = onIt ? markerError : goal - OnScreen(camera, Passing(aim, Centre(target)), size);
            // Settled on it with the zoom at rest, as a player's release would be.
            still = onIt && gap < 0.5f && camera.FieldOfView == lens ? still + 1 : 0;
            lens = camera.FieldOfView;
            pointer += error * 0.5f;
            runner.MoveTo(pointer);
            runner.Step();
        }
        runner.Release(pointer);
        runner.Step();
        if (still < 20) return $"the marker never settled on it ({gap:0.0} px off)";
        var arrow = SceneObject.FindFirst<Arrow>();
        if (arrow is null) return "no arrow left the bow";
        SceneObject? struck = null;
        runner.StepUntil(() =>
        {
            // Read off the behaviour itself: a burst takes the arrow's object away with the fruit.
            struck = arrow.hittedto;
            return struck is not null || arrow.SceneObject.IsDestroyed || !arrow.IsFlying;
        }, 300);
        if (struck is null) return "the arrow struck nothing";
        return SameGoal(struck, target) ? null : $"the arrow struck {struck.PathName}";
    }

    private static bool SameGoal(SceneObject struck, Collider target) =>
        ReferenceEquals(struck, target.SceneObject) || ReferenceEquals(struck.Parent, target.SceneObject.Parent);

    private static Vector2 OnScreen(Camera camera, Vector3 world, Vector2 size)
    {
        var p = camera.WorldToScreenPoint(world, size);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The point of the arrow's flight line as deep as <paramref name="point"/>.</summary>
    private static Vector3 Passing(CameraStraightAim aim, Vector3 point)
    {
        var from = aim.inarrow!.Transform.Position;
        var along = aim.Transform.Forward;
        return from + along * Vector3.Dot(point - from, along);
    }
}
