namespace Quillstorm.Game;

/// <summary>The banner / large native ad exchange that the result and offer panels make as they open and close.</summary>
internal static class NativeAdSwap
{
    private static bool NativeChannel =>
        ClickObject.ChannelName is ClickObject.AndroidChannelName.Oppo or ClickObject.AndroidChannelName.XiaoMi;

    public static void Opening()
    {
        var ad = ClickObject.AD;
        if (ad is null) return;
        if (NativeChannel && ad.GetNativeCanShow())
        {
            ad.HideBanner();
            ad.ShowNativeAd();
        }
        else
        {
            ad.ShowBanner();
        }
    }

    public static void Closing()
    {
        var ad = ClickObject.AD;
        if (ad is null || !NativeChannel) return;
        ad.HideNativeAd();
        ad.ShowBanner();
    }
}
