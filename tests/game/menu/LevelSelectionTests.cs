/*
 * Tests the level map: which of the 72 targets are open, how locked and won ones look, what a
 * press chooses, how dragging moves the camera, and how the map comes in and is left. MapWith
 * writes the save before the scene loads, because the map is built from it. Tests then read the
 * SelectLevel component directly or press at screen points worked out by MenuFixture. A
 * GameManager.lvlNumber of 0 means that no level has been chosen, since the fixture starts it
 * there.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Platform;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Searched for on each use, so it follows the scene loaded at that moment.
    /// </summary>
    private static SelectLevel Map => SceneObject.FindFirst<SelectLevel>()!;

    /// <summary>
    /// A null count leaves the key unset, as on a fresh install. The extra action runs second, so
    /// it can add to or replace what was saved.
    /// </summary>
    private static MenuFixture MapWith(int? unlocked, Action<PreferencesStore>? more = null) =>
        new MenuFixture(saved =>
        {
            if (unlocked is { } n) saved.SetInt("lvlsUnlocked", n);
            more?.Invoke(saved);
        }).Load("LevelSelection");

    private static string LabelOf(SceneObject icon) => icon.GetChild(0).Require<TextMesh3D>().Value;

    /// <summary>
    /// Levels repeat in groups of six, and the last two slots of a group nest their icon two
    /// parents deeper. Level 11 gives (11 - 1) % 6 = 4, so the climb is three parents; level 7
    /// gives 0, so it is one. The holder's first child carries the material in both cases.
    /// </summary>
    private static Material? LockedLook(SelectLevel map, int level)
    {
        var icon = map.Icon[level - 1];
        var holder = (level - 1) % 6 is 4 or 5 ? icon.Parent!.Parent!.Parent! : icon.Parent!;
        return holder.GetChild(0).Require<MeshRenderer>().Material;
    }

    /// <summary>
    /// The saved count is held within 1 to 72: missing, zero and negative values open level 1, and
    /// 73 or 500 open all 72.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)] // a damaged save still opens the first level
    [InlineData(-5, 1)]
    [InlineData(13, 13)]
    [InlineData(73, 72)]
    [InlineData(500, 72)]
    public void Open_levels_show_their_numbers_and_locked_ones_their_base_and_number(int? unlocked, int open)
    {
        using var game = MapWith(unlocked);
        var map = Map;

        for (int level = 1; level <= 72; level++)
        {
            var icon = map.Icon[level - 1];
            Assert.Equal(level <= open, icon.ActiveSelf);
            if (level <= open)
            {
                Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelOf(icon));
                Assert.True(icon.GetChild(0).ActiveSelf);
            }
            else
            {
                // The label is switched off itself, not merely hidden by its inactive icon.
                Assert.False(icon.GetChild(0).ActiveSelf);
                // Slots 4 and 5 of a group use the second locked material, the others the first.
                // Same compares references, so the map must assign the shared material and not a
                // copy.
                Assert.Same(map.lvlLockedMat[(level - 1) % 6 is 4 or 5 ? 1 : 0], LockedLook(map, level));
            }
        }
        // A locked level still shows its number, over its padlock.
        game.Runner.Step();
        foreach (var padlock in game.Runner.World.Roots.SelectMany(r => r.GetComponentsInTree<LevelLock>()))
        {
            // The number is filled in for open levels too and merely hidden there, so its text is
            // checked in both cases.
            var number = padlock.padlock.Child("Number");
            Assert.Equal(padlock.level > open, number.ActiveInHierarchy);
            Assert.Equal(padlock.level.ToString(System.Globalization.CultureInfo.InvariantCulture), number.Require<TextMesh3D>().Value);
        }
    }

    [Fact]
    public void On_a_fresh_install_levels_2_to_4_take_the_first_locked_look_and_5_and_6_the_second()
    {
        using var game = MapWith(null);
        var map = Map;
        foreach (int level in new[] { 2, 3, 4 }) Assert.Same(map.lvlLockedMat[0], LockedLook(map, level));
        // These levels fall in slots 4 and 5 of their groups; for 71, (71 - 1) % 6 = 4.
        foreach (int level in new[] { 5, 6, 11, 12, 71, 72 }) Assert.Same(map.lvlLockedMat[1], LockedLook(map, level));
        // The open level 1 wears another material, which shows that LockedLook can tell the two
        // states apart.
        Assert.NotSame(map.lvlLockedMat[0], LockedLook(map, 1));
    }

    [Fact]
    public void Won_levels_show_the_medal_of_their_recorded_grade()
    {
        using var game = MapWith(6, s => { s.SetInt("QuillstormBestScore1", 1); s.SetInt("QuillstormBestScore2", 2); s.SetInt("QuillstormBestScore3", 3); s.SetInt("QuillstormBestScore9", 1); });
        var marks = Map.medalMarks;
        // The grade for levels 1 to 6, with 0 for no record. For level 2 just marks[1][1] may be
        // on, so a medal of a lower grade must not show beside it.
        int[] expected = [1, 2, 3, 0, 0, 0];
        for (int level = 1; level <= 6; level++)
            for (int grade = 1; grade <= 3; grade++)
                Assert.Equal(expected[level - 1] == grade, marks[level - 1][grade - 1].ActiveSelf);
        // A grade saved for a level that is still locked shows nothing: its icon is hidden with the medal on it.
        Assert.False(marks[8][0].ActiveInHierarchy);
    }

    [Fact]
    public void A_press_on_an_open_target_picks_the_level_and_opens_the_workshop()
    {
        using var game = MapWith(5);
        game.Runner.StepSeconds(1.2f);
        // Discards the sounds recorded so far, so that Started below reports what the press itself
        // set off.
        game.Audio.Take();

        game.TapLevel(3);

        Assert.Equal(3, GameManager.lvlNumber);
        Assert.True(Upgrade.mee!.SceneObject.ActiveSelf);
        Assert.True(UIManager.isPopupOpend);
        Assert.True(game.Runner.LogContains("loadLevel no=3"));
        Assert.True(game.Runner.LogContains("Icon3"));
        Assert.Contains("menu-Button", game.Started());
    }

    [Fact]
    public void Presses_on_empty_ground_on_a_screen_button_or_with_a_panel_open_choose_nothing()
    {
        using var game = MapWith(5);
        game.Runner.StepSeconds(1.2f);

        // This point of the ground has no target under it.
        game.Runner.Tap(game.ScreenPointOfWorld(new Vector3(0f, 0f, 3f)));
        Assert.False(Upgrade.mee!.SceneObject.ActiveSelf);

        characterSelection.mee!.Open();
        game.TapLevel(1);
        Assert.Equal(0, GameManager.lvlNumber);
        Assert.False(Upgrade.mee.SceneObject.ActiveSelf);
        characterSelection.mee.Close();
        // The pop-up flag must clear first. While it is set the map ignores presses, and the
        // button check below would pass for the wrong reason.
        game.Runner.StepSeconds(1.1f);
        Assert.False(UIManager.isPopupOpend);

        // The character button sits over the map; its press belongs to the button.
        var button = game.Find("Canvas/Hud/Characters");
        game.Runner.Tap(game.ScreenPointOfUi(button));
        Assert.Equal(0, GameManager.lvlNumber);
        Assert.True(characterSelection.mee.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_level_locked_since_the_map_was_built_is_refused()
    {
        using var game = MapWith(5);
        game.Runner.StepSeconds(1.2f);
        // The map was built with five levels open, so target 4 is still there to be pressed. The
        // refusal shows that the save is read again at the press.
        game.Saved.SetInt("lvlsUnlocked", 2);

        game.TapLevel(4);

        Assert.True(game.Runner.LogContains("this level is locked"));
        Assert.Equal(0, GameManager.lvlNumber);
        Assert.False(Upgrade.mee!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_slides_the_camera_along_z_a_hundredth_per_pixel_then_glides_and_stops_at_the_ends()
    {
        using var game = MapWith(null);
        game.Runner.StepSeconds(1.2f);
        var cam = Map.cam.Transform;
        var from = new Vector2(900f, 80f);

        // One frame's move of 100 pixels to the left: the camera goes 1 unit towards -z at once...
        float z0 = cam.Position.Z;
        // The press gets a frame of its own, so the next frame's movement is measured from a
        // pointer already held down.
        game.Runner.Press(from); game.Runner.Step();
        game.Runner.MoveTo(from + new Vector2(-100f, 0f)); game.Runner.Step();
        Assert.Equal(z0 - 1f, cam.Position.Z, 2);
        // ...and glides on by the remaining nine tenths after the release.
        game.Runner.Release(from + new Vector2(-100f, 0f)); game.Runner.Step();
        game.Runner.Step(200);
        // One unit during the drag plus nine of glide makes ten in all for 100 pixels.
        Assert.Equal(z0 - 10f, cam.Position.Z, 1);

        // Forty drags of 1100 pixels ask for far more travel than the map has, so the camera must
        // end up against its limit.
        for (int i = 0; i < 40; i++) game.Runner.Drag(new Vector2(1200f, 80f), new Vector2(100f, 80f), 2);
        game.Runner.Step(200);
        Assert.Equal(Map.MinCameraZ, cam.Position.Z, 1);

        for (int i = 0; i < 40; i++) game.Runner.Drag(new Vector2(100f, 80f), new Vector2(1200f, 80f), 2);
        game.Runner.Step(200);
        Assert.Equal(Map.MaxCameraZ, cam.Position.Z, 1);
        // Vertical movement is ignored.
        game.Runner.Drag(new Vector2(600f, 40f), new Vector2(600f, 200f), 10);
        game.Runner.Step(100);
        Assert.Equal(Map.MaxCameraZ, cam.Position.Z, 1);
    }

    /// <summary>
    /// The number must be in range and written plainly: a leading zero, a space, a trailing letter
    /// or a small first letter gives null, just as 0 and 73 do.
    /// </summary>
    [Theory]
    [InlineData("Icon1", 1)]
    [InlineData("Icon72", 72)]
    [InlineData("Icon73", null)]
    [InlineData("Icon0", null)]
    [InlineData("Icon01", null)]
    [InlineData("icon5", null)]
    [InlineData("Icon", null)]
    [InlineData("Icon7a", null)]
    [InlineData("Icon 7", null)]
    [InlineData("Board", null)]
    public void Only_the_exact_names_Icon1_to_Icon72_choose_a_level(string name, int? level) =>
        Assert.Equal(level, SelectLevel.LevelOfIcon(name));

    [Fact]
    public void The_map_slides_in_the_buttons_pop_up_and_back_returns_to_the_menu()
    {
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 3));
        game.Runner.Load("LevelSelection");
        var map = Map;
        game.Runner.Step();
        // After a single frame the entry has barely begun: the map is still 25 units off and the
        // back button has no size.
        Assert.Equal(25f, map.levelsParent.Transform.LocalPosition.Z, 1);
        Assert.Equal(0f, map.backBtn.Transform.LocalScale.X, 3);
        game.Runner.StepSeconds(2f);
        Assert.Equal(0f, map.levelsParent.Transform.LocalPosition.Z, 2);
        Assert.Equal(1f, map.backBtn.Transform.LocalScale.X, 2);
        Assert.Equal(1f, map.chooseCharBtn.Transform.LocalScale.X, 2);

        game.TapUi("Canvas/Hud/Back");
        // The scene changes on a later frame than the press, hence the extra step.
        game.Runner.Step();
        Assert.Equal("Menu", game.Scene);
    }

    [Fact]
    public void A_waiting_request_opens_the_character_panel_with_the_map_once()
    {
        SelectLevel.isCharSelectOpen = true;
        using var game = new MenuFixture();
        // Set again because the fixture's constructor runs ResetRun, which clears the flag.
        SelectLevel.isCharSelectOpen = true;
        game.Load("LevelSelection");

        Assert.True(characterSelection.mee!.SceneObject.ActiveSelf);
        // The map uses the request up, so a later visit does not open the panel again.
        Assert.False(SelectLevel.isCharSelectOpen);
    }
}
