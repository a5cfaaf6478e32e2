using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The UI font, rasterised once at a large size and drawn scaled (mipmapped, so small labels stay smooth; the mipmaps
/// are made aside and uploaded before the first text is drawn).
/// Each label's text is turned into null-terminated UTF-8 lines once and reused while it stays the same.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;
    internal const float LineHeight = 1.2f;

    private readonly ConditionalWeakTable<object, EncodedLines> _encoded = new();
    private readonly bool _owned;

    private readonly OutlineAtlas? _outline;

    private FontAtlas(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
        if (owned) (_outline, _mipmaps) = StartAside(font);
    }

    /// <summary>
    /// The atlas read back once, and from it, aside, the outline atlas and the atlas's own mipmaps: a software
    /// renderer makes those through its whole pipeline, tens of milliseconds in the frame that asks for them.
    /// </summary>
    private static (OutlineAtlas?, Task<(byte[] Chain, int Levels)>?) StartAside(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Data == null) return (null, null);
        // The font's atlas is grey and alpha; converting it whole would cost the start more than the rings do.
        bool greyAlpha = image.Format == PixelFormat.UncompressedGrayAlpha;
        if (!greyAlpha) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int stride = greyAlpha ? 2 : 4;
        int width = image.Width, height = image.Height;
        var pixels = new byte[width * height * stride];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        var alpha = new byte[width * height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * stride + stride - 1];
        // Only the grey and alpha atlas raylib makes is uploaded again; any other keeps the renderer's own mipmaps.
        var mipmaps = greyAlpha ? Task.Run(() => (GpuResources.RendererMipChain(pixels, width, height, stride, out int levels), levels)) : null;
        return (OutlineAtlas.Start(font, alpha, width), mipmaps);
    }

    public Font Font { get; private set; }
    public string Description { get; }

    /// <summary>The bundled font with exactly the game's characters; failing that DejaVu Sans (ASCII), failing that raylib's own.</summary>
    public static FontAtlas Load(Log log)
    {
        try
        {
            var path = Content.FontFiles.FontPath;
            var codepoints = Content.FontFiles.LoadCodepoints();
            if (File.Exists(path) && codepoints.Length > 0)
            {
                var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (Raylib.IsFontValid(font) && font.GlyphCount > 0) return Finish(font, $"{Path.GetFileName(path)} ({codepoints.Length} characters)");
            }
            log.Error($"render: cannot load the UI font '{path}'; falling back");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"render: cannot read the UI font's character list: {e.Message}; falling back");
        }

        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(dejaVu))
        {
            var ascii = Enumerable.Range(32, 95).ToArray();
            var font = Raylib.LoadFontEx(dejaVu, BaseSize, ascii, ascii.Length);
            if (Raylib.IsFontValid(font)) return Finish(font, "DejaVuSans (ASCII only)");
        }
        log.Error("render: no TrueType font found; using raylib's built-in font");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false, "raylib default");

        static FontAtlas Finish(Font font, string description) => new(font, owned: true, description) { _mipmapsDue = true };
    }

    private readonly Task<(byte[] Chain, int Levels)>? _mipmaps;
    private bool _mipmapsDue;

    /// <summary>The atlas's mipmaps are made and can be uploaded without waiting.</summary>
    public bool MipmapsReady => !_mipmapsDue || _mipmaps is null || _mipmaps.IsCompleted;

    /// <summary>Uploads the atlas's mipmaps, so small labels stay smooth; at the latest when the first text is drawn, which waits for them.</summary>
    public void MakeMipmaps()
    {
        if (!_mipmapsDue) return;
        _mipmapsDue = false;
        var font = Font;
        if (_mipmaps is { } making && ((IAsyncResult)making).AsyncWaitHandle.WaitOne() && making.IsCompletedSuccessfully)
        {
            var (chain, levels) = making.Result;
            fixed (byte* data = chain)
            {
                var image = new Raylib_cs.Image { Data = data, Width = font.Texture.Width, Height = font.Texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
                var texture = Raylib.LoadTextureFromImage(image);
                if (texture.Id != 0)
                {
                    Raylib.UnloadTexture(font.Texture);
                    font.Texture = texture;
                }
            }
        }
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    /// <summary>The outline atlas is still being made: outlined labels are drawn the old way until it is.</summary>
    public bool OutlinesComing => _outline is not null && _outline.Coming;

    /// <summary>
    /// Draws text centred vertically in a box around <paramref name="centre"/> (pixels, y down), aligned horizontally in it,
    /// turned by <paramref name="rotation"/> degrees (clockwise on screen) about the centre. <paramref name="owner"/> keeps
    /// the encoded lines between frames, so a label that changes every frame reuses its buffer.
    /// </summary>
    public void DrawAligned(object owner, ReadOnlySpan<char> text, Vector2 centre, Vector2 box, float px, TextAlign align, Color color, Color? outline, float rotation)
    {
        if (px <= 0.5f || text.Length == 0 || color.A == 0) return;
        MakeMipmaps();
        var lines = Encode(owner, text);
        float lineStep = px * LineHeight;
        float top = -lines.Count * lineStep / 2f + (lineStep - px) / 2f;
        float spacing = Spacing(px);
        float thickness = MathF.Max(1f, px / 16f);
        for (int i = 0; i < lines.Count; i++)
        {
            int start = lines.Starts[i];
            float w;
            fixed (byte* utf8 = &lines.Bytes[start]) w = Raylib.MeasureTextEx(Font, (sbyte*)utf8, px, spacing).X;
            float left = align switch
            {
                TextAlign.Left => -box.X / 2f,
                TextAlign.Right => box.X / 2f - w,
                _ => -w / 2f,
            };
            // Origin is the pivot's offset from the line's top-left, so rotation turns the whole block together.
            var origin = new Vector2(-left, -(top + i * lineStep));
            // Below that size the copies' ring is wider than the atlas's, so small labels keep drawing it.
            if (outline is { } ring && ring.A > 0 && px >= OneRingFrom && _outline is not null && _outline.TryGet(out var ringed))
            {
                Gfx.OutlinedText(ringed, _outline, lines.Bytes, start, centre, origin, rotation, px, spacing, color, ring);
                continue;
            }
            if (outline is { } o && o.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness;
                    Gfx.Text(Font, lines.Bytes, start, centre + offset, origin, rotation, px, spacing, o);
                }
            }
            Gfx.Text(Font, lines.Bytes, start, centre, origin, rotation, px, spacing, color);
        }
    }

    /// <summary>
    /// Encodes a label's text ahead of the frame that first draws it; an empty label gets its buffers too, for the
    /// text a screen writes into it as it opens.
    /// </summary>
    public void Prepare(object owner, string text) => Encode(owner, text);

    /// <summary>From this size on the outline's width is a fixed share of the letters, and one pass draws both.</summary>
    internal const float OneRingFrom = 16f;

    /// <summary>The gap between letters at a size: widens with the text, as the outline does.</summary>
    internal static float Spacing(float px) => px / 48f;

    /// <summary>A text's lines as null-terminated UTF-8, one after the other in one buffer.</summary>
    private sealed class EncodedLines
    {
        public char[] Source = new char[32];
        public int SourceLength = -1;
        public byte[] Bytes = new byte[64];
        public int[] Starts = new int[2];
        public int Count;
    }

    private EncodedLines Encode(object owner, ReadOnlySpan<char> text)
    {
        if (!_encoded.TryGetValue(owner, out var e))
        {
            e = new EncodedLines();
            _encoded.Add(owner, e);
        }
        if (e.SourceLength == text.Length && text.SequenceEqual(e.Source.AsSpan(0, e.SourceLength))) return e;
        int lines = text.Count('\n') + 1;
        int bytes = Encoding.UTF8.GetByteCount(text) + lines;
        // Grown, never shrunk: a counter's buffer settles at its longest text.
        if (e.Bytes.Length < bytes) e.Bytes = new byte[Math.Max(bytes, e.Bytes.Length * 2)];
        if (e.Starts.Length < lines) e.Starts = new int[Math.Max(lines, e.Starts.Length * 2)];
        int at = 0;
        var rest = text;
        for (int i = 0; i < lines; i++)
        {
            int nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            rest = nl < 0 ? default : rest[(nl + 1)..];
            e.Starts[i] = at;
            foreach (var piece in line.Split('\r')) at += Encoding.UTF8.GetBytes(line[piece], e.Bytes.AsSpan(at));
            e.Bytes[at++] = 0;
        }
        e.Count = lines;
        if (e.Source.Length < text.Length) e.Source = new char[Math.Max(text.Length, e.Source.Length * 2)];
        text.CopyTo(e.Source);
        e.SourceLength = text.Length;
        return e;
    }

    public void Dispose()
    {
        _outline?.Dispose();
        if (_owned) Raylib.UnloadFont(Font);
    }
}
