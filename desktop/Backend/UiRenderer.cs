using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineImage = Quillstorm.Engine.Image;

namespace Quillstorm.Desktop.Backend;

/// <summary>Draws every canvas over the 3D view, lowest sort order first, each depth-first in hierarchy order.</summary>
internal sealed class UiRenderer(FontAtlas font)
{
    private Vector2 _screen;
    private int _height;
    private EngineImage? _dim;
    private bool _finding;
    private readonly Rectangle[] _covers = new Rectangle[MaxCovers];
    private int _coverCount;

    /// <summary>At most this many opaque pieces are handed to the 3D as covering it; the largest user interface has a few.</summary>
    public const int MaxCovers = 8;

    /// <summary>A piece smaller than this share of the screen is not worth a cover: the 3D behind it is shaded as before.</summary>
    public const float MinCoverShare = 0.02f;

    /// <summary>Screen pixels left round a cover, so the filtered and blended edge of the piece over it still shows the 3D beneath.</summary>
    public const float CoverMargin = 6f;

    /// <summary>
    /// Where wholly opaque pieces of the user interface (cards, boards, panels) will lie over the 3D, found by
    /// <see cref="FindDim"/>: pixels of the screen, y down, each well inside its piece.
    /// </summary>
    public ReadOnlySpan<Rectangle> Covers => _covers.AsSpan(0, _coverCount);

    /// <summary>
    /// Looks for a black veil over the whole screen (a card's backdrop) before anything is drawn. When there is one,
    /// everything under it is drawn darker by its opacity instead, and the veil itself is left out: the same picture
    /// without a blended pass over every pixel. Notes the <see cref="Covers"/> too.
    /// </summary>
    public void FindDim(World world, int width, int height)
    {
        _screen = new Vector2(width, height);
        _height = height;
        _dim = null;
        _coverCount = 0;
        _finding = true;
        Walk(world);
        _finding = false;
        Gfx.Shade = _dim is { } dim ? 1f - Gfx.ToRaylib(dim.Color).A / 255f : 1f;
    }

    public void Draw(World world, int width, int height)
    {
        _screen = new Vector2(width, height);
        _height = height;
        Gfx.BeginUi();
        Walk(world);
        Gfx.EndUi();
        Gfx.Shade = 1f;
        _dim = null;
    }

    private void Walk(World world)
    {
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            DrawNode(canvas, canvas.SceneObject);
        }
    }

    private void DrawNode(Canvas canvas, SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas other when other != canvas:
                    return; // a nested canvas draws in its own turn
                case EngineImage { Enabled: true } image when _finding:
                    if (_dim is null && IsVeil(canvas, image)) _dim = image;
                    else AddCover(canvas, image);
                    break;
                case EngineImage { Enabled: true } image when image == _dim:
                    // Everything under the veil is drawn; from here on colours are as they are.
                    Gfx.Shade = 1f;
                    break;
                case EngineImage { Enabled: true } image:
                    DrawImage(canvas, image);
                    break;
                case Text { Enabled: true } text when text.Shown.Length > 0 && !_finding:
                    DrawText(canvas, text);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(canvas, children[i]);
    }

    /// <summary>Untextured, black, see-through, whole and upright, and reaching past every edge of the screen.</summary>
    private bool IsVeil(Canvas canvas, EngineImage image)
    {
        var c = Gfx.ToRaylib(image.Color);
        if (image.Picture is not null || c.R > 2 || c.G > 2 || c.B > 2 || c.A == 0 || c.A == 255) return false;
        if (!(image.FillAmount >= 1f)) return false;
        var (centre, size, rotation) = Place(canvas, image);
        return rotation == 0f && centre.X - size.X / 2f <= 0f && centre.Y - size.Y / 2f <= 0f
            && centre.X + size.X / 2f >= _screen.X && centre.Y + size.Y / 2f >= _screen.Y;
    }

    /// <summary>
    /// Notes the part of <paramref name="image"/> that hides what lies under it wholly: a large upright piece in a solid
    /// colour, with its picture's opaque middle, or its rounded corners left out.
    /// </summary>
    private void AddCover(Canvas canvas, EngineImage image)
    {
        if (_coverCount == _covers.Length || Gfx.ToRaylib(image.Color).A != 255 || !(image.FillAmount >= 1f)) return;
        var (centre, size, rotation) = Place(canvas, image);
        if (rotation != 0f || size.X * size.Y < MinCoverShare * _screen.X * _screen.Y) return;
        float x0 = centre.X - size.X / 2f, y0 = centre.Y - size.Y / 2f, x1 = x0 + size.X, y1 = y0 + size.Y;
        if (image.Picture is { } picture)
        {
            var o = picture.BackendOpaque ??= OpaqueInterior.Of(picture.Pixels, picture.Width, picture.Height);
            if (o.X1 <= o.X0 || o.Y1 <= o.Y0) return;
            float sx = size.X / picture.Width, sy = size.Y / picture.Height;
            (x0, y0, x1, y1) = (x0 + o.X0 * sx, y0 + o.Y0 * sy, x0 + o.X1 * sx, y0 + o.Y1 * sy);
        }
        else
        {
            float radius = MathF.Min(image.CornerRadius * canvas.ScaleFor(_screen), MathF.Min(size.X, size.Y) / 2f);
            x0 += radius;
            y0 += radius;
            x1 -= radius;
            y1 -= radius;
        }
        x0 = MathF.Max(x0 + CoverMargin, 0f);
        y0 = MathF.Max(y0 + CoverMargin, 0f);
        x1 = MathF.Min(x1 - CoverMargin, _screen.X);
        y1 = MathF.Min(y1 - CoverMargin, _screen.Y);
        if (x1 > x0 && y1 > y0) _covers[_coverCount++] = new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Centre in raylib pixels (y down), size in pixels, and the clockwise screen rotation in degrees.</summary>
    private (Vector2 Centre, Vector2 Size, float Rotation) Place(Canvas canvas, UiElement element)
    {
        var (centre, size) = element.CanvasRect();
        var p = canvas.CanvasToScreen(centre, _screen);
        float scale = canvas.ScaleFor(_screen);
        var right = element.Transform.Right;
        float rotation = MathF.Abs(right.Y) < 1e-5f && right.X > 0f ? 0f : -MathF.Atan2(right.Y, right.X) * Angles.Rad2Deg;
        return (new Vector2(p.X, _height - p.Y), Vector2.Abs(size) * scale, rotation);
    }

    private void DrawText(Canvas canvas, Text text)
    {
        var (centre, size, rotation) = Place(canvas, text);
        // A board squeezed flat in one direction (opening or closing) takes its labels with it.
        var scale = text.Transform.LossyScale;
        float px = text.FontSize * canvas.ScaleFor(_screen) * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (px < 1f) return;
        var outline = text.Outline is { } o ? Gfx.ToRaylib(o) : (Color?)null;
        font.DrawAligned(text, text.Shown, centre, size, px, text.Align, Gfx.ToRaylib(text.Color), outline, rotation);
    }

    private void DrawImage(Canvas canvas, EngineImage image)
    {
        float fill = Math.Clamp(float.IsNaN(image.FillAmount) ? 0f : image.FillAmount, 0f, 1f);
        if (fill <= 0f || image.Color.A <= 0f) return;
        var (centre, size, rotation) = Place(canvas, image);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var colour = Gfx.ToRaylib(image.Color);

        if (image.Picture is null && image.CornerRadius > 0f && rotation == 0f && image.Fill != FillMethod.Radial)
        {
            var rect = FillRect(centre, size, fill, image.Fill);
            float radius = image.CornerRadius * canvas.ScaleFor(_screen);
            float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(size.X, size.Y)), 0f, 1f);
            Gfx.Rounded(rect, roundness, 12, colour);
            return;
        }

        uint texture = image.Picture is { } picture ? GpuResources.Texture(picture).Id : Rlgl.GetTextureIdDefault();
        float angle = rotation * Angles.Deg2Rad;
        var axisX = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var axisY = new Vector2(-axisX.Y, axisX.X);
        var half = size / 2f;
        if (image.Fill == FillMethod.Radial && fill < 1f) DrawRadial(texture, centre, half, axisX, axisY, fill, colour);
        else DrawQuad(texture, centre, half, axisX, axisY, fill, image.Fill, colour);
    }

    private static Rectangle FillRect(Vector2 centre, Vector2 size, float fill, FillMethod method) => method switch
    {
        FillMethod.Horizontal => new Rectangle(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X * fill, size.Y),
        FillMethod.Vertical => new Rectangle(centre.X - size.X / 2f, centre.Y + size.Y / 2f - size.Y * fill, size.X, size.Y * fill),
        _ => new Rectangle(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y),
    };

    /// <summary>Local (x right, y down) offsets from the centre to screen points.</summary>
    private static Vector2 At(Vector2 centre, Vector2 axisX, Vector2 axisY, float x, float y) => centre + axisX * x + axisY * y;

    private static void DrawQuad(uint texture, Vector2 centre, Vector2 half, Vector2 axisX, Vector2 axisY, float fill, FillMethod method, Color colour)
    {
        float x0 = -half.X, x1 = half.X, y0 = -half.Y, y1 = half.Y;
        float u1 = 1f, v0 = 0f;
        if (method == FillMethod.Horizontal) { x1 = x0 + 2f * half.X * fill; u1 = fill; }
        else if (method == FillMethod.Vertical) { y0 = y1 - 2f * half.Y * fill; v0 = 1f - fill; }
        Gfx.Immediate(quads: true, texture, colour,
        [
            new(At(centre, axisX, axisY, x0, y0), new(0f, v0)),
            new(At(centre, axisX, axisY, x0, y1), new(0f, 1f)),
            new(At(centre, axisX, axisY, x1, y1), new(u1, 1f)),
            new(At(centre, axisX, axisY, x1, y0), new(u1, v0)),
        ]);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="fill"/> of the turn, as a fan cut at the rectangle's edge.</summary>
    private static void DrawRadial(uint texture, Vector2 centre, Vector2 half, Vector2 axisX, Vector2 axisY, float fill, Color colour)
    {
        // Angles measured clockwise from straight up, in a y-down frame; the corners split the sweep so every piece lies on one edge.
        float total = fill * 2f * MathF.PI;
        float cornerA = MathF.Atan2(half.X, half.Y);
        Span<float> breaks = stackalloc float[6];
        int n = 0;
        breaks[n++] = 0f;
        Span<float> corners = [cornerA, MathF.PI - cornerA, MathF.PI + cornerA, 2f * MathF.PI - cornerA];
        foreach (float c in corners) if (c < total) breaks[n++] = c;
        breaks[n++] = total;

        Span<UiVertex> fan = stackalloc UiVertex[15];
        int v = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Edge(half, breaks[i]);
            var b = Edge(half, breaks[i + 1]);
            fan[v++] = new(centre, new(0.5f, 0.5f));
            fan[v++] = new(At(centre, axisX, axisY, b.X, b.Y), new(0.5f + b.X / (2f * half.X), 0.5f + b.Y / (2f * half.Y)));
            fan[v++] = new(At(centre, axisX, axisY, a.X, a.Y), new(0.5f + a.X / (2f * half.X), 0.5f + a.Y / (2f * half.Y)));
        }
        Gfx.Immediate(quads: false, texture, colour, fan[..v]);
    }

    private static Vector2 Edge(Vector2 half, float clockwiseFromUp)
    {
        var dir = new Vector2(MathF.Sin(clockwiseFromUp), -MathF.Cos(clockwiseFromUp));
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return dir * MathF.Min(tx, ty);
    }
}
