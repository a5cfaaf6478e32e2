using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Replay;

/// <summary>
/// Keeps the input of every step of the level in play from the moment its scene loads, with what the level
/// started from, so it can be played again exactly. A won level's best run is kept beside the save; the
/// command line's --record file gets the last level of the run.
/// </summary>
public sealed class ReplayRecorder : IStepHook
{
    public const string FolderName = "replays";
    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly string? _recordPath;
    private readonly string? _keepFolder;
    private Segment? _segment;
    private ReplayFile? _last;
    // Whether the runner is inside a step: a scene loaded then was asked for by the step's own input.
    private bool _inStep;

    // One log for every level of the run: what a level's steps filled stays for the next level to fill again.
    private readonly StepLog _steps = new();

    private sealed class Segment(ReplayFile start, StepLog steps)
    {
        public readonly ReplayFile Start = start;
        public readonly StepLog Steps = steps;
        public readonly LevelWatch Watch = new();
    }

    private ReplayRecorder(World world, LaunchOptions options)
    {
        _world = world;
        _options = options;
        _recordPath = options.Record;
        _keepFolder = world.Preferences.Path is { } prefs ? Path.Combine(Path.GetDirectoryName(prefs)!, FolderName) : null;
        world.Scenes.Loading += OnLoading;
    }

    /// <summary>The recorder of the world built last, for the runner that will drive it.</summary>
    public static ReplayRecorder? Current { get; private set; }

    public World World => _world;

    /// <summary>Records every level played in <paramref name="world"/> from now on, once its runner takes it as a hook.</summary>
    public static ReplayRecorder Install(World world, LaunchOptions options) => Current = new ReplayRecorder(world, options);

    /// <summary>Where the best run of <paramref name="level"/> is kept for the save at <paramref name="prefsPath"/>.</summary>
    public static string? KeptPath(string? prefsPath, int level) =>
        prefsPath is null ? null : Path.Combine(Path.GetDirectoryName(prefsPath)!, FolderName,
            "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".qsreplay");

    /// <summary>This build's mark: a replay only plays in the build whose rules made it.</summary>
    public static string BuildMark { get; } = MakeBuildMark();

    private static string MakeBuildMark()
    {
        var ids = new StringBuilder();
        foreach (var type in new[] { typeof(World), typeof(GameManager), typeof(Content.Boot) })
            ids.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())).AsSpan(0, 12));
    }

    /// <summary>The hash of the level's file as this build reads it; empty when it cannot be read.</summary>
    public static string LevelHash(int level)
    {
        try { return Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Content.Boot.LevelFilePath(level)))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    public void BeforeStep(World world, ref StepInput input)
    {
        _inStep = true;
        if (_segment is not { } s) return;
        s.Watch.Observe(s.Steps.Count);
        s.Steps.Add(input);
    }

    public void AfterStep(World world) => _inStep = false;

    private void OnLoading(string scene)
    {
        // The step that carries the load was already taken; its input belongs to the scene it loads.
        StepInput? carried = null;
        if (_segment is { } old && _inStep && old.Steps.Count > 0) carried = old.Steps.RemoveLast();
        Close();
        if (!scene.StartsWith("level", StringComparison.Ordinal) || LevelScenes.SceneFor(GameManager.lvlNumber) != scene) return;
        int seed = Environment.TickCount ^ Environment.ProcessId;
        RunRandom.Reseed(seed);
        var clock = _world.Clock;
        _segment = new Segment(new ReplayFile
        {
            Build = BuildMark,
            Level = GameManager.lvlNumber,
            LevelHash = LevelHash(GameManager.lvlNumber),
            Scene = scene,
            LoadedBeforeStep = !_inStep,
            Language = _world.Localisation.Language,
            Host = _options.Host.ToString().ToLowerInvariant(),
            Channel = _options.Channel,
            HostConfig = ReadHostConfig(),
            ScreenWidth = _world.Screen.Width,
            ScreenHeight = _world.Screen.Height,
            Seed = seed,
            ClockNow = clock.Now,
            ClockUnscaledNow = clock.UnscaledNow,
            ClockFrames = clock.FrameCount,
            ClockScale = clock.Scale,
            Statics = RunStatics.Take(),
            Aim = AimOptions.Current,
            Preferences = _world.Preferences.Snapshot(),
        }, _steps.Cleared());
        if (carried is { } step) _segment.Steps.Add(step);
    }

    private string? ReadHostConfig()
    {
        if (_options.HostConfig is not { } path) return null;
        return BoundedFile.TryReadText(path, 64 * 1024, out var text, out _) == FileReadOutcome.Read ? text : null;
    }

    /// <summary>Ends the run: the level in play is closed and the --record file written. False when that file could not be.</summary>
    public bool Finish()
    {
        Close();
        _world.Scenes.Loading -= OnLoading;
        if (Current == this) Current = null;
        if (_recordPath is null) return true;
        if (_last is null)
        {
            Console.Error.WriteLine("record: no level was played, so nothing was recorded");
            return true;
        }
        if (Write(_recordPath, _last.ToBytes(), out var why))
        {
            _world.Log.Info($"record: level {_last.Level} written to '{_recordPath}' ({_last.Steps.Count} steps)");
            return true;
        }
        Console.Error.WriteLine($"error: cannot write the replay to '{_recordPath}': {why}");
        return false;
    }

    private void Close()
    {
        if (_segment is not { } s) return;
        _segment = null;
        var result = s.Watch.Finish(s.Steps.Count);
        _last = s.Start with { Result = result, Steps = s.Steps.ToArray() };
        if (result.Won && _last.Steps.Count > 0) KeepIfBest(_last);
    }

    private void KeepIfBest(ReplayFile run)
    {
        if (_keepFolder is null || _world.Preferences.IsReadOnly) return;
        var path = KeptPath(_world.Preferences.Path, run.Level)!;
        var kept = File.Exists(path) ? ReplayFile.Load(path, out _) : null;
        // A kept run made by another build can no longer be watched, so any win replaces it.
        if (kept is not null && kept.Build == run.Build && !run.Result!.Beats(kept.Result)) return;
        if (Write(path, run.ToBytes(), out var why)) _world.Log.Info($"replay: the best run of level {run.Level} kept in '{path}'");
        else _world.Log.Error($"replay: cannot keep the best run of level {run.Level} in '{path}': {why}");
    }

    internal static bool Write(string path, byte[] bytes, out string why)
    {
        why = "";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
        // A kept run is never half a file, but losing one to a power cut costs nothing the save does not hold.
        return AtomicFile.TryWrite(path, bytes, Durability.Whole, out why);
    }
}
