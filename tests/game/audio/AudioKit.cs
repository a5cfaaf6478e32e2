using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;

namespace Quillstorm.Tests.Game.Audio;

/// <summary>Clips, a cue player scene and a look at what reached the device.</summary>
internal static class AudioKit
{
    // 1000 samples a second, so lengths read directly.
    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>One clip per level cue, named after it.</summary>
    public static AudioClip?[] LevelClips(int count = 31) =>
        Enumerable.Range(0, count).Select(i => (AudioClip?)Clip(((InGameSounds)i).ToString())).ToArray();

    /// <summary>A scene holding only a cue player and its background-sound template.</summary>
    public static void RegisterCueScene(SceneRegistry scenes, string name, Func<AudioClip?[]> sounds)
    {
        scenes.Register(name, _ =>
        {
            var backGround = SceneObject.CreateTemplate("BackGroundSound");
            backGround.AddComponent(new AudioSource { Loop = true });
            new SceneObject("Cues").AddComponent(new AudioClipManager { Sounds = sounds(), backGroundSoundObj = backGround });
        });
    }

    /// <summary>Voices started on the device since the last look, as "clip@offset[ loop] volume".</summary>
    public static string[] Started(this RecordingAudioBackend device) =>
        device.Take().Where(c => c.StartsWith("start ", StringComparison.Ordinal))
            .Select(c => c[(c.IndexOf(' ', 6) + 1)..]).ToArray();

    public static AudioSource MusicSource => BGSoundManager.Instance.SceneObject.Require<AudioSource>();
}
