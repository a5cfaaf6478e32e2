using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Glides a target to <see cref="finalpos"/> and back for ever; a struck balloon flies away instead.</summary>
public class TargetAnimate : Behaviour
{
    public Vector3 finalpos;
    public float time = 1f;
    public float delay;
    public string animtype = "translate";
    public bool isStopAnim;

    private const float FlyAwayHeight = 150f;

    protected override void BeforeFirstFrame()
    {
        if (animtype != "translate" || isStopAnim) return;
        Tween.MoveTo(SceneObject, finalpos, Axes.All, new TweenOptions
        {
            Duration = time, Delay = delay, Ease = Ease.EaseInOutSine, Loop = LoopMode.PingPong,
        });
    }

    /// <summary>Ends the glide, rises to height 150 in <see cref="time"/> seconds and is gone when it arrives.</summary>
    public void moveBaloonToTop()
    {
        Tween.Stop(SceneObject);
        Tween.MoveTo(SceneObject, new Vector3(0f, FlyAwayHeight, 0f), Axes.Y, new TweenOptions { Duration = time, Ease = Ease.Linear });
        SceneObject.Destroy(SceneObject, time);
    }
}
