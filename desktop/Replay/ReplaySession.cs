using System.Diagnostics;
using System.Globalization;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Replay;

/// <summary>
/// Plays a replay file back in a world of its own: the recorded saved values on a temporary copy (the real
/// save is never opened), the recorded choices, clocks and seed, and each step's input from the file.
/// </summary>
public sealed class ReplaySession : IStepHook, IDisposable
{
    private readonly ReplayFile _file;
    private readonly string _folder;
    private readonly LevelWatch _watch = new();
    private int _next;

    private ReplaySession(ReplayFile file, string folder, World world)
    {
        _file = file;
        _folder = folder;
        World = world;
    }

    /// <summary>The replay this process plays, if it plays one.</summary>
    public static ReplaySession? Current { get; private set; }

    public World World { get; }
    public ReplayFile File => _file;
    public int StepCount => _file.Steps.Count;
    public int StepsRun => _next;
    public bool Finished => _next >= _file.Steps.Count;

    /// <summary>Reads and checks the file and builds its world; null after one line on stderr saying why it cannot be played.</summary>
    public static ReplaySession? Open(LaunchOptions options, IAudioBackend? audio, Log log)
    {
        var file = ReplayFile.Load(options.Replay!, out var why);
        if (file is null)
        {
            Console.Error.WriteLine("error: " + why);
            return null;
        }
        if (Misfit(file) is { } misfit)
        {
            Console.Error.WriteLine($"error: replay '{options.Replay}': {misfit}");
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("quillstorm-replay-").FullName;
        try
        {
            System.IO.File.WriteAllBytes(Path.Combine(folder, "preferences.json"), file.Preferences);
            var args = new List<string> { "--prefs", folder, "--host", file.Host, "--lang", file.Language, "--scene", file.Scene, "--replay", options.Replay! };
            if (file.Channel is { Length: > 0 } channel) args.AddRange(["--channel", channel]);
            if (file.HostConfig is { } config)
            {
                var configPath = Path.Combine(folder, "host.json");
                System.IO.File.WriteAllText(configPath, config);
                args.AddRange(["--host-config", configPath]);
            }
            var world = Program.BuildWorld(LaunchOptions.Parse(args), audio, log, out _);
            if (world is null)
            {
                Delete(folder);
                return null;
            }
            world.Preferences.MemoryOnly = true;
            var session = new ReplaySession(file, folder, world);
            Current = session;
            return session;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LaunchOptionsException)
        {
            Console.Error.WriteLine($"error: replay '{options.Replay}': cannot be set up: {e.Message}");
            Delete(folder);
            return null;
        }
    }

    /// <summary>Why a well-formed file still cannot be played by this build; null when it can.</summary>
    private static string? Misfit(ReplayFile file)
    {
        if (file.Build != ReplayRecorder.BuildMark) return $"recorded by build {file.Build}, this is build {ReplayRecorder.BuildMark}";
        string hash = ReplayRecorder.LevelHash(file.Level);
        if (hash != file.LevelHash) return $"level {file.Level}'s file is not the one it was recorded with";
        return null;
    }

    /// <summary>Hands the world what the level started from and loads its scene as the recording did.</summary>
    public void Begin()
    {
        World.MakeCurrent();
        RunStatics.Apply(_file.Statics);
        AimOptions.Use(_file.Aim);
        RunRandom.Reseed(_file.Seed);
        World.Screen.Resize(_file.ScreenWidth, _file.ScreenHeight);
        World.Clock.Restore(_file.ClockNow, _file.ClockUnscaledNow, _file.ClockFrames, _file.ClockScale);
        if (_file.LoadedBeforeStep) World.Scenes.LoadNow(_file.Scene);
        else World.Scenes.Load(_file.Scene);
    }

    public void BeforeStep(World world, ref StepInput input)
    {
        _watch.Observe(_next);
        // Whatever the devices fed is dropped: the step sees what the recorded one saw.
        if (_next < _file.Steps.Count) input = _file.Steps[_next];
        _next++;
    }

    /// <summary>Runs every step left at once, on a runner of its own.</summary>
    public void RunToEnd()
    {
        var runner = new FrameRunner(World);
        runner.Add(this);
        while (!Finished) runner.RunStep();
    }

    public ReplayResult Result() => _watch.Finish(_next);

    /// <summary>Null when the playback came out as recorded; else the first difference, in one line.</summary>
    public string? Difference()
    {
        var played = Result();
        if (_file.Result is not { } recorded) return "the file holds no recorded result to compare with";
        if (played.Line != recorded.Line) return $"recorded '{recorded.Line}', played back '{played.Line}'";
        if (played.Score != recorded.Score) return $"recorded score {recorded.Score}, played back {played.Score}";
        if (played.OutcomeStep != recorded.OutcomeStep) return $"recorded the outcome at step {recorded.OutcomeStep}, played back at step {played.OutcomeStep}";
        if (!played.Struck.SequenceEqual(recorded.Struck))
            return $"recorded struck [{string.Join(", ", recorded.Struck)}], played back [{string.Join(", ", played.Struck)}]";
        return null;
    }

    /// <summary>The headless playback: every step as fast as the machine goes, then the result line; 1 when it differs.</summary>
    public int RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        Begin();
        // The build's garbage is the build's cost: the window collects it at a scene change too, and left alone
        // it fell due in the middle of a short level's play.
        GC.Collect();
        double built = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        RunToEnd();
        double seconds = clock.Elapsed.TotalSeconds;
        var result = Result();
        Console.Out.WriteLine("replay: " + result.Line);
        // The scene's build is timed apart: it is the same for a level played and a level replayed.
        double played = StepCount * (double)Clock.FixedStep;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: scene built in {built:0} ms, then {StepCount} steps ({played:0.0} s of play) in {seconds * 1000:0} ms: {played / Math.Max(seconds, 1e-9):0} times real time"));
        if (Difference() is { } why)
        {
            Console.Error.WriteLine("error: replay differs: " + why);
            return 1;
        }
        return 0;
    }

    public void Dispose()
    {
        if (Current == this) Current = null;
        World.Preferences.Dispose();
        Delete(_folder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
