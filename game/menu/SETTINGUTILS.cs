/*
 * Loads and saves four on/off settings as 1 or 0 and turns the music and sound ones into mute
 * flags. The static fields hold the current choice: set a field first, then call its save method,
 * which writes whatever the field holds. Both music and sound start as false and every mute update
 * applies the two together, so load both before relying on what is heard.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The four saved settings switches and how they mute the sound channels.</summary>
public class SETTINGUTILS : Behaviour
{
    public static bool music;
    public static bool sound;
    public static bool Notification = false;
    public static bool Hint;
    private static string musicKEY = "mkey";
    private static string soundKEY = "skey";
    public static string NotifKey = "NotifKey";
    private static string HintKEY = "Hintkey";
    public const string LIVES_KEY = "GameLifes";

    private static PreferencesStore Prefs => World.Current.Preferences;

    public static void GetSaved_MusicStatus()
    {
        // A missing key means on, and that default is written back at once; a stored value other
        // than 1 reads as off.
        if (Prefs.HasKey(musicKEY))
        {
            music = Prefs.GetInt(musicKEY, 1) == 1;
        }
        else
        {
            music = true;
            saveMusicKey();
        }
        SetSoundStatus();
    }

    public static void GetSaved_SoundStatus()
    {
        if (Prefs.HasKey(soundKEY))
        {
            sound = Prefs.GetInt(soundKEY, 1) == 1;
        }
        else
        {
            sound = true;
            saveSoundKey();
        }
        SetSoundStatus();
    }

    public static void saveMusicKey()
    {
        Prefs.SetInt(musicKEY, music ? 1 : 0);
        SetSoundStatus();
    }

    public static void saveSoundKey()
    {
        Prefs.SetInt(soundKEY, sound ? 1 : 0);
        SetSoundStatus();
    }

    public static void SetSoundStatus()
    {
        // The sound switch governs both loops and effects. A channel with no instance yet is
        // skipped, so this must run again once it exists.
        if (BGSoundManager.Instance is { } musicChannel) musicChannel.IsMute = !music;
        if (LoopSoundManager.Instance is { } loopChannel) loopChannel.IsMute = !sound;
        if (SoundManager.Instance is { } effectsChannel) effectsChannel.IsMute = !sound;
    }

    /// <summary>
    /// A missing key reads as on, but unlike music and sound it is not written back.
    /// </summary>
    public static void GetSaved_HintStatus() => Hint = !Prefs.HasKey(HintKEY) || Prefs.GetInt(HintKEY, 1) == 1;

    public static bool GetSaved_Notificationtatus()
    {
        Notification = !Prefs.HasKey(NotifKey) || Prefs.GetInt(NotifKey, 1) == 1;
        return Notification;
    }

    public static void saveHintKey() => Prefs.SetInt(HintKEY, Hint ? 1 : 0);

    public static void saveNotifytKey() => Prefs.SetInt(NotifKey, Notification ? 1 : 0);
}
