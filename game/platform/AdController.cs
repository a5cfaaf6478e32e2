using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class AdController : Behaviour
{
    public enum pageType { Menu = 0, InGame = 1, LC = 2, LF = 3 }

    public static AdController? instance;

    public void RequestAds(pageType type) { }
}
