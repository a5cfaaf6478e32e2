using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The archer figure on the result screens: strikes the pose of the screen it stands on.</summary>
public class CharacterUI : Behaviour
{
    public static string pagetype = "fail";
    private Animator? anim;
    public static CharacterUI? instance;

    protected override void SetUp() => instance = this;

    protected override void OnEnabled() => anim = GetComponent<Animator>();

    public void DelayPlayAnim()
    {
        var log = World.Current.Log;
        log.Info($"DelayPlayAnim pageType={pagetype}");
        if (pagetype == "fail")
        {
            log.Info("--- fail ANim");
            anim?.SetTrigger("fail");
        }
        else if (pagetype == "complete")
        {
            log.Info("--- complete ANim");
            anim?.SetTrigger("win");
        }
    }
}
