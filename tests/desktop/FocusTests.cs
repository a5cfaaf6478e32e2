/*
 * Drives the game's scenes by key, pointer and tap to check which control takes the keys.
 * DesktopScene builds a game with the desktop's bindings, settings screen, focus ring and key
 * hints, then loads a scene and lets it run for two seconds. The tests press actions through it
 * and read the focused button's path, the map's highlight or the game's static state. The ring and
 * the map's highlight share the Enter key, so the map tests check which of them is showing as well
 * as what a press does. A last test measures that the idle frames of these parts allocate nothing.
 */
using System.Numerics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Navigation;
using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;
using Quillstorm.Tests.Game.Platform;

namespace Quillstorm.Tests.Desktop;

/// <summary>The real scenes with the desktop's settings screen and focus ring put in, as the desktop build does.</summary>
internal sealed class DesktopScene : IDisposable
{
    /// <param name="folder">Where the preferences and the settings file live; null: a fresh folder, settings never written.</param>
    /// <param name="saved">The save the game starts from.</param>
    public DesktopScene(string scene, string? folder = null, Action<PreferencesStore>? saved = null)
    {
        // Bindings, settings, screen and ring are all put in before Load, so the scene starts with
        // them present.
        Game = new MenuFixture(saved, preferencesDirectory: folder);
        Game.Runner.World.Input.Bindings = Quillstorm.Desktop.Backend.RaylibBindings.Defaults();
        Settings = DesktopSettings.Install(Game.Runner.World, folder is null ? null : Path.Combine(folder, WindowSettings.FileName), remember: folder is not null);
        Screen = SettingsScreen.Build(Settings);
        Focus = FocusNavigator.Install();
        KeyHints.Use(Game.Runner.World, Quillstorm.Desktop.Backend.KeyNames.Hint);
        // A level scene needs its level chosen before it loads. The comparison is case-sensitive,
        // so level1 matches and LevelSelection does not.
        if (scene.StartsWith("level", StringComparison.Ordinal)) Quillstorm.Content.Boot.ChooseLevel(1);
        Game.Load(scene);
        Game.Runner.StepSeconds(2f);
    }

    public MenuFixture Game { get; }
    public DesktopSettings Settings { get; }
    public SettingsScreen Screen { get; }
    public FocusNavigator Focus { get; }
    public HeadlessRunner Runner => Game.Runner;

    /// <summary>
    /// The text for no focus lets a failed assertion show what happened instead of ending in a null
    /// reference.
    /// </summary>
    public string Focused => Focus.Focused?.SceneObject.PathName ?? "(none)";

    /// <summary>
    /// Sends separate presses one after another, not one long hold, so a count of 3 moves or
    /// changes a value three times.
    /// </summary>
    public void Press(GameAction key, int times = 1)
    {
        for (int i = 0; i < times; i++) Runner.PressAction(key);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. These need that, because
/// UIManager.obj, GameManager.lvlNumber and Upgrade.mee are static and shared by whichever game is
/// running.
/// </summary>
[Collection(GameState.Name)]
public sealed class FocusTests
{
    /// <summary>
    /// Gives the path names of the buttons a player could press now, in the form that Focused
    /// returns, so the two can be compared directly.
    /// </summary>
    private static HashSet<string> ClickableUnder(SceneObject root) =>
        // A settings row's small arrows are left to the pointer: the row itself takes the focus.
        root.GetComponentsInTree<Button>().Where(b => b.Clickable && b.IsActiveAndEnabled && b.SceneObject.ActiveInHierarchy
                && b.SceneObject.GetComponent<PointerOnly>() is null)
            .Select(b => b.SceneObject.PathName).ToHashSet();

    [Fact]
    public void The_ring_shows_on_the_first_key_starting_on_the_menus_play_button_and_hides_when_the_mouse_moves()
    {
        using var desk = new DesktopScene("Menu");
        Assert.False(desk.Focus.Shown);
        // The focus already has a target while the ring is hidden; the first key only reveals it,
        // which is why Play is expected again after the Tab.
        Assert.EndsWith("Menu/Play", desk.Focused, StringComparison.Ordinal);

        desk.Press(GameAction.FocusNext);
        Assert.True(desk.Focus.Shown);
        Assert.EndsWith("Menu/Play", desk.Focused, StringComparison.Ordinal);
        desk.Press(GameAction.Down);
        Assert.Contains(desk.Focused, new[] { "Canvas/Menu/Achievements", "Canvas/Menu/Leaderboard" });
        desk.Press(GameAction.Up);
        Assert.EndsWith("Menu/Play", desk.Focused, StringComparison.Ordinal);

        desk.Runner.MoveTo(new Vector2(10f, 10f));
        desk.Runner.Step();
        Assert.False(desk.Focus.Shown);
    }

    [Theory]
    // scene, how the screen on top is reached, the object whose buttons Tab must visit
    [InlineData("Menu", "", "Canvas/Menu")]
    [InlineData("Menu", "Canvas/Menu/SettingsButton", "Canvas/Settings")]
    [InlineData("Menu", "Canvas/Menu/SettingsButton Canvas/Settings/Board/MoreSettings", "DesktopSettingsScreen/Settings")]
    [InlineData("Menu", "Canvas/Menu/Achievements", "Canvas/Achievements")]
    [InlineData("Menu", "Canvas/Menu/Leaderboard", "Canvas/BestScores")]
    [InlineData("LevelSelection", "", "Canvas/Hud")]
    [InlineData("LevelSelection", "workshop", "Canvas/Upgrade")]
    [InlineData("LevelSelection", "Canvas/Hud/Characters", "Canvas/CharacterSelection")]
    [InlineData("level1", "pause", "Canvas/Pause")]
    [InlineData("level1", "pause Canvas/Pause/Board/Retry", "Canvas/RestartQuestion")]
    public void Tab_visits_every_button_of_the_screen_on_top_and_Enter_presses_the_focused_one(string scene, string way, string top)
    {
        using var desk = new DesktopScene(scene);
        // The way is a list of steps parted by spaces. Two words are commands and the rest are
        // paths to tap: "pause Canvas/Pause/Board/Retry" pauses, then taps Retry. An empty way
        // gives no steps.
        foreach (var step in way.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "pause") UIManager.obj!.OnPauseClick();
            else if (step == "workshop")
            {
                // Sets the level that a tap on a map target would have chosen, before the workshop
                // opens.
                GameManager.lvlNumber = 1;
                Upgrade.mee!.Open();
            }
            else desk.Game.TapUi(step);
            desk.Runner.StepSeconds(1f);
        }
        // Collected only after the steps, since buttons of a screen not yet open are inactive and
        // would be left out.
        var expected = ClickableUnder(desk.Game.Find(top));
        Assert.NotEmpty(expected);

        var seen = new HashSet<string>();
        // This press shows the ring. The loop then records the focus before each further Tab, for
        // one stop more than there are buttons: five buttons give six readings.
        desk.Press(GameAction.FocusNext);
        for (int i = 0; i < expected.Count + 1; i++)
        {
            seen.Add(desk.Focused);
            desk.Press(GameAction.FocusNext);
        }
        // The first argument is the larger set: each expected button must have been seen, while
        // extra stops are allowed.
        Assert.Subset(seen, expected);
        // Shift+Tab comes back the same way.
        string here = desk.Focused;
        desk.Press(GameAction.FocusNext);
        desk.Press(GameAction.FocusPrevious);
        Assert.Equal(here, desk.Focused);

        int clicks = 0;
        // Counts clicks on the very button in focus, so a press that goes elsewhere gives 0 and a
        // doubled one gives 2.
        desk.Focus.Focused!.Click += () => clicks++;
        desk.Press(GameAction.Confirm);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_questions_that_cannot_be_undone_open_on_no_so_Enter_keeps_the_game()
    {
        // The block disposes the menu before the level is built, so two games never share the
        // static state.
        using (var menu = new DesktopScene("Menu"))
        {
            menu.Press(GameAction.StepBack);
            menu.Runner.StepSeconds(1f);
            Assert.Equal("Canvas/ExitPopUp/Board/No", menu.Focused);
            // As the asserts below require, this Tab must leave the focus on No; had it moved to a
            // button that quits, Confirm would request the exit.
            menu.Press(GameAction.FocusNext);
            menu.Press(GameAction.Confirm);
            Assert.False(menu.Runner.World.App.QuitRequested);
            Assert.True(ExitPopUp.instance!.IsClosing);
        }

        using var level = new DesktopScene("level1");
        UIManager.obj!.OnPauseClick();
        level.Game.TapUi("Canvas/Pause/Board/Retry");
        Assert.Equal("Canvas/RestartQuestion/Board/No", level.Focused);
        // No Tab comes first here, so Enter must reach the focused button without the ring having
        // been called up by a focus key.
        level.Press(GameAction.Confirm);
        Assert.False(level.Game.Find("Canvas/RestartQuestion").ActiveSelf);
        Assert.True(level.Game.Find("Canvas/Pause").ActiveSelf);
        Assert.Equal("level1", level.Game.Scene);
    }

    [Fact]
    public void In_the_settings_Left_and_Right_change_the_focused_value_and_switch_tabs_on_the_tab_row()
    {
        using var desk = new DesktopScene("Menu");
        desk.Screen.OpenSettings();
        desk.Runner.StepSeconds(1f);
        desk.Press(GameAction.FocusNext);
        Assert.EndsWith("Tab0", desk.Focused, StringComparison.Ordinal);
        desk.Press(GameAction.Right);
        Assert.Equal(1, desk.Screen.Tab);
        desk.Press(GameAction.Left);
        Assert.Equal(0, desk.Screen.Tab);

        desk.Press(GameAction.Down);
        Assert.EndsWith("Sound/Master", desk.Focused, StringComparison.Ordinal);
        // Each press moves the level by 5: from the default 100, three to the left give 85 and one
        // to the right gives 90. No folder was passed, so no stored level can shift the start.
        desk.Press(GameAction.Left, 3);
        Assert.Equal(85, desk.Settings.Current.MasterVolume);
        Assert.Equal(0.85f, desk.Runner.World.Audio.MasterVolume, 3);
        desk.Press(GameAction.Right);
        Assert.Equal(90, desk.Settings.Current.MasterVolume);

        // Escape closes the settings and hands the keys back to the panel underneath.
        desk.Press(GameAction.StepBack);
        desk.Runner.StepSeconds(1f);
        Assert.False(desk.Screen.Panel.ActiveSelf);
    }
}

[Collection(GameState.Name)]
public sealed class MapHighlightTests
{
    /// <summary>
    /// Looked up on each use, because each test loads a new scene with its own map.
    /// </summary>
    private static SelectLevel Map => SceneObject.FindFirst<SelectLevel>()!;

    private static SceneObject Marker => Map.highlight!;

    [Theory]
    // arrows pressed (+ right, - left), the level then highlighted, whether Enter opens its workshop
    [InlineData(0, 3, true)]
    [InlineData(-2, 1, true)]
    [InlineData(-9, 1, true)]
    [InlineData(1, 4, false)]
    [InlineData(3, 6, false)]
    public void The_arrows_walk_the_highlight_across_the_levels_and_Enter_presses_its_target(int arrows, int level, bool opens)
    {
        // With three levels unlocked the highlight starts on level 3, the origin for the arrow
        // counts in the rows above.
        using var desk = new DesktopScene("LevelSelection", saved: s => s.SetInt("lvlsUnlocked", 3));
        Assert.Equal(3, Map.Highlighted);
        Assert.False(Marker.ActiveSelf);

        // The first press shows the highlight where it stands; each one after moves it a level.
        var key = arrows < 0 ? GameAction.Left : GameAction.Right;
        // One press more than the count, for the one that only shows the highlight. For -2, three
        // Left presses show level 3, then move to 2 and 1. For -9 the walk stops at level 1, and
        // for 3 it goes on over locked levels to 6.
        desk.Press(key, Math.Abs(arrows) + 1);
        Assert.Equal(level, Map.Highlighted);
        Assert.True(Marker.ActiveSelf);
        Assert.Equal(desk.Game.FindIcon(level).Parent!.Transform.Position, Marker.Transform.Position);
        // The map slides to keep it in view.
        desk.Runner.StepSeconds(2f);
        var at = desk.Game.ScreenPointOfWorld(Marker.Transform.Position);
        Assert.InRange(at.X, 0f, desk.Runner.World.Screen.Size.X);

        desk.Press(GameAction.Confirm);
        Assert.Equal(opens, Upgrade.mee!.SceneObject.ActiveSelf);
        // A locked target must leave the chosen level at 0, log its message and play its sound, so
        // a refusal is told apart from a press that never arrived.
        Assert.Equal(opens ? level : 0, GameManager.lvlNumber);
        Assert.Equal(!opens, desk.Runner.LogContains("this level is locked"));
        if (!opens) Assert.Contains("menu-RestBtn", desk.Game.Started());
    }

    [Fact]
    public void After_a_click_on_a_target_the_keys_carry_on_from_that_level()
    {
        using var desk = new DesktopScene("LevelSelection", saved: s => s.SetInt("lvlsUnlocked", 3));
        desk.Game.TapLevel(1);
        Assert.Equal(1, GameManager.lvlNumber);
        desk.Press(GameAction.StepBack);
        desk.Runner.StepSeconds(1.5f);
        Assert.False(UIManager.isPopupOpend);

        // The first press shows the highlight on level 1, the one clicked, and the second moves it
        // to 2. Had it stayed on the starting level 3, this would end on 4.
        desk.Press(GameAction.Right, 2);
        Assert.Equal(2, Map.Highlighted);
    }

    [Fact]
    public void The_mouse_puts_the_highlight_away_and_Tab_hands_Enter_to_the_ring_over_the_maps_buttons()
    {
        using var desk = new DesktopScene("LevelSelection", saved: s => s.SetInt("lvlsUnlocked", 5));
        // Shows the highlight on level 5, then moves it to 4, the level expected again after the
        // mouse has hidden it.
        desk.Press(GameAction.Left, 2);
        Assert.True(Map.HighlightShown);
        Assert.False(desk.Focus.Shown);

        desk.Runner.MoveTo(new Vector2(10f, 10f));
        desk.Runner.Step();
        Assert.False(Marker.ActiveSelf);
        // Shown again by the next press, on the level it was left on.
        desk.Press(GameAction.Right);
        Assert.Equal(4, Map.Highlighted);
        Assert.True(Marker.ActiveSelf);

        desk.Press(GameAction.FocusNext);
        Assert.True(desk.Focus.Shown);
        Assert.False(Marker.ActiveSelf);
        // An arrow hands Enter back to the highlight, and Tab to the ring again.
        desk.Press(GameAction.Right);
        desk.Runner.Step();
        Assert.True(Marker.ActiveSelf);
        Assert.False(desk.Focus.Shown);
        desk.Press(GameAction.FocusNext);
        Assert.False(Marker.ActiveSelf);

        int clicks = 0;
        desk.Focus.Focused!.Click += () => clicks++;
        desk.Press(GameAction.Confirm);
        Assert.Equal(1, clicks);
        // Still 0, so the Enter that clicked the ring's button did not also press the map's
        // target.
        Assert.Equal(0, GameManager.lvlNumber);
    }
}

/// <summary>
/// Kept in the shared collection because it uses the same static game state, and so that no other
/// test of the collection runs while allocations are measured.
/// </summary>
[Collection(GameState.Name)]
public sealed class DesktopFrameAllocationTests
{
    [Theory]
    [InlineData("Menu", false)]
    [InlineData("Menu", true)]
    [InlineData("level1", false)]
    [InlineData("LevelSelection", false)]
    public void The_desktop_parts_allocate_nothing_per_frame_with_the_ring_shown_and_the_settings_open(string scene, bool settingsOpen)
    {
        using var desk = new DesktopScene(scene);
        if (scene == "level1") UIManager.obj!.OnPauseClick();
        if (settingsOpen) desk.Screen.OpenSettings();
        // Opening a panel and showing the ring come first and get 1.5 seconds to settle, so the
        // cost of setting them up stays out of the measured frames.
        desk.Press(GameAction.FocusNext);
        desk.Runner.StepSeconds(1.5f);
        // Guards the measurement: with the ring hidden, the 60 frames below would not cover
        // drawing it into the scene.
        Assert.True(desk.Focus.Shown);
        Allocations.AssertNone(() => desk.Runner.Step(60));
    }
}
