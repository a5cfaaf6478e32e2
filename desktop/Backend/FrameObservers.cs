using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Quillstorm.Engine;

namespace Quillstorm.Desktop.Backend;

/// <summary>The captures the game asks for (the capture key), drawn again at their size once the frame is drawn.</summary>
internal sealed class CaptureRequestsObserver : IFrameObserver
{
    public void Drawn(GameHost host, in FrameFacts facts)
    {
        while (host.World.Captures.TryTake(out var request)) host.View!.Capture(host.World, request.Path, request.SuperSize);
    }
}

/// <summary>The last frame drawn, saved as a picture; a run that ends before one is drawn captures it afresh.</summary>
internal sealed class ScreenshotObserver(string path) : IFrameObserver
{
    private bool _taken, _saved = true;

    public bool Failed => !_saved;

    public void Drawn(GameHost host, in FrameFacts facts)
    {
        if (!facts.Last) return;
        _saved = host.View!.SaveScreen(path);
        _taken = true;
    }

    public void Finished(GameHost host)
    {
        if (!_taken) _saved = host.View!.Capture(host.World, path, 1);
    }
}

/// <summary>
/// Frame times and draw calls of the window past a warm-up, and what the measured frames allocated: a frame that
/// builds a scene or merges its settled scenery into new meshes is left out (both make what they need), and so is
/// what the scripted archer allocates for its reports.
/// </summary>
internal sealed class FrameBenchObserver(int frames, Log log) : IFrameObserver
{
    // Past a scene's first two seconds, in which its scenery settles and is merged once.
    public const int WarmUp = 120;

    private readonly List<double> _times = new(frames);
    private long _drawCalls, _allocated, _frameStart, _archerStart;
    private int _sceneBuilds, _merges;
    private bool _watching;

    public static long LastFrame(int frames) => WarmUp + frames;

    public void FrameStarting(GameHost host, in FrameFacts facts)
    {
        if (!_watching)
        {
            host.World.Scenes.Loaded += _ => _sceneBuilds++;
            _watching = true;
        }
        _sceneBuilds = 0;
        _merges = host.View?.Scene.SceneryMerges ?? 0;
        if (facts.Frame >= WarmUp) HoldCollections();
        _archerStart = Autoplay.Autoplayer.OwnAllocations;
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    // A collection retires this thread's allocation area, and what was left of it counts as allocated in the frame it
    // happens in, though this thread allocated nothing there: one set off by another thread (a worker painting
    // pictures) would show as a frame's allocation. The measured frames run where no collection happens; should
    // other threads use up the room, the next frame makes it again, before it is measured.
    private const long CollectionFreeBytes = 128L * 1024 * 1024;

    private static void HoldCollections()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        try { GC.TryStartNoGCRegion(CollectionFreeBytes); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }

    private static void ReleaseCollections()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    public void FrameEnded(GameHost host, in FrameFacts facts)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameStart - (Autoplay.Autoplayer.OwnAllocations - _archerStart);
        if (facts.Frame < WarmUp) return;
        _times.Add(facts.ElapsedMs);
        _drawCalls += facts.DrawCalls;
        bool building = _sceneBuilds > 0 || (host.View?.Scene.SceneryMerges ?? 0) != _merges;
        if (!building) _allocated += allocated;
    }

    public void Finished(GameHost host)
    {
        ReleaseCollections();
        if (_times.Count == 0) return;
        var (median, p99) = FrameStatistics.Summarise(_times);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {_times.Count} median {median:0.00} ms p99 {p99:0.00} ms draw calls {_drawCalls / _times.Count} allocated {_allocated} B"));
        log.Info($"bench: {_allocated} bytes allocated over the measured frames");
    }
}

/// <summary>The headless rate: how long the first scene took to build and how many steps a second ran after.</summary>
internal sealed class HeadlessBenchObserver(double buildMs) : IFrameObserver
{
    private readonly Stopwatch _stepping = Stopwatch.StartNew();

    public void Finished(GameHost host)
    {
        double seconds = _stepping.Elapsed.TotalSeconds;
        long frames = host.Frame;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"build {buildMs:0} ms frames {frames} in {seconds * 1000:0} ms: {frames / seconds:0} frames/s ({seconds * 1e6 / frames:0.0} us a frame)"));
    }
}
