using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// A sound channel built on one audio source, found among the loaded objects or made on first use.
/// The music and loop channels differ only in what they do with the source.
/// </summary>
public abstract class SingleSourceChannel<TChannel> : Behaviour where TChannel : SingleSourceChannel<TChannel>, new()
{
    private static TChannel? _instance;
    private static World? _instanceWorld;

    private AudioSource? source;

    /// <summary>The channel; made on first use when no scene holds one.</summary>
    public static TChannel Instance => ChannelLookup.ResolveOrCreate(ref _instance, ref _instanceWorld, static c => c.Prepare());

    public bool IsMute
    {
        get => Source.Mute;
        set => Source.Mute = value;
    }

    protected AudioSource Source
    {
        get
        {
            if (source is null) Prepare();
            return source!;
        }
    }

    protected override void SetUp() => Prepare();

    private void Prepare()
    {
        if (source is not null) return;
        source = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource());
        Configure(source);
    }

    /// <summary>First settings of the source, once, when the channel gets it.</summary>
    protected abstract void Configure(AudioSource audioSource);

    public void SetVolume(float percent) => Source.Volume = percent / 100f;
}
