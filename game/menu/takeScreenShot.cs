using System.Globalization;
using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Developer aid: G saves a numbered capture of the screen at twice its resolution.</summary>
public class takeScreenShot : Behaviour
{
    public GameAction key = GameAction.Capture;

    private const string CounterKey = SavedState.CaptureNumber;
    private static takeScreenShot? _live;
    private static World? _liveWorld;

    protected override void SetUp()
    {
        // Reloading the scene that holds it must not leave two of them, each taking every capture.
        // Only a copy in this same world counts: a world left behind (a restart, a test) keeps its own.
        if (_live.IsAlive() && _live != this && ReferenceEquals(_liveWorld, World.Current))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _live = this;
        _liveWorld = World.Current;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (_live == this) _live = null;
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        if (_live != this || !world.Input.TakePress(key)) return;

        int number = world.Preferences.GetInt(CounterKey, 0);
        if (DataFolders.Current.Captures is not { } folder)
        {
            world.Log.Error("no folder for captures: " + DataFolders.Current.WhyNoSaves);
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
        world.Log.Info("screen capture " + path);
        world.Preferences.SetInt(CounterKey, number + 1);
    }

    internal static string FileName(string productName, int width, int height, int number) =>
        SafeFileName(productName) + "_ScreenShot-" + width.ToString(CultureInfo.InvariantCulture) + "X"
        + height.ToString(CultureInfo.InvariantCulture) + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png";

    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(Array.IndexOf(invalid, c) >= 0 || char.IsControl(c) ? '_' : c);
        return sb.Length == 0 ? "Quillstorm" : sb.ToString();
    }
}
