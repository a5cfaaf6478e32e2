using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Replay;

/// <summary>
/// Follows one level from the outside, step by step, and notes how it came out when its first outcome screen
/// shows: the same reading whether the level is being played, recorded or played back.
/// </summary>
internal sealed class LevelWatch
{
    private bool _started, _flying;
    private int _level, _allowance, _shots;
    private ReplayResult? _result;
    // The outcome as it stood when its screen showed, written up only when asked for: the frame the screen opens
    // reads a few numbers and makes nothing. Play stands still behind an outcome screen, so the scene still says
    // the same when the result is written up.
    private string? _screen;
    private long _outcomeStep;
    private int _score, _arrowsShot, _par;

    public ReplayResult? Result => _screen is null ? null : _result ??= Settle();

    /// <summary>Reads the level as the steps so far left it; <paramref name="steps"/> is how many have run.</summary>
    public void Observe(long steps)
    {
        if (_screen is not null) return;
        var manager = GameManager.singleton;
        if (!manager.IsAlive() || !GameManager.mee.IsAlive()) return;
        if (!_started)
        {
            _started = true;
            _level = GameManager.lvlNumber;
            _allowance = GameManager.mee!.Targets.ArrowCount;
        }
        bool flying = manager!.isPlayArrow;
        if (flying && !_flying) _shots++;
        _flying = flying;
        if (Autoplayer.OutcomeScreen() is not { } screen) return;
        _screen = screen;
        _outcomeStep = steps;
        _score = manager.GetScore();
        _arrowsShot = SavedState.GetArrowsShot();
        _par = SavedState.GetPar();
    }

    /// <summary>The result so far: the outcome once one showed, else the level as it stands, marked unfinished.</summary>
    public ReplayResult Finish(long steps)
    {
        Observe(steps);
        if (Result is { } settled) return settled;
        var manager = GameManager.singleton;
        int score = manager.IsAlive() ? manager!.GetScore() : 0;
        return new ReplayResult(Autoplayer.Outcome(_level, false, _shots, _allowance, SavedState.GetPar(), 0, "none"),
            false, score, _shots, 0, Struck(manager), -1);
    }

    private ReplayResult Settle()
    {
        bool won = _screen == "complete";
        int medal = won ? SharedPlay.Grade(_arrowsShot, _par) : 0;
        return new ReplayResult(Autoplayer.Outcome(_level, won, _shots, _allowance, _par, medal, _screen!),
            won, _score, _shots, medal, Struck(GameManager.singleton), _outcomeStep);
    }

    private static List<string> Struck(GameManager? manager)
    {
        var struck = new List<string>();
        if (manager is null || !manager.IsAlive() || manager.Targets.HitObjects is not { } goals) return struck;
        foreach (var goal in goals)
            if (goal is not null && !manager._hittargets.Contains(goal)) struck.Add(goal.PathName);
        return struck;
    }
}
