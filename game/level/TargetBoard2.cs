using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>A distance-scoring board with a steep fixed slope of 50 points per unit.</summary>
public class TargetBoard2 : Behaviour
{
    public Transform? cpoint;
#pragma warning disable CS0169, IDE0051 // kept for scenes that carry it; no scoring reads it
    private Vector3 centerpoint;
#pragma warning restore CS0169, IDE0051
    public int givenscore;

    private const float Slope = 50f;

    public void GetDistFromCenter(Vector3 pos) => givenscore = TargetBoard.ScoreAndReport(SceneObject, pos, Slope);
}
