using System.Runtime.CompilerServices;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Feeds the achievement counters from play and unlocks every achievement whose goal is met, once, with the
/// day it happened. The rules of play are only watched here, never changed.
/// </summary>
public static class Achievements
{
    // Kind flags of the moving targets, as kept under the kinds-hit key.
    public const int PlaneFlag = 1, CarFlag = 2, AnimalFlag = 4;

    /// <summary>The day an unlock is dated with; tests fix it.</summary>
    public static Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);

    // Unlocks waiting for the toast, per running game: at most one of each achievement.
    private static readonly ConditionalWeakTable<World, Queue<Achievement>> Announced = new();

    /// <summary>Shots and hits of the level in play, for a win with every arrow a hit; one running game's.</summary>
    private sealed class LevelTally
    {
        public int Shots, Hits;
    }

    private static LevelTally Tally => World.Current.Part<LevelTally>();

    // ---- what play reports ----

    public static void LevelStarted()
    {
        if (SharedPlay.Active) return;
        var tally = Tally;
        tally.Shots = 0;
        tally.Hits = 0;
        // The checks after each shot read every unlock key, and a win may queue every achievement for its note:
        // made with the level, not in its first shot's frame.
        foreach (var a in AchievementTable.All) ProgressRecords.UnlockedKey(a.Id);
        Announced.GetOrCreateValue(World.Current).EnsureCapacity(AchievementTable.All.Length);
    }

    /// <summary>A counted arrow closed its shot; <paramref name="hit"/> when it struck a target.</summary>
    public static void ShotCounted(bool hit, int archer)
    {
        if (SharedPlay.Active) return;
        // Practice earns nothing.
        if (PracticeRange.InPlay) return;
        using var batch = World.Current.Preferences.BeginBatch();
        var tally = Tally;
        tally.Shots++;
        if (hit)
        {
            tally.Hits++;
            ProgressRecords.Add(ProgressRecords.ShotsHit, 1);
        }
        if (archer is 1 or 2) ProgressRecords.SetFlags(ProgressRecords.ArchersPlayed, archer);
        Check();
    }

    /// <summary>An arrow touched a target whose kind holder carries <paramref name="kindTag"/>.</summary>
    public static void TargetStruck(string kindTag)
    {
        if (SharedPlay.Active) return;
        if (PracticeRange.InPlay) return;
        using var batch = World.Current.Preferences.BeginBatch();
        switch (kindTag)
        {
            case "apple" or "grape" or "pumpkin" or "totalBlast":
                ProgressRecords.Add(ProgressRecords.FruitBurst, 1);
                break;
            case "planeType" or "planeTargetType":
                ProgressRecords.SetFlags(ProgressRecords.KindsHit, PlaneFlag);
                break;
            case "carType":
                ProgressRecords.SetFlags(ProgressRecords.KindsHit, CarFlag);
                break;
            case "animalType":
                ProgressRecords.SetFlags(ProgressRecords.KindsHit, AnimalFlag);
                break;
            default:
                return;
        }
        Check();
    }

    /// <summary>A balloon took its last goal hit and flies off.</summary>
    public static void BalloonReleased()
    {
        if (SharedPlay.Active) return;
        if (PracticeRange.InPlay) return;
        using var batch = World.Current.Preferences.BeginBatch();
        ProgressRecords.Add(ProgressRecords.BalloonsPopped, 1);
        Check();
    }

    public static void ScopeBought()
    {
        if (SharedPlay.Active) return;
        if (PracticeRange.InPlay) return;
        using var batch = World.Current.Preferences.BeginBatch();
        ProgressRecords.Add(ProgressRecords.ScopeUsed, 1);
        Check();
    }

    /// <summary>The level-complete screen has settled a win: its points, the arrows it took and the coins paid.</summary>
    public static void LevelWon(int level, int points, int arrows, int coins)
    {
        if (SharedPlay.Active) return;
        using var batch = World.Current.Preferences.BeginBatch();
        ProgressRecords.RecordWin(level, points, arrows);
        ProgressRecords.Add(ProgressRecords.CoinsEarned, coins);
        if (Tally is { Shots: > 0 } tally && tally.Hits == tally.Shots) ProgressRecords.Add(ProgressRecords.FlawlessWins, 1);
        Check();
    }

    // ---- unlocking ----

    /// <summary>Unlocks every achievement now met that was not yet; already unlocked ones keep their date.</summary>
    public static void Check()
    {
        // Not even what the save already earns: the range leaves the saved game as it found it.
        if (!World.HasCurrent || PracticeRange.InPlay) return;
        var all = AchievementTable.All;
        // Several unlocks at once are one write.
        using var batch = World.Current.Preferences.BeginBatch();
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            if (Progress(a) < a.Goal || IsUnlocked(a)) continue;
            ProgressRecords.MarkUnlocked(a.Id, Today());
            World.Current.Log.Info($"achievement unlocked: {a.Id}");
            Announced.GetOrCreateValue(World.Current).Enqueue(a);
        }
    }

    /// <summary>The next unlock not yet announced, in the order they happened.</summary>
    public static bool TakeAnnounced(out Achievement achievement)
    {
        achievement = null!;
        return World.HasCurrent && Announced.TryGetValue(World.Current, out var queue) && queue.TryDequeue(out achievement!);
    }

    /// <summary>How many unlocks are still waiting for the toast.</summary>
    public static int AnnouncedWaiting => World.HasCurrent && Announced.TryGetValue(World.Current, out var queue) ? queue.Count : 0;

    public static bool IsUnlocked(Achievement a) => ProgressRecords.UnlockedOn(a.Id) is not null;

    /// <summary>How far along an achievement is, capped at its goal.</summary>
    public static int Progress(Achievement a) => Math.Min(a.Goal, Measure(a));

    private static int Measure(Achievement a) => a.Measure switch
    {
        AchievementMeasure.LevelsWon => LevelsWith(1, LevelScenes.LastLevel, gold: false),
        AchievementMeasure.GoldLevels => LevelsWith(1, LevelScenes.LastLevel, gold: true),
        AchievementMeasure.ChapterWon => InChapter(a.Chapter, gold: false),
        AchievementMeasure.ChapterGold => InChapter(a.Chapter, gold: true),
        AchievementMeasure.FlawlessWins => ProgressRecords.Count(ProgressRecords.FlawlessWins),
        AchievementMeasure.FruitBurst => ProgressRecords.Count(ProgressRecords.FruitBurst),
        AchievementMeasure.BalloonsPopped => ProgressRecords.Count(ProgressRecords.BalloonsPopped),
        AchievementMeasure.ShotsHit => ProgressRecords.Count(ProgressRecords.ShotsHit),
        AchievementMeasure.KindsHit => Bits(ProgressRecords.Flags(ProgressRecords.KindsHit) & (PlaneFlag | CarFlag | AnimalFlag)),
        AchievementMeasure.ScopeUsed => ProgressRecords.Count(ProgressRecords.ScopeUsed),
        AchievementMeasure.BowsOwned => BowsOwned(),
        AchievementMeasure.ArchersPlayed => Bits(ProgressRecords.Flags(ProgressRecords.ArchersPlayed) & 3),
        AchievementMeasure.CoinsEarned => ProgressRecords.Count(ProgressRecords.CoinsEarned),
        _ => 0,
    };

    private static int InChapter(int chapter, bool gold)
    {
        if (chapter < 1 || chapter > AchievementTable.Chapters.Length) return 0;
        var (first, last) = AchievementTable.Chapters[chapter - 1];
        return LevelsWith(first, last, gold);
    }

    private static int LevelsWith(int first, int last, bool gold)
    {
        int n = 0;
        for (int level = first; level <= last; level++)
        {
            int medal = ProgressRecords.Medal(level);
            if (gold ? medal == 1 : medal != 0) n++;
        }
        return n;
    }

    private static int BowsOwned()
    {
        int n = 0;
        for (int bow = 1; bow <= Upgrade.BowCount; bow++)
            if (SavedState.IsBowBought(bow)) n++;
        return n;
    }

    private static int Bits(int flags) => System.Numerics.BitOperations.PopCount((uint)flags);
}
