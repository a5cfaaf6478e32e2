using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Whether the level in play is a player's shared level rather than one of the shipped ones. A shared level
/// borrows a shipped level's number for its rules (theme, aim range), so everything that saves by level number
/// asks here first: a shared level keeps its own medal and best score and touches nothing of the shipped levels.
/// </summary>
public static class SharedPlay
{
    /// <summary>The shared level in play, by the short form of its hash; null while a shipped level plays.</summary>
    public static string? Id { get; private set; }

    public static bool Active => Id is not null;

    /// <summary>The editor's play-test: played by the same rules, and leaving no record at all.</summary>
    public const string PlayTestId = "playtest";

    public static bool PlayTesting => Id == PlayTestId;

    /// <summary>Where the level's outcome screens and Escape lead; "LevelSelection" unless a play-test set another.</summary>
    public static string ReturnScene { get; private set; } = "LevelSelection";

    /// <summary>The shared level's name, shown where a shipped level shows its number.</summary>
    public static string Title { get; private set; } = "";

    /// <summary>The level's own medal thresholds (most arrows for gold, for silver); null for the fixed rule.</summary>
    public static (int Gold, int Silver)? Medals { get; private set; }

    /// <summary>Set by the shared level scene as it builds, so it holds exactly while that scene is up.</summary>
    public static void Begin(string id, string returnScene, string title, (int Gold, int Silver)? medals)
    {
        Id = id;
        ReturnScene = returnScene;
        Title = title;
        Medals = medals;
    }

    /// <summary>Set by every other level scene as it builds.</summary>
    public static void End()
    {
        Id = null;
        ReturnScene = "LevelSelection";
        Title = "";
        Medals = null;
    }

    /// <summary>The medal of a win: by the shared level's own thresholds where it has them, else by the fixed rule.</summary>
    public static int Grade(int arrowsUsed, int par) =>
        Active && Medals is { } m ? arrowsUsed <= m.Gold ? 1 : arrowsUsed <= m.Silver ? 2 : 3 : MedalRules.Grade(arrowsUsed, par);

    /// <summary>The most arrows for gold and for silver that the briefing and the outcome screens tell.</summary>
    public static (int Gold, int Silver) Thresholds(int par) =>
        Active && Medals is { } m ? m : (par + 2, par + 4);

    public static string MedalKey(string id) => "shared.medal." + id;
    public static string BestScoreKey(string id) => "shared.best." + id;

    /// <summary>The best medal won on a shared level, 1 to 3, or 0 for none yet.</summary>
    public static int Medal(PreferencesStore prefs, string id)
    {
        int m = prefs.GetInt(MedalKey(id), 0);
        return m is >= 1 and <= 3 ? m : 0;
    }

    public static int BestScore(PreferencesStore prefs, string id) => Math.Max(0, prefs.GetInt(BestScoreKey(id), 0));

    /// <summary>Settles a shared level's win as one write: the better medal and score, and nothing else.</summary>
    internal static int SettleWin(PreferencesStore prefs, int grade, int points)
    {
        string id = Id!;
        if (PlayTesting) return grade;
        using var batch = prefs.BeginBatch();
        int best = MedalRules.BestGrade(Medal(prefs, id), grade);
        prefs.SetInt(MedalKey(id), best);
        if (points > BestScore(prefs, id)) prefs.SetInt(BestScoreKey(id), points);
        World.Current.Log.Info($"shared level {id} won: medal {grade}");
        return best;
    }
}
