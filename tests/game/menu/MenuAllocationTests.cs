namespace Quillstorm.Tests.Game.Menu;

public sealed class MenuAllocationTests
{
    [Theory]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    public void The_menus_allocate_nothing_per_frame_once_running(string scene)
    {
        using var game = new MenuFixture(s => s.SetInt("lvlsUnlocked", 30)).Load(scene);
        // Past the entry animations and through the first turn of every loop.
        game.Runner.StepSeconds(25f);
        game.Audio.Take();

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Runner.Step(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
