/*
 * Checks the save notice from the fault to the words on the screen. Faults are either laid on disk
 * before the menu opens the save, or raised inside a running store through its BeforeStep hook.
 * The tests then read the SaveNotice object under the menu or the won-level screen, first by its
 * localisation key, which does not depend on the language, and then by its wording.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

/// <summary>The main menu tells the player, once a run, when the save cannot be read or written as it should.</summary>
[Collection(GameState.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a damaged save cannot leak
    /// from one row into the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name has to match the file that the fixture's store opens in this directory, or the
    /// damage prepared here would go unnoticed.
    /// </summary>
    private string SaveFile => Path.Combine(_dir, "preferences.json");

    private static SceneObject Notice(MenuFixture game) => game.Find("Canvas/Menu/SaveNotice");

    [Theory]
    // what is wrong with the save | the notice's key ("" none) | its English wording
    [InlineData("nothing", "", "")]
    [InlineData("a bad value", "save.unreadable", "Part of your save could not be read and has been reset")]
    [InlineData("another copy", "save.other_copy", "The game is already open in another window: progress here is not saved")]
    [InlineData("a folder in its place", "save.unreadable_not_saving", "Your save could not be read: this session starts fresh and is not saved")]
    public void The_menu_says_once_when_the_save_could_not_be_read_or_will_not_be_written(string wrong, string key, string english)
    {
        PreferencesStore? other = null;
        switch (wrong)
        {
            case "nothing": File.WriteAllText(SaveFile, "{\"ints\": {\"coins\": 40}}"); break;
            // 12.5 is not an integer, so the coins are lost, while lvlsUnlocked beside it can
            // still be read: hence "part of your save".
            case "a bad value": File.WriteAllText(SaveFile, "{\"ints\": {\"coins\": 12.5, \"lvlsUnlocked\": 3}}"); break;
            // This store is left open on purpose, so that it holds the save while the menu's own
            // store tries to use it.
            case "another copy": other = new PreferencesStore(SaveFile, new Log(echoToStandardError: false)); other.SetInt("coins", 5); break;
            // A folder at this path can be neither read as a file nor written as one, so the
            // notice reports both.
            case "a folder in its place": Directory.CreateDirectory(SaveFile); break;
        }
        try
        {
            using var game = new MenuFixture(preferencesDirectory: _dir).Load("Menu");
            var notice = Notice(game);

            // An empty key marks the row with a healthy save. It has no label to check and returns
            // early; the finally block still runs.
            Assert.Equal(key.Length > 0, notice.ActiveSelf);
            if (key.Length == 0) return;
            var label = notice.Require<Text>();
            Assert.Equal(key, label.Local!.Key);
            game.Runner.World.Localisation.Use(Language.English);
            // Read without a step in between, so the label has to follow the language change at
            // once.
            Assert.Equal(english, label.Value);
            Assert.Contains(game.Runner.LogLines, l => l.StartsWith("error: preferences", StringComparison.Ordinal) && l.Contains(SaveFile, StringComparison.Ordinal));

            // Told once: the menu met again later in the run says nothing more.
            game.Load("LevelSelection").Load("Menu");
            Assert.False(Notice(game).ActiveSelf);
        }
        finally
        {
            // The fixture is declared inside the try block and is disposed before this runs, so
            // the other copy keeps its hold on the save for as long as the menu lives.
            other?.Dispose();
        }
    }

    [Theory]
    [InlineData("the won-level screen")]
    [InlineData("the menu")]
    public void A_save_that_fails_to_write_is_told_while_its_values_wait_and_the_notice_goes_once_they_are_written(string where)
    {
        // Exactly one of level and menu is created and the other stays null, which a using
        // declaration accepts; the runner comes from whichever exists.
        using var level = where == "the won-level screen" ? new Screens.LevelScene(level: 12, arrows: 3) : null;
        using var menu = level is null ? new MenuFixture(preferencesDirectory: _dir).Load("Menu") : null;
        var runner = level?.Runner ?? menu!.Runner;
        var saved = runner.World.Preferences;
        bool diskFull = true;
        // Stops a write at its Replace step while diskFull is true. The lambda captures the
        // variable itself, so setting it to false further down lets the next retry through without
        // touching the hook again.
        saved.BeforeStep = (step, _) => { if (diskFull && step == WriteStep.Replace) throw new IOException("disk full"); };

        // The notice needs a value that is waiting to be written: completing the level supplies
        // one on that screen, and the menu is given a coin balance.
        if (level is not null)
        {
            level.StartPlay();
            level.Ui.ShowComplete();
        }
        else saved.SetInt(SavedState.Coins, 75);
        runner.Step(2);

        var notice = (level is not null ? SceneObject.FindFirst<LevelComplete>()!.SceneObject : menu!.Find("Canvas/Menu")).Child("SaveNotice");
        Assert.True(notice.ActiveInHierarchy);
        var label = notice.Require<Text>();
        Assert.Equal("save.write_failing", label.Local!.Key);
        runner.World.Localisation.Use(Language.English);
        Assert.Equal("Your progress is not saved yet: it is kept and saving is tried again", label.Value);
        runner.World.Localisation.Use(Language.Chinese);
        Assert.Equal("进度暂未保存：已保留，之后重试", label.Value);

        // Still failing: it stays; once the disk takes the values, it goes without anything else changing.
        runner.Step((int)(SaveNotice.RetrySeconds * 60) + 2);
        Assert.True(notice.ActiveSelf);
        diskFull = false;
        // One retry interval at 60 steps a second plus two steps of margin, so a retry falls after
        // the disk has recovered.
        runner.Step((int)(SaveNotice.RetrySeconds * 60) + 2);
        Assert.False(saved.HasUnsavedChanges);
        Assert.False(notice.ActiveSelf);
    }
}
