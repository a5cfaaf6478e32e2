namespace Quillstorm.Game;

/// <summary>Plays level cues through the scene's cue player, if it has one.</summary>
internal static class Cue
{
    public static void Play(InGameSounds cue) => AudioClipManager.Instance?.Play(cue, 1f);
}
