/*
 * Plays one headless run from the start scene through loading, the menu, the level map and the
 * workshop into level 1. The steps form a chain: a tap needs the scene or panel that the step
 * before it brought up, and a StepUntil that runs out of its allowance fails the test at that
 * point.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class MenuJourneyTests
{
    [Fact]
    public void From_start_up_taps_on_play_a_target_and_the_workshop_lead_into_level_1()
    {
        using var game = new MenuFixture(s => s.SetInt("Arrow", 4));
        game.Load("start");

        Assert.True(game.Runner.StepUntil(() => game.Scene == "loading", 240));
        Assert.True(game.Runner.StepUntil(() => game.Scene == "Menu", 240));
        // The fixture seeded 4, so a 0 here shows that start-up wrote the key again; the fallback
        // of -1 would appear if it had been removed instead.
        Assert.Equal(0, game.Saved.GetInt("Arrow", -1));
        game.Runner.StepSeconds(2.2f);

        game.TapUi("Canvas/Menu/Play");
        Assert.True(game.Runner.StepUntil(() => game.Scene == "LevelSelection", 5));
        game.Runner.StepSeconds(1.5f);

        game.TapLevel(1);
        Assert.True(Upgrade.mee!.SceneObject.ActiveSelf);
        game.Runner.StepSeconds(2f);

        game.TapUi("Canvas/Upgrade/Board/Face/Buttons/Play");
        Assert.True(game.Runner.StepUntil(() => game.Scene == "loading", 5));
        Assert.True(game.Runner.StepUntil(() => game.Scene == "level1", 240));
        game.Runner.Step();

        Assert.Equal(1, GameManager.lvlNumber);
        Assert.True(GameManager.isCameFromStarting);
        var levels = SceneObject.FindFirst<levelController>()!.levels;
        Assert.True(levels[0].ActiveSelf);
        // The other levels may be destroyed rather than switched off, so IsAlive is asked before
        // ActiveSelf.
        Assert.All(levels.Skip(1), other => Assert.False(other.IsAlive() && other.ActiveSelf));
        Assert.DoesNotContain(game.Runner.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
