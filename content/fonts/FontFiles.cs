using System.Text;

namespace Quillstorm.Content;

/// <summary>The bundled UI font and the exact set of characters it is loaded with.</summary>
public static class FontFiles
{
    public static string FontPath { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "QuillstormSans.ttf");

    public static string GlyphsPath { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "glyphs.txt");

    /// <summary>Codepoints listed in glyphs.txt, distinct and ascending, ready for the font atlas.</summary>
    public static int[] LoadCodepoints() => ParseCodepoints(File.ReadAllText(GlyphsPath, Encoding.UTF8));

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
