using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Turns one local Euler angle of an object towards a target over time, straight through the signed degrees
/// between them. A rotate-to tween reads its angles in 0..360 and would spin the long way round from 17 to -13,
/// and x angles beyond 90 do not survive a round trip through Euler angles at all.
/// </summary>
internal struct Sway
{
    private int _axis;
    private Vector3 _rest;
    private float _from, _to, _elapsed, _duration;
    private bool _running;

    public float Angle { get; private set; }

    /// <summary>Takes the object's present angles as the start; <paramref name="axis"/> is 0, 1 or 2 for x, y, z.</summary>
    public void Begin(Transform t, int axis)
    {
        _axis = axis;
        _rest = t.LocalEulerAngles;
        Angle = Signed(axis == 0 ? _rest.X : axis == 1 ? _rest.Y : _rest.Z);
    }

    public void To(float target, float duration)
    {
        _from = Angle;
        _to = target;
        _elapsed = 0f;
        _duration = duration;
        _running = true;
    }

    /// <summary>Linear, on the given game-time step.</summary>
    public void Advance(Transform t, float dt)
    {
        if (!_running) return;
        _elapsed += dt;
        float k = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        Angle = _from + (_to - _from) * k;
        if (k >= 1f) _running = false;
        var e = _rest;
        if (_axis == 0) e.X = Angle; else if (_axis == 1) e.Y = Angle; else e.Z = Angle;
        t.LocalEulerAngles = e;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
