using System.Numerics;

namespace Quillstorm.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider placed in the world. Every shape is a core (box, point or segment) grown by <see cref="Radius"/>:
/// boxes have radius 0, spheres a point core, capsules a segment core.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Box axes, unit length.</summary>
    public Vector3 U0, U1, U2;
    /// <summary>Box half extents along U0, U1, U2.</summary>
    public Vector3 Half;
    /// <summary>Capsule: the segment runs from Center - Axis to Center + Axis.</summary>
    public Vector3 Axis;
    public float Radius;
    public Vector3 Min, Max;

    public readonly bool IsFinite =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z) &&
        float.IsFinite(Min.X + Min.Y + Min.Z + Max.X + Max.Y + Max.Z);
}

internal interface IConvexFunction
{
    float At(float x);
}

/// <summary>Exact shape tests: rays, overlaps and translational sweeps.</summary>
internal static class Geometry
{
    // Touching surfaces count as contact despite rounding.
    private const float Slack = 1e-5f;
    private const int SearchSteps = 40;

    // ---------------- rays (direction of unit length) ----------------

    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, out float t) => s.Kind switch
    {
        ShapeKind.Box => RayBox(in s, origin, dir, out t),
        ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, out t),
        _ => RayCapsule(s.Center - s.Axis, s.Center + s.Axis, s.Radius, origin, dir, out t),
    };

    private static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, out float t)
    {
        var m = origin - s.Center;
        float tMin = 0f, tMax = float.PositiveInfinity;
        t = 0f;
        return Slab(m, dir, s.U0, s.Half.X, ref tMin, ref tMax)
            && Slab(m, dir, s.U1, s.Half.Y, ref tMin, ref tMax)
            && Slab(m, dir, s.U2, s.Half.Z, ref tMin, ref tMax)
            && Found(tMin, out t);
    }

    private static bool Found(float value, out float t) { t = value; return true; }

    private static bool Slab(Vector3 m, Vector3 dir, Vector3 axis, float half, ref float tMin, ref float tMax)
    {
        float p = Vector3.Dot(m, axis), q = Vector3.Dot(dir, axis);
        if (MathF.Abs(q) < 1e-12f) return MathF.Abs(p) <= half;
        float t1 = (-half - p) / q, t2 = (half - p) / q;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool RaySphere(Vector3 centre, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - centre;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return true;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCapsule(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        if (PointSegmentDistanceSquared(origin, p0, p1) <= radius * radius) return true;
        float best = float.PositiveInfinity;
        var axis = p1 - p0;
        float length = axis.Length();
        if (length > 1e-7f)
        {
            // The side wall; entries through the flat ends of the cylinder lie inside the caps anyway.
            var a = axis / length;
            var m = origin - p0;
            var mPerp = m - Vector3.Dot(m, a) * a;
            var dPerp = dir - Vector3.Dot(dir, a) * a;
            float qa = Vector3.Dot(dPerp, dPerp);
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(mPerp, dPerp);
                float qc = Vector3.Dot(mPerp, mPerp) - radius * radius;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(m + tc * dir, a);
                    if (tc >= 0f && along >= 0f && along <= length) best = tc;
                }
            }
        }
        if (RaySphere(p0, radius, origin, dir, out float t0) && t0 < best) best = t0;
        if (RaySphere(p1, radius, origin, dir, out float t1) && t1 < best) best = t1;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    // ---------------- overlaps and sweeps ----------------

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return SweptBoxes(in a, in b, Vector3.Zero);
        float reach = a.Radius + b.Radius + Slack;
        return CoreDistanceSquared(in a, Vector3.Zero, in b) <= reach * reach;
    }

    /// <summary>
    /// Whether <paramref name="a"/>, carried by <paramref name="relativeMove"/> relative to <paramref name="b"/> and ending where
    /// it is now, touched <paramref name="b"/> on the way (orientations as they are now).
    /// </summary>
    public static bool Swept(in Shape a, in Shape b, Vector3 relativeMove)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return SweptBoxes(in a, in b, relativeMove);
        // Boxes around the rounded shapes rule out most candidates far cheaper than the exact search.
        Bounds(in a, out var boundA);
        Bounds(in b, out var boundB);
        if (!SweptBoxes(in boundA, in boundB, relativeMove)) return false;
        float reach = a.Radius + b.Radius + Slack;
        // The distance between convex cores under a linear translation is convex in time.
        var f = new SweepDistance(a, b, relativeMove);
        return Minimum(ref f, reach * reach) <= reach * reach;
    }

    /// <summary>The box itself, or the box that fits closely around a sphere or capsule.</summary>
    private static void Bounds(in Shape s, out Shape box)
    {
        box = s;
        if (s.Kind == ShapeKind.Box) return;
        box.Kind = ShapeKind.Box;
        float halfSegment = s.Axis.Length();
        if (halfSegment < 1e-7f)
        {
            box.U0 = Vector3.UnitX; box.U1 = Vector3.UnitY; box.U2 = Vector3.UnitZ;
            box.Half = new Vector3(s.Radius);
            return;
        }
        box.U1 = s.Axis / halfSegment;
        var side = MathF.Abs(box.U1.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        box.U0 = Vector3.Normalize(Vector3.Cross(side, box.U1));
        box.U2 = Vector3.Cross(box.U0, box.U1);
        box.Half = new Vector3(s.Radius, halfSegment + s.Radius, s.Radius);
    }

    /// <summary>Separating axes over time: the boxes meet when the times at which each axis overlaps share a moment.</summary>
    private static bool SweptBoxes(in Shape a, in Shape b, Vector3 move)
    {
        var start = a.Center - move - b.Center;
        float enter = 0f, exit = 1f;
        if (!Axis(a.U0, in a, in b, start, move, ref enter, ref exit)) return false;
        if (!Axis(a.U1, in a, in b, start, move, ref enter, ref exit)) return false;
        if (!Axis(a.U2, in a, in b, start, move, ref enter, ref exit)) return false;
        if (!Axis(b.U0, in a, in b, start, move, ref enter, ref exit)) return false;
        if (!Axis(b.U1, in a, in b, start, move, ref enter, ref exit)) return false;
        if (!Axis(b.U2, in a, in b, start, move, ref enter, ref exit)) return false;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.U0 : i == 1 ? a.U1 : a.U2;
            if (!Edge(Vector3.Cross(ai, b.U0), in a, in b, start, move, ref enter, ref exit)) return false;
            if (!Edge(Vector3.Cross(ai, b.U1), in a, in b, start, move, ref enter, ref exit)) return false;
            if (!Edge(Vector3.Cross(ai, b.U2), in a, in b, start, move, ref enter, ref exit)) return false;
        }
        return true;
    }

    // Parallel edges give no axis of their own; the face axes already cover them.
    private static bool Edge(Vector3 axis, in Shape a, in Shape b, Vector3 start, Vector3 move, ref float enter, ref float exit) =>
        axis.LengthSquared() < 1e-10f || Axis(axis, in a, in b, start, move, ref enter, ref exit);

    private static bool Axis(Vector3 axis, in Shape a, in Shape b, Vector3 start, Vector3 move, ref float enter, ref float exit)
    {
        float reach = BoxReach(axis, in a) + BoxReach(axis, in b) + Slack * axis.Length();
        return Slab(start, move, axis, reach, ref enter, ref exit);
    }

    private static float BoxReach(Vector3 axis, in Shape s) =>
        s.Half.X * MathF.Abs(Vector3.Dot(axis, s.U0)) +
        s.Half.Y * MathF.Abs(Vector3.Dot(axis, s.U1)) +
        s.Half.Z * MathF.Abs(Vector3.Dot(axis, s.U2));

    /// <summary>Squared distance between the cores, <paramref name="a"/>'s shifted by <paramref name="offsetA"/>. Not for two boxes.</summary>
    public static float CoreDistanceSquared(in Shape a, Vector3 offsetA, in Shape b)
    {
        if (a.Kind == ShapeKind.Box) return CoreDistanceSquared(in b, -offsetA, in a);
        var a0 = a.Center + offsetA - a.Axis;
        var a1 = a.Center + offsetA + a.Axis;
        if (b.Kind == ShapeKind.Box)
            return a.Kind == ShapeKind.Sphere ? PointBoxDistanceSquared(a0, in b) : SegmentBoxDistanceSquared(a0, a1, in b);
        return SegmentSegmentDistanceSquared(a0, a1, b.Center - b.Axis, b.Center + b.Axis);
    }

    public static float PointBoxDistanceSquared(Vector3 p, in Shape box)
    {
        var m = p - box.Center;
        return Outside(Vector3.Dot(m, box.U0), box.Half.X)
             + Outside(Vector3.Dot(m, box.U1), box.Half.Y)
             + Outside(Vector3.Dot(m, box.U2), box.Half.Z);
    }

    private static float Outside(float along, float half)
    {
        float excess = MathF.Abs(along) - half;
        return excess > 0f ? excess * excess : 0f;
    }

    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in Shape box)
    {
        var f = new SegmentToBox(p0, p1, box);
        return Minimum(ref f, 0f);
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + t * ab);
    }

    /// <summary>Closest points of two segments, either of which may be a single point.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float tiny = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= tiny && e <= tiny) return r.LengthSquared();
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Golden-section search for the least value of a convex function on [0, 1]; stops early at or below <paramref name="enough"/>.</summary>
    private static float Minimum<T>(ref T f, float enough) where T : struct, IConvexFunction
    {
        const float ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        float best = MathF.Min(f.At(0f), f.At(1f));
        if (best <= enough) return best;
        float x1 = hi - ratio * (hi - lo), x2 = lo + ratio * (hi - lo);
        float f1 = f.At(x1), f2 = f.At(x2);
        for (int i = 0; i < SearchSteps; i++)
        {
            best = MathF.Min(best, MathF.Min(f1, f2));
            if (best <= enough) return best;
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - ratio * (hi - lo); f1 = f.At(x1);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + ratio * (hi - lo); f2 = f.At(x2);
            }
        }
        return MathF.Min(best, MathF.Min(f1, f2));
    }

    private readonly struct SegmentToBox(Vector3 p0, Vector3 p1, Shape box) : IConvexFunction
    {
        private readonly Shape _box = box;
        public float At(float x) => PointBoxDistanceSquared(Vector3.Lerp(p0, p1, x), in _box);
    }

    private readonly struct SweepDistance(Shape a, Shape b, Vector3 move) : IConvexFunction
    {
        private readonly Shape _a = a, _b = b;
        // x = 0 is where a was last step, x = 1 where it is now.
        public float At(float x) => CoreDistanceSquared(in _a, move * (x - 1f), in _b);
    }
}
