using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Platform;

/// <summary>A host activity that records what the game asks of it and answers from settable flags.</summary>
internal sealed class FakeHost : IAndroidHost
{
    public readonly List<(int Code, string Text)> Requests = new();
    public readonly List<string> Queries = new();
    public bool NativeFlag, IntersFlag, VideoFlag, SupportExit;
    public string Channel = "";
    public bool Throws;

    /// <summary>
    /// Throws before recording, so a message to a failing host leaves nothing in Requests. The
    /// query methods do the reverse and note the question first, which lets a test prove that a
    /// failing host was still asked.
    /// </summary>
    public void ReciveMessageFromPellux(int code, string text)
    {
        if (Throws) throw new InvalidOperationException("host is gone");
        Requests.Add((code, text));
    }

    public bool getBigNativeFlag() => Ask(nameof(getBigNativeFlag), NativeFlag);
    public bool getIntersFlag() => Ask(nameof(getIntersFlag), IntersFlag);
    public bool getVideoFlag() => Ask(nameof(getVideoFlag), VideoFlag);
    public bool isSupportExit() => Ask(nameof(isSupportExit), SupportExit);

    public string reqeustChannelValue()
    {
        Queries.Add(nameof(reqeustChannelValue));
        if (Throws) throw new InvalidOperationException("host is gone");
        return Channel;
    }

    private bool Ask(string name, bool answer)
    {
        Queries.Add(name);
        if (Throws) throw new InvalidOperationException("host is gone");
        return answer;
    }
}

/// <summary>Listeners of every kind writing their calls, arguments included, into one list.</summary>
internal sealed class Calls
{
    /// <summary>
    /// One list shared by the listeners keeps their calls in arrival order, so a test can check the
    /// sequence across different kinds of listener.
    /// </summary>
    public readonly List<string> List = new();
    public void Add(string call) => List.Add(call);
}

internal sealed class RecordingAd : ADListener
{
    public Calls Calls = null!;
    public bool Throws;

    /// <summary>
    /// The call is recorded before the exception, so a test can see both that the listener was
    /// reached and how the caller copes with its failure.
    /// </summary>
    public override void RewardVideo(string code)
    {
        Calls.Add($"RewardVideo({code})");
        if (Throws) throw new InvalidOperationException("listener bug");
    }
}

internal sealed class RecordingLogin : LoginListener
{
    public Calls Calls = null!;
    public override void InitSDKSuccessful() => Calls.Add("InitSDKSuccessful");
    public override void InitSDKFail() => Calls.Add("InitSDKFail");
    public override void LoginSuccess() => Calls.Add("LoginSuccess");
    public override void LoginFail() => Calls.Add("LoginFail");
}

internal sealed class RecordingGift : GiftListener
{
    public Calls Calls = null!;
    public override void onRedeemResult(int propNumber, string propType, string msg) => Calls.Add($"onRedeemResult({propNumber},{propType},{msg})");
}

internal sealed class RecordingQuery : QueryGameDataListener
{
    public Calls Calls = null!;
    public override void onResourceResult(string msg) => Calls.Add($"onResourceResult({msg})");
}

internal static class PlatformStatics
{
    /// <summary>Clears every process-wide reference the platform classes keep, so no test sees another's.</summary>
    public static void Reset(IAndroidHost? host)
    {
        AndroidPlayer.CurrentActivity = host;
        MarReceive.instance = null;
        ClickObject.AD = null;
        ClickObject.ChannelName = ClickObject.AndroidChannelName.Test;
        AdController.instance = null;
        AdManager._admanager = null;
        AdMobManager._AdMobInstance = null;
        HuTui.instance = null;
        ExitPopUp.instance = null;
        // A fresh object rather than a null, so settings changed by one test do not carry over and
        // readers still find a configuration.
        AdConfig.Current = new AdConfig();
    }
}

/// <summary>
/// A scene with the bridge object and a recording listener in every slot, talking to a <see cref="FakeHost"/>.
/// Other scenes it may load ("next", "main") are empty.
/// </summary>
internal sealed class BridgeScene : IDisposable
{
    public readonly FakeHost Host = new();
    public readonly Calls Calls = new();

    public BridgeScene(Action<BridgeScene>? extra = null, bool withHost = true, bool withBridge = true, Action<FakeHost>? host = null)
    {
        // The caller's flags are set before the scene exists; set after Load, they would come too
        // late for anything that asks the host while starting.
        host?.Invoke(Host);
        PlatformStatics.Reset(withHost ? Host : null);
        Runner = new HeadlessRunner(scenes =>
        {
            scenes.Register("bridge", _ =>
            {
                // The bridge is built before the extra objects, so the extra callback can use
                // Bridge and Ad. With withBridge false both stay null.
                if (withBridge) Build();
                extra?.Invoke(this);
            });
            scenes.Register("next", _ => { });
            scenes.Register("main", _ => { });
        });
        Runner.Load("bridge");
        // One step is run here, so a test body begins after the scene's first frame.
        Runner.Step();
    }

    /// <summary>A scene with the bridge and the game's own ad listener, <see cref="ClickObject"/>, on "Ads".</summary>
    public static BridgeScene WithAds(Action<FakeHost>? host = null, Action<BridgeScene>? extra = null) =>
        new(s =>
        {
            new SceneObject("Ads").AddComponent<ClickObject>();
            extra?.Invoke(s);
        }, host: host);

    public HeadlessRunner Runner { get; }
    public ClickObject Ads => ClickObject.AD!;
    /// <summary>
    /// Evaluated anew on each enumeration, so it also shows requests made after the property was
    /// read.
    /// </summary>
    public IEnumerable<int> Codes => Host.Requests.Select(r => r.Code);
    public MarReceive Bridge { get; private set; } = null!;
    public RecordingAd Ad { get; private set; } = null!;

    private void Build()
    {
        var obj = new SceneObject("Bridge holder");
        // The holder starts under a different name from the one Send looks up, so Send works only
        // once the object is called "MarReceive".
        Bridge = obj.AddComponent(new MarReceive());
        var listeners = new SceneObject("Listeners");
        Ad = listeners.AddComponent(new RecordingAd { Calls = Calls });
        Bridge.initADListener(Ad);
        Bridge.initLoginListener(listeners.AddComponent(new RecordingLogin { Calls = Calls }));
        Bridge.initGiftListener(listeners.AddComponent(new RecordingGift { Calls = Calls }));
        Bridge.initQueryGameDataListener(listeners.AddComponent(new RecordingQuery { Calls = Calls }));
    }

    /// <summary>Delivers a host message the way the engine does: by name, to the object "MarReceive".</summary>
    public void Send(string message) => SceneObject.Find("MarReceive")!.SendByName("recieveMessageFromAndroid", message);

    public void Dispose()
    {
        // The runner goes first, while the platform references are still set; the reset then also
        // drops anything written during teardown.
        Runner.Dispose();
        PlatformStatics.Reset(null);
    }
}
