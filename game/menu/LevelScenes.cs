using System.Globalization;

namespace Quillstorm.Game;

/// <summary>Which level scene holds the layout of a level.</summary>
public static class LevelScenes
{
    public const int LastLevel = 72;

    /// <summary>First and last level of each chapter, one chapter to a scene, in scene order.</summary>
    public static readonly (int First, int Last)[] Chapters = [(1, 12), (13, 26), (27, 49), (50, 72)];

    /// <summary>The chapter (1 to 4) that holds the level; below 1 counts with the first, above the last with the last.</summary>
    public static int ChapterOf(int level)
    {
        for (int i = 0; i < Chapters.Length; i++)
            if (level <= Chapters[i].Last) return i + 1;
        return Chapters.Length;
    }

    /// <summary>"level" + the scene's index; levels below 1 count with the first scene, null above the last level.</summary>
    public static string? SceneFor(int level) =>
        level > LastLevel ? null : "level" + ChapterOf(level).ToString(CultureInfo.InvariantCulture);
}
