using System.Collections.Immutable;
using System.Globalization;

namespace Quillstorm.Game;

/// <summary>
/// The level-scene table: the chapters, one level scene each, and so the last level. Everything that counts
/// levels (the map, the level reader, the command line, the achievements, the best scores and their texts)
/// reads it here, so a new level is its file in <c>content/levels</c> and a longer last row or a new one.
/// </summary>
public static class LevelScenes
{
    /// <summary>First and last level of each chapter, in scene order: chapter n is the scene "level" + n.</summary>
    public static readonly ImmutableArray<(int First, int Last)> Shipped = [(1, 12), (13, 26), (27, 49), (50, 72)];

    public static ImmutableArray<(int First, int Last)> Chapters { get; private set; } = Shipped;

    public static int LastLevel => Chapters[^1].Last;

    /// <summary>Changes with every <see cref="Use"/>, for what is made once from the table.</summary>
    public static int Version { get; private set; }

    /// <summary>Puts another table in place (tests try more levels); chapters must follow on from level 1 without gaps.</summary>
    internal static void Use(ImmutableArray<(int First, int Last)> chapters)
    {
        if (chapters.IsDefaultOrEmpty) throw new ArgumentException("a table needs at least one chapter", nameof(chapters));
        int next = 1;
        foreach (var (first, last) in chapters)
        {
            if (first != next || last < first) throw new ArgumentException($"chapter {first}-{last} does not follow on from level {next}", nameof(chapters));
            next = last + 1;
        }
        Chapters = chapters;
        Version++;
    }

    public static bool IsLevel(int level) => level >= 1 && level <= LastLevel;

    /// <summary>The chapter (1 and up) that holds the level; below 1 counts with the first, above the last with the last.</summary>
    public static int ChapterOf(int level)
    {
        var chapters = Chapters;
        for (int i = 0; i < chapters.Length; i++)
            if (level <= chapters[i].Last) return i + 1;
        return chapters.Length;
    }

    /// <summary>"level" + the scene's index; levels below 1 count with the first scene, null above the last level.</summary>
    public static string? SceneFor(int level) =>
        level > LastLevel ? null : "level" + ChapterOf(level).ToString(CultureInfo.InvariantCulture);
}
