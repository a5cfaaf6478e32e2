using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The shared opening and closing of the pop-up panels: backdrop fade, board drop, springy element pops,
/// and the reverse on closing with the panel hidden a second later.
/// </summary>
public abstract class AnimatedPanel : Behaviour
{
    public const float BoardTravel = 1000f;
    public const float HideDelay = 1f;

    public SceneObject[] animated = [];
    private float initalpha = 0.8f;
    public SceneObject board = null!;
    public Image blackbg = null!;

    /// <summary>True from the start of an animated close until the panel is hidden or opened again.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Opacity of the backdrop while the panel is open.</summary>
    public float OpenAlpha => initalpha;

    /// <summary>Where the board comes to rest.</summary>
    protected virtual Vector3 BoardRestPosition => Vector3.Zero;

    /// <summary>The scale element <paramref name="index"/> grows to.</summary>
    protected virtual Vector3 ElementRestScale(int index) => Vector3.One;

    /// <summary>Stores the panel in its static reference.</summary>
    protected abstract void RegisterInstance();

    /// <summary>Runs when the closing animation has hidden the panel.</summary>
    protected virtual void OnHidden() { }

    protected override void SetUp()
    {
        RegisterInstance();
        // Authored active so this runs at scene load; the panel then waits hidden for its first caller.
        SceneObject.SetActive(false);
    }

    public abstract void Open();

    /// <summary>Activates the panel, taking back a close still in progress.</summary>
    protected void ShowPanel()
    {
        // A stale hidePage would otherwise hide a panel reopened within a second of closing.
        CancelCall(nameof(hidePage));
        IsClosing = false;
        SceneObject.SetActive(true);
    }

    protected void PlayOpening()
    {
        // A reopening restarts the animation instead of fighting the tweens still running.
        StopTweens();

        Tween.Value(SceneObject, 0f, initalpha, new TweenOptions { Duration = 0.5f, Ease = Ease.Linear, OnUpdate = nameof(FadeAlp) });

        if (board is not null)
        {
            board.Transform.LocalPosition = BoardRestPosition;
            Tween.MoveFrom(board, new Vector3(0f, BoardTravel, 0f), Axes.Y,
                new TweenOptions { Duration = 0.5f, Ease = Ease.EaseOutBack, Local = true });
        }

        for (int i = 0; i < animated.Length; i++)
        {
            var element = animated[i];
            if (element is null) continue;
            element.Transform.LocalScale = ElementRestScale(i);
            Tween.ScaleFrom(element, Vector3.Zero, Axes.XY,
                new TweenOptions { Duration = 0.5f, Delay = 0.5f + 0.25f * i, Ease = Ease.Spring });
        }
    }

    protected void PlayClosing()
    {
        int n = animated.Length;
        for (int k = 0; k < n; k++)
        {
            var element = animated[n - 1 - k];
            if (element is null) continue;
            Tween.Stop(element);
            Tween.ScaleTo(element, Vector3.Zero, Axes.XY,
                new TweenOptions { Duration = 0.4f, Delay = 0.1f * k, Ease = Ease.EaseInBack });
        }

        if (board is not null)
        {
            Tween.Stop(board);
            Tween.MoveTo(board, new Vector3(0f, BoardTravel, 0f), Axes.Y,
                new TweenOptions { Duration = 0.5f, Delay = 0.5f, Ease = Ease.EaseOutBack, Local = true });
        }

        Tween.Stop(SceneObject);
        Tween.Value(SceneObject, initalpha, 0f, new TweenOptions { Duration = 0.5f, Delay = 0.4f, Ease = Ease.Linear, OnUpdate = nameof(FadeAlp) });
        CallLater(nameof(hidePage), HideDelay);
        IsClosing = true;
    }

    /// <summary>Hides the panel at once, without animation.</summary>
    protected void HideNow()
    {
        CancelCall(nameof(hidePage));
        IsClosing = false;
        SceneObject.SetActive(false);
    }

    private void hidePage()
    {
        IsClosing = false;
        SceneObject.SetActive(false);
        OnHidden();
    }

    private void FadeAlp(float val)
    {
        if (blackbg is null) return;
        blackbg.Color = blackbg.Color.WithAlpha(val);
    }

    private void StopTweens()
    {
        Tween.Stop(SceneObject);
        if (board is not null) Tween.Stop(board);
        foreach (var element in animated)
            if (element is not null) Tween.Stop(element);
    }
}
