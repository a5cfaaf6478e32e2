using System.Collections;
using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The scene's cue player: a cue names a slot of <see cref="Sounds"/>; slot 0 is music, every other slot a
/// one-shot effect. In a level, asking for the music also picks the scenery theme of the level.
/// </summary>
public class AudioClipManager : Behaviour
{
    public AudioClip?[] Sounds = [];
    public SceneObject? backGroundSoundObj;

    private static AudioClipManager? _instance;
    private static World? _instanceWorld;

    /// <summary>The current scene's cue player, or null when the scene has none.</summary>
    public static AudioClipManager? Instance
    {
        get
        {
            if (!ChannelLookup.IsUsable(_instance, _instanceWorld))
            {
                _instance = World.HasCurrent ? SceneObject.FindFirst<AudioClipManager>() : null;
                _instanceWorld = _instance is null ? null : World.Current;
            }
            return _instance;
        }
    }

    private static readonly int[] ForestLevels = [1, 2, 3, 6, 11, 14, 15, 18, 21, 22, 25, 30, 32, 39, 41, 46];
    private static readonly int[] CityLevels = [7, 9, 12, 19, 24, 33, 37];

    /// <summary>Scenery theme cue of levels 1 to 50 (every one has a theme); null outside that range.</summary>
    public static InGameSounds? LevelTheme(int level)
    {
        if (level < 1 || level > 50) return null;
        if (Array.IndexOf(ForestLevels, level) >= 0) return InGameSounds.ForestTheme;
        if (Array.IndexOf(CityLevels, level) >= 0) return InGameSounds.CityTheme;
        return InGameSounds.SeaTheme;
    }

    public void Play(MenuSounds menuSound)
    {
        int index = (int)menuSound;
        if (menuSound == MenuSounds.BG)
        {
            if (!canPlay(0)) return;
            World.Current.Log.Info($"menu music {Sounds[0]!.Name}");
            BGSoundManager.Instance.PlayAudioClip(Sounds[0]);
            return;
        }
        if (canPlay(index)) SoundManager.Instance.PlayCue(Sounds[index], 1f);
    }

    /// <summary>Effects at <paramref name="volume"/>; <see cref="InGameSounds.BG"/> starts the level's music and ignores it.</summary>
    public void Play(InGameSounds soundIndex, float volume)
    {
        if (soundIndex == InGameSounds.BG)
        {
            PlayLevelMusic();
            return;
        }
        int index = (int)soundIndex;
        if (!canPlay(index)) return;
        if (soundIndex == InGameSounds.Button) SoundManager.Instance.PlayCue(Sounds[index], volume);
        else SoundManager.Instance.PlayAudioClip(Sounds[index], volume);
    }

    /// <summary>For buttons bound in a scene.</summary>
    public void Play(int soundIndex)
    {
        if (soundIndex == 0)
        {
            Play(MenuSounds.BG);
            return;
        }
        if (canPlay(soundIndex)) SoundManager.Instance.PlayAudioClip(Sounds[soundIndex], 1f);
    }

    /// <summary>Raises the music to full volume after <paramref name="waitTime"/> seconds of game time.</summary>
    public IEnumerator BGvolumeChanger(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        BGSoundManager.Instance.SetVolume(100);
    }

    private void PlayLevelMusic()
    {
        int level = GameManager.lvlNumber;
        World.Current.Log.Info($"level music for level {level}");
        if (LevelTheme(level) is { } theme)
        {
            // A level whose theme clip is missing stays silent rather than falling back to the default music.
            if (!canPlay((int)theme)) return;
            if (canPlay(0)) BGSoundManager.Instance.PlayAudioClip(Sounds[0]);
            // The template, not the copy the level manager already plays: later copies carry the theme.
            var source = backGroundSoundObj?.GetComponentInChildren<AudioSource>(includeInactive: true);
            if (source is not null) source.Clip = Sounds[(int)theme];
            return;
        }
        if (canPlay((int)InGameSounds.PlayBG)) BGSoundManager.Instance.PlayAudioClip(Sounds[(int)InGameSounds.PlayBG]);
    }

    private bool canPlay(int index) => index >= 0 && Sounds is not null && index < Sounds.Length && Sounds[index] is not null;
}
