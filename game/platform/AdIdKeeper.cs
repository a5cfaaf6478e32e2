using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The ad ids and flags both single-instance ad keepers hold. The first copy of a keeper survives scene loads;
/// a second arriving with a later scene removes itself.
/// </summary>
public abstract class AdIdKeeper : Behaviour
{
    public string bannerAdId = "";
    public string interstitialAdId = "";
    public string rewardVideoAdId = "";
    public bool isDebug;
    public bool isOnTop;
    public int ReSetcount;

    /// <summary>Makes this the kept copy unless another one lives; false when this copy was removed.</summary>
    protected bool KeepAsOnlyCopy<TKeeper>(ref TKeeper? instance) where TKeeper : AdIdKeeper
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return false;
        }
        instance = (TKeeper)this;
        SceneObject.SurviveSceneLoads();
        var config = AdConfig.Current;
        if (bannerAdId.Length == 0) bannerAdId = config.bannerAdId;
        if (interstitialAdId.Length == 0) interstitialAdId = config.interstitialAdId;
        if (rewardVideoAdId.Length == 0) rewardVideoAdId = config.rewardVideoAdId;
        return true;
    }
}
