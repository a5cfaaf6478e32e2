using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The aim choices' panel, shared by the menu's settings and the pause panel.</summary>
internal static class AimPanelBuilder
{
    /// <summary>Builds the panel, hidden, on <paramref name="canvas"/>; the back button hides it again.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var panel = Node(canvas, "AimSettings", active: false);
        var aim = panel.AddComponent<AimPanel>();
        Backdrop(panel, 0.55f);
        var board = Board(panel, "Board", 0f, -10f, 640, 480).SceneObject;
        Ribbon(board, 220f, Texts.AimTitle);

        Label(board, "StyleCaption", 0f, 135f, Texts.AimStyleCaption, 30f, Ink, 560f);
        // The longer of the two styles is the English classic one.
        var styleButton = PillButton(board, "Style", 0f, 75f, 600, 76, Blue, Texts.AimClassic, null, aim.OnStyleClick);
        aim.style = styleButton.SceneObject.FindChild("Caption")!.Require<Text>();

        Label(board, "SensitivityCaption", -150f, -10f, Texts.AimSensitivity, 30f, Ink, 240f);
        PillButton(board, "Slower", 30f, -10f, 84, 72, Orange, "-", null, aim.OnSlowerClick);
        aim.sensitivity = Label(board, "Sensitivity", 130f, -10f, "1×", 34f, Ink, 110f);
        PillButton(board, "Faster", 230f, -10f, 84, 72, Orange, "+", null, aim.OnFasterClick);

        Label(board, "InvertCaption", -150f, -95f, Texts.AimInvert, 30f, Ink, 240f);
        var invert = PillButton(board, "Invert", 130f, -95f, 200, 72, Green, "", null, aim.OnInvertClick).SceneObject;
        var caption = invert.FindChild("Caption")!;
        aim.invertOn = Label(caption, "On", 0f, 0f, Texts.SettingsOn, 26f, Color.White, 180f, Outline).SceneObject;
        aim.invertOff = Label(caption, "Off", 0f, 0f, Texts.SettingsOff, 26f, Color.White, 180f, Outline).SceneObject;

        var back = PillButton(board, "Back", 0f, -180f, 260, 84, Green, Texts.Back, null, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            panel.SetActive(false);
        });
        panel.AddComponent(new StepBackTarget { closeButton = back, primary = back });
        return panel;
    }
}
