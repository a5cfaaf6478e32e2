/*
 * Checks the workshop panel on the level map, where bows are paged through, bought and selected
 * and a level is started. Most tests open it with OpenWorkshop and call the panel's click handlers
 * directly, stepping the runner where frames have to pass. Results show in three places: the saved
 * keys and coins, statics such as Upgrade.currentbow and GameManager.selectedBow, and the panel's
 * labels and objects. Bows are numbered from 1, but Shop.bows is indexed from 0.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class WorkshopTests
{
    /// <summary>The level map with the workshop opened on a level and its first showing done.</summary>
    private static MenuFixture OpenWorkshop(int coins = 0, int level = 1, Action<PreferencesStore>? saved = null)
    {
        // The save is filled before the scene loads. The caller's own values are written last, so
        // they win over the two set here.
        var game = new MenuFixture(s =>
        {
            s.SetInt("coins", coins);
            s.SetInt("lvlsUnlocked", 72);
            saved?.Invoke(s);
        }).Load("LevelSelection");
        // Takes the place of a tap on the map: Open has no level parameter, so the level is set
        // first. The caller must dispose the returned fixture.
        GameManager.lvlNumber = level;
        Upgrade.mee!.Open();
        game.Runner.Step(2);
        return game;
    }

    /// <summary>
    /// Looked up at each use rather than kept, because every fixture loads its own panel.
    /// </summary>
    private static Upgrade Shop => Upgrade.mee!;

    /// <summary>
    /// The order is length, weight, range, as in the rows of Bows.
    /// </summary>
    private static (string, string, string) Figures => (Shop.text1.Value, Shop.text2.Value, Shop.text3.Value);

    [Fact]
    public void A_fresh_install_shows_bow_1_owned_with_its_figures_and_no_buy_button()
    {
        using var game = OpenWorkshop();
        Assert.Equal(("1m", "10.32 磅", "100 m"), Figures);
        Assert.False(Shop.buybtn.ActiveSelf);
        Assert.True(Shop.statusdisp.ActiveSelf);
        Assert.False(Shop.bowcost.SceneObject.ActiveSelf);
        Assert.Equal("0", Shop.coins.Value);
        Assert.True(Shop.bows[0].ActiveSelf);
        Assert.All(Shop.bows.Skip(1), bow => Assert.False(bow.ActiveSelf));
    }

    /// <summary>
    /// Bow, price, length, weight and range. Bow 1 has a price of 0 because it is owned from the
    /// start.
    /// </summary>
    public static TheoryData<int, int, string, string, string> Bows => new()
    {
        { 1, 0, "1m", "10.32 磅", "100 m" },
        { 2, 1500, "1.5m", "15.32 磅", "150 m" },
        { 3, 3500, "1.6m", "21.32 磅", "220 m" },
        { 4, 7500, "1.75m", "26.32 磅", "260 m" },
        { 5, 10000, "1.78m", "32.32 磅", "350 m" },
    };

    [Theory]
    [MemberData(nameof(Bows))]
    public void Paging_shows_each_bow_with_its_price_and_figures(int bow, int price, string length, string weight, string range)
    {
        using var game = OpenWorkshop();
        // Bow 1 is on display first, so bow n takes n - 1 clicks: four for bow 5 and none for bow
        // 1.
        for (int i = 1; i < bow; i++) Shop.OnNextBowClick();

        Assert.Equal(bow, Upgrade.currentbow);
        Assert.Equal(price, Shop.PriceOf(bow));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.bowcost.Value);
        Assert.Equal((length, weight, range), Figures);
        for (int i = 0; i < 5; i++) Assert.Equal(i + 1 == bow, Shop.bows[i].ActiveSelf);
        // Not owned yet: the price and the buy button show instead of the owned display.
        Assert.Equal(bow > 1, Shop.buybtn.ActiveSelf);
        Assert.Equal(bow > 1, Shop.bowcost.SceneObject.ActiveSelf);
        Assert.Equal(bow == 1, Shop.statusdisp.ActiveSelf);
    }

    [Fact]
    public void Paging_stops_at_either_end_with_only_the_cue()
    {
        using var game = OpenWorkshop();
        game.Audio.Take();
        Shop.OnPrevBowClick();
        Assert.Equal(1, Upgrade.currentbow);
        // Four clicks reach bow 5; the other two must leave it there.
        for (int i = 0; i < 6; i++) Shop.OnNextBowClick();
        Assert.Equal(5, Upgrade.currentbow);
        Assert.Equal("1.78m", Shop.text1.Value);
        game.Runner.Step();
        // One click back and six forward make seven cues, although four of them changed the bow.
        Assert.Equal(7, game.Started().Count(c => c == "menu-Button"));
    }

    /// <summary>
    /// The rows lie one coin short of the price, exactly on it and above it: 1500 is enough and
    /// leaves 0, and 2000 leaves 500.
    /// </summary>
    [Theory]
    [InlineData(1499, false, 1499)]
    [InlineData(1500, true, 0)]
    [InlineData(2000, true, 500)]
    public void Buying_bow_2_needs_its_price_in_coins(int coins, bool bought, int left)
    {
        using var game = OpenWorkshop(coins);
        Shop.OnNextBowClick();
        game.Runner.Step();
        // Paging plays "menu-Button" too. The step and this call clear that cue away, or the last
        // check would find it.
        game.Audio.Take();

        Shop.OnBuyClick();
        game.Runner.Step();

        Assert.Equal(bought, game.Saved.HasKey("QuillstormBuy2"));
        Assert.Equal(left, storeManager.getCoins());
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.coins.Value);
        Assert.Equal(bought, Shop.statusdisp.ActiveSelf);
        Assert.Equal(!bought, Shop.buybtn.ActiveSelf);
        // A purchase neither selects the bow nor plays a cue.
        Assert.Equal(1, GameManager.selectedBow);
        Assert.DoesNotContain("menu-Button", game.Started());
    }

    [Fact]
    public void A_bow_key_holding_0_still_counts_as_bought_and_sharing_unlocks_without_a_balance_test()
    {
        using var game = OpenWorkshop(100, saved: s => s.SetInt("QuillstormBuy3", 0));
        Shop.OnNextBowClick();
        Shop.OnNextBowClick();
        Assert.True(Shop.statusdisp.ActiveSelf);

        Shop.OnNextBowClick();
        // Bow 4 is taken at its full price although the balance is 100, which leaves 100 - 7500 =
        // -7400. The ordinary buy button refuses in that state, as the attempt on bow 5 shows.
        Shop.unlockBowWithShare();
        Assert.True(game.Saved.HasKey("QuillstormBuy4"));
        Assert.Equal(100 - 7500, storeManager.getCoins());
        Assert.Equal("-7400", Shop.coins.Value);

        // Below zero the next purchase is refused.
        Shop.OnNextBowClick();
        Shop.OnBuyClick();
        Assert.False(game.Saved.HasKey("QuillstormBuy5"));
    }

    [Fact]
    public void Selecting_needs_no_ownership_and_the_level_uses_the_selection_until_the_game_restarts()
    {
        using var game = OpenWorkshop(level: 7);
        Shop.OnNextBowClick();
        Shop.OnNextBowClick();
        // Bow 3 is not owned here and the balance is 0, yet the selection is accepted.
        Shop.OnSelectClick();
        Assert.Equal(3, GameManager.selectedBow);

        // Lets the opening animation finish before the button is tapped.
        game.Runner.StepSeconds(2f);
        game.Audio.Take();
        game.TapUi("Canvas/Upgrade/Board/Face/Buttons/Play");
        Assert.Contains("menu-Button", game.Started());
        game.Runner.Step();
        Assert.Equal("loading", game.Scene);
        Assert.Equal("level1", loading.sceneName);
        Assert.False(UIManager.isPopupOpend);
        Assert.Equal(3, GameManager.selectedBow);
        Assert.Equal(3, Upgrade.currentbow);

        // ResetRun plays the part of a restart: the selected bow is held for the run and falls
        // back to 1.
        MenuFixture.ResetRun();
        Assert.Equal(1, GameManager.selectedBow);
    }

    /// <summary>
    /// 12 and 13 lie on either side of the border between the first two scenes. 73 belongs to no
    /// scene, so the name set beforehand must survive, though the loading scene is still entered.
    /// </summary>
    [Theory]
    [InlineData(12, "level1")]
    [InlineData(13, "level2")]
    [InlineData(50, "level4")]
    [InlineData(73, "unchanged")]
    public void Play_sends_the_chosen_level_through_loading_into_its_scene(int level, string scene)
    {
        using var game = OpenWorkshop();
        loading.sceneName = "unchanged";
        GameManager.lvlNumber = level;
        Shop.playClick();
        Assert.Equal(scene, loading.sceneName);
        game.Runner.Step();
        Assert.Equal("loading", game.Scene);
    }

    [Fact]
    public void Home_goes_to_the_menu_and_closing_hides_the_panel_a_second_later()
    {
        using var game = OpenWorkshop();
        Shop.CloseAnim();
        // The panel must still be up at 0.9 s and gone at 1.1 s, and the popup flag has to change
        // together with it.
        game.Runner.StepSeconds(0.9f);
        Assert.True(Shop.SceneObject.ActiveSelf);
        Assert.True(UIManager.isPopupOpend);
        game.Runner.StepSeconds(0.2f);
        Assert.False(Shop.SceneObject.ActiveSelf);
        Assert.False(UIManager.isPopupOpend);

        Shop.Open();
        Shop.homeClick();
        // Going home clears the flag at once, before a step has run, unlike closing.
        Assert.False(UIManager.isPopupOpend);
        game.Runner.Step();
        Assert.Equal("Menu", game.Scene);
    }

    [Fact]
    public void The_opening_rests_the_board_low_and_grows_the_third_element_to_0_8()
    {
        using var game = OpenWorkshop();
        game.Runner.StepSeconds(2.5f);
        Assert.Equal(new Vector3(0f, -106.3125f, 0f), Shop.board.Transform.LocalPosition);
        // Index 2 is the third element, which comes to rest at 0.8, while its neighbour at index 1
        // grows to full size.
        Assert.Equal(0.8f, Shop.animated[2].Transform.LocalScale.X, 3);
        Assert.Equal(1f, Shop.animated[1].Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, Shop.blackbg.Color.A, 3);
    }

    [Fact]
    public void Reopening_shows_the_bow_left_on_display_and_the_balance_spent_elsewhere_meanwhile()
    {
        using var game = OpenWorkshop(6000);
        Shop.OnNextBowClick();
        Shop.OnNextBowClick();
        Shop.CloseAnim();
        game.Runner.StepSeconds(1.1f);

        // The character panel spends coins behind the closed workshop.
        characterSelection.mee!.Open();
        // The girl costs 5000, so 1000 of the 6000 coins are left. The workshop is hidden
        // meanwhile and has to refresh its coin label when it opens again.
        characterSelection.mee.buyGirlCharacter();
        characterSelection.mee.Close();
        game.Runner.StepSeconds(1.1f);
        Shop.Open();
        game.Runner.Step();

        Assert.Equal(3, Upgrade.currentbow);
        Assert.True(Shop.bows[2].ActiveSelf);
        Assert.Equal("1.6m", Shop.text1.Value);
        Assert.Equal("1000", Shop.coins.Value);
        Assert.Equal(1000, storeManager.getCoins());
    }

    [Fact]
    public void Paging_away_from_a_bow_while_it_grows_does_not_leave_it_shrunken()
    {
        using var game = OpenWorkshop();
        var rest = Vector3.One;
        // Five steps are far shorter than the 0.6 s allowed for growing, so each click interrupts
        // a bow halfway. If the half-grown size were taken as the resting one, the bow would end
        // up smaller with each round.
        for (int i = 0; i < 3; i++)
        {
            Shop.OnNextBowClick();
            game.Runner.Step(5);
            Shop.OnPrevBowClick();
            game.Runner.Step(5);
        }
        game.Runner.StepSeconds(0.6f);
        Assert.Equal(rest, Shop.bows[0].Transform.LocalScale);
        Shop.OnNextBowClick();
        game.Runner.StepSeconds(0.6f);
        Assert.Equal(rest, Shop.bows[1].Transform.LocalScale);
    }
}
