using System.Globalization;

namespace Quillstorm.Engine;

/// <summary>
/// One value of a sentence written into a label's own buffer (<see cref="Text.Write(Sentence, ReadOnlySpan{TextArg})"/>):
/// a whole number, a number with one decimal, or a piece of text, held without boxing.
/// </summary>
public readonly struct TextArg
{
    private readonly int _whole;
    private readonly float _number;
    private readonly string? _text;
    private readonly byte _kind;

    private TextArg(byte kind, int whole, float number, string? text) =>
        (_kind, _whole, _number, _text) = (kind, whole, number, text);

    public static implicit operator TextArg(int value) => new(1, value, 0f, null);
    public static implicit operator TextArg(string? value) => new(2, 0, 0f, value ?? "");

    /// <summary>A number written with one decimal, as the format "0.0" writes it (the runtime's own formatting of it allocates).</summary>
    public static TextArg Tenths(float value) => new(3, (int)MathF.Round(value * 10f, MidpointRounding.AwayFromZero), value, null);

    internal void AppendTo(ref TextLine line)
    {
        switch (_kind)
        {
            case 1: line.AppendFormatted(_whole); break;
            case 2: line.AppendFormatted(_text); break;
            case 3:
                if (_whole < 0) line.AppendLiteral("-");
                line.AppendFormatted(Math.Abs(_whole) / 10);
                line.AppendLiteral(".");
                line.AppendFormatted(Math.Abs(_whole) % 10);
                break;
        }
    }

    /// <summary>The value as the formatting of a <see cref="LocalText"/> takes it.</summary>
    internal object? Boxed() => _kind switch
    {
        1 => _whole,
        2 => _text,
        3 => _number.ToString("0.0", CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// Fills a sentence's <c>{0}</c>-style placeholders (and its <c>{{</c> <c>}}</c>) into <paramref name="line"/>;
    /// false when the sentence does not fit the values (a placeholder past them, a format, a stray brace).
    /// </summary>
    internal static bool TryFill(ref TextLine line, string sentence, scoped ReadOnlySpan<TextArg> args)
    {
        int i = 0;
        while (i < sentence.Length)
        {
            int brace = sentence.AsSpan(i).IndexOfAny('{', '}');
            if (brace < 0)
            {
                line.AppendFormatted(sentence.AsSpan(i));
                break;
            }
            brace += i;
            line.AppendFormatted(sentence.AsSpan(i, brace - i));
            char c = sentence[brace];
            if (brace + 1 < sentence.Length && sentence[brace + 1] == c)
            {
                line.AppendFormatted(sentence.AsSpan(brace, 1));
                i = brace + 2;
                continue;
            }
            if (c == '}') return false;
            int close = sentence.IndexOf('}', brace + 1);
            if (close < 0 || !int.TryParse(sentence.AsSpan(brace + 1, close - brace - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                || index >= args.Length)
                return false;
            args[index].AppendTo(ref line);
            i = close + 1;
        }
        return true;
    }
}
