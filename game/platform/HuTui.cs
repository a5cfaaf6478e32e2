/*
 * Forwards the button's request to ClickObject.AD, or logs an error when that is null; SetUp
 * publishes this component in a static field.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The more-games button's handler.</summary>
public class HuTui : Behaviour
{
    public static HuTui? instance;

    public SceneObject? OppoGameBtn;
    public SceneObject? LianXi;

    protected override void SetUp() => instance = this;

    public void MoreGame()
    {
        if (ClickObject.AD is { } ad) ad.OpenMoreGame();
        else World.Current.Log.Error("HuTui: no ClickObject in the scene to open the more-games list");
    }
}
