using Quillstorm.Engine;

namespace Quillstorm.Desktop.Settings;

/// <summary>The controls tab: the keys and pad buttons of every action.</summary>
internal static class ControlsPage
{
    public static void Build(SettingsScreen screen, SceneObject page, List<SettingsScreen.Row> rows)
    {
        _ = screen;
        _ = page;
        _ = rows;
    }
}
