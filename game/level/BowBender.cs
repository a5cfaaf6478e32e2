/*
 * Runs two overlapping tweens on the bow's own scene object, which call back by method name:
 * PointRun moves the string point and AngleRun turns both limbs, until Reset puts the resting pose
 * back.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Bends a bow model: the string pulls back, then the limbs flex.</summary>
public class BowBender : Behaviour
{
    public SceneObject? mainpoint;
    public SceneObject? aim1;
    public SceneObject? toprot;
    public SceneObject? botrot;

    private const float RestAngle = -72f;
    private const float BentAngle = -90f;

    public void Pull()
    {
        Tween.Value(SceneObject, -0.01f, 0.08f,
            new TweenOptions { Duration = 0.75f, Delay = 0.3f, OnUpdate = nameof(PointRun) });
        // Starts at 0.75, while the string tween runs from 0.3 to 1.05, so the two overlap; it
        // ends at 1.45.
        Tween.Value(SceneObject, RestAngle, BentAngle,
            new TweenOptions { Duration = 0.7f, Delay = 0.75f, OnUpdate = nameof(AngleRun) });
    }

    public void Reset()
    {
        SetLimbs(RestAngle);
        PointRun(0.01f);
        Tween.Pause(SceneObject);
    }

    public void PointRun(float value)
    {
        if (aim1 is null) return;
        var p = aim1.Transform.LocalPosition;
        aim1.Transform.LocalPosition = p with { X = value };
    }

    /// <summary>
    /// The cast cuts toward zero, so the limbs turn in whole degrees: -72.9 gives -72.
    /// </summary>
    public void AngleRun(float degrees) => SetLimbs((int)degrees);

    private void SetLimbs(float z)
    {
        foreach (var limb in (ReadOnlySpan<SceneObject?>)[toprot, botrot])
        {
            if (limb is null) continue;
            var e = limb.Transform.LocalEulerAngles;
            limb.Transform.LocalEulerAngles = e with { Z = z };
        }
    }
}
