using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Which language the game speaks: the player's saved choice, else what the caller says a first run speaks.</summary>
public static class LanguageChoice
{
    /// <summary>Ours, beside the saved state's own keys: "zh" or "en".</summary>
    public const string Key = "QuillstormLanguage";

    /// <summary>Speaks <paramref name="once"/> when given (not saved), else the saved choice, else <paramref name="firstRun"/>.</summary>
    public static void Start(World world, Language? once = null, Language firstRun = Language.Chinese)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Localisation.Use(once ?? Saved(world) ?? firstRun);
    }

    /// <summary>The saved choice; an unknown value is logged and reads as no choice.</summary>
    public static Language? Saved(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        if (!prefs.HasKey(Key)) return null;
        var value = prefs.GetString(Key);
        var language = Localisation.Parse(value);
        if (language is null) world.Log.Error($"language: saved value '{value}' under {Key} is neither zh nor en; ignored");
        return language;
    }

    /// <summary>The settings switch: the other language, at once and from now on.</summary>
    public static void Toggle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var next = world.Localisation.Language == Language.Chinese ? Language.English : Language.Chinese;
        world.Preferences.SetString(Key, Localisation.Code(next));
        world.Localisation.Use(next);
    }
}
