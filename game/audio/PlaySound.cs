using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>One voice of the effects channel; busy from the start of a clip until its length of game time has passed.</summary>
public class PlaySound : Behaviour
{
    /// <summary>The frame an interface cue (a button's click) started on this voice; -1 for any other sound.</summary>
    internal long cueFrame = -1;

    private AudioSource? source;
    // Game time, so effects played during a pause keep their voice busy until play resumes; a time rather than a
    // routine, so playing an effect allocates nothing.
    private double busyUntil = double.NegativeInfinity;

    public bool isPlayingClip => World.Current.Clock.Now < busyUntil;

    /// <summary>The voice's source; found on its object when nobody gave one.</summary>
    internal AudioSource Source
    {
        get => source ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource());
        set => source = value;
    }

    protected override void OnEnabled()
    {
        SoundManager.SetVolumeEvent += HandleSetVolumeEvent;
        SoundManager.MuteEvent += HandleMuteEvent;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        SoundManager.SetVolumeEvent -= HandleSetVolumeEvent;
        SoundManager.MuteEvent -= HandleMuteEvent;
    }

    public void HandleSetVolumeEvent(float percent) => Source.Volume = percent;

    public void HandleMuteEvent(bool isMute) => Source.Mute = isMute;

    public void PlayClip(AudioClip clip, float volume)
    {
        busyUntil = World.Current.Clock.Now + clip.Length;
        Source.Volume = volume;
        Source.PlayOneShot(clip);
    }

    /// <summary>Silences the voice at once; it stays busy until its clip's time has passed.</summary>
    public void StopPlaying() => Source.Stop();
}
