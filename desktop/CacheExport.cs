using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>
/// Paints every picture and makes every sound the game keeps in its cache, into a folder of the cache's own layout,
/// for a release to ship beside its program: its first start then reads them as a warm start does. The pictures
/// are the ones the scenes ask for, so each scene is built and run headless for a moment, and each chapter's first
/// level is won by the scripted archer for its outcome screens.
/// </summary>
internal static class CacheExport
{
    private const int SceneFrames = 120;
    private const int LevelFrames = 60 * 120;
    private static readonly string[] Scenes = ["start", "loading", "Menu", "LevelSelection", "practice", "editor"];

    public static int Run(string directory)
    {
        string? scratch = null;
        try
        {
            Directory.CreateDirectory(directory);
            // A save of its own: painting every screen must not touch the player's.
            scratch = Directory.CreateTempSubdirectory("quillstorm-export-").FullName;
            var log = new Log(echoToStandardError: true) { EchoOnly = TerminalLines.Wanted };
            Content.Models.PaintedPictures.KeepIn(directory, log);
            Content.SoundStore.Current = new Content.SoundStore(directory, log);
            Content.SoundLibrary.GenerateAll();
            foreach (var args in Runs()) Play([.. args, "--headless", "--prefs", scratch], log);
            Console.Error.WriteLine($"pictures and sounds written to {Path.GetFullPath(directory)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the pictures and sounds to '{directory}': {e.Message}");
            return 1;
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static IEnumerable<string[]> Runs()
    {
        foreach (string scene in Scenes)
            yield return ["--scene", scene, "--frames", $"{SceneFrames}"];
        foreach (var (level, _) in Game.LevelScenes.Shipped)
            yield return ["--level", $"{level}", "--autoplay", "win", "--linger", "2", "--frames", $"{LevelFrames}"];
    }

    private static void Play(string[] args, Log log)
    {
        var options = LaunchOptions.Parse(args);
        var world = Program.CreateWorld(options, null, log) ?? throw new ArgumentException("cannot build " + string.Join(' ', args));
        try
        {
            var host = new Backend.GameHost(world, view: null, realTime: false, options.Frames);
            host.Run();
        }
        finally
        {
            Program.CloseSave(world);
            world.Audio.Backend.Dispose();
        }
    }
}
