using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The camera that chases a flying arrow and then keeps looking at it.</summary>
public class ArrowAimer : Behaviour
{
    public bool isstarted;
    public SceneObject? targett;

    private static readonly Vector3 StartOffset = new(1f, -0.5f, 0f);

    public void StartAiming(SceneObject tt)
    {
        isstarted = true;
        targett = tt;
        Transform.Position = tt.Transform.Position - StartOffset;
        Transform.LookAt(tt.Transform.Position);
    }

    protected override void EveryFrame()
    {
        if (!targett.IsAlive()) return;
        var target = targett!.Transform.Position;
        // No chase in a frame where no game time passes: behind the pause panel the view holds too.
        if (isstarted && World.Current.Clock.FrameTime > 0f)
        {
            var goal = target - 10f * Transform.Forward;
            // A fixed share per frame, not per second: the chase is meant to feel the same at any speed.
            Transform.Position = Vector3.Lerp(Transform.Position, goal, 0.35f);
        }
        Transform.LookAt(target);
    }

    public void StopAim() => isstarted = false;
}
