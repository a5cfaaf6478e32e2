/*
 * Plays shared levels from the level map and checks what their play saves, shows and awards. Two
 * tests drive the whole game through a MenuFixture: they import a level file, load LevelSelection,
 * click the first card and let a StepPlayer feed the file's replay until the Complete panel shows.
 * The third calls SharedPlay's grading directly, between Begin and End. The driven tests call
 * RangeFixture.ResetStatics before they build the game, since the game is reached through statics
 * such as UIManager.obj. ExportedLevelFixture supplies the one exported level that the class
 * shares.
 */
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Content;

/// <summary>A shared level taken in and won from the map keeps its own medal and best score and leaves the shipped levels' values alone.</summary>
[Collection(GameState.Name)]
public class SharedLevelPlayTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>
{
    /// <summary>Values a level's play writes for the shot in progress, whichever level it is.</summary>
    private static readonly string[] Scratch = ["ints:" + SavedState.ArrowsShot, "ints:" + SavedState.Par];

    /// <summary>
    /// Compares a snapshot of the saved values taken before the play with one taken after it, so a
    /// write to any key outside the expected two fails the test, even a key nobody thought to
    /// check.
    /// </summary>
    [Fact]
    public void A_shared_level_won_from_the_map_saves_its_medal_under_its_own_keys_and_nothing_of_the_shipped_levels()
    {
        RangeFixture.ResetStatics();
        // Level 5 open and not yet won: winning level 5 itself would pay coins, open level 6 and set its record.
        using var game = new MenuFixture(saved =>
        {
            saved.SetInt(SavedState.LevelsUnlocked, ExportedLevelFixture.Level);
            saved.SetInt(SavedState.Coins, 300);
            saved.SetInt(SavedState.TotalScore, 1000);
        });
        var world = game.Runner.World;
        world.MakeCurrent();
        Assert.NotNull(SharedLevels.Import(world, exported.Path, out var line));
        // Taken after the import and before the map loads, so whatever the import itself saves
        // does not count as a change made by play.
        var before = SavedValues.Of(world);

        game.Load("LevelSelection");
        var row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        Assert.True(row.cards[0].SceneObject.ActiveSelf, line);
        Assert.Equal(exported.File.Name, row.names[0].Value);
        row.cards[0].InvokeClick();
        // The replay is decoded from the imported file itself, so the win rests on the recorded
        // steps and not on input made up here.
        game.Runner.Runner.Add(new StepPlayer(StepReplay.Decode(exported.File.Replay, out _)!.Steps));
        // The limit of 60 * 120 = 7200 ends the wait if the replay never wins; the false result
        // then fails the next assertion with the last ten log lines.
        bool won = game.Runner.StepUntil(() => UIManager.obj.IsAlive() && UIManager.obj!.Complete.ActiveSelf, 60 * 120);
        Assert.True(won, "the replay did not win from the map:\n" + string.Join("\n", game.Runner.LogLines.TakeLast(10)));
        Assert.Equal(SharedLevels.SceneName, game.Scene);
        // Values written in the four seconds after the panel appears also land in the second
        // snapshot.
        game.Runner.StepSeconds(4f);

        var after = SavedValues.Of(world);
        string id = exported.File.Id;
        Assert.InRange(SharedPlay.Medal(world.Preferences, id), 1, 3);
        Assert.True(SharedPlay.BestScore(world.Preferences, id) > 0);
        // A key counts as changed if it is new, holds another value or has gone. Ordinal order
        // makes the result comparable with a fixed list, in which the best score's key comes
        // before the medal's.
        var changed = after.Where(kv => !before.TryGetValue(kv.Key, out var was) || was != kv.Value).Select(kv => kv.Key)
            .Concat(before.Keys.Where(k => !after.ContainsKey(k)))
            .Except(Scratch).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["ints:" + SharedPlay.BestScoreKey(id), "ints:" + SharedPlay.MedalKey(id)], changed);

        // Back on the map the card shows what was won.
        UIManager.obj!.Complete.Require<LevelComplete>().OnNextClick();
        game.Runner.Step(2);
        Assert.Equal("LevelSelection", game.Scene);
        var shown = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>().records[0];
        Assert.Equal(Texts.SharedRecord(MedalRules.MedalName(SharedPlay.Medal(world.Preferences, id)), SharedPlay.BestScore(world.Preferences, id)).Key, shown.Local?.Key);
    }

    /// <summary>
    /// Medal 1 is the best and 3 the lowest. With par 3 and no thresholds the limits are 3 + 2 = 5
    /// and 3 + 4 = 7, so 5 arrows give 1, 7 give 2 and 8 give 3. In the last row 20 arrows still
    /// earn 2, because the level's own silver limit of 20 replaces the 7 from par.
    /// </summary>
    [Theory]
    // thresholds (0: the fixed rule from par), par, arrows used, medal
    [InlineData(0, 0, 3, 5, 1)]
    [InlineData(0, 0, 3, 7, 2)]
    [InlineData(0, 0, 3, 8, 3)]
    [InlineData(3, 4, 3, 3, 1)]
    [InlineData(3, 4, 3, 4, 2)]
    [InlineData(3, 4, 3, 5, 3)]
    [InlineData(10, 20, 3, 20, 2)]
    public void A_shared_level_s_own_thresholds_decide_its_medal(int gold, int silver, int par, int arrows, int medal)
    {
        // A gold of 0 in the test data becomes null here, which is how Begin is told that the
        // level has no thresholds.
        SharedPlay.Begin("medals", "LevelSelection", "Medals", gold > 0 ? (gold, silver) : null);
        try
        {
            Assert.Equal(medal, SharedPlay.Grade(arrows, par));
            Assert.Equal(gold > 0 ? (gold, silver) : (par + 2, par + 4), SharedPlay.Thresholds(par));
        }
        finally
        {
            // The thresholds are held statically between Begin and End, so they must be cleared
            // even when an assertion throws, or later tests would grade by them.
            SharedPlay.End();
        }
        // A shipped level never reads them.
        Assert.Equal(MedalRules.Grade(arrows, par), SharedPlay.Grade(arrows, par));
    }

    [Fact]
    public void A_shared_level_briefs_by_its_name_and_its_own_medals_and_wins_its_own_medal()
    {
        RangeFixture.ResetStatics();
        // The exported level with medals of its own: gold only at par, silver one arrow later.
        var layout = exported.File.Layout(out _)!;
        int par = layout.Par;
        // Puts a medals object in front of the arrowCount key. For par 3 the inserted text is
        // "medals": { "gold": 3, "silver": 4 }, with the doubled braces of the interpolated string
        // written as single ones.
        var json = exported.File.LevelJson.Replace("\"arrowCount\":", $"\"medals\": {{ \"gold\": {par}, \"silver\": {par + 1} }}, \"arrowCount\":", StringComparison.Ordinal);
        // Replace returns the text unchanged when the key is not found, and the test would then
        // run without medals of its own.
        Assert.NotEqual(exported.File.LevelJson, json);
        var file = SharedLevelFile.Make("Own medals", "Robin", json, StepReplay.Decode(exported.File.Replay, out _)!);
        using var game = new MenuFixture();
        var world = game.Runner.World;
        world.MakeCurrent();
        var path = Path.Combine(game.Runner.PreferencesDirectory, "own.qslevel");
        File.WriteAllBytes(path, file.ToBytes());
        Assert.True(SharedLevels.Import(world, path, out var line) is not null, line);

        game.Load("LevelSelection");
        var row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        Assert.Equal("Own medals", row.names[0].Value);
        Assert.Equal(Texts.SharedBy("Robin").Key, row.authors[0].Local?.Key);
        row.cards[0].InvokeClick();
        game.Runner.StepSeconds(1.5f);
        // The brief is read before the replay is added, so no recorded input can have moved the
        // game past it.
        var brief = LevelTargetDisplay.obj!;
        Assert.Equal("Own medals", brief.lvlnumber!.Value);
        Assert.Equal(Texts.WithinArrows(par).ToString(), brief.firstMedalTxt!.Value);
        Assert.Equal(Texts.WithinArrows(par + 1).ToString(), brief.secondMedalTxt!.Value);

        game.Runner.Runner.Add(new StepPlayer(StepReplay.Decode(file.Replay, out _)!.Steps));
        Assert.True(game.Runner.StepUntil(() => UIManager.obj.IsAlive() && UIManager.obj!.Complete.ActiveSelf, 60 * 120), "the replay did not win");
        game.Runner.StepSeconds(2f);
        int used = SavedState.GetArrowsShot();
        // The expected medal follows from the arrows the replay really used: with par 3, 3 arrows
        // give 1, 4 give 2 and 5 give 3.
        Assert.Equal(used <= par ? 1 : used == par + 1 ? 2 : 3, SharedPlay.Medal(world.Preferences, file.Id));
    }
}
