using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// How wide the UI font sets a text, by the same glyph advances and letter gaps raylib uses when
/// <see cref="FontAtlas"/> draws it, but without a window: glyph data only, no texture.
/// </summary>
internal sealed class TextMetrics
{
    private readonly Dictionary<int, float> _advance;
    private readonly float _fallback;

    private TextMetrics(Dictionary<int, float> advance)
    {
        _advance = advance;
        // raylib draws a character the font lacks as '?'.
        _fallback = advance.GetValueOrDefault('?', FontAtlas.BaseSize / 2f);
    }

    /// <summary>The bundled font with its load set, as <see cref="FontAtlas.Load"/> reads them.</summary>
    public static unsafe TextMetrics LoadBundled()
    {
        var data = File.ReadAllBytes(Content.FontFiles.FontPath);
        var codepoints = Content.FontFiles.LoadCodepoints();
        var advance = new Dictionary<int, float>(codepoints.Length);
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, FontAtlas.BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs is null) throw new InvalidDataException("raylib read no glyphs from " + Content.FontFiles.FontPath);
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return new TextMetrics(advance);
    }

    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Width of the widest line at <paramref name="px"/>, in the same units as <paramref name="px"/>.</summary>
    public float Width(string text, float px)
    {
        float widest = 0f;
        foreach (var line in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            float sum = 0f;
            int count = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                sum += _advance.TryGetValue(rune.Value, out var a) ? a : _fallback;
                count++;
            }
            if (count == 0) continue;
            widest = MathF.Max(widest, sum * px / FontAtlas.BaseSize + (count - 1) * FontAtlas.Spacing(px));
        }
        return widest;
    }

    /// <summary>Height of the text's lines at <paramref name="px"/>.</summary>
    public static float Height(string text, float px) =>
        (text.Count(c => c == '\n') + 1) * px * FontAtlas.LineHeight;
}
