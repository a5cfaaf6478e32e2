using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // named as the scenes know it
/// <summary>Bobs up and down by 0.3 while swaying 15 degrees either way about its vertical axis.</summary>
public class topDownAnim : Behaviour
{
    public const float Rise = 0.3f;
    public const float SwayDegrees = 15f;

    public float posY;
    public float timeValue = 6f;
    private Sway _sway;
    // Tweens copy their settings when they start, so one set serves every half-cycle without garbage.
    private TweenOptions _bob = new() { Ease = Ease.Linear, Local = true };

    protected override void BeforeFirstFrame()
    {
        posY = Transform.LocalPosition.Y;
        _sway.Begin(Transform, 1);
        moveTop();
        // Drawn after the first half-cycle has started, so that one always lasts six seconds.
        timeValue = RunRandom.Shared.Next(5, 10);
    }

    protected override void EveryFrame() => _sway.Advance(Transform, World.Current.Clock.FrameTime);

    public void moveTop() => Half(+1f, nameof(moveDown));

    public void moveDown() => Half(-1f, nameof(moveTop));

    private void Half(float direction, string next)
    {
        // The angle follows the starting height, not the starting angle: that is how the scenes were tuned.
        _sway.To(posY + direction * SwayDegrees, timeValue);
        _bob.Duration = timeValue;
        Tween.MoveTo(SceneObject, new Vector3(0f, posY + direction * Rise, 0f), Axes.Y, _bob);
        CallLater(next, timeValue);
    }
}
#pragma warning restore CS8981
