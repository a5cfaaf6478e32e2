/*
 * Drives the win page of a level through the real screens and checks the medal, coin payout, saved
 * progress, route to the next level and timing of the reveal. The tests build a LevelScene and
 * most go through Win, which starts play, fixes the number of arrows shot and opens the page.
 * Saved values can be read as soon as Win returns, while medals and labels need the runner stepped
 * forward. The game keeps its state in statics and in the scene's preferences, so starting values
 * are passed in through the LevelScene constructor.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Screens;

[Collection(GameState.Name)]
public class LevelCompleteTests
{
    /// <summary>
    /// ArrowsShot has to be stored before ShowComplete, because the result is settled inside that
    /// call. A value written later would not reach the grade.
    /// </summary>
    private static LevelComplete Win(LevelScene scene, int arrowsShot)
    {
        scene.StartPlay();
        scene.Saved.SetInt(SavedState.ArrowsShot, arrowsShot);
        scene.Ui.ShowComplete();
        return scene.Ui.Complete.Require<LevelComplete>();
    }

    /// <summary>
    /// The rows sit on both sides of each grade boundary. With three goals, 5 arrows still earn
    /// grade 1, 6 and 7 earn grade 2, and 8 earns grade 3. A 250 point target moves the same steps
    /// to 4, 5 to 6 and 7. Grade 1 is the best.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 5, 1)]
    [InlineData(3, 0, 6, 2)]
    [InlineData(3, 0, 7, 2)]
    [InlineData(3, 0, 8, 3)]
    [InlineData(0, 250, 4, 1)]
    [InlineData(0, 250, 5, 2)]
    [InlineData(0, 250, 6, 2)]
    [InlineData(0, 250, 7, 3)]
    public void MedalGradeComesFromArrowsShotAgainstPar(int goals, int targetScore, int arrowsShot, int grade)
    {
        using var scene = new LevelScene(goals: goals, targetScore: targetScore);
        var screen = Win(scene, arrowsShot);
        // The medal appears about one second after the page opens, so 1.1 seconds is just past it.
        scene.Runner.StepSeconds(1.1f);

        Assert.Equal(grade, screen.Grade);
        SceneObject[] medals = [screen.sh1, screen.sh2, screen.sh3];
        // Exactly one medal may show: for grade 2 the loop expects off, on, off.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == grade, medals[i].ActiveSelf);
    }

    /// <summary>
    /// Arrows left add to the payout but are not a condition for it: level 4 with none left still
    /// pays 200.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 750)]
    [InlineData(0, 4, 200)]
    [InlineData(1, 72, 3050)]
    [InlineData(2, 9, 500)]
    public void CoinsCountArrowsLeftAndTheLevel(int arrowsLeft, int level, int coins) =>
        Assert.Equal(coins, MedalRules.Coins(arrowsLeft, level));

    [Fact]
    public void SettlesTheResultAtOnceAndAgainOnAReplay()
    {
        // Level 12 with 3 arrows left is the 750 coin row of the theory above, so the balance
        // should go from 100 to 850.
        using var scene = new LevelScene(level: 12, arrows: 3, saved: s =>
        {
            s.SetInt(SavedState.Coins, 100);
            s.SetInt(SavedState.TotalScore, 1000);
            s.SetInt(SavedState.LevelsUnlocked, 12);
        });
        scene.Level.GetHittedScore(120);
        var screen = Win(scene, arrowsShot: 4);

        // No frame is stepped between Win and these reads, which is what proves that the payout
        // does not wait for the reveal.
        Assert.Equal(850, scene.Saved.GetInt(SavedState.Coins));
        Assert.Equal("750", screen.lvlCoins.Value);
        Assert.Equal("120", screen.levelscore.Value);
        Assert.Equal(1120, scene.Saved.GetInt(SavedState.TotalScore));
        Assert.Equal("1120", screen.totalscore.Value);
        Assert.Equal(13, scene.Saved.GetInt(SavedState.LevelsUnlocked));
        // Four arrows against three goals is grade 1, and the record stores the grade itself.
        Assert.Equal(1, SavedState.GetBestScore(12));
        Assert.True(scene.Runner.LogContains("lvl coins=750"));

        // Leaving at once loses nothing; replaying pays out again.
        screen.OnReplayClick();
        // The reload needs a frame. After it scene.Level and scene.Ui resolve to the new scene's
        // objects, so the score has to be given again.
        scene.Runner.Step();
        scene.Level.GetHittedScore(120);
        Win(scene, arrowsShot: 4);
        Assert.Equal(1600, scene.Saved.GetInt(SavedState.Coins));
        // The replay adds only its own 120 points, 1120 + 120, so the level score started again
        // from zero. The unlock count stays at 13 because level 12 is no longer the highest open
        // level.
        Assert.Equal(1240, scene.Saved.GetInt(SavedState.TotalScore));
        Assert.Equal(13, scene.Saved.GetInt(SavedState.LevelsUnlocked));
    }

    /// <summary>
    /// A stored count of 0 still lets level 1 open level 2, and winning level 7 with 10 open
    /// changes nothing. Level 72 stores 73, even though Next leads from there back to level 1.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 8)]
    [InlineData(1, 0, 2)]
    [InlineData(7, 10, 10)]
    [InlineData(72, 72, 73)]
    public void OnlyWinningTheHighestOpenLevelUnlocksTheNext(int level, int unlocked, int after)
    {
        using var scene = new LevelScene(level: level, saved: s => s.SetInt(SavedState.LevelsUnlocked, unlocked));
        Win(scene, arrowsShot: 3);
        Assert.Equal(after, SavedState.GetLevelsUnlocked());
    }

    /// <summary>
    /// A lower grade is better and 0 means no record yet, so a plain minimum would be wrong. Grade
    /// 2 over 0 is a new record, grade 3 over a stored 1 keeps the 1, and an equal grade is not
    /// announced as new.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 2, "银牌 新纪录")]
    [InlineData(2, 5, 1, "金牌 新纪录")]
    [InlineData(1, 9, 1, "金牌")]
    [InlineData(3, 8, 3, "铜牌")]
    public void TheRecordKeepsTheBestMedal(int stored, int arrowsShot, int kept, string shown)
    {
        using var scene = new LevelScene(level: 20, goals: 3, saved: s => s.SetInt(SavedState.BestScoreKey(20), stored));
        var screen = Win(scene, arrowsShot);

        Assert.Equal(kept, SavedState.GetBestScore(20));
        Assert.Equal(shown, screen.bestscore.Value);
    }

    /// <summary>
    /// The row for level 72 covers the wrap to level 1. The others lead into each of the four level
    /// scenes.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "level1")]
    [InlineData(12, 13, "level2")]
    [InlineData(26, 27, "level3")]
    [InlineData(49, 50, "level4")]
    [InlineData(72, 1, "level1")]
    public void NextGoesThroughLoadingToTheNextLevelsScene(int level, int next, string sceneName)
    {
        using var scene = new LevelScene(level: level);
        var screen = Win(scene, arrowsShot: 3);
        screen.OnNextClick();
        scene.Runner.Step();

        Assert.Equal(next, GameManager.lvlNumber);
        Assert.Equal(sceneName, loading.sceneName);
        // The loading scene is registered empty in LevelScene, so the run stays there and the
        // requested scene can be read from the static.
        Assert.Equal("loading", scene.Runner.World.Scenes.CurrentName);
    }

    [Fact]
    public void RevealsMedalThenWidensTheBoardAndShowsTheMiddleButtonsLast()
    {
        using var scene = new LevelScene(level: 12);
        // Three arrows against the default three goals give grade 1, so sh1 is the medal to watch.
        var screen = Win(scene, arrowsShot: 3);
        var t = Timeline.Record(scene.Runner, 3.3f,
            Probe.Active("medal", screen.sh1),
            Probe.Active("glow", screen.lightmove),
            Probe.Active("middle", screen.mbtn),
            Probe.ScaleX("board", screen.board),
            Probe.ScaleX("decoration", screen.comp3),
            ("medalX", () => screen.sh1.Transform.LocalPosition.X),
            ("labels", () => screen.levelscore.Enabled ? 1f : 0f));

        // Samples are taken shortly before and after each change, so a step that moves by a few
        // frames still passes but a changed order fails.
        Assert.Equal(0f, t.At("medal", 0.95f));
        Assert.Equal(1f, t.At("medal", 1.05f));
        Assert.Equal(1f, t.At("glow", 1.05f));
        Assert.Equal(1f, t.At("decoration", 1.5f), 2);
        Assert.Equal(0f, t.At("medalX", 1.95f));
        // The medal stands in the middle until about two seconds, then slides 100 units left to
        // make room before the board widens.
        Assert.Equal(-100f, t.At("medalX", 2.6f), 1);
        Assert.Equal(0f, t.At("board", 2.45f));
        Assert.Equal(0f, t.At("middle", 2.9f));
        Assert.Equal(1f, t.At("middle", 3.1f));
        Assert.Equal(1f, t.At("board", 3.1f));
        // A flat board shows no labels piled up in its middle.
        Assert.Equal(0f, t.At("labels", 0.5f));
        Assert.Equal(1f, t.At("labels", 3.1f));
        Assert.Equal(0f, t.At("decoration", 3.1f), 2);
        Assert.True(GameManager.paused);
    }

    [Theory]
    [InlineData("complete", "win")]
    [InlineData("fail", "fail")]
    [InlineData("menu", "idle")]
    public void TheFigureStrikesThePoseOfItsPage(string page, string state)
    {
        using var scene = new LevelScene(level: 12);
        scene.Ui.Complete.SetActive(true);
        scene.Runner.Step();
        // The page name is a static that LevelScene resets to "fail", so it is set after the scene
        // exists and before the animation is asked for. The pose is read one frame later.
        CharacterUI.pagetype = page;
        CharacterUI.instance!.DelayPlayAnim();
        scene.Runner.Step();

        Assert.Equal(state, CharacterUI.instance.SceneObject.Require<Animator>().CurrentState());
    }
}
