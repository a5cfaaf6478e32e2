/*
 * Paints the menus' pictures from shapes and gradients: bows, stands, cards, the loading bar, a
 * backdrop, the studio mark and icons. The public members go through Cached, which looks a name up
 * in the shared cache and passes along the function that paints it. Each painting function makes
 * its own Painter, fills it from back to front and turns it into a Picture, so moving a fill
 * changes what covers what. Coordinates are pixels with y running down, and sizes the caller
 * chooses are part of the cache name.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>The menus' own pictures, painted like the level screens': bows, cards, the bar, the studio card, icons.</summary>
public static class MenuArt
{
    private static readonly PictureCache Cache = new();

    /// <summary>
    /// All names here share one cache, so each kind of picture needs its own prefix and must
    /// include the arguments that alter it.
    /// </summary>
    private static Picture Cached(string name, Func<Picture> paint) => Cache.Get(name, paint);

    private static Color Hex(string hex) => Color.Hex(hex);

    private static readonly Color Shadow = PictureCache.Shadow;
    private static readonly Color Gloss = PictureCache.Gloss;
    private static readonly Color White = Color.White;

    // Limb wood, grip wrap and trim of each bow, plainest first.
    private static readonly (string Limb, string Dark, string Grip, string Trim)[] BowColours =
    [
        ("#b07a45", "#6b4424", "#5d4037", "#d7ccc8"),
        ("#8d6e63", "#4e342e", "#c62828", "#ffcc80"),
        ("#2e7d32", "#1b4d1e", "#fdd835", "#c8e6c9"),
        ("#1565c0", "#0d3c75", "#eceff1", "#90caf9"),
        ("#4a148c", "#240a45", "#ffd54f", "#ffecb3"),
    ];

    /// <summary>Bow <paramref name="bow"/> (1 to 5) standing upright: longer, more curved and richer as they go up.</summary>
    public static Picture Bow(int bow) => Cached("bow-" + bow, () =>
    {
        const int w = 200, h = 320;
        var p = new Painter(w, h);
        // Only the colour lookup is clamped. Length and bend below use the number as given, which
        // is why it should stay within 1 to 5: bow 5 has a half length of 158 around a centre of
        // 160, so its tips end 2 pixels from the edge.
        var (limbHex, darkHex, gripHex, trimHex) = BowColours[Math.Clamp(bow, 1, 5) - 1];
        var limb = Hex(limbHex);
        var dark = Hex(darkHex);
        float cx = 82f, cy = h / 2f;
        float half = 118f + 8f * bow;
        float bend = 26f + 6f * bow;
        Vector2 Limb(float t)
        {
            // t from -1 (bottom tip) to 1 (top tip); recurves kick the tips back for the stronger bows.
            float y = cy - t * half;
            // The parabola puts the grip (t = 0) a full bend to the left and brings both tips back
            // to cx. For bow 1 that is x 50 at the grip and 82 at the tips.
            float x = cx - bend * (1f - t * t);
            // The sixth power keeps the kick near the tips: for bow 5 it adds 15 pixels at the end
            // but only about 0.2 halfway along the limb.
            if (bow >= 3) x += (bow - 2) * 5f * MathF.Pow(MathF.Abs(t), 6f);
            return new Vector2(x, y);
        }
        var top = Limb(1f);
        var bottom = Limb(-1f);
        p.Fill(Sdf.Ellipse(cx + 10f, h - 10f, 60f, 7f), Shadow, softness: 5f);
        // The string is drawn before the limbs so that they cover its ends.
        p.Fill(Sdf.Capsule(top.X + 2f, top.Y + 2f, bottom.X + 2f, bottom.Y - 2f, 1.6f), Hex("#f5f5f5"));
        const int steps = 24;
        // The curve is approximated by 24 short capsules between neighbouring points of Limb. The
        // rounded ends overlap and hide the joints.
        for (int i = 0; i < steps; i++)
        {
            float t0 = -1f + 2f * i / steps, t1 = -1f + 2f * (i + 1) / steps;
            var a = Limb(t0);
            var b = Limb(t1);
            // Thickness follows the middle of the segment, from nearly 10 at the grip to about 5
            // at the tips.
            float thick = 5f + 5f * (1f - MathF.Abs((t0 + t1) / 2f));
            p.Fill(Sdf.Capsule(a.X, a.Y, b.X, b.Y, thick + 2f), dark);
            // The wood is 2 pixels thinner than the dark capsule and moved 1 to the left, so the
            // dark edge is about 1 pixel wide on the left and 3 on the right.
            p.Fill(Sdf.Capsule(a.X - 1f, a.Y, b.X - 1f, b.Y, thick), limb);
        }
        // Highlight along the back of the limbs.
        for (int i = 2; i < steps - 2; i++)
        {
            // Two segments are skipped at each end, so the line runs from t -0.83 to 0.83 and
            // fades out of the way before the narrow tips.
            var a = Limb(-1f + 2f * i / steps);
            var b = Limb(-1f + 2f * (i + 1) / steps);
            p.Fill(Sdf.Capsule(a.X - 4f, a.Y, b.X - 4f, b.Y, 1.5f), new Color(1f, 1f, 1f, 0.35f));
        }
        // The grip sits at the leftmost point of the curve, which moves with the bend. Wrap, gems
        // and the arrow's tail are placed from it and so follow each bow.
        var grip = Limb(0f);
        p.Fill(Sdf.RoundRect(grip.X, grip.Y, 11f, 24f, 5f), Hex(gripHex));
        for (int k = -2; k <= 2; k++) p.Fill(Sdf.RoundRect(grip.X, grip.Y + k * 9f, 11f, 1.2f, 1f), dark.WithAlpha(0.6f));
        p.Fill(Sdf.Circle(top.X, top.Y, 5f), Hex(trimHex));
        p.Fill(Sdf.Circle(bottom.X, bottom.Y, 5f), Hex(trimHex));
        if (bow >= 4)
        {
            // Inlaid gems on the best two.
            p.Fill(Sdf.Star(grip.X, grip.Y - 44f, 9f, 4f, 4), Hex(trimHex));
            p.Fill(Sdf.Star(grip.X, grip.Y + 44f, 9f, 4f, 4), Hex(trimHex));
        }
        // A nocked arrow across the string.
        p.Fill(Sdf.Capsule(grip.X - 14f, cy, 190f, cy, 2.2f), Hex("#8d5a2b"));
        // The head stays at a fixed x while the tail follows the grip, so a stronger bow only gets
        // a longer shaft: it starts at 36 for bow 1 and at 12 for bow 5.
        p.Fill(Sdf.Polygon(new(178, cy - 8), new(198, cy), new(178, cy + 8)), Hex("#90a4ae"));
        p.Fill(Sdf.Polygon(new(grip.X - 12f, cy), new(grip.X + 6f, cy - 9), new(grip.X + 12f, cy - 9), new(grip.X - 2f, cy)), Hex("#e53935"));
        p.Fill(Sdf.Polygon(new(grip.X - 12f, cy), new(grip.X + 6f, cy + 9), new(grip.X + 12f, cy + 9), new(grip.X - 2f, cy)), Hex("#e53935"));
        return p.ToPicture("bow " + bow);
    });

    /// <summary>A soft glowing stand the shown bow or archer stands on.</summary>
    public static Picture Spotlight => Cached("spotlight", () =>
    {
        const int w = 320, h = 320;
        var p = new Painter(w, h);
        // The gradient reaches zero alpha at the same radius as the circle, so the glow ends
        // without a visible edge. Change both radii together.
        p.Fill(Sdf.Circle(160, 160, 150), Paints.Radial(160, 160, 150, new Color(1f, 0.97f, 0.8f, 0.95f), new Color(1f, 0.9f, 0.6f, 0f)), softness: 2f);
        // The darker ellipse is larger and 4 pixels lower than the next one, so what remains
        // visible of it reads as the side of the stand.
        p.Fill(Sdf.Ellipse(160, 282, 110, 18), Hex("#c9a063").WithAlpha(0.85f));
        p.Fill(Sdf.Ellipse(160, 278, 100, 13), Hex("#e7c48a"));
        return p.ToPicture("spotlight");
    });

    /// <summary>A rounded inset card on a board, a shade darker than the parchment.</summary>
    public static Picture Card(int width, int height, string hex = "#f3dfb0") => Cached($"card-{width}x{height}-{hex}", () =>
    {
        var p = new Painter(width, height);
        // Corners take 12 percent of the shorter side, so a 400 by 300 card gets a radius of 36.
        float cx = width / 2f, cy = height / 2f, r = MathF.Min(width, height) * 0.12f;
        var card = Sdf.RoundRect(cx, cy, cx - 4f, cy - 4f, r);
        var main = Hex(hex);
        p.Fill(card, Paints.Vertical(0, height, Color.Lerp(main, White, 0.25f), main));
        p.Stroke(card, Hex("#b88a4a"), 3f);
        // The shine stops one corner radius short of each side, from x 36 to 364 on that same
        // card, and so keeps off the round corners.
        p.Fill(Sdf.RoundRect(cx, 14f, cx - r, 3f, 3f), new Color(1f, 1f, 1f, 0.45f));
        return p.ToPicture("card");
    });

    /// <summary>The groove of the loading bar.</summary>
    public static Picture BarFrame(int width, int height) => Cached($"barframe-{width}x{height}", () =>
    {
        var p = new Painter(width, height);
        // The radius comes from the height, which makes the ends half circles. The groove is half
        // the height minus 3, so the height must be above 6 for it to have any thickness.
        float cx = width / 2f, cy = height / 2f, r = cy - 2f;
        p.Fill(Sdf.RoundRect(cx, cy + 3f, cx - 2f, r, r), Shadow, softness: 4f);
        var groove = Sdf.RoundRect(cx, cy, cx - 2f, r - 1f, r - 1f);
        p.Fill(groove, Paints.Vertical(0, height, Hex("#3e2410"), Hex("#6b4220")));
        p.Stroke(groove, Hex("#f5d58a"), 3f);
        return p.ToPicture("bar frame");
    });

    /// <summary>The bar's filling, painted full length; the image's fill amount shows part of it.</summary>
    public static Picture BarFill(int width, int height) => Cached($"barfill-{width}x{height}", () =>
    {
        var p = new Painter(width, height);
        float cx = width / 2f, cy = height / 2f, r = cy;
        // The bar touches all four edges, with no margin, and is kept as a shape because the
        // stripes are cut to it. Each stripe leans right by the full height, so the first starts
        // at -height to reach the top left corner: at height 30 it runs from x -30 at the bottom
        // to 0 at the top.
        var bar = Sdf.RoundRect(cx, cy, cx, r, r);
        p.Fill(bar, Paints.Vertical(0, height, Hex("#b9f56a"), Hex("#43a047")));
        // Diagonal stripes.
        for (float x = -height; x < width + height; x += 28f)
            p.Fill(Sdf.Intersect(bar, Sdf.Polygon(new(x, height), new(x + 12f, height), new(x + 12f + height, 0), new(x + height, 0))), new Color(1f, 1f, 1f, 0.16f));
        p.Fill(Sdf.Intersect(bar, Sdf.RoundRect(cx, height * 0.28f, cx - r * 0.6f, height * 0.1f, 3f)), Gloss);
        return p.ToPicture("bar fill");
    });

    /// <summary>A sky-to-meadow backdrop for screens that have no 3D scene behind them.</summary>
    public static Picture Meadow => Cached("meadow", () =>
    {
        const int w = 480, h = 270;
        var p = new Painter(w, h);
        // Negative distances count as inside, so a constant -1 fills the whole picture with sky.
        p.Fill(Sdf.Custom((_, _) => -1f), Paints.Vertical(0, h * 0.7f, Hex("#4aa3f0"), Hex("#d8f1ff")));
        // Each entry is a position and a scale that applies to the offsets as well as the radii,
        // so a cloud keeps its form at any size. The union makes one shape, otherwise the slightly
        // transparent white would show its overlaps.
        foreach (var (x, y, s) in new[] { (80f, 50f, 1f), (300f, 34f, 1.3f), (420f, 70f, 0.8f) })
            p.Fill(Sdf.Union(Sdf.Circle(x, y, 16 * s), Sdf.Circle(x + 18 * s, y - 8 * s, 20 * s), Sdf.Circle(x + 40 * s, y, 15 * s),
                Sdf.RoundRect(x + 20 * s, y + 6 * s, 26 * s, 8 * s, 8 * s)), new Color(1f, 1f, 1f, 0.92f));
        // Rows run downwards: the hills fill everything below their skyline.
        p.Fill(Sdf.Custom((x, y) => 170f + 22f * MathF.Sin(x * 0.018f + 1f) - y), Hex("#7cc15a"));
        // The nearer hill has its skyline between y 186 and 214 and must follow the back one,
        // which fills everything down to the bottom edge.
        p.Fill(Sdf.Custom((x, y) => 200f + 14f * MathF.Sin(x * 0.03f) - y), Paints.Vertical(180, h, Hex("#5aa844"), Hex("#3d7f31")));
        return p.ToPicture("meadow");
    });

    /// <summary>The studio mark: a quill crossing a target, in gold on the black splash.</summary>
    public static Picture StudioMark => Cached("studio-mark", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        var gold = Hex("#f2c14e");
        p.Fill(Sdf.Circle(128, 128, 118), Paints.Radial(128, 128, 118, Hex("#3b2a12"), Hex("#120c05")));
        // The rings lose opacity towards the middle, from 1 to 0.8 to 0.6, which leaves the red
        // centre as the strongest point.
        p.Fill(Sdf.Ring(128, 128, 112, 6), gold);
        p.Fill(Sdf.Ring(128, 128, 80, 4), gold.WithAlpha(0.8f));
        p.Fill(Sdf.Ring(128, 128, 48, 4), gold.WithAlpha(0.6f));
        p.Fill(Sdf.Circle(128, 128, 14), Hex("#e53935"));
        // The quill: a long feather from lower left to upper right, its nib in the bull's eye.
        p.Fill(Sdf.Polygon(new(128, 128), new(200, 40), new(222, 26), new(212, 52)), White);
        p.Fill(Sdf.Polygon(new(128, 128), new(178, 52), new(200, 40), new(140, 118)), Hex("#d7d7d7"));
        // The gold shaft goes last to cover the seam between the white and grey halves, which
        // share the points (128, 128) and (200, 40).
        p.Fill(Sdf.Capsule(118, 140, 214, 34, 2f), gold);
        return p.ToPicture("studio mark");
    });

    // ---- pictograms ----

    public static Picture Icon(MenuIcon icon) => Cached("menu-icon-" + icon, () =>
    {
        const int size = 96;
        var p = new Painter(size, size);
        // There is no default case, so a new MenuIcon without a case here would produce an empty
        // picture and no error.
        switch (icon)
        {
            case MenuIcon.Gear:
                var teeth = new List<Shape>();
                // The same angle places and turns each tooth, in radians for the position and
                // degrees for the rotation. Teeth reach from 22 to 38 pixels out, so they sink
                // into the 28-pixel disc and leave no gap.
                for (int i = 0; i < 8; i++) teeth.Add(Sdf.TurnedRect(48 + 30 * MathF.Cos(i * MathF.PI / 4), 48 + 30 * MathF.Sin(i * MathF.PI / 4), 8, 9, 2, i * 45));
                // The hole is subtracted after the union, so it stays transparent and shows the
                // button behind.
                p.Fill(Sdf.Subtract(Sdf.Union([Sdf.Circle(48, 48, 28), .. teeth]), Sdf.Circle(48, 48, 11)), White);
                break;
            case MenuIcon.Trophy:
                p.Fill(Sdf.Union(Sdf.Polygon(new(26, 18), new(70, 18), new(64, 52), new(32, 52)), Sdf.Circle(48, 46, 16)), White);
                // The angles pick the outer half of each circle: 90 to 270 opens the left handle
                // towards the cup, -90 to 90 the right one.
                p.Fill(Sdf.Arc(26, 32, 12, 5, 90, 270), White);
                p.Fill(Sdf.Arc(70, 32, 12, 5, -90, 90), White);
                p.Fill(Sdf.RoundRect(48, 66, 5, 8, 1), White);
                p.Fill(Sdf.RoundRect(48, 78, 18, 5, 2), White);
                break;
            case MenuIcon.Podium:
                // The three blocks have different heights but all end at y 82 (58 + 24, 66 + 16,
                // 70 + 12). Keep that sum when changing one.
                p.Fill(Sdf.RoundRect(48, 58, 12, 24, 2), White);
                p.Fill(Sdf.RoundRect(22, 66, 12, 16, 2), White.WithAlpha(0.85f));
                p.Fill(Sdf.RoundRect(74, 70, 12, 12, 2), White.WithAlpha(0.75f));
                p.Fill(Sdf.Star(48, 20, 11, 5), White);
                break;
            case MenuIcon.Shield:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(48, 12), new(80, 24), new(76, 56), new(48, 84), new(20, 56), new(16, 24)), 1f), White);
                p.Fill(Sdf.Union(Sdf.Capsule(34, 48, 44, 58, 4), Sdf.Capsule(44, 58, 62, 36, 4)), Hex("#1e88e5"));
                break;
            case MenuIcon.Chat:
                // The tail starts at y 60, above the bubble's lower edge at 66, so the union joins
                // them without a gap.
                p.Fill(Sdf.Union(Sdf.RoundRect(48, 42, 34, 24, 10), Sdf.Polygon(new(30, 60), new(26, 82), new(48, 62))), White);
                for (int i = -1; i <= 1; i++) p.Fill(Sdf.Circle(48 + i * 16, 42, 5), Hex("#43a047"));
                break;
            case MenuIcon.Person:
                p.Fill(Sdf.Circle(48, 30, 16), White);
                // The cut removes the ellipse from y 86 down, giving the shoulders a flat base.
                // What lies below the cut is outside the 96-pixel picture.
                p.Fill(Sdf.Subtract(Sdf.Ellipse(48, 84, 32, 30), Sdf.RoundRect(48, 96, 40, 10, 0)), White);
                break;
            case MenuIcon.Back:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(16, 48), new(46, 20), new(46, 76)), 3f), White);
                p.Fill(Sdf.RoundRect(60, 48, 22, 10, 3), White);
                break;
            case MenuIcon.Left:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(60, 16), new(24, 48), new(60, 80)), 4f), White);
                break;
            case MenuIcon.Right:
                // Mirror image of Left, with each x replaced by 96 - x, so both should be changed
                // together.
                p.Fill(Sdf.Grow(Sdf.Polygon(new(36, 16), new(72, 48), new(36, 80)), 4f), White);
                break;
            case MenuIcon.Check:
                p.Fill(Sdf.Union(Sdf.Capsule(22, 50, 40, 68, 7), Sdf.Capsule(40, 68, 76, 28, 7)), White);
                break;
            case MenuIcon.Mute:
                // Only the slash is painted and the rest stays transparent, so on its own this
                // picture shows no symbol beneath it.
                p.Fill(Sdf.Capsule(18, 18, 78, 78, 6), Hex("#e53935"));
                break;
        }
        return p.ToPicture(icon.ToString());
    });
}

/// <summary>The menus' pictograms, drawn white for the round buttons.</summary>
public enum MenuIcon { Gear, Trophy, Podium, Shield, Chat, Person, Back, Left, Right, Check, Mute }
