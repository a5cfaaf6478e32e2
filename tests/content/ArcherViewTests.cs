/*
 * Checks for each level that the archer's drawn body covers no target on screen at full zoom, with
 * and without the scope. The test holds a draw until the zoom rests, then turns the camera to each
 * spot from AimSpots and hands it to NothingHidden. That method projects the archer's triangles
 * and the target centres to pixels and looks for a centre inside a triangle. The work is done in a
 * fixed 1280 by 720 view, so both sides of the comparison must be projected with the same size.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

/// <summary>
/// The tests read and set static game state, so they share a collection, which keeps xUnit from
/// running them in parallel with its other classes.
/// </summary>
[Collection(GameState.Name)]
public class ArcherViewTests
{
    public static TheoryData<int> Levels() => LevelLayoutTests.Levels();

    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_full_zoom_with_or_without_the_scope_the_archer_hides_no_target_wherever_the_bow_aims(int level)
    {
        using var runner = LevelView.Open(level);
        // Each tap dismisses one opening card and the wait lets it go; four tries bound the loop,
        // and the assertion after it catches a level that is still paused.
        for (int i = 0; i < 4 && GameManager.paused; i++)
        {
            runner.Tap(runner.ScreenCentre);
            runner.StepSeconds(0.7f);
        }
        Assert.False(GameManager.paused);
        var aim = CameraStraightAim.instance!;
        var lens = aim.SceneObject.Require<Camera>();
        // Taken before the draw, as the measure for both the zoom limit and the return to normal
        // after the shot.
        float wide = lens.FieldOfView;
        var centres = TargetCentres(level);

        // Hold a full draw until the zoom has come to rest; then the scope lets it go further still.
        runner.Press(runner.ScreenCentre);
        Assert.True(runner.StepUntil(() => aim.isPlayShoot, 60));
        foreach (bool scope in new[] { false, true })
        {
            Header.obj!.isHaveSnipe = scope;
            float before;
            // The zoom is at rest once a step leaves the field of view exactly as it was. The step
            // comes before the comparison, so a scope just switched on gets a chance to act.
            do
            {
                before = lens.FieldOfView;
                runner.Step();
            }
            while (lens.FieldOfView != before);
            // With a wide view of 60 degrees the zoom must get below 32, and below 22 with the
            // scope.
            Assert.True(lens.FieldOfView < wide / 2f + 2f - (scope ? 10f : 0f), $"zoomed only to {lens.FieldOfView}");
            foreach (var spot in AimSpots(level, lens, centres)) NothingHidden(level, scope ? "with the scope" : "", aim, lens, spot, centres);
        }

        // Back out of the zoom after the shot, the archer is whole again.
        runner.Release(runner.ScreenCentre);
        Assert.True(runner.StepUntil(() => aim.SceneObject.ActiveInHierarchy && lens.FieldOfView > wide - 2f, 600));
        runner.Step();
        Assert.All(LevelView.Meshes(aim.baseobject!), d => Assert.Equal(1f, d.Renderer.Material!.Color.A));
    }

    /// <summary>
    /// Where the aim point can be, 10 units ahead: straight at each target, and a grid over the aim's clamps (the
    /// later levels have no sideways clamp; there the grid spans the targets).
    /// </summary>
    private static List<Vector3> AimSpots(int level, Camera lens, List<Vector3> centres)
    {
        var from = lens.Transform.Position;
        float ahead = (from + 10f * lens.Transform.Forward).Z;
        // Slides each target along its line from the camera to the depth of the aim point. With
        // the camera at Z 0, a target at Z 40 and the aim depth at 10, the offset is scaled by
        // 0.25, so the direction stays the same.
        var spots = centres.Select(c => from + (c - from) * ((ahead - from.Z) / (c.Z - from.Z))).ToList();
        var (min, max) = CameraStraightAim.HorizontalRange(level) ?? (spots.Min(p => p.X) - 1f, spots.Max(p => p.X) + 1f);
        // Five by five spots: the width in quarters, and heights 2, 4.5, 7, 9.5 and 12.
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 4; j++)
                spots.Add(new Vector3(float.Lerp(min, max, i / 4f), float.Lerp(2f, 12f, j / 4f), ahead));
        return spots;
    }

    private static void NothingHidden(int level, string how, CameraStraightAim aim, Camera lens, Vector3 spot, List<Vector3> centres)
    {
        // The aim point is held inside its clamps, as the aiming does.
        spot.Y = Math.Clamp(spot.Y, 2f, 12f);
        if (CameraStraightAim.HorizontalRange(level) is var (min, max)) spot.X = Math.Clamp(spot.X, min, max);
        // Turns the lens directly and runs no step, so the zoom stays at rest while the spots are
        // tried.
        lens.Transform.LookAt(spot);

        var silhouette = Silhouette(aim.baseobject!, lens);
        foreach (var target in centres)
        {
            var p = lens.WorldToScreenPoint(target, Screen);
            // A target behind the near plane or outside the screen can't be seen anyway, so
            // nothing can hide it.
            if (p.Z <= lens.Near || p.X < 0 || p.Y < 0 || p.X > Screen.X || p.Y > Screen.Y) continue;
            var pixel = new Vector2(p.X, p.Y);
            // With no triangle over the pixel, FirstOrDefault gives a default tuple whose Part is
            // null, which is what the assertion looks for.
            var cover = silhouette.FirstOrDefault(t => Inside(pixel, t)).Part;
            Assert.True(cover is null, $"level {level} {how}: aiming at {spot}, the archer's {cover} hides the target at {target} (pixel {pixel})");
        }
    }

    /// <summary>Where every struck object of the level sits.</summary>
    private static List<Vector3> TargetCentres(int level)
    {
        var found = new List<Vector3>();
        var stack = new Stack<SceneObject>([SceneObject.Find("Level" + level)!.FindChild("Targets")!]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            foreach (var child in obj.Children) stack.Push(child);
            // A box may sit off its object's origin, so its own centre is used; other colliders
            // are taken at the origin.
            if (obj.Tag == "Target" && obj.GetComponent<Collider>() is { } c && obj.ActiveInHierarchy)
                found.Add(c.Transform.TransformPoint(c is BoxCollider box ? box.Center : Vector3.Zero));
        }
        return found;
    }

    /// <summary>The archer's drawn triangles on screen, leaving out what lets more than half of the view behind it through.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C, string Part)> Silhouette(SceneObject archer, Camera lens)
    {
        var triangles = new List<(Vector2, Vector2, Vector2, string)>();
        foreach (var t in LevelView.Triangles(archer))
        {
            if (t.Renderer.Material is { Color.A: <= 0.5f }) continue;
            var a = lens.WorldToScreenPoint(t.A, Screen);
            var b = lens.WorldToScreenPoint(t.B, Screen);
            var c = lens.WorldToScreenPoint(t.C, Screen);
            // A corner at or before the near plane has no usable screen position, so the whole
            // triangle is left out.
            if (a.Z <= lens.Near || b.Z <= lens.Near || c.Z <= lens.Near) continue;
            triangles.Add((new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y), t.Renderer.SceneObject.Name));
        }
        return triangles;
    }

    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C, string Part) t)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, t.A, t.B), d2 = Side(p, t.B, t.C), d3 = Side(p, t.C, t.A);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        // The three signs agree for a point inside, whichever way round the triangle is wound.
        // Zero counts as neither sign, so a point on an edge is inside.
        return !(negative && positive);
    }
}
