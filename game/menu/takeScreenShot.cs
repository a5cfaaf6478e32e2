/*
 * Each frame the aid takes the capture key, requests a numbered PNG from the world's capture queue
 * and remembers its folder. A later frame that finds the queue empty turns that folder into an
 * on-screen notice, which then counts down and hides. The current world's Live part names the one
 * aid that may act: SetUp claims it, EveryFrame checks it and OnDestroyed releases it. The running
 * number lives in the preferences, so it carries on from one capture to the next.
 */
using System.Globalization;
using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Developer aid: G saves a numbered capture of the screen at twice its resolution, and says where.</summary>
public class takeScreenShot : Behaviour
{
    public GameAction key = GameAction.Capture;
    /// <summary>Seconds the notice with the capture's folder stays.</summary>
    public const float NoticeSeconds = 3f;

    private const string CounterKey = SavedState.CaptureNumber;
    /// <summary>The capture aid that answers the key in a running game.</summary>
    private sealed class Live
    {
        public takeScreenShot? Aid;
    }

    protected override void SetUp()
    {
        // Reloading the scene that holds it must not leave two of them, each taking every capture.
        var live = World.Current.Part<Live>();
        // A claim whose aid is no longer alive does not count, so a new aid can take over.
        if (live.Aid.IsAlive() && live.Aid != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        live.Aid = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        // Only the holder gives up the claim; a duplicate removed in SetUp must leave the
        // survivor's in place.
        var live = World.Current.Part<Live>();
        if (live.Aid == this) live.Aid = null;
    }

    private SceneObject? _notice;
    private Text? _noticeText;
    private string? _pendingFolder;
    private float _noticeLeft;

    /// <summary>The notice naming the folder of the last capture; null until one was taken.</summary>
    public SceneObject? Notice => _notice;

    protected override void EveryFrame()
    {
        var world = World.Current;
        if (world.Part<Live>().Aid != this) return;
        // Runs before the key check so the notice advances on frames without a press, and on
        // unscaled time so a slowed or paused game clock does not hold it.
        ShowNotice(world, world.Clock.UnscaledFrameTime);
        if (!world.Input.TakePress(key)) return;

        // The first capture is number 0. The early returns below leave the counter alone, so a
        // failed attempt uses up no number.
        int number = world.Preferences.GetInt(CounterKey, 0);
        if (DataFolders.Current.Captures is not { } folder)
        {
            world.Log.Error($"no folder for captures: {DataFolders.Current.WhyNoSaves}");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"cannot make the capture folder '{folder}': {e.Message}");
            return;
        }
        string path = Path.Combine(folder, FileName(world.App.ProductName, world.Screen.Width, world.Screen.Height, number));
        world.Captures.Request(path, 2);
        world.Log.Info($"screen capture {path}");
        world.Preferences.SetInt(CounterKey, number + 1);
        // Shown once the capture is taken, so the capture itself does not carry it.
        _pendingFolder = folder;
    }

    private void ShowNotice(World world, float seconds)
    {
        // This frame's time is not subtracted, so a fresh notice starts with its full
        // NoticeSeconds; a further capture restarts the count.
        if (_pendingFolder is { } folder && world.Captures.PendingCount == 0)
        {
            _pendingFolder = null;
            BuildNotice();
            _noticeText!.Local = Texts.CaptureSaved(folder);
            _notice!.SetActive(true);
            _noticeLeft = NoticeSeconds;
            return;
        }
        if (_notice is null || !_notice.ActiveSelf) return;
        _noticeLeft -= seconds;
        if (_noticeLeft <= 0f) _notice.SetActive(false);
    }

    private void BuildNotice()
    {
        if (_notice is not null) return;
        _notice = SceneObject.AddChild("CaptureNotice");
        _notice.AddComponent(new Canvas { SortOrder = 9_000 });
        var strip = _notice.AddChild("Strip");
        strip.Transform.LocalPosition = new System.Numerics.Vector3(0f, -300f, 0f);
        strip.AddComponent(new Image { Size = new System.Numerics.Vector2(1100f, 56f), Color = new Color(0.1f, 0.07f, 0.04f, 0.82f), CornerRadius = 18f });
        _noticeText = strip.AddChild("Text").AddComponent(new Text
        {
            FontSize = 24f, Color = Color.White, Size = new System.Numerics.Vector2(1060f, 40f),
        });
    }

    /// <summary>
    /// The size is the screen's, not the doubled image's: "My/Game" at 1280 by 720, number 3, gives
    /// "My_Game_ScreenShot-1280X720-3.png".
    /// </summary>
    internal static string FileName(string productName, int width, int height, int number) =>
        SafeFileName(productName) + "_ScreenShot-" + width.ToString(CultureInfo.InvariantCulture) + "X"
        + height.ToString(CultureInfo.InvariantCulture) + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The invalid set differs by platform and may omit control characters, hence the separate
    /// test.
    /// </summary>
    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(Array.IndexOf(invalid, c) >= 0 || char.IsControl(c) ? '_' : c);
        return sb.Length == 0 ? "Quillstorm" : sb.ToString();
    }
}
