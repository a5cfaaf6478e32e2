using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The fixed rules of a won level: medal grade, coins, the unlock and the next level's scene.</summary>
public static class MedalRules
{
    public static int LastLevel => LevelScenes.LastLevel;

    /// <summary>1 best, 3 lowest, by arrows used against par.</summary>
    public static int Grade(int arrowsUsed, int par)
    {
        int d = arrowsUsed - par;
        return d <= 2 ? 1 : d <= 4 ? 2 : 3;
    }

    public static int Coins(int arrowsLeft, int level) => arrowsLeft * 50 + level / 5 * 200 + 200;

    /// <summary>The record to keep: the best grade won so far (0 means none yet).</summary>
    public static int BestGrade(int stored, int won) => stored is >= 1 and <= 3 ? Math.Min(stored, won) : won;

    /// <summary>The new "lvlsUnlocked": only winning the highest open level opens the next.</summary>
    public static int Unlocked(int level, int unlocked) => level == unlocked ? level + 1 : unlocked;

    /// <summary>The level after <paramref name="level"/>, wrapping to 1 after the last.</summary>
    public static int NextLevel(int level) => level + 1 > LastLevel ? 1 : level + 1;

    /// <summary>The scene holding a level's layout.</summary>
    public static string SceneFor(int level) => LevelScenes.SceneFor(Math.Min(level, LastLevel))!;

    public static LocalText MedalName(int grade) => grade switch
    {
        1 => Texts.Gold,
        2 => Texts.Silver,
        _ => Texts.Bronze,
    };
}
