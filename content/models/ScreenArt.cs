/*
 * Paints the user-interface pictures from distance-field shapes. Each public member makes a key
 * from its arguments and passes it, with a painting delegate, through Cached to the one shared
 * PictureCache. The delegate creates a Painter, lays shapes from back to front and ends with
 * ToPicture, so the order of the fills is the layering, and moving one changes what is hidden.
 * Coordinates are pixels with y running down, rectangles take half sizes, and arc angles start at
 * the right and turn clockwise. Whatever the painting reads from its arguments must also be in the
 * key, or different pictures would share an entry.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Models;

/// <summary>
/// The pictures of the level screens, painted in code once and shared: boards, buttons, medals, stars,
/// coin and arrow icons, the archer figure and the little pictograms.
/// </summary>
public static class ScreenArt
{
    /// <summary>
    /// One key space serves all the members, so each key starts with its own prefix.
    /// </summary>
    private static readonly PictureCache Cache = new();

    private static Picture Cached(string name, Func<Picture> paint) => Cache.Get(name, paint);

    private static Color Hex(string hex) => Color.Hex(hex);

    /// <summary>
    /// Both tints come from PictureCache, so a change there alters these pictures as well.
    /// </summary>
    private static readonly Color Shadow = PictureCache.Shadow;
    private static readonly Color Gloss = PictureCache.Gloss;

    // ---- boards and ribbons ----

    /// <summary>A wooden-framed parchment board.</summary>
    public static Picture Board(int width, int height) => Cached($"board-{width}x{height}", () =>
    {
        // The fixed margins below need a board wider than 60 and higher than 56 pixels; otherwise
        // some of the half sizes reach zero or less.
        var p = new Painter(width, height);
        // The corner radius follows the shorter side, so long thin boards keep modest corners: 600
        // by 200 gives 18.
        float cx = width / 2f, cy = height / 2f, r = MathF.Min(width, height) * 0.09f;
        p.Fill(Sdf.RoundRect(cx, cy + 5f, cx - 6f, cy - 8f, r), Shadow, softness: 8f);
        // The frame stays 8 pixels from the sides and 10 from the top and bottom, which leaves
        // room for the soft shadow.
        var frame = Sdf.RoundRect(cx, cy, cx - 8f, cy - 10f, r);
        p.Fill(frame, Paints.Vertical(0, height, Hex("#b87a3d"), Hex("#6b4220")));
        p.Stroke(frame, Hex("#4a2c12"), 3f);
        // The parchment lies 18 pixels inside the frame on all sides (26 - 8 and 28 - 10), and
        // that difference is the visible width of the wood.
        var inner = Sdf.RoundRect(cx, cy, cx - 26f, cy - 28f, r * 0.7f);
        p.Fill(inner, Paints.Vertical(28, height - 28, Hex("#fff8e1"), Hex("#f1d9a0")));
        p.Stroke(inner, Hex("#8a5a2b"), 2.5f);
        // Highlight along the top of the frame.
        p.Fill(Sdf.RoundRect(cx, 17f, cx - 30f, 3f, 3f), new Color(1f, 1f, 1f, 0.3f));
        // Nail heads in the corners.
        foreach (var (nx, ny) in new[] { (18f, 19f), (width - 18f, 19f), (18f, height - 19f), (width - 18f, height - 19f) })
        {
            // The light and dark metal shading is centred on each nail, so all four look alike.
            p.Fill(Sdf.Circle(nx, ny, 5f), Paints.Metal(nx, ny, 5f, Hex("#f5e6b0"), Hex("#8c6d2c")));
        }
        // This text only names the picture; lookups go by the key given to Cached.
        return p.ToPicture(width + "x" + height + " board");
    });

    /// <summary>A red title ribbon with folded tails.</summary>
    public static Picture Ribbon(int width, int height, string hex = "#d83a3a") => Cached($"ribbon-{width}x{height}-{hex}", () =>
    {
        // The hex text goes into the key as written, so the same colour in upper and lower case
        // makes two keys.
        var p = new Painter(width, height);
        var main = Hex(hex);
        var dark = Color.Lerp(main, Color.Black, 0.35f);
        // The band takes 62% of the height and sits 4 pixels above the middle to make room for the
        // tails and shadow. At height 100 it spans 15 to 77, and the tails hang from 36.7 to 87.
        float h = height, w = width, band = h * 0.62f, top = (h - band) / 2f - 4f;
        // Tails behind the band.
        foreach (int side in new[] { -1, 1 })
        {
            // The tails reach in to 16% of the width, while the band starts at 12%, so the band
            // painted later covers their inner ends.
            float edge = side < 0 ? 0f : w, inset = side < 0 ? w * 0.16f : w * 0.84f;
            // The fifth point makes the notch: 35% of the way in from the outer edge and halfway
            // down the tail. Measuring from edge towards inset lets the same formula serve both
            // sides, since the difference changes sign.
            var tail = Sdf.Polygon(new(edge, top + band * 0.35f), new(inset, top + band * 0.35f), new(inset, top + band + 10f),
                new(edge, top + band + 10f), new(edge + (inset - edge) * 0.35f, top + band * 0.35f + (band * 0.65f + 10f) / 2f));
            p.Fill(tail, dark);
        }
        var body = Sdf.RoundRect(w / 2f, top + band / 2f, w * 0.38f, band / 2f, 6f);
        p.Fill(Sdf.Offset(body, 0f, 4f), Shadow, softness: 4f);
        p.Fill(body, Paints.Vertical(top, top + band, Color.Lerp(main, Color.White, 0.25f), main));
        p.Fill(Sdf.RoundRect(w / 2f, top + band * 0.22f, w * 0.36f, band * 0.08f, 4f), Gloss);
        p.Stroke(Sdf.Grow(body, -5f), new Color(1f, 0.9f, 0.6f, 0.8f), 1.5f);
        return p.ToPicture("ribbon");
    });

    // ---- buttons ----

    /// <summary>A glossy pill button in one of the game's button colours.</summary>
    public static Picture Button(int width, int height, string hex) => Cached($"button-{width}x{height}-{hex}", () =>
    {
        var p = new Painter(width, height);
        var main = Hex(hex);
        // For a height of 60 the radius is 24: the lip spans y 9 to 57 and the face 5 to 51, so 6
        // pixels of dark lip show below the face. The corner radius equals the half height, which
        // makes the ends round. The height must be above 14 for the face to have any size.
        float cx = width / 2f, r = (height - 12f) / 2f;
        var lip = Sdf.RoundRect(cx, height / 2f + 3f, cx - 4f, r, r);
        var face = Sdf.RoundRect(cx, height / 2f - 2f, cx - 4f, r - 1f, r - 1f);
        // The lip's bottom is 3 pixels above the picture's edge, so this offset of 3 brings the
        // shadow's outline exactly to the edge.
        p.Fill(Sdf.Offset(lip, 0f, 3f), Shadow, softness: 4f);
        p.Fill(lip, Color.Lerp(main, Color.Black, 0.4f));
        p.Fill(face, Paints.Vertical(4f, height - 8f, Color.Lerp(main, Color.White, 0.35f), main));
        // The gloss is drawn before the outline, so the dark rim stays clear of it.
        p.Fill(Sdf.RoundRect(cx, height * 0.3f, cx - r * 0.9f, r * 0.32f, r * 0.32f), Gloss);
        p.Stroke(face, Color.Lerp(main, Color.Black, 0.5f), 2f);
        return p.ToPicture("button " + hex);
    });

    /// <summary>A round glossy button for icons.</summary>
    public static Picture RoundButton(int size, string hex) => Cached($"roundbutton-{size}-{hex}", () =>
    {
        var p = new Painter(size, size);
        var main = Hex(hex);
        // The 6 pixel margin holds the shadow. At size 64 the radius is 26: the lip ends at y 60
        // and the face at 56, leaving 4 pixels of lip in view.
        float c = size / 2f, r = size / 2f - 6f;
        p.Fill(Sdf.Circle(c, c + 4f, r), Shadow, softness: 4f);
        p.Fill(Sdf.Circle(c, c + 2f, r), Color.Lerp(main, Color.Black, 0.4f));
        var face = Sdf.Circle(c, c - 1f, r - 1f);
        p.Fill(face, Paints.Vertical(c - r, c + r, Color.Lerp(main, Color.White, 0.35f), main));
        p.Fill(Sdf.Ellipse(c, c - r * 0.5f, r * 0.62f, r * 0.3f), Gloss);
        p.Stroke(face, Color.Lerp(main, Color.Black, 0.5f), 2f);
        return p.ToPicture("round button " + hex);
    });

    // ---- medals, stars, coins ----

    private static (Color Light, Color Dark, Color Ribbon) MedalColours(int grade) => grade switch
    {
        1 => (Hex("#fff1a0"), Hex("#c98a0b"), Hex("#d83a3a")),
        2 => (Hex("#ffffff"), Hex("#8e97a6"), Hex("#3a78d8")),
        _ => (Hex("#ffd2a6"), Hex("#9c5424"), Hex("#3aa05a")),
    };

    /// <summary>The medal of grade 1 (gold), 2 (silver) or 3 (bronze); its little stars count 3, 2 and 1.</summary>
    public static Picture Medal(int grade) => Cached($"medal-{grade}", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        // The light and dark tones are the two ends of the metal shading, and the third colour is
        // for the straps. Grades other than 1 and 2 take the bronze set.
        var (light, dark, ribbon) = MedalColours(grade);
        var ribbonDark = Color.Lerp(ribbon, Color.Black, 0.3f);
        // Two crossing straps above the disc.
        p.Fill(Sdf.Polygon(new(78, 0), new(118, 0), new(150, 120), new(110, 120)), ribbonDark);
        // This strap mirrors the other about x 128 and is painted second, so it passes in front.
        // Both end at y 120, below the disc's top at 66, so the disc hides their ends.
        p.Fill(Sdf.Polygon(new(178, 0), new(138, 0), new(106, 120), new(146, 120)), ribbon);
        p.Fill(Sdf.Polygon(new(146, 0), new(156, 0), new(128, 110), new(122, 100)), new Color(1f, 1f, 1f, 0.35f));
        // The disc ends at y 246 and its shadow, 5 lower, at 251, inside the 256 pixel picture.
        const float cx = 128f, cy = 156f, r = 90f;
        p.Fill(Sdf.Circle(cx, cy + 5f, r), Shadow, softness: 6f);
        p.Fill(Sdf.Circle(cx, cy, r), Paints.Metal(cx, cy, r, light, dark));
        // Swapping light and dark on the inner disc reverses the shading, so the 14 pixel rim
        // stands out from the face.
        p.Fill(Sdf.Circle(cx, cy, r - 14f), Paints.Metal(cx, cy, r, dark, light));
        p.Stroke(Sdf.Circle(cx, cy, r - 14f), Color.Lerp(dark, Color.Black, 0.2f), 2f);
        p.Stroke(Sdf.Circle(cx, cy, r), Color.Lerp(dark, Color.Black, 0.4f), 3f);
        // A slightly larger dark star, moved 2 pixels right and down, shows past the bright one as
        // its shadow.
        p.Fill(Sdf.Star(cx + 2f, cy - 4f, 50f, 21f), Color.Lerp(dark, Color.Black, 0.3f));
        p.Fill(Sdf.Star(cx, cy - 6f, 48f, 20f), Paints.Metal(cx, cy - 6f, 48f, Color.White, light));
        // The clamp keeps the count between 1 and 3 whatever the grade: grade 1 gives 3 stars and
        // grade 3 gives 1.
        int stars = 4 - Math.Clamp(grade, 1, 3);
        for (int i = 0; i < stars; i++)
        {
            // Subtracting half of the last index centres the row on the disc: three stars fall at
            // -26, 0 and 26 from the middle, two at -13 and 13, and one at 0.
            float sx = cx + (i - (stars - 1) / 2f) * 26f;
            p.Fill(Sdf.Star(sx, cy + 52f, 11f, 5f), Color.White);
        }
        // A glint on the rim.
        p.Fill(Sdf.Ellipse(cx - 42f, cy - 50f, 18f, 8f), new Color(1f, 1f, 1f, 0.55f), softness: 3f);
        return p.ToPicture("medal " + grade);
    });

    /// <summary>The grey medal outline of a level not yet won.</summary>
    public static Picture MedalNone => Cached("medal-none", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        // The disc, straps and large star have the same places and sizes as in Medal, so either
        // picture fits the same spot. Change the two together.
        const float cx = 128f, cy = 156f, r = 90f;
        p.Fill(Sdf.Polygon(new(78, 0), new(118, 0), new(150, 120), new(110, 120)), Hex("#9a9a9a"));
        p.Fill(Sdf.Polygon(new(178, 0), new(138, 0), new(106, 120), new(146, 120)), Hex("#b5b5b5"));
        p.Fill(Sdf.Circle(cx, cy, r), Paints.Metal(cx, cy, r, Hex("#d9d9d9"), Hex("#8a8a8a")));
        p.Stroke(Sdf.Circle(cx, cy, r - 14f), Hex("#7a7a7a"), 3f);
        p.Fill(Sdf.Star(cx, cy - 6f, 48f, 20f), Hex("#a8a8a8"));
        return p.ToPicture("no medal");
    });

    public static Picture Star => Cached("star", () =>
    {
        const int size = 128;
        var p = new Painter(size, size);
        // The shadow star is 2 pixels larger and 4 lower, so it shows mostly below the star.
        p.Fill(Sdf.Star(64f, 70f, 58f, 26f), Shadow, softness: 5f);
        var star = Sdf.Star(64f, 66f, 56f, 25f);
        p.Fill(star, Paints.Vertical(10f, 120f, Hex("#fff59d"), Hex("#f2a516")));
        // Intersecting the circle with the star keeps the highlight from spilling outside the
        // points. The outline comes afterwards and covers its edge.
        p.Fill(Sdf.Intersect(star, Sdf.Circle(50f, 40f, 30f)), new Color(1f, 1f, 1f, 0.35f));
        p.Stroke(star, Hex("#b36b00"), 3f);
        return p.ToPicture("star");
    });

    public static Picture Coin => Cached("coin", () =>
    {
        const int size = 96;
        var p = new Painter(size, size);
        const float c = 48f;
        // This darker disc, 3 pixels lower than the face, appears as the coin's thickness.
        p.Fill(Sdf.Circle(c, c + 3f, 42f), Hex("#9c6a00"));
        p.Fill(Sdf.Circle(c, c, 42f), Paints.Metal(c, c, 42f, Hex("#fff3a0"), Hex("#e0a000")));
        p.Stroke(Sdf.Circle(c, c, 32f), Hex("#b07800"), 3f);
        // An old-style coin: a square hole in the middle.
        p.Fill(Sdf.RoundRect(c, c, 11f, 11f, 2f), Hex("#8a5a00"));
        // The hole is painted in a pale colour and not cut out, so the background does not show
        // through it.
        p.Fill(Sdf.RoundRect(c, c, 7f, 7f, 1f), Hex("#ffe680"));
        p.Fill(Sdf.Ellipse(c - 16f, c - 20f, 10f, 5f), new Color(1f, 1f, 1f, 0.6f), softness: 2f);
        p.Stroke(Sdf.Circle(c, c, 42f), Hex("#8a5a00"), 2f);
        return p.ToPicture("coin");
    });

    /// <summary>An arrow flying up and to the right.</summary>
    public static Picture ArrowIcon => Cached("arrow", () =>
    {
        const int size = 128;
        var p = new Painter(size, size);
        // The shaft runs at exactly 45 degrees, 76 pixels across and 76 up; the feathers below
        // rely on that.
        p.Fill(Sdf.Capsule(24f, 106f, 100f, 30f, 4.5f), Hex("#8d5a2b"));
        p.Fill(Sdf.Capsule(26f, 102f, 96f, 32f, 1.5f), Hex("#c48a4a"));
        p.Fill(Sdf.Polygon(new(118, 10), new(84, 24), new(104, 44)), Paints.Vertical(10, 44, Hex("#eef2f5"), Hex("#7d8a96")));
        p.Stroke(Sdf.Polygon(new(118, 10), new(84, 24), new(104, 44)), Hex("#4f5a63"), 2f);
        // The second pair of feathers is the first moved 12 right and 12 up, which slides it along
        // the shaft.
        foreach (float k in new[] { 0f, 12f })
        {
            p.Fill(Sdf.Polygon(new(30 + k, 100 - k), new(14 + k, 96 - k), new(8 + k, 110 - k), new(24 + k, 112 - k)), Hex("#e53935"));
            p.Fill(Sdf.Polygon(new(30 + k, 100 - k), new(34 + k, 84 - k), new(20 + k, 78 - k), new(16 + k, 94 - k)), Hex("#ffffff"));
        }
        return p.ToPicture("arrow");
    });

    /// <summary>The rays of light behind the medal.</summary>
    public static Picture Glow => Cached("glow", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        const float c = 128f;
        for (int i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are 13 wide, leaving gaps of 17.
            float a0 = i * 30f * MathF.PI / 180f, a1 = a0 + 13f * MathF.PI / 180f;
            var ray = Sdf.Polygon(new(c, c), new(c + 128f * MathF.Cos(a0), c + 128f * MathF.Sin(a0)), new(c + 128f * MathF.Cos(a1), c + 128f * MathF.Sin(a1)));
            p.Fill(ray, (x, y) =>
            {
                // The distance is scaled to 0 at the centre and 1 at the ray's end. Squaring the
                // remainder makes the opacity drop quickly: 0.7 at the centre, but only 0.175
                // halfway out.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / 128f;
                return new Color(1f, 0.95f, 0.6f, 0.7f * (1f - d) * (1f - d));
            });
        }
        // This disc goes over the rays and hides the point where they meet. It fades in a straight
        // line, to 0.4 halfway and nothing at radius 90.
        p.Fill(Sdf.Circle(c, c, 90f), (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / 90f;
            return new Color(1f, 1f, 0.85f, 0.8f * (1f - d));
        });
        return p.ToPicture("glow");
    });

    // ---- decorations ----

    /// <summary>A four-pointed sparkle.</summary>
    public static Picture Sparkle(string hex) => Cached("sparkle-" + hex, () =>
    {
        const int size = 96;
        var p = new Painter(size, size);
        var colour = Hex(hex);
        // The halo fades to nothing at radius 30, so it has no visible edge, and the star's points
        // reach beyond it.
        p.Fill(Sdf.Circle(48f, 48f, 30f), (x, y) =>
        {
            float d = MathF.Sqrt((x - 48f) * (x - 48f) + (y - 48f) * (y - 48f)) / 30f;
            return colour.WithAlpha(0.45f * (1f - d));
        });
        // An inner radius of 9 against an outer one of 46 is what makes the four points so thin.
        p.Fill(Sdf.Star(48f, 48f, 46f, 9f, points: 4), Paints.Radial(48f, 48f, 46f, Color.White, colour));
        return p.ToPicture("sparkle");
    });

    /// <summary>A firework burst: a ring of bright dots and streaks.</summary>
    public static Picture Burst(string hex) => Cached("burst-" + hex, () =>
    {
        const int size = 128;
        var p = new Painter(size, size);
        var colour = Hex(hex);
        const float c = 64f;
        for (int i = 0; i < 10; i++)
        {
            // Ten directions, 36 degrees apart, fill the circle. Sine and cosine are worked out
            // once and serve both the streak and its dot.
            float a = i * 36f * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            p.Fill(Sdf.Capsule(c + 22f * cos, c + 22f * sin, c + 44f * cos, c + 44f * sin, 3f), colour.WithAlpha(0.8f));
            // With its rounded end a streak reaches 47 pixels from the centre. The dot starts at
            // 48 and ends at 60, so a thin gap separates them and the dot stays inside the
            // picture.
            p.Fill(Sdf.Circle(c + 54f * cos, c + 54f * sin, 6f), Color.Lerp(colour, Color.White, 0.5f));
        }
        p.Fill(Sdf.Circle(c, c, 9f), Color.White);
        return p.ToPicture("burst");
    });

    /// <summary>A scatter of paper confetti.</summary>
    public static Picture Confetti => Cached("confetti", () =>
    {
        const int size = 160;
        var p = new Painter(size, size);
        string[] colours = ["#e53935", "#fdd835", "#43a047", "#1e88e5", "#8e24aa", "#fb8c00"];
        // The fixed seed makes the scatter repeatable. The draws are taken in sequence, so adding
        // or removing one moves all the pieces after it.
        var random = new Random(7);
        for (int i = 0; i < 22; i++)
        {
            // Centres fall between 14 and 146 of 160, and a piece reaches less than 9 pixels from
            // its centre, so none is cut off.
            float x = 14f + (float)random.NextDouble() * 132f, y = 14f + (float)random.NextDouble() * 132f;
            // Every third piece is a dot, and only the strips draw an angle. The colours repeat
            // every six pieces, so dots get just the first and fourth colours.
            var shape = i % 3 == 0
                ? Sdf.Circle(x, y, 5f)
                : Sdf.TurnedRect(x, y, 8f, 3.5f, 1f, (float)random.NextDouble() * 180f);
            p.Fill(shape, Hex(colours[i % colours.Length]));
        }
        return p.ToPicture("confetti");
    });

    // ---- pictograms ----

    private static readonly Color Ink = Color.White;

    /// <summary>
    /// The key uses the icon's name, so members must keep distinct names. A value without a case
    /// below raises no error: it gives a picture with nothing painted on it, so add a case with
    /// each new member.
    /// </summary>
    public static Picture Icon(ScreenIcon icon) => Cached("icon-" + icon, () =>
    {
        const int size = 96;
        var p = new Painter(size, size);
        switch (icon)
        {
            case ScreenIcon.Play:
                // The triangle's corners average x 48.7, so it looks centred although its box lies
                // to the right of the middle. Growing it by 3 thickens it on all sides.
                p.Fill(Sdf.Grow(Sdf.Polygon(new(34, 22), new(78, 48), new(34, 74)), 3f), Ink);
                break;
            case ScreenIcon.Next:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(22, 24), new(54, 48), new(22, 72)), 2f), Ink);
                p.Fill(Sdf.Grow(Sdf.Polygon(new(48, 24), new(80, 48), new(48, 72)), 2f), Ink);
                break;
            case ScreenIcon.Home:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(48, 14), new(84, 46), new(12, 46)), 3f), Ink);
                // The door reaches y 83 and the walls end at 82, so the cut is open at the bottom.
                // It is a real hole that lets the button show through.
                p.Fill(Sdf.Subtract(Sdf.RoundRect(48, 62, 24, 20, 3), Sdf.RoundRect(48, 70, 8, 13, 2)), Ink);
                break;
            case ScreenIcon.Retry:
                // The arc sweeps 270 degrees, leaving its gap at the top. The arrowhead below
                // covers the end at -40 degrees, near (68, 33).
                p.Fill(Sdf.Arc(48, 50, 26, 10, -40, 230), Ink);
                p.Fill(Sdf.Grow(Sdf.Polygon(new(60, 16), new(84, 30), new(62, 44)), 2f), Ink);
                break;
            case ScreenIcon.Levels:
                for (int i = 0; i < 4; i++)
                    p.Fill(Sdf.RoundRect(30 + i % 2 * 36, 30 + i / 2 * 36, 14, 14, 4), Ink);
                break;
            case ScreenIcon.Close:
                p.Fill(Sdf.Capsule(26, 26, 70, 70, 8), Ink);
                p.Fill(Sdf.Capsule(70, 26, 26, 70, 8), Ink);
                break;
            case ScreenIcon.Video:
                // The play triangle is cut out of the camera body, so it takes the colour of
                // whatever lies behind the icon.
                p.Fill(Sdf.Subtract(Sdf.RoundRect(42, 48, 30, 24, 7), Sdf.Grow(Sdf.Polygon(new(34, 36), new(54, 48), new(34, 60)), 1f)), Ink);
                p.Fill(Sdf.Polygon(new(74, 40), new(90, 30), new(90, 66), new(74, 56)), Ink);
                break;
            case ScreenIcon.Speaker:
                p.Fill(Sdf.Grow(Sdf.Polygon(new(14, 38), new(30, 38), new(50, 20), new(50, 76), new(30, 58), new(14, 58)), 2f), Ink);
                break;
            case ScreenIcon.SoundWaves:
                // Both waves are centred on x 50, where the horn of the Speaker icon ends, so the
                // two pictures line up when one is drawn over the other.
                p.Fill(Sdf.Arc(50, 48, 16, 7, -50, 50), Ink);
                p.Fill(Sdf.Arc(50, 48, 32, 7, -50, 50), Ink);
                break;
            case ScreenIcon.Lock:
                p.Fill(Sdf.Arc(48, 42, 18, 9, 180, 360), Hex("#c9ced6"));
                // The legs continue the shackle from the arc's ends at x 30 and 66, and their
                // radius of 4.5 matches its width of 9. The body is painted later and hides their
                // lower ends.
                p.Fill(Sdf.Capsule(30, 42, 30, 50, 4.5f), Hex("#c9ced6"));
                p.Fill(Sdf.Capsule(66, 42, 66, 50, 4.5f), Hex("#c9ced6"));
                var body = Sdf.RoundRect(48, 66, 28, 22, 6);
                p.Fill(body, Paints.Vertical(44, 88, Hex("#ffd54f"), Hex("#e09b00")));
                p.Stroke(body, Hex("#8a5a00"), 2.5f);
                // Joining the circle and the slot first makes the keyhole a single shape, painted
                // in one fill.
                p.Fill(Sdf.Union(Sdf.Circle(48, 62, 6), Sdf.Capsule(48, 62, 48, 76, 2.5f)), Hex("#6d4500"));
                break;
            case ScreenIcon.Press:
                p.Fill(Sdf.Circle(48, 48, 14), Ink);
                // The rings lose opacity as they widen, from 0.7 to 0.4, like a ripple spreading
                // from the press.
                p.Fill(Sdf.Ring(48, 48, 26, 4), Ink.WithAlpha(0.7f));
                p.Fill(Sdf.Ring(48, 48, 38, 3), Ink.WithAlpha(0.4f));
                break;
            case ScreenIcon.Drag:
                p.Fill(Sdf.Circle(48, 48, 10), Ink);
                foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
                {
                    var tip = new Vector2(48 + dx * 40, 48 + dy * 40);
                    // Swapping the parts of the direction and negating one gives its
                    // perpendicular. For direction (1, 0) the tip is (88, 48) and the base corners
                    // are (74, 58) and (74, 38).
                    var side = new Vector2(-dy, dx) * 10f;
                    var back = new Vector2(48 + dx * 26, 48 + dy * 26);
                    p.Fill(Sdf.Polygon(tip, back + side, back - side), Ink);
                }
                break;
            case ScreenIcon.Target:
                string[] rings = ["#ffffff", "#e53935", "#ffffff", "#e53935", "#fdd835"];
                // The largest disc goes first and each smaller one covers its middle. The radii
                // are 42, 34, 26, 18 and 10, so the bands are 8 wide.
                for (int i = 0; i < rings.Length; i++) p.Fill(Sdf.Circle(48, 48, 42 - i * 8), Hex(rings[i]));
                p.Stroke(Sdf.Circle(48, 48, 42), Hex("#7a1c1c"), 2f);
                break;
        }
        return p.ToPicture(icon.ToString());
    });

    /// <summary>A target with an arrow stuck beside it: the picture of a lost level.</summary>
    public static Picture MissedTarget => Cached("missed-target", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        p.Fill(Sdf.Ellipse(128, 236, 90, 12), Shadow, softness: 6f);
        // The post is painted before the discs, which cover it down to y 216, so only its lower
        // end shows.
        p.Fill(Sdf.Capsule(128, 150, 128, 232, 8), Hex("#6b4220"));
        string[] rings = ["#f5f5f5", "#c62828", "#f5f5f5", "#c62828", "#f9a825"];
        // Radii fall from 96 by 19 a step to 20, again painted from the outside in.
        for (int i = 0; i < rings.Length; i++) p.Fill(Sdf.Circle(128, 120, 96 - i * 19), Hex(rings[i]));
        p.Stroke(Sdf.Circle(128, 120, 96), Hex("#5d1010"), 3f);
        // The arrow went wide and hangs off the rim.
        p.Fill(Sdf.Capsule(214, 34, 250, 4, 4), Hex("#8d5a2b"));
        // The head points down and left, with its tip about 100 pixels from the target's centre,
        // just outside the rim at 96.
        p.Fill(Sdf.Polygon(new(200, 50), new(222, 40), new(212, 26)), Hex("#90a4ae"));
        p.Fill(Sdf.Polygon(new(244, 10), new(254, 0), new(256, 18), new(248, 16)), Hex("#e53935"));
        return p.ToPicture("missed target");
    });

    /// <summary>The archer of the result screens, in one of two tunic colours for the two characters.</summary>
    public static Picture Archer(int character) => Cached("archer-" + character, () =>
    {
        const int w = 192, h = 320;
        var p = new Painter(w, h);
        // Only character 2 gets the pink tunic and the long hair; any other number gives the green
        // figure, under its own key.
        bool girl = character == 2;
        var tunic = Hex(girl ? "#d84b6a" : "#3f8f3f");
        // The dark shade serves the tunic's hem as well as the hood, so the two match for either
        // character.
        var tunicDark = Color.Lerp(tunic, Color.Black, 0.35f);
        var skin = Hex("#f6c9a0");
        p.Fill(Sdf.Ellipse(96, 308, 60, 9), Shadow, softness: 5f);
        // Legs and boots.
        p.Fill(Sdf.Capsule(80, 210, 76, 290, 10), Hex("#5d4037"));
        p.Fill(Sdf.Capsule(112, 210, 118, 290, 10), Hex("#5d4037"));
        p.Fill(Sdf.RoundRect(72, 296, 18, 9, 6), Hex("#3e2723"));
        p.Fill(Sdf.RoundRect(122, 296, 18, 9, 6), Hex("#3e2723"));
        // Quiver on the back.
        p.Fill(Sdf.TurnedRect(128, 120, 14, 40, 6, 20), Hex("#8d5a2b"));
        p.Fill(Sdf.Capsule(138, 82, 150, 62, 2), Hex("#e53935"));
        p.Fill(Sdf.Capsule(130, 80, 136, 58, 2), Hex("#ffffff"));
        // Tunic with belt.
        var body = Sdf.Polygon(new(64, 110), new(128, 110), new(140, 224), new(52, 224));
        // The gradient covers y 110 to 224, the tunic's own top and hem, so the full range of
        // shades is used.
        p.Fill(body, Paints.Vertical(110, 224, Color.Lerp(tunic, Color.White, 0.2f), tunicDark));
        p.Fill(Sdf.RoundRect(96, 176, 42, 7, 3), Hex("#5d4037"));
        p.Fill(Sdf.RoundRect(96, 176, 7, 7, 2), Hex("#fdd835"));
        // Bow arm holding the bow.
        p.Fill(Sdf.Capsule(70, 124, 34, 150, 9), tunic);
        p.Fill(Sdf.Circle(32, 152, 9), skin);
        // The bow bulges to the left, and its ends fall at x 32, y 103.5 and 200.5. The string on
        // the next line joins those points, so move both together.
        p.Fill(Sdf.Arc(60, 152, 56, 6, 120, 240), Hex("#8d5a2b"));
        p.Fill(Sdf.Capsule(32, 104, 32, 200, 1), Hex("#eeeeee"));
        p.Fill(Sdf.Capsule(124, 124, 150, 170, 9), tunic);
        p.Fill(Sdf.Circle(150, 172, 9), skin);
        // Head, hair and hood.
        p.Fill(Sdf.Circle(96, 76, 32), skin);
        // The hair is painted after the face but before the hood, which covers the place where it
        // starts.
        if (girl) p.Fill(Sdf.Capsule(124, 80, 140, 130, 10), Hex("#6d3b1f"));
        // Taking the rounded rectangle out of the circle leaves the hood above about y 70 and
        // opens it over the face.
        p.Fill(Sdf.Subtract(Sdf.Circle(96, 66, 36), Sdf.RoundRect(96, 96, 40, 26, 10)), tunicDark);
        p.Fill(Sdf.Polygon(new(70, 44), new(96, 18), new(132, 40)), tunicDark);
        p.Fill(Sdf.Capsule(120, 36, 150, 20, 3), Hex("#fdd835"));
        p.Fill(Sdf.Circle(84, 80, 4), Hex("#3e2723"));
        p.Fill(Sdf.Circle(108, 80, 4), Hex("#3e2723"));
        // Angles 30 to 150 are the lower part of the circle, which makes the mouth a smile.
        p.Fill(Sdf.Arc(96, 88, 10, 3, 30, 150), Hex("#a0522d"));
        p.Fill(Sdf.Circle(76, 92, 6), new Color(1f, 0.5f, 0.5f, 0.4f), softness: 3f);
        p.Fill(Sdf.Circle(116, 92, 6), new Color(1f, 0.5f, 0.5f, 0.4f), softness: 3f);
        return p.ToPicture("archer " + character);
    });
}

/// <summary>The white pictograms drawn on buttons and cards.</summary>
public enum ScreenIcon { Play, Next, Home, Retry, Levels, Close, Video, Speaker, SoundWaves, Lock, Press, Drag, Target }
