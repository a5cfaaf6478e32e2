using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Marches an animal or vehicle a fixed step every frame, back to its start at each "respawnCube" volume,
/// until a contact stops it or the goal sends it off at double step.
/// </summary>
public class TargetAnimate2 : Behaviour
{
    public Vector3 respawnPos;
    public float moveX;
    public float moveY;
    public float moveZ;
    public bool isStopAnim;
    private bool stopMoving;
    public bool isTargetReached;
    public SceneObject? respawnObj;

    private const string RespawnTag = "respawnCube";
    private const string WalkingName = "ELEPHANT";
    private const string WalkClip = "walk";

    private LegacyAnimation? walk;

    protected override void BeforeFirstFrame()
    {
        stopMoving = false;
        respawnPos = Transform.Position;
        walk = SceneObject.Name == WalkingName ? GetComponent<LegacyAnimation>() : null;
    }

    protected override void EveryFrame()
    {
        // A step per frame, not per second: the march follows the frame rate, as the layouts were tuned.
        var step = new Vector3(moveX, moveY, moveZ);
        if (!stopMoving)
        {
            Transform.Translate(step, Space.World);
            walk?.Play(WalkClip);
        }
        if (isTargetReached) Transform.Translate(step, Space.World);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        World.Current.Log.Info($"marching target '{SceneObject.Name}' touched {other.Name}");
        if (isTargetReached) return;
        if (isStopAnim) stopMoving = true;
        else if (other.Tag == RespawnTag) Respawn();
    }

    private void Respawn()
    {
        Transform.Position = respawnObj.IsAlive()
            ? new Vector3(respawnObj!.Transform.Position.X, respawnPos.Y, respawnPos.Z)
            : respawnPos;
    }
}
