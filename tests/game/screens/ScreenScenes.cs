/*
 * Supplies the scene and the measuring tools for the screen tests. LevelScene resets the game's
 * statics, registers a small level with a headless runner, writes the starting preferences, loads
 * the level and steps one frame so that the level start has run. Timeline then steps that runner
 * and samples named probes once per frame, and Probe builds the usual samplers. Because the game
 * objects are reached through statics, only one LevelScene should be alive at a time.
 */
using System.Numerics;
using Quillstorm.Content.Scenes;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Screens;

/// <summary>
/// A level scene as the screens see it: canvas, a bare HUD, ads, a level manager with its goal record,
/// and the real screens from <see cref="LevelScreensBuilder"/>. Other scenes it may load are empty.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const string Name = "level1";

    private readonly int _arrows, _goals, _targetScore;

    /// <summary>
    /// The order matters: Build reads the three fields and GameManager.lvlNumber, so both are set
    /// before the load, and the saved values are written before the level start can read them.
    /// </summary>
    public LevelScene(int level = 12, int arrows = 5, int goals = 3, int targetScore = 0, Action<PreferencesStore>? saved = null)
    {
        _arrows = arrows;
        _goals = goals;
        _targetScore = targetScore;
        ResetStatics(level);
        Runner = new HeadlessRunner(scenes =>
        {
            // Build runs on each load of this scene, so a replay gets fresh objects with the same
            // arrows, goals and target score.
            scenes.Register(Name, _ => Build());
            foreach (var other in new[] { "Menu", "loading", "LevelSelection" }) scenes.Register(other, _ => { });
        });
        saved?.Invoke(Runner.World.Preferences);
        Runner.Load(Name);
        // The level manager's level start runs in the first frame.
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }
    public PreferencesStore Saved => Runner.World.Preferences;
    /// <summary>
    /// Looked up anew on each use, so after a reload it gives the new scene's manager. The
    /// null-forgiving mark means it must not be used in a scene without one.
    /// </summary>
    public UIManager Ui => UIManager.obj!;
    public GameManager Level => GameManager.mee!;
    public Header Hud => Header.obj!;
    public SceneObject Screen(string path) => Runner.Find("Canvas/" + path) ?? throw new InvalidOperationException("no " + path);
    public T Get<T>(string path) where T : class => Screen(path).Require<T>();

    /// <summary>
    /// Statics outlive a scene and a test, so values left by an earlier test would otherwise leak
    /// into the next one.
    /// </summary>
    public static void ResetStatics(int level)
    {
        GameManager.isCameFromStarting = true;
        GameManager.lvlNumber = level;
        GameManager.totalscore = 0;
        GameManager.paused = false;
        GameManager.selectedCharacter = 1;
        CharacterUI.pagetype = "fail";
        ClickObject.ChannelName = ClickObject.AndroidChannelName.Test;
        UIManager.isPopupOpend = false;
        loading.sceneName = "";
    }

    private void Build()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var hudObject = canvas.AddChild("Header");
        var hud = hudObject.AddComponent<Header>();
        hud.arrowcount = hudObject.AddChild("Arrows").AddComponent<Text>();
        hud.arrowcount.Value = "0";
        var pulse = hud.arrowcount.SceneObject.AddComponent<scaleAnim>();
        // The pulse component is present but starts switched off.
        pulse.Enabled = false;
        hud.targettext = hudObject.AddChild("Targets").AddChild("Text").AddComponent<Text>();
        hud.scoretext = hudObject.AddChild("Score").AddChild("Text").AddComponent<Text>();

        ClickObject.AD = new SceneObject("Ads").AddComponent<ClickObject>();

        // With zero goals the array is empty and the level depends on the target score alone.
        var goals = new SceneObject[_goals];
        var range = new SceneObject("Range");
        for (int i = 0; i < goals.Length; i++) goals[i] = range.AddChild("Goal" + i);

        var level = new SceneObject("GameManager").AddComponent<GameManager>();
        level.tempLvlNo = GameManager.lvlNumber;
        level.Targets = new LevelTarget { ArrowCount = _arrows, TargetReachScore = _targetScore, HitObjects = goals };

        // Comes last, once the HUD, the ad object and the level manager exist.
        LevelScreensBuilder.Build(canvas, hudObject);
    }

    /// <summary>Steps until the briefing is gone and play is on.</summary>
    public void StartPlay()
    {
        // The briefing may be absent, in which case only the time passes.
        LevelTargetDisplay.obj?.HideBoard();
        Runner.StepSeconds(0.6f);
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Values read once per frame over a stretch of game time, looked up by time afterwards.</summary>
internal sealed class Timeline
{
    private readonly List<float[]> _frames = new();
    private readonly Dictionary<string, int> _probes = new(StringComparer.Ordinal);

    private Timeline() { }

    /// <summary>Samples the probes now (time 0) and after every frame for <paramref name="seconds"/>.</summary>
    public static Timeline Record(HeadlessRunner runner, float seconds, params (string Name, Func<float> Read)[] probes)
    {
        var timeline = new Timeline();
        for (int i = 0; i < probes.Length; i++) timeline._probes[probes[i].Name] = i;
        // Rounded up so that the requested time is covered. Together with the sample at time 0 the
        // list holds frames + 1 entries, and entry f was read after f steps.
        int frames = (int)MathF.Ceiling(seconds / HeadlessRunner.FrameTime);
        for (int f = 0; f <= frames; f++)
        {
            if (f > 0) runner.Step();
            timeline._frames.Add(probes.Select(p => p.Read()).ToArray());
        }
        return timeline;
    }

    /// <summary>
    /// Picks the nearest frame. Times outside the recording give the first or last sample, so a
    /// recording that is too short goes unnoticed, while an unknown probe name throws.
    /// </summary>
    public float At(string probe, float seconds)
    {
        int frame = Math.Clamp((int)MathF.Round(seconds / HeadlessRunner.FrameTime), 0, _frames.Count - 1);
        return _frames[frame][_probes[probe]];
    }

    /// <summary>The first time the probe moves away from its value at time 0.</summary>
    public float FirstChange(string probe, float tolerance = 1e-3f)
    {
        // The result is the time of the last frame that still had the starting value: a change
        // first seen in sample 10 gives 9 frame times. A probe that stays within the tolerance
        // gives positive infinity.
        int p = _probes[probe];
        float start = _frames[0][p];
        for (int f = 1; f < _frames.Count; f++)
            if (MathF.Abs(_frames[f][p] - start) > tolerance) return (f - 1) * HeadlessRunner.FrameTime;
        return float.PositiveInfinity;
    }
}

/// <summary>
/// Each sampler pairs a name with a delegate that reads the object when called, so the value
/// follows the object from frame to frame.
/// </summary>
internal static class Probe
{
    public static (string, Func<float>) ScaleX(string name, SceneObject obj) => (name, () => obj.Transform.LocalScale.X);
    public static (string, Func<float>) LocalY(string name, SceneObject obj) => (name, () => obj.Transform.LocalPosition.Y);
    public static (string, Func<float>) Alpha(string name, Image image) => (name, () => image.Color.A);
    /// <summary>
    /// Looks at the object's own flag only; an inactive parent does not turn the value to 0.
    /// </summary>
    public static (string, Func<float>) Active(string name, SceneObject obj) => (name, () => obj.ActiveSelf ? 1f : 0f);

    /// <summary>
    /// Converts the centre of an element's canvas rectangle to a screen position at the current
    /// screen size. The element must sit under a canvas.
    /// </summary>
    public static Vector2 ScreenPoint(HeadlessRunner runner, UiElement element)
    {
        var canvas = element.SceneObject.Canvas!;
        return canvas.CanvasToScreen(element.CanvasRect().Center, runner.World.Screen.Size);
    }
}
