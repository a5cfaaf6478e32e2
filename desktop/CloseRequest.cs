using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop;

/// <summary>
/// The window's close request (its close button, Alt+F4, the window manager) is the phone's back key: the menu
/// asks, a level leaves at once. Scenes where nothing owns the back key (the title card, the loading bar) would leave the close button dead, so there the request ends the game as a window's close should.
/// </summary>
public static class CloseRequest
{
    public static void Arrive(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up in this world: a behaviour's own instance field may still name one of a world left behind.
        bool asks = SceneObject.FindFirst<AdController>() is { IsActiveAndEnabled: true } && HasExitQuestion(world);
        bool level = SceneObject.FindFirst<UIManager>() is { IsActiveAndEnabled: true, header: not null };
        bool owned = asks || level;
        if (owned) world.Input.PressAction(GameAction.Back);
        else world.App.Quit();
    }

    private static bool HasExitQuestion(World world)
    {
        foreach (var root in world.Roots)
            if (root.GetComponentInChildren<ExitPopUp>(includeInactive: true) is not null) return true;
        return false;
    }

    /// <summary>Every frame without a request lets the key go, so the next request is a fresh press.</summary>
    public static void Quiet(World world) => world.Input.ReleaseAction(GameAction.Back);
}
