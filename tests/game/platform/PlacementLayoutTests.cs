/*
 * Checks where the desktop host's placements may appear and how the game fares when it has none.
 * One class loads each listed scene and compares the rectangles of the banner and native ad with
 * those of the buttons and their captions. The other plays from the menu to the result of level 1
 * on the default host, which logs each request but shows nothing. In both the host is configured
 * before the first scene loads, and the static current activity is cleared in a finally block so
 * that it does not reach later tests.
 */
using System.Numerics;
using Quillstorm.Desktop.Host;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Platform;

[Collection(GameState.Name)]
public sealed class PlacementLayoutTests
{
    public static TheoryData<string> Scenes() => new() { "Menu", "LevelSelection", "level1", "level2", "level3", "level4" };

    /// <summary>
    /// Yields the object itself and then everything below it, whether active or not.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject root) => root.Children.SelectMany(All).Prepend(root);

    /// <summary>
    /// Two rectangles overlap when their centres are closer than half their summed sizes on both
    /// axes. Widths of 12 and 8 give a reach of 10, so centres exactly 10 apart only touch and do
    /// not count.
    /// </summary>
    private static bool Overlap((Vector2 Center, Vector2 Size) a, (Vector2 Center, Vector2 Size) b)
    {
        var d = Vector2.Abs(a.Center - b.Center);
        var reach = (a.Size + b.Size) / 2f;
        return d.X < reach.X && d.Y < reach.Y;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_sample_placement_covers_a_button_of_any_screen_on_any_channel(string scene)
    {
        using var game = new MenuFixture();
        var host = DesktopHost.Install(game.Runner.World, new HostSettings());
        AndroidPlayer.CurrentActivity = host;
        try
        {
            game.Load(scene);
            // Rectangles are taken after the scene has loaded and in canvas units, the same
            // measure as is used for the buttons.
            var placements = new[] { host.Root.Child("Banner"), host.Root.Child("NativeAd") }
                .Select(p => (p.Name, Rect: p.Require<Image>().CanvasRect())).ToList();
            // Every button the scenes build, shown or not: which ones show depends on the channel and the moment.
            // Their captions count too: a button whose name is hidden is as good as lost.
            var buttons = game.Runner.World.Roots.Where(r => r != host.Root).SelectMany(All)
                .Where(o => o.GetComponent<Button>() is not null)
                .SelectMany(o => o.Children.Select(c => c.GetComponent<Text>()).OfType<UiElement>().Prepend(o.Require<Button>()))
                .ToList();
            // Without this, a scene in which no button was found would pass with nothing compared.
            // The host's own root is left out of the search, as its close buttons belong to the
            // overlay and not to the game.
            Assert.NotEmpty(buttons);
            // Compares each button and caption with each placement and collects the overlaps as
            // text, so a failure names all of them at once.
            var covered = (from b in buttons
                           from p in placements
                           where Overlap(b.CanvasRect(), p.Rect)
                           select $"{p.Name} covers {b.SceneObject.PathName} at {b.CanvasRect()}").ToList();
            Assert.Empty(covered);
        }
        finally
        {
            AndroidPlayer.CurrentActivity = null;
        }
    }
}

/// <summary>
/// Walks one session through the places where adverts are requested, so that a host without any is
/// shown not to hold up the game.
/// </summary>
[Collection(GameState.Name)]
public sealed class NoAdvertsHostTests
{
    [Fact]
    public void The_default_host_is_asked_for_every_placement_shows_none_and_the_level_still_ends_on_its_result()
    {
        using var game = new MenuFixture();
        // No --host option is given, so Configure picks the default; the channel is set because it
        // decides which buttons the menu has.
        var host = Quillstorm.Desktop.Host.HostSetup.Configure(game.Runner.World, Quillstorm.Desktop.LaunchOptions.Parse(["--channel", "1007"]))!;
        try
        {
            Assert.False(AndroidPlayer.HasMoreGamesList);
            game.Load("Menu");
            game.Runner.Step(5);
            Assert.True(game.Runner.LogContains("host: desktop, no adverts"));
            Assert.True(game.Runner.LogContains("BannerAD"));
            // The request is logged and then answered with a line saying that there is nothing to
            // show, so the log tells a missing banner from one never asked for.
            Assert.True(game.Runner.LogContains("host: no banner to show"));
            // Oppo's menu has a more-games button, but this host has no list to open.
            Assert.False(game.Find("Canvas/Menu/MoreGames").ActiveSelf);

            Quillstorm.Content.Boot.ChooseLevel(1);
            game.Load(LevelScenes.SceneFor(1)!);
            game.Runner.Step(2);
            // Taps away the cards that hold the level paused, stopping as soon as play begins. The
            // limit of four keeps a card that will not close from looping forever.
            for (int i = 0; i < 4 && GameManager.paused; i++)
            {
                game.Runner.Tap(game.Runner.ScreenCentre);
                game.Runner.StepSeconds(0.7f);
            }
            var ui = UIManager.obj!;
            // Goes through the pause panel because it has its own more-games button, which must be
            // hidden too.
            ui.OnPauseClick();
            Assert.False(game.Find("Canvas/Pause/Board/MoreGames").ActiveSelf);
            ui.OnpauseExit();
            game.Runner.StepSeconds(1f);
            Assert.True(game.Runner.LogContains("host: query getIntersFlag -> false"));

            // Holding for 20 frames draws the bow and the release shoots; from the screen's centre
            // this hits the target and completes the level.
            game.Runner.Press(game.Runner.ScreenCentre);
            game.Runner.Step(20);
            game.Runner.Release(game.Runner.ScreenCentre);
            Assert.True(game.Runner.StepUntil(() => ui.Complete.ActiveSelf, 300));
            // The result screen asks about the native ad after it opens, so it gets two seconds
            // before the log is searched.
            game.Runner.StepSeconds(2f);
            Assert.True(game.Runner.LogContains("host: query getBigNativeFlag -> false"));
            Assert.False(host.BannerShown || host.NativeAdShown || host.InterstitialShown || host.VideoPlaying || host.MoreGamesShown);
        }
        finally
        {
            AndroidPlayer.CurrentActivity = null;
        }
    }
}
