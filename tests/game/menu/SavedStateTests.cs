/*
 * Pins down the saved keys and how their values are read: SavedState for progress and purchases,
 * storeManager for coins, and SETTINGUTILS for the four switches. These are static classes working
 * on the preferences of the running world, so a test first creates a runner with Fresh and keeps
 * it until the end. Seeding and checking go straight through runner.World.Preferences, which can
 * tell a stored value from a default.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class SavedStateTests
{
    /// <summary>
    /// An empty scene is enough, since these tests use the preferences and not the scene's objects.
    /// The caller owns the runner and must dispose it.
    /// </summary>
    private static HeadlessRunner Fresh()
    {
        var runner = new HeadlessRunner(s => s.Register("empty", _ => { }));
        runner.Load("empty");
        return runner;
    }

    [Fact]
    public void A_fresh_install_reads_every_key_as_its_default()
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;

        Assert.Equal(0, storeManager.getCoins());
        Assert.Equal(1, SavedState.GetLevelsUnlocked());
        Assert.All(Enumerable.Range(1, 72), level => Assert.Equal(0, SavedState.GetBestScore(level)));
        Assert.Equal(0, SavedState.GetTotalScore());
        Assert.Equal(0, SavedState.GetArrowsShot());
        Assert.Equal(0, SavedState.GetPar());
        Assert.False(SavedState.IsGirlUnlocked());
        // Bow 1 counts as bought without a key.
        Assert.True(SavedState.IsBowBought(1));
        // The second argument of Range is a count, so this covers bows 2 to 5.
        Assert.All(Enumerable.Range(2, 4), bow => Assert.False(SavedState.IsBowBought(bow)));
        Assert.Equal(0, SavedState.GetArrowsStock());
        Assert.False(SavedState.HasUnlimitedArrows());
        Assert.Equal(0, SavedState.GetCaptureNumber());
        // This loader hands its result over through the static Hint field, whereas the
        // notification loader also returns it.
        SETTINGUTILS.GetSaved_HintStatus();
        Assert.True(SETTINGUTILS.Hint);
        Assert.True(SETTINGUTILS.GetSaved_Notificationtatus());

        // Reading wrote nothing but the two switches whose loaders save their default.
        foreach (var key in new[] { "coins", "lvlsUnlocked", "QuillstormBestScore1", "totalScore", "Arrow", "Point", "UnlockGirl", "QuillstormBuy2", "ArrowsCount", "UnlimitedArrows", "number", "Hintkey", "NotifKey" })
            Assert.False(prefs.HasKey(key), key);
    }

    [Fact]
    public void Keys_made_from_numbers_have_no_padding_and_ownership_is_told_by_presence_or_any_non_zero()
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        Assert.Equal("QuillstormBestScore12", SavedState.BestScoreKey(12));
        Assert.Equal("QuillstormBestScore7", SavedState.BestScoreKey(7));
        Assert.Equal("QuillstormBuy3", SavedState.BowKey(3));

        // Three rules meet here. A bow is owned when its key exists, even with 0; the girl is
        // owned with a non-zero value, even -4; unlimited arrows are not granted by a 2.
        prefs.SetInt("QuillstormBuy3", 0);
        prefs.SetInt("UnlockGirl", -4);
        prefs.SetInt("UnlimitedArrows", 2);
        prefs.SetInt("QuillstormBestScore12", 2);
        Assert.True(SavedState.IsBowBought(3));
        Assert.False(SavedState.IsBowBought(4));
        Assert.True(SavedState.IsGirlUnlocked());
        Assert.False(SavedState.HasUnlimitedArrows());
        Assert.Equal(2, SavedState.GetBestScore(12));
        Assert.Equal(0, SavedState.GetBestScore(1));
    }

    [Fact]
    public void A_damaged_value_reads_as_its_default_but_a_bought_bow_stays_bought()
    {
        using var runner = Fresh();
        // The file is put in place before this test asks for a value, so the reads below have to
        // take it from disk. 1.5 and "yes" are not integers, and 99999999999 is larger than an int
        // can hold (2147483647); the 6 is sound.
        File.WriteAllText(Path.Combine(runner.PreferencesDirectory, "preferences.json"),
            """{"ints": {"QuillstormBuy3": 1.5, "UnlockGirl": "yes", "coins": 99999999999, "lvlsUnlocked": 6}}""");

        // The key is present although its value is damaged, and presence is what decides for bows.
        Assert.True(SavedState.IsBowBought(3));
        Assert.False(SavedState.IsGirlUnlocked()); // its value counts, and it reads as 0
        Assert.Equal(0, storeManager.getCoins());
        Assert.Equal(6, SavedState.GetLevelsUnlocked());
        Assert.Equal(SaveProblems.PartlyUnreadable, runner.World.Preferences.Problems);
    }

    [Theory]
    // starting balance (null: absent), change (+ add, - remove), balance after
    [InlineData(null, -300, -300)]
    [InlineData(100, -300, -200)]
    [InlineData(100, 0, 100)]
    [InlineData(100, 250, 350)]
    [InlineData(-200, 5000, 4800)]
    [InlineData(int.MaxValue - 100, 750, int.MaxValue)] // saturates rather than wrapping to a debt
    [InlineData(int.MinValue + 100, -300, int.MinValue)]
    public void Coins_are_read_changed_and_written_back_with_no_lower_bound(int? start, int change, int after)
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        if (start is { } s) prefs.SetInt("coins", s);

        // The sign of the change picks the operation, and removeCoins takes the amount as a
        // positive number: -300 becomes removeCoins(300). A change of 0 goes through AddCoins.
        if (change >= 0) storeManager.AddCoins(change);
        else storeManager.removeCoins(-change);

        Assert.Equal(after, prefs.GetInt("coins", int.MinValue));
        // The coins field keeps the balance as it was read before the change: starting at 100 and
        // removing 300, it still holds 100 while the store has -200. It is checked before getCoins
        // reads the store again.
        Assert.Equal(start ?? 0, storeManager.coins);
        Assert.Equal(after, storeManager.getCoins());
    }

    [Fact]
    public void Every_coin_operation_reads_the_store_again_and_a_negative_removal_adds()
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        storeManager.AddCoins(40);
        // Changed behind storeManager's back. Adding 10 must give 510; a balance remembered from
        // the first call would give 50.
        prefs.SetInt("coins", 500);
        storeManager.AddCoins(10);
        Assert.Equal(510, prefs.GetInt("coins"));
        // Subtracting -90 from 510 gives 600.
        storeManager.removeCoins(-90);
        Assert.Equal(600, storeManager.getCoins());
    }

    [Theory]
    // stored value (null: absent), switch after loading
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Music_and_sound_loaders_read_one_as_on_and_save_on_when_absent(int? stored, bool on)
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        if (stored is { } v)
        {
            prefs.SetInt("mkey", v);
            prefs.SetInt("skey", v);
        }
        // Both switches start at the opposite of the expected value, so a loader that does nothing
        // fails the test.
        SETTINGUTILS.music = SETTINGUTILS.sound = !on;

        SETTINGUTILS.GetSaved_MusicStatus();
        SETTINGUTILS.GetSaved_SoundStatus();

        Assert.Equal(on, SETTINGUTILS.music);
        Assert.Equal(on, SETTINGUTILS.sound);
        // An absent key must now hold 1, because these loaders save their default. A stored 7
        // stays 7 even though it reads as off.
        Assert.Equal(stored ?? 1, prefs.GetInt("mkey", int.MinValue));
        Assert.Equal(stored ?? 1, prefs.GetInt("skey", int.MinValue));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Hint_and_notification_loaders_read_absent_or_one_as_on_and_write_nothing(int? stored, bool on)
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        if (stored is { } v)
        {
            prefs.SetInt("Hintkey", v);
            prefs.SetInt("NotifKey", v);
        }

        SETTINGUTILS.GetSaved_HintStatus();
        Assert.Equal(on, SETTINGUTILS.Hint);
        Assert.Equal(on, SETTINGUTILS.GetSaved_Notificationtatus());
        Assert.Equal(on, SETTINGUTILS.Notification);
        // Unlike the music and sound loaders, these leave an absent key absent.
        Assert.Equal(stored is not null, prefs.HasKey("Hintkey"));
        Assert.Equal(stored is not null, prefs.HasKey("NotifKey"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_savers_write_each_switch_as_one_or_zero(bool on, int written)
    {
        using var runner = Fresh();
        var prefs = runner.World.Preferences;
        SETTINGUTILS.music = SETTINGUTILS.sound = SETTINGUTILS.Hint = SETTINGUTILS.Notification = on;

        SETTINGUTILS.saveMusicKey();
        SETTINGUTILS.saveSoundKey();
        SETTINGUTILS.saveHintKey();
        SETTINGUTILS.saveNotifytKey();

        // The fallback is neither 0 nor 1, so a saver that wrote nothing is caught in the "off"
        // row as well.
        foreach (var key in new[] { "mkey", "skey", "Hintkey", "NotifKey" })
            Assert.Equal(written, prefs.GetInt(key, int.MinValue));
        Assert.Equal("NotifKey", SETTINGUTILS.NotifKey);
        Assert.Equal("GameLifes", SETTINGUTILS.LIVES_KEY);
        Assert.False(prefs.HasKey(SETTINGUTILS.LIVES_KEY));
    }
}
