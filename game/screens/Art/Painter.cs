using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game.Art;

/// <summary>A signed distance in pixels from a shape's edge: negative inside.</summary>
internal delegate float Shape(float x, float y);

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
        for (int y = 0; y < Height; y++)
        {
            float py = y + 0.5f;
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f;
                float coverage = Math.Clamp(0.5f - shape(px, py) / s, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, paint(px, py), coverage);
            }
        }
    }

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
    public static Shape Circle(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    public static Shape Ring(float cx, float cy, float r, float thickness) =>
        (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - thickness / 2f;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Scaled circle: close enough to a true distance for the gentle ellipses used here.
        float k = MathF.Min(rx, ry);
        return (Length((x - cx) / rx, (y - cy) / ry) - 1f) * k;
    };

    public static Shape RoundRect(float cx, float cy, float halfW, float halfH, float radius) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - halfW + radius;
        float qy = MathF.Abs(y - cy) - halfH + radius;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    /// <summary>A rectangle of the given size turned by <paramref name="degrees"/> about its centre.</summary>
    public static Shape TurnedRect(float cx, float cy, float halfW, float halfH, float radius, float degrees)
    {
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        var rect = RoundRect(0f, 0f, halfW, halfH, radius);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return rect(dx * c + dy * s, -dx * s + dy * c);
        };
    }

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Length(pax - bax * h, pay - bay * h) - r;
    };

    public static Shape Polygon(params Vector2[] points) => (x, y) =>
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
    };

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
        return (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) - mid;
            a = MathF.IEEERemainder(a, 2f * MathF.PI);
            if (MathF.Abs(a) <= half) return ring(x, y);
            // Beyond the ends: distance to the nearer end cap.
            float e1 = mid - half, e2 = mid + half;
            float d1 = Length(x - cx - r * MathF.Cos(e1), y - cy - r * MathF.Sin(e1));
            float d2 = Length(x - cx - r * MathF.Cos(e2), y - cy - r * MathF.Sin(e2));
            return MathF.Min(d1, d2) - thickness / 2f;
        };
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Offset(Shape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    public static Shape Grow(Shape a, float by) => (x, y) => a(x, y) - by;

    public static Shape Outline(Shape a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2f;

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
