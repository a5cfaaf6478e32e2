using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Keeps the ad network's ids for the run; a second copy arriving with a later scene removes itself.</summary>
public class AdMobManager : Behaviour
{
    public static AdMobManager? _AdMobInstance;

    public string bannerAdId = "";
    public string interstitialAdId = "";
    public string rewardVideoAdId = "";
    public bool isDebug;
    public bool isOnTop;
    public int ReSetcount;

    protected override void SetUp()
    {
        if (_AdMobInstance.IsAlive() && !ReferenceEquals(_AdMobInstance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _AdMobInstance = this;
        SceneObject.SurviveSceneLoads();
        var config = AdConfig.Current;
        if (bannerAdId.Length == 0) bannerAdId = config.bannerAdId;
        if (interstitialAdId.Length == 0) interstitialAdId = config.interstitialAdId;
        if (rewardVideoAdId.Length == 0) rewardVideoAdId = config.rewardVideoAdId;
        World.Current.Log.Info($"AdMobManager: banner={bannerAdId} interstitial={interstitialAdId} rewarded={rewardVideoAdId}");
    }
}
