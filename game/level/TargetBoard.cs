using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>A board that scores by distance from its centre, marked by its first child.</summary>
public class TargetBoard : Behaviour
{
    public Transform? cpoint;
#pragma warning disable CS0169, IDE0051 // kept for scenes that carry it; no scoring reads it
    private Vector3 centerpoint;
#pragma warning restore CS0169, IDE0051
    public int givenscore;
    public int distanceValue = 25;

    public void GetDistFromCenter(Vector3 pos) => givenscore = ScoreAndReport(SceneObject, pos, distanceValue);

    /// <summary>100 less <paramref name="slope"/> points per unit from the centre, clamped to 0..100, shown and added.</summary>
    internal static int ScoreAndReport(SceneObject board, Vector3 pos, float slope)
    {
        if (board.ChildCount == 0)
        {
            World.Current.Log.Error($"board '{board.PathName}' has no centre marker (first child); it scores nothing");
            return 0;
        }
        float d = Vector3.Distance(pos, board.GetChild(0).Transform.Position);
        float s = 100f - d * slope;
        // Truncation toward zero, as the score was always shown; saturating for far-off or broken points.
        int score = Math.Clamp((int)s, 0, 100);
        if (UIManager.obj.IsAlive()) UIManager.obj!.ShowScore(score);
        if (GameManager.singleton.IsAlive()) GameManager.singleton!.GetHittedScore(score);
        return score;
    }
}
