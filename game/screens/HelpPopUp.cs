using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The help card of level 1: any touch puts it away and brings up the level briefing.</summary>
public class HelpPopUp : AnimatedPanel
{
    public static HelpPopUp? instance;

    protected override void RegisterInstance() => instance = this;

    public override void Open()
    {
        ShowPanel();
        PlayOpening();
    }

    public void Close()
    {
        HideNow();
        if (UIManager.obj is { } ui) ui.ShowTarget();
        else World.Current.Log.Error("HelpPopUp: no UIManager in the scene to open the briefing");
    }

    protected override void EveryFrame()
    {
        if (World.Current.Input.PointerWentDown) Close();
    }
}
