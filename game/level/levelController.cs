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
        if (!GameManager.isCameFromStarting && !Holds(GameManager.lvlNumber) && levels.Length > 0 && levels[0] is { } first)
        {
            var manager = first.GetComponentInChildren<GameManager>(includeInactive: true);
            if (manager is not null) GameManager.lvlNumber = manager.tempLvlNo;
        }

        int index = GameManager.lvlNumber - startIndex;

        if (index >= 0 && index < levels.Length && levels[index] is { } layout)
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

    private bool Holds(int level) => level - startIndex is var i && i >= 0 && i < levels.Length && levels[i] is not null;
}
