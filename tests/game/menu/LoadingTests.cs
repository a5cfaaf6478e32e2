/*
 * Covers the way into a scene: the table from level number to scene name, the loading scene with
 * its bar, and the start scene that leads to the menu. The loading scene reads its target from the
 * static loading.sceneName, so tests set it after building the fixture, whose constructor resets
 * it to "Menu", and before loading the scene.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class LoadingTests
{
    /// <summary>
    /// Each pair of rows brackets a border: 12 and 13, 26 and 27, 49 and 50, 72 and 73. Past the
    /// end there is no scene, while 0 falls into the first range.
    /// </summary>
    [Theory]
    [InlineData(1, "level1")]
    [InlineData(12, "level1")]
    [InlineData(13, "level2")]
    [InlineData(26, "level2")]
    [InlineData(27, "level3")]
    [InlineData(49, "level3")]
    [InlineData(50, "level4")]
    [InlineData(72, "level4")]
    [InlineData(73, null)]
    [InlineData(0, "level1")]
    public void Each_level_lives_in_the_scene_of_its_range(int level, string? scene)
    {
        Assert.Equal(scene, LevelScenes.SceneFor(level));
        // The result screens wrap past the last level before asking, and read the same table.
        Assert.Equal(scene ?? "level4", MedalRules.SceneFor(level));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    [InlineData("level1")]
    public void The_loading_scene_clears_the_shot_count_and_par_then_loads_its_target_as_the_bar_fills(string target)
    {
        // Non-zero starting values make the clearing visible. The default of -1 used below means
        // that a deleted key would fail: the zeros must be stored.
        using var game = new MenuFixture(saved => { saved.SetInt("Arrow", 7); saved.SetInt("Point", 3); });
        loading.sceneName = target;
        game.Load("loading");
        var bar = SceneObject.FindFirst<loading>()!.loadFillBar;
        var store = game.Saved;

        // Stops while the load is still pending, so the loading scene and its bar can still be
        // read; the next step makes the switch.
        game.Runner.StepUntil(() => game.Runner.World.Scenes.IsLoadPending, 400);
        float elapsed = (float)game.Runner.World.Clock.Now;

        // The bar takes three seconds, give or take a few frames.
        Assert.InRange(elapsed, 2.98f, 3.04f);
        Assert.Equal(1f, bar.FillAmount, 3);
        Assert.Equal(0, store.GetInt("Arrow", -1));
        Assert.Equal(0, store.GetInt("Point", -1));
        game.Runner.Step();
        Assert.Equal(target, game.Scene);
    }

    [Fact]
    public void The_bar_follows_the_ease_out_quad_curve_and_the_music_stops_when_loading_begins()
    {
        using var game = new MenuFixture();
        game.Load("Menu");
        Assert.True(BGSoundManager.Instance.SceneObject.Require<AudioSource>().IsPlaying);
        loading.sceneName = "Menu";
        game.Load("loading");
        Assert.False(BGSoundManager.Instance.SceneObject.Require<AudioSource>().IsPlaying);

        var bar = SceneObject.FindFirst<loading>()!.loadFillBar;
        // With the frame run by Load this makes 90, or 1.5 of the 3 seconds. Ease-out-quad is t *
        // (2 - t), so 0.5 * 1.5 = 0.75.
        game.Runner.Step(89);
        // Half-way through, ease-out-quad has covered three quarters of the bar.
        Assert.InRange(bar.FillAmount, 0.73f, 0.77f);
    }

    [Fact]
    public void A_level_scene_that_is_not_built_yet_is_reported_and_the_player_lands_in_the_menu()
    {
        using var game = new MenuFixture();
        // Removing the scene makes the target unknown when the bar is full, and the loading scene
        // must then fall back to the menu.
        game.Runner.World.Scenes.Unregister("level3");
        loading.sceneName = "level3";
        game.Load("loading");
        game.Runner.StepSeconds(3.1f);

        Assert.Equal("Menu", game.Scene);
        Assert.True(game.Runner.LogContains("error: loading: no scene named 'level3'"));
    }

    [Fact]
    public void The_start_scene_shows_the_studio_card_then_goes_through_loading_to_the_menu()
    {
        using var game = new MenuFixture();
        // A target other than the menu, so the later check proves that the start scene sets its
        // own.
        loading.sceneName = "level1";
        game.Load("start");
        Assert.True(game.Runner.LogContains("MorvaneGames.mp4"));

        // The steps at 2.9 and 3.1 seconds place the end of the card between them.
        game.Runner.StepSeconds(2.9f);
        Assert.Equal("start", game.Scene);
        game.Runner.StepSeconds(0.2f);
        Assert.Equal("loading", game.Scene);
        Assert.Equal("Menu", loading.sceneName);
        game.Runner.StepSeconds(3.1f);
        Assert.Equal("Menu", game.Scene);
    }
}
