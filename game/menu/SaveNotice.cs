using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The line on the main menu that tells the player when the save is not being read or written as it should be.
/// It shows on the first menu of the run only: the log has the details, the player needs telling once.
/// </summary>
public class SaveNotice : Behaviour
{
    public Text label = null!;

    // Per world, not per process: tests run many worlds one after another.
    private static World? _toldIn;

    /// <summary>What to tell the player about the save, or null when all is well.</summary>
    public static LocalText? For(SaveProblems problems)
    {
        if (problems.HasFlag(SaveProblems.OtherCopyRunning)) return Texts.SaveOtherCopy;
        if (problems.HasFlag(SaveProblems.PartlyUnreadable))
            return problems.HasFlag(SaveProblems.NotSaving) ? Texts.SaveUnreadableNotSaving : Texts.SaveUnreadable;
        return problems.HasFlag(SaveProblems.NotSaving) ? Texts.SaveNotSaving : null;
    }

    protected override void SetUp()
    {
        var world = World.Current;
        var text = ReferenceEquals(_toldIn, world) ? null : For(world.Preferences.Problems);
        if (text is not null)
        {
            _toldIn = world;
            label.Local = text;
        }
        SceneObject.SetActive(text is not null);
    }
}
