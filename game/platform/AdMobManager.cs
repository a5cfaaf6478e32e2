using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Keeps the ad network's ids for the run.</summary>
public class AdMobManager : AdIdKeeper
{
    public static AdMobManager? _AdMobInstance;

    protected override void SetUp()
    {
        if (!KeepAsOnlyCopy(ref _AdMobInstance)) return;
        World.Current.Log.Info($"AdMobManager: banner={bannerAdId} interstitial={interstitialAdId} rewarded={rewardVideoAdId}");
    }
}
