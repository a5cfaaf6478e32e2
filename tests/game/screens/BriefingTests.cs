/*
 * Covers the briefing board shown before a level: its texts, the medal on record and the touch
 * that dismisses it. The first two tests load a level with given goals or a saved record and read
 * the board straight away, while play is paused. The last two step through time and touches, since
 * play resumes only once the board has left, and on level 1 a help card comes before the briefing.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;

namespace Quillstorm.Tests.Game.Screens;

[Collection(GameState.Name)]
public class BriefingTests
{
    [Theory]
    [InlineData(12, 3, 0, "5 箭以内完成", "7 箭以内完成", "射中 3 个标靶")]
    [InlineData(4, 0, 250, "4 箭以内完成", "6 箭以内完成", "射中标靶得 250 分")]
    // A score goal below 100 next to goal objects: the conditions count the goal objects.
    [InlineData(5, 2, 50, "4 箭以内完成", "6 箭以内完成", "射中标靶得 50 分")]
    public void ShowsTheLevelItsGoalAndTheMedalConditions(int level, int goals, int targetScore, string first, string second, string goalLine)
    {
        // The arrow count is 7 in each case, so the supply line stays the same while level and
        // goal vary. In these rows the second medal allows two arrows more than the first, and the
        // third asks only for completion.
        using var scene = new LevelScene(level: level, arrows: 7, goals: goals, targetScore: targetScore);
        var brief = LevelTargetDisplay.obj!;

        Assert.True(brief.SceneObject.ActiveSelf);
        Assert.Equal("关卡 " + level, brief.lvlnumber.Value);
        Assert.Equal("拥有箭支： 7", brief.targetdisplay1.Value);
        Assert.Equal(goalLine, brief.targetdisplay2.Value);
        Assert.Equal(first, brief.firstMedalTxt.Value);
        Assert.Equal(second, brief.secondMedalTxt.Value);
        Assert.Equal("完成任务", brief.thirdMedalTxt.Value);
        // The goal line's icon is the one the HUD puts beside that goal.
        Assert.Same(targetScore >= 1 ? ScreenArt.Star : ScreenArt.Icon(ScreenIcon.Target), brief.goalIcon!.Picture);
        Assert.True(GameManager.paused);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(5, false, 3)]
    public void ShowsTheMedalOnRecord(int record, bool lockedShown, int picture)
    {
        // A record of 0 shows the lock, its message and the empty medal. Records 1 and 2 show
        // their own picture, and a higher one such as 5 is capped at picture 3.
        using var scene = new LevelScene(level: 9, saved: s => s.SetInt(SavedState.BestScoreKey(9), record));
        var brief = LevelTargetDisplay.obj!;

        Assert.Equal(lockedShown, brief.locked.ActiveSelf);
        Assert.Equal(lockedShown, brief.message.ActiveSelf);
        var expected = picture == 0 ? ScreenArt.MedalNone : ScreenArt.Medal(picture);
        Assert.Same(expected, brief.modal.Require<Image>().Picture);
    }

    [Fact]
    public void TouchLiftsTheBoardAndPlayBeginsHalfASecondAfterTheFirst()
    {
        using var scene = new LevelScene(level: 12);
        var runner = scene.Runner;
        var brief = LevelTargetDisplay.obj!.SceneObject;
        runner.StepSeconds(0.2f);

        // Before the board has even arrived; a second touch while it leaves changes nothing.
        runner.Tap(runner.ScreenCentre);
        runner.Step(4);
        runner.Tap(runner.ScreenCentre);
        runner.StepSeconds(0.3f);
        Assert.True(brief.ActiveSelf);
        Assert.True(GameManager.paused);

        // The waits after the second touch add up to 0.45 s, less than the half second the board
        // takes to go. Its absence here therefore shows that the time ran from the first touch and
        // was not restarted.
        runner.StepSeconds(0.15f);
        Assert.False(brief.ActiveSelf);
        Assert.False(GameManager.paused);
    }

    [Fact]
    public void OnLevelOneTheHelpCardGivesWayToTheBriefingOnTheFirstTouch()
    {
        using var scene = new LevelScene(level: 1);
        var runner = scene.Runner;
        var help = HelpPopUp.instance!.SceneObject;
        Assert.True(help.ActiveSelf);
        Assert.False(scene.Ui.TargetBoard.ActiveSelf);

        // Mid-way through the card's opening.
        runner.StepSeconds(0.3f);
        // A press without a release, so that the same finger is still down when the briefing
        // appears.
        runner.Press(runner.ScreenCentre);
        runner.Step();
        Assert.False(help.ActiveSelf);
        Assert.True(scene.Ui.TargetBoard.ActiveSelf);

        // The same touch, held and let go, must not dismiss the briefing it opened.
        runner.Step(10);
        runner.Release(runner.ScreenCentre);
        // A full second is twice the time a dismissal takes, so a briefing wrongly dismissed by
        // the release would be gone by now.
        runner.StepSeconds(1f);
        Assert.True(scene.Ui.TargetBoard.ActiveSelf);
        Assert.True(GameManager.paused);
    }
}
