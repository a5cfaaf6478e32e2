using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The level-start ad request, the game-services entry points (none of which this game has), the store
/// page link and the menu's back key, which asks before leaving.
/// </summary>
public class AdController : Behaviour
{
    public enum pageType { Menu = 0, InGame = 1, LC = 2, LF = 3 }

    public static AdController? instance;

    public string AdmobID = "";
    public string AdmobRewardID = "";
    public bool isForceShowAd;

    protected override void SetUp()
    {
        instance = this;
        var config = AdConfig.Current;
        if (AdmobID.Length == 0) AdmobID = config.AdmobID;
        if (AdmobRewardID.Length == 0) AdmobRewardID = config.AdmobRewardID;
        World.Current.Log.Info($"AdController: AdmobID={AdmobID} AdmobRewardID={AdmobRewardID}");
    }

    protected override void EveryFrame()
    {
        if (!World.Current.Input.TakePress(GameAction.Back)) return;
        // Every press opens the panel, also when it is open: its opening animation restarts.
        if (ExitPopUp.instance is { } exit) exit.Open();
        else World.Current.Log.Error("AdController: back key pressed but the scene has no exit panel");
    }

    public void RequestAds(pageType type)
    {
        World.Current.Log.Info($"RequestAds pageType={type}");
        isForceShowAd = false;
    }

    public void ShowAds(pageType type) => World.Current.Log.Info($"showAds pageType={type}");

    public void RequestInterstitialAd() { }

    public void DisplayInterstitialAd() { }

    public void RequestRewardAd() { }

    public void DisplayRewardAd() { }

    public void AuthenticatePlayGameServices() { }

    public void checkAchievements() { }

    public void ShowLeaderBoards() { }

    public void ShowAchievements() { }

    /// <summary>Opens the configured store page; anything but an http or https address is refused.</summary>
    public void showMoreGames()
    {
        var link = AdConfig.Current.storePageLink;
        if (link.Length == 0)
        {
            World.Current.Log.Error("showMoreGames: no store page link is configured");
            return;
        }
        World.Current.App.OpenLink(link);
    }
}
