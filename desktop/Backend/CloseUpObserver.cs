using System.Numerics;
using Quillstorm.Desktop.CloseUp;
using Quillstorm.Engine;
using Raylib_cs;
using Camera = Quillstorm.Engine.Camera;
using Color = Raylib_cs.Color;
using Transform = Quillstorm.Engine.Transform;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Shows a <see cref="ShotCloseUp"/>: holds the host's runner while it plays, moves its clock on each frame (real
/// time in a window, one step's worth a frame when scripted or headless), lets any press skip it, and draws the
/// scene from its camera with the arrow where the close-up has it, putting both back before anything else runs.
/// </summary>
internal sealed class CloseUpObserver : IFrameObserver
{
    private const float BarShare = 0.1f;

    private readonly ShotCloseUp _closeUp;
    private readonly bool _realTime;
    private Transform? _camera, _arrow;
    private Vector3 _cameraAt, _arrowAt;
    private Quaternion _cameraTurn, _arrowTurn;
    private float _fieldOfView;
    private Camera? _lens;

    public CloseUpObserver(GameHost host, ShotCloseUp closeUp, bool realTime)
    {
        _closeUp = closeUp;
        _realTime = realTime && host.View is not null;
        host.Runner.Add(closeUp);
        host.Runner.Hold = () => closeUp.Showing;
    }

    public void Stepped(GameHost host, in FrameFacts facts)
    {
        if (!_closeUp.Showing) return;
        // Whatever was pressed meanwhile skips the close-up and never reaches the game.
        var fed = host.World.Input.Latch();
        if (host.View is not null && (fed.PointerWentDown || !fed.Pressed.IsEmpty || Raylib.IsMouseButtonPressed(MouseButton.Right)))
        {
            _closeUp.Skip();
            return;
        }
        _closeUp.Advance(_realTime ? Raylib.GetFrameTime() : Clock.FixedStep);
        if (!_closeUp.Showing || host.View is null) return;
        Place(host.World);
        host.View.InterfaceHidden = _camera is not null;
    }

    public void Drawn(GameHost host, in FrameFacts facts)
    {
        if (host.View is not null) host.View.InterfaceHidden = false;
        if (_camera is null) return;
        int w = GameView.Width, h = GameView.Height, bar = (int)(h * BarShare);
        Raylib.DrawRectangle(0, 0, w, bar, Color.Black);
        Raylib.DrawRectangle(0, h - bar, w, bar, Color.Black);
        PutBack();
    }

    public void Finished(GameHost host) => PutBack();

    private void Place(World world)
    {
        var lens = Camera.Active;
        var arrow = _closeUp.Arrow;
        if (lens is null || !arrow.IsAlive()) return;
        _closeUp.Pose(out var arrowAt, out var arrowTurn, out var cameraAt, out var cameraTurn);
        _lens = lens;
        _camera = lens.Transform;
        _arrow = arrow!.Transform;
        (_cameraAt, _cameraTurn, _fieldOfView) = (_camera.LocalPosition, _camera.LocalRotation, lens.FieldOfView);
        (_arrowAt, _arrowTurn) = (_arrow.LocalPosition, _arrow.LocalRotation);
        _arrow.SetPositionAndRotation(arrowAt, arrowTurn);
        _camera.SetPositionAndRotation(cameraAt, cameraTurn);
        lens.FieldOfView = 40f;
    }

    private void PutBack()
    {
        if (_camera is null) return;
        _camera.LocalPosition = _cameraAt;
        _camera.LocalRotation = _cameraTurn;
        _lens!.FieldOfView = _fieldOfView;
        _arrow!.LocalPosition = _arrowAt;
        _arrow.LocalRotation = _arrowTurn;
        _camera = _arrow = null;
        _lens = null;
    }
}
