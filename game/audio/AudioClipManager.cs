using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
public class AudioClipManager : Behaviour
{
    public AudioClip?[] Sounds = [];
    public SceneObject? backGroundSoundObj;

    public static AudioClipManager? Instance => null;

    /// <summary>Scenery theme cue of levels 1 to 50; null outside that range.</summary>
    public static InGameSounds? LevelTheme(int level)
    {
        if (level < 1 || level > 50) return null;
        return Array.IndexOf(CityLevels, level) >= 0 ? InGameSounds.CityTheme
            : Array.IndexOf(ForestLevels, level) >= 0 ? InGameSounds.ForestTheme
            : InGameSounds.SeaTheme;
    }

    private static readonly int[] ForestLevels = [1, 2, 3, 6, 11, 14, 15, 18, 21, 22, 25, 30, 32, 39, 41, 46];
    private static readonly int[] CityLevels = [7, 9, 12, 19, 24, 33, 37];

    public void Play(MenuSounds menuSound) { }

    public void Play(InGameSounds soundIndex, float volume) { }
}
