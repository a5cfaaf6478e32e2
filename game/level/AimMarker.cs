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
        var screen = world.Screen.Size;
        var seen = lens.WorldToScreenPoint(aim!.StrikePoint(), screen);
        // A strike behind the lens has no place on screen; the marker keeps its last one.
        if (seen.Z > 0f) hud.PlaceAimer(new Vector2(seen.X, seen.Y));
    }
}
