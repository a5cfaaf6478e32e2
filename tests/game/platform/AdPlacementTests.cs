/*
 * Runs the ad code against a fake host that records each request, and compares the numeric codes
 * that come out with an expected list, in order. Most tests build a BridgeScene, clear what
 * start-up has already sent, call one or more operations and read scene.Codes. Channel,
 * configuration and manager instances are static, so both classes join the GameState collection,
 * whose members xUnit does not run in parallel with each other. The second class needs no scene:
 * it loads or parses a configuration and reads the log it passed in.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Platform;

[Collection(GameState.Name)]
public sealed class AdPlacementTests
{
    /// <summary>
    /// Neither trimming, number parsing nor matching by enum name is allowed: "1007 ", "01007" and
    /// "Oppo" must all end as Test, as the empty text does.
    /// </summary>
    [Theory]
    [InlineData("1005", ClickObject.AndroidChannelName.XiaoMi)]
    [InlineData("1007", ClickObject.AndroidChannelName.Oppo)]
    [InlineData("1008", ClickObject.AndroidChannelName.Vivo)]
    [InlineData("1012", ClickObject.AndroidChannelName.HuaWei)]
    [InlineData("1238", ClickObject.AndroidChannelName.ESS)]
    [InlineData("1007 ", ClickObject.AndroidChannelName.Test)]
    [InlineData("01007", ClickObject.AndroidChannelName.Test)]
    [InlineData("Oppo", ClickObject.AndroidChannelName.Test)]
    [InlineData("", ClickObject.AndroidChannelName.Test)]
    public void The_channel_is_read_at_set_up_by_exact_text(string text, ClickObject.AndroidChannelName expected)
    {
        // Puts a value other than Test into the static field before set-up, so a Test row cannot
        // pass merely because an unknown text left the field alone.
        ClickObject.ChannelName = ClickObject.AndroidChannelName.HuaWei;
        using var scene = BridgeScene.WithAds(h => h.Channel = text);
        Assert.Equal(expected, ClickObject.ChannelName);
    }

    [Fact]
    public void On_start_the_ad_holder_becomes_the_ad_listener_and_asks_for_the_banner()
    {
        // Requests are not cleared here because start-up itself is measured: exactly one request,
        // code 4 with text "0".
        using var scene = BridgeScene.WithAds();
        Assert.Same(scene.Ads, scene.Bridge.adListener);
        Assert.Equal([(4, "0")], scene.Host.Requests);
    }

    /// <summary>
    /// With a native ad on "1007", opening hides the banner (14) and shows the native ad (19).
    /// Without one it asks for the banner again (4), yet closing still sends 16 and 4, so closing
    /// does not depend on availability. On the other channels opening only asks for the banner and
    /// closing sends nothing.
    /// </summary>
    public static TheoryData<string, bool, int[], int[]> Swaps => new()
    {
        // channel text, native ad available, requests on opening a panel, on closing it
        { "1007", true, [14, 19], [16, 4] },
        { "1005", true, [14, 19], [16, 4] },
        { "1007", false, [4], [16, 4] },
        { "1008", true, [4], [] },
        { "1012", true, [4], [] },
        { "", true, [4], [] },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Panels_swap_the_banner_for_the_native_ad_only_on_Oppo_and_XiaoMi(string channel, bool native, int[] opening, int[] closing)
    {
        using var scene = BridgeScene.WithAds(h => { h.Channel = channel; h.NativeFlag = native; });
        scene.Host.Requests.Clear();
        NativeAdSwap.Opening();
        Assert.Equal(opening, scene.Codes);
        // Rows without a request 4 pass trivially; where the banner is asked for, it must carry
        // the same "0" as at start-up.
        Assert.All(scene.Host.Requests.Where(r => r.Code == 4), r => Assert.Equal("0", r.Text));

        scene.Host.Requests.Clear();
        NativeAdSwap.Closing();
        Assert.Equal(closing, scene.Codes);
    }

    /// <summary>
    /// The codes 19 and 17 come from showing and clicking, and drop out when the host has no native
    /// ad. The codes 16, 18, 11 and 25 come from the four later calls and go out in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 19, 17, 16, 18, 11, 25 })]
    [InlineData(false, new[] { 16, 18, 11, 25 })]
    public void Native_ads_are_shown_or_clicked_only_while_the_host_has_one(bool native, int[] sent)
    {
        using var scene = BridgeScene.WithAds(h => h.NativeFlag = native);
        scene.Host.Requests.Clear();
        var ads = scene.Ads;
        Assert.Equal(native, ads.GetNativeCanShow());
        ads.ShowNativeAd();
        ads.ClickNativeAd();
        ads.HideNativeAd();
        ads.OpenMoreGame();
        ads.ShowSplash();
        ads.openProtocol();
        Assert.Equal(sent, scene.Codes);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_interstitial_goes_out_eight_tenths_of_game_time_later_and_waits_out_a_pause(bool available, bool sent)
    {
        using var scene = BridgeScene.WithAds(h => h.IntersFlag = available);
        scene.Host.Requests.Clear();
        var clock = scene.Runner.World.Clock;

        scene.Ads.OnIntersClick();
        // At scale 0 the 60 stepped seconds add nothing to game time. A delay measured in real
        // time would run out here and fail the check for no requests.
        clock.Scale = 0f;
        scene.Runner.StepSeconds(60f);
        clock.Scale = 1f;
        // Stops at 0.75 s, short of the 0.8 s delay; the further 0.1 s below reaches 0.85 s and
        // must release it.
        scene.Runner.StepSeconds(0.75f);
        Assert.Empty(scene.Host.Requests);
        Assert.False(scene.Runner.LogContains("ShowInters"));

        scene.Runner.StepSeconds(0.1f);
        Assert.True(scene.Runner.LogContains("ShowInters"));
        // The log line is required in both rows, so it marks the end of the delay; only request 3
        // depends on the host having an interstitial.
        Assert.Equal(sent ? [3] : [], scene.Codes);
    }

    /// <summary>
    /// Readiness afterwards equals hostHasVideo in each row, whatever the payload says. The watched
    /// flag needs exactly "1": "1 " with a space and "true" leave it unset, and a repeated "1"
    /// changes nothing more.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, true, true, true)]
    [InlineData(new[] { "1" }, false, true, false)]
    [InlineData(new[] { "1", "1" }, true, true, true)]
    [InlineData(new[] { "0" }, true, false, true)]
    [InlineData(new[] { "1 " }, false, false, false)]
    [InlineData(new[] { "true" }, true, false, true)]
    [InlineData(new[] { "" }, false, false, false)]
    public void Only_the_payload_1_records_a_watched_video_and_every_result_refreshes_readiness(
        string[] payloads, bool hostHasVideo, bool watched, bool readyAfter)
    {
        using var scene = BridgeScene.WithAds(h => h.VideoFlag = hostHasVideo);
        // Starts from the opposite of the expected value, so the last check passes only if the
        // message really refreshed readiness.
        scene.Ads.IsVideoReady = !readyAfter;
        foreach (var p in payloads) scene.Send("{\"type\":7,\"msg\":" + System.Text.Json.JsonSerializer.Serialize(p) + "}");
        Assert.Equal(watched, scene.Ads.CompleteWatchVideo);
        Assert.Equal(readyAfter, scene.Ads.IsVideoReady);
    }

    [Theory]
    [InlineData(true, new[] { 5 })]
    [InlineData(false, new int[0])]
    public void Watching_asks_for_the_video_only_when_the_host_has_one_ready(bool ready, int[] sent)
    {
        using var scene = BridgeScene.WithAds(h => h.VideoFlag = ready);
        scene.Host.Requests.Clear();
        // IsVideo brings IsVideoReady in line with the host's flag, and the later OnshowVideo
        // sends request 5 only in the row where that flag is set.
        scene.Ads.IsVideo();
        Assert.Equal(ready, scene.Ads.IsVideoReady);
        scene.Ads.OnshowVideo();
        Assert.Equal(sent, scene.Codes);
    }

    /// <summary>
    /// Only absolute http and https links get through; a link without a scheme is refused like a
    /// foreign one. Accepted links are opened in escaped form, so "a b" arrives as "a%20b".
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=1", "https://example.com/store?id=1")]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/list", null)]
    [InlineData("example.com/store", null)]
    [InlineData("https://example.com/a b; rm -rf ~", "https://example.com/a%20b;%20rm%20-rf%20~")]
    [InlineData("", null)]
    public void More_games_opens_only_web_addresses_from_the_configuration(string link, string? opened)
    {
        using var scene = new BridgeScene(_ => new SceneObject("AdController").AddComponent<AdController>());
        // Set after the controller exists, so the link has to be read from AdConfig.Current at the
        // click and not kept from start-up.
        AdConfig.Current = new AdConfig { storePageLink = link };
        var seen = new List<string>();
        // Records the address in place of opening a browser, and returns true to report success.
        scene.Runner.World.App.LinkOpener = url => { seen.Add(url); return true; };

        AdController.instance!.showMoreGames();
        Assert.Equal(opened is null ? [] : [opened], seen);
        if (opened is null) Assert.Contains(scene.Runner.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_controller_logs_its_configured_ids_and_its_page_requests()
    {
        using var scene = new BridgeScene(_ =>
        {
            // Must come before the controller is added, since the controller takes its ids from
            // the current configuration as it comes up.
            AdConfig.Current = new AdConfig { AdmobID = "unit-1", AdmobRewardID = "unit-2" };
            new SceneObject("AdController").AddComponent(new AdController { isForceShowAd = true });
        });
        var controller = AdController.instance!;
        Assert.Equal(("unit-1", "unit-2"), (controller.AdmobID, controller.AdmobRewardID));
        Assert.True(scene.Runner.LogContains("AdmobID=unit-1 AdmobRewardID=unit-2"));

        controller.RequestAds(AdController.pageType.InGame);
        controller.ShowAds(AdController.pageType.LC);
        Assert.False(controller.isForceShowAd);
        Assert.True(scene.Runner.LogContains("RequestAds pageType=InGame"));
        Assert.True(scene.Runner.LogContains("showAds pageType=LC"));
        // Requesting and showing a page leave only log lines and reset the force flag; the host
        // hears nothing.
        Assert.Empty(scene.Host.Requests);
    }

    [Fact]
    public void Ad_keepers_stay_single_across_scene_loads_and_the_more_games_button_asks_the_host()
    {
        using var scene = BridgeScene.WithAds(extra: _ =>
        {
            AdConfig.Current = new AdConfig { gameID = "game-7" };
            new SceneObject("AdManager").AddComponent<AdManager>();
            new SceneObject("AdMobManager").AddComponent<AdMobManager>();
            new SceneObject("HuTui").AddComponent<HuTui>();
        });
        var manager = AdManager._admanager!;
        var mob = AdMobManager._AdMobInstance!;
        Assert.Equal("game-7", manager.gameID);

        // Drops the start-up banner request, so that 18 is the only code left to compare.
        scene.Host.Requests.Clear();
        HuTui.instance!.MoreGame();
        Assert.Equal([18], scene.Codes);

        scene.Runner.World.Scenes.Load("next");
        // The scene change takes a frame, and only then are the second keepers added, as a newly
        // loaded scene would bring its own.
        scene.Runner.Step();
        var secondManager = new SceneObject("AdManager").AddComponent<AdManager>();
        var secondMob = new SceneObject("AdMobManager").AddComponent<AdMobManager>();
        scene.Runner.Step();
        // Checked after another step: the newcomers' objects are gone while the static fields
        // still hold the first pair, whose objects outlived the load.
        Assert.True(secondManager.SceneObject.IsDestroyed && secondMob.SceneObject.IsDestroyed);
        Assert.Same(manager, AdManager._admanager);
        Assert.Same(mob, AdMobManager._AdMobInstance);
        Assert.False(manager.SceneObject.IsDestroyed || mob.SceneObject.IsDestroyed);
    }
}

[Collection(GameState.Name)]
public sealed class AdConfigTests
{
    [Fact]
    public void The_shipped_configuration_travels_with_the_game_and_holds_a_web_store_link()
    {
        var log = new Log(echoToStandardError: false);
        var config = AdConfig.Load(AdConfig.DefaultPath, log);
        // An empty log means the shipped file was found, parsed and had no member refused.
        Assert.Empty(log.Lines);
        Assert.All(new[] { config.AdmobID, config.AdmobRewardID, config.gameID, config.bannerAdId, config.interstitialAdId, config.rewardVideoAdId },
            id => Assert.False(string.IsNullOrWhiteSpace(id)));
        Assert.StartsWith("https://", config.storePageLink, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("""{"storePageLink": 5, "gameID": "g"}""", "\"storePageLink\" is not a string")]
    [InlineData("""{"gameID": "g\ud800"}""", "gameID is not valid text")]
    public void A_bad_configuration_leaves_values_empty_with_a_log_line(string text, string complaint)
    {
        var log = new Log(echoToStandardError: false);
        var config = AdConfig.Parse(text, "ads.json", log);
        Assert.Equal("", config.storePageLink);
        Assert.Contains(log.Lines, l => l.Contains(complaint, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_configuration_file_is_reported()
    {
        var log = new Log(echoToStandardError: false);
        // The directory does not exist either, so Load has to cope with a missing path as well as
        // a missing file.
        var config = AdConfig.Load(Path.Combine(Path.GetTempPath(), "quillstorm-no-such-dir", "ads.json"), log);
        Assert.Equal("", config.AdmobID);
        Assert.Contains(log.Lines, l => l.Contains("is missing", StringComparison.Ordinal));
    }
}
