using Quillstorm.Desktop.Replay;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// A replay in the window: the keys steer its speed (the world's own input comes from the file), a banner says how
/// it plays, and once its steps run out the result is printed and the window closes a moment later.
/// </summary>
internal sealed class ReplayObserver : IFrameObserver
{
    // Seconds the last frame stays before the window closes by itself.
    private const double Linger = 3.0;

    private readonly ReplaySession _replay;
    private readonly ReplayPace _pace = new();
    private readonly bool _closeAtEnd;
    private double _shown, _endedAt = -1;
    // Resolved when the playback's state changes, not every frame.
    private int _bannerState = int.MinValue;
    private string _banner = "";

    public ReplayObserver(GameHost host, ReplaySession replay, bool closeAtEnd)
    {
        _replay = replay;
        _closeAtEnd = closeAtEnd;
        host.Pace = real => _replay.Finished ? 0 : Math.Min(_pace.Due(real), _replay.StepCount - _replay.StepsRun);
    }

    public void FrameStarting(GameHost host, in FrameFacts facts)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _pace.TogglePause();
        if (Raylib.IsKeyPressed(KeyboardKey.One)) _pace.SetSpeed(1f);
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) _pace.SetSpeed(2f);
        if (Raylib.IsKeyPressed(KeyboardKey.H)) _pace.SetSpeed(0.5f);
        _shown += Raylib.GetFrameTime();
    }

    public void Stepped(GameHost host, in FrameFacts facts)
    {
        if (!_replay.Finished) return;
        if (_endedAt < 0)
        {
            _endedAt = _shown;
            Console.Out.WriteLine("replay: " + _replay.Result().Line);
            if (_replay.Difference() is { } why) Console.Error.WriteLine("error: replay differs: " + why);
        }
        if (_closeAtEnd && _shown - _endedAt >= Linger) host.World.App.Quit(_replay.Difference() is null ? 0 : 1);
    }

    public void Drawn(GameHost host, in FrameFacts facts)
    {
        int state = _replay.Finished ? -1 : _pace.Paused ? 0 : (int)(_pace.Speed * 2f);
        if (state != _bannerState)
        {
            _bannerState = state;
            _banner = host.World.Localisation.Resolve(_replay.Finished ? Game.Texts.ReplayOver
                : _pace.Paused ? Game.Texts.ReplayPaused : Game.Texts.ReplayPlaying(_pace.SpeedText));
        }
        host.View!.DrawBanner(this, _banner);
    }
}
