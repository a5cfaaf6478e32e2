using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Keeps the ad service's ids for the run; a second copy arriving with a later scene removes itself.</summary>
public class AdManager : Behaviour
{
    public static AdManager? _admanager;

    public string gameID = "";
    public bool forarrow;
    public string bannerAdId = "";
    public string interstitialAdId = "";
    public string rewardVideoAdId = "";
    public bool isDebug;
    public bool isOnTop;
    public int ReSetcount;

    protected override void SetUp()
    {
        if (_admanager.IsAlive() && !ReferenceEquals(_admanager, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _admanager = this;
        SceneObject.SurviveSceneLoads();
        var config = AdConfig.Current;
        if (gameID.Length == 0) gameID = config.gameID;
        if (bannerAdId.Length == 0) bannerAdId = config.bannerAdId;
        if (interstitialAdId.Length == 0) interstitialAdId = config.interstitialAdId;
        if (rewardVideoAdId.Length == 0) rewardVideoAdId = config.rewardVideoAdId;
        World.Current.Log.Info($"AdManager: gameID={gameID} banner={bannerAdId} interstitial={interstitialAdId} rewarded={rewardVideoAdId}");
    }

    public void ShowAd(string zone) { }
}
