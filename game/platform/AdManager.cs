/*
 * Fills an empty gameID from the configuration on the one kept copy and logs the ids; ShowAd does
 * nothing.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Keeps the ad service's ids for the run.</summary>
public class AdManager : AdIdKeeper
{
    public static AdManager? _admanager;

    public string gameID = "";
    public bool forarrow;

    protected override void SetUp()
    {
        // On false this copy has already asked for its own removal, so it must stop here.
        if (!KeepAsOnlyCopy(ref _admanager)) return;
        if (gameID.Length == 0) gameID = AdConfig.Current.gameID;
        World.Current.Log.Info($"AdManager: gameID={gameID} banner={bannerAdId} interstitial={interstitialAdId} rewarded={rewardVideoAdId}");
    }

    public void ShowAd(string zone) { }
}
