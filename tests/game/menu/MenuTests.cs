/*
 * Checks the main menu: the buttons a sales channel shows, the entry animation and its music, the
 * camera's motion, the panel swaps, the mute switch and the back key. A test builds its own
 * MenuFixture, loads "Menu", taps or steps the runner, and then reads scene objects, the recorded
 * sounds or static state. Because statics such as GameManager.isCameFromStarting and UIManager.obj
 * are shared by the whole process, the class belongs to the GameState collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class MenuTests
{
    private static Quillstorm.Game.Menu MenuOf(MenuFixture game) => SceneObject.FindFirst<Quillstorm.Game.Menu>()!;

    /// <summary>
    /// Of these channels, "1007" turns on all three buttons and "1005" turns off all three; the
    /// other rows show the contact button alone.
    /// </summary>
    [Theory]
    [InlineData("1007", true, true, true)]
    [InlineData("1005", false, false, false)]
    [InlineData("1008", false, false, true)]
    [InlineData("1012", false, false, true)]
    [InlineData("1238", false, false, true)]
    [InlineData("0", false, false, true)]
    [InlineData("", false, false, true)]
    public void The_sales_channel_decides_the_privacy_more_games_and_contact_buttons(string channel, bool privacy, bool moreGames, bool contact)
    {
        using var game = new MenuFixture(channel: channel).Load("Menu");
        var menu = MenuOf(game);

        Assert.Equal(privacy, menu.YinSi.ActiveSelf);
        Assert.Equal(moreGames, menu.mgBtn.ActiveSelf);
        Assert.Equal(contact, menu.LianXi.ActiveSelf);
    }

    [Fact]
    public void The_channel_is_asked_again_each_time_the_menu_panel_comes_back()
    {
        using var game = new MenuFixture(channel: "1008").Load("Menu");
        var menu = MenuOf(game);
        Assert.False(menu.YinSi.ActiveSelf);

        // The settings panel replaces the menu panel, so the channel changes while the menu is
        // hidden and ShowMenu has to pick up the new value as the panel becomes active again.
        UIManager.obj!.ShowSettings();
        game.Host.Channel = "1007";
        UIManager.obj.ShowMenu();

        Assert.True(menu.YinSi.ActiveSelf);
        Assert.True(menu.mgBtn.ActiveSelf);
    }

    [Fact]
    public void Entering_marks_the_menu_road_grows_the_title_and_play_button_and_starts_the_menu_music()
    {
        using var game = new MenuFixture();
        // Loading through the runner leaves the scene before its first step, so the resting scale
        // and position can still be read. The Step below starts the entry, which shrinks the play
        // button to 0 and moves the achievement button to a height of 1000.
        game.Runner.Load("Menu");
        var menu = SceneObject.FindFirst<Quillstorm.Game.Menu>()!;
        var restScale = menu.play.Transform.LocalScale;
        var restAch = menu.achBtn.Transform.Position;
        game.Runner.Step();

        Assert.True(GameManager.isCameFromStarting);
        Assert.Equal(0f, menu.play.Transform.LocalScale.X, 3);
        Assert.Equal(1000f, menu.achBtn.Transform.Position.Y, 1);
        Assert.Contains("menu-BG", game.Started());

        game.Runner.StepSeconds(2.1f);
        Assert.Equal(restScale.X, menu.play.Transform.LocalScale.X, 2);
        Assert.Equal(restScale.X, menu.title.Transform.LocalScale.X, 2);
        Assert.Equal(restAch.Y, menu.achBtn.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The turn is linear, 15 degrees in 20 s or 0.75 a second: 90 - 6 * 0.75 = 85.5 at 6 s, and 75
    /// + 10 * 0.75 = 82.5 on the way back at 30 s. The slide covers 4 units in 6 s, so at 20 s, two
    /// seconds after it passed 0, it stands at -4 * 2 / 6 = -1.333.
    /// </summary>
    [Fact]
    public void The_camera_swings_between_75_and_90_degrees_over_20_seconds_and_slides_between_0_and_minus_4_over_6()
    {
        using var game = new MenuFixture().Load("Menu");
        var cam = MenuOf(game).maincam.Transform;
        float startX = cam.LocalEulerAngles.X;

        // (seconds since the start, turn about y, sideways place)
        (float At, float Yaw, float X)[] marks = [(6f, 85.5f, 0f), (12f, 81f, -4f), (18f, 76.5f, 0f), (20f, 75f, -1.333f), (30f, 82.5f, 0f), (40f, 90f, -1.333f)];
        // The clock is taken to stand one frame in after Load, so the first mark at 6 s needs 359
        // steps rather than 360.
        float now = 1f / 60f;
        foreach (var (at, yaw, x) in marks)
        {
            game.Runner.Step((int)MathF.Round((at - now) * 60f));
            now = at;
            Assert.Equal(yaw, cam.LocalEulerAngles.Y, 0.3f);
            Assert.Equal(x, cam.LocalPosition.X, 0.1f);
            Assert.Equal(startX, cam.LocalEulerAngles.X, 2);
        }
    }

    [Fact]
    public void Play_leads_to_the_level_map_and_settings_swaps_the_panels_with_a_button_cue()
    {
        using var game = new MenuFixture().Load("Menu");
        // Discards the sounds recorded while the menu came up, so the cue checked below has to
        // come from the tap.
        game.Audio.Take();

        game.TapUi("Canvas/Menu/SettingsButton");
        Assert.True(game.Find("Canvas/Settings").ActiveSelf);
        Assert.False(game.Find("Canvas/Menu").ActiveSelf);
        Assert.Contains("menu-Button", game.Started());

        game.TapUi("Canvas/Settings/Board/Back");
        Assert.True(game.Find("Canvas/Menu").ActiveSelf);
        Assert.False(game.Find("Canvas/Settings").ActiveSelf);

        game.TapUi("Canvas/Menu/Play");
        game.Runner.Step();
        Assert.Equal("LevelSelection", game.Scene);
    }

    [Fact]
    public void The_sound_button_mutes_and_unmutes_everything_for_this_run_and_saves_nothing()
    {
        using var game = new MenuFixture().Load("Menu");
        UIManager.obj!.ShowSettings();
        var audio = game.Runner.World.Audio;

        game.TapUi("Canvas/Settings/Board/Sound");
        // The volume is checked straight after the tap, while the two icons are checked one step
        // later.
        Assert.Equal(0f, audio.ListenerVolume);
        game.Runner.Step();
        Assert.True(game.Find("Canvas/Settings/Board/Sound/Muted").ActiveSelf);
        Assert.False(game.Find("Canvas/Settings/Board/Sound/Waves").ActiveSelf);

        game.TapUi("Canvas/Settings/Board/Sound");
        Assert.Equal(1f, audio.ListenerVolume);
        game.Runner.Step();
        Assert.True(game.Find("Canvas/Settings/Board/Sound/Waves").ActiveSelf);

        // A volume above 0 counts as sound on, even when it is not 1: a click at 0.4 mutes to 0
        // instead of raising the volume.
        audio.ListenerVolume = 0.4f;
        SceneObject.FindFirst<Settings>()!.OnAudioClick();
        Assert.Equal(0f, audio.ListenerVolume);

        foreach (var key in new[] { "mkey", "skey", "Hintkey", "NotifKey" }) Assert.False(game.Saved.HasKey(key), key);
        // The first run ended muted, so a volume of 1 in a second fixture shows, together with the
        // missing keys, that the mute does not outlive its run.
        using var relaunched = new MenuFixture().Load("Menu");
        Assert.Equal(1f, relaunched.Runner.World.Audio.ListenerVolume);
    }

    [Fact]
    public void The_back_key_in_the_menu_asks_before_leaving_and_the_contact_card_opens_and_closes()
    {
        using var game = new MenuFixture().Load("Menu");
        game.Runner.PressAction(GameAction.Back);
        Assert.True(ExitPopUp.instance!.SceneObject.ActiveSelf);
        Assert.False(game.Runner.World.App.QuitRequested);
        ExitPopUp.instance.Close();
        // Gives the closing popup time to go before the contact button is tapped.
        game.Runner.StepSeconds(1.1f);

        game.TapUi("Canvas/Menu/Contact");
        Assert.True(game.Find("Canvas/Contact").ActiveSelf);
        game.TapUi("Canvas/Contact/Board/Ok");
        Assert.False(game.Find("Canvas/Contact").ActiveSelf);
    }

    [Fact]
    public void Coming_back_from_a_level_replays_the_entry_and_restarts_the_music()
    {
        using var game = new MenuFixture().Load("Menu");
        game.Runner.StepSeconds(3f);
        game.Load("LevelSelection");
        game.Audio.Take();
        // Cleared by hand, so that finding it true below proves that this load of the menu set it.
        GameManager.isCameFromStarting = false;

        game.Load("Menu");
        Assert.True(GameManager.isCameFromStarting);
        Assert.Equal(0f, MenuOf(game).play.Transform.LocalScale.X, 3);
        Assert.Contains("menu-BG", game.Started());
    }
}
