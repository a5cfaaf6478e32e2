using System.Diagnostics;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>Where a frame stands when an observer is told about it.</summary>
/// <param name="Frame">Frames run before this one.</param>
/// <param name="Steps">Game steps this frame ran (none while minimized, or when the display is quicker than the rules).</param>
/// <param name="ElapsedMs">Real time since the frame began.</param>
/// <param name="DrawCalls">Draw calls of the frame as shown, once it is drawn.</param>
/// <param name="Last">No frame follows this one.</param>
internal readonly record struct FrameFacts(long Frame, int Steps, double ElapsedMs, int DrawCalls, bool Last);

/// <summary>Watches a host's frames: benchmarks, start-up figures, screenshots, captures.</summary>
internal interface IFrameObserver
{
    /// <summary>A frame drawn before the first scene's (see <see cref="GameView.DrawLeadIn"/>), and how long it took.</summary>
    void LeadIn(GameHost host, double elapsedMs) { }
    void FrameStarting(GameHost host, in FrameFacts facts) { }
    void Stepped(GameHost host, in FrameFacts facts) { }
    /// <summary>Drawn and not yet shown: the moment to read the frame back.</summary>
    void Drawn(GameHost host, in FrameFacts facts) { }
    void FrameEnded(GameHost host, in FrameFacts facts) { }
    void Finished(GameHost host) { }
    /// <summary>What this observer was asked for did not happen, and the run should say so in its exit code.</summary>
    bool Failed => false;
}

/// <summary>
/// Runs the game frame by frame: feeds the devices, runs the due steps, draws and shows. Without a view it is the
/// headless host: one step a frame, as fast as the machine allows, and nothing drawn.
/// </summary>
internal sealed class GameHost : IStepHook
{
    // Minimized, the game only listens for the window coming back.
    private const int MinimizedSleepMs = 50;

    private readonly List<IFrameObserver> _observers = [];
    private readonly Stopwatch _clock = new();
    private readonly long? _lastFrame;
    private readonly bool _realTime;
    private bool _focused = true, _wasMinimized;

    /// <param name="view">Null: headless.</param>
    /// <param name="realTime">Steps as real time passes; otherwise one step a frame, so scripted runs come out the same each time.</param>
    /// <param name="lastFrame">Frames to run at most; null runs until the game quits or the window closes.</param>
    public GameHost(World world, GameView? view, bool realTime, long? lastFrame)
    {
        World = world;
        View = view;
        _realTime = realTime && view is not null;
        _lastFrame = lastFrame;
        Runner = new FrameRunner(world);
        if (view is not null) Runner.Add(this);
    }

    public World World { get; }
    public GameView? View { get; }
    public FrameRunner Runner { get; }
    public long Frame { get; private set; }
    /// <summary>SIGTERM, SIGHUP and SIGINT end the run after the frame under way, as the window's close does.</summary>
    public CloseSignals? Signals { get; init; }

    /// <summary>Replaces real time's steps with its own count for the real seconds of a frame: a replay's speed.</summary>
    public Func<double, int>? Pace { get; set; }

    public void Watch(IFrameObserver observer) => _observers.Add(observer);

    /// <summary>Runs frames until the last, the game quits or the window closes; returns the exit code.</summary>
    public int Run()
    {
        if (View is not null) LeadIn(View);
        while (Signals?.Requested != true && RunFrame()) { }
        bool failed = false;
        foreach (var o in _observers)
        {
            o.Finished(this);
            failed |= o.Failed;
        }
        if (failed) return 1;
        return World.App.QuitRequested ? World.App.ExitCode : 0;
    }

    /// <summary>One frame; false when it was the last.</summary>
    public bool RunFrame()
    {
        _clock.Restart();
        Tell(static (o, h, f) => o.FrameStarting(h, f), 0, 0, false);
        int steps = View is null ? Step() : FeedAndStep(View);
        if (steps < 0)
        {
            Frame++;
            return true;
        }
        bool last = _lastFrame is { } end && Frame + 1 >= end || World.App.QuitRequested;
        Tell(static (o, h, f) => o.Stepped(h, f), steps, 0, last);
        int drawCalls = 0;
        if (View is not null)
        {
            Raylib.BeginDrawing();
            Gfx.BeginFrame();
            View.Draw(World);
            // Counted before an observer draws the frame again for a capture.
            drawCalls = Gfx.DrawCalls;
            Tell(static (o, h, f) => o.Drawn(h, f), steps, drawCalls, last);
            Raylib.EndDrawing();
        }
        Tell(static (o, h, f) => o.FrameEnded(h, f), steps, drawCalls, last);
        Frame++;
        return !last;
    }

    /// <summary>
    /// The black frames before the first scene's; they step nothing and count as none of the run's frames. A close
    /// asked for meanwhile ends them, and the first frame takes it as any frame would.
    /// </summary>
    private void LeadIn(GameView view)
    {
        while (!view.LeadInDone && Signals?.Requested != true && !Raylib.WindowShouldClose())
        {
            _clock.Restart();
            Raylib.BeginDrawing();
            view.DrawLeadIn();
            Raylib.EndDrawing();
            double ms = _clock.Elapsed.TotalMilliseconds;
            for (int i = 0; i < _observers.Count; i++) _observers[i].LeadIn(this, ms);
        }
    }

    private int Step() => Runner.RunStep() ? 1 : 0;

    /// <returns>The steps run; -1 for a frame spent minimized.</returns>
    private int FeedAndStep(GameView view)
    {
        // The close button is the phone's back key now; raylib clears its flag each frame, so each request is one press.
        if (Raylib.WindowShouldClose()) CloseRequest.Arrive(World);
        else CloseRequest.Quiet(World);
        view.Follow(World);
        float frameTime = Raylib.GetFrameTime();
        view.Input.Feed(World.Input, World.Screen.Width, World.Screen.Height, frameTime);
        bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (_focused && !nowFocused) World.Input.LoseFocus();
        _focused = nowFocused;

        if (_realTime && Raylib.IsWindowMinimized())
        {
            // One step hands the focus loss to the game (a level pauses); then nothing runs until the window is back.
            if (!_wasMinimized) Runner.RunStep();
            Runner.Forget();
            Thread.Sleep(MinimizedSleepMs);
            Raylib.PollInputEvents();
            view.Input.FeedWhileAway(World.Input);
            _wasMinimized = true;
            return -1;
        }
        // A player's run keeps to real time, except for the time spent minimized, which the game does not catch up on.
        int steps = Pace is { } pace ? RunPaced(pace(_realTime ? frameTime : Clock.FixedStep))
            : _realTime ? Runner.RunDue(_wasMinimized ? Clock.FixedStep : frameTime) : Step();
        _wasMinimized = false;
        return steps;
    }

    private int RunPaced(int steps)
    {
        int ran = 0;
        while (ran < steps && Runner.RunStep()) ran++;
        return ran;
    }

    /// <summary>Full screen is the window's, but its key is an action like any other, taken once.</summary>
    void IStepHook.AfterStep(World world)
    {
        if (!world.Input.TakePress(GameAction.FullScreen)) return;
        if (View?.Place is { } place && View.Display is { } display) place.ToggleFullScreen(display);
        else Raylib.ToggleBorderlessWindowed();
    }

    private void Tell(Action<IFrameObserver, GameHost, FrameFacts> what, int steps, int drawCalls, bool last)
    {
        var facts = new FrameFacts(Frame, steps, _clock.Elapsed.TotalMilliseconds, drawCalls, last);
        for (int i = 0; i < _observers.Count; i++) what(_observers[i], this, facts);
    }
}
