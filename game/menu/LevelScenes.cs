using System.Globalization;

namespace Quillstorm.Game;

/// <summary>Which level scene holds the layout of a level.</summary>
public static class LevelScenes
{
    public const int LastLevel = 72;

    // Last level number held by each scene, in scene order.
    private static readonly int[] LastLevelOfScene = [12, 26, 49, 72];

    /// <summary>"level" + the scene's index; levels below 1 count with the first scene, null above the last level.</summary>
    public static string? SceneFor(int level)
    {
        for (int i = 0; i < LastLevelOfScene.Length; i++)
            if (level <= LastLevelOfScene[i]) return "level" + (i + 1).ToString(CultureInfo.InvariantCulture);
        return null;
    }
}
