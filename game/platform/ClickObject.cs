using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class ClickObject : Behaviour
{
    public enum AndroidChannelName { Test = 0, XiaoMi = 1005, Oppo = 1007, Vivo = 1008, HuaWei = 1012, ESS = 1238 }

    public static ClickObject? AD;
    public static AndroidChannelName ChannelName = AndroidChannelName.Test;
    public bool CompleteWatchVideo;
    public bool IsVideoReady;

    public void ShowBanner() { }
    public void HideBanner() { }
    public bool GetNativeCanShow() => false;
    public void ShowNativeAd() { }
    public void HideNativeAd() { }
    public void OnshowVideo() { }
    public void OnIntersClick() { }
}
