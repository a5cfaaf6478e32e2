using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Models;

/// <summary>A signed distance in pixels from a shape's edge: negative inside.</summary>
internal delegate float Distance(float x, float y);

/// <summary>An axis-aligned box in picture pixels; empty when a minimum passes its maximum.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Box Everywhere = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static readonly Box Nowhere = new(0f, 0f, -1f, -1f);

    public static Box Around(float cx, float cy, float halfW, float halfH) => new(cx - halfW, cy - halfH, cx + halfW, cy + halfH);

    public bool IsEmpty => !(MinX <= MaxX && MinY <= MaxY);

    public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this
        : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public Box Shift(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
}

/// <summary>
/// A distance-field shape and, for any threshold t, a box holding every point whose distance is below t,
/// so painting can skip the pixels a shape cannot touch.
/// </summary>
internal sealed class Shape(Distance distance, Func<float, Box> reach)
{
    public float DistanceAt(float x, float y) => distance(x, y);

    public Box Reach(float threshold) => reach(threshold);
}

/// <summary>The colour of a shape at a pixel.</summary>
internal delegate Color Paint(float x, float y);

/// <summary>
/// Paints pictures from distance-field shapes, antialiased over one pixel, composited "over".
/// Pixel centres sit at half-integers, y down (top row first), as <see cref="Picture"/> stores them.
/// </summary>
internal sealed class Painter
{
    private readonly float[] _px;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills a shape; <paramref name="softness"/> widens the edge for shadows and glows.</summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f)
    {
        float s = MathF.Max(softness, 1e-3f);
        // Coverage is above zero only where the distance is below half the softness; a pixel of margin
        // absorbs rounding, so the skipped pixels are exactly those that would have stayed untouched.
        var reach = shape.Reach(0.5f * s);
        if (reach.IsEmpty) return;
        int x0 = Clip(reach.MinX - 1.5f, Width), x1 = Clip(reach.MaxX + 1.5f, Width);
        int y0 = Clip(reach.MinY - 1.5f, Height), y1 = Clip(reach.MaxY + 1.5f, Height);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float coverage = Math.Clamp(0.5f - shape.DistanceAt(px, py) / s, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, paint(px, py), coverage);
            }
        }
    }

    private static int Clip(float v, int size) => v <= 0f ? 0 : v >= size ? size : (int)v;

    public void Fill(Shape shape, Color color, float softness = 1f) => Fill(shape, (_, _) => color, softness);

    /// <summary>Draws the outline of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public void Stroke(Shape shape, Color color, float width) => Fill(Sdf.Outline(shape, width), color);

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        float keep = 1f - a;
        // Premultiplied while painting; straightened when the picture is made.
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    public Picture ToPicture(string name)
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return new Picture(name, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Distance-field shapes and the ways to combine them.</summary>
internal static class Sdf
{
    /// <summary>A shape known only by its distance: painted over the whole picture.</summary>
    public static Shape Custom(Distance distance) => new(distance, static _ => Box.Everywhere);

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => Length(x - cx, y - cy) - r, t => Box.Around(cx, cy, r + t, r + t));

    public static Shape Ring(float cx, float cy, float r, float thickness) => new(
        (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - thickness / 2f,
        t => Box.Around(cx, cy, r + thickness / 2f + t, r + thickness / 2f + t));

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Scaled circle: close enough to a true distance for the gentle ellipses used here.
        float k = MathF.Min(rx, ry);
        return new((x, y) => (Length((x - cx) / rx, (y - cy) / ry) - 1f) * k,
            t => k > 0f ? Box.Around(cx, cy, rx * (1f + t / k), ry * (1f + t / k)) : Box.Everywhere);
    }

    public static Shape RoundRect(float cx, float cy, float halfW, float halfH, float radius) => new((x, y) =>
    {
        float qx = MathF.Abs(x - cx) - halfW + radius;
        float qy = MathF.Abs(y - cy) - halfH + radius;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }, t => Box.Around(cx, cy, halfW + t, halfH + t));

    /// <summary>A rectangle of the given size turned by <paramref name="degrees"/> about its centre.</summary>
    public static Shape TurnedRect(float cx, float cy, float halfW, float halfH, float radius, float degrees)
    {
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        var rect = RoundRect(0f, 0f, halfW, halfH, radius);
        return new((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return rect.DistanceAt(dx * c + dy * s, -dx * s + dy * c);
        }, t =>
        {
            float ex = halfW + t, ey = halfH + t;
            if (ex < 0f || ey < 0f) return Box.Nowhere;
            float ac = MathF.Abs(c), as_ = MathF.Abs(s);
            return Box.Around(cx, cy, ac * ex + as_ * ey, as_ * ex + ac * ey);
        });
    }

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => new((x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Length(pax - bax * h, pay - bay * h) - r;
    }, t => new Box(MathF.Min(ax, bx) - r - t, MathF.Min(ay, by) - r - t, MathF.Max(ax, bx) + r + t, MathF.Max(ay, by) + r + t));

    public static Shape Polygon(params Vector2[] points) => new((x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, points[0]);
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }, t =>
    {
        // Inside or within t of an edge: never beyond the corners' box grown by t.
        float grow = MathF.Max(t, 0f);
        var box = new Box(points[0].X, points[0].Y, points[0].X, points[0].Y);
        foreach (var p in points) box = box.Union(new Box(p.X, p.Y, p.X, p.Y));
        return new Box(box.MinX - grow, box.MinY - grow, box.MaxX + grow, box.MaxY + grow);
    });

    /// <summary>The corners of a star with <paramref name="points"/> tips, the first tip pointing up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float turnDegrees = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float angle = (turnDegrees - 90f + 180f / points * i) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return pts;
    }

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float turnDegrees = 0f) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, turnDegrees));

    /// <summary>The part of a ring between two angles (degrees, clockwise from the right, y down).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDegrees, float toDegrees)
    {
        float mid = (fromDegrees + toDegrees) / 2f * MathF.PI / 180f;
        float half = MathF.Abs(toDegrees - fromDegrees) / 2f * MathF.PI / 180f;
        var ring = Ring(cx, cy, r, thickness);
        // The end caps lie on the ring, so the whole ring's reach holds the arc's.
        return new((x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) - mid;
            a = MathF.IEEERemainder(a, 2f * MathF.PI);
            if (MathF.Abs(a) <= half) return ring.DistanceAt(x, y);
            // Beyond the ends: distance to the nearer end cap.
            float e1 = mid - half, e2 = mid + half;
            float d1 = Length(x - cx - r * MathF.Cos(e1), y - cy - r * MathF.Sin(e1));
            float d2 = Length(x - cx - r * MathF.Cos(e2), y - cy - r * MathF.Sin(e2));
            return MathF.Min(d1, d2) - thickness / 2f;
        }, ring.Reach);
    }

    public static Shape Union(params Shape[] shapes) => new((x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s.DistanceAt(x, y));
        return d;
    }, t =>
    {
        var box = Box.Nowhere;
        foreach (var s in shapes) box = box.Union(s.Reach(t));
        return box;
    });

    public static Shape Subtract(Shape a, Shape b) => new((x, y) => MathF.Max(a.DistanceAt(x, y), -b.DistanceAt(x, y)), a.Reach);

    public static Shape Intersect(Shape a, Shape b) =>
        new((x, y) => MathF.Max(a.DistanceAt(x, y), b.DistanceAt(x, y)), t => a.Reach(t).Intersect(b.Reach(t)));

    public static Shape Offset(Shape a, float dx, float dy) => new((x, y) => a.DistanceAt(x - dx, y - dy), t => a.Reach(t).Shift(dx, dy));

    public static Shape Grow(Shape a, float by) => new((x, y) => a.DistanceAt(x, y) - by, t => a.Reach(t + by));

    public static Shape Outline(Shape a, float width) => new((x, y) => MathF.Abs(a.DistanceAt(x, y)) - width / 2f, t => a.Reach(t + width / 2f));

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}

/// <summary>Colour ramps across a picture.</summary>
internal static class Paints
{
    public static Paint Vertical(float top, float bottom, Color from, Color to) =>
        (_, y) => Color.Lerp(from, to, Math.Clamp((y - top) / MathF.Max(bottom - top, 1e-3f), 0f, 1f));

    public static Paint Radial(float cx, float cy, float radius, Color centre, Color edge) =>
        (x, y) => Color.Lerp(centre, edge, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius, 0f, 1f));

    /// <summary>A light from the top-left across a disc, as on struck metal.</summary>
    public static Paint Metal(float cx, float cy, float radius, Color light, Color dark) => (x, y) =>
    {
        float t = ((x - cx) + (y - cy)) / (2.2f * radius) + 0.5f;
        return Color.Lerp(light, dark, Math.Clamp(t, 0f, 1f));
    };
}
