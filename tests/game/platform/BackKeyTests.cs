/*
 * Checks how the player leaves the game: by a double back press, through the menu's exit panel,
 * from within a level, and by the quit and back buttons. Presses go through the HeadlessRunner,
 * and World.App.QuitRequested tells whether the game quit by itself. Request 8 on the fake host
 * shows that the exit was handed over instead. Host and screen instances are static, hence the
 * GameState collection.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Screens;

namespace Quillstorm.Tests.Game.Platform;

[Collection(GameState.Name)]
public sealed class BackKeyTests
{
    /// <summary>
    /// Steps to one frame short of gameTime and lets the press run the last frame. The clock only
    /// moves forward, so a test must give its times in ascending order.
    /// </summary>
    private static void PressBackAt(HeadlessRunner runner, double gameTime)
    {
        // The press lands in the frame that brings the clock to gameTime.
        runner.StepUntil(() => runner.World.Clock.Now + HeadlessRunner.FrameTime >= gameTime);
        runner.PressAction(GameAction.Back);
    }

    /// <summary>
    /// A press 1.95 s after the first quits, one 2.5 s after does not. The late press opens a new
    /// window: after 10.0 and 12.5, the one at 14.0 comes 1.5 s later and quits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0, 11.5 }, true)]
    [InlineData(new[] { 10.0, 11.95 }, true)]
    [InlineData(new[] { 10.0, 12.5 }, false)]
    [InlineData(new[] { 10.0, 12.5, 14.0 }, true)]
    [InlineData(new[] { 10.0 }, false)]
    public void A_second_back_press_within_two_seconds_of_game_time_quits(double[] presses, bool quits)
    {
        using var scene = new BridgeScene(_ => new SceneObject("Closer").AddComponent<TestClose>());
        foreach (var t in presses) PressBackAt(scene.Runner, t);
        scene.Runner.Step();
        Assert.Equal(quits, scene.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void The_double_press_window_waits_while_game_time_stands_still()
    {
        TestClose closer = null!;
        using var scene = new BridgeScene(_ => closer = new SceneObject("Closer").AddComponent<TestClose>());
        PressBackAt(scene.Runner, 10.0);
        Assert.True(closer.IsTiming);
        // CountDown holds the game time of the first press, about 10, and not the seconds left;
        // the tolerance covers the frame in which the press lands.
        Assert.Equal(10f, closer.CountDown, 0.05f);

        // Five stepped seconds at scale 0 exceed the window in real time but not in game time, so
        // the next press still counts as the second.
        scene.Runner.World.Clock.Scale = 0f;
        scene.Runner.StepSeconds(5f);
        Assert.True(closer.IsTiming);
        scene.Runner.PressAction(GameAction.Back);
        Assert.True(scene.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void In_the_menu_each_back_press_opens_the_exit_panel_and_restarts_its_opening()
    {
        using var scene = new BridgeScene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Quillstorm.Content.Scenes.LevelScreensBuilder.BuildExitPopUp(canvas);
            new SceneObject("AdController").AddComponent<AdController>();
        });
        var exit = ExitPopUp.instance!;
        Assert.False(exit.SceneObject.ActiveSelf);

        scene.Runner.PressAction(GameAction.Back);
        Assert.True(exit.SceneObject.ActiveSelf);
        // Lets the board travel part of its way down, so a restart shows as a jump of more than
        // 300 units back up.
        scene.Runner.StepSeconds(0.4f);
        float settling = exit.board.Transform.LocalPosition.Y;

        scene.Runner.PressAction(GameAction.Back);
        float restarted = exit.board.Transform.LocalPosition.Y;
        Assert.True(restarted > settling + 300f, $"board at {restarted}, was settling at {settling}");
        Assert.False(scene.Runner.World.App.QuitRequested);

        exit.yesClick();
        Assert.True(scene.Runner.World.App.QuitRequested);
    }

    [Theory]
    [InlineData(false, true, new int[0])]
    [InlineData(true, false, new[] { 8 })]
    public void In_a_level_the_back_key_hands_the_exit_to_a_host_that_ends_the_game_else_quits_at_once(
        bool hostEnds, bool quits, int[] sent)
    {
        var host = new FakeHost { SupportExit = hostEnds };
        // LevelScene is given no host, so the fake one is installed by hand before the level is
        // built.
        PlatformStatics.Reset(host);
        try
        {
            using var level = new LevelScene();
            host.Requests.Clear();
            level.Runner.PressAction(GameAction.Back);
            Assert.Equal(quits, level.Runner.World.App.QuitRequested);
            Assert.Equal(sent, host.Requests.Select(r => r.Code));
        }
        finally
        {
            // Takes the host out of the static state even when a check fails, so it cannot leak
            // into the next test.
            PlatformStatics.Reset(null);
        }
    }

    [Theory]
    [InlineData(true, false, new[] { 8 })]
    [InlineData(false, true, new int[0])]
    public void The_example_quit_button_leaves_through_the_host_when_it_can(bool hostEnds, bool quits, int[] sent)
    {
        Button quit = null!;
        using var scene = new BridgeScene(_ =>
        {
            var obj = new SceneObject("Quit");
            quit = obj.AddComponent<Button>();
            // The button is added first because ExampleQuit is handed a reference to it.
            obj.AddComponent(new ExampleQuit { Quitbtn = quit });
        }, host: h => h.SupportExit = hostEnds);
        quit.InvokeClick();
        Assert.Equal(quits, scene.Runner.World.App.QuitRequested);
        Assert.Equal(sent, scene.Codes);
    }

    [Fact]
    public void The_back_button_finds_its_own_button_and_loads_the_scene_main()
    {
        Back back = null!;
        using var scene = new BridgeScene(_ =>
        {
            var obj = new SceneObject("BackButton");
            obj.AddComponent<Button>();
            back = obj.AddComponent<Back>();
        });
        // Nothing assigned Backbtn: the component found the Button on its own object, which is why
        // the Button is added before it.
        Assert.NotNull(back.Backbtn);
        back.Backbtn!.InvokeClick();
        scene.Runner.Step();
        Assert.Equal("main", scene.Runner.World.Scenes.CurrentName);
    }
}
