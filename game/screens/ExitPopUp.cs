/*
 * Opens and closes the quit prompt with its base class's panel animations, while yesClick skips
 * the closing animation and quits the application at once after logging the click.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Asks before the game is left with the back key.</summary>
public class ExitPopUp : AnimatedPanel
{
    public static ExitPopUp? instance;

    protected override void RegisterInstance() => instance = this;

    public override void Open()
    {
        ShowPanel();
        PlayOpening();
    }

    public void Close()
    {
        World.Current.Log.Info("close click");
        PlayClosing();
    }

    public void yesClick()
    {
        World.Current.Log.Info("yes click");
        World.Current.App.Quit();
    }
}
