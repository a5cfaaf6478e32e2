/*
 * Checks how real time becomes whole simulation steps, and how input fed between steps is held
 * until a step can see it. FixedStepper.Advance takes elapsed seconds and returns the number of
 * steps to run, carrying the remainder to the next call. The input tests feed World.Input first
 * and then call World.Step, reading the state after each step.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public class FixedStepperTests
{
    [Theory]
    // display rate, frames, steps expected in all
    [InlineData(30, 30, 60)]
    [InlineData(60, 60, 60)]
    [InlineData(75, 75, 60)]
    [InlineData(144, 144, 60)]
    [InlineData(144, 1, 0)]
    public void Real_time_becomes_whole_steps_at_any_display_rate(int hz, int frames, int expected)
    {
        var stepper = new FixedStepper();
        int steps = 0;
        // A step is 1/60 s, so 75 frames of 1/75 s give 60 steps, and a single frame of 1/144 s
        // gives none. The cast to float adds a rounding error to each frame, which must not cost a
        // step over the whole second.
        for (int i = 0; i < frames; i++) steps += stepper.Advance((float)(1.0 / hz));
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void A_stall_runs_a_bounded_catch_up_and_then_keeps_time()
    {
        var stepper = new FixedStepper();
        Assert.Equal(FixedStepper.MaxStepsPerFrame, stepper.Advance(3.0));
        // Three seconds are worth 180 steps. What exceeds the limit is dropped, not owed:
        // otherwise this call would return more than one step.
        Assert.Equal(1, stepper.Advance(1.0 / 60));
        Assert.Equal(0, stepper.Advance(double.NaN));
        Assert.Equal(0, stepper.Advance(-1));
    }
}

public class LatchedInputTests
{
    private static readonly Vector2 At = new(100f, 100f);

    [Fact]
    public void A_click_inside_one_frame_is_a_press_in_one_step_and_a_release_in_the_next()
    {
        var world = new World();
        world.Input.PressPointer(At);
        // No step runs between press and release, so reading only the current state would miss the
        // click.
        world.Input.ReleasePointer(At);

        world.Step();
        Assert.Equal((true, false, true), (world.Input.PointerWentDown, world.Input.PointerReleased, world.Input.PointerHeld));
        world.Step();
        Assert.Equal((false, true, false), (world.Input.PointerWentDown, world.Input.PointerReleased, world.Input.PointerHeld));
        world.Step();
        Assert.Equal((false, false, false), (world.Input.PointerWentDown, world.Input.PointerReleased, world.Input.PointerHeld));
    }

    [Fact]
    public void Edges_and_wheel_fed_in_a_frame_without_steps_wait_for_the_next_step()
    {
        var world = new World();
        world.Input.PressAction(GameAction.StepBack);
        world.Input.ReleaseAction(GameAction.StepBack);
        world.Input.TurnWheel(1f);
        world.Input.TurnWheel(2f);

        world.Step();
        Assert.True(world.Input.Step.Pressed.Has(GameAction.StepBack));
        Assert.Equal(3f, world.Input.WheelDelta);
        // Taking a press uses it up, so a second taker in the same step gets false.
        Assert.True(world.Input.TakePress(GameAction.StepBack));
        Assert.False(world.Input.TakePress(GameAction.StepBack));
        world.Step();
        Assert.Equal((false, 0f), (world.Input.Step.Pressed.Has(GameAction.StepBack), world.Input.WheelDelta));
    }
}
