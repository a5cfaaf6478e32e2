using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Marks a panel or screen for the desktop keys: while its object is shown it sits on the <see cref="PanelStack"/>,
/// and the one on top takes a step back (its close or "no" button), a confirm (its primary button) and paging.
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

    protected override void OnEnabled() => PanelStack.Opened(this);
    protected override void OnDisabled() => PanelStack.Closed(this);
    protected override void OnDestroyed() => PanelStack.Closed(this);

    internal void StepBack()
    {
        if (Press(closeButton)) return;
        stepBack?.Invoke();
    }

    internal bool Confirm()
    {
        if (Press(primary)) return true;
        if (confirm is null) return false;
        confirm();
        return true;
    }

    internal static bool Press(Button? button)
    {
        if (button is not { Clickable: true } || !button.IsActiveAndEnabled) return false;
        button.InvokeClick();
        return true;
    }
}

/// <summary>
/// The open panels in the order they opened. Creation order says nothing about which is in front, so the
/// desktop keys go to the last one opened, and to the screen underneath only when none is open.
/// </summary>
public static class PanelStack
{
    private static readonly List<(World World, StepBackTarget Target)> Open = [];

    internal static void Opened(StepBackTarget target)
    {
        Closed(target);
        Open.Add((World.Current, target));
    }

    internal static void Closed(StepBackTarget target)
    {
        for (int i = Open.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Open[i].Target, target)) Open.RemoveAt(i);
    }

    public static StepBackTarget? Top
    {
        get
        {
            var world = World.Current;
            for (int i = Open.Count - 1; i >= 0; i--)
            {
                var (owner, t) = Open[i];
                // A world left behind (a test, a restart) never takes keys again.
                if (!t.IsAlive() || !ReferenceEquals(owner, world)) { Open.RemoveAt(i); continue; }
                if (t.Live) return t;
            }
            return null;
        }
    }

    /// <summary>
    /// The desktop keys of one screen: the panel on top takes each first; with none open, a step back runs
    /// <paramref name="screenStepBack"/>, a confirm presses <paramref name="screenPrimary"/>, paging is left unread.
    /// </summary>
    public static void Dispatch(InputState input, Action? screenStepBack, Button? screenPrimary = null)
    {
        var top = Top;
        if (input.KeyWentDown(Key.StepBack))
        {
            if (top is not null)
            {
                input.TakePress(Key.StepBack);
                top.StepBack();
            }
            else if (screenStepBack is not null)
            {
                input.TakePress(Key.StepBack);
                screenStepBack();
            }
        }
        if (input.KeyWentDown(Key.Confirm) && (top is not null ? top.Confirm() : StepBackTarget.Press(screenPrimary)))
            input.TakePress(Key.Confirm);
        if (top is null) return;
        if (input.KeyWentDown(Key.Left) && StepBackTarget.Press(top.previous)) input.TakePress(Key.Left);
        if (input.KeyWentDown(Key.Right) && StepBackTarget.Press(top.next)) input.TakePress(Key.Right);
    }

    /// <summary>True while a panel holds the keys, so the screen underneath keeps its paging to itself.</summary>
    public static bool AnyOpen => Top is not null;
}
