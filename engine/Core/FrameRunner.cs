namespace Quillstorm.Engine;

/// <summary>Watches each step a <see cref="FrameRunner"/> runs, and may change what it is given.</summary>
public interface IStepHook
{
    /// <summary>
    /// Before a step, with the input it is about to be handed: a recorder writes it down; a replay puts the
    /// recorded one in its place.
    /// </summary>
    void BeforeStep(World world, ref StepInput input) { }

    /// <summary>After a step: what the step left untaken (an action no game screen wanted) is still there to take.</summary>
    void AfterStep(World world) { }
}

/// <summary>
/// The one driver of a world's steps: latches what was fed into a <see cref="StepInput"/>, lets the hooks see it,
/// and runs the step. Real time becomes whole steps through a <see cref="FixedStepper"/>.
/// </summary>
public sealed class FrameRunner(World world)
{
    private readonly FixedStepper _stepper = new();
    private readonly List<IStepHook> _hooks = [];

    public World World { get; } = world;

    /// <summary>While true no step runs and no owed time piles up: the world stands still for something shown over it.</summary>
    public Func<bool>? Hold { get; set; }

    public void Add(IStepHook hook) => _hooks.Add(hook);
    public void Remove(IStepHook hook) => _hooks.Remove(hook);

    /// <summary>Runs the steps due after <paramref name="realSeconds"/> more of real time; returns how many ran.</summary>
    public int RunDue(double realSeconds)
    {
        int steps = _stepper.Advance(realSeconds);
        for (int i = 0; i < steps; i++)
        {
            if (RunStep()) continue;
            _stepper.Reset();
            return i;
        }
        return steps;
    }

    /// <summary>Forgets owed time, after a pause in drawing (minimized) that the game should not catch up on.</summary>
    public void Forget() => _stepper.Reset();

    /// <summary>Runs one step on what was fed since the last; false when held.</summary>
    public bool RunStep()
    {
        if (Hold?.Invoke() == true) return false;
        var input = World.Input.Latch();
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforeStep(World, ref input);
        World.Step(input);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterStep(World);
        return true;
    }
}
