using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The example scenes' quit button.</summary>
public class ExampleQuit : Behaviour
{
    public Button? Quitbtn;

    protected override void BeforeFirstFrame()
    {
        if (Quitbtn is null)
        {
            World.Current.Log.Error($"ExampleQuit: '{SceneObject.PathName}' has no quit button set");
            return;
        }
        Quitbtn.Click += OnQuitClick;
    }

    /// <summary>A host that ends the game itself gets the request; otherwise the game quits on its own.</summary>
    public void OnQuitClick()
    {
        var bridge = MarReceive.GetInstance();
        if (bridge.isSupportExit()) bridge.Exit();
        else World.Current.App.Quit();
    }
}
