/*
 * Drives the game's real menu, map and first level with keys, wheel and pointer in a headless
 * runner, and checks which panel reacts to each. Menu and map tests load a scene through
 * MenuFixture, while level tests use OpenLevel1 and then usually PastTheCards, which clears the
 * two cards that hold the level paused. An action is either pressed once with PressAction on the
 * runner or held through World.Input until it is released. Much of the outcome is read from
 * statics such as GameManager.lvlNumber and Upgrade.currentbow, so tests share one collection and
 * set the values they start from.
 */
using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Platform;

/// <summary>Escape (a step back), Enter, the arrows and the wheel on the game's own scenes.</summary>
[Collection(GameState.Name)]
public sealed class DesktopKeyTests
{
    /// <summary>
    /// Looks at the whole chain of parents, so a panel that is active inside a hidden one counts as
    /// not shown.
    /// </summary>
    private static bool Shown(MenuFixture game, string path) => game.Find(path).ActiveInHierarchy;

    [Fact]
    public void On_the_menu_a_step_back_closes_the_open_panel_first_and_asks_before_leaving_only_from_the_menu()
    {
        using var game = new MenuFixture().Load("Menu");
        var exit = ExitPopUp.instance!;

        game.TapUi("Canvas/Menu/SettingsButton");
        Assert.True(Shown(game, "Canvas/Settings"));
        game.Runner.PressAction(GameAction.StepBack);
        Assert.False(Shown(game, "Canvas/Settings"));
        Assert.True(Shown(game, "Canvas/Menu"));
        // The step back was spent on closing the settings; the exit question must not come up from
        // the same press.
        Assert.False(exit.SceneObject.ActiveSelf);

        game.TapUi("Canvas/Menu/Contact");
        game.Runner.PressAction(GameAction.StepBack);
        Assert.False(Shown(game, "Canvas/Contact"));
        Assert.False(exit.SceneObject.ActiveSelf);

        game.Runner.PressAction(GameAction.StepBack);
        Assert.True(exit.SceneObject.ActiveSelf);
        game.Runner.StepSeconds(1.8f);
        // The second step back is the "no" button: the panel goes away and the game stays.
        game.Runner.PressAction(GameAction.StepBack);
        // The panel is marked as closing at once but stays active while it goes, so ActiveSelf is
        // read only after a further 1.1 seconds.
        Assert.True(exit.IsClosing);
        game.Runner.StepSeconds(1.1f);
        Assert.False(exit.SceneObject.ActiveSelf);
        Assert.False(game.Runner.World.App.QuitRequested);

        // Leaving cannot be undone, so Enter on the exit question is its "no".
        game.Runner.StepSeconds(1.1f);
        game.Runner.PressAction(GameAction.StepBack);
        game.Runner.StepSeconds(1.8f);
        game.Runner.PressAction(GameAction.Confirm);
        Assert.True(exit.IsClosing);
        Assert.False(game.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void Enter_and_a_click_inside_one_frame_both_press_the_menus_play_button()
    {
        using var game = new MenuFixture().Load("Menu");
        game.Runner.PressAction(GameAction.Confirm);
        Assert.True(game.Runner.StepUntil(() => game.Scene == "LevelSelection", 30));

        using var again = new MenuFixture().Load("Menu");
        var play = again.ScreenPointOfUi(again.Find("Canvas/Menu/Play"));
        again.Runner.StepSeconds(2f);
        // Press and release come with no step between them, so both fall into one frame; input
        // that only looked at the button's state at the end of the frame would miss the click.
        again.Runner.Press(play);
        again.Runner.Release(play);
        Assert.True(again.Runner.StepUntil(() => again.Scene == "LevelSelection", 30));
    }

    [Fact]
    public void On_the_map_a_step_back_closes_the_workshop_and_the_character_panel_then_goes_to_the_menu()
    {
        // Many levels are unlocked in the save so that the workshop has a second bow to move to.
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 72)).Load("LevelSelection");
        // The workshop is opened directly, without a tap on a level, so the level it is opened for
        // has to be set by hand.
        GameManager.lvlNumber = 1;
        Upgrade.mee!.Open();
        game.Runner.Step(2);
        game.Runner.PressAction(GameAction.Right);
        Assert.Equal(2, Upgrade.currentbow);
        game.Runner.PressAction(GameAction.Left);
        Assert.Equal(1, Upgrade.currentbow);
        game.Runner.PressAction(GameAction.StepBack);
        Assert.True(Upgrade.mee.IsClosing);
        game.Runner.StepSeconds(1.1f);
        // This static flag must be cleared once the workshop has gone, or the map would go on
        // believing that a panel is open.
        Assert.False(UIManager.isPopupOpend);

        game.TapUi("Canvas/Hud/Characters");
        Assert.True(characterSelection.mee!.SceneObject.ActiveSelf);
        game.Runner.PressAction(GameAction.StepBack);
        game.Runner.StepSeconds(1.1f);
        Assert.False(characterSelection.mee.SceneObject.ActiveSelf);
        // The step back closed the character panel only; leaving the map takes another press.
        Assert.Equal("LevelSelection", game.Scene);

        game.Runner.PressAction(GameAction.StepBack);
        Assert.True(game.Runner.StepUntil(() => game.Scene == "Menu", 30));
    }

    [Theory]
    [InlineData(GameAction.Confirm)]
    [InlineData(GameAction.Pause)]
    public void On_the_map_Enter_or_the_pads_Start_plays_on_from_the_furthest_open_level(GameAction key)
    {
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 5)).Load("LevelSelection");
        game.Runner.StepSeconds(1f);
        game.Runner.PressAction(key);
        // Five levels are unlocked, so the key picks level 5 without a tap on the map.
        Assert.Equal(5, GameManager.lvlNumber);
        Assert.True(Upgrade.mee!.SceneObject.ActiveSelf);
        // With the workshop open the key is its own: its play button, not a second level.
        game.Runner.StepSeconds(1.5f);
        Assert.Equal(5, GameManager.lvlNumber);
    }

    [Fact]
    public void The_wheel_slides_the_map_within_the_bounds_of_a_drag_and_a_held_arrow_walks_the_highlight_to_either_end()
    {
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 72)).Load("LevelSelection");
        var map = SceneObject.FindFirst<SelectLevel>()!;
        game.Runner.StepSeconds(1.2f);
        // CameraGoal is where the camera is heading, not where it is, so the tests can read the
        // effect of input without waiting for the movement.
        float start = map.CameraGoal.Z;

        game.Runner.World.Input.TurnWheel(-3f);
        game.Runner.Step();
        float wheeled = map.CameraGoal.Z;
        Assert.True(wheeled < start, $"wheel left the goal at {wheeled}, from {start}");
        game.Runner.World.Input.TurnWheel(1000f);
        game.Runner.Step();
        // Turning by 1000 would carry the goal far beyond the map; landing exactly on MaxCameraZ
        // shows that it is clamped.
        Assert.Equal(map.MaxCameraZ, map.CameraGoal.Z);

        // Held, the arrow walks on level by level, and the camera follows to frame the highlighted level.
        float Framing(int level) => map.Icon[level - 1].Parent!.Transform.Position.Z + SelectLevel.ViewAhead;
        // Held through World.Input, unlike PressAction on the runner, so the highlight keeps
        // moving until the release.
        game.Runner.World.Input.PressAction(GameAction.Left);
        game.Runner.StepSeconds(20f);
        game.Runner.World.Input.ReleaseAction(GameAction.Left);
        Assert.Equal(1, map.Highlighted);
        // Level 1 is at the end of the map and must still be framed like any other; the comparison
        // is to three decimals.
        Assert.Equal(Framing(1), map.CameraGoal.Z, 3);

        game.Runner.World.Input.PressAction(GameAction.Right);
        // From level 1 to 72 is 71 steps in 20 seconds, so the held key has to repeat at least
        // about 3.6 times a second.
        game.Runner.StepSeconds(20f);
        game.Runner.World.Input.ReleaseAction(GameAction.Right);
        Assert.Equal(72, map.Highlighted);
        Assert.Equal(Framing(72), map.CameraGoal.Z, 3);
        // Gives the camera itself time to reach its goal before the level's place on the screen is
        // measured.
        game.Runner.Step(200);
        // Icon counts from zero, so index 71 is level 72.
        var view = game.ScreenPointOfWorld(map.Icon[71].Parent!.Transform.Position);
        Assert.InRange(view.X, 0f, game.Runner.World.Screen.Size.X);
    }

    [Theory]
    // scene, the panel
    [InlineData("Menu", "achievements")]
    [InlineData("Menu", "best scores")]
    [InlineData("LevelSelection", "workshop")]
    public void The_wheel_turns_the_pages_of_the_achievements_the_best_scores_and_the_workshop(string scene, string panel)
    {
        // A new game: each panel opens on its first page.
        using var game = new MenuFixture().Load(scene);
        // Each case opens its panel and supplies a way to read its current page, so the steps
        // below are the same for all three.
        Func<int> page;
        switch (panel)
        {
            case "achievements":
                AchievementsPanel.mee!.Open();
                page = () => AchievementsPanel.mee.Page;
                break;
            case "best scores":
                BestScoresPanel.mee!.Open();
                page = () => BestScoresPanel.mee.Chapter;
                break;
            default:
                GameManager.lvlNumber = 1;
                Upgrade.mee!.Open();
                // The workshop has one page for each bow, so the chosen bow stands for the page.
                page = () => Upgrade.currentbow;
                break;
        }
        game.Runner.StepSeconds(1.5f);
        int first = page();
        // A negative turn goes one page forward and a positive one goes back; starting on the
        // first page leaves room for that order.
        game.Runner.World.Input.TurnWheel(-1f);
        game.Runner.Step();
        Assert.Equal(first + 1, page());
        game.Runner.World.Input.TurnWheel(1f);
        game.Runner.Step();
        Assert.Equal(first, page());
    }

    // ---- in a level ----

    private static HeadlessRunner OpenLevel1()
    {
        // The statics are reset and the level chosen before the scene loads, since the scene reads
        // them while it starts. The caller owns the returned runner and must dispose of it.
        MenuFixture.ResetRun();
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(1);
        var runner = new HeadlessRunner(Boot.RegisterScenes);
        runner.Load(LevelScenes.SceneFor(1)!);
        runner.Step(2);
        return runner;
    }

    /// <summary>The help card goes on a step back, the briefing on Enter, as each would on a tap.</summary>
    private static void PastTheCards(HeadlessRunner runner)
    {
        // Expects a level that has just been opened, with the help card still up; anywhere else
        // this first check fails.
        Assert.True(HelpPopUp.instance!.SceneObject.ActiveSelf);
        runner.PressAction(GameAction.StepBack);
        Assert.False(HelpPopUp.instance.SceneObject.ActiveSelf);
        runner.StepSeconds(0.7f);
        // With the help card gone the game is still paused, because the briefing comes next and
        // needs its own key.
        Assert.True(GameManager.paused);
        runner.PressAction(GameAction.Confirm);
        Assert.True(runner.StepUntil(() => !GameManager.paused, 60));
    }

    [Fact]
    public void In_a_level_a_step_back_pauses_mid_draw_and_the_next_resumes_with_the_draw_intact()
    {
        using var runner = OpenLevel1();
        PastTheCards(runner);
        var ui = UIManager.obj!;
        var aim = CameraStraightAim.instance!;

        // The pointer goes down and stays down through the whole pause, so the draw has to survive
        // with no new press.
        runner.Press(runner.ScreenCentre);
        runner.Step(20);
        int drawn = aim.CurrentFrame;
        runner.PressAction(GameAction.StepBack);
        Assert.True(ui.Pause.ActiveSelf);
        // Pausing must both set the flag and stop the clock; either alone would leave part of the
        // game running.
        Assert.Equal((true, 0f), (GameManager.paused, runner.World.Clock.Scale));
        runner.Step(30);
        // After 30 paused frames the draw stands at the same frame as before.
        Assert.Equal((drawn, true), (aim.CurrentFrame, aim.IsDrawing));

        runner.PressAction(GameAction.StepBack);
        Assert.False(ui.Pause.ActiveSelf);
        Assert.Equal((false, 1f), (GameManager.paused, runner.World.Clock.Scale));
        Assert.True(aim.IsDrawing);
        Assert.False(runner.World.App.QuitRequested);

        // Letting go now looses the arrow drawn before the pause, and the level being completed
        // shows that the shot was still good.
        runner.Release(runner.ScreenCentre);
        Assert.True(runner.StepUntil(() => ui.Complete.ActiveSelf, 300));
        // A step back on the result stays on it; Enter presses its "next".
        runner.PressAction(GameAction.StepBack);
        Assert.True(ui.Complete.ActiveSelf);
        // Once its buttons have popped in.
        runner.StepSeconds(6f);
        runner.PressAction(GameAction.Confirm);
        // The level number moves on as soon as the key is pressed; the change of scene follows
        // some frames later.
        Assert.Equal(2, GameManager.lvlNumber);
        Assert.True(runner.StepUntil(() => runner.World.Scenes.CurrentName == "loading", 30));
    }

    [Fact]
    public void A_step_back_on_the_continue_offer_is_its_close_button_and_on_the_failure_screen_leaves_for_the_menu()
    {
        using var runner = OpenLevel1();
        PastTheCards(runner);
        var offer = SaveMe.mee!;
        // Opened directly, which saves running out of arrows first.
        offer.Open();
        runner.Step();
        Assert.True(offer.isOpenSave);

        runner.PressAction(GameAction.StepBack);
        Assert.False(offer.SceneObject.ActiveSelf);
        // Turning down the offer ends the attempt, so the failure screen takes its place within
        // the same press.
        Assert.True(UIManager.obj!.Fail.ActiveSelf);

        // Enter is its "try again"; a step back is its close button, which goes home.
        runner.PressAction(GameAction.StepBack);
        Assert.True(runner.StepUntil(() => runner.World.Scenes.CurrentName == "Menu", 30));
    }

    [Theory]
    [InlineData(GameAction.Pause)]
    [InlineData(null)]
    public void The_pads_start_and_a_focus_loss_open_the_pause_panel_mid_level(GameAction? key)
    {
        using var runner = OpenLevel1();
        PastTheCards(runner);
        // A null key stands for the focus loss, which is no action and needs a frame of its own to
        // be noticed.
        if (key is { } k) runner.PressAction(k);
        else
        {
            runner.World.Input.LoseFocus();
            runner.Step();
        }
        Assert.True(UIManager.obj!.Pause.ActiveSelf);
        Assert.True(GameManager.paused);
        runner.PressAction(GameAction.Confirm);
        Assert.False(UIManager.obj.Pause.ActiveSelf);
    }

    [Fact]
    public void A_focus_loss_under_the_help_card_waits_for_play_instead_of_pausing_over_it()
    {
        using var runner = OpenLevel1();
        // PastTheCards is left out on purpose, so the help card is still up when the focus goes.
        runner.World.Input.LoseFocus();
        runner.Step();
        Assert.False(UIManager.obj!.Pause.ActiveSelf);
        Assert.True(HelpPopUp.instance!.SceneObject.ActiveSelf);
    }
}
