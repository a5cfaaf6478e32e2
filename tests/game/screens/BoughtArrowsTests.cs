/*
 * Plays level 1 down to its last arrow on a chosen desktop host and checks what the continue offer
 * then does. OutOfArrows sets the host, coins and language before the level loads, shoots the one
 * arrow past the targets and waits for the offer. On the "desktop" host the offer shows a buy
 * button for 150 coins, and on "sample" it shows the video button. The host lives in static
 * platform state, so each test resets it in a finally block, even when an assertion fails.
 */
using System.Numerics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Host;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Platform;

namespace Quillstorm.Tests.Game.Screens;

/// <summary>On the desktop's own host, which has no videos, the continue offer sells its three arrows for coins.</summary>
[Collection(GameState.Name)]
public sealed class BoughtArrowsTests
{
    /// <summary>Level 1 on the given host with one arrow left, shot over everything.</summary>
    private static LevelPlay OutOfArrows(string host, int coins, string language = Language.Chinese)
    {
        // Coins go into the save, and host and language into the world, before the level is built,
        // because the offer's buttons and captions depend on them.
        var play = new LevelPlay(1, saved: s => s.SetInt(SavedState.Coins, coins), beforeLoad: world =>
        {
            PlatformStatics.Reset(null);
            HostSetup.Configure(world, LaunchOptions.Parse(["--host", host]));
            world.Localisation.Use(language);
        });
        play.PastBriefing();
        // With one arrow left, a single miss is enough to use up the supply.
        play.Level.Targets.ArrowCount = 1;
        // Direct aiming is chosen for this shot only; the using block ends the choice as soon as
        // the arrow is off.
        using (new AimChoice(AimStyle.Direct)) play.Shoot(new Vector2(0f, 600f));
        play.UntilShotClosed();
        // Past the offer's entrance, when its buttons can be pressed.
        play.Runner.StepSeconds(1.5f);
        return play;
    }

    private static Button Buy => SaveMe.mee!.buyBtn!.Require<Button>();

    [Theory]
    [InlineData(Language.Chinese, "150 金币再来 3 支")]
    [InlineData(Language.English, "3 more arrows for 150 coins")]
    public void The_offer_sells_three_arrows_for_150_coins_in_one_write(string language, string caption)
    {
        using var play = OutOfArrows("desktop", coins: 200, language);
        try
        {
            var offer = SaveMe.mee!;
            Assert.True(offer.isOpenSave);
            Assert.False(offer.watchBtn.ActiveSelf);
            Assert.True(offer.buyBtn!.ActiveSelf);
            Assert.Equal(caption, offer.buyBtn.FindChild("Caption")!.Require<Text>().Value);
            Assert.Equal(caption, offer.desc.Value);

            int writes = 0;
            // Counts writes by their CreateTemporary step, which marks the start of one. The hook
            // is set after the shot, so only the purchase is counted; taking coins and granting
            // arrows in separate saves would give more than one.
            play.Runner.World.Preferences.BeforeStep = (step, _) => { if (step == WriteStep.CreateTemporary) writes++; };
            play.TapUi(offer.buyBtn);
            play.Runner.Step();

            // 200 coins less the price of 150 leaves 50.
            Assert.Equal(50, storeManager.getCoins());
            Assert.Equal(1, writes);
            Assert.Equal(3, play.Level.Targets.ArrowCount);
            Assert.False(offer.isOpenSave);
            Assert.False(offer.SceneObject.ActiveSelf);
            Assert.False(GameManager.paused);
            // Play goes on: the bought arrows shoot.
            play.Shoot();
            Assert.Empty(play.Errors);
        }
        finally
        {
            PlatformStatics.Reset(null);
        }
    }

    [Fact]
    public void A_balance_short_of_the_price_opens_no_offer_and_one_spent_meanwhile_is_refused_as_a_shop_refuses()
    {
        try
        {
            // 149 is one coin short of the price, so the failure screen comes up directly. This
            // level is disposed before the second one starts.
            using (var poor = OutOfArrows("desktop", coins: 149))
            {
                Assert.False(SaveMe.mee!.isOpenSave);
                Assert.True(poor.Screens.Fail.ActiveSelf);
            }

            // Ready when the level began, but the coins went on the scope before the arrows ran out.
            using var play = OutOfArrows("desktop", coins: 200);
            // The balance falls to 100 while the offer is already open, so the purchase has to
            // check the coins again at the tap and not rely on the check that opened it.
            play.Runner.World.Preferences.SetInt(SavedState.Coins, 100);
            var offer = SaveMe.mee!;
            play.TapUi(offer.buyBtn!);
            play.Runner.Step();

            // A refusal changes nothing: the offer stays open, the 100 coins remain and no arrows
            // are added. Only the notice appears, and it is gone within 2 s.
            Assert.True(offer.isOpenSave);
            Assert.True(play.Runner.Find("Canvas/SaveMe/Board/Buttons/NotEnoughCoins")!.ActiveSelf);
            Assert.Equal(100, storeManager.getCoins());
            Assert.Equal(0, play.Level.Targets.ArrowCount);
            play.Runner.StepSeconds(2f);
            Assert.False(play.Runner.Find("Canvas/SaveMe/Board/Buttons/NotEnoughCoins")!.ActiveSelf);
        }
        finally
        {
            PlatformStatics.Reset(null);
        }
    }

    [Fact]
    public void The_sample_host_keeps_its_video()
    {
        try
        {
            using var play = OutOfArrows("sample", coins: 200);
            var offer = SaveMe.mee!;
            Assert.True(offer.isOpenSave);
            // The video and buy buttons exclude each other: here the video shows although 200
            // coins would cover the price.
            Assert.True(offer.watchBtn.ActiveSelf);
            Assert.False(offer.buyBtn!.ActiveSelf);
            play.TapUi(offer.watchBtn);
            play.Runner.Step(2);
            // Starting the video must cost nothing, so the balance is compared while it is still
            // playing.
            Assert.True(((DesktopHost)AndroidPlayer.CurrentActivity!).VideoPlaying);
            Assert.Equal(200, storeManager.getCoins());
        }
        finally
        {
            PlatformStatics.Reset(null);
        }
    }
}
