using System.Numerics;

namespace Quillstorm.Desktop.Autoplay;

/// <summary>
/// The bow's aim as a player learns it: the camera looks at an aim point on a fixed plane, which creeps
/// toward a drift target that the finger's drag moves.
/// </summary>
public static class AimMath
{
    /// <summary>Drift target movement per pointer pixel.</summary>
    public const float DragToWorld = 0.08f;
    /// <summary>Share of the gap to the drift target the aim point closes each frame.</summary>
    public const float Drift = 0.001f;
    public const float ArrowSpeed = 150f;

    /// <summary>Where a ray meets the plane z = <paramref name="planeZ"/>; null when it runs parallel or away.</summary>
    public static Vector3? OnPlane(Vector3 origin, Vector3 direction, float planeZ)
    {
        float gap = planeZ - origin.Z;
        if (MathF.Abs(direction.Z) < 1e-6f) return null;
        float s = gap / direction.Z;
        if (s <= 0f) return null;
        return origin + direction * s;
    }

    /// <summary>
    /// Where a target moving at <paramref name="velocity"/> will be when an arrow loosed from
    /// <paramref name="launch"/> after <paramref name="latency"/> seconds reaches it.
    /// </summary>
    public static Vector3 Lead(Vector3 launch, Vector3 target, Vector3 velocity, float latency, float speed = ArrowSpeed)
    {
        var at = target;
        // A few rounds settle it: the flight time changes little as the meeting point moves.
        for (int i = 0; i < 4; i++)
        {
            float t = latency + Vector3.Distance(launch, at) / speed;
            at = target + velocity * t;
        }
        return at;
    }

    /// <summary>
    /// The drift target to hold this frame so the aim point closes <paramref name="gain"/> of its error per
    /// frame and keeps pace with a goal that moves <paramref name="goalStep"/> per frame.
    /// </summary>
    public static Vector2 SteerDrift(Vector2 aim, Vector2 goal, Vector2 goalStep, float gain) =>
        aim + (goal - aim) * (gain / Drift) + goalStep / Drift;

    /// <summary>The aim point one frame on, with the drift target at <paramref name="drift"/>.</summary>
    public static Vector2 NextAim(Vector2 aim, Vector2 drift) => aim + (drift - aim) * Drift;

    /// <summary>Pointer position that puts the drift target at <paramref name="wanted"/> during a stroke.</summary>
    public static Vector2 PointerFor(Vector2 wanted, Vector2 driftAtPress, Vector2 pressPoint) =>
        PointerFor(wanted, driftAtPress, pressPoint, new Vector2(DragToWorld));

    /// <param name="gain">World units the drift target moves per pointer pixel, per axis (negative when inverted).</param>
    public static Vector2 PointerFor(Vector2 wanted, Vector2 driftAtPress, Vector2 pressPoint, Vector2 gain) =>
        pressPoint + (wanted - driftAtPress) / gain;

    /// <summary>Drift target a stroke leaves with the pointer at <paramref name="pointer"/>.</summary>
    public static Vector2 DriftFor(Vector2 pointer, Vector2 driftAtPress, Vector2 pressPoint) =>
        DriftFor(pointer, driftAtPress, pressPoint, new Vector2(DragToWorld));

    public static Vector2 DriftFor(Vector2 pointer, Vector2 driftAtPress, Vector2 pressPoint, Vector2 gain) =>
        driftAtPress + (pointer - pressPoint) * gain;

    /// <summary>
    /// World units a direct aim moves per pointer pixel at <paramref name="distance"/> from the camera, through a
    /// lens of <paramref name="fieldOfView"/> degrees on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public static float DirectPerPixel(float distance, float fieldOfView, float screenHeight) =>
        2f * distance * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) / MathF.Max(1f, screenHeight);
}
