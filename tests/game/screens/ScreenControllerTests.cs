/*
 * Checks the pages and pop-ups that UIManager controls during a level: the score pop-up, the pause
 * page and its buttons, the back key, and the switch between the fail and win pages. Each test
 * builds a LevelScene, most start play, and then they call the manager or click the real buttons
 * by path. Results are read from labels, active flags, the clock scale, the audio volume and the
 * GameManager.paused static. Pausing changes both the clock and that static, so leaving the page
 * has to restore them.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Screens;

[Collection(GameState.Name)]
public class ScreenControllerTests
{
    /// <summary>
    /// A score of 0 is read in two ways. With an arrow in flight it is a miss and shows the miss
    /// text; with none in flight the earlier "+40" comes up again.
    /// </summary>
    [Theory]
    [InlineData(90, false, "+90")]
    [InlineData(89, false, "+89")]
    [InlineData(0, true, "脱靶")]
    [InlineData(0, false, "+40")]
    public void ScorePopUpDropsInWithTheShotsScore(int score, bool arrowInFlight, string shown)
    {
        using var scene = new LevelScene();
        scene.StartPlay();
        // Gives the pop-up an earlier score, which the last row expects to see again after the
        // field is cleared.
        scene.Ui.ShowScore(40);
        scene.Ui.ClearScoreField();
        scene.Level.isPlayArrow = arrowInFlight;

        scene.Ui.ShowScore(score);
        var label = scene.Ui.DisplayScore;
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(shown, label.Value);
        // The label starts above the top edge of the screen and has reached its resting place 0.3
        // seconds later.
        Assert.True(label.Transform.Position.Y > scene.Runner.World.Screen.Height);

        scene.Runner.StepSeconds(0.3f);
        Assert.Equal(UIManager.ScorePopUpPosition, label.Transform.LocalPosition);
    }

    /// <summary>
    /// A level is won either by goals or by score. With three goals the progress is the HUD's
    /// count, and with a 250 point target it is the points so far, 120/250.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "1/3", "射中 3 个标靶")]
    [InlineData(0, 250, "120/250", "射中标靶得 250 分")]
    public void PauseShowsLevelGoalAndProgressAndStopsTime(int goals, int targetScore, string progress, string goal)
    {
        using var scene = new LevelScene(level: 12, goals: goals, targetScore: targetScore);
        scene.StartPlay();
        // Set by hand with no goal hit, so the pause page can only have got "1/3" from the HUD. In
        // the score row the same text must be ignored.
        scene.Hud.targettext.Value = "1/3";
        scene.Level.GetHittedScore(120);

        scene.Ui.OnPauseClick();
        Assert.True(scene.Ui.Pause.ActiveSelf);
        Assert.Equal("12关", scene.Ui.lvlNumber.Value);
        Assert.Equal(goal, scene.Ui.point.Value);
        Assert.Equal(progress, scene.Ui.score.Value);
        Assert.Equal(0f, scene.Runner.World.Clock.Scale);
        Assert.True(GameManager.paused);

        // Goes through the button rather than the method, which also checks that the page's wiring
        // leads to resume.
        scene.Screen("Pause/Board/Resume").Require<Button>().InvokeClick();
        Assert.False(scene.Ui.Pause.ActiveSelf);
        Assert.Equal(1f, scene.Runner.World.Clock.Scale);
        Assert.False(GameManager.paused);
    }

    [Fact]
    public void SoundToggleMutesAndRestoresAndTheMarkShowsWhileSoundIsOn()
    {
        using var scene = new LevelScene();
        scene.StartPlay();
        var audio = scene.Runner.World.Audio;
        var mark = scene.Ui.audImage.SceneObject;
        // A volume between silent and full shows that unmuting sets 1 and does not bring back the
        // earlier 0.4.
        audio.ListenerVolume = 0.4f;
        scene.Ui.OnPauseClick();
        Assert.True(mark.ActiveSelf);

        scene.Ui.OnAudioClick();
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.False(mark.ActiveSelf);

        scene.Ui.OnAudioClick();
        Assert.Equal(1f, audio.ListenerVolume);
        Assert.True(mark.ActiveSelf);
    }

    [Theory]
    [InlineData("Home", "Menu")]
    [InlineData("Retry", LevelScene.Name)]
    public void LeavingThePauseRestoresTimeBeforeTheNextScene(string button, string sceneName)
    {
        using var scene = new LevelScene();
        scene.StartPlay();
        // Kept because scene.Ui reads a static and may point at another object once the scene has
        // changed.
        var paused = scene.Ui;
        paused.OnPauseClick();
        scene.Screen("Pause/Board/" + button).Require<Button>().InvokeClick();
        // Replaying asks first; its "yes" is the way out.
        if (scene.Runner.Find("Canvas/RestartQuestion") is { ActiveSelf: true }) scene.Screen("RestartQuestion/Board/Yes").Require<Button>().InvokeClick();
        scene.Runner.Step();

        Assert.Equal(sceneName, scene.Runner.World.Scenes.CurrentName);
        // Retry loads a scene of the same name, so only the death of the old manager proves that a
        // reload took place.
        Assert.False(paused.IsAlive());
        // A clock left at scale 0 would freeze the next scene.
        Assert.Equal(1f, scene.Runner.World.Clock.Scale);
    }

    [Theory]
    // channel, whether the host's list is asked for: only where the menu shows its own button
    [InlineData("1005", false)]
    [InlineData("1007", true)]
    [InlineData("", false)]
    public void MoreInThePausePlaysItsCueAndOpensTheListOnlyWhereTheMenuWould(string channel, bool opens)
    {
        var host = new Platform.FakeHost { Channel = channel };
        // The host is a static that outlives the test, so the finally block clears it even when an
        // assertion fails.
        AndroidPlayer.CurrentActivity = host;
        try
        {
            using var scene = new LevelScene();
            // Has to follow the LevelScene constructor, which resets the channel to Test.
            ClickObject.ChannelName = ClickObject.ChannelFor(channel);
            scene.StartPlay();
            scene.Ui.OnPauseClick();
            // Drops requests made up to this point, so the list holds only what the button click
            // causes.
            host.Requests.Clear();
            scene.Screen("Pause/Board/MoreGames").Require<Button>().InvokeClick();

            Assert.Equal(opens ? [(MarReceive.SendAndroid.OpenMoreGame, "")] : [], host.Requests);
            Assert.True(scene.Ui.Pause.ActiveSelf);
        }
        finally
        {
            AndroidPlayer.CurrentActivity = null;
        }
    }

    /// <summary>
    /// No activity is assigned here, so the quit request has to come from the game itself.
    /// </summary>
    [Fact]
    public void BackKeyInALevelQuitsWhenTheHostHasNoExitOfItsOwn()
    {
        using var scene = new LevelScene();
        scene.Runner.PressAction(GameAction.Back);
        Assert.True(scene.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void CompleteAndFailHoldPlayAndPutThePauseAway()
    {
        using var scene = new LevelScene();
        scene.StartPlay();
        scene.Ui.OnPauseClick();
        scene.Ui.OnpauseExit();
        // Puts the page up directly, without OnPauseClick, so ShowFail has to hide it whatever way
        // it was opened.
        scene.Ui.Pause.SetActive(true);

        scene.Ui.ShowFail();
        Assert.True(GameManager.paused);
        Assert.False(scene.Ui.Pause.ActiveSelf);
        Assert.True(scene.Ui.Fail.ActiveSelf);

        // Opening the win page over the fail page must close the latter, as only one result may be
        // on screen.
        scene.Ui.ShowComplete();
        Assert.False(scene.Ui.Fail.ActiveSelf);
        Assert.True(scene.Ui.Complete.ActiveSelf);
    }
}
