using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Navigation;

/// <summary>
/// A focus ring over the buttons of the screen on top, for keyboard and pad players: Tab and Shift+Tab step
/// through them in reading order, the arrows and the d-pad move to the nearest one that way, Enter, Space and
/// the pad's A press it. The ring shows from the first such key and hides when the mouse moves. A screen opens
/// on its primary button; the questions that cannot be undone name "no" as theirs.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    public const int SortOrder = 20_000;
    private const float Thickness = 5f;
    private const float Margin = 6f;

    // Room for every button of a level or a menu: the first screen that opens must not grow it.
    private readonly List<Button> _buttons = new(128);
    private readonly Image[] _bars = new Image[8];
    private SceneObject _ring = null!;
    private Canvas _ringCanvas = null!;
    private StepBackTarget? _scope;
    private bool _scoped;
    private Vector2 _lastPointer;

    /// <summary>The button the ring is on; null when the screen has none.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the ring is drawn: keys move it, the mouse puts it away.</summary>
    public bool Shown { get; private set; }

    public static FocusNavigator Install()
    {
        var root = new SceneObject("FocusRing");
        root.SurviveSceneLoads();
        var canvas = root.AddComponent(new Canvas { SortOrder = SortOrder });
        var navigator = root.AddComponent(new FocusNavigator());
        navigator._ringCanvas = canvas;
        navigator._ring = root.AddChild("Ring");
        // A dark edge under a bright one, so the ring reads on the cream boards and on the sky alike.
        for (int i = 0; i < navigator._bars.Length; i++)
        {
            var bar = navigator._ring.AddChild("Bar" + i).AddComponent<Image>();
            bar.Color = i < 4 ? new Color(0.29f, 0.17f, 0.07f, 0.9f) : Color.Hex("#ffe14d");
            bar.CornerRadius = 2f;
            navigator._bars[i] = bar;
        }
        navigator._ring.SetActive(false);
        return navigator;
    }

    public static FocusNavigator? Find() => SceneObject.FindFirst<FocusNavigator>();

    protected override void EveryFrame()
    {
        var world = World.Current;
        var input = world.Input;
        var top = PanelStack.Of(World.Current).Top;
        if (!_scoped || !ReferenceEquals(top, _scope) || !Usable(Focused, top))
        {
            _scope = top;
            _scoped = true;
            Collect(top);
            Focused = Opening(top);
        }

        // The mouse moving puts the ring away; the pad's stick drives the same pointer, so it does too.
        var pointer = input.FedPointerPosition;
        if (pointer != _lastPointer) Shown = false;
        _lastPointer = pointer;

        // The map's level highlight and the ring share Enter: whichever the player woke last has it.
        var map = top is null ? SceneObject.FindFirst<SelectLevel>() : null;
        if (map is { HighlightShown: true }) Shown = false;
        bool wasShown = Shown;

        if (input.TakePress(GameAction.FocusNext)) Move(top, 1);
        if (input.TakePress(GameAction.FocusPrevious)) Move(top, -1);
        if (input.TakePress(GameAction.Up)) Toward(top, new Vector2(0f, 1f));
        if (input.TakePress(GameAction.Down)) Toward(top, new Vector2(0f, -1f));
        if (ArrowsAreFree(top))
        {
            if (input.TakePress(GameAction.Left)) Toward(top, new Vector2(-1f, 0f));
            if (input.TakePress(GameAction.Right)) Toward(top, new Vector2(1f, 0f));
        }
        if (Shown && !wasShown) map?.HideHighlight();
        if (Shown && Focused is { } focused && Usable(focused, top) && input.TakePress(GameAction.Confirm)) focused.InvokeClick();
        Draw(world);
    }

    /// <summary>Puts the ring on a button the screen chose (a tab just switched to).</summary>
    public void FocusOn(Button button) => Focused = button;

    /// <summary>Shows the ring without moving it; a key pressed while it is shown moves it.</summary>
    private bool Wake()
    {
        if (Shown) return false;
        Shown = true;
        return true;
    }

    private void Move(StepBackTarget? top, int step)
    {
        if (Wake() && Focused is not null) return;
        Collect(top);
        if (_buttons.Count == 0) return;
        int at = Focused is null ? -1 : _buttons.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : ((at + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
        Focused = _buttons[next];
    }

    private void Toward(StepBackTarget? top, Vector2 direction)
    {
        if (Wake() && Focused is not null) return;
        Collect(top);
        if (Focused is null)
        {
            if (_buttons.Count > 0) Focused = _buttons[0];
            return;
        }
        var from = Centre(Focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (ReferenceEquals(b, Focused)) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            // Straight ahead beats a little nearer off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Focused = best;
    }

    /// <summary>Left and Right already page a panel that has pages, slide the map and change a setting's value.</summary>
    private static bool ArrowsAreFree(StepBackTarget? top)
    {
        if (top is not null)
            return top.previous is null && top.next is null
                && !(SceneObject.FindFirst<Settings.SettingsScreen>() is { } settings && IsUnder(top.SceneObject, settings.SceneObject));
        return SceneObject.FindFirst<SelectLevel>() is null;
    }

    private Button? Opening(StepBackTarget? top)
    {
        if (top?.primary is { } primary && Holds(primary)) return primary;
        if (_buttons.Count == 0) return null;
        if (top is not null) return _buttons[0];
        // A screen with no panel: its main button is its biggest (the menu's play, the map's way on).
        var biggest = _buttons[0];
        foreach (var b in _buttons)
            if (b.Size.X * b.Size.Y > biggest.Size.X * biggest.Size.Y) biggest = b;
        return biggest;
    }

    // By reference: the list's own search makes the type's default comparer the first time, on a screen's first opening.
    private bool Holds(Button button)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (ReferenceEquals(_buttons[i], button)) return true;
        return false;
    }

    private static bool Usable(Button? button, StepBackTarget? top) =>
        button is { Clickable: true, IsActiveAndEnabled: true } && button.SceneObject.ActiveInHierarchy && !button.SceneObject.IsDestroyed
        && (top is null || IsUnder(button.SceneObject, top.SceneObject));

    private static bool IsUnder(SceneObject? obj, SceneObject ancestor)
    {
        for (; obj is not null; obj = obj.Parent)
            if (ReferenceEquals(obj, ancestor)) return true;
        return false;
    }

    /// <summary>The buttons of the panel on top, else of every shown canvas, in reading order.</summary>
    private void Collect(StepBackTarget? top)
    {
        _buttons.Clear();
        if (top is not null) Gather(top.SceneObject);
        else
        {
            var roots = World.Current.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (!ReferenceEquals(roots[i], SceneObject)) Gather(roots[i]);
        }
        _buttons.Sort(ReadingOrder);
    }

    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button { Clickable: true, IsActiveAndEnabled: true } b && obj.Canvas is not null && obj.GetComponent<PointerOnly>() is null)
                _buttons.Add(b);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i]);
    }

    private static readonly Comparison<Button> ReadingOrder = (a, b) =>
    {
        var pa = Centre(a);
        var pb = Centre(b);
        // Buttons within a row's height of each other read left to right.
        if (MathF.Abs(pa.Y - pb.Y) > 24f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    /// <summary>Where a button is on the screen, in pixels: canvases may scale differently.</summary>
    private static Vector2 Centre(Button b)
    {
        var canvas = b.SceneObject.Canvas;
        var (centre, _) = b.CanvasRect();
        return canvas is null ? centre : canvas.CanvasToScreen(centre, World.Current.Screen.Size);
    }

    private void Draw(World world)
    {
        bool show = Shown && Focused is not null && Usable(Focused, _scope);
        if (_ring.ActiveSelf != show) _ring.SetActive(show);
        if (!show) return;
        var b = Focused!;
        var canvas = b.SceneObject.Canvas!;
        var screen = world.Screen.Size;
        var (centre, size) = b.CanvasRect();
        var at = _ringCanvas.ScreenToCanvas(canvas.CanvasToScreen(centre, screen), screen);
        var extent = size * (canvas.ScaleFor(screen) / _ringCanvas.ScaleFor(screen)) + new Vector2(Margin * 2f);
        _ring.Transform.LocalPosition = new Vector3(at, 0f);
        for (int i = 0; i < 8; i++)
        {
            float t = i < 4 ? Thickness + 3f : Thickness;
            var bar = _bars[i];
            var (offset, barSize) = (i % 4) switch
            {
                0 => (new Vector2(0f, extent.Y / 2f), new Vector2(extent.X + t, t)),
                1 => (new Vector2(0f, -extent.Y / 2f), new Vector2(extent.X + t, t)),
                2 => (new Vector2(-extent.X / 2f, 0f), new Vector2(t, extent.Y + t)),
                _ => (new Vector2(extent.X / 2f, 0f), new Vector2(t, extent.Y + t)),
            };
            bar.Transform.LocalPosition = new Vector3(offset, 0f);
            bar.Size = barSize;
        }
    }
}

/// <summary>
/// Marks a button the ring passes over: the small arrows of a settings row, which the row's own focus and
/// Left/Right already stand for.
/// </summary>
public sealed class PointerOnly : Component;
