using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Sends its object back to a fixed start point once it has drifted past a line on the world x axis;
/// something else (a <see cref="Translation"/>, say) does the drifting.
/// </summary>
public abstract class WrapAround : Behaviour
{
    /// <summary>True: the line is crossed at x at or above <see cref="Threshold"/>; false: at or below it.</summary>
    protected abstract bool Rightward { get; }
    protected abstract float Threshold { get; }
    protected abstract Vector3 ResetPoint { get; }

    protected override void EveryFrame()
    {
        float x = Transform.Position.X;
        if (Rightward ? x >= Threshold : x <= Threshold) Transform.Position = ResetPoint;
    }
}

public class MathClemClird : WrapAround
{
    protected override bool Rightward => false;
    protected override float Threshold => -180f;
    protected override Vector3 ResetPoint => new(150.1f, 15.7f, 154.3f);
}

public class MathEightOne : WrapAround
{
    protected override bool Rightward => true;
    protected override float Threshold => 120f;
    protected override Vector3 ResetPoint => new(-140f, 15.7f, 115f);
}

public class MathEightTwo : WrapAround
{
    protected override bool Rightward => false;
    protected override float Threshold => -140f;
    protected override Vector3 ResetPoint => new(120.1f, 15.7f, 150f);
}

public class MathLeft : WrapAround
{
    protected override bool Rightward => true;
    protected override float Threshold => 145f;
    protected override Vector3 ResetPoint => new(-200f, 15.7f, 115f);
}

public class MathNinePlan : WrapAround
{
    protected override bool Rightward => true;
    protected override float Threshold => 180f;
    protected override Vector3 ResetPoint => new(-400.1f, 36.141f, 178.76f);
}

public class MathNoneTwo : WrapAround
{
    protected override bool Rightward => false;
    protected override float Threshold => -200f;
    protected override Vector3 ResetPoint => new(149.21f, 15.7f, 150f);
}

public class MathRight : WrapAround
{
    protected override bool Rightward => false;
    protected override float Threshold => -215f;
    protected override Vector3 ResetPoint => new(200f, 15.7f, 155.8f);
}

public class MathThirtyThir : WrapAround
{
    protected override bool Rightward => true;
    protected override float Threshold => 100f;
    protected override Vector3 ResetPoint => new(-100f, -14.5f, 120f);
}
