using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Quillstorm.Game;
using Raylib_cs;

namespace Quillstorm.Bench;

/// <summary>
/// The render benchmark: the real window and renderers, scene by scene, each frame split into logic, scene walk,
/// submission and the wait in EndDrawing; each frame is recorded and replayed bare next to a measured game frame.
/// Game and replay run in one process, frame by frame in turn, so they share the heap, the GL context and the machine's load.
/// </summary>
internal static class RenderBench
{
    /// <summary>A scene to measure: frames run unmeasured until <see cref="Ready"/> holds or <see cref="MaxWarmUp"/> have passed.</summary>
    private sealed record Case(string Name, string[] Args, Func<World, bool> Ready, int MaxWarmUp);

    /// <summary>Sized up front so that recording a frame's figures allocates nothing in the measured frames.</summary>
    private sealed class Figures(int capacity)
    {
        public readonly List<double> Frame = new(capacity), Logic = new(capacity), Walk = new(capacity), Submit = new(capacity),
            Wait = new(capacity), Replay = new(capacity), Cpu = new(capacity), ReplayCpu = new(capacity);
        public long DrawCalls, Triangles, Frames, Allocated, LastCalls, LastTriangles;
        // Triangles by kind: single meshes, instanced copies, text glyphs.
        public long Meshes, Instanced, Text, LastMeshes, LastInstanced, LastText;

        public void DropLast()
        {
            DrawCalls -= LastCalls;
            Triangles -= LastTriangles;
            Meshes -= LastMeshes;
            Instanced -= LastInstanced;
            Text -= LastText;
            foreach (var times in (List<double>[])[Frame, Logic, Walk, Submit, Wait, Cpu]) times.RemoveAt(times.Count - 1);
            if (Replay.Count > Frame.Count) Replay.RemoveAt(Replay.Count - 1);
            if (ReplayCpu.Count > Frame.Count) ReplayCpu.RemoveAt(ReplayCpu.Count - 1);
            Frames--;
        }
    }

    private static readonly int[] DefaultLevels = [1, 12, 26, 49, 72];

    public static int Run(string[] args)
    {
        int frames = 150, width = 1280, height = 720;
        string? only = null;
        bool merge = true, fullSize3D = false;
        string? against = null;
        var levels = DefaultLevels;
        var windowArgs = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--only": only = v; break;
                case "--merge": merge = v != "off"; break;
                case "--ab": against = v; break;
                case "--3d": fullSize3D = v == "full"; break;
                case "--levels": levels = v.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--size":
                    var wh = v.Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                default: windowArgs.Add(args[i]); windowArgs.Add(v); break;
            }
        }
        if (args.Length % 2 == 1)
        {
            Console.Error.WriteLine("usage: render [--frames N] [--merge off] [--3d full] [--ab sky|cover|surroundings|buried] [--only a,b] [--levels 1,12] [--size WxH] [game window options]");
            return 2;
        }

        if (against is not (null or "sky" or "cover" or "surroundings" or "buried"))
        {
            Console.Error.WriteLine($"error: --ab takes sky, cover, surroundings or buried, not '{against}'");
            return 2;
        }

        // As the window does while its title card shows, so no scene makes a sound in its frames.
        Content.SoundLibrary.GenerateAll();
        var cases = Cases(levels).Where(c => only is null || only.Split(',').Contains(c.Name)).ToList();
        var log = new Log(Path.Combine(Path.GetTempPath(), "quillstorm-render-bench.log"), echoToStandardError: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int? msaa = windowArgs.IndexOf("--msaa") is int at and >= 0 ? LaunchOptions.Parse(windowArgs.GetRange(at, 2)).Msaa : null;
        if (!GameWindow.Open(width, height, "Quillstorm render benchmark", msaa, 0, log))
        {
            Console.Error.WriteLine("error: cannot open a window (run under xvfb-run)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var view = new GameView(log, new RaylibInput(log), mergeScenery: merge);
        if (fullSize3D) view.Scene.ReducesLargeViews = false;
        string drawn3D = view.Scene.ReducesLargeViews && width * height > ReducedTarget.MaxPixels ? "3D drawn at 1280x720's pixel count and scaled up" : "3D at full size";
        var replay = new BareReplay(view.Font);
        Action<bool>? lever = against switch
        {
            null => null,
            "sky" => on => view.Scene.SkyLast = on,
            "cover" => on => view.Scene.SkipsCovered = on,
            "surroundings" => on => view.Scene.SurroundingsLast = on,
            "buried" => on => view.Scene.DropsBuried = on,
            _ => on => view.Scene.SkipsCovered = on,
        };
        string pairedWith = lever is null ? "a bare replay" : $"a game frame with '{against}' off (the bare columns)";
        var prefs = Directory.CreateTempSubdirectory("quillstorm-render-bench-").FullName;

        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render benchmark: {width}x{height}, {drawn3D}, {GameWindow.Renderer}, {GameWindow.Samples}x multisampling, {frames} game frames each paired with {pairedWith} per scene; load {File.ReadAllText("/proc/loadavg").Trim()}"));
        Console.Out.WriteLine(Header());
        var all = new List<double>();
        try
        {
            foreach (var c in cases)
            {
                var f = Measure(c, frames, prefs, log, view, replay, windowArgs, lever);
                if (f is null) continue;
                Console.Out.WriteLine(Row(c.Name, f));
                all.Add(PairRatio(f));
            }
        }
        finally
        {
            replay.Dispose();
            view.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(prefs, recursive: true);
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst game/replay ratio (pairs) {all.DefaultIfEmpty(0).Max():0.00}; load {File.ReadAllText("/proc/loadavg").Trim()}"));
        return 0;
    }

    private static IEnumerable<Case> Cases(int[] levels)
    {
        // Long enough for the scenery to settle and be merged, which happens once, a second or two in.
        yield return new Case("start", ["--scene", "start"], _ => false, 10);
        yield return new Case("loading", ["--scene", "loading"], _ => false, 10);
        yield return new Case("Menu", ["--scene", "Menu"], _ => false, 60);
        yield return new Case("LevelSelection", ["--scene", "LevelSelection"], _ => false, 60);
        foreach (int level in levels)
        {
            // The briefing card has settled in by then.
            yield return new Case($"{level} briefing", ["--level", Str(level)], _ => false, 60);
            // The scripted archer has put the card away and is drawing or has loosed.
            yield return new Case($"{level} shot", ["--level", Str(level), "--autoplay", "win"],
                w => !GameManager.paused && GameManager.singleton.IsAlive() && (GameManager.singleton!.isPlayArrow || w.Input.PointerHeld), 1500);
        }
    }

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <param name="lever">When given, each game frame is paired with one drawn with the lever off instead of a bare replay.</param>
    private static Figures? Measure(Case c, int frames, string prefs, Log log, GameView view, BareReplay replay, List<string> extra, Action<bool>? lever)
    {
        var options = LaunchOptions.Parse([.. c.Args, "--prefs", prefs, "--host", "desktop", .. extra]);
        var world = Desktop.Program.CreateWorld(options, null, log);
        if (world is null) return null;
        view.Input.PointerScripted = options.Autoplay != AutoplayMode.None;
        var figures = new Figures(frames);
        var host = new GameHost(world, view, realTime: false, lastFrame: null);
        var split = new FrameSplit(view.Scene);
        host.Watch(split);
        var list = new DrawList();
        int warm = 0;
        // Uploads and first-use work happen here, not in the measured frames.
        while (warm < 10 || warm < c.MaxWarmUp && !c.Ready(world))
        {
            GameFrame(host, split, null);
            warm++;
        }
        // The splash and the loading bar move on by themselves after three seconds; what follows is another scene.
        string name = world.Scenes.CurrentName;
        for (int i = 0; i < frames && world.Scenes.CurrentName == name; i++)
        {
            list.Clear();
            Gfx.Recording = list;
            GameFrame(host, split, null);
            Gfx.Recording = null;
            if (world.Scenes.CurrentName != name) break;
            // A measured game frame and the bare replay of the one just recorded, in turn first, so both see the same load
            // and neither always follows the other.
            if (i % 2 == 0) Pair(host, split, lever, replay, list, figures);
            long before = GC.GetAllocatedBytesForCurrentThread();
            GameFrame(host, split, figures);
            // The frame that built the next scene belongs to that scene's start, not to this one.
            if (world.Scenes.CurrentName != name)
            {
                figures.DropLast();
                break;
            }
            figures.Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i % 2 == 1) Pair(host, split, lever, replay, list, figures);
        }
        world.Audio.Backend.Dispose();
        return figures;
    }

    private static void Pair(GameHost host, FrameSplit split, Action<bool>? lever, BareReplay replay, DrawList list, Figures figures)
    {
        if (lever is null)
        {
            Replay(replay, list, figures);
            return;
        }
        lever(false);
        long t0 = Stopwatch.GetTimestamp();
        double cpu0 = CpuMs();
        GameFrame(host, split, null);
        figures.Replay.Add(Ms(Stopwatch.GetTimestamp() - t0));
        figures.ReplayCpu.Add(CpuMs() - cpu0);
        lever(true);
    }

    private static void Replay(BareReplay replay, DrawList list, Figures figures)
    {
        long t0 = Stopwatch.GetTimestamp();
        double cpu0 = CpuMs();
        Raylib.BeginDrawing();
        replay.Draw(list);
        Raylib.EndDrawing();
        figures.Replay.Add(Ms(Stopwatch.GetTimestamp() - t0));
        figures.ReplayCpu.Add(CpuMs() - cpu0);
    }

    /// <summary>One frame as the window runs it: input, a fixed step, the view, the UI, the swap.</summary>
    private static void GameFrame(GameHost host, FrameSplit split, Figures? figures)
    {
        split.Into = figures;
        host.RunFrame();
    }

    /// <summary>Splits each frame it watches into logic, scene walk, submission and the wait in EndDrawing.</summary>
    private sealed class FrameSplit(SceneRenderer scene) : IFrameObserver
    {
        private long _t0;
        private double _cpu0, _logic, _drawn;

        public Figures? Into { get; set; }

        public void FrameStarting(GameHost host, in FrameFacts facts)
        {
            _t0 = Stopwatch.GetTimestamp();
            _cpu0 = CpuMs();
        }

        public void Stepped(GameHost host, in FrameFacts facts) => _logic = Ms(Stopwatch.GetTimestamp() - _t0);

        public void Drawn(GameHost host, in FrameFacts facts) => _drawn = Ms(Stopwatch.GetTimestamp() - _t0);

        public void FrameEnded(GameHost host, in FrameFacts facts)
        {
            double frame = Ms(Stopwatch.GetTimestamp() - _t0);
            double cpu = CpuMs() - _cpu0;
            if (Into is not { } figures) return;
            double walk = Ms(scene.WalkTicks);
            figures.Cpu.Add(cpu);
            figures.Frame.Add(frame);
            figures.Logic.Add(_logic);
            figures.Walk.Add(walk);
            figures.Submit.Add(_drawn - _logic - walk);
            figures.Wait.Add(frame - _drawn);
            figures.LastCalls = Gfx.DrawCalls;
            figures.LastTriangles = Gfx.Triangles;
            figures.LastMeshes = Gfx.MeshTriangles;
            figures.LastInstanced = Gfx.InstancedTriangles;
            figures.LastText = Gfx.TextTriangles;
            figures.Meshes += Gfx.MeshTriangles;
            figures.Instanced += Gfx.InstancedTriangles;
            figures.Text += Gfx.TextTriangles;
            figures.DrawCalls += Gfx.DrawCalls;
            figures.Triangles += Gfx.Triangles;
            figures.Frames++;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// CPU time of every thread of the process, the renderer's rasterising threads included: the work a frame takes,
    /// which other programs on the machine stretch far less than the wall-clock time.
    /// </summary>
    private static double CpuMs()
    {
        const int processCpuTime = 2;
        return ClockGetTime(processCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> xs) => FrameStatistics.Summarise(xs).Median;

    /// <summary>The median of each game frame over the bare frame beside it: load that drifts during a scene cancels out.</summary>
    private static double PairRatio(Figures f)
    {
        var ratios = new List<double>(f.Frame.Count);
        for (int i = 0; i < f.Frame.Count && i < f.Replay.Count; i++) ratios.Add(f.Frame[i] / f.Replay[i]);
        return Median(ratios);
    }

    private static string Header() =>
        $"{"scene",-16}{"median",8}{"p99",8}{"fps",6}{"calls",7}{"tris",8}{"mesh",7}{"inst",7}{"text",6}{"logic",7}{"walk",7}{"submit",8}{"wait",7}{"bare",7}{"ratio",7}{"pairs",7}{"cpu",7}{"b.cpu",7}{"alloc B",9}";

    private static string Row(string name, Figures f)
    {
        var (median, p99) = FrameStatistics.Summarise(f.Frame);
        double bare = Median(f.Replay);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{name,-16}{median,8:0.00}{p99,8:0.00}{1000 / median,6:0}{f.DrawCalls / f.Frames,7}{f.Triangles / f.Frames,8}");
        sb.Append(CultureInfo.InvariantCulture, $"{f.Meshes / f.Frames,7}{f.Instanced / f.Frames,7}{f.Text / f.Frames,6}");
        sb.Append(CultureInfo.InvariantCulture, $"{Median(f.Logic),7:0.00}{Median(f.Walk),7:0.00}{Median(f.Submit),8:0.00}{Median(f.Wait),7:0.00}");
        sb.Append(CultureInfo.InvariantCulture, $"{bare,7:0.00}{median / bare,7:0.00}{PairRatio(f),7:0.00}{Median(f.Cpu),7:0.0}{Median(f.ReplayCpu),7:0.0}{f.Allocated,9}");
        return sb.ToString();
    }
}
