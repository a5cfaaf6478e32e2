using System.Collections.Immutable;
using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>What an achievement counts, each worked out from what the game already keeps.</summary>
public enum AchievementMeasure
{
    LevelsWon, GoldLevels, ChapterWon, ChapterGold, FlawlessWins, FruitBurst, BalloonsPopped, ShotsHit,
    KindsHit, ScopeUsed, BowsOwned, ArchersPlayed, CoinsEarned,
}

/// <summary>The picture in the middle of a badge.</summary>
public enum BadgeEmblem { Arrow, Medal, Flag, Crown, Bullseye, Fruit, Balloon, Quiver, Plane, Scope, Bow, Pair, Coins }

/// <summary>
/// One achievement: unlocked once <see cref="Measure"/> reaches <see cref="Goal"/>. The id names its saved date,
/// so it never changes once shipped; <see cref="Chapter"/> (1 to 4) narrows the chapter measures.
/// </summary>
public sealed record Achievement(string Id, BadgeEmblem Emblem, string Hex, AchievementMeasure Measure, int Goal,
    LocalText Name, LocalText Condition, int Chapter = 0)
{
    /// <summary>Counts like coins and hits show how far along they are; yes-or-no ones do not.</summary>
    public bool ShowsProgress => Goal > 1;
}

/// <summary>Every achievement, in the order the panel shows them: roughly the order a player earns them.</summary>
public static class AchievementTable
{
    private const string Bronze = "#c77b3a", Gold = "#e0a800", Green = "#43a047", Blue = "#1e88e5", Purple = "#8e44ad", Red = "#e53935";

    private static Achievement[] _all = [];
    private static int _madeFor = -1;

    /// <summary>Made again when the level table changes, since the chapter and all-level goals count its levels.</summary>
    public static Achievement[] All
    {
        get
        {
            if (_madeFor != LevelScenes.Version)
            {
                _all = Make();
                _madeFor = LevelScenes.Version;
            }
            return _all;
        }
    }

    private static Achievement[] Make()
    {
        var all = new List<Achievement>
        {
            new("first_win", BadgeEmblem.Arrow, Green, AchievementMeasure.LevelsWon, 1, Texts.AchFirstWin, Texts.AchFirstWinGoal),
            new("first_gold", BadgeEmblem.Medal, Gold, AchievementMeasure.GoldLevels, 1, Texts.AchFirstGold, Texts.AchFirstGoldGoal),
            new("flawless", BadgeEmblem.Bullseye, Red, AchievementMeasure.FlawlessWins, 1, Texts.AchFlawless, Texts.AchFlawlessGoal),
            new("scope", BadgeEmblem.Scope, Purple, AchievementMeasure.ScopeUsed, 1, Texts.AchScope, Texts.AchScopeGoal),
            new("fruit10", BadgeEmblem.Fruit, Red, AchievementMeasure.FruitBurst, 10, Texts.AchFruit10, Texts.AchFruit10Goal),
            new("moving_targets", BadgeEmblem.Plane, Blue, AchievementMeasure.KindsHit, 3, Texts.AchMovingTargets, Texts.AchMovingTargetsGoal),
            new("balloons25", BadgeEmblem.Balloon, Blue, AchievementMeasure.BalloonsPopped, 25, Texts.AchBalloons25, Texts.AchBalloons25Goal),
            new("hits100", BadgeEmblem.Quiver, Green, AchievementMeasure.ShotsHit, 100, Texts.AchHits100, Texts.AchHits100Goal),
            new("both_archers", BadgeEmblem.Pair, Green, AchievementMeasure.ArchersPlayed, 2, Texts.AchBothArchers, Texts.AchBothArchersGoal),
            new("coins10000", BadgeEmblem.Coins, Gold, AchievementMeasure.CoinsEarned, 10000, Texts.AchCoins10000, Texts.AchCoins10000Goal),
            new("all_bows", BadgeEmblem.Bow, Bronze, AchievementMeasure.BowsOwned, 5, Texts.AchAllBows, Texts.AchAllBowsGoal),
        };
        // The four chapters that shipped first have badges of their own; a chapter added later counts towards all levels.
        (LocalText Won, LocalText Gold)[] named =
        [
            (Texts.AchChapter1, Texts.AchChapter1Gold), (Texts.AchChapter2, Texts.AchChapter2Gold),
            (Texts.AchChapter3, Texts.AchChapter3Gold), (Texts.AchChapter4, Texts.AchChapter4Gold),
        ];
        var chapters = LevelScenes.Chapters;
        for (int i = 0; i < Math.Min(named.Length, chapters.Length); i++)
        {
            var (first, last) = chapters[i];
            int levels = last - first + 1;
            string id = "chapter" + (i + 1).ToString(CultureInfo.InvariantCulture);
            all.Add(new(id, BadgeEmblem.Flag, Bronze, AchievementMeasure.ChapterWon, levels, named[i].Won, Texts.AchChapterGoal(first, last), i + 1));
            all.Add(new(id + "_gold", BadgeEmblem.Flag, Gold, AchievementMeasure.ChapterGold, levels, named[i].Gold, Texts.AchChapterGoldGoal(first, last), i + 1));
        }
        all.Add(new("all_levels", BadgeEmblem.Crown, Purple, AchievementMeasure.LevelsWon, LevelScenes.LastLevel, Texts.AchAllLevels,
            Texts.AchAllLevelsGoal(LevelScenes.LastLevel)));
        return all.ToArray();
    }

    /// <summary>First and last level of each chapter, as the level scenes hold them.</summary>
    public static ImmutableArray<(int First, int Last)> Chapters => LevelScenes.Chapters;
}
