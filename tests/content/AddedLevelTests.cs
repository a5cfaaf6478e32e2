/*
 * Adds level 73 to the game by way of the level folder and the level table alone, then checks that
 * the rest of the game takes it in. The constructor builds a temporary folder of level files and
 * points the static LevelFiles and LevelScenes at it; Dispose puts both back, so tests that run
 * later see the shipped set. The one test plays two games over a shared preferences directory: the
 * first wins level 73, the second reads the records that win left behind.
 */
using Quillstorm.Content.Levels;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Content;

/// <summary>A level past the shipped ones, added the way a designer adds one: its file, and a row in the level table.</summary>
[Collection(GameState.Name)]
public sealed class AddedLevelTests : IDisposable
{
    /// <summary>
    /// Read before the constructor repoints LevelFiles.Folder, so it still holds the folder that
    /// Dispose has to restore.
    /// </summary>
    private readonly string _shipped = LevelFiles.Folder;
    private readonly string _levels = Directory.CreateTempSubdirectory("quillstorm-levels-").FullName;
    private readonly string _prefs = Directory.CreateTempSubdirectory("quillstorm-added-").FullName;

    public AddedLevelTests()
    {
        foreach (var file in Directory.EnumerateFiles(_shipped, "level*.json"))
            File.Copy(file, Path.Combine(_levels, Path.GetFileName(file)));
        // The last shipped layout under the next number: known to be winnable, so a failure here is the plumbing's.
        var json = File.ReadAllText(Path.Combine(_shipped, LevelFiles.FileName(72)));
        // Replace returns the text unchanged when nothing matches, so without this check a
        // differently spaced file would be saved as level 73 while still calling itself 72.
        Assert.Contains("\"level\": 72", json);
        File.WriteAllText(Path.Combine(_levels, LevelFiles.FileName(73)), json.Replace("\"level\": 72", "\"level\": 73", StringComparison.Ordinal));
        LevelFiles.Folder = _levels;
        LevelScenes.Use([.. LevelScenes.Shipped, (73, 73)]);
    }

    public void Dispose()
    {
        LevelScenes.Use(LevelScenes.Shipped);
        LevelFiles.Folder = _shipped;
        Directory.Delete(_levels, recursive: true);
        Directory.Delete(_prefs, recursive: true);
    }

    [Fact]
    public void A_73rd_level_is_on_the_map_plays_in_a_scene_of_its_own_and_counts_in_the_records()
    {
        // Unlocking up to 73 in the saved values makes the new level the furthest open one, which
        // the camera check below relies on.
        using (var game = new MenuFixture(s => s.SetInt(SavedState.LevelsUnlocked, 73), preferencesDirectory: _prefs).Load("LevelSelection"))
        {
            game.Runner.StepSeconds(1.2f);
            var map = SceneObject.FindFirst<SelectLevel>()!;
            var icon = game.FindIcon(73);
            Assert.True(icon.ActiveSelf);
            Assert.Equal("73", icon.GetChild(0).Require<TextMesh3D>().Value);
            // The camera can slide far enough to show it, and starts there as the furthest open level.
            Assert.InRange(icon.Transform.Position.Z, map.MinCameraZ, map.MaxCameraZ);

            game.TapLevel(73);
            Assert.Equal(73, GameManager.lvlNumber);
            Upgrade.mee!.playClick();
            Assert.Equal("level5", loading.sceneName);
            Assert.True(game.Runner.StepUntil(() => game.Scene == "level5", 60 * 10));

            // The autoplayer wins the level and then asks the app to quit, which is the signal the
            // wait below steps towards.
            var player = AutoplaySetup.Install(game.Runner.World, LaunchOptions.Parse(["--autoplay", "win", "--linger", "0.5"]))!;
            player.Output = TextWriter.Null;
            Assert.True(game.Runner.StepUntil(() => game.Runner.World.App.QuitRequested, 60 * 120));
            Assert.Contains("won", player.Result);
            Assert.DoesNotContain(game.Runner.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.InRange(game.Saved.GetInt(SavedState.BestScoreKey(73)), 1, 3);
            // Started at 73, so the win opened one more, although the table has no level 74.
            Assert.Equal(74, game.Saved.GetInt(SavedState.LevelsUnlocked));
        }

        // Both games run in one process, so the statics are reset between them. The second fixture
        // seeds no values: what its panel shows comes from the preferences the first game wrote.
        RangeFixture.ResetStatics();
        using (var game = new MenuFixture(preferencesDirectory: _prefs).Load("Menu"))
        {
            game.TapUi("Canvas/Menu/Leaderboard");
            game.Runner.StepSeconds(2f);
            var panel = BestScoresPanel.mee!;
            Assert.Equal(Texts.BestWon(1, 73).ToString(), panel.wonTotal.Value);
            Assert.Equal(Texts.BestAllOpen.ToString(), panel.unlock.Value);
            game.TapUi("Canvas/BestScores/Board/Tabs/Chapter5");
            Assert.Equal(5, panel.Chapter);
            Assert.Equal("73", panel.rows[0].level.Value);
            Assert.False(panel.rows[0].notPlayed.SceneObject.ActiveSelf);

            Assert.Equal(73, LaunchOptions.Parse(["--level", "73"]).Level);
            var allLevels = AchievementTable.All.Single(a => a.Id == "all_levels");
            Assert.Equal(73, allLevels.Goal);
            // The goal grew to 73 with the table, while progress counts the single level won here.
            Assert.Equal(1, Achievements.Progress(allLevels));
            Assert.Equal("赢下全部 73 关", allLevels.Condition.ToString());
        }
    }
}
