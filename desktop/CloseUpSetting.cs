using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop;

/// <summary>The close-up choice, one of the desktop settings: read with them and written with them when the player changes it.</summary>
internal static class CloseUpSetting
{
    public static void Install(World world)
    {
        CloseUpChoice.ClearListeners();
        if (Settings.DesktopSettings.Of(world) is not { } desktop)
        {
            CloseUpChoice.Use(CloseUpChoice.Default);
            return;
        }
        CloseUpChoice.Use(desktop.Current.CloseUps);
        CloseUpChoice.Changed += choice => desktop.Change(desktop.Current with { CloseUps = choice });
    }
}
