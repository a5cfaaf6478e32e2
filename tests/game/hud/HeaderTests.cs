/*
 * Runs the in-game header and its low-arrow pulse on a target range and checks what the player
 * would see: overlay, pause button, scope purchase, coin label, aim marker and text fields. Each
 * test builds its own TargetRange and disposes of it at the end. Most changes are made by writing
 * a label, a preference or a panel's active state and then stepping, because the header picks
 * these up during a frame; direct calls such as ShowAimer or a button click are checked at once.
 * The last test checks that this per-frame work allocates no memory.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Audio;
using Quillstorm.Tests.Game.Targets;

namespace Quillstorm.Tests.Game.Hud;

[Collection(GameState.Name)]
public sealed class HeaderTests
{
    private static SceneObject Overlay(TargetRange range) => range.Header.UseOverImage!;

    /// <summary>
    /// The limit lies between 3 and 2: the overlay shows only when fewer than three arrows are
    /// left.
    /// </summary>
    [Theory]
    [InlineData("5", false)]
    [InlineData("3", false)]
    [InlineData("2", true)]
    [InlineData("0", true)]
    public void The_few_arrows_overlay_follows_the_number_on_the_arrow_label(string label, bool shown)
    {
        using var range = new TargetRange();
        // The label's text is the input here. The header parses it during the step, so no arrow
        // count has to be changed elsewhere.
        range.Header.arrowcount.Value = label;
        range.Runner.Step();
        Assert.Equal(shown, Overlay(range).ActiveSelf);
    }

    [Fact]
    public void An_arrow_label_that_is_no_number_is_reported_once_and_leaves_the_overlay_as_it_was()
    {
        using var range = new TargetRange();
        // Starting from 2 turns the overlay on, so a bad label that wrongly reset it would be
        // noticed.
        range.Header.arrowcount.Value = "2";
        range.Runner.Step();
        range.Header.arrowcount.Value = "two";
        // Three frames see the same bad text but only one line may be logged, otherwise the log
        // would fill at frame rate.
        range.Runner.Step(3);

        Assert.True(Overlay(range).ActiveSelf);
        Assert.Single(range.Runner.LogLines, l => l.Contains("holds 'two'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LevelTarget")]
    [InlineData("HelpPopUp")]
    public void The_pause_button_hides_while_the_briefing_or_help_is_up_and_returns_the_frame_after(string panel)
    {
        using var range = new TargetRange();
        // Any name other than "HelpPopUp" selects the briefing, so a new panel needs its own case
        // here as well as a data row.
        var sibling = panel == "HelpPopUp" ? range.HelpPopUp : range.Briefing;
        var pause = range.Header.pause!;
        range.Runner.Step();
        Assert.True(pause.ActiveSelf);

        sibling.SetActive(true);
        range.Runner.Step();
        Assert.False(pause.ActiveSelf);

        sibling.SetActive(false);
        // Closing the panel does not bring the button back by itself; the header has to see the
        // closed panel in its next frame.
        Assert.False(pause.ActiveSelf);
        range.Runner.Step();
        Assert.True(pause.ActiveSelf);
    }

    [Fact]
    public void Buying_the_scope_swaps_its_picture_locks_the_button_and_charges_300_until_the_shot_is_closed()
    {
        using var range = new TargetRange();
        range.Runner.World.Preferences.SetInt("coins", 100);
        var button = range.Header.SnipeBtn!;
        var picture = button.SceneObject.Require<Image>();
        range.Runner.Step();
        Assert.Same(TargetRange.ScopeOffPicture, picture.Picture);
        Assert.Equal("100", range.Ui.GoldText.Value);

        button.InvokeClick();
        Assert.True(range.Header.isHaveSnipe);
        Assert.False(button.Clickable);
        // The purchase goes through with only 100 coins, and the balance becomes 100 - 300 = -200.
        Assert.Equal(-200, range.Runner.World.Preferences.GetInt("coins"));
        // Coins are stored at the click, but the label and the picture are redrawn in the next
        // frame, so the old 100 still stands here.
        Assert.Equal("100", range.Ui.GoldText.Value);
        range.Runner.Step();
        Assert.Same(TargetRange.ScopeOnPicture, picture.Picture);
        Assert.Equal("-200", range.Ui.GoldText.Value);

        range.ShootAndClose();
        // The scope lasts for one shot. Closing the shot clears the flag and unlocks the button at
        // once, while the picture again waits for a step.
        Assert.False(range.Header.isHaveSnipe);
        Assert.True(button.Clickable);
        range.Runner.Step();
        Assert.Same(TargetRange.ScopeOffPicture, picture.Picture);
    }

    [Fact]
    public void The_coin_label_is_rewritten_when_something_else_writes_over_it()
    {
        using var range = new TargetRange();
        range.Runner.World.Preferences.SetInt("coins", 40);
        range.Runner.Step();
        // The coins stay at 40, so a header that only watched for a changed balance would leave
        // the "x". It has to compare the label's own text too.
        range.Ui.GoldText.Value = "x";
        range.Runner.Step();
        Assert.Equal("40", range.Ui.GoldText.Value);
    }

    [Fact]
    public void The_aim_marker_starts_hidden_and_showing_it_also_starts_the_zoom_while_hiding_it_does_not_stop_it()
    {
        using var range = new TargetRange();
        var aimer = range.Header.aimer!;
        Assert.False(aimer.ActiveSelf);
        var aimHolder = new SceneObject("Aim");
        aimHolder.SetActive(false);
        // The zoom is reached through this static reference, so it is set before ShowAimer is
        // called.
        CameraStraightAim.instance = aimHolder.AddComponent(new CameraStraightAim());

        range.Header.ShowAimer();
        Assert.True(aimer.ActiveSelf);
        Assert.True(CameraStraightAim.instance.isPlayShoot);

        range.Header.HideAimer();
        Assert.False(aimer.ActiveSelf);
        // HideAimer touches only the marker. Code that wants the zoom to end has to end it
        // separately.
        Assert.True(CameraStraightAim.instance.isPlayShoot);
    }

    [Fact]
    public void The_fields_show_and_hide_with_their_containers_and_take_text()
    {
        using var range = new TargetRange();
        var header = range.Header;
        // Score and targets are set to opposite states and later swapped, so each Show and Hide
        // call is seen to affect its own field only.
        header.HideScore();
        header.ShowTargets();
        header.UpdateTargets("2/5");
        // The score is hidden at this point, yet its text is still stored and is there when the
        // field is shown again.
        header.UpdateScore("30/200");

        // Visibility is switched on the label's parent, so whatever else sits in that container
        // appears and disappears with it.
        Assert.False(header.scoretext.SceneObject.Parent!.ActiveSelf);
        Assert.True(header.targettext.SceneObject.Parent!.ActiveSelf);
        Assert.Equal("2/5", header.targettext.Value);
        Assert.Equal("30/200", header.scoretext.Value);

        header.ShowScore();
        header.HideTargets();
        Assert.True(header.scoretext.SceneObject.Parent!.ActiveSelf);
        Assert.False(header.targettext.SceneObject.Parent!.ActiveSelf);
    }

    [Fact]
    public void The_pulse_swings_the_label_with_the_out_of_arrows_cue_every_beat_and_rests_at_half_size_when_stopped()
    {
        using var range = new TargetRange();
        var label = range.Pulse.SceneObject;

        range.Pulse.Enabled = true;
        float smallest = 1f, largest = 0f;
        for (int frame = 1; frame <= 33; frame++)
        {
            range.Runner.Step();
            var scale = label.Transform.LocalScale;
            Assert.Equal(scale.X, scale.Y);
            // The first 20 frames cover the way down, to about 0.7, and the remaining 13 the way
            // back up towards full size. Changing the pulse's speed means moving this split.
            if (frame <= 20) smallest = MathF.Min(smallest, scale.X);
            else largest = MathF.Max(largest, scale.X);
        }
        Assert.Equal(["OutOfArrow@0 1"], range.Device.Started());
        Assert.InRange(smallest, 0.69f, 0.72f);
        Assert.InRange(largest, 0.9f, 1f);
        // Four more frames, 37 in all, still bring no second cue, so the sound comes once per beat
        // and not once per swing of the scale.
        range.Runner.Step(4);
        Assert.Equal(["OutOfArrow@0 1"], range.Device.Started());

        range.Runner.Step(75);
        // Started returns only what is new since the last look, so these two cues fall in frames
        // 38 to 112 and make three in total.
        Assert.Equal(2, range.Device.Started().Length);

        range.Runner.Step(6);
        range.Pulse.Enabled = false;
        // The half size is set by the disabling itself, before any step, whatever size the label
        // had reached.
        Assert.Equal(new Vector3(0.5f), label.Transform.LocalScale);
        range.Runner.StepSeconds(1.5f);
        Assert.Equal(new Vector3(0.5f), label.Transform.LocalScale);
        // The last look at the device was before the six extra frames, so this covers those as
        // well as the 1.5 s after the stop.
        Assert.Empty(range.Device.Started());
    }

    [Fact]
    public void A_closed_shot_that_leaves_fewer_than_three_arrows_starts_the_pulse_and_the_overlay()
    {
        // Three arrows is the lowest count without the overlay, so a single shot, 3 - 1 = 2,
        // crosses the limit.
        using var range = new TargetRange(arrows: 3);
        range.Runner.Step();
        Assert.False(Overlay(range).ActiveSelf);

        range.ShootAndClose();
        range.Runner.Step();

        Assert.Equal("2", range.Header.arrowcount.Value);
        Assert.True(range.Pulse.Enabled);
        Assert.True(Overlay(range).ActiveSelf);
        Assert.Contains("OutOfArrow@0 1", range.Device.Started());
    }

    [Fact]
    public void The_hud_and_moving_targets_allocate_nothing_per_frame_once_running()
    {
        using var range = new TargetRange(layout: _ =>
        {
            var glider = new SceneObject("Glider");
            glider.AddComponent(new TargetAnimate { finalpos = new Vector3(5f, 0f, 0f) });
            var walker = new SceneObject("ELEPHANT");
            walker.AddComponent(new BoxCollider { IsTrigger = true });
            // The clip's callback is empty, so the walk animation runs each frame without the test
            // adding allocations of its own.
            walker.AddComponent(new LegacyAnimation()).AddClip(new AnimationClip("walk", 1f, true, (_, _) => { }));
            walker.AddComponent(new TargetAnimate2 { moveX = 0.01f });
        });
        // Turning 1234 into text allocates a string, so a header that rebuilt the coin label every
        // frame would fail the check below.
        range.Runner.World.Preferences.SetInt("coins", 1234);
        // Ten frames of warm-up absorb one-time costs, such as the first label texts, before the
        // measurement begins.
        range.Runner.Step(10);

        // The counter belongs to the current thread, so it sees only work that the runner does on
        // this thread. Exact equality means that a single small object in 20 frames fails the
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        range.Runner.Step(20);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
