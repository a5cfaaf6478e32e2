/*
 * Runs two commands without a window, each returning an exit code and writing its messages to the
 * given writer, success included. Export reads a shipped level, has RecordWin play it in a
 * headless world until the scripted archer wins, and writes level and replay as one file once that
 * file passes the import check. Import opens a world over the chosen preferences and hands the
 * file to SharedLevels. Both work through static state, the current world and SharedLevels'
 * fields, so the order of setting up and putting back matters.
 */
using System.Globalization;
using Quillstorm.Content;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Shared;
using Quillstorm.Engine;

namespace Quillstorm.Desktop;

/// <summary>The command line's way in and out of shared levels: a shipped level written as a shared file, and a file taken in.</summary>
internal static class SharedLevelCommands
{
    /// <summary>The scripted archer wins level <paramref name="level"/> in the shared scene, and that win goes into the file.</summary>
    public static int Export(int level, string path, TextWriter err)
    {
        var errors = new List<string>();
        // Only the first of the collected errors is reported, and the command ends with 1.
        if (LevelFiles.Read(level, errors) is not { } layout)
        {
            err.WriteLine($"error: level {level.ToString(CultureInfo.InvariantCulture)} cannot be read: {errors.FirstOrDefault()}");
            return 1;
        }
        string json = File.ReadAllText(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(level)));
        var shared = RecordWin(layout, json, err);
        if (shared is null) return 1;
        var file = SharedLevelFile.Make("Level " + level.ToString(CultureInfo.InvariantCulture), "Quillstorm", json, shared);
        // What is written must be what an import takes.
        if (SharedLevels.Check(file, out var problem) is null)
        {
            err.WriteLine($"error: the recorded win of level {level.ToString(CultureInfo.InvariantCulture)} does not hold: {problem}");
            return 1;
        }
        try
        {
            var full = Path.GetFullPath(path);
            // Missing folders on the way are made first; a path directly at a root has no parent
            // and skips this.
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            if (!AtomicFile.TryWrite(full, file.ToBytes(), Durability.OnDisk, out problem))
            {
                err.WriteLine($"error: cannot write '{path}': {problem}");
                return 1;
            }
            err.WriteLine($"level {level.ToString(CultureInfo.InvariantCulture)} written to {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"error: cannot write '{path}': {e.Message}");
            return 1;
        }
    }

    private static StepReplay? RecordWin(LevelLayout layout, string json, TextWriter err)
    {
        var outer = World.HasCurrent ? World.Current : null;
        // Taken before the runner exists, so the finally block can put back what the run changes
        // in the game's statics.
        var statics = GameStatics.Take();
        try
        {
            // A win left from an earlier run would end StepUntil at once and be returned as this
            // level's.
            SharedLevels.LastWin = null;
            using var runner = new HeadlessRunner(Boot.RegisterScenes);
            runner.World.MakeCurrent();
            var archer = new SceneObject(Autoplay.Autoplayer.ObjectName).AddComponent<Autoplay.Autoplayer>();
            archer.Mode = AutoplayMode.Win;
            archer.Output = TextWriter.Null;
            // Has to be set before Load, as it names the level the shared scene is to play.
            SharedLevels.Next = ("export", layout, json, "LevelSelection", "");
            runner.Load(SharedLevels.SceneName);
            // Ends on a win, on the archer's own verdict or on a request to quit; the limit passed
            // is 60 * 900 = 54,000. If that runs out, Result is still null and the message says
            // "no outcome".
            runner.StepUntil(() => SharedLevels.LastWin is not null || archer.Result is not null || runner.World.App.QuitRequested, 60 * 900);
            if (SharedLevels.LastWin is { } win) return win.Replay;
            err.WriteLine($"error: the scripted archer did not win level {layout.Level.ToString(CultureInfo.InvariantCulture)}: {archer.Result ?? "no outcome"}");
            foreach (var line in runner.LogLines.TakeLast(12)) err.WriteLine("  " + line);
            return null;
        }
        finally
        {
            // The runner is declared inside the try, so it is disposed before this block runs. The
            // outer world becomes current last, after the statics are back.
            SharedLevels.LastWin = null;
            SharedLevels.Next = null;
            statics.Restore();
            outer?.MakeCurrent();
        }
    }

    /// <summary>Checks a file (its level, its hash, its win) and installs it beside the save; one line either way.</summary>
    public static int Import(string path, LaunchOptions options, TextWriter err)
    {
        // The log does not echo, which leaves the one result line alone on the error stream.
        var log = new Log(echoToStandardError: false);
        // Without a chosen directory this stays null and the world gets no path from here.
        string? prefs = options.PrefsDirectory is { } dir ? Path.Combine(dir, "preferences.json") : null;
        if (options.PrefsDirectory is { } d)
        {
            try { Directory.CreateDirectory(d); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                err.WriteLine($"error: cannot use '{d}' for the saved state: {e.Message}");
                return Program.UsageError;
            }
        }
        var world = new World(new WorldOptions { PreferencesPath = prefs, Log = log });
        try
        {
            world.MakeCurrent();
            // The line is a message in both cases; a null level is what marks failure and gives
            // exit code 1.
            var level = SharedLevels.Import(world, path, out var line);
            err.WriteLine(level is null ? "error: " + line : line);
            return level is null ? 1 : 0;
        }
        finally
        {
            // Runs after a refused file or an exception too, so the world's save is closed on
            // every way out.
            Program.CloseSave(world);
        }
    }
}
