/*
 * Plays whole levels with the autoplayer under different close-up choices and compares the
 * results. Play builds a world, runs it through a GameHost that a CloseUpObserver watches, then
 * reads the recorded replay and the saved preferences back into a Run. The autoplay range and the
 * close-up choice are static, so Play sets both for each run and Dispose restores them for other
 * tests.
 */
using System.Globalization;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Desktop.Backend;
using Quillstorm.Desktop.CloseUp;
using Quillstorm.Desktop.Replay;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Desktop;

/// <summary>The close-up holds the world while it plays: the level must come out exactly as without it.</summary>
[Collection(GameState.Name)]
public sealed class CloseUpTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quillstorm-closeup-test-");

    public void Dispose()
    {
        AutoplayRange.ResetStatics();
        CloseUpChoice.Use(CloseUpChoice.Default);
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Steps come from the replay and Frames from the host, which is how frames that ran no step
    /// show up.
    /// </summary>
    private sealed record Run(ReplayResult Result, int Steps, long Frames, int CloseUps, byte[] Save, string Line);

    /// <summary>The archer plays the level through the headless host with the close-up watching, under <paramref name="choice"/>.</summary>
    private Run Play(int level, CloseUps choice)
    {
        AutoplayRange.ResetStatics();
        // One folder for each choice, so the second run of a comparison does not start from the
        // first one's save.
        string prefs = Path.Combine(_folder.FullName, choice.ToString()), file = Path.Combine(prefs, "run.qsreplay");
        var options = LaunchOptions.Parse(["--headless", "--scene", LevelScenes.SceneFor(level)!, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--autoplay", "win", "--linger", "0.5", "--prefs", prefs, "--record", file]);
        var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
        CloseUpChoice.Use(choice);
        // The autoplayer is already in the created world; its printed output is dropped, as the
        // test reads its Result instead.
        var player = SceneObject.Find(Autoplayer.ObjectName)!.Require<Autoplayer>();
        player.Output = TextWriter.Null;
        // The run stops at frame 54,000 at the latest, so a level that never ends fails on the
        // missing result below instead of hanging.
        var host = new GameHost(world, view: null, realTime: false, lastFrame: 60 * 900);
        Program.AddHooks(host.Runner);
        var closeUp = new ShotCloseUp();
        host.Watch(new CloseUpObserver(host, closeUp, realTime: false));
        host.Run();
        Assert.True(player.Result is not null, "the archer did not finish:\n" + string.Join("\n", world.Log.Lines.TakeLast(20)));
        // Must come before the replay and the preferences are read, since it finishes the run that
        // writes them.
        Assert.True(Program.FinishRun(world));
        world.Audio.Backend.Dispose();
        var recorded = ReplayFile.Load(file, out var why);
        Assert.True(recorded is not null, why);
        return new Run(recorded!.Result!, recorded.Steps.Count, host.Frame, closeUp.Shown, File.ReadAllBytes(Path.Combine(prefs, "preferences.json")), player.Result!);
    }

    [Theory]
    // A board struck in its centre to win; balloons; boards, cars, a plane, fruit and a balloon together.
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_level_with_close_ups_ends_on_the_same_step_with_the_same_score_and_save_as_without(int level)
    {
        var without = Play(level, CloseUps.Off);
        var with = Play(level, CloseUps.On);

        Assert.Equal(0, without.CloseUps);
        Assert.True(with.CloseUps > 0, "no close-up was shown, so nothing was compared");
        // The close-up's frames ran no step: the same steps took more frames.
        Assert.True(with.Frames > without.Frames, $"{with.Frames} frames with close-ups, {without.Frames} without");
        // Line is the autoplayer's own result text; the checks after it use the replay's record of
        // the same run.
        Assert.Equal(without.Line, with.Line);
        Assert.Equal(without.Result.OutcomeStep, with.Result.OutcomeStep);
        Assert.Equal(without.Result.Score, with.Result.Score);
        Assert.Equal(without.Result.Struck, with.Result.Struck);
        Assert.Equal(without.Steps, with.Steps);
        // Compared as text rather than bytes, so that a failure shows which setting differs.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(without.Save), System.Text.Encoding.UTF8.GetString(with.Save));
    }

    [Fact]
    public void Only_the_winning_shot_gets_a_close_up_by_default_and_none_when_off()
    {
        Assert.Equal(CloseUps.WinningShot, CloseUpChoice.Default);
        // Level 12 has many kinds of target, so a count of exactly 1 shows that the other hits got
        // no close-up.
        Assert.Equal(1, Play(12, CloseUps.WinningShot).CloseUps);
        Assert.Equal(0, Play(12, CloseUps.Off).CloseUps);
    }
}
