using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class Header : Behaviour
{
    public Text arrowcount = null!;
    public static Header? obj;
    public Text scoretext = null!;
    public Text targettext = null!;
    public Button? SnipeBtn;
    public bool isHaveSnipe;
    public SceneObject? aimer;

    public void ShowScore() => scoretext.SceneObject.Parent?.SetActive(true);
    public void HideScore() => scoretext.SceneObject.Parent?.SetActive(false);
    public void ShowTargets() => targettext.SceneObject.Parent?.SetActive(true);
    public void HideTargets() => targettext.SceneObject.Parent?.SetActive(false);

    public void ShowAimer()
    {
        if (CameraStraightAim.instance is { } aim) aim.isPlayShoot = true;
        aimer?.SetActive(true);
    }

    public void HideAimer() => aimer?.SetActive(false);
}
