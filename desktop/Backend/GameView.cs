using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Quillstorm.Desktop.Backend;

/// <summary>What a host with a window has beside the world: the devices it reads and the renderers that draw a frame.</summary>
internal sealed class GameView : IDisposable
{
    private readonly Log _log;
    private readonly FontAtlas _font;

    /// <param name="place">The window's remembered size and place to follow; null leaves the window as it is.</param>
    public GameView(Log log, RaylibInput input, WindowPlace? place = null, IDisplayTarget? display = null, bool mergeScenery = true)
    {
        _log = log;
        Input = input;
        Place = place;
        Display = display;
        _font = FontAtlas.Load(log);
        Scene = new SceneRenderer(log, _font) { MergeScenery = mergeScenery };
        Ui = new UiRenderer(_font);
        _firstDraws = new FirstDraws(_font, Scene);
    }

    public RaylibInput Input { get; }
    public WindowPlace? Place { get; }
    /// <summary>Where the full-screen key goes; null leaves the key to flip the window by itself.</summary>
    public IDisplayTarget? Display { get; }
    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public Font Font => _font.Font;

    public static int Width => Raylib.GetScreenWidth();
    public static int Height => Raylib.GetScreenHeight();

    /// <summary>Before the frame's steps: the world takes the window's size, and the window's place is remembered.</summary>
    public void Follow(World world)
    {
        if (Width != world.Screen.Width || Height != world.Screen.Height) world.Screen.Resize(Width, Height);
        Place?.Follow();
    }

    /// <summary>The frame as the player sees it, at the window's size.</summary>
    public void Draw(World world)
    {
        DrawFrame(world, Width, Height);
        if (Input.PadPointer.Active) DrawPadCursor(world);
    }

    /// <summary>The next frame draws the scene alone: a close-up wants the picture, not the level's buttons and counters.</summary>
    public bool InterfaceHidden { get; set; }

    private readonly FirstDraws _firstDraws;
    // Below zero: frames to wait, so the first frames, which have work of their own, take none of it.
    private int _firstDrawWait = -3;

    /// <summary>No more frames are due before the first scene's.</summary>
    public bool LeadInDone => _firstDraws.LeadInDone;

    /// <summary>
    /// A frame before the first scene's: black, with one of the draws the first scene's frame would otherwise compile
    /// all at once (see <see cref="FirstDraws"/>).
    /// </summary>
    public void DrawLeadIn()
    {
        Gfx.Clear(Color.Black);
        WarmUp(Width, Height);
    }

    private void DrawFrame(World world, int width, int height)
    {
        Ui.FindDim(world, width, height);
        // A close-up draws no user interface, so nothing covers its view.
        Scene.Draw(world, width, height, InterfaceHidden ? default : Ui.Covers);
        // The flat screens before the first scene in 3D give a software renderer the time to compile its shaders, one a
        // frame, so the first menu or level does not wait for them all at once.
        if (Camera.Active is null && !_firstDraws.Done && _firstDrawWait++ >= 0) WarmUp(width, height);
        if (!InterfaceHidden) Ui.Draw(world, width, height);
    }

    private void WarmUp(int width, int height)
    {
        // Not part of the frame the render benchmark replays.
        var recording = Gfx.Recording;
        Gfx.Recording = null;
        _firstDraws.DrawNext(width, height);
        Gfx.Recording = recording;
    }

    /// <summary>A line of text along the bottom of the window, over everything.</summary>
    public void DrawBanner(object owner, string text) =>
        _font.DrawAligned(owner, text, new System.Numerics.Vector2(Width / 2f, Height - 26f), new System.Numerics.Vector2(Width, 40f),
            26f, TextAlign.Center, Color.White, Color.Black, 0f);

    /// <summary>Where the stick points: a ring, so the pointer it moves can be followed without a mouse.</summary>
    private static void DrawPadCursor(World world)
    {
        var p = world.Input.FedPointerPosition;
        int x = (int)p.X, y = Height - (int)p.Y;
        Raylib.DrawCircleLines(x, y, 11f, Color.Black);
        Raylib.DrawCircleLines(x, y, 10f, Color.White);
        Raylib.DrawCircle(x, y, 2.5f, world.Input.FedPointerHeld ? Color.Orange : Color.White);
    }

    /// <summary>The frame just drawn, read back before it is shown (so it keeps the window's anti-aliasing).</summary>
    public bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Export(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    /// <summary>Draws the frame again, <paramref name="superSize"/> times the window's size, into an off-screen target and saves it.</summary>
    public bool Capture(World world, string path, int superSize)
    {
        int w = Width * superSize, h = Height * superSize;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target))
        {
            _log.Error($"capture: cannot make a {w}x{h} target for '{path}'");
            return false;
        }
        Raylib.BeginTextureMode(target);
        DrawFrame(world, w, h);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = Export(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return saved;
    }

    private bool Export(Image image, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"capture: cannot save '{path}': {e.Message}");
            return false;
        }
        if (Raylib.ExportImage(image, path))
        {
            _log.Info($"capture: saved {path} ({image.Width}x{image.Height})");
            return true;
        }
        _log.Error($"capture: cannot save '{path}'");
        return false;
    }

    public void Dispose()
    {
        Scene.Dispose();
        _font.Dispose();
        Input.Dispose();
    }
}
