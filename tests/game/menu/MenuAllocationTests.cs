using Quillstorm.Engine;
using Quillstorm.Content.Scenes;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Progress;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class MenuAllocationTests
{
    /// <summary>
    /// The default of 120 frames covers two seconds; short animations pass fewer so that the
    /// measurement falls while they play.
    /// </summary>
    private static void AssertNoAllocation(HeadlessRunner runner, int frames = 120)
    {
        Allocations.AssertNone(() => runner.Step(frames));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    public void The_menus_allocate_nothing_per_frame_once_running(string scene)
    {
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 30)).Load(scene);
        // Past the entry animations and through the first turn of every loop.
        game.Runner.StepSeconds(25f);
        // The map's level highlight shown and moved once, so it follows the camera too.
        if (scene == "LevelSelection")
        {
            game.Runner.PressAction(GameAction.Left);
            game.Runner.PressAction(GameAction.Left);
            game.Runner.StepSeconds(2f);
        }
        game.Audio.Take();

        AssertNoAllocation(game.Runner);

        // Every label redraws once in the other language, and then never again.
        LanguageChoice.Toggle(game.Runner.World);
        game.Runner.Step(2);
        AssertNoAllocation(game.Runner);
    }

    [Fact]
    public void A_level_allocates_nothing_per_frame_while_the_player_aims()
    {
        // The briefing must be over before the level is measured, first idle and then with the
        // press held; the release comes only after the second check.
        using var play = new LevelPlay(1).PastBriefing();
        play.Runner.StepSeconds(5f);
        AssertNoAllocation(play.Runner);

        play.Runner.Press(play.Runner.ScreenCentre);
        play.Runner.StepSeconds(2f);
        AssertNoAllocation(play.Runner);
        play.Runner.Release(play.Runner.ScreenCentre);
    }

    [Fact]
    public void The_refusals_and_the_toast_allocate_nothing_per_frame_while_they_play()
    {
        Achievements.Today = () => SavedProgress.Today;
        try
        {
            using var game = new MenuFixture(s => { s.SetInt("lvlsUnlocked", 2); s.SetInt("coins", 10); }).Load("LevelSelection");
            game.Runner.StepSeconds(25f);
            // The recording sound device writes a line per voice, so each check starts once the blips have ended.
            const int pastTheBlip = 16;

            // The first shake and flash warm their tweens; the second must reuse them.
            var padlock = game.Find("Levels/Group1/Slot3/Padlock");
            for (int i = 0; i < 2; i++)
            {
                game.Runner.Tap(game.ScreenPointOfWorld(padlock.Transform.Position));
                game.Runner.StepSeconds(1f);
            }
            game.Runner.Tap(game.ScreenPointOfWorld(padlock.Transform.Position));
            game.Runner.Step(pastTheBlip);
            AssertNoAllocation(game.Runner, 10);

            game.TapUi("Canvas/Hud/Characters");
            game.Runner.StepSeconds(1.5f);
            for (int i = 0; i < 2; i++)
            {
                game.TapUi("Canvas/CharacterSelection/Board/Girl/Buy");
                game.Runner.StepSeconds(1.5f);
            }
            game.TapUi("Canvas/CharacterSelection/Board/Girl/Buy");
            game.Runner.Step(pastTheBlip);
            Assert.True(game.Find("Canvas/CharacterSelection/Board/Girl/NotEnoughCoins").ActiveInHierarchy);
            AssertNoAllocation(game.Runner, 30);

            SavedProgress.Apply(game.Saved, "ach.scopeUsed=1");
            Achievements.Check();
            var toast = ProgressPanels.InstallToast(null);
            Assert.True(game.Runner.StepUntil(() => toast.IsShowing));
            // Past its cue, then on through the slide away.
            game.Runner.StepSeconds(1.5f);
            AssertNoAllocation(game.Runner, 60);
            Assert.True(game.Runner.StepUntil(() => toast.Current is null));
        }
        finally
        {
            Achievements.Today = static () => DateOnly.FromDateTime(DateTime.Now);
        }
    }
}
