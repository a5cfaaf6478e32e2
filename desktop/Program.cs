using System.Diagnostics;
using System.Globalization;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

public static class Program
{
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return UsageError;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptions.HelpText());
            return 0;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("error: --screenshot saves a drawn frame, and drawn frames need a window (drop --headless)");
            return UsageError;
        }
        if (options.Screenshot is { } shot && !CanWrite(shot, out var why))
        {
            Console.Error.WriteLine($"error: cannot write the screenshot to '{shot}': {why}");
            return UsageError;
        }
        if (options.Replay is not null && (options.Record is not null || options.Autoplay != AutoplayMode.None || options.Level is not null || options.Scene is not null))
        {
            Console.Error.WriteLine("error: --replay plays the recorded level with its own input; drop --record, --autoplay, --level and --scene");
            return UsageError;
        }
        if (options.Record is { } record && !CanWrite(record, out var whyNot))
        {
            Console.Error.WriteLine($"error: cannot write the replay to '{record}': {whyNot}");
            return UsageError;
        }
        if (options.ExportSounds is not null) return ExportSounds(options.ExportSounds);
        if (options.ExportIcon is not null) return IconExport.Run(options.ExportIcon);
        if (options.ExportCache is not null) return CacheExport.Run(options.ExportCache);
        if (options.ExportLevel is { } export) return SharedLevelCommands.Export(export.Level, export.File, Console.Error);
        if (options.Import is not null) return SharedLevelCommands.Import(options.Import, options, Console.Error);

        return options.Headless ? RunHeadless(options) : RaylibWindow.Run(options);
    }

    /// <summary>Whether a file can be written at <paramref name="path"/>, tried before any frame is run for it.</summary>
    private static bool CanWrite(string path, out string why)
    {
        why = "";
        try
        {
            var full = Path.GetFullPath(path);
            // Opening a pipe to write waits for a reader, and a device swallows the picture: only a file will do.
            var kind = BoundedFile.KindOf(full, out _);
            if (kind is not (BoundedFile.FileKind.Regular or BoundedFile.FileKind.Missing))
            {
                why = kind == BoundedFile.FileKind.Directory ? "it is a folder, not a file" : "it is not a regular file (a device, pipe or socket)";
                return false;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    private static int ExportSounds(string directory)
    {
        try
        {
            Content.WavWriter.ExportAll(directory);
            Console.Error.WriteLine($"sounds written to {Path.GetFullPath(directory)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write sounds to '{directory}': {e.Message}");
            return 1;
        }
    }

    /// <summary>Builds the world and loads the first scene; null (after a message on stderr) when the scene is unknown.</summary>
    internal static World? CreateWorld(LaunchOptions options, IAudioBackend? audio, Log log)
    {
        var world = PrepareWorld(options, audio, log, out var scene);
        if (world is not null) LoadFirstScene(world, scene!, now: true);
        return world;
    }

    /// <summary>Builds the first scene (or, when a replay plays, lets it load its level as the recording did).</summary>
    internal static void LoadFirstScene(World world, string scene, bool now)
    {
        if (Replay.ReplaySession.Current is { } replay && replay.World == world) replay.Begin();
        else if (now) world.Scenes.LoadNow(scene);
        else world.Scenes.Load(scene);
    }

    /// <summary>Hands the runner of <paramref name="runner"/>'s world the recorder or the replay that world was built with.</summary>
    internal static void AddHooks(FrameRunner runner)
    {
        if (Replay.ReplaySession.Current is { } replay && replay.World == runner.World) runner.Add(replay);
        else if (Replay.ReplayRecorder.Current is { } recorder && recorder.World == runner.World) runner.Add(recorder);
    }

    /// <summary>Ends the run's recording and saves; false when the --record file could not be written.</summary>
    internal static bool FinishRun(World world)
    {
        bool recorded = Replay.ReplayRecorder.Current is not { } recorder || recorder.World != world || recorder.Finish();
        CloseSave(world);
        return recorded;
    }

    /// <summary>Builds the world and picks its first scene without building that yet; null (after a message on stderr) when the scene is unknown.</summary>
    internal static World? PrepareWorld(LaunchOptions options, IAudioBackend? audio, Log log, out string? firstScene)
    {
        if (options.Replay is null) return BuildWorld(options, audio, log, out firstScene);
        var replay = Replay.ReplaySession.Open(options, audio, log);
        firstScene = replay?.File.Scene;
        return replay?.World;
    }

    /// <summary>The world of <paramref name="options"/> as they stand; a replay builds its own through here.</summary>
    internal static World? BuildWorld(LaunchOptions options, IAudioBackend? audio, Log log, out string? firstScene)
    {
        firstScene = null;
        string? prefs = null;
        if (options.PrefsDirectory is not null)
        {
            try { Directory.CreateDirectory(options.PrefsDirectory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"error: cannot use '{options.PrefsDirectory}' for the saved state: {e.Message}");
                return null;
            }
            prefs = Path.Combine(options.PrefsDirectory, "preferences.json");
        }
        var world = new World(new WorldOptions { PreferencesPath = prefs, Log = log, AudioBackend = audio });
        // Read the save and take its lock now, so a second copy knows from its first frame that it only reads.
        _ = world.Preferences.Problems;
        DesktopGame.Configure(world, options);

        // A level on its own opens in the scene of its chapter.
        var wanted = options.Scene ?? (options.Level is { } level ? Quillstorm.Game.LevelScenes.SceneFor(level) : null);
        firstScene = StartScene(world.Scenes, wanted);
        if (firstScene is null) return null;
        // Opened past the start scene, the game still gets the capture aid the start scene would have left.
        if (firstScene != Content.Scenes.MenuScenes.Start) new SceneObject(Content.Scenes.MenuScenes.CaptureAidName).AddComponent<Quillstorm.Game.takeScreenShot>();
        return world;
    }

    /// <summary>The asked-for scene, else the start scene, else "Menu", else the first registered; null after a message when there is none.</summary>
    internal static string? StartScene(SceneRegistry scenes, string? wanted)
    {
        var known = scenes.Names.ToList();
        if (wanted is not null)
        {
            if (scenes.Has(wanted)) return wanted;
            Console.Error.WriteLine($"error: unknown scene '{wanted}'; known scenes: {string.Join(", ", known)}");
            return null;
        }
        if (scenes.Has("start")) return "start";
        if (scenes.Has("Menu")) return "Menu";
        if (known.Count > 0) return known[0];
        Console.Error.WriteLine("error: no scenes are registered");
        return null;
    }

    /// <summary>A last try for changes a failed write left pending, then the save's lock goes.</summary>
    internal static void CloseSave(World world)
    {
        if (!world.Preferences.Save()) world.Log.Error("preferences: some changes could not be saved before closing");
        world.Preferences.Dispose();
    }

    private static int RunHeadless(LaunchOptions options)
    {
        if (options.Replay is not null) return ReplayHeadless(options);
        var log = new Log(echoToStandardError: true);
        TerminalLines.Apply(log, options);
        var built = Stopwatch.StartNew();
        Quillstorm.Content.Models.PaintedPictures.KeepOnDisk(log);
        Content.SoundStore.KeepOnDisk(log);
        var world = CreateWorld(options, null, log);
        if (world is null) return UsageError;
        double buildMs = built.Elapsed.TotalMilliseconds;
        using var signals = CloseSignals.Listen(log);
        bool finished = false;
        try
        {
            var host = new GameHost(world, view: null, realTime: false, options.BenchFrames ?? options.Frames) { Signals = signals };
            AddHooks(host.Runner);
            if (options.BenchFrames is not null) host.Watch(new HeadlessBenchObserver(buildMs));
            int exit = host.Run();
            finished = true;
            return FinishRun(world) || exit != 0 ? exit : 1;
        }
        finally
        {
            world.Audio.Backend.Dispose();
            if (!finished) CloseSave(world);
        }
    }

    private static int ReplayHeadless(LaunchOptions options)
    {
        var log = new Log(echoToStandardError: false);
        Quillstorm.Content.Models.PaintedPictures.KeepOnDisk(log);
        Content.SoundStore.KeepOnDisk(log);
        var world = PrepareWorld(options, null, log, out _);
        using var session = Replay.ReplaySession.Current;
        if (world is null || session is null) return UsageError;
        try
        {
            return session.RunHeadless();
        }
        finally
        {
            session.World.Audio.Backend.Dispose();
        }
    }
}
