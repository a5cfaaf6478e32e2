namespace Quillstorm.Engine;

/// <summary>
/// A player-visible text by key: the whole sentence with <c>{0}</c>-style placeholders, the game's own (Chinese)
/// wording as the fallback, and the values for the placeholders. Labels keep it, so a language switch redraws them.
/// </summary>
/// <remarks>Arguments that are themselves <see cref="LocalText"/> are resolved in the same language.</remarks>
public sealed class LocalText
{
    private static readonly object?[] NoArgs = [];

    public LocalText(string key, string fallback, params object?[] args)
    {
        Key = key;
        Fallback = fallback;
        Args = args.Length == 0 ? NoArgs : args;
    }

    public string Key { get; }
    public string Fallback { get; }
    public IReadOnlyList<object?> Args { get; }

    /// <summary>The same text with other placeholder values.</summary>
    public LocalText With(params object?[] args) => new(Key, Fallback, args);

    /// <summary>Resolved in the running world's language, or the fallback when no world runs.</summary>
    public override string ToString() =>
        World.HasCurrent ? World.Current.Localisation.Resolve(this) : Localisation.Format(Fallback, Args, null) ?? Fallback;
}
