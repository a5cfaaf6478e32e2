namespace Quillstorm.Game;

/// <summary>
/// The publisher's host activity as the bridge sees it: one method for every numbered request and the
/// direct flag and channel queries. Implementations answer results later through the "MarReceive" object.
/// </summary>
public interface IAndroidHost
{
    /// <summary>Carries one numbered request; returns nothing.</summary>
    void ReciveMessageFromPellux(int code, string text);

    bool getBigNativeFlag();

    bool getIntersFlag();

    bool getVideoFlag();

    bool isSupportExit();

    /// <summary>The sales-channel id, e.g. "1007".</summary>
    string reqeustChannelValue();
}

/// <summary>What a host can say about itself beyond the bridge: a desktop host may have no list of games at all.</summary>
public interface IHostOffers
{
    bool HasMoreGamesList { get; }

    /// <summary>
    /// The host has no videos and sells the continue offer's arrows for coins instead: it calls a "video" ready
    /// while the player has the price, and the offer takes the coins rather than asking for a video.
    /// </summary>
    bool SellsContinues { get; }
}

/// <summary>Where the running player reports its host activity; the program sets it, tests swap it.</summary>
public static class AndroidPlayer
{
    /// <summary>Null when the game runs without a host: requests are dropped and queries answer false or "".</summary>
    public static IAndroidHost? CurrentActivity { get; set; }

    /// <summary>Whether a more-games button has anything to open: a phone host always has its list; no host, none.</summary>
    public static bool HasMoreGamesList => CurrentActivity is IHostOffers offers ? offers.HasMoreGamesList : CurrentActivity is not null;

    /// <summary>Whether the continue offer's extra arrows are bought with coins (a host with no videos); a phone host shows a video.</summary>
    public static bool SellsContinues => CurrentActivity is IHostOffers { SellsContinues: true };
}
