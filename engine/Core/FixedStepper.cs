namespace Quillstorm.Engine;

/// <summary>
/// Turns the real time between drawn frames into whole game steps of <see cref="Clock.FixedStep"/>.
/// A stall (a dragged window, a slow scene load) runs at most <see cref="MaxStepsPerFrame"/> steps and drops
/// the rest, so the game slows down for a moment instead of spiralling.
/// </summary>
public sealed class FixedStepper
{
    public const int MaxStepsPerFrame = 6;
    // The very step the world advances by, so game time keeps pace with real time exactly.
    private const double Step = Clock.FixedStep;
    // Frame times come in as floats: 1/30 s must count as two steps, not one and a rounding error.
    private const double Slack = 1e-6;
    private double _owed;

    /// <summary>Steps due after <paramref name="realSeconds"/> more of real time.</summary>
    public int Advance(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0) _owed += realSeconds;
        int steps = (int)(_owed / Step + Slack);
        if (steps > MaxStepsPerFrame)
        {
            _owed = 0;
            return MaxStepsPerFrame;
        }
        _owed = Math.Max(0, _owed - steps * Step);
        return steps;
    }

    /// <summary>Forgets owed time, after a pause in drawing (minimized) that the game should not catch up on.</summary>
    public void Reset() => _owed = 0;
}
