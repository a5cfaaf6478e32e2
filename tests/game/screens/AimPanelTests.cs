/*
 * Exercises the aim choices through the real panels: one test reaches them from the pause panel in
 * a level, one from the menu's settings, and one reads the level 1 help card. Taps change
 * AimOptions.Current, and each change is also collected from AimOptions.Changed, so stored value,
 * notification and caption are checked against each other. Those options are static state, so the
 * tests belong to the GameState collection, which xUnit does not run in parallel.
 */
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Screens;

/// <summary>The aim choices, made on the panel the menu's settings and the pause panel open.</summary>
[Collection(GameState.Name)]
public sealed class AimPanelTests
{
    /// <summary>
    /// Starts empty for each test, because xUnit builds a new instance of the class per test case,
    /// so the counts below include only that test's changes.
    /// </summary>
    private readonly List<AimOptions> _told = [];

    /// <summary>
    /// The path must lead to an object that carries a Text itself; captions inside a button
    /// therefore need the trailing Caption in their path.
    /// </summary>
    private static string Shown(HeadlessRunner runner, string path) => runner.Find(path)!.Require<Text>().Value;

    [Fact]
    public void The_pause_opens_the_aim_choices_and_each_button_hands_a_whole_choice_on()
    {
        using var play = new LevelPlay(2).PastBriefing();
        AimOptions.Changed += _told.Add;
        var runner = play.Runner;
        runner.PressAction(GameAction.StepBack);
        play.TapUi(runner.Find("Canvas/Pause/Board/Aim")!);
        runner.Step(2);
        Assert.True(runner.Find("Canvas/AimSettings")!.ActiveSelf);
        Assert.Equal("漂移瞄准", Shown(runner, "Canvas/AimSettings/Board/Style/Caption"));
        Assert.Equal("1×", Shown(runner, "Canvas/AimSettings/Board/Sensitivity"));

        play.TapUi(runner.Find("Canvas/AimSettings/Board/Style")!);
        // Twelve taps take the sensitivity from 1 to 4, the value expected below.
        for (int i = 0; i < 12; i++) play.TapUi(runner.Find("Canvas/AimSettings/Board/Faster")!);
        play.TapUi(runner.Find("Canvas/AimSettings/Board/Invert")!);
        runner.Step();

        Assert.Equal(new AimOptions { Style = AimStyle.Direct, Sensitivity = 4f, InvertY = true }, AimOptions.Current);
        // One style tap, twelve Faster taps and one Invert tap make 14, so each tap has to
        // announce exactly one change.
        Assert.Equal(14, _told.Count);
        Assert.Equal("直接瞄准", Shown(runner, "Canvas/AimSettings/Board/Style/Caption"));
        Assert.Equal("4×", Shown(runner, "Canvas/AimSettings/Board/Sensitivity"));
        Assert.True(runner.Find("Canvas/AimSettings/Board/Invert/Caption/On")!.ActiveSelf);

        // The same twelve taps downward must end on the lower bound, 0.25, and not pass it.
        for (int i = 0; i < 12; i++) play.TapUi(runner.Find("Canvas/AimSettings/Board/Slower")!);
        runner.Step();
        Assert.Equal(AimOptions.MinSensitivity, AimOptions.Current.Sensitivity);
        Assert.Equal("0.25×", Shown(runner, "Canvas/AimSettings/Board/Sensitivity"));

        // A step back closes the choices first, then resumes play; the draw that follows aims the new way.
        runner.PressAction(GameAction.StepBack);
        Assert.False(runner.Find("Canvas/AimSettings")!.ActiveSelf);
        Assert.True(play.Screens.Pause.ActiveSelf);
        runner.PressAction(GameAction.StepBack);
        Assert.False(play.Screens.Pause.ActiveSelf);
        // Taken before the drag so the last comparison can prove that the aim moved; the equality
        // alone could hold for an aim that stayed put.
        var before = CameraStraightAim.instance!.AimingPoint;
        play.Shoot(new System.Numerics.Vector2(100f, 0f));
        Assert.Equal(CameraStraightAim.instance.AimingPoint, CameraStraightAim.instance.OffsetAiming);
        Assert.NotEqual(before, CameraStraightAim.instance.AimingPoint);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_menu_settings_open_the_same_choices_and_name_the_style_in_use()
    {
        // Comes before the menu loads, since the test counts on the drift style being the one in
        // use at the start.
        MenuFixture.ResetRun();
        using var game = new MenuFixture().Load("Menu");
        AimOptions.Changed += _told.Add;
        game.TapUi("Canvas/Menu/SettingsButton");
        game.Runner.Step(2);
        Assert.Equal("漂移瞄准", Shown(game.Runner, "Canvas/Settings/Board/AimState"));
        game.TapUi("Canvas/Settings/Board/Aim");
        game.Runner.Step(2);
        game.TapUi("Canvas/AimSettings/Board/Style");
        game.Runner.Step();

        Assert.Equal(AimStyle.Direct, AimOptions.Current.Style);
        Assert.Single(_told);
        Assert.Equal("直接瞄准", Shown(game.Runner, "Canvas/Settings/Board/AimState"));
        // Back closes just the aim choices; the settings they were opened from must still be up
        // underneath.
        game.TapUi("Canvas/AimSettings/Board/Back");
        Assert.False(game.Find("Canvas/AimSettings").ActiveSelf);
        Assert.True(game.Find("Canvas/Settings").ActiveSelf);
    }

    [Theory]
    [InlineData(AimStyle.Classic, "当前为漂移瞄准，可在设置或暂停中更改")]
    [InlineData(AimStyle.Direct, "当前为直接瞄准，可在设置或暂停中更改")]
    public void The_first_help_card_says_which_aim_is_on_and_where_to_change_it(AimStyle style, string line)
    {
        // The style is set before the level loads, so the card has it when it first appears. The
        // briefing is not dismissed here, because on level 1 the card is what shows first.
        using var play = new LevelPlay(1, beforeLoad: world => AimOptions.Use(world, new AimOptions { Style = style }));
        Assert.True(HelpPopUp.instance!.SceneObject.ActiveSelf);
        Assert.Equal(line, Shown(play.Runner, "Canvas/HelpPopUp/Board/AimStyle"));
    }
}
