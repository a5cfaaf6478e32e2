using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>An invisible volume beyond the targets: anything reaching it ends the level.</summary>
public class TimeUpTrigger : Behaviour
{
    protected override void BeforeFirstFrame()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = false;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        World.Current.Log.Info("OnTimeUp");
        GameManager.paused = true;
        GameManager.OutOfArrows();
    }
}
