namespace Quillstorm.Engine;

/// <summary>The language a first run speaks, read from the POSIX locale variables.</summary>
public static class SystemLocale
{
    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides: zh… is Chinese, C and POSIX (or nothing)
    /// keep the game's own Chinese, any other named language is English.
    /// </summary>
    public static Language Pick(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string? locale = null;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            locale = variable(name);
            if (!string.IsNullOrWhiteSpace(locale)) break;
        }
        if (string.IsNullOrWhiteSpace(locale)) return Language.Chinese;
        var code = locale.Trim();
        // "C.UTF-8" and "POSIX" name no language; the codeset and modifier don't matter.
        int cut = code.IndexOfAny(['.', '@']);
        var bare = cut >= 0 ? code[..cut] : code;
        if (bare is "C" or "POSIX" or "") return Language.Chinese;
        return bare.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.Chinese : Language.English;
    }
}
