namespace Quillstorm.Engine;

/// <summary>The language a first run speaks, read from the POSIX locale variables.</summary>
public static class SystemLocale
{
    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides, among the <paramref name="languages"/> on offer
    /// (by default the shipped ones): C and POSIX (or nothing) keep the game's own Chinese; a locale whose language has
    /// a file speaks it ("pt_BR" a pt_br file first, then a pt one); any other speaks English where there is English.
    /// </summary>
    public static string Pick(Func<string, string?> variable, IReadOnlyCollection<string>? languages = null)
    {
        ArgumentNullException.ThrowIfNull(variable);
        languages ??= Localisation.Available(Localisation.ShippedFolder);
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
        var bare = (cut >= 0 ? code[..cut] : code).ToLowerInvariant().Replace('-', '_');
        if (bare is "c" or "posix" or "") return Language.Chinese;
        if (languages.Contains(bare)) return bare;
        int region = bare.IndexOf('_');
        if (region > 0 && languages.Contains(bare[..region])) return bare[..region];
        if (bare.StartsWith(Language.Chinese, StringComparison.Ordinal)) return Language.Chinese;
        return languages.Contains(Language.English) ? Language.English : Language.Chinese;
    }
}
