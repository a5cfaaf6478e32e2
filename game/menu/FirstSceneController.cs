using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Leaves the start scene for the menu, through the loading scene, after the splash.</summary>
public class FirstSceneController : Behaviour
{
    public const float SplashSeconds = 3f;

    protected override void BeforeFirstFrame() => CallLater(nameof(loadNxtScene), SplashSeconds);

    public void loadNxtScene()
    {
        loading.sceneName = "Menu";
        World.Current.Scenes.Load("loading");
    }
}
