/*
 * Plays a level through LevelPlay and checks what its HUD carries from one shot to the next: the
 * bought scope, the arrow label's scale and the low-arrow warning. Shots are closed first and the
 * runner is then stepped, so that animations can finish before sizes are compared. One further
 * test compares the layout of the counter pills.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Game.Hud;

/// <summary>The scope and the arrow label of the shipped level HUD.</summary>
[Collection(GameState.Name)]
public sealed class HudInSceneTests
{
    [Fact]
    public void A_scope_bought_while_an_arrow_flies_is_kept_for_the_next_draw()
    {
        using var play = new LevelPlay(2, s => s.SetInt(SavedState.Coins, 1000));
        play.PastBriefing();
        var zoom = play.Level.maincamera!.Require<Camera>();
        // Half the resting field of view is the limit of a draw without the scope, so it is taken
        // before the first shot changes the camera.
        float plainFloor = zoom.FieldOfView / 2f;

        play.Shoot();
        play.TapUi(play.Hud.SnipeBtn!.SceneObject);
        play.UntilShotClosed();

        // The scope took 300 of the 1000 coins, and its button stays locked until the scope has
        // been used.
        Assert.Equal(700, storeManager.getCoins());
        Assert.True(play.Hud.isHaveSnipe);
        Assert.False(play.Hud.SnipeBtn.Clickable);

        play.Runner.StepSeconds(1f);
        play.Shoot(hold: 50);
        // Read before the shot closes, because the aiming camera widens again after that.
        Assert.True(zoom.FieldOfView < plainFloor - 5f, $"the draw zoomed to {zoom.FieldOfView}, no further than without the scope");
        play.UntilShotClosed();
        Assert.False(play.Hud.isHaveSnipe);
        Assert.True(play.Hud.SnipeBtn.Clickable);
    }

    [Fact]
    public void The_arrow_label_settles_at_its_own_size_after_every_pop_pulse_and_continue()
    {
        using var play = new LevelPlay(2, s => s.SetInt(SavedState.ArrowsStock, 5));
        play.PastBriefing();
        var label = play.Hud.arrowcount.SceneObject;
        var warning = play.Hud.UseOverImage!;
        var rest = label.Transform.LocalScale;
        var ad = ClickObject.AD!;
        var offer = SaveMe.mee!;

        // Half a second lets a running animation end. The scale is then compared exactly, so a pop
        // or pulse cut off midway and left slightly large fails.
        void Settled(string after, bool warned)
        {
            play.Runner.StepSeconds(0.5f);
            Assert.True(rest == label.Transform.LocalScale, $"after {after} the label is at {label.Transform.LocalScale}, authored at {rest}");
            Assert.Equal(warned, warning.ActiveSelf);
        }
        // With one arrow left the next closed shot is the last. The video must be ready before it
        // closes, or the offer stays shut.
        void LastArrowsOut()
        {
            play.Level.Targets.ArrowCount = 1;
            ad.IsVideoReady = true;
            PlayInSceneTests.CloseShot(play, null);
            Assert.True(offer.isOpenSave);
        }

        play.Level.Targets.ArrowCount = 4;
        PlayInSceneTests.CloseShot(play, null);
        Settled("the pop from double size", warned: false);

        PlayInSceneTests.CloseShot(play, null);
        // A second of pulsing leaves the label in mid-animation when the offer interrupts it.
        play.Runner.StepSeconds(1f);
        Assert.True(warning.ActiveSelf);
        LastArrowsOut();
        Settled("the offer stopped the pulse", warned: true);

        ad.CompleteWatchVideo = true;
        Settled("a watched video", warned: false);
        Assert.Equal("3", play.Hud.arrowcount.Value);

        PlayInSceneTests.CloseShot(play, null);
        play.Runner.StepSeconds(1f);
        LastArrowsOut();
        play.Runner.StepSeconds(1.5f);
        play.TapUi(offer.use3);
        Settled("arrows from the stock", warned: false);
    }

    [Fact]
    public void Arrows_running_out_with_no_video_ready_stop_the_pulse_under_the_failure_screen()
    {
        using var play = new LevelPlay(2);
        play.PastBriefing();
        var label = play.Hud.arrowcount.SceneObject;
        var pulse = label.Require<scaleAnim>();
        var rest = label.Transform.LocalScale;
        play.Level.Targets.ArrowCount = 2;
        PlayInSceneTests.CloseShot(play, null);
        play.Runner.StepSeconds(1f);
        Assert.True(pulse.Enabled);

        // Set before the last shots close, since they decide between the continue offer and the
        // failure screen.
        ClickObject.AD!.IsVideoReady = false;
        PlayInSceneTests.CloseShot(play, null);
        PlayInSceneTests.CloseShot(play, null);
        Assert.True(play.Runner.StepUntil(() => play.Screens.Fail is { ActiveInHierarchy: true }));
        play.Runner.StepSeconds(1f);

        Assert.False(SaveMe.mee!.isOpenSave);
        Assert.False(pulse.Enabled);
        Assert.True(rest == label.Transform.LocalScale, $"under the failure screen the label is at {label.Transform.LocalScale}");
    }

    [Fact]
    public void The_coin_counter_stands_in_line_with_the_arrow_and_target_pills()
    {
        using var play = new LevelPlay(2);
        var coins = play.Screens.GoldText.SceneObject.Parent!;
        var row = new[] { play.Hud.arrowcount.SceneObject.Parent!, play.Hud.targettext.SceneObject.Parent!, coins }
            .Select(p => p.Require<Image>().CanvasRect()).ToList();

        // Vertical centre and height must equal the first pill's exactly; horizontal position is
        // left free.
        Assert.All(row, r => Assert.Equal((row[0].Center.Y, row[0].Size.Y), (r.Center.Y, r.Size.Y)));
    }
}
