/*
 * Exercises the character panel of the level map: buying the girl, choosing an archer, the layout
 * and the pop-up animation. OpenPanel seeds the save, loads the map and taps the button that opens
 * the panel; the tests then tap or call the panel and step the clock past its animations before
 * they look. Selection and pop-up state live in statics, which MenuFixture resets when it is built
 * and when it is disposed, so each test holds it in a using.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class CharacterTests
{
    /// <summary>
    /// A null girl leaves the key out of the save, which is a different case from a stored 0. The
    /// caller must dispose the result.
    /// </summary>
    private static MenuFixture OpenPanel(int coins = 0, int? girl = null)
    {
        var game = new MenuFixture(s =>
        {
            s.SetInt("coins", coins);
            if (girl is { } g) s.SetInt("UnlockGirl", g);
        }).Load("LevelSelection");
        // The map's buttons grow from nothing on entry, so the tap waits until they are in place.
        game.Runner.StepSeconds(1.2f);
        game.TapUi("Canvas/Hud/Characters");
        return game;
    }

    private static characterSelection Panel => characterSelection.mee!;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void The_girl_shows_a_buy_control_until_bought_and_any_non_zero_mark_counts_as_bought(int? saved, bool owned)
    {
        using var game = OpenPanel(girl: saved);
        Assert.True(Panel.SceneObject.ActiveSelf);
        Assert.True(UIManager.isPopupOpend);
        Assert.Equal(!owned, Panel.girlBuyObj.ActiveSelf);
        Assert.Equal(owned, Panel.girlSelectObj.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 4999 is refused and stays whole, 5000 is
    /// accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4999, false, 4999)]
    [InlineData(5000, true, 0)]
    public void Buying_the_girl_needs_5000_coins_and_keeps_the_panel_open(int coins, bool bought, int left)
    {
        using var game = OpenPanel(coins);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.totalCoins.Value);

        Panel.buyGirlCharacter();
        game.Runner.StepSeconds(1.5f);

        // The default of 0 lets a refused purchase pass whether or not the key was written.
        Assert.Equal(bought ? 1 : 0, game.Saved.GetInt("UnlockGirl", 0));
        Assert.Equal(left, storeManager.getCoins());
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.totalCoins.Value);
        Assert.Equal(bought, Panel.girlSelectObj.ActiveSelf);
        Assert.Equal(!bought, Panel.girlBuyObj.ActiveSelf);
        Assert.True(Panel.SceneObject.ActiveSelf);
        // Buying does not select: the boy, character 1, is still the chosen one.
        Assert.Equal(1, GameManager.selectedCharacter);
    }

    [Theory]
    [InlineData("Board/Boy/Select", 1)]
    [InlineData("Board/Girl/Select", 2)]
    public void Selecting_a_character_closes_the_panel_and_the_choice_lasts_until_a_restart(string button, int character)
    {
        using var game = OpenPanel(girl: 1);
        // The archers' cards are still arriving just after the panel opens, so the tap on Select
        // waits for them.
        game.Runner.StepSeconds(1.5f);
        game.TapUi("Canvas/CharacterSelection/" + button);

        Assert.Equal(character, GameManager.selectedCharacter);
        game.Runner.Step();
        // The chosen one's button says so; the other still offers the choice.
        foreach (var (path, who) in new[] { ("Board/Boy/Select", 1), ("Board/Girl/Select", 2) })
        {
            Assert.Equal(who == character, game.Find($"Canvas/CharacterSelection/{path}/Selected").ActiveSelf);
            Assert.Equal(who != character, game.Find($"Canvas/CharacterSelection/{path}/Caption").ActiveSelf);
        }
        game.Runner.StepSeconds(1.1f);
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.False(UIManager.isPopupOpend);
        Assert.Equal(1, game.Saved.GetInt("UnlockGirl", 0));

        // The choice survives a change of scene because it is held in a static; ResetRun then puts
        // that static back to 1, as a new process would.
        game.Load("Menu");
        Assert.Equal(character, GameManager.selectedCharacter);
        MenuFixture.ResetRun();
        Assert.Equal(1, GameManager.selectedCharacter);
    }

    [Fact]
    public void The_coin_pill_sits_clear_of_both_cards()
    {
        using var game = OpenPanel(girl: 0);
        game.Runner.StepSeconds(2f);
        var (pill, pillSize) = game.Find("Canvas/CharacterSelection/Board/Coins").Require<Image>().CanvasRect();
        foreach (var card in new[] { "Boy", "Girl" })
        {
            var (at, size) = game.Find($"Canvas/CharacterSelection/Board/{card}/Card").Require<Image>().CanvasRect();
            // Two boxes overlap when their centres are closer than half their summed sizes on both
            // axes. Widths of 100 and 60 overlap across when the centres are less than 80 apart;
            // touching edges pass.
            var d = Vector2.Abs(at - pill);
            Assert.False(d.X < (size.X + pillSize.X) / 2f && d.Y < (size.Y + pillSize.Y) / 2f, $"the coin pill overlaps the {card}'s card");
        }
    }

    [Fact]
    public void The_archers_pop_up_in_turn_after_the_panel_has_arrived()
    {
        using var game = OpenPanel();
        Assert.False(Panel.boyCharacter.ActiveSelf);
        Assert.False(Panel.girlCharacter.ActiveSelf);
        // Together with the 0.1 s step below, this pins the order: the boy is out by 1.02 s, and
        // the girl follows before 1.12 s.
        game.Runner.StepSeconds(1.02f);
        Assert.True(Panel.boyCharacter.ActiveSelf);
        Assert.False(Panel.girlCharacter.ActiveSelf);
        game.Runner.StepSeconds(0.1f);
        Assert.True(Panel.girlCharacter.ActiveSelf);
        game.Runner.StepSeconds(1.1f);
        Assert.Equal(1f, Panel.girlCharacter.Transform.LocalScale.X, 3);

        // Closed and reopened while they grow, they still come back at full size.
        Panel.Close();
        // The second opening is cut short at 1.3 s, soon after both archers appear and while they
        // still grow. A pop-up that took the half-grown scale as its full size would fail the last
        // two checks.
        game.Runner.StepSeconds(1.05f);
        Panel.Open();
        game.Runner.StepSeconds(1.3f);
        Panel.Close();
        game.Runner.StepSeconds(1.1f);
        Panel.Open();
        game.Runner.StepSeconds(2.5f);
        Assert.Equal(1f, Panel.boyCharacter.Transform.LocalScale.X, 3);
        Assert.Equal(1f, Panel.girlCharacter.Transform.LocalScale.X, 3);
    }
}
