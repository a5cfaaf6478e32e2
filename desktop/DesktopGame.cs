using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>Everything the desktop build puts into a fresh world before the first scene loads.</summary>
public static class DesktopGame
{
    public static void Configure(World world, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.Input.Bindings = Backend.RaylibBindings.Defaults();
        TestScenes.Register(world.Scenes);
        Content.Boot.RegisterScenes(world.Scenes);
        // Once, before any scene is built, so every label starts out in the language of this run.
        Game.LanguageChoice.Start(world, options.Language, SystemLocale.Pick(Environment.GetEnvironmentVariable, world.Localisation.Languages));
        DesktopAim.Start(world, options, PlayersRun(options));
        if (options.Level is { } level)
        {
            Content.Boot.ChooseLevel(level);
            // So --scene loading leads into the level, as the workshop's play button does.
            Game.loading.sceneName = Game.LevelScenes.SceneFor(level) ?? Game.loading.sceneName;
        }
        Host.HostSetup.Configure(world, options);
        var settings = Settings.DesktopSettings.Install(world, WindowSettings.PathFor(options.PrefsDirectory), remember: !options.Scripted,
            readOnly: world.Preferences.IsReadOnly);
        var screen = Settings.SettingsScreen.Build(settings);
        Backend.RaylibInput.Capturing = () => screen.IsAlive() && screen.Listening;
        Backend.RaylibInput.Captured = control => screen.Offer(control);
        var focus = Navigation.FocusNavigator.Install();
        Backend.RaylibInput.FocusShown = () => focus.IsAlive() && focus.Shown;
        Game.KeyHints.Use(world, Backend.KeyNames.Hint);
        Autoplay.AutoplaySetup.Install(world, options);
        // A shot's cues overlap: pull, release, hit, score. Their voices are made now, with the first scene's build.
        world.Part<Game.SoundManager.Reserve>().Voices = 6;
        _ = Game.SoundManager.Instance;
        // A played-back level records nothing: it must leave no trace beside the save.
        if (options.Replay is null)
        {
            Replay.ReplayRecorder.Install(world, options);
            Replay.ReplayShelfSetup.Install(world);
            CloseUpSetting.Install(world);
        }
    }

    /// <summary>A person plays: a window that runs until closed, with nobody scripting it.</summary>
    public static bool PlayersRun(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return !options.Headless && options.Frames is null && options.Screenshot is null && options.BenchFrames is null
            && options.Autoplay == AutoplayMode.None;
    }
}
