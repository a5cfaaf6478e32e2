using System.Numerics;
using System.Runtime.CompilerServices;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Small key caps beside a word ("[Esc] Resume"), naming the key or the pad button of an action for the device
/// the player used last. The names come from the edition that has keys (the desktop's bindings); a world without
/// them shows no hints at all.
/// </summary>
public static class KeyHints
{
    /// <summary>The name of an action's key (pad false) or pad button (pad true); null when none is bound.</summary>
    public delegate string? Namer(GameAction action, bool pad);

    private static readonly ConditionalWeakTable<World, Namer> Namers = new();

    public static void Use(World world, Namer namer) => Namers.AddOrUpdate(world, namer);

    internal static string? NameOf(GameAction action, bool pad) =>
        World.HasCurrent && Namers.TryGetValue(World.Current, out var namer) ? namer(action, pad) : null;

    public const float CapHeight = 38f;
    public const float CaptionSize = 24f;
}

/// <summary>One hint: keeps its cap's name and look in step with the device in use, and hides when the key has no name.</summary>
public sealed class KeyHint : Behaviour
{
    public GameAction action;
    public Image plate = null!;
    public Text cap = null!;
    public Text caption = null!;

    private static readonly Color KeyColour = Color.Hex("#5d4037");
    private static readonly Color PadColour = Color.Hex("#1e88e5");

    private string? _shown;
    private bool _padShown;
    private bool _started;

    protected override void EveryFrame() => Refresh();

    protected override void OnEnabled() => Refresh();

    /// <summary>Allocates only when the name changes: a rebinding, or the other device taking over.</summary>
    public void Refresh()
    {
        bool pad = World.HasCurrent && World.Current.Input.PadInUse;
        string? name = KeyHints.NameOf(action, pad) ?? (pad ? KeyHints.NameOf(action, false) : null);
        if (_started && string.Equals(name, _shown, StringComparison.Ordinal) && pad == _padShown) return;
        _started = true;
        _shown = name;
        _padShown = pad;
        bool visible = name is not null;
        plate.SceneObject.SetActive(visible);
        cap.SceneObject.SetActive(visible);
        caption.SceneObject.SetActive(visible);
        if (!visible) return;
        cap.Value = name!;
        plate.Color = pad ? PadColour : KeyColour;
        // A cap grows with its name, from a square for a letter to a long bar for "Space".
        float width = MathF.Max(CapWidthFor(1), CapWidthFor(name!.Length));
        plate.Size = new Vector2(width, KeyHints.CapHeight);
        plate.CornerRadius = pad ? KeyHints.CapHeight / 2f : 8f;
    }

    private static float CapWidthFor(int characters) => 22f + 13f * characters;
}

/// <summary>A line that reads one way for the mouse and keys and another for the pad (the map's hint).</summary>
public sealed class DeviceText : Behaviour
{
    public Text label = null!;
    public LocalText keys = null!;
    public LocalText pad = null!;

    private bool? _padShown;

    protected override void EveryFrame()
    {
        bool usingPad = World.Current.Input.PadInUse;
        if (_padShown == usingPad) return;
        _padShown = usingPad;
        label.Local = usingPad ? pad : keys;
    }
}
