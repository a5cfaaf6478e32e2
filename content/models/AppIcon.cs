using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>The game's icon for the window, the desktop entry and the installers: a bow and arrow on a round badge.</summary>
public static class AppIcon
{
    /// <summary>The icon, <paramref name="size"/> pixels square; drawn on a 256-unit grid and scaled, so every size is sharp.</summary>
    public static Picture Paint(int size)
    {
        var p = new Painter(size, size);
        float k = size / 256f;
        Vector2 V(float x, float y) => new(x * k, y * k);
        var badge = Sdf.Circle(128f * k, 128f * k, 120f * k);
        p.Fill(Sdf.Circle(128f * k, 132f * k, 120f * k), new Color(0f, 0f, 0f, 0.3f), softness: 6f * k);
        p.Fill(badge, Paints.Radial(104f * k, 96f * k, 170f * k, Color.Hex("#3f9ae0"), Color.Hex("#1c4f8c")));
        p.Stroke(Sdf.Circle(128f * k, 128f * k, 104f * k), new Color(1f, 1f, 1f, 0.25f), 3f * k);

        // The bow, drawn to its left with the string pulled back to the nock.
        var limb = Sdf.Arc(150f * k, 128f * k, 82f * k, 13f * k, 120f, 240f);
        p.Fill(limb, Paints.Vertical(40f * k, 216f * k, Color.Hex("#e0a050"), Color.Hex("#8d5a2b")));
        p.Stroke(limb, Color.Hex("#4a2c12"), 3f * k);
        p.Fill(Sdf.RoundRect(69f * k, 128f * k, 9f * k, 17f * k, 4f * k), Color.Hex("#5d2e12"));
        var top = V(109f, 57f);
        var bottom = V(109f, 199f);
        var nock = V(176f, 128f);
        p.Fill(Sdf.Capsule(top.X, top.Y, nock.X, nock.Y, 2.2f * k), Color.Hex("#f5f0e0"));
        p.Fill(Sdf.Capsule(bottom.X, bottom.Y, nock.X, nock.Y, 2.2f * k), Color.Hex("#f5f0e0"));

        // The arrow on the string, pointing past the bow.
        p.Fill(Sdf.Capsule(nock.X, nock.Y, 48f * k, 128f * k, 5f * k), Color.Hex("#a06a34"));
        var head = Sdf.Polygon(V(20f, 128f), V(52f, 112f), V(46f, 128f), V(52f, 144f));
        p.Fill(head, Paints.Vertical(112f * k, 144f * k, Color.Hex("#f3f6f8"), Color.Hex("#7d8a96")));
        p.Stroke(head, Color.Hex("#3a444c"), 2f * k);
        foreach (float side in new[] { -1f, 1f })
            p.Fill(Sdf.Polygon(V(166f, 128f), V(186f, 128f + side * 4f), V(204f, 128f + side * 22f), V(180f, 128f + side * 20f)),
                Color.Hex(side < 0f ? "#e53935" : "#ffffff"));

        p.Fill(Sdf.Intersect(badge, Sdf.Ellipse(100f * k, 62f * k, 70f * k, 30f * k)), new Color(1f, 1f, 1f, 0.14f), softness: 4f * k);
        return p.ToPicture($"icon {size}");
    }
}
