/*
 * Records levels with the scripted archer through Record, plays the files back through Play, and
 * compares the result each file carries with the one the playback reaches. The other tests change
 * a recording first: one alters a single step and expects a reported difference, the rest damage
 * the file with Damage and expect a refusal that leaves the save untouched. Everything runs in one
 * process, so the game's statics are reset before each recording and playback, and Console.Error
 * is put back after each capture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Desktop.Replay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Desktop;

/// <summary>Levels recorded while the scripted archer plays them, then played back from the file alone.</summary>
[Collection(GameState.Name)]
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quillstorm-replay-test-");
    private string Prefs => Path.Combine(_folder.FullName, "prefs");
    /// <summary>
    /// The save that a refused replay must leave byte for byte as it was.
    /// </summary>
    private string SavePath => Path.Combine(Prefs, "preferences.json");

    /// <summary>
    /// Static because xUnit makes a new instance for each case: the totals grow from one playback
    /// to the next, and each reported speed covers all playbacks so far.
    /// </summary>
    private static long _stepsReplayed;
    private static double _secondsReplaying;

    public void Dispose()
    {
        AutoplayRange.ResetStatics();
        _folder.Delete(recursive: true);
    }

    private static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays <paramref name="level"/> with the archer and --record; the archer's line and the file.</summary>
    private (string Line, string File) Record(int level, string mode = "win", params string[] more)
    {
        AutoplayRange.ResetStatics();
        string file = Path.Combine(_folder.FullName, $"level{level}-{mode}.qsreplay");
        var options = LaunchOptions.Parse([.. more, "--headless", "--scene", LevelScenes.SceneFor(level)!, "--level", Inv(level),
            "--autoplay", mode, "--linger", "0.5", "--prefs", Prefs, "--record", file]);
        var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
        var player = SceneObject.Find(Autoplayer.ObjectName)!.Require<Autoplayer>();
        player.Output = TextWriter.Null;
        var runner = new FrameRunner(world);
        Program.AddHooks(runner);
        // Ends when the run asks to quit, or after 54,000 steps, so an archer who gets stuck fails
        // the next check with the last log lines instead of hanging the tests.
        for (int frame = 0; frame < 60 * 900 && !world.App.QuitRequested; frame++) runner.RunStep();
        Assert.True(player.Result is not null, "the archer did not finish:\n" + string.Join("\n", world.Log.Lines.TakeLast(20)));
        // Callers open the file as soon as this method returns, so the run has to be finished
        // first.
        Assert.True(Program.FinishRun(world));
        world.Audio.Backend.Dispose();
        return (player.Result!, file);
    }

    /// <summary>Plays a file back in-process, as --headless --replay does; its session, already run, or null when refused.</summary>
    private static ReplaySession? Play(string file, out string refusal)
    {
        // The recording ran in this same process and left its state in these statics; the playback
        // must get everything from the file.
        AutoplayRange.ResetStatics();
        var error = new StringWriter();
        var before = Console.Error;
        // A refusal is written to the error stream, so it is caught here and handed out as text.
        // The stream belongs to the whole process, hence the finally.
        Console.SetError(error);
        try
        {
            var world = Program.PrepareWorld(LaunchOptions.Parse(["--headless", "--replay", file]), null, new Log(echoToStandardError: false), out _);
            refusal = error.ToString();
            if (world is null) return null;
            var session = ReplaySession.Current!;
            // Started only after the world is built, so the speed counts the playback and not the
            // loading of the scene.
            var clock = Stopwatch.StartNew();
            session.Begin();
            session.RunToEnd();
            _secondsReplaying += clock.Elapsed.TotalSeconds;
            _stepsReplayed += session.StepCount;
            return session;
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>
    /// Runs up to LastLevel, so a level added to the game is tested without a change here.
    /// </summary>
    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, LevelScenes.LastLevel));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_the_archer_wins_plays_back_to_the_same_result_score_medal_and_struck_targets(int level)
    {
        var (line, file) = Record(level);
        var recorded = ReplayFile.Load(file, out var why);
        Assert.True(recorded is not null, why);
        // Ties the file to what the archer itself reported before anything is played back;
        // otherwise a wrongly stored result could only be compared with itself.
        Assert.Equal(line, "autoplay: " + recorded!.Result!.Line);

        using var session = Play(file, out var refusal);
        Assert.True(session is not null, refusal);
        var played = session!.Result();
        Assert.Equal(recorded.Result.Line, played.Line);
        Assert.Equal(recorded.Result.Score, played.Score);
        Assert.Equal(recorded.Result.Medal, played.Medal);
        Assert.Equal(recorded.Result.Struck, played.Struck);
        Assert.Null(session.Difference());
        Assert.True(played.Won);
        // Even its throwaway copy of the save stays as the file gave it: a durable write per shot dwarfed the run.
        Assert.Equal(recorded.Preferences, File.ReadAllBytes(session.World.Preferences.Path!));

        // Recorded steps times the fixed step give seconds of play: 120 s of play replayed in 2 s
        // is reported as 60 times real time.
        double played_s = _stepsReplayed * (double)Clock.FixedStep;
        TestFigures.Report(output, "replay-speed", string.Create(CultureInfo.InvariantCulture,
            $"replay: {_stepsReplayed} recorded steps ({played_s:0} s of play) replayed in {_secondsReplaying:0.00} s: {played_s / _secondsReplaying:0} times real time (debug build, scene builds excluded)"));
    }

    /// <summary>
    /// A loss must replay as exactly as a win. The played result is held against the archer's own
    /// line, and Difference must find nothing between file and playback.
    /// </summary>
    [Fact]
    public void A_lost_level_plays_back_lost_on_the_same_step()
    {
        var (line, file) = Record(3, "miss");
        using var session = Play(file, out var refusal);
        Assert.True(session is not null, refusal);
        Assert.Equal(line, "autoplay: " + session!.Result().Line);
        Assert.Null(session.Difference());
    }

    [Fact]
    public void A_file_edited_in_one_step_is_reported_as_differing()
    {
        var (_, file) = Record(5);
        var original = ReplayFile.Load(file, out _)!;
        var steps = original.Steps.ToArray();
        // The last release before the outcome looses the winning arrow; without it the bow never lets go.
        int release = Array.FindLastIndex(steps, (int)original.Result!.OutcomeStep, s => s.PointerReleased);
        // The search runs backwards from the outcome's step and gives -1 when it finds no release.
        Assert.True(release > 0);
        // The release becomes a further hold with the pointer moved by 120, so the step stays one
        // the reader accepts and only the course of play changes.
        steps[release] = steps[release] with { PointerReleased = false, PointerHeld = true, PointerPosition = steps[release].PointerPosition + new Vector2(0f, 120f) };
        var edited = Path.Combine(_folder.FullName, "edited.qsreplay");
        File.WriteAllBytes(edited, (original with { Steps = steps }).ToBytes());

        // The edited file is well formed and must be accepted; only playing it shows that it no
        // longer reaches its stated result.
        using var session = Play(edited, out var refusal);
        Assert.True(session is not null, refusal);
        Assert.NotNull(session!.Difference());
        // From the command line the same difference comes out as exit code 1.
        Assert.Equal(1, Program.Main(["--headless", "--replay", edited]));
    }

    /// <summary>
    /// Each name selects a case in Damage. A name without a case there falls to the default and
    /// writes an empty file, so a new row needs its own case to test what it says.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        // name of the damage, words the refusal must contain
        { "empty", "not a replay file" },
        { "not a replay", "not a replay file" },
        { "wrong version", "format 9" },
        { "cut in the description", "truncated" },
        { "cut in the steps", "truncated" },
        { "trailing bytes", "follow the last step" },
        { "no steps", "out of range" },
        { "too many steps", "out of range" },
        { "pointer far off screen", "out of range" },
        { "unknown step flag", "unknown flags" },
        { "press and release at once", "both went down and was released" },
        { "a bow that does not exist", "not a bow" },
        { "a level that does not exist", "out of range" },
        { "another build", "build" },
        { "huge", "too large" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_in_one_line_and_the_save_is_left_alone(string damage, string reason)
    {
        var (_, file) = Record(1);
        byte[] good = File.ReadAllBytes(file);
        byte[] save = File.ReadAllBytes(SavePath);
        // The replays kept beside the save, by path, with their bytes from before the refused run.
        var kept = Directory.GetFiles(Path.Combine(Prefs, ReplayRecorder.FolderName)).ToDictionary(f => f, File.ReadAllBytes);
        string hostile = Path.Combine(_folder.FullName, "hostile.qsreplay");
        Damage(damage, good, hostile);

        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int exit;
        try { exit = Program.Main(["--headless", "--replay", hostile]); }
        finally { Console.SetError(before); }

        Assert.Equal(Program.UsageError, exit);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line only: a stack trace or a second message would fail here even if the reason were
        // right.
        Assert.Single(lines);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.All(kept, k => Assert.Equal(k.Value, File.ReadAllBytes(k.Key)));
    }

    /// <summary>
    /// Relies on the file's layout: the format number in bytes 8 and 9, the description's length in
    /// the four bytes from 10, the description from 14, then a four-byte step count and the steps.
    /// With a description of 300 bytes, descriptionEnd is 314.
    /// </summary>
    private static void Damage(string damage, byte[] good, string path)
    {
        var file = ReplayFile.Parse(good, out _)!;
        int descriptionEnd = 14 + BitConverter.ToInt32(good, 10);
        // Cuts and hand-written bytes break the layout itself. The bow and build cases change one
        // value and serialise the file again, so everything around that value stays valid and the
        // refusal must come from it. The hand-written steps follow a count of 1, stored as 1, 0,
        // 0, 0; "too many steps" writes the largest int, 2,147,483,647, in the same place.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "not a replay" => "{\"ints\":{}}"u8.ToArray(),
            "wrong version" => [.. good[..8], 9, 0, .. good[10..]],
            "cut in the description" => good[..(descriptionEnd - 20)],
            "cut in the steps" => good[..(good.Length - 3)],
            "trailing bytes" => [.. good, 0, 0],
            "no steps" => [.. good[..descriptionEnd], 0, 0, 0, 0],
            "too many steps" => [.. good[..descriptionEnd], 0xff, 0xff, 0xff, 0x7f, .. good[(descriptionEnd + 4)..]],
            "pointer far off screen" => [.. good[..descriptionEnd], 1, 0, 0, 0, 16, .. BitConverter.GetBytes(float.NaN), 0, 0, 0, 0],
            "unknown step flag" => [.. good[..descriptionEnd], 1, 0, 0, 0, 0x80],
            "press and release at once" => [.. good[..descriptionEnd], 1, 0, 0, 0, 3],
            "a bow that does not exist" => (file with { Statics = new Dictionary<string, int>(file.Statics) { ["selectedBow"] = 9 } }).ToBytes(),
            "a level that does not exist" => Rewrite(file.ToBytes(), "\"level\":1,", "\"level\":99,"),
            "another build" => (file with { Build = "0" + file.Build }).ToBytes(),
            _ => [],
        };
        // Good content stretched to one byte past the limit, so nothing but the size can be the
        // reason. SetLength does it without composing the filler in memory.
        if (damage == "huge")
        {
            using var huge = File.Create(path);
            huge.Write(good);
            huge.SetLength(ReplayFile.MaxFileBytes + 1);
            return;
        }
        // Nothing is written, and the folder is new for each test, so the path does not exist.
        if (damage == "missing") return;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The file with one text of its description replaced, its length kept right.</summary>
    private static byte[] Rewrite(byte[] bytes, string from, string to)
    {
        int length = BitConverter.ToInt32(bytes, 10);
        string description = System.Text.Encoding.UTF8.GetString(bytes, 14, length);
        // Without a match Replace would change nothing, and the test would go on with an undamaged
        // file.
        Assert.Contains(from, description, StringComparison.Ordinal);
        var changed = System.Text.Encoding.UTF8.GetBytes(description.Replace(from, to, StringComparison.Ordinal));
        // The stored length must follow the text: turning level 1 into 99 adds a byte, so 300
        // becomes 301. With the old length the reader would take the description's last byte for
        // the start of the step count, and refuse the file for the wrong reason.
        return [.. bytes[..10], .. BitConverter.GetBytes(changed.Length), .. changed, .. bytes[(14 + length)..]];
    }
}
