using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The aim choices' panel, shared by the menu's settings and the pause panel.</summary>
internal static class AimPanelBuilder
{
    private static readonly TextStyle Caption = TextStyle.Ink(30f);

    /// <summary>Builds the panel, hidden, on <paramref name="canvas"/>; the back button hides it again.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var panel = Node(canvas, "AimSettings", active: false);
        var aim = panel.AddComponent<AimPanel>();
        Backdrop(panel, 0.55f);
        var board = BoardFrame(panel, "Board", new(0f, -10f), 640, 480);
        Ribbon(board, 20f, Texts.AimTitle);

        Label(board, "StyleCaption", board.FromTop(105f), Texts.AimStyleCaption, Caption, board.OfWidth(0.875f));
        // The longer of the two styles is the English classic one.
        var styleButton = PillButton(board, "Style", board.FromTop(165f), new(600f, 76f), Blue, Texts.AimClassic, aim.OnStyleClick);
        aim.style = styleButton.SceneObject.FindChild("Caption")!.Require<Text>();

        // Two rows of a caption on the left and its control on the right; the sensitivity's is three pieces.
        const float captionX = -150f, controlX = 130f, captionWidth = 240f;
        var sensitivityRow = board.FromTop(250f).Y;
        Label(board, "SensitivityCaption", new(captionX, sensitivityRow), Texts.AimSensitivity, Caption, captionWidth);
        var step = new Vector2(84f, 72f);
        PillButton(board, "Slower", new(controlX + Frame.Column(0, 3, 100f), sensitivityRow), step, Orange, "-", aim.OnSlowerClick);
        aim.sensitivity = Label(board, "Sensitivity", new(controlX, sensitivityRow), "1×", TextStyle.Ink(34f), 110f);
        PillButton(board, "Faster", new(controlX + Frame.Column(2, 3, 100f), sensitivityRow), step, Orange, "+", aim.OnFasterClick);

        var invertRow = board.FromTop(335f).Y;
        Label(board, "InvertCaption", new(captionX, invertRow), Texts.AimInvert, Caption, captionWidth);
        var invert = PillButton(board, "Invert", new(controlX, invertRow), new(200f, 72f), Green, "", aim.OnInvertClick).SceneObject;
        var caption = invert.FindChild("Caption")!;
        aim.invertOn = Label(caption, "On", Vector2.Zero, Texts.SettingsOn, TextStyle.White(26f), 180f).SceneObject;
        aim.invertOff = Label(caption, "Off", Vector2.Zero, Texts.SettingsOff, TextStyle.White(26f), 180f).SceneObject;

        var back = PillButton(board, "Back", board.FromBottom(60f), new(260f, 84f), Green, Texts.Back, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            panel.SetActive(false);
        });
        panel.AddComponent(new StepBackTarget { closeButton = back, primary = back });
        return panel;
    }
}
