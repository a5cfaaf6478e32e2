/*
 * Drives the menu's achievements and best scores panels by taps and key actions, and compares the
 * text and pictures they show with the saved state behind them. A MenuFixture loads the menu, the
 * test opens a panel, steps time past its animation and reads the panel's fields. The best scores
 * test first plays real levels, each in a runner of its own that saves to one folder, and then
 * opens the menu over that folder. The unlock date is pinned through the static Achievements.Today
 * for the length of each test.
 */
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Progress;

/// <summary>
/// The panels are reached through statics such as AchievementsPanel.mee and ExitPopUp.instance, so
/// these tests must not run beside others that load a menu.
/// </summary>
[Collection(GameState.Name)]
public sealed class ProgressPanelTests : IDisposable
{
    /// <summary>
    /// Cards print this date, which is why the paging test can expect the fixed text 2026-12-24.
    /// </summary>
    public ProgressPanelTests() => Achievements.Today = () => SavedProgress.Today;

    public void Dispose() => Achievements.Today = static () => DateOnly.FromDateTime(DateTime.Now);

    // (menu button, panel)
    [Theory]
    [InlineData("Achievements", "Achievements")]
    [InlineData("Leaderboard", "BestScores")]
    public void Each_panel_opens_from_its_menu_button_like_the_other_panels_and_closes_by_its_button_and_by_escape(string button, string panelName)
    {
        using var game = new MenuFixture().Load("Menu");
        game.Runner.StepSeconds(2f);
        var panel = game.Find("Canvas/" + panelName);
        var shown = panel.Require<AnimatedPanel>();
        Assert.False(panel.ActiveSelf);

        game.TapUi("Canvas/Menu/" + button);
        Assert.True(panel.ActiveSelf);
        Assert.Contains("menu-Button", game.Started());
        // The board drops in and the backdrop darkens as on every animated panel.
        game.Runner.StepSeconds(0.6f);
        // After 0.6 seconds the backdrop must have reached its full opacity, to two decimals.
        Assert.Equal(shown.OpenAlpha, shown.blackbg.Color.A, 2);
        game.Runner.StepSeconds(1.5f);

        game.TapUi("Canvas/" + panelName + "/Board/Close");
        // The tap only starts the closing animation; the panel object is switched off once that
        // has run, which 1.1 seconds must cover.
        Assert.True(shown.IsClosing);
        game.Runner.StepSeconds(1.1f);
        Assert.False(panel.ActiveSelf);

        game.TapUi("Canvas/Menu/" + button);
        game.Runner.StepSeconds(2f);
        game.Runner.PressAction(GameAction.StepBack);
        game.Runner.StepSeconds(1.1f);
        Assert.False(panel.ActiveSelf);
        // Escape must be used up by the open panel. If it also reached the menu, the exit question
        // would appear behind it.
        Assert.False(ExitPopUp.instance!.SceneObject.ActiveSelf);
        Assert.True(game.Find("Canvas/Menu").ActiveSelf);
    }

    [Fact]
    public void The_achievements_page_through_with_badges_dates_and_progress()
    {
        // Three wins unlock first_win and leave chapter 1 at 3 of 12; the saved fruit count gives
        // 4 of 10. These are the texts expected below.
        using var game = new MenuFixture(s => SavedProgress.Apply(s, "won 1-3; ach.fruitBurst=4")).Load("Menu");
        game.TapUi("Canvas/Menu/Achievements");
        game.Runner.StepSeconds(2.5f);
        var panel = AchievementsPanel.mee!;
        var first = panel.cards[0];
        var all = AchievementTable.All;

        Assert.Equal(Texts.AchFirstWin.ToString(), first.name.Value);
        Assert.Equal(Texts.AchUnlockedOn("2026-12-24").ToString(), first.status.Value);
        // Compares by reference, so BadgeArt has to hand out one shared picture for each
        // achievement and lock state.
        Assert.Same(BadgeArt.Badge(all[0], locked: false), first.badge.Picture);
        Assert.Equal(Texts.AchLocked.ToString(), panel.cards[1].status.Value);
        Assert.Same(BadgeArt.Badge(all[1], locked: true), panel.cards[1].badge.Picture);
        Assert.Equal(Texts.AchProgress(4, 10).ToString(), StatusOf(panel, Texts.AchFruit10));
        Assert.Equal(Texts.AchUnlockedCount(1, all.Length).ToString(), panel.count.Value);
        Assert.False(panel.prevButton.ActiveSelf);

        // Paging by the arrow buttons and by the arrow keys; the last page shows only what is left.
        game.TapUi("Canvas/Achievements/Board/Pager/Next");
        Assert.Equal(1, panel.Page);
        Assert.Equal(Texts.AchProgress(3, 12).ToString(), StatusOf(panel, Texts.AchChapter1));
        game.Runner.PressAction(GameAction.Right);
        // Page counts from zero. The tap led to page 1 and a single key press reaches the last, so
        // the table fills three pages.
        Assert.Equal(panel.PageCount - 1, panel.Page);
        // The cards are reused from page to page and the spare ones hidden. With 20 achievements
        // and 8 cards, for instance, the third page would show 20 - 2 * 8 = 4.
        int left = all.Length - panel.Page * panel.cards.Length;
        Assert.Equal(left, panel.cards.Count(c => c.root.ActiveSelf));
        Assert.Equal(all[^1].Name.ToString(), panel.cards[left - 1].name.Value);
        Assert.False(panel.nextButton.ActiveSelf);
        game.Runner.PressAction(GameAction.Left);
        Assert.Equal(panel.PageCount - 2, panel.Page);
    }

    /// <summary>The status line of the card on show with that name.</summary>
    private static string StatusOf(AchievementsPanel panel, LocalText name) =>
        panel.cards.Single(c => c.root.ActiveSelf && c.name.Value == name.ToString()).status.Value;

    [Fact]
    public void The_best_scores_match_the_saved_records_after_a_few_wins_in_the_real_levels()
    {
        var folder = Directory.CreateTempSubdirectory("quillstorm-best-").FullName;
        try
        {
            // Level 2 is won twice, so its records have to be merged with an earlier run, and the
            // total must still be three levels won, not four.
            foreach (int level in new[] { 1, 2, 3, 2 }) WinWithTheScriptedArcher(folder, level);

            using var game = new MenuFixture(preferencesDirectory: folder).Load("Menu");
            game.TapUi("Canvas/Menu/Leaderboard");
            game.Runner.StepSeconds(2f);
            var panel = BestScoresPanel.mee!;
            var saved = game.Saved;
            Assert.Equal(1, panel.Chapter);

            // What each row should show is read from the saved records, because the archer's
            // points and arrows are not fixed by this test.
            for (int level = 1; level <= 3; level++)
            {
                var row = panel.rows[level - 1];
                int medal = saved.GetInt(SavedState.BestScoreKey(level));
                // Guards the comparisons below: a level without a win has no medal from 1 to 3,
                // and an empty row could otherwise match empty records.
                Assert.InRange(medal, 1, 3);
                Assert.Equal(level.ToString(), row.level.Value);
                Assert.Same(ScreenArt.Medal(medal), row.medal.Picture);
                Assert.Equal(saved.GetInt(ProgressRecords.BestPointsKey(level)).ToString(), row.score.Value);
                Assert.Equal(saved.GetInt(ProgressRecords.FewestArrowsKey(level)).ToString(), row.arrows.Value);
                Assert.True(saved.GetInt(ProgressRecords.FewestArrowsKey(level)) >= 1);
                Assert.False(row.notPlayed.SceneObject.ActiveSelf);
            }
            // Row 3 is level 4, which the win in level 3 opened but nobody has played. It shows
            // its message in place of a score.
            Assert.True(panel.rows[3].notPlayed.SceneObject.ActiveSelf);
            Assert.Equal(Texts.BestNotPlayed.ToString(), panel.rows[3].notPlayed.Value);
            Assert.False(panel.rows[3].score.SceneObject.ActiveSelf);
            Assert.Equal(Texts.BestWon(3, 72).ToString(), panel.wonTotal.Value);
            Assert.Equal(Texts.BestTotalScore(saved.GetInt(SavedState.TotalScore)).ToString(), panel.scoreTotal.Value);
            Assert.Equal(Texts.BestLevelsOpen(4).ToString(), panel.unlock.Value);
            Assert.True(SavedProgress.Unlocked("first_win"));

            // Each chapter's tab shows its own levels, half in each column.
            game.TapUi("Canvas/BestScores/Board/Tabs/Chapter3");
            Assert.Equal(3, panel.Chapter);
            // Chapter 3 runs from level 27 to 49, which is 23 rows. The odd one goes to the left
            // column, where the local x is negative, making 12 there and 11 on the right.
            Assert.Equal(23, panel.rows.Count(r => r.root.ActiveSelf));
            Assert.Equal("27", panel.rows[0].level.Value);
            Assert.Equal(12, panel.rows.Count(r => r.root.ActiveSelf && r.root.Transform.LocalPosition.X < 0f));
            Assert.Same(panel.selectedTabPicture, panel.tabs[2].Picture);
            Assert.Same(panel.tabPicture, panel.tabs[0].Picture);

            // The arrow keys step through the chapters and stop at the ends.
            game.Runner.PressAction(GameAction.Right);
            game.Runner.PressAction(GameAction.Right);
            // Two steps from chapter 3 would lead to 5, so the second press must be ignored at the
            // last chapter.
            Assert.Equal(4, panel.Chapter);
            game.Runner.PressAction(GameAction.Left);
            Assert.Equal(3, panel.Chapter);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_empty_row_reads_not_played_yet_in_both_languages()
    {
        using var game = new MenuFixture().Load("Menu");
        game.TapUi("Canvas/Menu/Leaderboard");
        var row = BestScoresPanel.mee!.rows[0];
        Assert.Equal("尚未游玩", row.notPlayed.Value);
        // The row is neither reopened nor rebuilt, so its text has to follow the language while it
        // is on show.
        game.Runner.World.Localisation.Use(Language.English);
        Assert.Equal("Not played yet", row.notPlayed.Value);
    }

    /// <summary>One run of the game: the level opened from the command line and won by the scripted archer.</summary>
    private static void WinWithTheScriptedArcher(string folder, int level)
    {
        // Earlier runs share this process, so their statics are cleared first to make each call
        // behave like a fresh start of the game.
        RangeFixture.ResetStatics();
        MenuFixture.ResetRun();
        // Disposed when the method returns, before the next run or the menu opens the same folder.
        using var runner = new HeadlessRunner(Quillstorm.Content.Boot.RegisterScenes, folder);
        // The player is installed before the level loads, so it is there from the first frame.
        var player = AutoplaySetup.Install(runner.World, LaunchOptions.Parse(["--autoplay", "win", "--linger", "0.5"]))!;
        player.Output = TextWriter.Null;
        Quillstorm.Content.Boot.ChooseLevel(level);
        runner.Load(LevelScenes.SceneFor(level)!);
        // Allows 7200 frames, two minutes at 60 frames a second. A level never won fails here
        // instead of running forever.
        Assert.True(runner.StepUntil(() => runner.World.App.QuitRequested, 60 * 120));
        Assert.Contains("won", player.Result);
    }
}
