using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Pulses the arrow label, with the out-of-arrows cue on every beat, while it is enabled.</summary>
public class scaleAnim : Behaviour
{
    public float timeValue = 0.3f;
    public float scaleValue = 0.7f;
    private bool isStartAnim;

    /// <summary>Where the label settles whenever the pulse or the continue offer stops it.</summary>
    public static readonly Vector3 RestScale = new(0.5f, 0.5f, 0.5f);
    // Reused: the pulse runs for the rest of a level and should not feed the collector.
    private TweenOptions swing = new() { Ease = Ease.Linear };

    protected override void OnEnabled()
    {
        isStartAnim = true;
        scaleIn();
    }

    protected override void OnDisabled()
    {
        isStartAnim = false;
        CancelCall(nameof(scaleIn));
        CancelCall(nameof(scaleOut));
        Tween.Stop(SceneObject);
        Transform.LocalScale = RestScale;
    }

    private void scaleIn()
    {
        if (!isStartAnim) return;
        AudioClipManager.Instance?.Play(InGameSounds.OutOfArrow, 1f);
        swing.Duration = timeValue;
        Tween.ScaleTo(SceneObject, new Vector3(scaleValue, scaleValue, 1f), Axes.XY, swing);
        CallLater(nameof(scaleOut), timeValue);
    }

    private void scaleOut()
    {
        if (!isStartAnim) return;
        swing.Duration = timeValue;
        Tween.ScaleTo(SceneObject, Vector3.One, Axes.XY, swing);
        CallLater(nameof(scaleIn), timeValue);
    }
}
