using System.Text;

namespace Quillstorm.Engine;

/// <summary>Text that came from outside (files, the host) may hold lone surrogates, which no encoder accepts.</summary>
public static class SafeText
{
    /// <summary>True when every surrogate in the text is one half of a pair.</summary>
    public static bool IsWellFormed(string text) => IsWellFormed(text.AsSpan());

    /// <summary>True when every surrogate in the text is one half of a pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    /// <summary>The text with every lone surrogate replaced by U+FFFD; the same instance when there is none.</summary>
    public static string Scrub(string text)
    {
        if (IsWellFormed(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }
}
