/*
 * Checks which language the game speaks and that its texts follow a change of it at once. The
 * tests cover the texts on screen and the choice made at start, then the desktop command line,
 * then a language added as one more JSON file. They switch either through Localisation.Use or by
 * tapping the settings button, and read the labels back. A restart is played by closing one
 * fixture and opening another on the same preferences folder. The game keeps state in statics such
 * as World.Current, so the classes share one xUnit collection and do not run in parallel with each
 * other.
 */
using System.Text.Json;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;
using Quillstorm.Tests.Game.Platform;
using Quillstorm.Tests.Game.Screens;

namespace Quillstorm.Tests.Game;

[Collection(GameState.Name)]
public sealed class LanguageTests
{
    private static List<Text> AllLabels(HeadlessRunner runner) =>
        runner.World.Roots.SelectMany(r => r.GetComponentsInTree<Text>()).ToList();

    /// <summary>
    /// The first range takes in CJK punctuation, kana and the common ideographs, the second the
    /// full-width forms, so a label left with only a full-width comma still counts. Plain digits
    /// and Latin letters do not.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef');

    /// <summary>
    /// Steps no frame after the switch, so callers that read the labels next see whether they
    /// changed at once.
    /// </summary>
    private static void ToEnglish(HeadlessRunner runner) => runner.World.Localisation.Use(Language.English);

    [Theory]
    [InlineData("start")]
    [InlineData("loading")]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    [InlineData("level1")]
    public void Every_label_of_a_scene_changes_at_once_and_no_chinese_is_left_in_english(string scene)
    {
        using var game = new MenuFixture();
        // The level is chosen before its scene is loaded; the other scenes need no such choice.
        if (scene == "level1") Quillstorm.Content.Boot.ChooseLevel(1);
        game.Load(scene);
        game.Runner.StepSeconds(1.5f);
        // ToList matters here: it stores the strings shown now. A lazy query would read each Value
        // after the switch and compare the new text with itself.
        var before = AllLabels(game.Runner).Select(t => (Label: t, Shown: t.Value)).ToList();
        // Makes sure there is Chinese text to translate; on an empty selection the checks below
        // would pass without testing anything.
        Assert.Contains(before, b => b.Label.Local is not null && HasChinese(b.Shown));

        ToEnglish(game.Runner);

        // Collects the labels afresh and includes those without a Local, so Chinese text written
        // straight into a label is caught too, and reported by its path.
        var leftovers = AllLabels(game.Runner).Where(t => HasChinese(t.Value)).Select(t => t.SceneObject.PathName + ": " + t.Value).ToList();
        Assert.True(leftovers.Count == 0, "still Chinese in English:\n" + string.Join("\n", leftovers));
        Assert.All(before.Where(b => b.Label.Local is not null && HasChinese(b.Shown)), b => Assert.NotEqual(b.Shown, b.Label.Value));
    }

    [Fact]
    public void The_host_pages_speak_the_game_s_language()
    {
        using var scene = new HostScene();
        var labels = scene.Host.Root.GetComponentsInTree<Text>();
        // Shows that the pages begin in Chinese; without it, the check for no Chinese could pass
        // on pages that never had any.
        Assert.Contains(labels, t => HasChinese(t.Value));

        ToEnglish(scene.Runner);

        Assert.DoesNotContain(labels, t => HasChinese(t.Value));
        Assert.Contains(labels, t => t.Value == "Close");
    }

    [Fact]
    public void The_settings_switch_changes_every_open_text_at_once_and_the_choice_survives_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("quillstorm-lang-").FullName;
        try
        {
            // The using block ends before the second fixture is made, so the second can know the
            // choice only from what the first left in the folder.
            using (var game = new MenuFixture(preferencesDirectory: folder).Load("Menu"))
            {
                game.Runner.StepSeconds(2f);
                game.TapUi("Canvas/Menu/SettingsButton");
                Assert.Equal("设置", game.Find("Canvas/Settings/Board/Ribbon/Title").Require<Text>().Value);
                Assert.Equal("中文", game.Find("Canvas/Settings/Board/LanguageState").Require<Text>().Value);

                game.TapUi("Canvas/Settings/Board/Language");

                Assert.Equal("Settings", game.Find("Canvas/Settings/Board/Ribbon/Title").Require<Text>().Value);
                Assert.Equal("English", game.Find("Canvas/Settings/Board/LanguageState").Require<Text>().Value);
                Assert.Equal("Play", game.Find("Canvas/Menu/Play/Caption").Require<Text>().Value);
                Assert.Equal("en", game.Saved.GetString(LanguageChoice.Key));
            }

            using (var again = new MenuFixture(preferencesDirectory: folder).Load("Menu"))
            {
                Assert.Equal(Language.English, again.Runner.World.Localisation.Language);
                // Read before anything is tapped or stepped, so the saved language must already
                // hold when the scene has loaded.
                Assert.Equal("Play", again.Find("Canvas/Menu/Play/Caption").Require<Text>().Value);
                again.Runner.StepSeconds(2f);
                again.TapUi("Canvas/Menu/SettingsButton");
                // With two languages the switch goes round: English leads back to Chinese, and
                // that choice is saved in its turn.
                again.TapUi("Canvas/Settings/Board/Language");
                Assert.Equal("开始游戏", again.Find("Canvas/Menu/Play/Caption").Require<Text>().Value);
                Assert.Equal("zh", again.Saved.GetString(LanguageChoice.Key));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first column that names a known language wins, reading this run, then saved, then first
    /// run: saved zh with English for this run speaks English. The saved klingon is no known
    /// language, so the first run's English is used.
    /// </summary>
    [Theory]
    // saved   this run  first run            speaks
    [InlineData(null, null, Language.Chinese, Language.Chinese)]
    [InlineData(null, null, Language.English, Language.English)]
    [InlineData("en", null, Language.Chinese, Language.English)]
    [InlineData("zh", null, Language.English, Language.Chinese)]
    [InlineData("zh", Language.English, Language.Chinese, Language.English)]
    [InlineData("klingon", null, Language.English, Language.English)]
    public void The_language_is_this_run_s_else_the_saved_choice_else_the_first_run_s(string? saved, string? once, string firstRun, string expected)
    {
        using var runner = new HeadlessRunner();
        if (saved is not null) runner.World.Preferences.SetString(LanguageChoice.Key, saved);

        LanguageChoice.Start(runner.World, once, firstRun);

        Assert.Equal(expected, runner.World.Localisation.Language);
        // Holds both ways: the unknown code must be named in the log, and in the other rows no
        // line may mention it.
        Assert.Equal(saved is "klingon", runner.LogLines.Any(l => l.Contains("klingon", StringComparison.Ordinal)));
        // Starting must leave the preference as it was: neither this run's language nor the first
        // run's is written. HasKey is asked first so that an absent key compares as null rather
        // than as whatever GetString gives for it.
        Assert.Equal(saved, runner.World.Preferences.HasKey(LanguageChoice.Key) ? runner.World.Preferences.GetString(LanguageChoice.Key) : null);
    }

    [Fact]
    public void A_level_s_composed_texts_read_as_whole_english_sentences()
    {
        // English is set in the saved callback, while the scene is being set up, so the briefing
        // can be read in English right after construction.
        using var scene = new LevelScene(level: 12, arrows: 5, goals: 3, saved: _ => World.Current.Localisation.Use(Language.English));
        var briefing = LevelTargetDisplay.obj!;
        Assert.Equal("Level 12", briefing.lvlnumber.Value);
        Assert.Equal("Arrows: 5", briefing.targetdisplay1.Value);
        Assert.Equal("Targets to hit: 3", briefing.targetdisplay2.Value);
        Assert.Equal("Within 5 arrows", briefing.firstMedalTxt.Value);
        Assert.Equal("Within 7 arrows", briefing.secondMedalTxt.Value);

        scene.StartPlay();
        scene.Ui.OnPauseClick();
        Assert.Equal("Level 12", scene.Ui.lvlNumber.Value);
        Assert.Equal("Targets to hit: 3", scene.Ui.point.Value);
        scene.Ui.OnpauseExit();

        // Three arrows shot is within the five allowed for the first medal, hence gold. The count
        // must be stored before ShowComplete, whose result text depends on it.
        scene.Saved.SetInt(SavedState.ArrowsShot, 3);
        scene.Ui.ShowComplete();
        Assert.Equal("Gold, new!", scene.Ui.Complete.Require<LevelComplete>().bestscore.Value);

        // Both texts were composed in English before this switch, and the pause page has been
        // left. They must still change, with the 3 set into the Chinese sentence, so a label
        // cannot hold just a finished string.
        World.Current.Localisation.Use(Language.Chinese);
        Assert.Equal("金牌 新纪录", scene.Ui.Complete.Require<LevelComplete>().bestscore.Value);
        Assert.Equal("射中 3 个标靶", scene.Ui.point.Value);
    }
}

[Collection(GameState.Name)]
public sealed class DesktopLanguageTests
{
    /// <summary>
    /// The two command line rows cover both spellings, the value as a separate argument and the
    /// value after an equals sign. Each names a language other than the saved one, so the result
    /// shows which of them won.
    /// </summary>
    [Theory]
    // saved  command line          speaks
    [InlineData("en", new string[0], Language.English)]
    [InlineData("en", new[] { "--lang", "zh" }, Language.Chinese)]
    [InlineData("zh", new[] { "--lang=en" }, Language.English)]
    public void The_desktop_build_speaks_the_command_line_s_language_else_the_saved_one(string saved, string[] args, string expected)
    {
        using var runner = new HeadlessRunner();
        runner.World.Preferences.SetString(LanguageChoice.Key, saved);
        try
        {
            Quillstorm.Desktop.DesktopGame.Configure(runner.World, Quillstorm.Desktop.LaunchOptions.Parse([.. args, "--host", "none"]));

            Assert.Equal(expected, runner.World.Localisation.Language);
            // A language from the command line holds for this run only; the saved one stays
            // untouched.
            Assert.Equal(saved, runner.World.Preferences.GetString(LanguageChoice.Key));
        }
        finally
        {
            // Configure leaves platform state in statics that outlive the runner, so they are
            // reset even when an assertion fails.
            PlatformStatics.Reset(null);
        }
    }
}

[Collection(GameState.Name)]
public sealed class AddedLanguageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, filled by the
    /// constructor and deleted by Dispose.
    /// </summary>
    private readonly string _text = Directory.CreateTempSubdirectory("quillstorm-text-").FullName;

    public AddedLanguageTests()
    {
        // Works on copies, so that adding a language does not touch the shipped folder.
        foreach (var code in new[] { Language.Chinese, Language.English })
            File.Copy(Path.Combine(Localisation.ShippedFolder, code + ".json"), Path.Combine(_text, code + ".json"));
        // French as one more file: the English sentences marked, so a text shows which file it came from.
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(_text, "en.json")))!;
        // Every key of the English file is kept, so no French text is missing: Play becomes "fr
        // Play". Only the language's own name is a real one, since the settings show it.
        var french = english.ToDictionary(e => e.Key, e => e.Key == "settings.language_name" ? "Français" : "fr " + e.Value);
        File.WriteAllText(Path.Combine(_text, "fr.json"), JsonSerializer.Serialize(french));
    }

    public void Dispose() => Directory.Delete(_text, recursive: true);

    /// <summary>
    /// The part before the underscore decides, so fr_CA finds fr.json. German has no file here and
    /// gets English, while C, which names no language, gets Chinese. Only LANG is answered; any
    /// other variable reads as unset.
    /// </summary>
    [Theory]
    // locale         speaks
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("fr_CA", "fr")]
    [InlineData("de_DE", "en")]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("C", "zh")]
    public void The_locale_speaks_a_language_whose_file_is_there(string locale, string expected) =>
        Assert.Equal(expected, SystemLocale.Pick(n => n == "LANG" ? locale : null, Localisation.Available(_text)));

    [Fact]
    public void A_third_language_file_joins_the_settings_switch_and_is_remembered()
    {
        var prefs = Directory.CreateTempSubdirectory("quillstorm-lang-").FullName;
        try
        {
            using (var game = new MenuFixture(preferencesDirectory: prefs, textFolder: _text).Load("Menu"))
            {
                Assert.Equal(["zh", "en", "fr"], game.Runner.World.Localisation.Languages);
                game.Runner.StepSeconds(2f);
                game.TapUi("Canvas/Menu/SettingsButton");
                // Both labels are fetched once and read again after each tap, so the same objects
                // must take on the new texts.
                var state = game.Find("Canvas/Settings/Board/LanguageState").Require<Text>();
                var play = game.Find("Canvas/Menu/Play/Caption").Require<Text>();
                var shown = new List<(string State, string Play)>();
                for (int i = 0; i < 3; i++)
                {
                    game.TapUi("Canvas/Settings/Board/Language");
                    shown.Add((state.Value, play.Value));
                }
                // Starting from Chinese, three taps go through English and French and back to
                // Chinese, the order of Languages. The two taps that follow stop at French, a
                // choice that differs from the starting language.
                Assert.Equal([("English", "Play"), ("Français", "fr Play"), ("中文", "开始游戏")], shown);
                game.TapUi("Canvas/Settings/Board/Language");
                game.TapUi("Canvas/Settings/Board/Language");
                Assert.Equal("fr", game.Saved.GetString(LanguageChoice.Key));
                Assert.DoesNotContain(game.Runner.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
            }

            // Declared inside the try block, so this fixture is closed before the finally block
            // deletes its preferences folder.
            using var again = new MenuFixture(preferencesDirectory: prefs, textFolder: _text).Load("Menu");
            Assert.Equal("fr", again.Runner.World.Localisation.Language);
            Assert.Equal("fr Play", again.Find("Canvas/Menu/Play/Caption").Require<Text>().Value);
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }
}
