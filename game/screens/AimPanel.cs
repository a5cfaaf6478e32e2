using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The aim choices: the style, the sensitivity and the vertical inversion. Only a view of <see cref="AimOptions"/>:
/// every button hands a whole new set of options to it, and the labels follow whatever it holds.
/// </summary>
public class AimPanel : Behaviour
{
    public Text style = null!;
    public Text sensitivity = null!;
    public SceneObject invertOn = null!;
    public SceneObject invertOff = null!;

    // Labels are rewritten only when the options changed: no string per frame.
    private AimOptions? _shown;

    protected override void EveryFrame()
    {
        var options = AimOptions.Current;
        if (ReferenceEquals(options, _shown)) return;
        _shown = options;
        style.Local = options.Style == AimStyle.Direct ? Texts.AimDirect : Texts.AimClassic;
        sensitivity.Value = options.Sensitivity.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        invertOn.SetActive(options.InvertY);
        invertOff.SetActive(!options.InvertY);
    }

    public void OnStyleClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var now = AimOptions.Current;
        AimOptions.Choose(now with { Style = now.Style == AimStyle.Direct ? AimStyle.Classic : AimStyle.Direct });
    }

    public void OnSlowerClick() => Step(-1);

    public void OnFasterClick() => Step(1);

    public void OnInvertClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        AimOptions.Choose(AimOptions.Current with { InvertY = !AimOptions.Current.InvertY });
    }

    private static void Step(int direction)
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var now = AimOptions.Current;
        AimOptions.Choose(now with { Sensitivity = AimOptions.NextSensitivity(now.Sensitivity, direction) });
    }
}
