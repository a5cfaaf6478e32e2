using System.Numerics;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// On a software renderer a window larger than 720p (full screen, above all) costs its pixel count in every frame:
/// there the 3D is drawn at 720p's pixel count and scaled up, while the user interface over it stays sharp.
/// </summary>
internal sealed class ReducedTarget : IDisposable
{
    public const int MaxPixels = 1280 * 720;

    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>Set where the renderer rasterises in software and multisampling is off.</summary>
    public bool Enabled { get; set; }

    /// <summary>Starts drawing into the smaller target when the view is too big; false draws straight to the screen.</summary>
    public bool Begin(int width, int height, out int drawWidth, out int drawHeight)
    {
        drawWidth = width;
        drawHeight = height;
        // Captures draw into targets of their own, at the size asked for.
        if (!Enabled || (long)width * height <= MaxPixels || Rlgl.GetActiveFramebuffer() != 0) return false;
        return BeginAlways(width, height, out drawWidth, out drawHeight);
    }

    /// <summary>As <see cref="Begin"/> for a view too big, whatever the renderer: the render benchmark's replay copies the game's step.</summary>
    public bool BeginAlways(int width, int height, out int drawWidth, out int drawHeight)
    {
        drawWidth = width;
        drawHeight = height;
        float scale = MathF.Sqrt(MaxPixels / (float)((long)width * height));
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(w, h);
            _loaded = Raylib.IsRenderTextureValid(_target);
            if (!_loaded) return false;
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        drawWidth = w;
        drawHeight = h;
        Raylib.BeginTextureMode(_target);
        Gfx.BeginReduced(width, height);
        return true;
    }

    /// <summary>Back to the screen, with the 3D stretched over it.</summary>
    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        // See-through parts left the target's alpha below one; the view is opaque all the same.
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Gfx.DrawCalls++;
        Gfx.EndReduced(width, height);
    }

    /// <summary>Back to the screen, leaving the screen as it was.</summary>
    public void Leave() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
