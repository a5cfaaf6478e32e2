using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Receives rewarded-video results from the bridge.</summary>
public abstract class ADListener : Behaviour
{
    public abstract void RewardVideo(string code);
}

/// <summary>Receives start-up and login results from the bridge.</summary>
public abstract class LoginListener : Behaviour
{
    public abstract void InitSDKSuccessful();

    public abstract void InitSDKFail();

    public abstract void LoginSuccess();

    public abstract void LoginFail();
}

/// <summary>Receives redeem-code results from the bridge.</summary>
public abstract class GiftListener : Behaviour
{
    public abstract void onRedeemResult(int propNumber, string propType, string msg);
}

/// <summary>Receives game-data query results from the bridge.</summary>
public abstract class QueryGameDataListener : Behaviour
{
    public abstract void onResourceResult(string msg);
}
