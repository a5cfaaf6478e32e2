using Quillstorm.Engine;

namespace Quillstorm.Desktop.Replay;

/// <summary>How fast a replay plays in the window: paused, half, normal or double speed, in whole game steps.</summary>
public sealed class ReplayPace
{
    private const double Step = Clock.FixedStep;
    private double _owed;

    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }

    public void TogglePause() => Paused = !Paused;

    public void SetSpeed(float speed)
    {
        Speed = speed;
        Paused = false;
    }

    /// <summary>Steps due after <paramref name="realSeconds"/> of real time at the chosen speed; a stall drops what it owes.</summary>
    public int Due(double realSeconds)
    {
        if (Paused || !double.IsFinite(realSeconds) || realSeconds <= 0) return 0;
        _owed += realSeconds * Speed;
        int steps = (int)(_owed / Step + 1e-6);
        if (steps > 2 * FixedStepper.MaxStepsPerFrame)
        {
            _owed = 0;
            return 2 * FixedStepper.MaxStepsPerFrame;
        }
        _owed = Math.Max(0, _owed - steps * Step);
        return steps;
    }

    /// <summary>The speed as the banner shows it.</summary>
    public string SpeedText => Speed switch { 0.5f => "0.5×", 2f => "2×", _ => "1×" };
}
