using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;
using Quillstorm.Tests.Game.Platform;

namespace Quillstorm.Tests.Game.Menu;

/// <summary>
/// The game's own scenes in a headless world, with a fake host answering the sales channel, a recording sound
/// device, and taps aimed at an object's place on the screen.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    /// <param name="preferencesDirectory">Null: a fresh one; the same folder again is a restart.</param>
    /// <param name="textFolder">Where the language files are; null: the shipped ones.</param>
    public MenuFixture(Action<PreferencesStore>? saved = null, string channel = "", string? preferencesDirectory = null, string? textFolder = null)
    {
        ResetRun();
        Host = new FakeHost { Channel = channel };
        AndroidPlayer.CurrentActivity = Host;
        Runner = new HeadlessRunner(Quillstorm.Content.Boot.RegisterScenes, preferencesDirectory, audio: Audio);
        if (textFolder is not null) Runner.World.Localisation.Folder = textFolder;
        // As the game starts: the saved language, else the game's own.
        LanguageChoice.Start(Runner.World);
        saved?.Invoke(Runner.World.Preferences);
    }

    public HeadlessRunner Runner { get; }
    public FakeHost Host { get; }
    public RecordingAudioBackend Audio { get; } = new();
    public PreferencesStore Saved => Runner.World.Preferences;
    public string Scene => Runner.World.Scenes.CurrentName;

    /// <summary>What a fresh process starts with: every run-wide choice at its first value.</summary>
    public static void ResetRun()
    {
        GameManager.lvlNumber = 0;
        GameManager.selectedBow = 1;
        GameManager.selectedCharacter = 1;
        GameManager.isCameFromStarting = false;
        GameManager.paused = false;
        Upgrade.currentbow = 1;
        UIManager.isPopupOpend = false;
        SelectLevel.isCharSelectOpen = false;
        loading.sceneName = "Menu";
        ClickObject.ChannelName = ClickObject.AndroidChannelName.Test;
        SharedPlay.End();
    }

    /// <summary>Loads a scene and runs its first frame, where the behaviours start.</summary>
    public MenuFixture Load(string scene)
    {
        Runner.Load(scene);
        Runner.Step();
        return this;
    }

    public SceneObject Find(string path) => Runner.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Where a user-interface object sits on the screen, in pixels.</summary>
    public Vector2 ScreenPointOfUi(SceneObject obj)
    {
        var element = obj.GetComponent<UiElement>() ?? throw new InvalidOperationException(obj.PathName + " is not on the screen");
        var canvas = obj.Canvas!.GetComponent<Canvas>()!;
        return canvas.CanvasToScreen(element.CanvasRect().Center, Runner.World.Screen.Size);
    }

    /// <summary>Where a point of the 3D world shows on the screen, in pixels.</summary>
    public Vector2 ScreenPointOfWorld(Vector3 world)
    {
        var p = Camera.Active!.WorldToScreenPoint(world, Runner.World.Screen.Size);
        return new Vector2(p.X, p.Y);
    }

    public void TapUi(string path) => Runner.Tap(ScreenPointOfUi(Find(path)));

    /// <summary>Taps the target of a level on the map.</summary>
    public void TapLevel(int level)
    {
        var icon = FindIcon(level);
        var collider = icon.Child("Board/Hit");
        Runner.Tap(ScreenPointOfWorld(collider.Transform.TransformPoint(collider.Require<BoxCollider>().Center)));
    }

    public SceneObject FindIcon(int level) => SceneObject.FindFirst<SelectLevel>()!.Icon[level - 1];

    /// <summary>Clips started on the sound device since the last look.</summary>
    public string[] Started() => Audio.Take().Where(c => c.StartsWith("start ", StringComparison.Ordinal))
        .Select(c => c.Split(' ')[2].Split('@')[0]).ToArray();

    public void Dispose()
    {
        Runner.Dispose();
        AndroidPlayer.CurrentActivity = null;
        ResetRun();
    }
}
