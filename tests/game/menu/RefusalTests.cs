/*
 * Checks how the level map and the two shops refuse a press. Both tests seed the save through the
 * fixture, let the screen settle, drop the sounds recorded so far and tap. They then look twice:
 * shortly after the tap for the shake or the red price, the cue and an unchanged state, and again
 * over a second later, when the padlock or price must be back as it was.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

/// <summary>What the player sees and hears when the map or a shop says no.</summary>
[Collection(GameState.Name)]
public sealed class RefusalTests
{
    /// <summary>
    /// The padlock and both shops are expected to play this same cue.
    /// </summary>
    private const string Refusal = "menu-RestBtn";

    [Fact]
    public void A_press_on_a_locked_level_shakes_its_padlock_with_the_refusing_blip_and_opens_nothing()
    {
        // With two levels unlocked, the third slot is still locked and shows its padlock.
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 2)).Load("LevelSelection");
        game.Runner.StepSeconds(1.5f);
        var padlock = game.Find("Levels/Group1/Slot3/Padlock");
        var rest = padlock.Transform.LocalRotation;
        Assert.True(padlock.ActiveSelf);
        game.Audio.Take();

        game.Runner.Tap(game.ScreenPointOfWorld(padlock.Transform.Position));
        game.Runner.StepSeconds(0.1f);

        Assert.True(game.Runner.LogContains("this level is locked"));
        Assert.Contains(Refusal, game.Started());
        // The dot product of two equal unit quaternions is 1 and falls as they turn apart; 0.9999
        // corresponds to a turn of about 1.6 degrees, so smaller differences count as being at
        // rest.
        Assert.True(Quaternion.Dot(rest, padlock.Transform.LocalRotation) < 0.9999f, "the padlock did not shake");
        Assert.Equal(0, GameManager.lvlNumber);
        Assert.False(Upgrade.mee!.SceneObject.ActiveSelf);

        game.Runner.StepSeconds(1f);
        Assert.True(padlock.ActiveSelf);
        Assert.True(Quaternion.Dot(rest, padlock.Transform.LocalRotation) > 0.9999f, "the padlock stayed askew");
    }

    [Theory]
    // panel path, its buy button, the price shown, coins short by one
    [InlineData("Canvas/Upgrade/Board/Face/Deal/Inner", "Buy", "Price", 1499)]
    [InlineData("Canvas/CharacterSelection/Board/Girl", "Buy", "Buy/Caption", 4999)]
    public void A_buy_the_balance_does_not_cover_flashes_the_price_red_with_a_line_and_buys_nothing(
        string panel, string buy, string price, int coins)
    {
        using var game = new MenuFixture(s => { s.SetInt("coins", coins); s.SetInt("lvlsUnlocked", 3); }).Load("LevelSelection");
        game.Runner.StepSeconds(1.5f);
        if (panel.Contains("Upgrade", StringComparison.Ordinal))
        {
            game.TapLevel(1);
            game.Runner.StepSeconds(1.5f);
            // Bow 1 is owned from the start and has no buy button, so the test pages on to bow 2,
            // which costs 1500.
            game.TapUi("Canvas/Upgrade/Board/Face/Showcase/Next");
        }
        else
        {
            game.TapUi("Canvas/Hud/Characters");
        }
        game.Runner.StepSeconds(1.5f);
        var priceLabel = game.Find(panel + "/" + price).Require<Text>();
        // Both are kept to prove at the end that the flash puts back the label's own colours.
        var (colour, rim) = (priceLabel.Color, priceLabel.Outline);
        game.Audio.Take();

        game.TapUi(panel + "/" + buy);
        // Three steps are enough for the flash to show and far too few for it to end; the checks
        // after 1.5 s cover its end.
        game.Runner.Step(3);

        var line = game.Find(panel + "/NotEnoughCoins");
        Assert.True(line.ActiveInHierarchy);
        Assert.True(priceLabel.Color.R > 0.8f && priceLabel.Color.G < 0.4f, $"the price shows in {priceLabel.Color}");
        Assert.True(priceLabel.Outline is { R: > 0.9f, G: > 0.9f, B: > 0.9f }, $"the red price has a {priceLabel.Outline} rim, too dark to lift it off an orange button");
        Assert.Contains(Refusal, game.Started());
        Assert.Equal(coins, storeManager.getCoins());
        // Both purchases are checked whichever panel is under test. A bow is owned as soon as its
        // key exists, so HasKey must be false, while the girl is owned when her value is not 0.
        Assert.False(game.Saved.HasKey("QuillstormBuy2") || game.Saved.GetInt("UnlockGirl", 0) != 0);
        Assert.True(game.Find(panel + "/" + buy).ActiveInHierarchy);

        game.Runner.StepSeconds(1.5f);
        Assert.False(line.ActiveSelf);
        Assert.Equal(colour, priceLabel.Color);
        Assert.Equal(rim, priceLabel.Outline);
    }
}
