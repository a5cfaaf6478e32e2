using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Switches on the one layout of this level scene that belongs to the chosen level.</summary>
public class levelController : Behaviour
{
    public SceneObject[] levels = [];
    public int startIndex = 1;

    protected override void SetUp()
    {
        // Opened straight from the editor or the command line with no level of this scene chosen: the first
        // layout names the level to play, rather than indexing past the end. A level of this scene is played as chosen.
        if (!GameManager.isCameFromStarting && LayoutOf(GameManager.lvlNumber) is null && levels.Length > 0 && levels[0] is { } first)
        {
            first.EnsureBuilt();
            var manager = first.GetComponentInChildren<GameManager>(includeInactive: true);
            if (manager is not null) GameManager.lvlNumber = manager.tempLvlNo;
        }

        if (LayoutOf(GameManager.lvlNumber) is { } layout)
        {
            layout.SetActive(true);
            return;
        }

        var world = World.Current;
        world.Log.Error("no layout for level " + GameManager.lvlNumber.ToString(CultureInfo.InvariantCulture)
                        + " in scene '" + world.Scenes.CurrentName + "'");
        if (world.Scenes.Has("Menu")) world.Scenes.Load("Menu");
        else world.App.Quit(1);
    }

    private SceneObject? LayoutOf(int level)
    {
        int index = level - startIndex;
        return index >= 0 && index < levels.Length ? levels[index] : null;
    }
}
