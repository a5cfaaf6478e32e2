/*
 * Checks that a won level and a bought bow each reach the preferences file as a single write. Both
 * tests hook BeforeStep on the store, count the temporary files created and then run the game
 * event. The win test also makes the final replace fail, retries the save and reads the file back
 * through a second store.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Screens;

/// <summary>A game event that changes several saved values reaches the disk as one write, whole or not at all.</summary>
[Collection(GameState.Name)]
public sealed class SavedWinTests
{
    /// <summary>
    /// The order matches the expected array in the win test: best medal, total score, coins, levels
    /// unlocked.
    /// </summary>
    private static readonly string[] WinKeys = [SavedState.BestScoreKey(12), SavedState.TotalScore, SavedState.Coins, SavedState.LevelsUnlocked];

    private static int[] OnDisk(string directory, string[] keys)
    {
        // Opened after the game's store has let go, as the next run would.
        using var store = new PreferencesStore(Path.Combine(directory, "preferences.json"), new Log(echoToStandardError: false));
        // The default of -1 tells a missing key from a stored 0, which matters for the total
        // score.
        return keys.Select(k => store.GetInt(k, -1)).ToArray();
    }

    [Fact]
    public void A_won_level_is_one_write_and_a_failed_one_leaves_the_last_save_whole_until_it_is_retried()
    {
        using var scene = new LevelScene(level: 12, arrows: 3, saved: s =>
        {
            s.SetInt(SavedState.Coins, 100);
            s.SetInt(SavedState.LevelsUnlocked, 12);
        });
        var dir = scene.Runner.PreferencesDirectory;
        scene.StartPlay();
        scene.Saved.SetInt(SavedState.ArrowsShot, 4);
        int writes = 0;
        // The hook goes in after the setup, so only writes caused by the win are counted. Throwing
        // at Replace fails the save after its temporary file was begun.
        scene.Saved.BeforeStep = (step, _) =>
        {
            if (step == WriteStep.CreateTemporary) writes++;
            if (step == WriteStep.Replace) throw new IOException("disk full");
        };

        scene.Ui.ShowComplete();

        Assert.Equal(1, writes);
        // The failed write does not escape ShowComplete, and the values in memory already hold 100
        // + 750 coins.
        Assert.Equal(850, storeManager.getCoins()); // the run goes on with the win
        Assert.True(scene.Saved.HasUnsavedChanges);
        // The hook must go before the retry, or Replace would throw again.
        scene.Saved.BeforeStep = null;
        Assert.True(scene.Saved.Save());
        // The game's store is closed first so that OnDisk reads what is in the file.
        scene.Saved.Dispose();
        // Four arrows give medal 1, nothing was scored so the total is 0, and level 13 is now
        // open.
        Assert.Equal([1, 0, 850, 13], OnDisk(dir, WinKeys));
    }

    [Fact]
    public void A_bought_bow_and_its_price_are_one_write()
    {
        using var game = new MenuFixture(s => { s.SetInt("coins", 2000); s.SetInt("lvlsUnlocked", 72); }).Load("LevelSelection");
        GameManager.lvlNumber = 1;
        Upgrade.mee!.Open();
        game.Runner.Step(2);
        // One click moves the choice on to bow 2, whose key is checked at the end.
        Upgrade.mee.OnNextBowClick();
        // Counting starts here so that opening the shop and browsing do not add to it.
        int writes = 0;
        game.Saved.BeforeStep = (step, _) => { if (step == WriteStep.CreateTemporary) writes++; };

        Upgrade.mee.OnBuyClick();

        Assert.Equal(1, writes);
        // 2000 coins less the 500 left puts the price at 1500.
        Assert.Equal(500, game.Saved.GetInt("coins"));
        Assert.True(game.Saved.HasKey(SavedState.BowKey(2)));
    }
}
