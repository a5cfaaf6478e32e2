using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The settings panel: its sound button mutes or unmutes everything for this run only; its language button
/// switches every text at once and is remembered.</summary>
public class Settings : Behaviour
{
    public SceneObject soundbtn = null!;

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
