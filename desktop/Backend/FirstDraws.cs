using System.Numerics;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// The draws a software renderer compiles a program of its own for the first time it meets them (each shader with each
/// kind of picture, vertex layout, depth and blending state it is drawn with), made one a frame into a single pixel,
/// so that no frame of the game waits for more than one. A compile takes tens of milliseconds there, and the first
/// frames of a scene would otherwise meet several at once. Compiling and linking the programs costs little; it is the
/// first draw that compiles. The frames before the first scene also wait for the font's mipmaps, made aside.
/// </summary>
internal sealed class FirstDraws
{
    private enum Step
    {
        // Before the first scene: black at once, then what its first frame would need all at once.
        Black,
        FontMipmaps,
        Flat,
        SquarePicture,
        Text,
        // While the flat screens before the first scene in 3D show.
        OddPicture,
        Gradient,
        Scene,
        OutlinedText,
        Done,
    }

    private const string Letter = "A";
    private static readonly Color Hidden = new(0, 0, 0, 255);

    private readonly FontAtlas _font;
    private readonly SceneRenderer _scene;
    // Held, so the textures uploaded for them stay: sides of a power of two and not, which are compiled apart.
    private readonly Picture _square = new("warm-up square", 4, 4, new byte[4 * 4 * 4]);
    private readonly Picture _odd = new("warm-up odd", 3, 3, new byte[3 * 3 * 4]);
    private Step _step;
    private int _sceneStep;

    public FirstDraws(FontAtlas font, SceneRenderer scene)
    {
        _font = font;
        _scene = scene;
    }

    /// <summary>Every draw before the first scene's first frame is made.</summary>
    public bool LeadInDone => _step > Step.Text;

    public bool Done => _step == Step.Done;

    /// <summary>The next draw, into the current target of <paramref name="width"/>×<paramref name="height"/>; nothing once all are made.</summary>
    public void DrawNext(int width, int height)
    {
        if (_step == Step.Done) return;
        if (_step == Step.Scene)
        {
            if (_scene.WarmUp(_sceneStep++, width, height)) return;
            _step++;
        }
        Raylib.BeginScissorMode(0, 0, 1, 1);
        bool advance = true;
        switch (_step)
        {
            case Step.Black: break;
            case Step.FontMipmaps:
                // Made aside; black frames go on until they are.
                advance = _font.MipmapsReady;
                if (advance) _font.MakeMipmaps();
                break;
            case Step.Flat: Quad(Rlgl.GetTextureIdDefault()); break;
            case Step.SquarePicture: Quad(GpuResources.Texture(_square).Id); break;
            case Step.OddPicture: Quad(GpuResources.Texture(_odd).Id); break;
            // Colours that differ down the rectangle, as the sky's: the renderer compiles that apart from one colour all over.
            case Step.Gradient: Gfx.Gradient(new Rectangle(0, 0, 1, 1), Hidden, new Color(1, 1, 1, 255)); break;
            case Step.Text: Letters(null); break;
            case Step.OutlinedText:
                // Drawn the old way while the outline atlas is still being made; the first draw after it is done compiles.
                Letters(Color.Black);
                advance = !_font.OutlinesComing;
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        if (advance) _step++;
    }

    private static void Quad(uint texture)
    {
        Span<UiVertex> quad = stackalloc UiVertex[4];
        quad[0] = new(new Vector2(0f, 0f), new Vector2(0f, 0f));
        quad[1] = new(new Vector2(0f, 1f), new Vector2(0f, 1f));
        quad[2] = new(new Vector2(1f, 1f), new Vector2(1f, 1f));
        quad[3] = new(new Vector2(1f, 0f), new Vector2(1f, 0f));
        Gfx.Immediate(quads: true, texture, Hidden, quad);
    }

    private void Letters(Color? outline) =>
        _font.DrawAligned(this, Letter, new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), 26f, TextAlign.Center, Hidden, outline, 0f);
}
