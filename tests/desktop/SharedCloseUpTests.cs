/*
 * Plays the same shared level twice from its recorded steps, once with close-ups off and once with
 * them on, and compares the two wins. Play builds a whole headless host for each run and hands
 * back the number of close-ups shown, the recorded win, the score and the medal. The runs share
 * the process-wide SharedLevels.LastWin and CloseUpChoice, so Play sets both before it starts the
 * level and Dispose puts them back.
 */
using Quillstorm.Content.Shared;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Backend;
using Quillstorm.Desktop.CloseUp;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Content;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// A shared level played in the desktop's host with close-ups on: the close-ups hold the world, so the win it records
/// is the same steps, and its proof (played again with none) wins it with the same score and medal.
/// </summary>
[Collection(GameState.Name)]
public sealed class SharedCloseUpTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>, IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quillstorm-shared-closeup-");

    public void Dispose()
    {
        RangeFixture.ResetStatics();
        CloseUpChoice.Use(CloseUpChoice.Default);
        SharedLevels.Next = null;
        SharedLevels.LastWin = null;
        _folder.Delete(recursive: true);
    }

    private (int CloseUps, StepReplay Win, int Score, int Medal) Play(CloseUps choice)
    {
        RangeFixture.ResetStatics();
        SharedLevels.LastWin = null;
        // Each choice has its own preferences folder, so the second run does not start with the
        // medal of the first.
        string prefs = Path.Combine(_folder.FullName, choice.ToString());
        var options = LaunchOptions.Parse(["--headless", "--scene", "LevelSelection", "--prefs", prefs]);
        var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
        CloseUpChoice.Use(choice);
        var host = new GameHost(world, view: null, realTime: false, lastFrame: 60 * 600);
        Program.AddHooks(host.Runner);
        var closeUp = new ShotCloseUp();
        host.Watch(new CloseUpObserver(host, closeUp, realTime: false));
        host.RunFrame();

        var level = SharedLevels.Check(exported.File, out var problem);
        Assert.True(level is not null, problem);
        var replay = level!.Replay;
        replay.Apply(world);
        SharedLevels.Play(world, level.Id, level.Layout, exported.File.LevelJson, "LevelSelection", exported.File.Name);
        // The steps are fed in only after the replay is applied to the world and the level is
        // asked for.
        host.Runner.Add(new StepPlayer(replay.Steps));
        // Waits for the win and not for the number of recorded steps, because frames spent in a
        // close-up hold the world and make the run longer. The limit is 36,000 frames.
        for (int i = 0; i < 60 * 600 && SharedLevels.LastWin is null; i++) host.RunFrame();
        Assert.True(SharedLevels.LastWin is not null, "the shared level was not won:\n" + string.Join("\n", world.Log.Lines.TakeLast(15)));
        // Both runs read score and medal at the same distance from the win, 120 frames on.
        for (int i = 0; i < 120; i++) host.RunFrame();
        int score = GameManager.singleton!.GetScore();
        int medal = SharedPlay.Medal(world.Preferences, level.Id);
        world.Audio.Backend.Dispose();
        world.Preferences.Dispose();
        return (closeUp.Shown, SharedLevels.LastWin.Value.Replay, score, medal);
    }

    [Fact]
    public void Close_ups_change_nothing_of_a_shared_level_s_win_and_its_proof_still_wins_it()
    {
        var without = Play(CloseUps.Off);
        var with = Play(CloseUps.On);

        Assert.Equal(0, without.CloseUps);
        Assert.True(with.CloseUps > 0, "no close-up was shown, so nothing was compared");
        Assert.Equal(without.Win.Steps, with.Win.Steps);
        Assert.Equal((without.Score, without.Medal), (with.Score, with.Medal));
        // Equal medals could also both be 0; this demands a real one.
        Assert.InRange(with.Medal, 1, 3);
        var layout = exported.File.Layout(out _)!;
        // The proof comes from the run with close-ups, the one that could have been disturbed.
        Assert.True(SharedLevels.WinsHeadless(layout, exported.File.LevelJson, with.Win, out var why), why);
    }
}
