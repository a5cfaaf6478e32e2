namespace Quillstorm.Engine;

/// <summary>The world's clocks. Game time is scaled by <see cref="Scale"/>, which survives scene loads.</summary>
public sealed class Clock
{
    /// <summary>Seconds of real time in one game step: the rules are written per step, so every display runs them at this rate.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    /// <summary>Game time: scaled seconds since the world started.</summary>
    public double Now { get; private set; }
    public double UnscaledNow { get; private set; }
    public long FrameCount { get; private set; }

    private float _scale = 1f;
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f ? 0f : value;
    }

    /// <summary>Puts the clocks where a recorded run had them, so due times fall on the same steps again.</summary>
    public void Restore(double now, double unscaledNow, long frameCount, float scale)
    {
        Now = now;
        UnscaledNow = unscaledNow;
        FrameCount = frameCount;
        Scale = scale;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledFrameTime = unscaledDelta;
        FrameTime = unscaledDelta * _scale;
        Now += FrameTime;
        UnscaledNow += unscaledDelta;
        FrameCount++;
    }
}
