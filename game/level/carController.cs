using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Goal hits a car takes before it leaves; it sounds its horn now and then while it drives.</summary>
public class carController : Behaviour
{
    public int targerHitCount = 2;

    private const float HornVolume = 0.2f;

    /// <summary>Where the horn's timing comes from; tests put a seeded one here.</summary>
    internal static Random HornTiming = Random.Shared;

    protected override void BeforeFirstFrame()
    {
        // Cars of one layout would honk in chorus with a common timing.
        float first = 0.5f + 1.5f * HornTiming.NextSingle();
        int period = HornTiming.Next(8, 20);
        CallRepeating(nameof(playSoundHorn), first, period);
    }

    protected override void OnDisabled()
    {
        CancelCall(nameof(playSoundHorn));
        World.Current.Log.Info($"car '{SceneObject.Name}' stopped its horn");
    }

    public void playSoundHorn() => AudioClipManager.Instance?.Play(InGameSounds.Horn, HornVolume);
}
