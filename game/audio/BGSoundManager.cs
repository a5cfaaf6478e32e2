using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The music channel: one looping source that outlives scene loads.</summary>
public class BGSoundManager : SingleSourceChannel<BGSoundManager>
{
    protected override void Configure(AudioSource audioSource)
    {
        audioSource.Volume = 0.75f;
        audioSource.Group = AudioGroup.Music;
        SceneObject.SurviveSceneLoads();
    }

    /// <summary>Starts <paramref name="audioClip"/> looping from its beginning, even when it is already playing.</summary>
    public void PlayAudioClip(AudioClip? audioClip)
    {
        var s = Source;
        if (s.IsPlaying) s.Stop();
        s.Clip = audioClip;
        s.Loop = true;
        if (audioClip is not null) s.Play();
    }

    public void StopPlaying()
    {
        if (Source.IsPlaying) Source.Stop();
    }

    public void PauseSound() => Source.Pause();

    /// <summary>Continues after <see cref="PauseSound"/>; after <see cref="StopPlaying"/> starts the clip over.</summary>
    public void ResumeSound()
    {
        if (Source.Clip is not null) Source.Play();
    }
}
