using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Which language the game speaks: the player's saved choice, else what the caller says a first run speaks.</summary>
public static class LanguageChoice
{
    /// <summary>Ours, beside the saved state's own keys: the code of a language file, such as "zh" or "en".</summary>
    public const string Key = "QuillstormLanguage";

    /// <summary>Speaks <paramref name="once"/> when given (not saved), else the saved choice, else <paramref name="firstRun"/>.</summary>
    public static void Start(World world, string? once = null, string firstRun = Language.Chinese)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Localisation.Use(once ?? Saved(world) ?? firstRun);
    }

    /// <summary>The saved choice; a value that names no language file here is logged and reads as no choice.</summary>
    public static string? Saved(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        if (!prefs.HasKey(Key)) return null;
        var value = prefs.GetString(Key);
        var language = Localisation.Parse(value, world.Localisation.Folder);
        if (language is null)
            world.Log.Error($"language: saved value '{value}' under {Key} is none of {string.Join(", ", world.Localisation.Languages)}; ignored");
        return language;
    }

    /// <summary>The settings switch: the next language on offer, round to the first after the last, at once and from now on.</summary>
    public static void Toggle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var languages = world.Localisation.Languages;
        if (languages.Count == 0) return;
        int at = -1;
        for (int i = 0; i < languages.Count; i++)
            if (languages[i] == world.Localisation.Language) at = i;
        var next = languages[(at + 1) % languages.Count];
        world.Preferences.SetString(Key, next);
        world.Localisation.Use(next);
    }
}
