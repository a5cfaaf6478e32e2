using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Gives a swinging body a push near the bottom of its swing whenever it slows below the threshold.</summary>
public class PendulumScript : Behaviour
{
    public HingeBody2D body2d = null!;
    public float leftPushRange;
    public float rightPushRange;
    public float velocityThreshold;

    protected override void BeforeFirstFrame()
    {
        body2d = GetComponent<HingeBody2D>()!;
        if (body2d is null)
        {
            World.Current.Log.Error($"PendulumScript on '{SceneObject.PathName}': the object has no 2D hinge body");
            return;
        }
        body2d.AngularVelocity = velocityThreshold;
    }

    protected override void EveryFrame() => Push();

    public void Push()
    {
        if (body2d is null) return;
        // The z of the rotation quaternion, not an angle: small either side of hanging straight down.
        float q = Transform.Rotation.Z;
        float w = body2d.AngularVelocity;
        if (q > 0f && q < rightPushRange && w > 0f && w < velocityThreshold)
            body2d.AngularVelocity = velocityThreshold;
        else if (q < 0f && q > leftPushRange && w < 0f && w > -velocityThreshold)
            body2d.AngularVelocity = -velocityThreshold;
    }
}
