using System.Globalization;
using System.Runtime.CompilerServices;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// What the achievements and the best-scores table keep between runs, under keys of their own beside the
/// game's. Every read is forgiving: an absent, negative or otherwise impossible value reads as "not yet" and is
/// never taken as a reason to touch any other key.
/// </summary>
public static class ProgressRecords
{
    public const string FruitBurst = "ach.fruitBurst";
    public const string BalloonsPopped = "ach.balloonsPopped";
    public const string ShotsHit = "ach.shotsHit";
    public const string KindsHit = "ach.kindsHit";
    public const string ScopeUsed = "ach.scopeUsed";
    public const string CoinsEarned = "ach.coinsEarned";
    public const string ArchersPlayed = "ach.archersPlayed";
    public const string FlawlessWins = "ach.flawlessWins";
    public const string UnlockedPrefix = "ach.unlocked.";
    public const string BestPointsPrefix = "best.points.";
    public const string FewestArrowsPrefix = "best.arrows.";

    private static PreferencesStore Store => World.Current.Preferences;

    public static string UnlockedKey(string id)
    {
        // Made once per achievement: every check asks for each of them.
        return UnlockedKeys.TryGetValue(id, out var key) ? key : UnlockedKeys.GetOrAdd(id, static id => UnlockedPrefix + id);
    }

    // Shared by every running game (tests run several at once), so it takes concurrent additions.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> UnlockedKeys = new(StringComparer.Ordinal);

    public static string BestPointsKey(int level) =>
        (uint)level < (uint)BestPointsKeys.Length ? BestPointsKeys[level] : BestPointsPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string FewestArrowsKey(int level) =>
        (uint)level < (uint)FewestArrowsKeys.Length ? FewestArrowsKeys[level] : FewestArrowsPrefix + level.ToString(CultureInfo.InvariantCulture);

    // Made once, as the medals' keys are: a win and the best-scores table read them.
    private static readonly string[] BestPointsKeys = KeysFor(BestPointsPrefix), FewestArrowsKeys = KeysFor(FewestArrowsPrefix);

    private static string[] KeysFor(string prefix) =>
        Enumerable.Range(0, LevelScenes.LastLevel + 1).Select(l => prefix + l.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A running count; anything below zero is a damaged value and counts as nothing yet.</summary>
    public static int Count(string key) => Math.Max(0, Store.GetInt(key, 0));

    public static void Add(string key, int amount)
    {
        if (amount <= 0) return;
        int now = Count(key);
        // Saturates instead of wrapping: a count that overflowed would read as damaged and start again.
        Store.SetInt(key, now > int.MaxValue - amount ? int.MaxValue : now + amount);
    }

    /// <summary>A set of flags; a negative value is damaged and reads as none.</summary>
    public static int Flags(string key) => Math.Max(0, Store.GetInt(key, 0));

    public static void SetFlags(string key, int flags)
    {
        int now = Flags(key);
        if ((now | flags) != now) Store.SetInt(key, now | flags);
    }

    /// <summary>The best points a win of the level scored, or null before the first win recorded here.</summary>
    public static int? BestPoints(int level)
    {
        int v = Store.GetInt(BestPointsKey(level), -1);
        return v >= 0 ? v : null;
    }

    /// <summary>The fewest arrows a win of the level took, or null before the first win recorded here.</summary>
    public static int? FewestArrows(int level)
    {
        int v = Store.GetInt(FewestArrowsKey(level), 0);
        return v >= 1 ? v : null;
    }

    /// <summary>The medal kept for a level (1 gold to 3 bronze), or 0 when it has none or the value is damaged.</summary>
    public static int Medal(int level)
    {
        int v = SavedState.GetBestScore(level);
        return v is >= 1 and <= 3 ? v : 0;
    }

    /// <summary>Keeps a win's points and arrows where they beat the record.</summary>
    public static void RecordWin(int level, int points, int arrows)
    {
        if (BestPoints(level) is not { } best || points > best) Store.SetInt(BestPointsKey(level), Math.Max(0, points));
        if (arrows >= 1 && (FewestArrows(level) is not { } fewest || arrows < fewest)) Store.SetInt(FewestArrowsKey(level), arrows);
    }

    // ---- unlock dates ----

    /// <summary>When an achievement was unlocked; null while locked or when the saved date makes no sense.</summary>
    public static DateOnly? UnlockedOn(string id)
    {
        string key = UnlockedKey(id);
        if (!Store.HasKey(key)) return null;
        int v = Store.GetInt(key, 0);
        if (ToDate(v) is { } date) return date;
        // Once per run and save: the check runs often and the value stays until the achievement is earned again.
        if (!Reported.GetOrCreateValue(Store).Add(id)) return null;
        World.Current.Log.Error($"achievement '{id}' has an unreadable unlock date ({Store.GetString(key, v.ToString(CultureInfo.InvariantCulture))}); it counts as locked");
        return null;
    }

    private static readonly ConditionalWeakTable<PreferencesStore, HashSet<string>> Reported = new();

    public static void MarkUnlocked(string id, DateOnly on) => Store.SetInt(UnlockedKey(id), FromDate(on));

    /// <summary>Dates are kept as yyyymmdd, readable in the file and an integer like every other value.</summary>
    internal static int FromDate(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    internal static DateOnly? ToDate(int v)
    {
        int y = v / 10000, m = v / 100 % 100, d = v % 100;
        if (y is < 2000 or > 9999 || m is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return new DateOnly(y, m, d);
    }
}
