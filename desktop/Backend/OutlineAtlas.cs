using System.Numerics;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The font's atlas again with each glyph's outline beside it (red the glyph, green the ring around it), and a shader
/// that lays the outline under the letter: an outlined label in one pass instead of eight shifted copies and the text.
/// The ring is the eight copies' own shape, worked out once; until it is ready, labels are drawn the old way.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    /// <summary>The ring's width in atlas pixels: a sixteenth of the size the font was rasterised at, as the copies were.</summary>
    public const float Thickness = FontAtlas.BaseSize / 16f;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float fill = t.r * fragColor.a;
            float ring = t.g * outlineColor.a * (1.0 - fill);
            float a = fill + ring;
            vec3 rgb = a > 0.0 ? (fragColor.rgb * fill + outlineColor.rgb * ring) / a : fragColor.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    private readonly Font _font;
    private Task<(byte[] Chain, int Levels)>? _making;
    private Rectangle* _recs;
    private int _width, _height;
    private Texture2D _texture;
    private Shader _shader;
    private int _outlineLoc;
    private bool _ready;

    private OutlineAtlas(Font font) => _font = font;

    public Shader Shader => _shader;

    /// <summary>
    /// The glyphs are laid out again with room for the ring (the copies reached twice the ring's width past a glyph's
    /// box); the rings are worked out aside from the atlas's coverage, <paramref name="alpha"/> (one byte a pixel, rows
    /// <paramref name="sourceWidth"/> wide), and <see cref="TryGet"/> uploads them once done.
    /// </summary>
    public static OutlineAtlas? Start(Font font, byte[] alpha, int sourceWidth)
    {
        if (font.GlyphCount == 0) return null;
        var glyphs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = font.Recs[i];
        var places = Layout(glyphs, sourceWidth, out int width, out int height);
        var atlas = new OutlineAtlas(font) { _width = width, _height = height };
        atlas._recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * glyphs.Length));
        for (int i = 0; i < glyphs.Length; i++) atlas._recs[i] = places[i];
        // Its mipmaps too: a software renderer would make them through its whole pipeline in the frame that uploads it.
        atlas._making = Task.Run(() =>
        {
            var chain = GpuResources.MipChain(new Engine.Picture("outline atlas", width, height, Rings(alpha, sourceWidth, glyphs, places, width, height)), out int levels);
            return (chain, levels);
        });
        return atlas;
    }

    /// <summary>Padding around each glyph in the outline atlas: the ring and the copies' reach beyond the font's own padding.</summary>
    public const int Padding = (int)(2 * Thickness);

    /// <summary>Rows of glyphs, each with <see cref="Padding"/> all round, no wider than the font's atlas.</summary>
    internal static Rectangle[] Layout(Rectangle[] glyphs, int rowWidth, out int width, out int height)
    {
        var places = new Rectangle[glyphs.Length];
        int x = 0, y = 0, row = 0;
        width = rowWidth;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int w = (int)glyphs[i].Width + 2 * Padding, h = (int)glyphs[i].Height + 2 * Padding;
            if (x + w > rowWidth && x > 0)
            {
                x = 0;
                y += row;
                row = 0;
            }
            places[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Width, glyphs[i].Height);
            x += w;
            row = Math.Max(row, h);
            width = Math.Max(width, x);
        }
        height = y + row;
        return places;
    }

    /// <summary>Its rings are still being worked out (false once they are ready, or could not be made).</summary>
    public bool Coming => !_ready && _making is { IsFaulted: false };

    /// <summary>The font drawing from the outline atlas, once its rings are made and uploaded; false until then.</summary>
    public bool TryGet(out Font font)
    {
        font = _font;
        font.Recs = _recs;
        font.GlyphPadding = Padding;
        if (!_ready)
        {
            if (_making is not { IsCompleted: true } making) return false;
            _making = null;
            if (making.IsFaulted) return false;
            Upload(making.Result.Chain, making.Result.Levels);
        }
        font.Texture = _texture;
        return _ready;
    }

    public void SetOutline(Color colour)
    {
        var v = new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f;
        Raylib.SetShaderValue(_shader, _outlineLoc, v, ShaderUniformDataType.Vec4);
    }

    private void Upload(byte[] chain, int levels)
    {
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = _width, Height = _height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _outlineLoc = Raylib.GetShaderLocation(_shader, "outlineColor");
        _ready = _texture.Id != 0 && _shader.Id != 0;
    }

    /// <summary>
    /// Per glyph, copied to its new place: red its coverage, green what eight copies of it shifted by
    /// <see cref="Thickness"/> round the compass would cover, laid one over the other. Only the glyph's own pixels
    /// count, so no neighbour bleeds in.
    /// </summary>
    internal static byte[] Rings(byte[] alpha, int sourceWidth, Rectangle[] glyphs, Rectangle[] places, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        Span<Vector2> offsets = stackalloc Vector2[8];
        for (int k = 0; k < 8; k++) offsets[k] = new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)) * Thickness;
        int sourceHeight = alpha.Length / Math.Max(1, sourceWidth);
        for (int g = 0; g < glyphs.Length; g++)
        {
            int sx0 = (int)glyphs[g].X, sy0 = (int)glyphs[g].Y;
            int gw = (int)glyphs[g].Width, gh = (int)glyphs[g].Height;
            if (sx0 < 0 || sy0 < 0 || sx0 + gw > sourceWidth || sy0 + gh > sourceHeight) continue;
            int dx0 = (int)places[g].X, dy0 = (int)places[g].Y;
            // In the glyph's own coordinates: its pixels at 0..gw, 0..gh, the ring reaching Padding beyond.
            for (int y = -Padding; y < gh + Padding; y++)
            {
                for (int x = -Padding; x < gw + Padding; x++)
                {
                    int o = ((dy0 + y) * width + dx0 + x) * 4;
                    if (x >= 0 && y >= 0 && x < gw && y < gh) rgba[o] = alpha[(sy0 + y) * sourceWidth + sx0 + x];
                    float clear = 1f;
                    foreach (var d in offsets) clear *= 1f - Sample(alpha, sourceWidth, sx0, sy0, gw, gh, x - d.X, y - d.Y);
                    rgba[o + 1] = (byte)MathF.Round((1f - clear) * 255f);
                }
            }
        }
        return rgba;
    }

    /// <summary>Bilinear coverage of the glyph at (<paramref name="x"/>, <paramref name="y"/>) in its own coordinates, nothing outside it.</summary>
    private static float Sample(byte[] alpha, int sourceWidth, int sx0, int sy0, int gw, int gh, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int px, int py) => px < 0 || py < 0 || px >= gw || py >= gh ? 0f : alpha[(sy0 + py) * sourceWidth + sx0 + px] / 255f;
        float top = At(ix, iy) * (1f - fx) + At(ix + 1, iy) * fx;
        float bottom = At(ix, iy + 1) * (1f - fx) + At(ix + 1, iy + 1) * fx;
        return top * (1f - fy) + bottom * fy;
    }

    public void Dispose()
    {
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
        if (!_ready) return;
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadShader(_shader);
        _ready = false;
    }
}
