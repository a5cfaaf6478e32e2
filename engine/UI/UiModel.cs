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
    public (Vector2 Center, Vector2 Size) CanvasRect() => throw new NotImplementedException();
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : UiElement
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Outline { get; set; }
}

public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class Image : UiElement
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>0..1: how much of the picture shows, along <see cref="Fill"/>.</summary>
    public float FillAmount { get; set; } = 1f;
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
    internal UiSystem(World world) => _world = world;

    /// <summary>The button (or blocking element) that took the current press, if any.</summary>
    public UiElement? CurrentSelection { get; internal set; }

    /// <summary>True while the pointer press belongs to the user interface, not the scene.</summary>
    public bool PointerOverUi => CurrentSelection is not null;

    public IReadOnlyList<Canvas> Canvases => Array.Empty<Canvas>();

    internal void RegisterCanvas(Canvas c) { }
    internal void UnregisterCanvas(Canvas c) { }

    /// <summary>The top-most clickable or blocking element under a screen point.</summary>
    public UiElement? HitTest(Vector2 screenPoint) => throw new NotImplementedException();

    internal void ProcessPointer(InputState input) { }
}
