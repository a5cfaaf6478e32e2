using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>The window's loop at simulated display rates: real time in, fixed steps out, input fed once a drawn frame.</summary>
[Collection(GameState.Name)]
public class DisplayRateTests
{
    private sealed record Outcome(long PressStep, long ReleaseStep, long CompleteStep, int Score, Vector3 AimAfterHolding);

    /// <summary>
    /// Level 1 past its cards, then a press, a drag and a release after a second of holding, timed in real seconds.
    /// The script's times are whole steps apart, so every rate should hand each edge to the same step.
    /// </summary>
    private static Outcome DrawAndShoot(int hz)
    {
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(1);
        using var runner = new HeadlessRunner(Boot.RegisterScenes);
        runner.Load(LevelScenes.SceneFor(1)!);
        runner.Step(2);
        for (int i = 0; i < 4 && GameManager.paused; i++)
        {
            runner.Tap(runner.ScreenCentre);
            runner.StepSeconds(0.7f);
        }
        Assert.False(GameManager.paused);

        var world = runner.World;
        var input = world.Input;
        var centre = runner.ScreenCentre;
        var aimAt = centre + new Vector2(40f, 16f);
        var steps = new StepWatch(world);
        runner.Runner.Add(steps);
        var aim = Vector3.Zero;
        bool pressed = false, moved = false, released = false;

        for (int frame = 1; frame <= hz * 5 && steps.Complete < 0; frame++)
        {
            double now = frame / (double)hz;
            // Fed once per drawn frame, as the window does: an edge waits for the first step after it.
            if (!pressed && now >= 0.5 - 1e-9) { input.PressPointer(centre); pressed = true; }
            if (!moved && now >= 0.8 - 1e-9) { input.MovePointer(aimAt); moved = true; }
            if (!released && now >= 1.5 - 1e-9)
            {
                aim = CameraStraightAim.instance!.Transform.Forward;
                input.ReleasePointer(aimAt);
                released = true;
            }
            runner.Runner.RunDue(1.0 / hz);
        }
        return new Outcome(steps.Press, steps.Release, steps.Complete, GameManager.singleton!.GetScore(), aim);
    }

    /// <summary>Which step took the press, the release and showed the won screen, counted from when it started watching.</summary>
    private sealed class StepWatch(World world) : IStepHook
    {
        private readonly long _start = world.Clock.FrameCount;
        public long Press { get; private set; } = -1;
        public long Release { get; private set; } = -1;
        public long Complete { get; private set; } = -1;

        public void AfterStep(World w)
        {
            long step = w.Clock.FrameCount - _start;
            if (w.Input.PointerWentDown) Press = step;
            if (w.Input.PointerReleased) Release = step;
            if (Complete < 0 && UIManager.obj!.Complete.ActiveSelf) Complete = step;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_scripted_shot_lands_the_same_on_any_display_rate(int hz)
    {
        var reference = DrawAndShoot(60);
        var other = DrawAndShoot(hz);

        Assert.True(reference.CompleteStep > 0, "the shot at 60 Hz did not win the level");
        // Which step takes the press depends on where the display's frame falls; the steps held and flown may not.
        Assert.InRange(other.PressStep - reference.PressStep, -1, 0);
        Assert.Equal((reference.ReleaseStep - reference.PressStep, reference.CompleteStep - reference.ReleaseStep, reference.Score),
            (other.ReleaseStep - other.PressStep, other.CompleteStep - other.ReleaseStep, other.Score));
        // The drag arrives in fewer pieces at 30 Hz; the aim it leaves after a second of holding must not differ.
        Assert.True(Vector3.Distance(reference.AimAfterHolding, other.AimAfterHolding) < 1e-4f,
            $"aim {reference.AimAfterHolding} at 60 Hz, {other.AimAfterHolding} at {hz} Hz");
    }
}
