/*
 * Paints the HUD's pictures in code and serves them through properties backed by one cache with a
 * fixed key per picture. Each painter fills shapes from back to front on its own canvas, so the
 * order of fills decides what stays visible.
 */
using Quillstorm.Engine;

namespace Quillstorm.Content.Models;

/// <summary>The HUD's own pictures: the aim marker, the scope and pause buttons and the low-arrows warning.</summary>
internal static class HudArt
{
    private static readonly PictureCache Cache = new();

    public static Picture Crosshair => Cache.Get("hud-crosshair", PaintCrosshair);
    public static Picture Scope => Cache.Get("hud-scope", () => PaintScope(false));
    /// <summary>
    /// Shares its painter with Scope but needs its own key, or both states would get the same
    /// picture.
    /// </summary>
    public static Picture ScopeUsed => Cache.Get("hud-scope-used", () => PaintScope(true));
    public static Picture Pause => Cache.Get("hud-pause", PaintPause);
    public static Picture Warning => Cache.Get("hud-warning", PaintWarning);

    private static readonly Color Dark = Color.Hex("#1b2333");

    private static Picture PaintCrosshair()
    {
        var p = new Painter(128, 128);
        // The whole dark pass, grown by 2.5, comes before the white one. The bars cross the ring,
        // so outlining shape by shape would draw dark edges over finished white parts.
        foreach (var (colour, grow) in new[] { (Dark, 2.5f), (Color.Hex("#ffffff"), 0f) })
        {
            p.Fill(Sdf.Grow(Sdf.Ring(64, 64, 40, 4), grow), colour);
            p.Fill(Sdf.Grow(Sdf.RoundRect(64, 14, 3, 14, 2), grow), colour);
            p.Fill(Sdf.Grow(Sdf.RoundRect(64, 114, 3, 14, 2), grow), colour);
            p.Fill(Sdf.Grow(Sdf.RoundRect(14, 64, 14, 3, 2), grow), colour);
            p.Fill(Sdf.Grow(Sdf.RoundRect(114, 64, 14, 3, 2), grow), colour);
        }
        p.Fill(Sdf.Circle(64, 64, 6), Dark);
        p.Fill(Sdf.Circle(64, 64, 4), Color.Hex("#ff3b3b"));
        return p.ToPicture("hud-crosshair");
    }

    private static Picture PaintScope(bool used)
    {
        var p = new Painter(128, 128);
        var disc = used ? Color.Hex("#9e9e9e") : Color.Hex("#1e88e5");
        p.Fill(Sdf.Circle(64, 64, 60), Dark);
        // Smaller and 2 pixels higher than the dark disc, leaving a rim of 2 pixels on top and 6
        // below, like a raised button.
        p.Fill(Sdf.Circle(64, 62, 56), disc);
        p.Fill(Sdf.Ring(64, 62, 30, 7), Color.Hex("#ffffff"));
        p.Fill(Sdf.RoundRect(64, 62, 3, 42, 1.5f), Color.Hex("#ffffff"));
        p.Fill(Sdf.RoundRect(64, 62, 42, 3, 1.5f), Color.Hex("#ffffff"));
        if (used) p.Fill(Sdf.Capsule(30, 30, 98, 94, 6), Color.Hex("#e53935"));
        return p.ToPicture(used ? "hud-scope-used" : "hud-scope");
    }

    private static Picture PaintPause()
    {
        var p = new Painter(128, 128);
        p.Fill(Sdf.Circle(64, 64, 60), Dark);
        p.Fill(Sdf.Circle(64, 62, 56), Color.Hex("#fb8c00"));
        p.Fill(Sdf.RoundRect(48, 62, 9, 28, 4), Color.Hex("#ffffff"));
        p.Fill(Sdf.RoundRect(80, 62, 9, 28, 4), Color.Hex("#ffffff"));
        return p.ToPicture("hud-pause");
    }

    private static Picture PaintWarning()
    {
        var p = new Painter(256, 96);
        // Leaves 4 pixels on each side for the soft edge.
        p.Fill(Sdf.RoundRect(128, 48, 124, 44, 40), new Color(0.9f, 0.15f, 0.12f, 0.85f), softness: 6f);
        return p.ToPicture("hud-warning");
    }
}
