/*
 * Paints achievement badges and the toast card in code and hands them out through one shared
 * cache. Badge and ToastCard build a key from the inputs their painting depends on, and pass a
 * function that does the painting. For a badge that is Paint, which lays down rim, disc and rings,
 * then the shapes Emblem returns, then pips and gloss, and finally Padlock if it is locked. Later
 * fills cover earlier ones, so the order of calls is the stacking order. Coordinates are pixels
 * with y running down, and badge geometry is fixed to the 128-pixel square.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Models;

/// <summary>The achievements' badges: a metal medallion in the achievement's colour with its emblem, grey while locked.</summary>
public static class BadgeArt
{
    /// <summary>
    /// Badges and toast cards share this cache, so the "badge-" and "toast-" prefixes keep their
    /// keys apart. An input that changes the painting must also go into the key, or two different
    /// pictures would share one entry.
    /// </summary>
    private static readonly PictureCache Cache = new();

    private const int Size = 128;
    private const float C = Size / 2f;

    private static readonly Color White = Color.White;
    private static readonly Color Ink = new(0f, 0f, 0f, 0.28f);

    /// <summary>The badge of <paramref name="a"/>; chapter badges carry one pip per chapter number.</summary>
    public static Picture Badge(Achievement a, bool locked) =>
        Cache.Get($"badge-{a.Emblem}-{a.Hex}-{a.Chapter}-{locked}", () => Paint(a.Emblem, locked ? "#9e9e9e" : a.Hex, a.Chapter, locked));

    /// <summary>The toast's card: dark lacquer with a thin gold rim, so it reads over any scene.</summary>
    public static Picture ToastCard(int width, int height) => Cache.Get($"toast-{width}x{height}", () =>
    {
        // The radius follows the height until cy - 4 reaches 44, which happens at height 96: a
        // 60-pixel card gets 26, a 150-pixel card gets 44.
        var p = new Painter(width, height);
        // Round ends on a one-line card; a taller card keeps the same corners rather than turning into a disc.
        float cx = width / 2f, cy = height / 2f, r = MathF.Min(cy - 4f, 44f);
        // The shadow goes down first, 3 pixels lower than the card, so only its lower edge shows
        // once the card covers it.
        p.Fill(Sdf.RoundRect(cx, cy + 3f, cx - 3f, cy - 5f, r), PictureCache.Shadow, softness: 5f);
        var card = Sdf.RoundRect(cx, cy, cx - 4f, cy - 5f, r);
        p.Fill(card, Paints.Vertical(0f, height, Color.Hex("#4a3216"), Color.Hex("#1e140a")));
        p.Stroke(card, Color.Hex("#f2c14e"), 2.5f);
        // A negative grow shrinks the outline by 4 pixels, giving a faint second line inside the
        // rim that follows the same corners.
        p.Stroke(Sdf.Grow(card, -4f), new Color(1f, 0.85f, 0.4f, 0.18f), 1.5f);
        return p.ToPicture("toast card");
    });

    private static Picture Paint(BadgeEmblem emblem, string hex, int pips, bool locked)
    {
        var p = new Painter(Size, Size);
        var main = Color.Hex(hex);
        // Rim and disc tones are mixed from the one main colour. A locked badge arrives here with
        // grey as its hex, so these tones and the emblem's accent turn grey without further
        // checks.
        var dark = Color.Lerp(main, Color.Black, 0.45f);
        var light = Color.Lerp(main, White, 0.55f);

        // Scalloped rim, disc, inner ring.
        var rim = Sdf.Star(C, C, 60f, 54f, 16);
        // The rim reaches 60 of the 64 pixels from the centre. With the shadow moved down by 3 it
        // ends at 127, just inside the picture, so a larger rim would be cut off.
        p.Fill(Sdf.Offset(rim, 0f, 3f), PictureCache.Shadow, softness: 4f);
        p.Fill(rim, Paints.Metal(C, C, 60f, light, dark));
        p.Fill(Sdf.Circle(C, C, 46f), Paints.Metal(C, C, 46f, Color.Lerp(main, White, 0.2f), Color.Lerp(main, Color.Black, 0.2f)));
        p.Stroke(Sdf.Circle(C, C, 46f), Color.Lerp(dark, Color.Black, 0.2f), 2.5f);
        p.Stroke(Sdf.Circle(C, C, 40f), new Color(1f, 1f, 1f, 0.35f), 1.5f);

        // Locking fades only the shapes whose colour is null, and the pips. Shapes with a fixed
        // colour, such as the red dot of Scope, keep it.
        var fill = locked ? new Color(1f, 1f, 1f, 0.55f) : White;
        // Every emblem is drawn twice: a soft dark copy below gives it depth on the disc.
        foreach (var (shape, colour) in Emblem(emblem, main))
        {
            p.Fill(Sdf.Offset(shape, 0f, 2.5f), Ink, softness: 2f);
            p.Fill(shape, colour ?? fill);
        }
        // Centres the row on the disc: three pips land at x 53, 64 and 75, two at 58.5 and 69.5,
        // and zero draws nothing. Five still fit inside the 46-pixel disc.
        for (int i = 0; i < pips; i++)
            p.Fill(Sdf.Circle(C + (i - (pips - 1) / 2f) * 11f, C + 33f, 3.6f), fill);

        // The gloss comes after emblem and pips so that it lies over them like a reflection. The
        // padlock follows it and stays clear of the shine.
        p.Fill(Sdf.Ellipse(C - 22f, C - 30f, 14f, 6f), new Color(1f, 1f, 1f, 0.4f), softness: 3f);
        if (locked) Padlock(p);
        return p.ToPicture("badge " + emblem);
    }

    /// <summary>
    /// Draws the lock at the lower right, over whatever is already painted. The shackle is a half
    /// circle whose ends stop at y 86, exactly the top edge of the body (100 - 14), so moving one
    /// means moving the other. The body and its outline come later and cover the joint.
    /// </summary>
    private static void Padlock(Painter p)
    {
        var body = Sdf.RoundRect(98f, 100f, 17f, 14f, 4f);
        p.Fill(Sdf.Arc(98f, 86f, 10f, 5f, 180f, 360f), Color.Hex("#5d4037"));
        p.Fill(Sdf.Offset(body, 0f, 2f), PictureCache.Shadow, softness: 3f);
        p.Fill(body, Paints.Vertical(86f, 114f, Color.Hex("#ffd54f"), Color.Hex("#c98a0b")));
        p.Stroke(body, Color.Hex("#7a4f00"), 2f);
        p.Fill(Sdf.Circle(98f, 98f, 3.5f), Color.Hex("#5d4037"));
        p.Fill(Sdf.RoundRect(98f, 104f, 1.6f, 5f, 1f), Color.Hex("#5d4037"));
    }

    /// <summary>The emblem's shapes, centred on the disc; a null colour takes the emblem's own white.</summary>
    private static (Shape Shape, Color? Colour)[] Emblem(BadgeEmblem emblem, Color main)
    {
        // The order of the returned shapes matters, since Paint draws them first to last, each
        // with its own shadow. Overlapping pieces of one figure are joined with Union so that no
        // piece casts a shadow on its neighbour and the half-transparent locked fill does not
        // double up.
        var accent = Color.Lerp(main, Color.Black, 0.25f);
        switch (emblem)
        {
            case BadgeEmblem.Arrow:
                return
                [
                    (Sdf.Capsule(40f, 88f, 84f, 44f, 3.5f), null),
                    (Sdf.Polygon(new(94, 34), new(72, 42), new(86, 56)), null),
                    (Sdf.Polygon(new(42, 86), new(30, 84), new(26, 96), new(38, 98)), null),
                    (Sdf.Polygon(new(42, 86), new(44, 74), new(32, 70), new(30, 82)), null),
                ];
            // The ribbons mirror each other about x 64 and end at y 56. The disc starts at y 53
            // and is drawn after them, so it hides their ends.
            case BadgeEmblem.Medal:
                return
                [
                    (Sdf.Polygon(new(48, 30), new(60, 30), new(70, 56), new(58, 56)), null),
                    (Sdf.Polygon(new(80, 30), new(68, 30), new(58, 56), new(70, 56)), null),
                    (Sdf.Circle(C, 72f, 19f), null),
                    (Sdf.Star(C, 71f, 12f, 5f), accent),
                ];
            // The cloth's lower edge is its upper edge moved down by 28, which keeps the wave
            // even. It begins at x 47, where the pole ends.
            case BadgeEmblem.Flag:
                return
                [
                    (Sdf.RoundRect(44f, 62f, 3f, 30f, 1.5f), null),
                    (Sdf.Polygon(new(47, 34), new(62, 30), new(76, 38), new(90, 34), new(90, 62), new(76, 66), new(62, 58), new(47, 62)), null),
                ];
            case BadgeEmblem.Crown:
                return
                [
                    (Sdf.Polygon(new(34, 80), new(30, 44), new(48, 60), new(64, 36), new(80, 60), new(98, 44), new(94, 80)), null),
                    (Sdf.RoundRect(C, 86f, 30f, 5f, 2f), null),
                    (Sdf.Circle(C, 66f, 5f), accent),
                ];
            case BadgeEmblem.Bullseye:
                return
                [
                    (Sdf.Circle(C, C, 28f), null),
                    (Sdf.Ring(C, C, 19f, 6f), accent),
                    (Sdf.Circle(C, C, 7f), accent),
                    (Sdf.Capsule(C, C, 92f, 36f, 2.5f), Color.Hex("#5d4037")),
                    (Sdf.Polygon(new(92, 36), new(100, 30), new(98, 40)), Color.Hex("#5d4037")),
                ];
            case BadgeEmblem.Fruit:
                return
                [
                    (Sdf.Union(Sdf.Circle(55f, 68f, 20f), Sdf.Circle(73f, 68f, 20f), Sdf.Circle(C, 80f, 16f)), null),
                    (Sdf.Capsule(C, 50f, 67f, 38f, 2.5f), Color.Hex("#6d4c41")),
                    (Sdf.Ellipse(76f, 42f, 10f, 5f), Color.Hex("#66bb6a")),
                ];
            case BadgeEmblem.Balloon:
                return
                [
                    (Sdf.Ellipse(C, 54f, 20f, 24f), null),
                    (Sdf.Polygon(new(60, 80), new(68, 80), new(64, 74)), null),
                    (Sdf.Union(Sdf.Capsule(C, 80f, 60f, 90f, 1.5f), Sdf.Capsule(60f, 90f, 66f, 98f, 1.5f)), null),
                    (Sdf.Ellipse(57f, 46f, 5f, 8f), accent),
                ];
            // The shafts run down to y 70 but the quiver's body starts at y 58, so it must come
            // after them to look as if it holds them.
            case BadgeEmblem.Quiver:
                return
                [
                    (Sdf.Capsule(50f, 70f, 44f, 34f, 2.5f), null),
                    (Sdf.Capsule(C, 70f, C, 30f, 2.5f), null),
                    (Sdf.Capsule(78f, 70f, 84f, 34f, 2.5f), null),
                    (Sdf.Polygon(new(44, 26), new(39, 38), new(49, 37)), null),
                    (Sdf.Polygon(new(64, 22), new(58, 34), new(70, 34)), null),
                    (Sdf.Polygon(new(84, 26), new(79, 37), new(89, 38)), null),
                    (Sdf.TurnedRect(C, 78f, 18f, 20f, 5f, 0f), null),
                    (Sdf.RoundRect(C, 72f, 14f, 2f, 1f), accent),
                ];
            case BadgeEmblem.Plane:
                return
                [
                    (Sdf.Capsule(32f, C, 96f, C, 7f), null),
                    (Sdf.Polygon(new(70, 60), new(56, 30), new(48, 30), new(54, 60)), null),
                    (Sdf.Polygon(new(70, 68), new(56, 98), new(48, 98), new(54, 68)), null),
                    (Sdf.Polygon(new(38, 60), new(30, 46), new(26, 46), new(30, 62)), null),
                    (Sdf.Circle(86f, C, 3f), accent),
                ];
            case BadgeEmblem.Scope:
                return
                [
                    (Sdf.Ring(C, C, 24f, 6f), null),
                    (Sdf.Union(Sdf.RoundRect(C, C, 1.8f, 32f, 1f), Sdf.RoundRect(C, C, 32f, 1.8f, 1f)), null),
                    (Sdf.Circle(C, C, 4f), Color.Hex("#e53935")),
                ];
            // The string is placed from the arc: its ends at 120 and 240 degrees lie at x 84 - 18
            // = 66 and about 31 above and below the centre, hence 33 to 95. A new radius or angle
            // needs a new string.
            case BadgeEmblem.Bow:
                return
                [
                    (Sdf.Arc(84f, C, 36f, 6f, 120f, 240f), null),
                    (Sdf.Capsule(66f, 33f, 66f, 95f, 1.2f), null),
                    (Sdf.Capsule(36f, C, 92f, C, 2.2f), null),
                    (Sdf.Polygon(new(28, 64), new(40, 57), new(40, 71)), null),
                ];
            // The two bodies overlap between x 60 and 70, so the accent figure comes second and
            // stands in front.
            case BadgeEmblem.Pair:
                return
                [
                    (Sdf.Circle(50f, 50f, 11f), null),
                    (Sdf.Subtract(Sdf.Ellipse(50f, 88f, 20f, 22f), Sdf.RoundRect(50f, 100f, 24f, 8f, 0f)), null),
                    (Sdf.Circle(78f, 52f, 10f), accent),
                    (Sdf.Subtract(Sdf.Ellipse(78f, 88f, 18f, 20f), Sdf.RoundRect(78f, 100f, 22f, 8f, 0f)), accent),
                ];
            // Catches any emblem without its own case, so a new enum value gets this stack instead
            // of an exception. The ellipses go from the bottom up, each overlapping the one below.
            default:
                return
                [
                    (Sdf.Ellipse(C, 82f, 24f, 8f), null),
                    (Sdf.Ellipse(C, 70f, 24f, 8f), null),
                    (Sdf.Ellipse(C, 58f, 24f, 8f), null),
                    (Sdf.Ellipse(C, 58f, 16f, 4.5f), accent),
                    (Sdf.Circle(84f, 38f, 10f), null),
                    (Sdf.RoundRect(84f, 38f, 3f, 3f, 0.5f), accent),
                ];
        }
    }
}
