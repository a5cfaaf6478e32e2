namespace Quillstorm.Engine;

/// <summary>
/// A player-visible text by key, with the values for its placeholders: the sentences themselves (<c>{0}</c>-style
/// placeholders) live only in the language files. Labels keep it, so a language switch redraws them.
/// </summary>
/// <remarks>Arguments that are themselves <see cref="LocalText"/> are resolved in the same language.</remarks>
public sealed class LocalText
{
    private static readonly object?[] NoArgs = [];

    public LocalText(string key, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        Args = args.Length == 0 ? NoArgs : args;
    }

    public string Key { get; }
    public IReadOnlyList<object?> Args { get; }

    /// <summary>
    /// The sentence last made of this text, with the language version and the template it was made from: a text kept
    /// and shown again costs nothing.
    /// </summary>
    internal sealed record Made(int Version, string Template, string Sentence);
    internal Made? LastMade;

    /// <summary>The same text with other placeholder values.</summary>
    public LocalText With(params object?[] args) => new(Key, args);

    /// <summary>Resolved in the running world's language, or in the shipped Chinese when no world runs.</summary>
    public override string ToString() =>
        World.HasCurrent ? World.Current.Localisation.Resolve(this) : Localisation.ResolveShippedChinese(this);
}

/// <summary>
/// A sentence by key whose values change too often to keep as a <see cref="LocalText"/> (a figure after every shot):
/// it is written into a label's own buffer with its values (<see cref="Text.Write(Sentence, ReadOnlySpan{TextArg})"/>).
/// </summary>
public sealed class Sentence
{
    public Sentence(string key, int values)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegative(values);
        Text = new LocalText(key);
        Values = values;
    }

    public string Key => Text.Key;

    /// <summary>How many values its placeholders take.</summary>
    public int Values { get; }

    /// <summary>The sentence itself, placeholders and all, as the language tables resolve it.</summary>
    internal LocalText Text { get; }
}
