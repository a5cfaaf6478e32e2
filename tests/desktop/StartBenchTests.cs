using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>The start-up figures hide no freeze: what the window shows before the first scene counts as its way there.</summary>
[Collection(GameState.Name)]
public sealed class StartBenchTests
{
    [Theory]
    // (the black frames before the first scene, its first frame, the longest frame on the way it prints)
    [InlineData(new[] { 150.0, 20.0 }, 30.0, 150)]
    [InlineData(new[] { 40.0 }, 90.0, 90)]
    [InlineData(new double[0], 30.0, 30)]
    public void The_frames_before_the_first_scene_count_towards_its_longest(double[] leadIn, double firstFrame, int longest)
    {
        var world = new World();
        world.Scenes.Register("start", _ => { });
        world.Scenes.LoadNow("start");
        var host = new GameHost(world, view: null, realTime: false, lastFrame: 1);
        var output = new StringWriter();
        var bench = new StartBench(output);
        foreach (double ms in leadIn) bench.LeadIn(host, ms);
        bench.FrameEnded(host, new FrameFacts(0, 1, firstFrame, 0, Last: true));

        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("first frame of 'start' at", line, StringComparison.Ordinal);
        Assert.Contains($"longest frame on the way {longest} ms", line, StringComparison.Ordinal);
    }
}
