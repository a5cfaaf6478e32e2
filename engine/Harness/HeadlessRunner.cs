using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// Drives a world without a window, one fixed step at a time through its <see cref="FrameRunner"/>, with scripted
/// pointer and keys: what tests use.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public const float FrameTime = Clock.FixedStep;
    private readonly string? _ownedDirectory;

    /// <param name="preferencesDirectory">Null: a fresh temporary directory, removed on dispose.</param>
    public HeadlessRunner(Action<SceneRegistry>? registerScenes = null, string? preferencesDirectory = null, bool echoLog = false, IAudioBackend? audio = null)
    {
        if (preferencesDirectory is null)
        {
            _ownedDirectory = Directory.CreateTempSubdirectory("quillstorm-test-").FullName;
            preferencesDirectory = _ownedDirectory;
        }
        PreferencesDirectory = preferencesDirectory;
        World = new World(new WorldOptions
        {
            PreferencesPath = System.IO.Path.Combine(preferencesDirectory, "preferences.json"),
            Log = new Log(echoToStandardError: echoLog),
            AudioBackend = audio,
        });
        Runner = new FrameRunner(World);
        registerScenes?.Invoke(World.Scenes);
    }

    public World World { get; }
    /// <summary>Runs each of this harness's steps, as the window's and the command line's hosts run theirs.</summary>
    public FrameRunner Runner { get; }
    public string PreferencesDirectory { get; }
    public IReadOnlyList<string> LogLines => World.Log.Lines;
    public Vector2 ScreenCentre => World.Screen.Size / 2f;

    public void Load(string scene)
    {
        World.MakeCurrent();
        World.Scenes.LoadNow(scene);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.RunStep();
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runner.RunStep();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    public void Press(Vector2 screenPoint) => World.Input.PressPointer(screenPoint);
    public void MoveTo(Vector2 screenPoint) => World.Input.MovePointer(screenPoint);
    public void Release(Vector2 screenPoint) => World.Input.ReleasePointer(screenPoint);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint); Step();
        Release(screenPoint); Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from); Step();
        for (int i = 1; i <= frames; i++) { MoveTo(Vector2.Lerp(from, to, i / (float)frames)); Step(); }
        if (release) { Release(to); Step(); }
    }

    public void PressAction(GameAction key) { World.Input.PressAction(key); Step(); World.Input.ReleaseAction(key); }

    /// <summary>Types <paramref name="text"/> ('\b' for Backspace) and steps until every character has been handed to a step.</summary>
    public void Type(string text)
    {
        World.Input.Type(text);
        Step(text.Length / TypedText.Capacity + 2);
    }

    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', 2);
        var root = SceneObject.Find(parts[0]);
        return parts.Length == 1 || root is null ? root : root.FindChild(parts[1]);
    }

    public bool LogContains(string fragment) => LogLines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Audio.Backend.Dispose();
        World.Preferences.Dispose();
        if (_ownedDirectory is not null)
        {
            try { Directory.Delete(_ownedDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
