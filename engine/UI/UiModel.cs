using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// Root of a user-interface layer. Its descendants are laid out in canvas units: origin at the screen centre,
/// y up, the reference size (1280×720) scaled uniformly to fit the window (aspect kept).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    /// <summary>Higher draws on top and is hit-tested first.</summary>
    public int SortOrder { get; set; }

    internal override void Attached(World world) => world.Ui.RegisterCanvas(this);
    internal override void Detached(World world) => world.Ui.UnregisterCanvas(this);

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(Vector2 screenSize) => MathF.Min(screenSize.X / ReferenceSize.X, screenSize.Y / ReferenceSize.Y);

    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize) => screenSize / 2f + canvasPoint * ScaleFor(screenSize);

    public Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize) => (screenPoint - screenSize / 2f) / ScaleFor(screenSize);
}

/// <summary>A rectangle of the user interface centred on its object's position, in canvas units before scaling.</summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Takes part in hit testing (buttons, and panels that block touches to the scene behind).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The element's rectangle in canvas units (centre and full size), with the scale of its parents applied.</summary>
    /// <remarks>Positions and scales compose from the canvas object down; rotation is ignored, and the canvas object's own
    /// placement is not, since the canvas is the screen itself.</remarks>
    public (Vector2 Center, Vector2 Size) CanvasRect()
    {
        var center = Vector2.Zero;
        var scale = Vector2.One;
        for (var obj = SceneObject; obj.Parent is not null && obj.GetComponent<Canvas>() is null; obj = obj.Parent)
        {
            var t = obj.Transform;
            var localScale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            center = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + localScale * center;
            scale *= localScale;
        }
        return (center, Vector2.Abs(Size * scale));
    }

    /// <summary>Whether a canvas point falls inside <see cref="CanvasRect"/>, edges included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var (center, size) = CanvasRect();
        var d = Vector2.Abs(canvasPoint - center);
        return d.X <= size.X * 0.5f && d.Y <= size.Y * 0.5f;
    }
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : UiElement
{
    private string _value = "";
    private LocalText? _local;
    private int _resolvedVersion;
    // Text written in place (a counter): kept as characters, made a string only when someone asks for Value. Made
    // with the label, so its first count needs no buffer in the frame it shows.
    private char[]? _written = new char[16];
    private int _writtenLength = -1;
    private string? _writtenString;

    /// <summary>What the label shows: its <see cref="Local"/> text in the world's current language, or a plain string.</summary>
    public string Value
    {
        get
        {
            if (_writtenLength >= 0) return _writtenString ??= new string(_written!, 0, _writtenLength);
            if (_local is not null) Resolve(_local);
            return _value;
        }
        set
        {
            _value = value ?? "";
            _local = null;
            _writtenLength = -1;
        }
    }

    /// <summary>What the label shows, without making a string of text written in place: what drawing reads.</summary>
    public ReadOnlySpan<char> Shown => _writtenLength >= 0 ? _written.AsSpan(0, _writtenLength) : Value.AsSpan();

    /// <summary>
    /// Shows a line built from numbers and pieces (<c>label.Write($"{hits}/{goals}")</c>) in the label's own buffer:
    /// a counter that changes every shot makes no new string. Not for words: those go through <see cref="Local"/>.
    /// </summary>
    public void Write(ref TextLine line)
    {
        var text = line.Text;
        if (_writtenLength >= 0 && text.SequenceEqual(_written.AsSpan(0, _writtenLength)))
        {
            line.Clear();
            return;
        }
        if (_written is null || _written.Length < text.Length) _written = new char[Math.Max(16, Math.Max(text.Length, (_written?.Length ?? 0) * 2))];
        text.CopyTo(_written);
        _writtenLength = text.Length;
        _writtenString = null;
        _local = null;
        line.Clear();
    }

    /// <summary>Makes the label's own buffer room for a line this long, so a longer figure later grows nothing in its frame.</summary>
    public void Reserve(int length)
    {
        if (_written is null || _written.Length < length)
        {
            var room = new char[length];
            if (_writtenLength > 0) _written.AsSpan(0, _writtenLength).CopyTo(room);
            _written = room;
        }
    }

    /// <summary>
    /// Shows a sentence whose values change often (a figure after every shot) in the label's own buffer, in the world's
    /// current language: no new string. Unlike <see cref="Local"/> it does not follow a language switch by itself;
    /// whoever writes it writes it again. A sentence its values do not fit goes the way <see cref="Local"/> goes, which
    /// says so in the log.
    /// </summary>
    public void Write(Sentence sentence, params ReadOnlySpan<TextArg> args)
    {
        ArgumentNullException.ThrowIfNull(sentence);
        string template = World.HasCurrent ? World.Current.Localisation.Resolve(sentence.Text) : sentence.Text.ToString();
        var line = new TextLine(template.Length, args.Length);
        if (args.Length == sentence.Values && TextArg.TryFill(ref line, template, args))
        {
            Write(ref line);
            return;
        }
        line.Clear();
        var values = new object?[args.Length];
        for (int i = 0; i < values.Length; i++) values[i] = args[i].Boxed();
        Local = new LocalText(sentence.Key, values);
    }

    /// <summary>A text by key; the label follows every language switch until a plain <see cref="Value"/> replaces it.</summary>
    public LocalText? Local
    {
        get => _local;
        set
        {
            // Setting the same text again keeps its resolved sentence.
            if (ReferenceEquals(value, _local) && _writtenLength < 0) return;
            _local = value;
            _writtenLength = -1;
            _resolvedVersion = 0;
            if (value is null) _value = "";
        }
    }

    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Outline { get; set; }

    // Resolved lazily, on read: a switch costs nothing until a label is drawn or looked at.
    private void Resolve(LocalText local)
    {
        if (!World.HasCurrent)
        {
            if (_resolvedVersion != 0) return;
            _value = local.ToString();
            _resolvedVersion = -1;
            return;
        }
        var localisation = World.Current.Localisation;
        if (_resolvedVersion == localisation.Version) return;
        _value = localisation.Resolve(local);
        _resolvedVersion = localisation.Version;
    }
}

public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class Image : UiElement
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;
    private float _fillAmount = 1f;

    /// <summary>0..1: how much of the picture shows, along <see cref="Fill"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    public FillMethod Fill { get; set; } = FillMethod.Horizontal;
    /// <summary>Corner radius in canvas units for pictureless panels.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>A clickable area; scenes bind its handlers. Clicks happen on release over the button that took the press.</summary>
public sealed class Button : UiElement
{
    public Button() => BlocksPointer = true;

    public bool Clickable { get; set; } = true;
    public event Action? Click;
    internal void RaiseClick() => Click?.Invoke();
    /// <summary>Simulates a click, as a scene binding would.</summary>
    public void InvokeClick() => Click?.Invoke();
}

/// <summary>Text drawn in the 3D world at its object's position, facing along its forward axis.</summary>
public sealed class TextMesh3D : Component
{
    public string Value { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
}

/// <summary>Hit testing and the current selection.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private UiElement? _pressed;
    private bool _clearSelection;

    internal UiSystem(World world) => _world = world;

    /// <summary>The button (or blocking element) that took the current press, if any.</summary>
    /// <remarks>It stays set through the frame of the release, so scene code reacting to the release still sees
    /// that the press belonged to the interface; it clears on the next frame.</remarks>
    public UiElement? CurrentSelection { get; internal set; }

    /// <summary>True while the pointer press belongs to the user interface, not the scene.</summary>
    public bool PointerOverUi => CurrentSelection is not null;

    /// <summary>Registered canvases, lowest <see cref="Canvas.SortOrder"/> first; equal orders keep registration order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return _canvases; }
    }

    internal void RegisterCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>The top-most clickable or blocking element under a screen point.</summary>
    /// <remarks>Higher sort orders win; within a canvas, what comes later depth-first draws over what came before.</remarks>
    public UiElement? HitTest(Vector2 screenPoint)
    {
        SortCanvases();
        var screen = _world.Screen.Size;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = TopMostIn(canvas.SceneObject, canvas.ScreenToCanvas(screenPoint, screen), null);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static UiElement? TopMostIn(SceneObject obj, Vector2 point, UiElement? best)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return best;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            if ((e.BlocksPointer || e is Button { Clickable: true }) && e.Contains(point)) best = e;
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // A nested canvas hit-tests its own subtree in its own sort order.
            if (children[i].GetComponent<Canvas>() is not null) continue;
            best = TopMostIn(children[i], point, best);
        }
        return best;
    }

    // Sort orders can change at any time; a stable insertion sort keeps this cheap and allocation-free.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    internal void ProcessPointer(InputState input)
    {
        if (_clearSelection)
        {
            _clearSelection = false;
            CurrentSelection = null;
            _pressed = null;
        }
        if (input.PointerWentDown)
        {
            _pressed = HitTest(input.PointerPosition);
            CurrentSelection = _pressed;
        }
        if (input.PointerReleased)
        {
            _clearSelection = true;
            if (_pressed is Button { Clickable: true } button && button.IsActiveAndEnabled
                && ReferenceEquals(HitTest(input.PointerPosition), button))
                button.RaiseClick();
        }
    }
}
