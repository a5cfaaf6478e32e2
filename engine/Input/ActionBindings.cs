namespace Quillstorm.Engine;

public enum ControlKind
{
    Key,
    PadButton,
}

/// <summary>One key or pad button, by the number the window's backend gives it.</summary>
public readonly record struct Control(ControlKind Kind, int Code)
{
    public static Control Key(int code) => new(ControlKind.Key, code);
    public static Control PadButton(int code) => new(ControlKind.PadButton, code);
}

/// <summary>
/// Which keys and pad buttons give each action: data the settings can rewrite, beside the defaults it started
/// from. A control gives one action at most, so a rebind that would take another action's control is refused
/// and names that action instead.
/// </summary>
public sealed class ActionBindings
{
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private readonly Control[][] _defaults = new Control[ActionCount][];
    private readonly Control[][] _controls = new Control[ActionCount][];

    /// <param name="defaults">Each action's controls; an action left out has none.</param>
    public ActionBindings(IEnumerable<(GameAction Action, Control[] Controls)>? defaults = null)
    {
        for (int i = 0; i < ActionCount; i++) _defaults[i] = [];
        foreach (var (action, controls) in defaults ?? [])
        {
            foreach (var c in controls)
            {
                if (HolderIn(_defaults, c) is { } other && other != action)
                    throw new ArgumentException($"{c} is given to both {other} and {action}", nameof(defaults));
            }
            _defaults[(int)action] = [.. controls.Distinct()];
        }
        ResetToDefaults();
    }

    /// <summary>Raised after every change, so whoever keeps the bindings can write them down.</summary>
    public event Action? Changed;

    /// <summary>The action's controls now, keys and pad buttons together, in the order they were bound.</summary>
    public ReadOnlySpan<Control> Of(GameAction action) => _controls[(int)action];

    public ReadOnlySpan<Control> DefaultsOf(GameAction action) => _defaults[(int)action];

    public IEnumerable<Control> Keys(GameAction action) => _controls[(int)action].Where(c => c.Kind == ControlKind.Key);

    public IEnumerable<Control> PadButtons(GameAction action) => _controls[(int)action].Where(c => c.Kind == ControlKind.PadButton);

    /// <summary>The action the control gives now; null when it gives none.</summary>
    public GameAction? HolderOf(Control control) => HolderIn(_controls, control);

    /// <summary>
    /// Gives <paramref name="action"/> the control <paramref name="control"/>, in place of <paramref name="replacing"/>
    /// when that is one of its own (else beside its others).
    /// </summary>
    /// <returns>Null when done (or the action already had it); else the other action that holds the control, and nothing changed.</returns>
    public GameAction? Rebind(GameAction action, Control control, Control? replacing = null)
    {
        var holder = HolderOf(control);
        if (holder == action && replacing is null) return null;
        if (holder is { } other && other != action) return other;
        var list = _controls[(int)action].ToList();
        list.Remove(control);
        int at = replacing is { } old ? list.IndexOf(old) : -1;
        if (at >= 0) list[at] = control;
        else list.Add(control);
        _controls[(int)action] = [.. list];
        Changed?.Invoke();
        return null;
    }

    /// <summary>Takes the control away from whichever action has it; false when none did.</summary>
    public bool Unbind(Control control)
    {
        if (HolderOf(control) is not { } holder) return false;
        _controls[(int)holder] = [.. _controls[(int)holder].Where(c => c != control)];
        Changed?.Invoke();
        return true;
    }

    public void Reset(GameAction action)
    {
        // A default taken away from another action by a rebind goes back to this one.
        foreach (var c in _defaults[(int)action])
            if (HolderOf(c) is { } holder && holder != action) _controls[(int)holder] = [.. _controls[(int)holder].Where(x => x != c)];
        _controls[(int)action] = [.. _defaults[(int)action]];
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < ActionCount; i++) _controls[i] = [.. _defaults[i]];
        Changed?.Invoke();
    }

    private static GameAction? HolderIn(Control[][] table, Control control)
    {
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i] is null) continue;
            if (Array.IndexOf(table[i], control) >= 0) return (GameAction)i;
        }
        return null;
    }
}
