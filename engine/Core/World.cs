using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// One running game: its objects, clock, input and services. Behaviours reach it through <see cref="Current"/>.
///
/// Frame order of <see cref="Step"/>:
///  1. the step's input (pointer edges and position, wheel, actions) is handed to its readers;
///  2. a scene load requested last frame is carried out;
///  3. the clock advances (scaled by the time scale);
///  4. the user interface hit-tests the pointer: a press selects the button under it, a release over the
///     same clickable button clicks it (so a press on a button never reaches the scene as a plain touch);
///  5. before-first-frame for behaviours set up before this frame;
///  6. every-frame for all active behaviours, in creation order;
///  7. physics: hinge bodies swing, then trigger contacts along each collider's motion since last frame;
///  8. delayed and repeating calls that fell due, then waiting routines;
///  9. tweens, then animation;
/// 10. audio sources advance;
/// 11. objects destroyed this frame (or whose delay ran out) leave the scene.
/// Objects created or activated during a frame get their before-first-frame and every-frame from the next one.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Log = options.Log ?? new Log(options.LogFilePath);
        Clock = new Clock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend ?? new NullAudioBackend());
        Scenes = new SceneRegistry(this);
        Render = new RenderSettings();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Preferences = new PreferencesStore(options.PreferencesPath ?? PreferencesStore.DefaultPath(), Log);
        App = new AppServices(Log);
        Captures = new CaptureRequests();
        Localisation = new Localisation(Log);
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => _current is not null;

    public Log Log { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    internal Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public TweenSystem Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public SceneRegistry Scenes { get; }
    public RenderSettings Render { get; }
    public Screen Screen { get; }
    public PreferencesStore Preferences { get; }
    public AppServices App { get; }
    public CaptureRequests Captures { get; }
    public Localisation Localisation { get; }

    private readonly Dictionary<Type, object> _parts = [];

    /// <summary>
    /// This world's one <typeparamref name="T"/>, made on first use: state of the layers above the engine (the game's
    /// open panels, its counters) that belongs to one running game, not to the process.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        if (_parts.TryGetValue(typeof(T), out var part)) return (T)part;
        var made = new T();
        _parts.Add(typeof(T), made);
        return made;
    }

    /// <summary>Makes this world the current one on the calling thread (tests that run several).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one step of <see cref="Clock.FixedStep"/> on what was fed to <see cref="Input"/> since the last one.</summary>
    public void Step() => Step(Input.Latch());

    /// <summary>Runs one step of <see cref="Clock.FixedStep"/> on <paramref name="input"/>, whatever was fed.</summary>
    public void Step(in StepInput input)
    {
        _current = this;
        Input.Begin(input);
        Scenes.ApplyPendingLoad();
        Clock.Advance(Clock.FixedStep);
        Ui.ProcessPointer(Input);
        Lifecycle.RunBeforeFirstFrames();
        Lifecycle.RunEveryFrame();
        Physics.Step(Clock.FrameTime);
        Scheduler.RunDueCalls();
        Scheduler.RunRoutines();
        Tweens.Advance(Clock.FrameTime);
        Animation.Advance(Clock.FrameTime);
        Audio.Advance(Clock.UnscaledFrameTime);
        Lifecycle.FlushDestroyed();
    }

    /// <summary>Every live root object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => Lifecycle.Roots;

    /// <summary>
    /// The copies of templates made ahead and put away until a shot or a burst takes one (not live, not roots): what
    /// draws them can make itself ready for them with the scene.
    /// </summary>
    public IEnumerable<SceneObject> CopiesPutAway => Lifecycle.CopiesPutAway;
}

public sealed class WorldOptions
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public string? PreferencesPath { get; init; }
    public string? LogFilePath { get; init; }
    public Log? Log { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
}

/// <summary>Size of the drawable area in pixels; the backend updates it when the window changes.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public Vector2 Size => new(Width, Height);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
