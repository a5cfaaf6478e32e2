using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Marks a panel or screen for the desktop keys: while its object is shown it sits on the <see cref="PanelStack"/>,
/// and the one on top takes a step back (its close or "no" button), a confirm (its primary button) and paging
/// (the arrows and the wheel).
/// </summary>
public sealed class StepBackTarget : Behaviour
{
    /// <summary>Pressed on a step back; when it is hidden or missing, <see cref="stepBack"/> runs instead.</summary>
    public Button? closeButton;
    public Action? stepBack;
    public Button? primary;
    /// <summary>A confirm on a card that has no button of its own: it goes on as a tap would.</summary>
    public Action? confirm;
    public Button? previous;
    public Button? next;
    /// <summary>True while the panel is already on its way out: it no longer takes keys.</summary>
    public Func<bool>? leaving;

    internal bool Live => this.IsAlive() && SceneObject.ActiveInHierarchy && !(leaving?.Invoke() ?? false);

    protected override void OnEnabled() => PanelStack.Of(World.Current).Opened(this);
    protected override void OnDisabled() => PanelStack.Of(World.Current).Closed(this);
    protected override void OnDestroyed() => PanelStack.Of(World.Current).Closed(this);

    internal void StepBack()
    {
        if (Press(closeButton)) return;
        stepBack?.Invoke();
    }

    internal bool CanConfirm => CanPress(primary) || confirm is not null;

    internal void Confirm()
    {
        if (!Press(primary)) confirm?.Invoke();
    }

    internal static bool CanPress(Button? button) => button is { Clickable: true } && button.IsActiveAndEnabled;

    internal static bool Press(Button? button)
    {
        if (!CanPress(button)) return false;
        button!.InvokeClick();
        return true;
    }
}

/// <summary>
/// The open panels of one world in the order they opened. Creation order says nothing about which is in front, so
/// the desktop keys go to the last one opened, and to the screen underneath only when none is open.
/// </summary>
public sealed class PanelStack
{
    private readonly List<StepBackTarget> _open = [];

    public static PanelStack Of(World world) => world.Part<PanelStack>();

    internal void Opened(StepBackTarget target)
    {
        Closed(target);
        _open.Add(target);
    }

    internal void Closed(StepBackTarget target) => _open.Remove(target);

    public StepBackTarget? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].Live) return _open[i];
            return null;
        }
    }

    /// <summary>
    /// The desktop keys of one screen: the panel on top takes each first; with none open, a step back runs
    /// <paramref name="screenStepBack"/>, a confirm presses <paramref name="screenPrimary"/>, paging is left untaken.
    /// A press is only taken by what will act on it, so one nothing here wants is still there for the next reader.
    /// </summary>
    public void Dispatch(InputState input, Action? screenStepBack, Button? screenPrimary = null)
    {
        var top = Top;
        if ((top is not null || screenStepBack is not null) && input.TakePress(GameAction.StepBack))
        {
            if (top is not null) top.StepBack();
            else screenStepBack!();
        }
        if ((top is not null ? top.CanConfirm : StepBackTarget.CanPress(screenPrimary)) && input.TakePress(GameAction.Confirm))
        {
            if (top is not null) top.Confirm();
            else StepBackTarget.Press(screenPrimary);
        }
        if (top is null) return;
        if (StepBackTarget.CanPress(top.previous) && input.TakePress(GameAction.Left)) StepBackTarget.Press(top.previous);
        if (StepBackTarget.CanPress(top.next) && input.TakePress(GameAction.Right)) StepBackTarget.Press(top.next);
        // A notch of the wheel turns one page: away from the player goes back, towards goes on.
        if (input.WheelDelta > 0f) StepBackTarget.Press(top.previous);
        else if (input.WheelDelta < 0f) StepBackTarget.Press(top.next);
    }

    /// <summary>True while a panel holds the keys, so the screen underneath keeps its paging to itself.</summary>
    public bool AnyOpen => Top is not null;
}
