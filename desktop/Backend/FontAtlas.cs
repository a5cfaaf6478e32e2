using System.Numerics;
using System.Text;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The UI font, rasterised once at a large size and drawn scaled (mipmapped, so small labels stay smooth).
/// Strings are turned into null-terminated UTF-8 lines once and reused while they stay the same.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;
    private const int CacheLimit = 1024;
    internal const float LineHeight = 1.2f;

    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);
    private readonly bool _owned;

    private FontAtlas(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
    }

    public Font Font { get; }
    public string Description { get; }

    /// <summary>The bundled font with exactly the game's characters; failing that DejaVu Sans (ASCII), failing that raylib's own.</summary>
    public static FontAtlas Load(Log log)
    {
        try
        {
            var path = Content.FontFiles.FontPath;
            var codepoints = Content.FontFiles.LoadCodepoints();
            if (File.Exists(path) && codepoints.Length > 0)
            {
                var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (Raylib.IsFontValid(font) && font.GlyphCount > 0) return Finish(font, $"{Path.GetFileName(path)} ({codepoints.Length} characters)");
            }
            log.Error($"render: cannot load the UI font '{path}'; falling back");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"render: cannot read the UI font's character list: {e.Message}; falling back");
        }

        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(dejaVu))
        {
            var ascii = Enumerable.Range(32, 95).ToArray();
            var font = Raylib.LoadFontEx(dejaVu, BaseSize, ascii, ascii.Length);
            if (Raylib.IsFontValid(font)) return Finish(font, "DejaVuSans (ASCII only)");
        }
        log.Error("render: no TrueType font found; using raylib's built-in font");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false, "raylib default");

        static FontAtlas Finish(Font font, string description)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new FontAtlas(font, owned: true, description);
        }
    }

    /// <summary>
    /// Draws text centred vertically in a box around <paramref name="centre"/> (pixels, y down), aligned horizontally in it,
    /// turned by <paramref name="rotation"/> degrees (clockwise on screen) about the centre.
    /// </summary>
    public void DrawAligned(string text, Vector2 centre, Vector2 box, float px, TextAlign align, Color color, Color? outline, float rotation)
    {
        if (px <= 0.5f || text.Length == 0 || color.A == 0) return;
        var lines = Lines(text);
        float lineStep = px * LineHeight;
        float top = -lines.Length * lineStep / 2f + (lineStep - px) / 2f;
        float spacing = Spacing(px);
        float thickness = MathF.Max(1f, px / 16f);
        for (int i = 0; i < lines.Length; i++)
        {
            fixed (byte* utf8 = lines[i])
            {
                var s = (sbyte*)utf8;
                float w = Raylib.MeasureTextEx(Font, s, px, spacing).X;
                float left = align switch
                {
                    TextAlign.Left => -box.X / 2f,
                    TextAlign.Right => box.X / 2f - w,
                    _ => -w / 2f,
                };
                // Origin is the pivot's offset from the line's top-left, so rotation turns the whole block together.
                var origin = new Vector2(-left, -(top + i * lineStep));
                if (outline is { } o && o.A > 0)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness;
                        Gfx.Text(Font, lines[i], centre + offset, origin, rotation, px, spacing, o);
                    }
                }
                Gfx.Text(Font, lines[i], centre, origin, rotation, px, spacing, color);
            }
        }
    }

    /// <summary>The gap between letters at a size: widens with the text, as the outline does.</summary>
    internal static float Spacing(float px) => px / 48f;

    private byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var cached)) return cached;
        if (_lines.Count >= CacheLimit) _lines.Clear();
        var parts = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
        }
        _lines[text] = lines;
        return lines;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
