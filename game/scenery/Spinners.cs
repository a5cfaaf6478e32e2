using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Spins about its own z axis at 90 degrees a second, holding the other two angles at 0.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 90f;

    protected override void EveryFrame()
    {
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, euler.Z + DegreesPerSecond * World.Current.Clock.FrameTime);
    }
}

/// <summary>Turns by a fixed step every frame, so its speed follows the frame rate.</summary>
public class Rotational : Behaviour
{
    public Vector3 rotval;

    protected override void EveryFrame() => Transform.Rotate(rotval);
}

/// <summary>Turns at a steady rate in degrees per second about its own axes.</summary>
public class Rotator : Behaviour
{
    public float x;
    public float y;
    public float z;

    protected override void EveryFrame() => Transform.Rotate(new Vector3(x, y, z) * World.Current.Clock.FrameTime);
}

/// <summary>Turns a crane's wheel or arm at a steady rate in degrees per second about its own axes.</summary>
public class wheelCraneAnim : Behaviour
{
    public float dirX;
    public float dirY;
    public float dirZ;

    protected override void EveryFrame() => Transform.Rotate(new Vector3(dirX, dirY, dirZ) * World.Current.Clock.FrameTime);
}
