using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Keeps the aim marker where the drawn arrow would strike: the arrow leaves from the bow, beside the camera, so
/// where it lands on screen depends on how far away the thing it meets stands. Sits after the zoom on the aiming
/// camera, so the marker is projected through the lens the frame is drawn with.
/// </summary>
public class AimMarker : Behaviour
{
    private Camera? lens;

    protected override void BeforeFirstFrame() => lens = GetComponent<Camera>();

    protected override void EveryFrame()
    {
        var aim = CameraStraightAim.instance;
        var hud = Header.obj;
        if (lens is null || !aim.IsAlive() || !hud.IsAlive() || hud!.aimer is not { ActiveSelf: true }) return;
        var world = World.Current;
        var strike = aim!.StrikePoint(out var struck);
        var seen = lens.WorldToScreenPoint(strike, world.Screen.Size);
        // A strike behind the lens has no place on screen; the marker keeps its last one.
        if (seen.Z > 0f) hud.PlaceAimer(new Vector2(seen.X, seen.Y));
        hud.ShadeAimer(Hidden(world, strike, struck));
    }

    /// <summary>
    /// The bow sees past the edge of something the eye cannot: the arrow would strike behind what the marker
    /// stands over. The marker fades so it does not promise the thing in front.
    /// </summary>
    private bool Hidden(World world, Vector3 strike, Collider? struck)
    {
        var eye = lens!.Transform.Position;
        var toStrike = strike - eye;
        float distance = toStrike.Length();
        if (distance < 1e-3f) return false;
        // Solid things only: the trigger volumes are not drawn.
        return world.Physics.Raycast(eye, toStrike, out var first, distance - SameSurface, includeTriggers: false)
            && !ReferenceEquals(first.Collider, struck);
    }

    private const float SameSurface = 0.05f;
}
