/*
 * Finds the button on its own object before the first frame and makes its click load TargetScene;
 * without a button it logs an error and stays idle.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>A button that leaves for the developer scene "main".</summary>
public class Back : Behaviour
{
    public const string TargetScene = "main";

    public Button? Backbtn;

    protected override void BeforeFirstFrame()
    {
        // The lookup replaces any Backbtn assigned earlier.
        Backbtn = GetComponent<Button>();
        if (Backbtn is null)
        {
            World.Current.Log.Error($"Back: '{SceneObject.PathName}' has no button");
            return;
        }
        Backbtn.Click += OnBackClick;
    }

    public void OnBackClick() => World.Current.Scenes.Load(TargetScene);
}
