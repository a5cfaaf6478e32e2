using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Drifts along one world axis by a fixed step every frame.</summary>
public class Translation : Behaviour
{
    public Vector3 pos;
    public float val;
    public string AXIS = "x";

    protected override void EveryFrame()
    {
        pos = Transform.Position;
        // Exact names only: a scene that spells the axis any other way keeps the object still.
        switch (AXIS)
        {
            case "x": pos.X += val; break;
            case "y": pos.Y += val; break;
            case "z": pos.Z += val; break;
        }
        Transform.Position = pos;
    }
}
