using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Zooms the aiming camera in while the bow is fully drawn and back out otherwise.</summary>
public class CameraTest : Behaviour
{
    public float zoomLevel = 2f;
    public float zoomInSpeed = 100f;
    public float zoomOutSpeed = 100f;
    private float initFOV;
#pragma warning disable CS0169 // the zoom reads the aiming input through its static instance
    private CameraStraightAim? CSA;
#pragma warning restore CS0169

    private const float ScopeExtra = 10f;

    private Camera? _camera;
    private bool _zooming;

    protected override void BeforeFirstFrame()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            World.Current.Log.Error($"CameraTest on '{SceneObject.PathName}' has no camera to zoom");
            return;
        }
        initFOV = _camera.FieldOfView;
    }

    protected override void EveryFrame()
    {
        if (_camera is null) return;
        var world = World.Current;
        float dt = world.Clock.FrameTime;
        float fov = _camera.FieldOfView;
        var aim = CameraStraightAim.instance;
        if (aim.IsAlive() && aim!.isPlayShoot)
        {
            bool scope = Header.obj.IsAlive() && Header.obj!.isHaveSnipe;
            // Once a draw: a line a frame would flood the log while the player holds the aim.
            if (!_zooming) world.Log.Info(scope ? "zoom: scope bought" : "zoom: no scope");
            _zooming = true;
            float floor = initFOV / zoomLevel - (scope ? ScopeExtra : 0f);
            // The step that would cross the floor is not taken, so the zoom never undershoots.
            if (fov - zoomInSpeed * dt >= floor) _camera.FieldOfView = fov - zoomInSpeed * dt;
        }
        else
        {
            _zooming = false;
            if (fov + zoomOutSpeed * dt <= initFOV) _camera.FieldOfView = fov + zoomOutSpeed * dt;
        }
    }
}
