using System.Globalization;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Quillstorm.Game;
using Raylib_cs;

namespace Quillstorm.Bench;

/// <summary>
/// The window's memory over many level loads: one world in the real window loads level after level (all 72 in turn,
/// or the ones named, with `--via-map on` by way of the level map) and draws each a while, as a long session does; every few loads it prints the process's resident memory, the
/// managed heap and what is on the GPU, so memory kept past its scene shows as a rise.
/// </summary>
internal static class SoakBench
{
    public static int Run(string[] args)
    {
        int loads = 100, frames = 60;
        int[]? levels = null;
        bool viaMap = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--loads": loads = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--via-map": viaMap = args[i + 1] == "on"; break;
                case "--levels": levels = args[i + 1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
                default:
                    Console.Error.WriteLine("usage: soak [--loads N] [--frames N] [--levels 1,30] [--via-map on]");
                    return 2;
            }
        }
        var log = new Log(Path.Combine(Path.GetTempPath(), "quillstorm-soak-bench.log"), echoToStandardError: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GameWindow.Open(1280, 720, "Quillstorm soak", null, 0, log))
        {
            Console.Error.WriteLine("error: cannot open a window (run under xvfb-run)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var prefs = Directory.CreateTempSubdirectory("quillstorm-soak-").FullName;
        var view = new GameView(log, new RaylibInput(log));
        var world = Desktop.Program.CreateWorld(LaunchOptions.Parse(["--level", "1", "--prefs", prefs, "--host", "desktop"]), null, log);
        if (world is null) return 1;
        var host = new GameHost(world, view, realTime: false, lastFrame: null);
        Console.Out.WriteLine($"{"loads",6}{"rss MB",9}{"heap MB",9}{"meshes",8}{"textures",9}");
        try
        {
            for (int load = 0; load <= loads; load++)
            {
                if (load > 0)
                {
                    int level = levels is null ? (load - 1) % LevelScenes.LastLevel + 1 : levels[(load - 1) % levels.Length];
                    Content.Boot.ChooseLevel(level);
                    world.Scenes.Load(LevelScenes.SceneFor(level)!);
                    for (int f = 0; f < frames; f++) host.RunFrame();
                    // As a player goes back to the map between levels.
                    if (viaMap) world.Scenes.Load("LevelSelection");
                }
                for (int f = 0; f < frames; f++) host.RunFrame();
                if (load % 10 == 0) Console.Out.WriteLine(Line(load));
            }
        }
        finally
        {
            world.Audio.Backend.Dispose();
            view.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(prefs, recursive: true);
        }
        return 0;
    }

    private static string Line(int load)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return string.Create(CultureInfo.InvariantCulture,
            $"{load,6}{ResidentBytes() / 1048576.0,9:0.0}{heap / 1048576.0,9:0.0}{GpuResources.MeshCount,8}{GpuResources.TextureCount,9}");
    }

    /// <summary>VmRSS from /proc: what the process holds in memory, native and managed.</summary>
    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        return 0;
    }
}
