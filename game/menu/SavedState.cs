using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Every key the game keeps between runs, with the value an absent key reads as. Screens may read and write
/// the store directly; going through here keeps the names and defaults in one place.
/// </summary>
public static class SavedState
{
    public const string Coins = "coins";
    public const string LevelsUnlocked = "lvlsUnlocked";
    public const string BestScorePrefix = "QuillstormBestScore";
    public const string TotalScore = "totalScore";
    public const string ArrowsShot = "Arrow";
    public const string Par = "Point";
    public const string UnlockGirl = "UnlockGirl";
    public const string BowPrefix = "QuillstormBuy";
    public const string ArrowsStock = "ArrowsCount";
    public const string UnlimitedArrows = "UnlimitedArrows";
    public const string Music = "mkey";
    public const string Sound = "skey";
    public const string Hint = "Hintkey";
    public const string Notification = "NotifKey";
    public const string CaptureNumber = "number";

    private static PreferencesStore Store => World.Current.Preferences;

    // Made once: the achievements and the best scores read every level's key at each shot and on every page.
    private static readonly string[] BestScoreKeys =
        Enumerable.Range(0, LevelScenes.LastLevel + 1).Select(l => BestScorePrefix + l.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Level 7's key is the prefix followed by "7": no padding, no separator.</summary>
    public static string BestScoreKey(int level) =>
        (uint)level < (uint)BestScoreKeys.Length ? BestScoreKeys[level] : BestScorePrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string BowKey(int bow) =>
        (uint)bow < (uint)BowKeys.Length ? BowKeys[bow] : BowPrefix + bow.ToString(CultureInfo.InvariantCulture);

    // Made once too: the bow achievement reads every bow's key at each shot.
    private static readonly string[] BowKeys =
        Enumerable.Range(0, Upgrade.BowCount + 1).Select(b => BowPrefix + b.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>At least 1: a damaged save must never lock the first level, and with it every other, for good.</summary>
    public static int GetLevelsUnlocked() => Math.Max(1, Store.GetInt(LevelsUnlocked, 1));

    /// <summary>Medal grade of a level: 1 best, 3 lowest, 0 never won.</summary>
    public static int GetBestScore(int level) => Store.GetInt(BestScoreKey(level), 0);

    public static int GetTotalScore() => Store.GetInt(TotalScore, 0);

    public static int GetArrowsShot() => Store.GetInt(ArrowsShot, 0);

    public static int GetPar() => Store.GetInt(Par, 0);

    public static bool IsGirlUnlocked() => Store.GetInt(UnlockGirl, 0) != 0;

    /// <summary>Bow 1 is always owned; the others count as bought by the key's presence alone.</summary>
    public static bool IsBowBought(int bow) => bow == 1 || Store.HasKey(BowKey(bow));

    public static int GetArrowsStock() => Store.GetInt(ArrowsStock, 0);

    public static bool HasUnlimitedArrows() => Store.GetInt(UnlimitedArrows, 0) == 1;

    public static int GetCaptureNumber() => Store.GetInt(CaptureNumber, 0);
}
