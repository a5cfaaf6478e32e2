using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The line that tells the player when the save is not being read or written as it should be. What went wrong at
/// the start shows on the first menu of the run only: the log has the details, the player needs telling once. A
/// save that fails to write shows for as long as the values wait, and goes once they are written.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>How often the values waiting are tried again while the notice shows, in real seconds.</summary>
    public const float RetrySeconds = 3f;

    public Text label = null!;
    /// <summary>False where only a failing write is told (the won-level screen), not what went wrong at the start.</summary>
    public bool tellsStartProblems = true;

    /// <summary>Whether a running game has told its start's save problems yet: once per game, not per menu.</summary>
    private sealed class Told
    {
        public bool Start;
    }
    private bool _tellingWriteFailure;
    private float _sinceRetry;

    /// <summary>What to tell the player about the save, or null when all is well.</summary>
    public static LocalText? For(SaveProblems problems)
    {
        if (problems.HasFlag(SaveProblems.OtherCopyRunning)) return Texts.SaveOtherCopy;
        if (problems.HasFlag(SaveProblems.PartlyUnreadable))
            return problems.HasFlag(SaveProblems.NotSaving) ? Texts.SaveUnreadableNotSaving : Texts.SaveUnreadable;
        return problems.HasFlag(SaveProblems.NotSaving) ? Texts.SaveNotSaving : null;
    }

    // The won-level screen's notice is set up in the frame the level is won.
    protected override void MakeReady() => World.Current.Part<Told>();

    protected override void SetUp()
    {
        var world = World.Current;
        var told = world.Part<Told>();
        var text = !tellsStartProblems || told.Start ? null : For(world.Preferences.Problems);
        if (text is not null)
        {
            told.Start = true;
            label.Local = text;
        }
        label.SceneObject.SetActive(text is not null);
        EveryFrame();
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        if (world.Preferences.WriteFailing)
        {
            if (!_tellingWriteFailure)
            {
                _tellingWriteFailure = true;
                _sinceRetry = 0f;
                label.Local = Texts.SaveWriteFailing;
                label.SceneObject.SetActive(true);
            }
            _sinceRetry += world.Clock.UnscaledFrameTime;
            if (_sinceRetry < RetrySeconds) return;
            _sinceRetry = 0f;
            world.Preferences.Save();
            if (world.Preferences.WriteFailing) return;
        }
        if (!_tellingWriteFailure) return;
        _tellingWriteFailure = false;
        label.SceneObject.SetActive(false);
    }
}
