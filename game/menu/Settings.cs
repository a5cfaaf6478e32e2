using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The settings panel: its sound button mutes or unmutes everything for this run only; its language button
/// switches every text at once and is remembered.</summary>
public class Settings : Behaviour
{
    public SceneObject soundbtn = null!;
    /// <summary>The close-up button's caption, which says the choice in force.</summary>
    public Text? closeUpsLabel;

    private CloseUps? _shownCloseUps;

    protected override void EveryFrame()
    {
        if (closeUpsLabel is null || _shownCloseUps == CloseUpChoice.Current) return;
        _shownCloseUps = CloseUpChoice.Current;
        closeUpsLabel.Local = CloseUpChoice.Current switch
        {
            CloseUps.On => Texts.CloseUpsOn,
            CloseUps.Off => Texts.CloseUpsOff,
            _ => Texts.CloseUpsWinning,
        };
    }

    public void OnCloseUpsClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        CloseUpChoice.Next();
    }

    public void OnAudioClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var audio = World.Current.Audio;
        audio.ListenerVolume = audio.ListenerVolume != 0f ? 0f : 1f;
    }

    public void OnLanguageClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        LanguageChoice.Toggle(World.Current);
    }
}
