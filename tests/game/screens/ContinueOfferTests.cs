/*
 * Tests the offer to continue once the arrows are gone, and the failure screen that follows when
 * it is declined. OutOfArrows starts level 12 with no arrows and opens the offer by a direct call,
 * so no shot is needed. From there the tests accept with stocked arrows or a finished video, which
 * must add arrows and unpause play, or decline through Close, which opens the failure screen.
 * Arrow stock, pause and the offer itself are reached through statics, which is why the class is
 * in the GameState collection.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Screens;

[Collection(GameState.Name)]
public class ContinueOfferTests
{
    /// <summary>
    /// The stock is saved before the level loads, and play is started before the offer opens, so
    /// that the offer interrupts a running level. Timelines recorded by a caller begin right after
    /// Open.
    /// </summary>
    private static LevelScene OutOfArrows(int stock = 0, bool unlimited = false, int goals = 3, int targetScore = 0)
    {
        var scene = new LevelScene(level: 12, arrows: 0, goals: goals, targetScore: targetScore, saved: s =>
        {
            s.SetInt(SavedState.ArrowsStock, stock);
            if (unlimited) s.SetInt(SavedState.UnlimitedArrows, 1);
        });
        scene.StartPlay();
        SaveMe.mee!.Open();
        return scene;
    }

    [Theory]
    [InlineData(0, false, true, false, false, false, "免费获取", "3")]
    [InlineData(2, false, true, false, false, false, "免费获取", "3")]
    [InlineData(3, false, false, true, false, false, "Use arrows to complete level", "3")]
    [InlineData(4, false, false, true, false, false, "Use arrows to complete level", "4")]
    [InlineData(5, false, false, true, true, false, "Use arrows to complete level", "5")]
    [InlineData(9, false, false, true, true, false, "Use arrows to complete level", "9")]
    [InlineData(10, false, false, true, true, true, "Use arrows to complete level", "10")]
    [InlineData(0, true, false, true, true, true, "Use arrows to complete level", "100+")]
    public void OffersButtonsByStock(int stock, bool unlimited, bool watch, bool use3, bool use5, bool use10, string desc, string count)
    {
        // Each button needs its own amount in stock: 3, 5 or 10. Below 3 the video is offered
        // instead and the count shows the 3 arrows it gives, so a stock of 2 also reads "3".
        // Unlimited arrows open all three buttons and read "100+".
        using var scene = OutOfArrows(stock, unlimited);
        var offer = SaveMe.mee!;

        Assert.True(offer.SceneObject.ActiveSelf);
        Assert.True(offer.isOpenSave);
        Assert.Equal([watch, use3, use5, use10], [offer.watchBtn.ActiveSelf, offer.use3.ActiveSelf, offer.use5.ActiveSelf, offer.use10.ActiveSelf]);
        Assert.Equal(desc, offer.desc.Value);
        Assert.Equal(count, offer.arrowCountTxt.Value);
    }

    [Theory]
    [InlineData(4, false, 3, 1)]
    [InlineData(12, false, 10, 2)]
    [InlineData(7, false, 5, 2)]
    [InlineData(0, true, 5, 0)]
    public void UsingTheStockAddsArrowsAndLowersTheStock(int stock, bool unlimited, int use, int left)
    {
        // The stock drops by the arrows used, for example 12 - 10 = 2. With unlimited arrows it is
        // left alone, so it stays at 0 and does not go negative.
        using var scene = OutOfArrows(stock, unlimited);
        var offer = SaveMe.mee!;
        var button = use switch { 3 => offer.use3, 5 => offer.use5, _ => offer.use10 };
        button.Require<Button>().InvokeClick();

        Assert.Equal(use, scene.Level.Targets.ArrowCount);
        Assert.Equal(use.ToString(), scene.Hud.arrowcount.Value);
        Assert.Equal(left, SavedState.GetArrowsStock());
        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.False(offer.isOpenSave);
    }

    [Fact]
    public void AWatchedVideoGrantsThreeArrowsOnce()
    {
        using var scene = OutOfArrows();
        var offer = SaveMe.mee!;
        offer.watchBtn.Require<Button>().InvokeClick();
        // Pressing the button grants nothing by itself; the offer must stay open until the video
        // is reported complete.
        scene.Runner.Step(3);
        Assert.True(offer.SceneObject.ActiveSelf);

        // Stands for the end of the video. The next step must see the flag, grant the arrows and
        // clear it; a flag left set could grant them again.
        ClickObject.AD!.CompleteWatchVideo = true;
        scene.Runner.Step();

        Assert.Equal(3, scene.Level.Targets.ArrowCount);
        Assert.Equal("3", scene.Hud.arrowcount.Value);
        // Read right after the granting step, while the counter is at half size.
        Assert.Equal(0.5f, scene.Hud.arrowcount.Transform.LocalScale.X);
        Assert.False(ClickObject.AD.CompleteWatchVideo);
        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.False(offer.isOpenSave);
        Assert.False(GameManager.paused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ArrowsGrantedAfterTheTimeUpVolumeLetPlayGoOn(bool byVideo)
    {
        // A stock of 3 is what use3Click needs; the video path starts with none.
        using var scene = OutOfArrows(stock: byVideo ? 0 : 3);
        // The time-up volume holds play before it opens the offer.
        GameManager.paused = true;
        // The helper has already opened the offer once, so this is a second opening, now with play
        // held.
        SaveMe.mee!.Open();

        if (byVideo) ClickObject.AD!.CompleteWatchVideo = true;
        else SaveMe.mee.use3Click();
        scene.Runner.Step();

        Assert.Equal(3, scene.Level.Targets.ArrowCount);
        Assert.False(GameManager.paused);
    }

    [Fact]
    public void TheOfferFadesItsBackdropIn()
    {
        using var scene = OutOfArrows();
        var t = Timeline.Record(scene.Runner, 0.6f, Probe.Alpha("backdrop", SaveMe.mee!.blackbg));

        // Both samples fit an even rise to 0.8 over half a second: 0.8 × 0.25 / 0.5 = 0.4 at the
        // first, and the full value by the second.
        Assert.Equal(0.4f, t.At("backdrop", 0.25f), 2);
        Assert.Equal(0.8f, t.At("backdrop", 0.55f), 3);
    }

    [Theory]
    [InlineData(3, 0, "0/3")]
    [InlineData(0, 250, "0/250")]
    public void DecliningOpensTheFailureScreenWithTheProgressAtTheLoss(int goals, int targetScore, string progress)
    {
        using var scene = OutOfArrows(goals: goals, targetScore: targetScore);
        // Progress is shown in the terms of the level's goal: targets hit out of 3, or points out
        // of 250.
        SaveMe.mee!.Close();

        Assert.False(SaveMe.mee.SceneObject.ActiveSelf);
        Assert.False(SaveMe.mee.isOpenSave);
        Assert.True(scene.Ui.Fail.ActiveSelf);
        Assert.True(GameManager.paused);
        Assert.Equal(progress, scene.Ui.failtext.Value);
    }

    // (probe, start) of the failure screen's entrance
    [Theory]
    [InlineData("board", 0f)]
    [InlineData("picture", 0.4f)]
    [InlineData("retry", 0.4f)]
    [InlineData("home", 0.6f)]
    public void TheFailureScreenEntersOnTime(string probe, float start)
    {
        using var scene = OutOfArrows();
        SaveMe.mee!.Close();
        var fail = scene.Ui.Fail.Require<Fail>();
        // Recording starts straight after the close, so the start times count from the moment the
        // failure screen opens. The board leads, picture and retry follow together at 0.4 s, and
        // home comes at 0.6 s.
        var t = Timeline.Record(scene.Runner, 1.3f,
            Probe.LocalY("board", fail.board),
            Probe.ScaleX("picture", fail.img),
            Probe.LocalY("retry", fail.retryBtn),
            Probe.LocalY("home", fail.homeBtn));

        Assert.InRange(t.FirstChange(probe), start - 0.02f, start + 0.02f);
        Assert.Equal("fail", CharacterUI.pagetype);
        Assert.Equal("sad", CharacterUI.instance!.SceneObject.Require<Animator>().CurrentState());
    }

    [Theory]
    [InlineData("Retry", LevelScene.Name)]
    [InlineData("Home", "Menu")]
    [InlineData("Board/Close", "Menu")]
    public void FailureButtonsLeaveTheLevel(string button, string sceneName)
    {
        using var scene = OutOfArrows();
        SaveMe.mee!.Close();
        scene.Runner.Step();
        // Kept from before the click, because Retry loads a scene of the same name. Only the old
        // screens being destroyed proves that the level was really loaded again.
        var lost = scene.Ui;
        scene.Screen("Fail/" + button).Require<Button>().InvokeClick();
        // The scene change is checked after one step, not straight after the click.
        scene.Runner.Step();

        Assert.Equal(sceneName, scene.Runner.World.Scenes.CurrentName);
        Assert.False(lost.IsAlive());
    }
}
