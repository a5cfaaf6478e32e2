using System.Globalization;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Scenes;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Shared;

/// <summary>A shared level as the game holds it: its file and its checked layout.</summary>
internal sealed record SharedLevel(SharedLevelFile File, LevelLayout Layout, StepReplay Replay)
{
    public string Id => File.Id;
}

/// <summary>
/// Players' levels: the scene that plays one, the recording of a win, the proof that a file's win really wins its
/// level, and the folder beside the save where shared files are kept and found.
/// </summary>
internal static class SharedLevels
{
    public const string SceneName = "shared";
    public const int SharedSeed = 20270101;

    /// <summary>The level the shared scene plays next, and where it leads back to.</summary>
    public static (string Id, LevelLayout Layout, string LevelJson, string ReturnScene, string Title)? Next { get; set; }

    /// <summary>The last win recorded in the shared scene, with the level text it won.</summary>
    public static (string LevelJson, StepReplay Replay)? LastWin { get; set; }

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(SceneName, Build);
        // Whatever scene comes after a shared level, the shipped levels' rules are back.
        scenes.Loaded += name =>
        {
            if (name != SceneName) SharedPlay.End();
        };
    }

    /// <param name="title">What the briefing and the outcome screens call the level: its name, never the number it borrows.</param>
    public static void Play(World world, string id, LevelLayout layout, string levelJson, string returnScene, string title)
    {
        Next = (id, layout, levelJson, returnScene, title);
        world.Scenes.Load(SceneName);
    }

    private static void Build(World world)
    {
        if (Next is not { } next)
        {
            // Nothing chosen (opened by name): back to the map rather than an empty field.
            world.Log.Error("no shared level chosen to play");
            SharedPlay.End();
            new SceneObject("LevelController").AddComponent(new levelController());
            return;
        }
        // One seed for every shared level, so its chance draws the same in the play that won it and in the proof.
        RunRandom.Reseed(SharedSeed);
        var clock = world.Clock;
        LevelScene.BuildSingle(world, next.Layout);
        SharedPlay.Begin(next.Id, next.ReturnScene, next.Title, next.Layout.Medals is { } m ? (m.Gold, m.Silver) : null);
        new SceneObject("WinRecorder").AddComponent(new WinRecorder
        {
            levelJson = next.LevelJson,
            clockAtBuild = (clock.Now, clock.UnscaledNow, clock.FrameCount, clock.Scale),
        });
    }

    /// <summary>The folder of shared files beside the save; null when the game does not save.</summary>
    public static string? Folder(World world) =>
        world.Preferences.Path is { } prefs && Path.GetDirectoryName(prefs) is { Length: > 0 } saves ? DataFolders.SharedLevels(saves) : null;

    /// <summary>
    /// Reads a file, checks its level as the level reader does and plays its win headless; the level when all
    /// three hold, else null with one line saying why.
    /// </summary>
    public static SharedLevel? Check(string path, out string problem)
    {
        if (SharedLevelFile.Read(path, out problem) is not { } file) return null;
        return Check(file, out problem);
    }

    public static SharedLevel? Check(SharedLevelFile file, out string problem)
    {
        if (file.Layout(out problem) is not { } layout) return null;
        if (StepReplay.Decode(file.Replay, out var why) is not { } replay) { problem = "its replay " + why; return null; }
        if (!WinsHeadless(layout, file.LevelJson, replay, out problem)) return null;
        return new SharedLevel(file, layout, replay);
    }

    /// <summary>Plays the replay against the level in a world of its own, with a save of its own; true when it wins.</summary>
    public static bool WinsHeadless(LevelLayout layout, string levelJson, StepReplay replay, out string problem)
    {
        var outer = World.HasCurrent ? World.Current : null;
        var statics = GameStatics.Take();
        var next = Next;
        try
        {
            using var runner = new HeadlessRunner(Boot.RegisterScenes);
            runner.World.MakeCurrent();
            replay.Apply(runner.World);
            var player = new StepPlayer(replay.Steps);
            runner.Runner.Add(player);
            Next = ("proof", layout, levelJson, "LevelSelection", "");
            runner.Load(SceneName);
            replay.RestoreClock(runner.World);
            // The recording stops on the step the win shows; a little grace covers a replay cut a step short.
            bool won = runner.StepUntil(() => UIManager.obj.IsAlive() && UIManager.obj!.Complete.ActiveSelf, replay.Steps.Count + 30);
            problem = won ? "" : UIManager.obj.IsAlive() && UIManager.obj!.Fail.ActiveSelf
                ? "its replay loses the level"
                : "its replay does not win the level";
            return won;
        }
        finally
        {
            Next = next;
            statics.Restore();
            outer?.MakeCurrent();
        }
    }

    /// <summary>Checks a file and copies it into the shared folder under its id; one line for the log either way.</summary>
    public static SharedLevel? Import(World world, string path, out string line)
    {
        if (Check(path, out var problem) is not { } level)
        {
            line = $"refused '{path}': {problem}; nothing was installed";
            return null;
        }
        if (Install(world, level.File, out var where, out problem)) line = $"imported '{level.File.Name}' to {where}";
        else line = $"could not install '{path}': {problem}";
        return problem.Length == 0 ? level : null;
    }

    public static bool Install(World world, SharedLevelFile file, out string where, out string problem)
    {
        where = "";
        if (Folder(world) is not { } folder) { problem = "the game has no folder to keep it in"; return false; }
        where = Path.Combine(folder, file.Id + SharedLevelFile.Extension);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return false; }
        if (!AtomicFile.TryWrite(where, file.ToBytes(), Durability.OnDisk, out problem)) return false;
        world.Preferences.SetInt(ProvenKey(file.Id), 1);
        problem = "";
        return true;
    }

    /// <summary>A file whose win was already played here is not played again each time the map opens.</summary>
    public static string ProvenKey(string id) => "shared.proven." + id;

    /// <summary>The files in the shared folder in the order of their levels' names; each either proven here or waiting to be checked.</summary>
    public static List<(string Path, SharedLevelFile File, bool Proven)> Listed(World world, int max = int.MaxValue)
    {
        var found = new List<(string, SharedLevelFile, bool)>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (Folder(world) is not { } folder || !Directory.Exists(folder)) return found;
        string[] paths;
        try { paths = Directory.GetFiles(folder, "*" + SharedLevelFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { world.Log.Error("shared levels: " + e.Message); return found; }
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (ReadKnown(path, out var problem) is not { } file)
            {
                world.Log.Info($"shared levels: '{Path.GetFileName(path)}' is not offered: {problem}");
                continue;
            }
            // The same level under two names (a copy dropped beside the installed one) is offered once.
            if (!ids.Add(file.Id)) continue;
            found.Add((path, file, world.Preferences.GetInt(ProvenKey(file.Id), 0) == 1));
        }
        // Files gone from the folder are forgotten with what they held.
        var present = new HashSet<string>(paths, StringComparer.Ordinal);
        string here = Path.TrimEndingDirectorySeparator(folder);
        foreach (var gone in Known.Keys.Where(k => Path.GetDirectoryName(k) == here && !present.Contains(k)).ToList())
            Known.Remove(gone);
        // By the name a player looks for, not by the hash the file is named after.
        found.Sort((a, b) =>
        {
            int byName = string.Compare(a.Item2.Name, b.Item2.Name, StringComparison.OrdinalIgnoreCase);
            return byName != 0 ? byName : string.CompareOrdinal(a.Item2.Id, b.Item2.Id);
        });
        if (found.Count > max) found.RemoveRange(max, found.Count - max);
        return found;
    }

    // What each file held when last read, by its size and time of writing: the map lists the folder on every visit,
    // and a file read and hashed once is not read again until it changes.
    private static readonly Dictionary<string, (long Length, DateTime Written, SharedLevelFile? File, string Problem)> Known = new(StringComparer.Ordinal);

    private static SharedLevelFile? ReadKnown(string path, out string problem)
    {
        long length;
        DateTime written;
        try
        {
            var info = new FileInfo(path);
            (length, written) = (info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SharedLevelFile.Read(path, out problem);
        }
        if (Known.TryGetValue(path, out var known) && known.Length == length && known.Written == written)
        {
            problem = known.Problem;
            return known.File;
        }
        var file = SharedLevelFile.Read(path, out problem);
        Known[path] = (length, written, file, problem);
        return file;
    }

    public static string Describe(SharedLevelFile file) =>
        string.IsNullOrWhiteSpace(file.Author) ? file.Name : file.Name + " (" + file.Author + ")";

    internal static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Writes down the input of every step of a shared level from the step it was built in, and keeps it as the
/// level's win the moment the complete screen shows.
/// </summary>
internal sealed class WinRecorder : Behaviour
{
    public string levelJson = "";
    public (double, double, long, float) clockAtBuild = (0, 0, 0, 1f);
    private readonly List<StepInput> _steps = new(4096);
    private bool _done;

    protected override void EveryFrame()
    {
        if (_done) return;
        var world = World.Current;
        if (_steps.Count < StepReplay.MaxSteps) _steps.Add(world.Input.Step);
        if (!UIManager.obj.IsAlive() || !UIManager.obj!.Complete.ActiveSelf) return;
        _done = true;
        SharedLevels.LastWin = (levelJson, StepReplay.OfThisRun(world, _steps.ToArray(), clockAtBuild));
    }
}

/// <summary>The process-wide choices a level run changes, put back after a proof run so the game in the window goes on as it was.</summary>
internal sealed record GameStatics(
    int Level, bool FromStart, int Bow, int Character, bool Paused, int TotalScore, bool PopupOpen, AimOptions Aim,
    GameManager? Mee, GameManager? Singleton, UIManager? Ui, Header? Header, CameraStraightAim? Aim2, string? Id, string Return)
{
    public static GameStatics Take() => new(GameManager.lvlNumber, GameManager.isCameFromStarting, GameManager.selectedBow,
        GameManager.selectedCharacter, GameManager.paused, GameManager.totalscore, UIManager.isPopupOpend, AimOptions.Current,
        GameManager.mee, GameManager.singleton, UIManager.obj, Header.obj, CameraStraightAim.instance, SharedPlay.Id, SharedPlay.ReturnScene)
    {
        Title = SharedPlay.Title,
        Medals = SharedPlay.Medals,
    };

    public string Title { get; init; } = "";
    public (int Gold, int Silver)? Medals { get; init; }

    public void Restore()
    {
        GameManager.lvlNumber = Level;
        GameManager.isCameFromStarting = FromStart;
        GameManager.selectedBow = Bow;
        GameManager.selectedCharacter = Character;
        GameManager.paused = Paused;
        GameManager.totalscore = TotalScore;
        UIManager.isPopupOpend = PopupOpen;
        AimOptions.Use(Aim);
        GameManager.mee = Mee;
        GameManager.singleton = Singleton;
        UIManager.obj = Ui;
        Header.obj = Header;
        CameraStraightAim.instance = Aim2;
        if (Id is null) SharedPlay.End();
        else SharedPlay.Begin(Id, Return, Title, Medals);
    }
}
