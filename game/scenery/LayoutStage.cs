using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Sits on a level layout's root: when the layout is switched on it puts the shared aiming camera where this
/// level's archer stands and paints the theme's sky, before the aim takes the camera's pose as its start.
/// </summary>
internal sealed class LayoutStage : Behaviour
{
    public SceneObject? camera;
    public Vector3 position;
    public Vector3 lookAt;
    public float fieldOfView = 55f;
    public Color skyTop;
    public Color skyHorizon;
    public Color ambient;

    protected override void SetUp()
    {
        var render = World.Current.Render;
        render.SkyTop = skyTop;
        render.SkyHorizon = skyHorizon;
        render.Ambient = ambient;
        render.FogColor = skyHorizon;
        if (camera is null) return;
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        if (camera.GetComponent<Camera>() is { } lens) lens.FieldOfView = fieldOfView;
    }
}

/// <summary>Scrolls a water material along its texture's v axis.</summary>
internal sealed class WaterScroll : Behaviour
{
    public Material? material;
    public float speed = 20f;

    protected override void EveryFrame()
    {
        if (material is null || speed == 0f) return;
        material.TextureOffset = new Vector2(0f, (float)(World.Current.Clock.Now / speed % 1.0));
    }
}

/// <summary>Spins its object about one of its own axes: propellers and wheels.</summary>
internal sealed class Spin : Behaviour
{
    public Vector3 axis = Vector3.UnitX;
    public float degreesPerSecond = 720f;

    protected override void EveryFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * World.Current.Clock.FrameTime * Angles.Deg2Rad);
}

/// <summary>Rocks a boat gently on the swell.</summary>
internal sealed class Bob : Behaviour
{
    public float phase;
    private Vector3 _rest;

    protected override void BeforeFirstFrame() => _rest = Transform.LocalPosition;

    protected override void EveryFrame()
    {
        float t = (float)World.Current.Clock.Now + phase;
        Transform.LocalPosition = _rest + new Vector3(0f, 0.15f * MathF.Sin(t * 1.3f), 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 3f * Angles.Deg2Rad * MathF.Sin(t * 0.9f));
    }
}
