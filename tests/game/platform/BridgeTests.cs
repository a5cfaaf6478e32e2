/*
 * Pins down the bridge MarReceive in both directions. Messages from the host are JSON text with
 * "type" and "msg" and end in a listener call, a silent acceptance or a logged rejection;
 * operations of the game leave as one numeric code and a text. BridgeScene supplies a fake host
 * that records requests and queries, and listeners that write their calls as text into
 * scene.Calls. The later tests follow the bridge itself: without a host, with failing partners,
 * across scene loads and from one world to the next. Its instance is static, hence the GameState
 * collection.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Platform;

[Collection(GameState.Name)]
public sealed class BridgeTests
{
    /// <summary>
    /// The payload of type 6 is JSON within a JSON string, so it is escaped here and parsed a
    /// second time by the bridge.
    /// </summary>
    private const string Redeem3 = """{"type":6,"msg":"{\"propNumber\":3,\"propType\":\"arrow\",\"msg\":\"well done\"}"}""";

    /// <summary>
    /// The type may be a number or decimal text, even with a plus sign; member order is free and
    /// extra members are ignored. A payload that is not text keeps its spelling, so 2.50 arrives as
    /// "2.50" and not "2.5", and "1 " keeps its space. The largest int, 2147483647, is still a
    /// valid type, though it leads to no call.
    /// </summary>
    public static TheoryData<string, string?> Accepted => new()
    {
        // message, the listener call it leads to (null: accepted, nothing to call)
        { """{"type":"7","msg":"1"}""", "RewardVideo(1)" },
        { """{"type":7,"msg":1}""", "RewardVideo(1)" },
        { """{"msg":"0","type":7}""", "RewardVideo(0)" },
        { """{"type":7,"msg":true}""", "RewardVideo(true)" },
        { """{"type":7,"msg":2.50}""", "RewardVideo(2.50)" },
        { """{"type":"+7","msg":"1 "}""", "RewardVideo(1 )" },
        { """{"type":0,"msg":""}""", "InitSDKSuccessful" },
        { """{"type":1,"msg":""}""", "InitSDKFail" },
        { """{"type":"2","msg":""}""", "LoginSuccess" },
        { """{"type":3,"msg":"x","extra":[1,2]}""", "LoginFail" },
        { Redeem3, "onRedeemResult(3,arrow,well done)" },
        { """{"type":6,"msg":"{\"propNumber\":-2,\"propType\":7,\"msg\":false}"}""", "onRedeemResult(-2,7,false)" },
        { """{"type":8,"msg":"{\"coins\":5}"}""", "onResourceResult({\"coins\":5})" },
        { """{"type":4,"msg":"bye"}""", null },
        { """{"type":9,"msg":"1"}""", null },
        { """{"type":-1,"msg":"1"}""", null },
        { """{"type":"2147483647","msg":"1"}""", null },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_messages_reach_their_listener_with_the_payload_as_text(string message, string? call)
    {
        using var scene = new BridgeScene();
        scene.Send(message);
        Assert.Equal(call is null ? [] : new[] { call }, scene.Calls.List);
        // Tells a message that was accepted with nothing to call from one that was rejected, since
        // both leave the call list empty.
        Assert.DoesNotContain(scene.Runner.LogLines, l => l.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// The type must be spelled as an integer that fits an int: 7.0 and 7e0 equal seven but fail,
    /// and 2147483648 is one too large. Member names are case-sensitive. Within a redeem payload
    /// propNumber must be a JSON number, so "3" in quotes fails there although a quoted type is
    /// fine. The hundred brackets balance, yet are refused as not JSON because of their depth and
    /// not for being an array.
    /// </summary>
    public static TheoryData<string?, string> Rejected => new()
    {
        // message, a word of the logged reason
        { null, "no text" },
        { "", "not JSON" },
        { "hello", "not JSON" },
        { """{"type":7,"msg":"1\""", "not JSON" },
        { "[7,\"1\"]", "not a JSON object" },
        { "\"{\\\"type\\\":7}\"", "not a JSON object" },
        { "{}", "no \"type\"" },
        { """{"Type":7,"msg":"1"}""", "no \"type\"" },
        { """{"type":7}""", "no \"msg\"" },
        { """{"type":"7a","msg":"1"}""", "not a decimal integer" },
        { """{"type":" 7","msg":"1"}""", "not a decimal integer" },
        { """{"type":7.0,"msg":"1"}""", "not a decimal integer" },
        { """{"type":7e0,"msg":"1"}""", "not a decimal integer" },
        { """{"type":"0x7","msg":"1"}""", "not a decimal integer" },
        { """{"type":"2147483648","msg":"1"}""", "not a decimal integer" },
        { """{"type":true,"msg":"1"}""", "not a decimal integer" },
        { """{"type":null,"msg":"1"}""", "not a decimal integer" },
        { """{"type":[7],"msg":"1"}""", "not a decimal integer" },
        { """{"type":7,"msg":null}""", "\"msg\" is not" },
        { """{"type":7,"msg":{"a":1}}""", "\"msg\" is not" },
        { """{"type":7,"msg":["1"]}""", "\"msg\" is not" },
        { """{"type":6,"msg":"not json"}""", "redeem payload: not JSON" },
        { """{"type":6,"msg":"[3]"}""", "redeem payload: not a JSON object" },
        { """{"type":6,"msg":"{\"propNumber\":\"3\",\"propType\":\"a\",\"msg\":\"b\"}"}""", "\"propNumber\" is not an integer" },
        { """{"type":6,"msg":"{\"propNumber\":3.5,\"propType\":\"a\",\"msg\":\"b\"}"}""", "\"propNumber\" is not an integer" },
        { """{"type":6,"msg":"{\"propNumber\":3,\"msg\":\"b\"}"}""", "\"propType\"" },
        { """{"type":6,"msg":"{\"propNumber\":3,\"propType\":\"a\"}"}""", "no text \"msg\"" },
        { "{\"type\":7,\"msg\":\"" + new string('x', MarReceive.MaxMessageLength) + "\"}", "longer than" },
        { new string('[', 100) + new string(']', 100), "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejected_messages_are_dropped_with_their_reason_and_the_next_good_one_still_arrives(string? message, string reason)
    {
        using var scene = new BridgeScene();
        scene.Send(message!);

        Assert.Empty(scene.Calls.List);
        // Exactly one log line per rejected message; a second one would fail the test.
        var line = Assert.Single(scene.Runner.LogLines, l => l.Contains("message rejected", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // One row sends more than MaxMessageLength characters, so quoting a message whole would
        // swamp the log.
        Assert.True(line.Length < 400, "a rejected message is quoted only in part");

        // A rejected message must leave nothing behind that disturbs the next one.
        scene.Send("""{"type":7,"msg":"1"}""");
        Assert.Equal(["RewardVideo(1)"], scene.Calls.List);
    }

    /// <summary>
    /// Only ShowBanner, Gift and queryGameData carry a text; the other operations send an empty
    /// one.
    /// </summary>
    public static TheoryData<string, int, string> Requests => new()
    {
        // operation, code sent, text sent
        { "Login", 1, "" },
        { "ShowBanner", 4, "0" },
        { "Gift", 6, "CODE-42" },
        { "Exit", 8, "" },
        { "ShowSplash", 11, "" },
        { "queryGameData", 12, "https://example.com/q?a=1&b=2" },
        { "Openforum", 13, "" },
        { "HideBanner", 14, "" },
        { "hideBigNative", 16, "" },
        { "checkBigNative", 17, "" },
        { "OpenMoreGame", 18, "" },
        { "showBigNative", 19, "" },
        { "openProtocol", 25, "" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_one_host_call_with_its_code_and_text(string operation, int code, string text)
    {
        using var scene = new BridgeScene();
        var bridge = MarReceive.GetInstance();
        // There is no default case: a new row without a case here sends nothing and then fails the
        // comparison below. ShowBanner passes a literal "0", which has to match its row.
        switch (operation)
        {
            case "Login": bridge.Login(); break;
            case "ShowBanner": bridge.ShowBanner("0"); break;
            case "Gift": bridge.Gift(text); break;
            case "Exit": bridge.Exit(); break;
            case "ShowSplash": bridge.ShowSplash(); break;
            case "queryGameData": bridge.queryGameData(text); break;
            case "Openforum": bridge.Openforum(); break;
            case "HideBanner": bridge.HideBanner(); break;
            case "hideBigNative": bridge.hideBigNative(); break;
            case "checkBigNative": bridge.checkBigNative(); break;
            case "OpenMoreGame": bridge.OpenMoreGame(); break;
            case "showBigNative": bridge.showBigNative(); break;
            case "openProtocol": bridge.openProtocol(); break;
        }
        Assert.Equal([(code, text)], scene.Host.Requests);
        // These operations go out without asking the host anything first, unlike the interstitial
        // and the video.
        Assert.Empty(scene.Host.Queries);
    }

    [Theory]
    [InlineData(false, false, new int[0])]
    [InlineData(true, false, new[] { 3 })]
    [InlineData(false, true, new[] { 5 })]
    [InlineData(true, true, new[] { 3, 5 })]
    public void Interstitials_and_videos_are_requested_only_when_the_host_has_one(bool inters, bool video, int[] sent)
    {
        using var scene = new BridgeScene();
        // The flags are set after the bridge exists, so it has to ask the host at the time of each
        // call.
        scene.Host.IntersFlag = inters;
        scene.Host.VideoFlag = video;
        scene.Bridge.ShowInters();
        scene.Bridge.ShowReward();
        Assert.Equal(sent, scene.Host.Requests.Select(r => r.Code));
        Assert.All(scene.Host.Requests, r => Assert.Equal("", r.Text));
        // Both questions are asked in each row, even when the answer is no and no request follows.
        Assert.Equal(["getIntersFlag", "getVideoFlag"], scene.Host.Queries);
    }

    [Fact]
    public void Without_a_host_requests_are_dropped_with_a_log_line_and_queries_answer_no()
    {
        using var scene = new BridgeScene(withHost: false);
        var bridge = scene.Bridge;
        bridge.ShowBanner("0");
        Assert.True(scene.Runner.LogContains("no host activity; request 4 dropped"));
        // With no host to ask, flags read as false and the channel as empty text, so callers need
        // no check of their own.
        Assert.False(bridge.getBigNativeFlag() || bridge.getIntersFlag() || bridge.getVideoFlag() || bridge.isSupportExit());
        Assert.Equal("", bridge.getChannelName());
    }

    [Fact]
    public void A_failing_host_or_listener_is_logged_and_the_game_goes_on()
    {
        using var scene = new BridgeScene();
        // From here on the fake host throws. The bridge catches that, logs the code or the query's
        // name, and gives the same answers as with no host at all.
        scene.Host.Throws = true;
        scene.Bridge.ShowBanner("0");
        Assert.False(scene.Bridge.getVideoFlag());
        Assert.Equal("", scene.Bridge.getChannelName());
        Assert.True(scene.Runner.LogContains("host failed on request 4"));
        Assert.True(scene.Runner.LogContains("host failed on getVideoFlag"));

        scene.Ad.Throws = true;
        scene.Send("""{"type":7,"msg":"1"}""");
        Assert.True(scene.Runner.LogContains("listener failed on result 7"));
        scene.Ad.Throws = false;
        scene.Send("""{"type":7,"msg":"0"}""");
        // The first entry is there although that call failed, because the listener records before
        // it throws. The second shows that a failing listener keeps its slot.
        Assert.Equal(["RewardVideo(1)", "RewardVideo(0)"], scene.Calls.List);
    }

    [Fact]
    public void Results_for_empty_or_departed_listener_slots_are_dropped_with_a_log_line()
    {
        // Adds a bare bridge and registers no listeners, so the login and gift slots are empty
        // when the results arrive.
        using var scene = new BridgeScene(withBridge: false, extra: _ => new SceneObject("B").AddComponent<MarReceive>());
        scene.Send("""{"type":2,"msg":""}""");
        scene.Send(Redeem3);
        Assert.True(scene.Runner.LogContains("no login listener; result 2 dropped"));
        Assert.True(scene.Runner.LogContains("no gift listener; result 6 dropped"));

        var listener = new SceneObject("Offer").AddComponent(new RecordingAd { Calls = scene.Calls });
        MarReceive.GetInstance().initADListener(listener);
        // The bridge still holds a reference to this listener, so a null check alone would not do:
        // it has to notice that the object is destroyed. The step lets the destruction take
        // effect, and the log words this case differently from an empty slot.
        SceneObject.Destroy(listener.SceneObject);
        scene.Runner.Step();
        scene.Send("""{"type":7,"msg":"1"}""");
        Assert.Empty(scene.Calls.List);
        Assert.True(scene.Runner.LogContains("left with its scene; result 7 dropped"));
    }

    [Fact]
    public void The_bridge_renames_its_object_survives_scene_loads_and_keeps_its_listeners()
    {
        using var scene = new BridgeScene();
        Assert.Equal("MarReceive", scene.Bridge.SceneObject.Name);
        Assert.Same(scene.Bridge, MarReceive.GetInstance());

        scene.Runner.World.Scenes.Load("next");
        // The load takes effect in this step; the bridge, its object and its ad listener must be
        // the same afterwards.
        scene.Runner.Step();
        Assert.Same(scene.Bridge, MarReceive.GetInstance());
        Assert.False(scene.Bridge.SceneObject.IsDestroyed);
        Assert.Same(scene.Ad, scene.Bridge.adListener);

        // A scene bringing its own bridge object does not split the run in two.
        var second = new SceneObject("Another").AddComponent<MarReceive>();
        scene.Runner.Step();
        // The newcomer's object is destroyed within a step and the first bridge stays the
        // instance, so listeners registered on it keep receiving results.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(scene.Bridge, MarReceive.GetInstance());
    }

    [Fact]
    public void Without_a_bridge_object_a_free_standing_bridge_sends_and_hands_its_listeners_on_to_a_later_one()
    {
        using var scene = new BridgeScene(withBridge: false);
        // With no bridge component in the scene, GetInstance returns one that has no SceneObject.
        // Repeated calls return the same one, so a listener registered on it is not lost.
        var standIn = MarReceive.GetInstance();
        Assert.Null(standIn.SceneObject);
        Assert.Same(standIn, MarReceive.GetInstance());
        standIn.ShowBanner("0");
        Assert.Equal([(4, "0")], scene.Host.Requests);

        var listener = new SceneObject("Ads").AddComponent(new RecordingAd { Calls = scene.Calls });
        standIn.initADListener(listener);
        var real = new SceneObject("Holder").AddComponent<MarReceive>();
        // GetInstance switches to the component as soon as it exists. The listener was registered
        // only on the earlier bridge, so the result below arrives only if it was handed on.
        Assert.Same(real, MarReceive.GetInstance());
        scene.Send("""{"type":7,"msg":"1"}""");
        Assert.Equal(["RewardVideo(1)"], scene.Calls.List);
    }

    [Fact]
    public void A_bridge_cached_in_an_earlier_world_is_not_used_in_the_next()
    {
        MarReceive first;
        // The using block disposes the first world before the next is built, which leaves first as
        // a bridge from a world that has ended.
        using (var scene = new BridgeScene()) first = MarReceive.GetInstance();
        using var next = new BridgeScene();
        // Puts the stale bridge back into the static field by hand. It is not null, so GetInstance
        // must also check that it belongs to the current world.
        MarReceive.instance = first;
        Assert.NotSame(first, MarReceive.GetInstance());
        Assert.Same(next.Bridge, MarReceive.GetInstance());
    }
}
