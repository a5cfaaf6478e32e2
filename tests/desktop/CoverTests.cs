using System.Numerics;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Quillstorm.Engine.Color;
using Image = Quillstorm.Engine.Image;

namespace Quillstorm.Tests.Desktop;

/// <summary>
/// What the 3D may skip because the user interface covers it: only pixels an opaque piece is sure to paint over, and
/// only parts wholly behind one.
/// </summary>
public sealed class CoverTests
{
    /// <summary>RGBA pixels of a picture <paramref name="w"/>×<paramref name="h"/> whose alpha is <paramref name="alpha"/>(x, y).</summary>
    private static byte[] Paint(int w, int h, Func<int, int, int> alpha)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = (byte)alpha(x, y);
        return rgba;
    }

    // A board as the screens paint them: a soft shadow round a rounded, opaque face.
    private static int Board(int x, int y)
    {
        const int w = 120, h = 80, inset = 6, r = 14;
        float dx = MathF.Max(MathF.Max(inset + r - x, x - (w - 1 - inset - r)), 0f);
        float dy = MathF.Max(MathF.Max(inset + r - y, y - (h - 1 - inset - r)), 0f);
        float outside = MathF.Sqrt(dx * dx + dy * dy) - r;
        return outside <= 0f ? 255 : (int)MathF.Max(0f, 120f - outside * 30f);
    }

    public static TheoryData<string, int> Pictures => new()
    {
        // (picture, the least share of it in per cent the opaque rectangle must take)
        { "solid", 100 },
        // Its face is three quarters of it; the corners' rounding costs a little more.
        { "board", 60 },
        { "board with a see-through dot left of the middle", 40 },
        { "frame with a see-through middle", 0 },
        { "nearly opaque everywhere", 0 },
    };

    private static (int W, int H, byte[] Rgba) Picture(string name) => name switch
    {
        "solid" => (40, 20, Paint(40, 20, (_, _) => 255)),
        "board" => (120, 80, Paint(120, 80, Board)),
        "board with a see-through dot left of the middle" => (120, 80, Paint(120, 80, (x, y) => x is >= 40 and < 43 && y is >= 30 and < 33 ? 0 : Board(x, y))),
        "frame with a see-through middle" => (60, 60, Paint(60, 60, (x, y) => x is < 10 or >= 50 || y is < 10 or >= 50 ? 255 : 0)),
        "nearly opaque everywhere" => (30, 30, Paint(30, 30, (_, _) => 254)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_s_opaque_interior_holds_only_opaque_pixels_and_most_of_the_face(string name, int leastPercent)
    {
        var (w, h, rgba) = Picture(name);
        var (x0, y0, x1, y1) = OpaqueInterior.Of(rgba, w, h);
        int area = Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
        Assert.True(area * 100 >= leastPercent * w * h, $"{area} of {w * h} pixels found opaque in the {name}");
        if (leastPercent == 0) Assert.Equal(0, area);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                Assert.True(rgba[(y * w + x) * 4 + 3] == 255, $"({x}, {y}) of the {name} lets the 3D through");
    }

    public static TheoryData<string, bool> Pieces => new()
    {
        // (the piece laid over a 1280x720 view, whether the 3D under it may be skipped)
        { "solid panel", true },
        { "rounded panel", true },
        { "board picture", true },
        { "panel fading in", false },
        { "panel turned", false },
        { "panel half filled", false },
        { "small badge", false },
        { "panel under a hidden parent", false },
        { "frame picture", false },
        { "veil", false },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Only_large_upright_opaque_pieces_cover_the_3D_and_only_inside_their_edges(string piece, bool covers)
    {
        var size = new Vector2(400, 300);
        var at = new Vector2(100, -50);
        Image? image = null;
        using var runner = new HeadlessRunner(s => s.Register("ui", _ =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent(new Canvas());
            var parent = root.AddChild("Panel");
            var obj = parent.AddChild("Face");
            obj.Transform.LocalPosition = new Vector3(at, 0f);
            image = obj.AddComponent(new Image { Size = size, Color = Color.White });
            switch (piece)
            {
                case "rounded panel": image.CornerRadius = 40f; break;
                case "board picture": image.Picture = new Picture("board", 120, 80, Paint(120, 80, Board)); break;
                case "frame picture": image.Picture = new Picture("frame", 60, 60, Paint(60, 60, (x, y) => x is < 10 or >= 50 || y is < 10 or >= 50 ? 255 : 0)); break;
                case "panel fading in": image.Color = new Color(1f, 1f, 1f, 0.95f); break;
                case "panel turned": obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f); break;
                case "panel half filled": image.FillAmount = 0.5f; break;
                case "small badge": image.Size = new Vector2(80, 80); break;
                case "panel under a hidden parent": parent.SetActive(false); break;
                case "veil":
                    image.Color = new Color(0f, 0f, 0f, 0.5f);
                    image.Size = new Vector2(4000, 4000);
                    break;
            }
        }));
        runner.Load("ui");

        var ui = new UiRenderer(null!);
        ui.FindDim(runner.World, 1280, 720);
        var found = ui.Covers.ToArray();
        Assert.Equal(covers ? 1 : 0, found.Length);
        if (!covers) return;
        // The piece's pixels, y down, less the margin its filtered edge needs.
        float margin = UiRenderer.CoverMargin + (piece == "rounded panel" ? 40f : 0f);
        var inside = new Rectangle(640 + at.X - size.X / 2 + margin, 360 - at.Y - size.Y / 2 + margin, size.X - 2 * margin, size.Y - 2 * margin);
        Assert.True(SceneRenderer.Inside(found[0], inside), $"the cover {found[0]} reaches past {inside}");
        Assert.True(found[0].Width * found[0].Height >= 0.5f * inside.Width * inside.Height, $"the cover {found[0]} leaves most of {inside} shaded");
    }

    public static TheoryData<string, bool> Boxes => new()
    {
        // (a box seen by a camera at the origin looking down -z over a 1280x720 view, whether it hides behind a cover over the middle third)
        { "small, ahead, in the middle", true },
        { "ahead, reaching past the cover", false },
        { "ahead, beside the cover", false },
        { "reaching behind the camera", false },
        { "behind the camera", false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_parts_wholly_behind_a_cover_are_left_out(string what, bool hidden)
    {
        var box = what switch
        {
            "small, ahead, in the middle" => new Aabb(new Vector3(-1f, -1f, -21f), new Vector3(1f, 1f, -19f)),
            "ahead, reaching past the cover" => new Aabb(new Vector3(-12f, -1f, -21f), new Vector3(1f, 1f, -19f)),
            "ahead, beside the cover" => new Aabb(new Vector3(9f, -1f, -21f), new Vector3(11f, 1f, -19f)),
            "reaching behind the camera" => new Aabb(new Vector3(-0.5f, -0.5f, -20f), new Vector3(0.5f, 0.5f, 5f)),
            // Seen through the camera's back its corners would land in the middle of the view.
            "behind the camera" => new Aabb(new Vector3(-1f, -1f, 19f), new Vector3(1f, 1f, 21f)),
            _ => throw new ArgumentException(what),
        };
        var viewProjection = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, 1280f / 720f, 0.3f, 1000f);
        var cover = new Rectangle(1280f / 3f, 720f / 3f, 1280f / 3f, 720f / 3f);
        bool left = SceneRenderer.ScreenBounds(box, viewProjection, new Vector2(1280, 720)) is { } r && SceneRenderer.Inside(r, cover);
        Assert.Equal(hidden, left);
    }
}
