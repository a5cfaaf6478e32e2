using System.Diagnostics;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Prints how long the game took from launch to the window, to each scene's first drawn frame,
/// and the longest frame spent getting there (the freeze a scene change costs).
/// </summary>
internal sealed class StartBench : IFrameObserver
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TextWriter _output;
    private readonly double _beforeMain;
    private string _shown = "";
    private bool _reloaded;
    private double _longest, _longestStep, _stepMs;
    private double _windowAt = -1;
    private bool _shownAny;

    /// <param name="output">Where the lines go; the terminal unless told.</param>
    public StartBench(TextWriter? output = null)
    {
        _output = output ?? Console.Out;
        // The runtime's own start-up happens before any of our code runs.
        using var self = Process.GetCurrentProcess();
        _beforeMain = Math.Max(0.0, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    private double SinceLaunch => _beforeMain + _clock.Elapsed.TotalMilliseconds;

    public void Mark(string what) => Print($"{what} at {SinceLaunch:0} ms");

    /// <summary>The window is up: from here until its first frame is shown it stands still, as a frame that long would.</summary>
    public void WindowOpen()
    {
        _windowAt = SinceLaunch;
        Mark("window open");
    }

    // The window's first frame, lead-in or the first scene's: the time since the window opened is a freeze too.
    private void Shown()
    {
        if (_shownAny) return;
        _shownAny = true;
        if (_windowAt < 0) return;
        double wait = SinceLaunch - _windowAt;
        Print($"first frame shown at {SinceLaunch:0} ms, {wait:0} ms after the window");
        if (wait > _longest)
        {
            _longest = wait;
            _longestStep = 0;
        }
    }

    /// <summary>The black frames before the first scene count as the way to it.</summary>
    public void LeadIn(GameHost host, double elapsedMs)
    {
        Shown();
        if (elapsedMs <= _longest) return;
        _longest = elapsedMs;
        _longestStep = 0;
    }

    /// <summary>A scene was built; the same one again (a level replayed) counts as a change too.</summary>
    public void SceneLoaded(string scene) => _reloaded = scene == _shown;

    public void Stepped(GameHost host, in FrameFacts facts) => _stepMs = facts.ElapsedMs;

    /// <summary>After each drawn frame: the scene it showed and how long the frame took.</summary>
    public void FrameEnded(GameHost host, in FrameFacts facts)
    {
        Shown();
        string scene = host.World.Scenes.CurrentName;
        double frameMs = facts.ElapsedMs;
        if (frameMs > _longest)
        {
            _longest = frameMs;
            _longestStep = _stepMs;
        }
        if (scene == _shown && !_reloaded) return;
        string again = _reloaded ? " (again)" : "";
        _shown = scene;
        _reloaded = false;
        Print($"first frame of '{scene}'{again} at {SinceLaunch:0} ms, longest frame on the way {Longest}");
        _longest = 0;
    }

    private string Longest => $"{_longest:0} ms ({_longestStep:0} ms of it in steps)";

    public void Finished(GameHost host) => Print($"longest frame in '{_shown}' after its first {Longest}");

    private void Print(string line) => _output.WriteLine("start: " + line);
}
