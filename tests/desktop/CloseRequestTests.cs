/*
 * Sends close requests to a headless game and checks whether it asks first or quits. Each test
 * goes through Close, which plays one request over two steps; the menu and the map answer with
 * ExitPopUp, while a level and the "start" scene request the quit without asking.
 */
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;
using Quillstorm.Tests.Game.Screens;

namespace Quillstorm.Tests.Desktop;

/// <summary>The window's close request as the phone's back key, which never leaves the close button dead.</summary>
[Collection(GameState.Name)]
public sealed class CloseRequestTests
{
    /// <summary>
    /// The request stands for one step and is gone for the next, so a second call arrives as a new
    /// request.
    /// </summary>
    private static void Close(HeadlessRunner runner)
    {
        CloseRequest.Arrive(runner.World);
        runner.Step();
        CloseRequest.Quiet(runner.World);
        runner.Step();
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    public void Closing_the_window_on_the_menu_or_the_map_asks_and_a_second_close_opens_the_question_again(string scene)
    {
        using var game = new MenuFixture().Load(scene);
        Close(game.Runner);
        Assert.True(ExitPopUp.instance!.SceneObject.ActiveSelf);
        Assert.False(game.Runner.World.App.QuitRequested);
        game.Runner.StepSeconds(0.5f);
        Close(game.Runner);
        // The second close is no confirmation: only yesClick may end the game here.
        Assert.False(game.Runner.World.App.QuitRequested);
        ExitPopUp.instance.yesClick();
        Assert.True(game.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void Closing_the_window_in_a_level_leaves_at_once()
    {
        using var level = new LevelScene();
        Close(level.Runner);
        Assert.True(level.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void Closing_the_window_where_nothing_owns_the_back_key_still_ends_the_game()
    {
        using var game = new MenuFixture().Load("start");
        Close(game.Runner);
        Assert.True(game.Runner.World.App.QuitRequested);
    }
}
