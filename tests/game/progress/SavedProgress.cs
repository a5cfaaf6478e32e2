/*
 * Turns a short text into saved integers for the tests and looks up achievements by id. Apply
 * takes the parts from left to right, so in "won 1-12; gold 3-3" level 3 ends up gold.
 */
using System.Globalization;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Progress;

/// <summary>
/// Saved states written in a line: "won 1-12" gives levels 1 to 12 a bronze medal, "gold 3-3" level 3 a gold one,
/// "key=value" any integer; parts are separated by ";".
/// </summary>
internal static class SavedProgress
{
    public static readonly DateOnly Today = new(2026, 12, 24);

    public static void Apply(PreferencesStore store, string state)
    {
        foreach (var raw in state.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The space belongs to the prefix, so a key such as "wonLast=1" still goes to the
            // key=value branch.
            if (raw.StartsWith("won ", StringComparison.Ordinal) || raw.StartsWith("gold ", StringComparison.Ordinal))
            {
                var (first, last) = Range(raw[(raw.IndexOf(' ') + 1)..]);
                // Lower is better: 1 is gold, 3 is bronze.
                int medal = raw.StartsWith("gold", StringComparison.Ordinal) ? 1 : 3;
                for (int level = first; level <= last; level++) store.SetInt(SavedState.BestScoreKey(level), medal);
                continue;
            }
            // A part without "=" makes the slice throw.
            var (key, value) = (raw[..raw.IndexOf('=')], raw[(raw.IndexOf('=') + 1)..]);
            store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Both ends are required and inclusive: "3-3" is one level, while a lone "3" throws.
    /// </summary>
    private static (int, int) Range(string text)
    {
        var parts = text.Split('-');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Throws unless exactly one entry has the id.
    /// </summary>
    public static Achievement Find(string id) => AchievementTable.All.Single(a => a.Id == id);

    public static bool Unlocked(string id) => ProgressRecords.UnlockedOn(id) is not null;
}
