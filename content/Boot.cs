using Quillstorm.Content.Scenes;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content;

/// <summary>What the game's content puts into a world: its scenes, and a level to open straight away.</summary>
public static class Boot
{
    public static void RegisterScenes(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        LevelScene.Register(scenes);
        PracticeScene.Register(scenes);
        MenuScenes.Register(scenes);
        ProgressPanels.Register(scenes);
        Shared.SharedLevels.Register(scenes);
        Editor.EditorScene.Register(scenes);
    }

    /// <summary>Where the layout file of <paramref name="level"/> is read from.</summary>
    public static string LevelFilePath(int level) => Path.Combine(Levels.LevelFiles.Folder, Levels.LevelFiles.FileName(level));

    /// <summary>Opens <paramref name="level"/> in the next level scene, as choosing it on the level map does.</summary>
    public static void ChooseLevel(int level)
    {
        GameManager.lvlNumber = level;
        GameManager.isCameFromStarting = true;
    }
}
