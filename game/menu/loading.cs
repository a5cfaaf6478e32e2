/*
 * Shows a timed bar, then moves on to the scene a caller left in the static sceneName before
 * loading this one. The bar and the scene change are separate timers that share ShowSeconds; the
 * bar does not track real loading progress. Just before leaving, the saved arrow count and par are
 * reset to 0.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // the scene road knows this class by its lower-case name
/// <summary>The loading scene: a timed bar, then the scene named in <see cref="sceneName"/>.</summary>
public class loading : Behaviour
{
    public const float ShowSeconds = 3f;
    public const string FallbackScene = "Menu";

    public static string sceneName = "Menu";
    public Image loadFillBar = null!;

    protected override void SetUp() => BGSoundManager.Instance.StopPlaying();

    protected override void BeforeFirstFrame()
    {
        // Ease-out runs ahead of the clock: at 1.5 of 3 seconds the bar stands at 1 - 0.5 * 0.5 =
        // 0.75.
        Tween.Value(SceneObject, 0f, 1f, new TweenOptions
        {
            Duration = ShowSeconds,
            Ease = Ease.EaseOutQuad,
            OnUpdate = nameof(tweenOnUpdateCallBack),
        });
        CallLater(nameof(loadNextScene), ShowSeconds);
    }

    public void tweenOnUpdateCallBack(float newValue)
    {
        if (loadFillBar is not null) loadFillBar.FillAmount = newValue;
    }

    public void loadNextScene()
    {
        var world = World.Current;
        using (world.Preferences.BeginBatch())
        {
            world.Preferences.SetInt(SavedState.ArrowsShot, 0);
            world.Preferences.SetInt(SavedState.Par, 0);
        }
        // Only this local copy falls back; sceneName keeps the requested name.
        string target = sceneName;
        // A level scene that is not built yet must not strand the player on the loading bar.
        if (string.IsNullOrEmpty(target) || !world.Scenes.Has(target))
        {
            world.Log.Error($"loading: no scene named '{target}', going to '{FallbackScene}' instead");
            target = FallbackScene;
        }
        world.Scenes.Load(target);
    }
}
#pragma warning restore CS8981
