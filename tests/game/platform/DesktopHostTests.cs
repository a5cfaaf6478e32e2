/*
 * Runs the desktop host headlessly and checks both sides of its link with the game: requests go
 * out through the MarReceive bridge, and answers come back to listeners in a later frame.
 * HostScene supplies the usual setup, with the host made the current activity before a scene
 * builds the bridge and its listeners. Bridge and activity are reached through statics, so
 * PlatformStatics.Reset runs before and after, and the collection attribute keeps these tests from
 * running beside others that use the same state. The cases cover settings parsing, command-line
 * choice, logging, overlay pages, exit and the rewarded video, up to the arrows it earns in a
 * level.
 */
using System.Numerics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Host;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Screens;

namespace Quillstorm.Tests.Game.Platform;

/// <summary>The desktop host installed in a world whose scene "game" holds the bridge and recording listeners.</summary>
internal sealed class HostScene : IDisposable
{
    /// <summary>
    /// One list is shared by the four recording listeners, so a test can assert the order of
    /// answers across different kinds of request.
    /// </summary>
    public readonly Calls Calls = new();

    public HostScene(HostSettings? settings = null, Action? extra = null)
    {
        // Clears what an earlier test may have left in the statics before this world installs its
        // own host and bridge.
        PlatformStatics.Reset(null);
        Runner = new HeadlessRunner(scenes =>
        {
            scenes.Register("game", _ =>
            {
                var bridge = new SceneObject("Bridge").AddComponent<MarReceive>();
                var listeners = new SceneObject("Listeners");
                bridge.initADListener(listeners.AddComponent(new RecordingAd { Calls = Calls }));
                bridge.initLoginListener(listeners.AddComponent(new RecordingLogin { Calls = Calls }));
                bridge.initGiftListener(listeners.AddComponent(new RecordingGift { Calls = Calls }));
                bridge.initQueryGameDataListener(listeners.AddComponent(new RecordingQuery { Calls = Calls }));
                // Runs inside the scene builder after the bridge and listeners exist, so objects
                // added by a test can rely on them.
                extra?.Invoke();
            });
            scenes.Register("next", _ => { });
        });
        // Installing the host and making it the current activity comes before the load, so
        // whatever the scene asks while it starts already has a host to answer.
        Host = DesktopHost.Install(Runner.World, settings ?? new HostSettings());
        AndroidPlayer.CurrentActivity = Host;
        Runner.Load("game");
        // One frame lets the loaded scene start before a test touches it.
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }
    public DesktopHost Host { get; }
    /// <summary>
    /// Looked up through the static on each use, not stored, because the bridge is created by the
    /// scene and not by this class.
    /// </summary>
    public MarReceive Bridge => MarReceive.GetInstance();

    /// <summary>
    /// Turns the element's place into a screen point and taps there, so the tap goes through real
    /// hit testing and fails if something else lies on top.
    /// </summary>
    public void TapOn(UiElement element) => Runner.Tap(Probe.ScreenPoint(Runner, element));

    public void Dispose()
    {
        // The world goes first, while its statics still stand; the reset then leaves nothing for
        // the next test.
        Runner.Dispose();
        PlatformStatics.Reset(null);
    }
}

[Collection(GameState.Name)]
public sealed class DesktopHostTests
{
    [Theory]
    [InlineData("{}", true, true, true, false, null)]
    [InlineData("""{"video": false, "ownExit": true}""", false, true, true, true, null)]
    [InlineData("""{"interstitial": false, "nativeAd": false}""", true, false, false, false, null)]
    [InlineData("""{"video": "no"}""", true, true, true, false, "must be true or false")]
    [InlineData("""{"vidoe": false}""", true, true, true, false, "unknown setting")]
    [InlineData("[true]", true, true, true, false, "not a JSON object")]
    [InlineData("{video: false", true, true, true, false, "not valid JSON")]
    public void Host_settings_files_switch_services_and_bad_ones_keep_the_defaults(
        string text, bool video, bool inters, bool native, bool ownExit, string? complaint)
    {
        var log = new Log(echoToStandardError: false);
        // The fallback carries channel 1007 and none of the texts names a channel, so 1007 must
        // come through each time, even when the text cannot be parsed. In the first bad case "no"
        // is not a boolean, so Video stays true and the log says why.
        var s = HostSettings.Parse(text, "host.json", new HostSettings { Channel = "1007" }, log);
        Assert.Equal((video, inters, native, ownExit, "1007"), (s.Video, s.Interstitial, s.NativeAd, s.OwnExit, s.Channel));
        // A null complaint means the text is valid and must log nothing; otherwise one line
        // containing the phrase is enough.
        if (complaint is null) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Contains(complaint, StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_line_picks_the_host_its_channel_and_its_settings_file()
    {
        // The random name keeps runs at the same time from sharing the file, which the finally
        // block deletes.
        var file = Path.Combine(Path.GetTempPath(), $"quillstorm-host-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{"video": false}""");
        try
        {
            // Each of the three parts starts from a reset, because Configure leaves its host in
            // AndroidPlayer.CurrentActivity, where the next part would find it.
            PlatformStatics.Reset(null);
            using (var runner = new HeadlessRunner())
            {
                var host = HostSetup.Configure(runner.World, LaunchOptions.Parse(["--channel", "1012", "--host-config", file]))!;
                Assert.Same(host, AndroidPlayer.CurrentActivity);
                Assert.Equal("1012", MarReceive.GetInstance().getChannelName());
                // Only video is switched off in the file, so the interstitial flag must still be
                // true: a settings file changes what it names and leaves the rest.
                Assert.False(MarReceive.GetInstance().getVideoFlag());
                Assert.True(MarReceive.GetInstance().getIntersFlag());
                // No scene has been loaded in this runner, so the bridge object cannot have come
                // from one.
                Assert.Equal("MarReceive", MarReceive.GetInstance().SceneObject.Name);
            }
            // No option: the desktop's own host, asked everything, offering nothing; --host sample: every sample placement.
            foreach (var (args, offers) in new[] { (Array.Empty<string>(), false), (["--host", "sample"], true) })
            {
                PlatformStatics.Reset(null);
                using var runner = new HeadlessRunner();
                var host = HostSetup.Configure(runner.World, LaunchOptions.Parse(args))!;
                var bridge = MarReceive.GetInstance();
                // Three flags and the more-games list must all equal the one expected value, so a
                // host that offers only some of them fails here.
                Assert.Equal(Enumerable.Repeat(offers, 4), [bridge.getVideoFlag(), bridge.getIntersFlag(), bridge.getBigNativeFlag(), AndroidPlayer.HasMoreGamesList]);
                bridge.ShowBanner("0");
                runner.Step(2);
                Assert.Equal(offers, host.BannerShown);
                // Asserted for both hosts: the request is logged even where no banner follows it.
                Assert.True(runner.LogContains("host: request 4 BannerAD"));
            }
            PlatformStatics.Reset(null);
            using (var runner = new HeadlessRunner())
            {
                // With "none", Configure returns null and sets no activity, yet the bridge object
                // still exists. Game code can go on calling it and gets an empty channel name.
                Assert.Null(HostSetup.Configure(runner.World, LaunchOptions.Parse(["--host", "none"])));
                Assert.Null(AndroidPlayer.CurrentActivity);
                Assert.NotNull(SceneObject.Find("MarReceive"));
                Assert.Equal("", MarReceive.GetInstance().getChannelName());
                Assert.True(runner.LogContains("host: none"));
            }
        }
        finally
        {
            File.Delete(file);
            PlatformStatics.Reset(null);
        }
    }

    [Fact]
    public void Answers_arrive_through_the_bridge_object_in_a_later_frame_never_inside_the_request()
    {
        using var scene = new HostScene();
        scene.Bridge.Login();
        scene.Bridge.Gift("ABC");
        scene.Bridge.queryGameData("https://example.com/data");
        // No frame has run since the three requests, so the listeners have heard nothing and the
        // answers are counted as pending. An answer given inside the call would show up here.
        Assert.Empty(scene.Calls.List);
        Assert.Equal(3, scene.Host.PendingAnswers);

        scene.Runner.Step();
        // All three arrive in a single frame, in the order of the requests.
        Assert.Equal(
            ["LoginSuccess", "onRedeemResult(0,,redeem codes are not checked on the desktop)", "onResourceResult()"],
            scene.Calls.List);
        // Shows that the bridge accepted the form of each answer, beyond the listeners having been
        // called.
        Assert.DoesNotContain(scene.Runner.LogLines, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_request_and_query_the_host_receives_is_one_log_line()
    {
        using var scene = new HostScene();
        // Loading the scene may have logged lines already, so only those after this count are
        // examined.
        int before = scene.Runner.LogLines.Count;
        scene.Bridge.ShowBanner("0");
        scene.Bridge.getVideoFlag();
        scene.Bridge.getChannelName();
        scene.Bridge.Gift("line\nbreak");
        scene.Bridge.queryGameData(new string('x', 130));
        var lines = scene.Runner.LogLines.Skip(before).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Equal("host: request 4 BannerAD \"0\"", lines[0]);
        Assert.Equal("host: query getVideoFlag -> true", lines[1]);
        Assert.Equal("host: query reqeustChannelValue -> \"\"", lines[2]);
        Assert.Equal("host: request 6 Gift \"line\\u000abreak\"", lines[3]);
        // Long text is cut: of 130 characters the first 120 are shown, followed by the full
        // length. The request number is matched loosely, as its value does not matter here.
        Assert.Matches("^host: request [0-9]+ queryGameData \"x{120}\"\\.\\.\\. \\(130 characters\\)$", lines[4]);
    }

    [Fact]
    public void Banner_and_native_ad_follow_their_requests_and_take_the_touches_on_them()
    {
        using var scene = new HostScene();
        var bridge = scene.Bridge;
        bridge.ShowBanner("0");
        Assert.True(scene.Host.BannerShown);
        bridge.HideBanner();
        bridge.showBigNative();
        // Checked only after the native ad is up, so showing one placement must not bring back the
        // other.
        Assert.False(scene.Host.BannerShown);
        Assert.True(scene.Host.NativeAdShown);

        var native = scene.Host.Root.Child("NativeAd").Require<Image>();
        // Press and release are split by a frame so that the selection can be read while the
        // pointer is still down.
        scene.Runner.Press(Probe.ScreenPoint(scene.Runner, native));
        scene.Runner.Step();
        // The ad's own image being selected shows that the touch stopped there and did not reach
        // the game beneath.
        Assert.Same(native, scene.Runner.World.Ui.CurrentSelection);
        scene.Runner.Release(Probe.ScreenPoint(scene.Runner, native));
        scene.Runner.Step();

        bridge.hideBigNative();
        Assert.False(scene.Host.NativeAdShown);
    }

    [Fact]
    public void Services_switched_off_in_the_settings_answer_no_and_show_nothing()
    {
        using var scene = new HostScene(new HostSettings { Video = false, Interstitial = false, NativeAd = false });
        var bridge = scene.Bridge;
        // Joined with "or", so a single true answer fails. Exit is included because OwnExit is
        // left at its default of false.
        Assert.False(bridge.getVideoFlag() || bridge.getIntersFlag() || bridge.getBigNativeFlag() || bridge.isSupportExit());
        // Sends the requests although the flags said no, since a caller might not ask first; the
        // host itself has to refuse them.
        bridge.SendMessageToAndroid(MarReceive.SendAndroid.ShowRewardedVideo, "");
        bridge.SendMessageToAndroid(MarReceive.SendAndroid.ShowInterVideo, "");
        bridge.showBigNative();
        Assert.False(scene.Host.VideoPlaying || scene.Host.InterstitialShown || scene.Host.NativeAdShown);
    }

    [Fact]
    public void Pages_sit_above_the_game_and_their_close_buttons_take_the_tap()
    {
        int gameClicks = 0;
        using var scene = new HostScene(extra: () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas { SortOrder = 100 });
            // A button far larger than the screen, on a canvas with sort order 100, catches any
            // tap that slips past the host's pages and counts it.
            var everywhere = canvas.AddComponent(new Button { Size = new Vector2(5000f, 5000f) });
            everywhere.Click += () => gameClicks++;
        });
        var bridge = scene.Bridge;
        bridge.ShowInters();
        Assert.True(scene.Host.InterstitialShown);
        // While an interstitial is up the host reports none available, which keeps the game from
        // asking for a second.
        Assert.False(bridge.getIntersFlag());
        scene.TapOn(scene.Host.InterstitialCloseButton);
        Assert.False(scene.Host.InterstitialShown);

        bridge.OpenMoreGame();
        Assert.True(scene.Host.MoreGamesShown);
        scene.TapOn(scene.Host.Root.Child("MoreGames/Board/Close").Require<Button>());
        bridge.openProtocol();
        Assert.True(scene.Host.PrivacyShown);
        scene.TapOn(scene.Host.Root.Child("Privacy/Board/Close").Require<Button>());
        Assert.False(scene.Host.MoreGamesShown || scene.Host.PrivacyShown);
        // Three close buttons were tapped with the huge button underneath, so zero clicks means
        // that each page kept its tap to itself.
        Assert.Equal(0, gameClicks);
        // No text under the overlay's root may be empty, whichever page it belongs to.
        Assert.All(scene.Host.Root.GetComponentsInTree<Text>(), t => Assert.NotEqual("", t.Value));
    }

    [Fact]
    public void The_overlay_survives_scene_loads()
    {
        using var scene = new HostScene();
        scene.Bridge.ShowBanner("0");
        scene.Runner.World.Scenes.Load("next");
        // The load takes effect as the world steps, so the overlay is examined only after this
        // frame.
        scene.Runner.Step();
        Assert.False(scene.Host.Root.IsDestroyed);
        Assert.True(scene.Host.BannerShown);
        // Being undestroyed is not enough: the root's canvas must still be registered with the UI,
        // or it would no longer be drawn or touched.
        Assert.Contains(scene.Runner.World.Ui.Canvases, c => c.SceneObject == scene.Host.Root);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_exit_request_ends_the_game_only_on_a_host_with_its_own_exit(bool ownExit, bool quits)
    {
        using var scene = new HostScene(new HostSettings { OwnExit = ownExit });
        Assert.Equal(ownExit, scene.Bridge.isSupportExit());
        scene.Bridge.Exit();
        // QuitRequested is only a flag in the headless world, so the test can read it after the
        // exit request.
        Assert.Equal(quits, scene.Runner.World.App.QuitRequested);
    }

    [Fact]
    public void The_sample_video_counts_five_real_seconds_down_and_answers_1_when_watched_even_while_the_game_is_paused()
    {
        using var scene = new HostScene();
        // Stops game time completely; a countdown driven by the scaled clock would stay at 5.
        scene.Runner.World.Clock.Scale = 0f;
        scene.Bridge.ShowReward();
        Assert.True(scene.Host.VideoPlaying);
        // As with the interstitial, the flag turns false while a video is playing.
        Assert.False(scene.Bridge.getVideoFlag());
        var countdown = scene.Host.Root.Child("RewardedVideo/Board/Body").Require<Text>();
        Assert.Equal("5", countdown.Value);

        scene.Runner.StepSeconds(2.5f);
        // 5 - 2.5 leaves 2.5 seconds and the text shows 3, so the countdown rounds up.
        Assert.Equal("3", countdown.Value);
        scene.Bridge.SendMessageToAndroid(MarReceive.SendAndroid.ShowRewardedVideo, "");
        Assert.True(scene.Runner.LogContains("already playing"));
        // The second request is turned down and must not restart the countdown, which would show 5
        // again.
        Assert.Equal("3", countdown.Value);
        scene.Runner.StepSeconds(2.4f);
        // 2.5 + 2.4 makes 4.9 seconds, just short of the end, so no answer may have been given
        // yet.
        Assert.Empty(scene.Calls.List);

        // Brings the total to 5.1 seconds, past the end, and leaves room for the answer's delivery
        // in a later frame.
        scene.Runner.StepSeconds(0.2f);
        Assert.False(scene.Host.VideoPlaying);
        Assert.Equal(["RewardVideo(1)"], scene.Calls.List);
    }

    [Fact]
    public void Closing_the_sample_video_early_answers_0_and_grants_nothing()
    {
        ClickObject ads = null!;
        // The real ClickObject takes part here instead of a recording listener, so the test sees
        // what the game makes of the answer.
        using var scene = new HostScene(extra: () => ads = new SceneObject("Ads").AddComponent<ClickObject>());
        scene.Runner.Step();
        ads.OnshowVideo();
        scene.Runner.StepSeconds(2f);
        scene.TapOn(scene.Host.VideoCloseButton);
        // The answer to the closed video is delivered in a frame after the tap, so the game's side
        // is read only after this step.
        scene.Runner.Step();

        Assert.False(scene.Host.VideoPlaying);
        Assert.False(ads.CompleteWatchVideo);
        // Closing early leaves the video on offer, so the player can try again.
        Assert.True(ads.IsVideoReady);
        Assert.True(scene.Runner.LogContains("closed early"));
    }

    [Fact]
    public void A_watched_video_on_the_continue_offer_gives_three_arrows_once_and_the_bow_draws_again()
    {
        SaveMe offer = null!;
        ClickObject ads = null!;
        DesktopHost host = null!;
        PlatformStatics.Reset(null);
        try
        {
            // One goal and one arrow: a single shot uses up the supply and brings on the continue
            // offer. This test needs a playable range, so it sets up the host itself and does not
            // use HostScene.
            using var range = new RangeFixture(new RangeSetup
            {
                Goals = 1,
                Arrows = 1,
                Extra = _ =>
                {
                    new SceneObject("Bridge").AddComponent<MarReceive>();
                    ads = new SceneObject("Ads").AddComponent<ClickObject>();
                    var panel = new SceneObject("SaveMe");
                    offer = panel.AddComponent(new SaveMe
                    {
                        desc = panel.AddChild("Desc").AddComponent(new Text()),
                        arrowCountTxt = panel.AddChild("Count").AddComponent(new Text()),
                        watchBtn = panel.AddChild("Watch"), use3 = panel.AddChild("Use3"),
                        use5 = panel.AddChild("Use5"), use10 = panel.AddChild("Use10"),
                    });
                },
            }, _ =>
            {
                // The range is still being built when this callback runs, so the world is taken
                // from World.Current, range.Runner not being available yet.
                host = DesktopHost.Install(World.Current, new HostSettings());
                AndroidPlayer.CurrentActivity = host;
            });
            var runner = range.Runner;
            Assert.True(ads.IsVideoReady);
            Assert.True(host.BannerShown);

            range.Shoot();
            Assert.True(runner.StepUntil(() => offer.isOpenSave, 600));
            // Starting from zero makes the later count of 3 exactly the reward.
            Assert.Equal(0, range.Scene.Manager.Targets.ArrowCount);

            offer.wathcClick();
            Assert.True(host.VideoPlaying);
            runner.StepSeconds(4f);
            // Four of the five seconds have passed, so the offer must still be waiting.
            Assert.True(offer.isOpenSave);
            // Stops in the short gap where the host has queued its answer but the bridge has not
            // delivered it, which is what lets the next call slip in a duplicate.
            Assert.True(runner.StepUntil(() => host.PendingAnswers == 1, 120));
            // A second "1" landing before the offer looks again must not double the reward.
            MarReceive.GetInstance().recieveMessageFromAndroid("""{"type":7,"msg":"1"}""");
            // Delivers the host's own answer, so two reports of success exist by the time the
            // offer has reacted.
            runner.Step();
            Assert.False(offer.isOpenSave);
            runner.Step(2);

            // Three and not six: two answers for one video pay once.
            Assert.Equal(3, range.Scene.Manager.Targets.ArrowCount);
            // The watched mark has been used up, so it cannot pay for a later offer.
            Assert.False(ads.CompleteWatchVideo);
            Assert.False(offer.SceneObject.ActiveSelf);
            Assert.True(runner.LogContains("host: rewarded video watched to the end"));

            // A further shot shows that play really resumed, beyond the arrow count having
            // changed.
            var arrow = range.Shoot();
            Assert.False(arrow.SceneObject.IsDestroyed);
        }
        finally
        {
            PlatformStatics.Reset(null);
        }
    }
}

internal static class TreeExtensions
{
    /// <summary>
    /// Walks depth first from the root, parents before children. The same list goes to
    /// GetComponents at each object, so the result depends on that call adding to the list and not
    /// clearing it.
    /// </summary>
    public static List<T> GetComponentsInTree<T>(this SceneObject root) where T : class
    {
        var found = new List<T>();
        void Walk(SceneObject o)
        {
            o.GetComponents(found);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return found;
    }
}
