/*
 * Plays shipped levels through LevelPlay, using taps, pad actions and loss of focus, to check what
 * a pause does to a flying or a drawn arrow, which level a chapter opens without the menu, and
 * when the few-arrows warning goes away. Each test owns one LevelPlay, and those that shoot or
 * close a shot call PastBriefing first, because the briefing holds the game paused. The warning
 * test flies no arrow: GoalOf picks a struck object and CloseShot ends the shot directly.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

/// <summary>Pausing, levels opened directly and the end of a level, played in the shipped scenes.</summary>
[Collection(GameState.Name)]
public sealed class PlayInSceneTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("step back")]
    [InlineData("focus lost")]
    public void A_pause_during_flight_holds_the_shot_until_resume_and_the_shot_then_lands_as_it_would_have(string how)
    {
        using var play = new LevelPlay(1);
        play.PastBriefing();
        var arrow = play.Shoot();
        play.Runner.Step(4);
        int arrows = play.Level.Targets.ArrowCount;

        switch (how)
        {
            case "button": play.TapUi(play.Hud.pause!); break;
            case "step back": play.Runner.PressAction(GameAction.StepBack); play.Runner.Step(); break;
            default: play.Runner.World.Input.LoseFocus(); play.Runner.Step(2); break;
        }
        // Taken once the pause is in force; six seconds would be ample for the arrow to land if
        // time still ran.
        var heldAt = arrow.Transform.Position;
        play.Runner.StepSeconds(6f);

        Assert.True(play.Screens.Pause.ActiveSelf);
        Assert.False(play.Screens.Complete.ActiveSelf || play.Screens.Fail.ActiveSelf);
        Assert.Equal(0f, play.Runner.World.Clock.Scale);
        Assert.True(arrow.IsAlive() && arrow.IsFlying);
        Assert.Equal(heldAt, arrow.Transform.Position);
        // An arrow is counted when its shot closes, not when it leaves the bow, so the held shot
        // has cost nothing yet.
        Assert.Equal(arrows, play.Level.Targets.ArrowCount);

        play.TapUi(play.Runner.Find("Canvas/Pause/Board/Resume")!);
        Assert.True(play.Runner.StepUntil(() => play.Screens.Complete.ActiveSelf, 300));
        // The resumed arrow must still hit: a shot lost or bent by the pause would miss this range
        // of scores.
        Assert.InRange(play.Level.GetScore(), 60, 100);
        Assert.Empty(play.Errors);
    }

    [Theory]
    [InlineData("step back")]
    [InlineData("focus lost")]
    [InlineData("pad start")]
    public void A_full_draw_let_go_during_a_pause_is_dropped_on_resume(string how)
    {
        using var play = new LevelPlay(1);
        play.PastBriefing();
        var camera = Camera.Active!;
        // Read before the draw, which zooms the camera, so the end of the test can check that the
        // view came back.
        float wide = camera.FieldOfView;
        int arrows = play.Level.Targets.ArrowCount;
        var from = play.Runner.ScreenCentre;
        play.Runner.Press(from);
        play.Runner.Step(40);
        // Proves the draw was ready to fire, so the missing arrow later is due to the pause and
        // not to a short hold.
        Assert.True(CameraStraightAim.instance!.isPlayShoot);

        switch (how)
        {
            case "step back": play.Runner.PressAction(GameAction.StepBack); break;
            case "pad start": play.Runner.PressAction(GameAction.Pause); break;
            default: play.Runner.World.Input.LoseFocus(); play.Runner.Step(); break;
        }
        Assert.True(play.Screens.Pause.ActiveSelf);
        // The finger lifts while the game is paused; resuming must not take that for a shot.
        play.Runner.Release(from);
        play.Runner.Step(10);
        play.TapUi(play.Runner.Find("Canvas/Pause/Board/Resume")!);
        // Leaves time for a late arrow to show itself and for the zoom to return.
        play.Runner.Step(60);

        Assert.False(play.Screens.Pause.ActiveSelf);
        Assert.False(CameraStraightAim.instance.isPlayShoot);
        Assert.False(CameraStraightAim.instance.IsDrawing);
        Assert.False(play.Hud.aimer!.ActiveSelf);
        Assert.False(play.Level.isPlayArrow);
        Assert.Null(CameraStraightAim.instance.PreparedArrow);
        Assert.Null(SceneObject.FindFirst<Arrow>());
        Assert.Equal(wide, camera.FieldOfView, 2);
        Assert.Equal(arrows, play.Level.Targets.ArrowCount);

        // The next draw is a whole one of its own.
        play.Shoot();
        Assert.True(play.Level.isPlayArrow);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// A chosen level is kept when the scene has its layout; otherwise the scene's first one plays.
    /// In level2, 15 stays 15, while 0 and 3 both become 13.
    /// </summary>
    [Theory]
    // scene, level number left by the last choice, level played
    [InlineData("level2", 0, 13)]
    [InlineData("level2", 15, 15)]
    [InlineData("level2", 3, 13)]
    [InlineData("level1", 12, 12)]
    [InlineData("level4", 72, 72)]
    public void A_chapter_opened_without_the_menu_plays_the_chosen_level_when_it_has_that_layout(string scene, int chosen, int played)
    {
        using var play = new LevelPlay(chosen, throughMenu: false, scene: scene);

        Assert.Equal(played, GameManager.lvlNumber);
        Assert.Equal("Level" + played, play.Level.SceneObject.Parent!.Name);
        Assert.Empty(play.Errors);
    }

    [Theory]
    // the last shot wins, a video is ready when it does not
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_few_arrows_warning_goes_when_the_level_ends(bool won, bool videoReady)
    {
        using var play = new LevelPlay(2);
        play.PastBriefing();
        var warning = play.Hud.UseOverImage!;
        // One arrow short of the end: the last shot either wins or leaves none.
        play.Level.Targets.ArrowCount = won ? 2 : 1;
        ClickObject.AD!.IsVideoReady = videoReady;
        CloseShot(play, won ? GoalOf(play) : null);
        play.Runner.Step(2);

        Assert.Equal(won, play.Screens.Complete.ActiveSelf);
        Assert.Equal(!won && !videoReady, play.Screens.Fail.ActiveSelf);
        Assert.Equal(!won && videoReady, SaveMe.mee!.isOpenSave);
        if (SaveMe.mee.isOpenSave)
        {
            // Out of arrows, the warning stands over the offer; declining it ends the level.
            Assert.True(warning.ActiveSelf);
            SaveMe.mee.Close();
            play.Runner.Step(2);
        }
        Assert.False(warning.ActiveSelf);
    }

    /// <summary>What an arrow's closing does, struck object and all.</summary>
    internal static void CloseShot(LevelPlay play, SceneObject? struck)
    {
        // The count does not move unless an arrow is in play, so the flag is raised just for this
        // call.
        play.Level.isPlayArrow = true;
        play.Level.DecremetArrow(Vector3.Zero, struck);
        play.Level.isPlayArrow = false;
    }

    /// <summary>A struck object of the last goal left, with every other goal crossed off already.</summary>
    private static SceneObject GoalOf(LevelPlay play)
    {
        // This is the manager's own list, not a copy: trimming it to one entry lets a single hit
        // win. An empty list makes the indexing below throw.
        var goals = play.Level._hittargets;
        while (goals.Count > 1) goals.RemoveAt(0);
        return goals[0].Children.First(c => c.Tag == "Target");
    }
}
