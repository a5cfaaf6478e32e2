using System.Runtime.CompilerServices;
using Quillstorm.Engine;

namespace Quillstorm.Desktop.Settings;

/// <summary>What the window does with a display setting; the headless game has none.</summary>
public interface IDisplayTarget
{
    /// <summary>Window sizes that fit the monitor the window is on, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }
    void Apply(WindowSettings settings);
}

/// <summary>
/// The desktop settings of one run: read once, applied at once when changed (sound levels to the world's audio,
/// the display to the window) and written back shortly after, so a slider dragged across writes once.
/// A run that must come out the same every time (a scripted one) changes them without writing them.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>Changes wait this long (unscaled seconds) before they are written, so a run of them is one write.</summary>
    public const float WriteDelay = 0.5f;

    private static readonly ConditionalWeakTable<World, DesktopSettings> ByWorld = new();

    private readonly World _world;
    private readonly string? _path;
    private readonly bool _remember;
    private float _unsavedFor = -1f;

    private DesktopSettings(World world, WindowSettings settings, string? path, bool remember)
    {
        _world = world;
        Current = settings;
        _path = path;
        _remember = remember;
    }

    public WindowSettings Current { get; private set; }

    /// <summary>Set by the window once it is open.</summary>
    public IDisplayTarget? Display { get; set; }

    public static DesktopSettings? Of(World world) => ByWorld.TryGetValue(world, out var s) ? s : null;

    /// <summary>Reads the file (unless <paramref name="remember"/> is false: then the defaults, never written) and applies it.</summary>
    /// <param name="readOnly">Read but never written: another copy of the game holds the save.</param>
    public static DesktopSettings Install(World world, string? path, bool remember, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = remember ? WindowSettings.Load(path, world.Log) : new WindowSettings();
        var desktop = new DesktopSettings(world, settings, path, remember && !readOnly);
        ByWorld.AddOrUpdate(world, desktop);
        desktop.ApplySound();
        world.Audio.ListenerVolume = settings.SoundOn ? 1f : 0f;
        var bindings = world.Input.Bindings;
        if (settings.Keys is { } keys) BindingText.Apply(keys, bindings, world.Log);
        // A rebinding is a setting like the others: kept from the moment it is made.
        bindings.Changed += () => desktop.Change(desktop.Current with { Keys = BindingText.Of(bindings) });
        var keeper = new SceneObject("DesktopSettings");
        keeper.SurviveSceneLoads();
        keeper.AddComponent(new SettingsKeeper { Settings = desktop });
        return desktop;
    }

    /// <summary>Takes a changed copy: applied at once, written a moment later.</summary>
    public void Change(WindowSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next == Current) return;
        var before = Current;
        Current = next;
        ApplySound();
        if (DisplayChanged(before, next)) Display?.Apply(next);
        _unsavedFor = 0f;
    }

    /// <summary>The window's own size and place, followed as the player moves it: remembered, nothing to apply.</summary>
    public void Follow(WindowSettings next) => Current = next;

    /// <summary>Writes what is waiting now (on closing).</summary>
    public void Flush()
    {
        _unsavedFor = -1f;
        // The aim panel writes its choices itself; this write keeps them rather than what was read at start.
        if (_remember) DesktopAim.Keep(Current).Save(_path, _world.Log);
    }

    internal void Tick(float unscaledSeconds)
    {
        // The game's own sound buttons flip the listener; the flip is remembered as the sound switch.
        bool heard = _world.Audio.ListenerVolume != 0f;
        if (heard != Current.SoundOn) Change(Current with { SoundOn = heard });
        if (_unsavedFor < 0f) return;
        _unsavedFor += unscaledSeconds;
        if (_unsavedFor >= WriteDelay) Flush();
    }

    private void ApplySound()
    {
        var audio = _world.Audio;
        audio.MasterVolume = Current.MasterVolume / 100f;
        audio.MusicVolume = Current.MusicVolume / 100f;
        audio.EffectsVolume = Current.EffectsVolume / 100f;
    }

    private static bool DisplayChanged(WindowSettings a, WindowSettings b) =>
        a.Display != b.Display || a.VSync != b.VSync || a.FrameCap != b.FrameCap || a.Msaa != b.Msaa
        || (b.Display == DisplayMode.Window && (a.Width != b.Width || a.Height != b.Height));
}

/// <summary>Gives the settings their per-frame turn, across every scene.</summary>
internal sealed class SettingsKeeper : Behaviour
{
    public DesktopSettings? Settings;

    protected override void EveryFrame() => Settings?.Tick(World.Current.Clock.UnscaledFrameTime);
}
