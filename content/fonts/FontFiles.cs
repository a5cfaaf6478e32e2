using System.Text;

namespace Quillstorm.Content;

/// <summary>The bundled UI font and the exact set of characters it is loaded with.</summary>
public static class FontFiles
{
    public static string FontPath { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "QuillstormSans.ttf");

    public static string GlyphsPath { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "glyphs.txt");

    /// <summary>Codepoints listed in glyphs.txt, distinct and ascending, ready for the font atlas.</summary>
    public static int[] LoadCodepoints() => ParseCodepoints(File.ReadAllText(GlyphsPath, Encoding.UTF8));

    private static HashSet<int>? _drawn;

    /// <summary>Whether the font has a glyph for the character; a font whose list cannot be read says yes to all.</summary>
    public static bool Has(int codePoint)
    {
        if (_drawn is null)
        {
            try { _drawn = [.. LoadCodepoints()]; }
            catch (IOException) { _drawn = []; }
            catch (UnauthorizedAccessException) { _drawn = []; }
        }
        return _drawn.Count == 0 || _drawn.Contains(codePoint);
    }

    internal static int[] ParseCodepoints(string text)
    {
        var set = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsDrawn(rune))
            {
                set.Add(rune.Value);
            }
        }
        return [.. set];
    }

    /// <summary>False for characters that never reach the screen (line breaks, byte order marks).</summary>
    internal static bool IsDrawn(Rune rune) =>
        Rune.GetUnicodeCategory(rune) != System.Globalization.UnicodeCategory.Control && rune.Value != 0xFEFF;
}
