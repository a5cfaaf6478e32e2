using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Knows the sales channel and turns every ad wish of the screens into bridge requests; as the ad listener
/// it records a watched rewarded video for the continue offer.
/// </summary>
public class ClickObject : ADListener
{
    public enum AndroidChannelName { Test = 0, XiaoMi = 1005, Oppo = 1007, Vivo = 1008, HuaWei = 1012, ESS = 1238 }

    public const float IntersDelay = 0.8f;

    public static ClickObject? AD;
    public static AndroidChannelName ChannelName = AndroidChannelName.Test;
    public bool CompleteWatchVideo;
    public bool IsVideoReady;

    private static MarReceive Bridge => MarReceive.GetInstance();

    /// <summary>The channel for a host text: exact match only, anything else is the test channel.</summary>
    public static AndroidChannelName ChannelFor(string? text) => text switch
    {
        "1005" => AndroidChannelName.XiaoMi,
        "1007" => AndroidChannelName.Oppo,
        "1008" => AndroidChannelName.Vivo,
        "1012" => AndroidChannelName.HuaWei,
        "1238" => AndroidChannelName.ESS,
        _ => AndroidChannelName.Test,
    };

    protected override void SetUp()
    {
        AD = this;
        GetChannelName();
    }

    protected override void BeforeFirstFrame()
    {
        Bridge.initADListener(this);
        ShowBanner();
    }

    public void GetChannelName() => ChannelName = ChannelFor(Bridge.getChannelName());

    public void ShowBanner() => Bridge.ShowBanner("0");

    public void HideBanner() => Bridge.HideBanner();

    public bool GetNativeCanShow() => Bridge.getBigNativeFlag();

    public void ShowNativeAd()
    {
        if (Bridge.getBigNativeFlag()) Bridge.showBigNative();
    }

    public void ClickNativeAd()
    {
        if (Bridge.getBigNativeFlag()) Bridge.checkBigNative();
    }

    public void HideNativeAd() => Bridge.hideBigNative();

    public void OpenMoreGame() => Bridge.OpenMoreGame();

    public void ShowSplash() => Bridge.ShowSplash();

    public void openProtocol() => Bridge.openProtocol();

    public void IsVideo() => IsVideoReady = Bridge.getVideoFlag();

    public void OnshowVideo()
    {
        if (Bridge.getVideoFlag()) Bridge.ShowReward();
    }

    /// <summary>Asks for an interstitial a little later, on game time: a pause holds it back until play resumes.</summary>
    public void OnIntersClick() => CallLater(nameof(InvokeInters), IntersDelay);

    public void InvokeInters()
    {
        World.Current.Log.Info("ShowInters");
        if (Bridge.getIntersFlag()) Bridge.ShowInters();
    }

    public override void RewardVideo(string code)
    {
        if (code == "1")
        {
            CompleteWatchVideo = true;
            IsVideoReady = false;
        }
        IsVideo();
    }
}
