/*
 * Collects the faults of one level layout into a shared error list, so an author sees as many as
 * possible in a single run instead of stopping at the first. Check wraps the list in a fault
 * collector and hands it to the theme, camera, goal and target checks, then tests the time-up
 * volumes itself. The geometric checks rest on a few helpers: Reachable projects a point onto the
 * aim plane, RayHitsBox follows straight paths, and Overlap and DistanceToBox compare volumes. The
 * class keeps no state, and a layout passes when nothing has been added to the list.
 */
using System.Globalization;
using System.Numerics;
using Quillstorm.Game;

namespace Quillstorm.Content.Levels;

/// <summary>
/// Checks a layout against the rules of play: the theme of its level, a goal that can be met with the arrows
/// given, targets the aim can reach, and volumes that catch what they should and nothing else.
/// </summary>
internal static class LevelValidator
{
    /// <summary>The aim point never leaves this height band, whatever the level.</summary>
    public const float AimLow = 2f, AimHigh = 12f;
    /// <summary>The aim point sits this far ahead of the camera; dragging moves it sideways and up, never nearer.</summary>
    public const float AimDistance = 10f;
    /// <summary>How far an arrow can still touch something: 2.5 s at 150 units per second, and a margin.</summary>
    public const float ArrowReach = 380f;

    public static void Check(string fileName, LevelLayout layout, List<string> errors)
    {
        var faults = new LevelReader.Faults(fileName, layout.Level, errors);
        CheckTheme(layout, faults);
        CheckCamera(layout, faults);
        CheckGoal(layout, faults);
        for (int i = 0; i < layout.Targets.Count; i++) CheckTarget(layout, i, faults);
        CheckTargetsApart(layout, faults);
        for (int j = 0; j < layout.TimeUpVolumes.Count; j++)
        {
            // Overlap is symmetric, so two time-up volumes that touch are reported twice, once
            // under each index.
            var v = layout.TimeUpVolumes[j];
            if (DistanceToBox(layout.Camera.Position, v) < ArrowReach)
                faults.Add($"timeUpVolumes[{j}]", $"lies within {ArrowReach} units of the archer, where a missed arrow would end the level");
            // Volumes are triggers: touching another one ends the level on its first frame.
            for (int k = 0; k < layout.TimeUpVolumes.Count; k++)
                if (k != j && Overlap(v, layout.TimeUpVolumes[k])) faults.Add($"timeUpVolumes[{j}]", $"overlaps timeUpVolumes[{k}]");
            for (int k = 0; k < layout.RespawnVolumes.Count; k++)
                if (Overlap(v, layout.RespawnVolumes[k])) faults.Add($"timeUpVolumes[{j}]", $"overlaps respawnVolumes[{k}]");
        }
    }

    private static void CheckTheme(LevelLayout layout, LevelReader.Faults faults)
    {
        // A level without a theme cue has nothing to compare with, so its layout may name any
        // theme.
        if (AudioClipManager.LevelTheme(layout.Level) is not { } cue) return;
        string expected = cue switch
        {
            InGameSounds.CityTheme => "city",
            InGameSounds.SeaTheme => "sea",
            _ => "forest",
        };
        if (layout.Theme != expected) faults.Add("theme", $"'{layout.Theme}' does not match level {layout.Level}'s scenery theme '{expected}'");
    }

    private static void CheckCamera(LevelLayout layout, LevelReader.Faults faults)
    {
        var cam = layout.Camera;
        var look = cam.LookAt - cam.Position;
        // The length is tested first because normalizing a zero vector gives NaN, which would slip
        // through the comparison. A normalized Z below 0.5 means the view turns more than 60
        // degrees away from +z.
        if (look.LengthSquared() < 1e-6f || Vector3.Normalize(look).Z < 0.5f)
        {
            faults.Add("camera.lookAt", "the archer must face the field, along +z");
            return;
        }
        // The opening aim lies on the line of sight: a camera at (0, 5, 0) looking level along +z
        // first aims at (0, 5, 10), inside the height band of 2 to 12.
        var first = cam.Position + AimDistance * Vector3.Normalize(look);
        if (!InAimRange(layout.Level, first))
            faults.Add("camera.lookAt", $"the first aim point ({Format(first.X)}, {Format(first.Y)}) is outside level {layout.Level}'s aim range");
    }

    private static void CheckGoal(LevelLayout layout, LevelReader.Faults faults)
    {
        int goals = layout.GoalObjectCount;
        if (goals == 0 && layout.TargetReachScore == 0)
        {
            faults.Add("goal", "no goal targets and no score goal: the level could only be lost");
            return;
        }
        if (layout.ArrowCount < layout.Par)
            faults.Add("goal.arrowCount", $"{layout.ArrowCount} arrows are fewer than the par of {layout.Par}");
        if (layout.Medals is { } medals && medals.Gold < layout.Par)
            faults.Add("goal.medals.gold", $"{medals.Gold} arrows are fewer than the par of {layout.Par}: no win could be gold");
        if (layout.TargetReachScore > 0)
        {
            // A board counts with its highest ring, other kinds with their single score. Max
            // throws on an empty sequence, hence the branch for a layout without targets. The
            // bound allows one best hit per arrow: with a best of 10 and 5 arrows, a goal of 50
            // passes and 51 is a fault.
            int best = layout.Targets.Count == 0 ? 0 : layout.Targets.Max(t => t.Kind == TargetKinds.Board ? t.Scores.Max() : t.Score);
            if (best * layout.ArrowCount < layout.TargetReachScore)
                faults.Add("goal.targetReachScore", $"{layout.TargetReachScore} cannot be reached with {layout.ArrowCount} arrows of at most {best} points");
        }
    }

    private static void CheckTarget(LevelLayout layout, int i, LevelReader.Faults faults)
    {
        var t = layout.Targets[i];
        string at = $"targets[{i}]";
        var cam = layout.Camera.Position;

        if (!Reachable(layout, t.Position)) faults.Add(at + ".position", $"{Format(t.Position)} is out of the aim's reach from the camera");
        if (t.Glide is { } glide && !Reachable(layout, glide.To)) faults.Add(at + ".glide.to", $"{Format(glide.To)} is out of the aim's reach from the camera");

        foreach (var (list, name) in new[] { (layout.RespawnVolumes, "respawnVolumes"), (layout.TimeUpVolumes, "timeUpVolumes") })
            for (int j = 0; j < list.Count; j++)
            {
                // The direction is left unnormalized so that the hit value is a fraction of the
                // way to the target. A volume 20 units off before a target at 40 gives 0.5, while
                // one behind the target gives more than 1 and is ignored.
                var d = t.Position - cam;
                if (RayHitsBox(cam, d, list[j], out float hit) && hit < 1f)
                    faults.Add(at + ".position", $"{name}[{j}] stands in the line of fire");
            }

        if (t.March is { } march)
        {
            // Without a step the march has no direction to trace, so the remaining tests for this
            // target are skipped.
            if (march.Step.LengthSquared() < 1e-10f)
            {
                faults.Add(at + ".march.step", "a marching target needs a step");
                return;
            }
            // The path is a ray without an end, so a respawn volume at any distance satisfies
            // this. A march that stops on contact needs none.
            if (!march.StopOnContact && !layout.RespawnVolumes.Any(v => RayHitsBox(t.Position, march.Step, v, out _)))
                faults.Add(at + ".march", "walks off without meeting a respawn volume");
            for (int j = 0; j < layout.TimeUpVolumes.Count; j++)
                if (RayHitsBox(t.Position, march.Step, layout.TimeUpVolumes[j], out _))
                    faults.Add(at + ".march", $"walks into timeUpVolumes[{j}], which would end the level even after a win");
        }
        // Balloons are traced straight up from their start, so only a volume above or around that
        // point is met.
        if (t.Kind is TargetKinds.Balloon or TargetKinds.BigBalloon)
            for (int j = 0; j < layout.TimeUpVolumes.Count; j++)
                if (RayHitsBox(t.Position, Vector3.UnitY, layout.TimeUpVolumes[j], out _))
                    faults.Add(at, $"flies away into timeUpVolumes[{j}]");
    }

    /// <summary>How far each kind's body reaches from its position at scale 1, a little generously.</summary>
    private static float BodyRadius(string kind) => kind switch
    {
        TargetKinds.Board => 1.5f,
        TargetKinds.Apple => 0.5f,
        TargetKinds.Grape or TargetKinds.Pumpkin or TargetKinds.Melon => 0.6f,
        TargetKinds.Pot => 0.55f,
        TargetKinds.Balloon => 0.7f,
        TargetKinds.BigBalloon => 1.2f,
        TargetKinds.PlaneTarget => 1.3f,
        _ => 1.6f, // cars, planes and animals
    };

    /// <summary>Two targets whose bodies meet where they start: one hides in the other and its goal may never be struck.</summary>
    private static void CheckTargetsApart(LevelLayout layout, LevelReader.Faults faults)
    {
        var targets = layout.Targets;
        // With j below i each pair is compared once, and the fault is put on the later target.
        for (int i = 1; i < targets.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // Radii grow with scale: two boards at scale 1 need 3 units between their
                // positions, and exactly 3 passes.
                float reach = BodyRadius(targets[i].Kind) * targets[i].Scale + BodyRadius(targets[j].Kind) * targets[j].Scale;
                if (Vector3.Distance(targets[i].Position, targets[j].Position) < reach)
                    faults.Add($"targets[{i}].position", $"{Format(targets[i].Position)} overlaps targets[{j}] at {Format(targets[j].Position)}");
            }
    }

    /// <summary>
    /// Whether the aim can point at <paramref name="point"/>: the line from the camera through it must cross the
    /// aim plane inside the level's horizontal range and the height band.
    /// </summary>
    public static bool Reachable(LevelLayout layout, Vector3 point)
    {
        var cam = layout.Camera;
        var forward = Vector3.Normalize(cam.LookAt - cam.Position);
        float planeZ = cam.Position.Z + AimDistance * forward.Z;
        float dz = point.Z - cam.Position.Z;
        // Points on or before the plane are refused, since the aim cannot come nearer than it.
        if (dz <= planeZ - cam.Position.Z) return false;
        // Similar triangles shrink the offset to the plane's depth. From a camera at (0, 5, 0)
        // facing +z, the point (8, 9, 40) is scaled by 10/40 and lands at (2, 6, 10).
        var onPlane = cam.Position + (point - cam.Position) * ((planeZ - cam.Position.Z) / dz);
        return InAimRange(layout.Level, onPlane);
    }

    private static bool InAimRange(int level, Vector3 aimPoint)
    {
        if (aimPoint.Y < AimLow || aimPoint.Y > AimHigh) return false;
        // A null range means the level sets no sideways limit; otherwise both ends are included.
        return CameraStraightAim.HorizontalRange(level) is not var (min, max) || (aimPoint.X >= min && aimPoint.X <= max);
    }

    /// <summary>Slab test of a ray against an axis-aligned volume; <paramref name="t"/> in units of <paramref name="direction"/>.</summary>
    public static bool RayHitsBox(Vector3 origin, Vector3 direction, VolumeSpec box, out float t)
    {
        var min = box.Position - box.Size / 2f;
        var max = box.Position + box.Size / 2f;
        // Starting at 0 drops whatever lies behind the origin, and makes t 0 when the origin is
        // already inside the box. The ray has no far end, so callers that care about distance must
        // compare t themselves.
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to this pair of faces never crosses them, so it can only hit if it
            // already runs between them; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) { t = 0f; return false; }
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            // A negative direction meets the high face first, so the two crossings are put in
            // order.
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
            // The ray must be inside all three slabs at once; entering one after leaving another
            // is a miss.
            if (near > far) { t = 0f; return false; }
        }
        t = near;
        return true;
    }

    /// <summary>
    /// Compares the distance between centres with half the summed sizes on each axis. Touching
    /// faces count: widths of 4 and 6 overlap at 5 units apart.
    /// </summary>
    private static bool Overlap(VolumeSpec a, VolumeSpec b)
    {
        var d = Vector3.Abs(a.Position - b.Position);
        var reach = (a.Size + b.Size) / 2f;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    /// <summary>
    /// Clamping the point into the box yields the box's nearest point, so a point inside has
    /// distance 0.
    /// </summary>
    private static float DistanceToBox(Vector3 p, VolumeSpec box)
    {
        var min = box.Position - box.Size / 2f;
        var max = box.Position + box.Size / 2f;
        return Vector3.Distance(p, Vector3.Clamp(p, min, max));
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal separator on every machine, so commas only
    /// separate coordinates.
    /// </summary>
    private static string Format(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Format(Vector3 v) => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})";
}
