using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>A label that names the aim style in use, and follows a change made anywhere.</summary>
public class AimStyleLine : Behaviour
{
    public Text label = null!;
    public LocalText classic = Texts.AimClassicShort;
    public LocalText direct = Texts.AimDirectShort;

    private AimStyle? _shown;

    protected override void EveryFrame()
    {
        var style = AimOptions.Current.Style;
        if (style == _shown || label is null) return;
        _shown = style;
        label.Local = style == AimStyle.Direct ? direct : classic;
    }
}
