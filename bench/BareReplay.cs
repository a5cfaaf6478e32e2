/*
 * Walks a recorded DrawList in order and turns each command into the matching raylib or Gfx call,
 * so the state set by one command holds for those after it, as between Begin3D and End3D. Commands
 * that need bulk data carry a Start and Count into the list's shared transforms or vertices. The
 * shaders, materials and reduced target are its own, while the font is borrowed. Construct it once
 * the window is open, call Draw between BeginDrawing and EndDrawing, and dispose of it before the
 * window closes.
 */
using System.Runtime.InteropServices;
using Quillstorm.Desktop.Backend;
using Raylib_cs;

namespace Quillstorm.Bench;

/// <summary>
/// Draws a recorded frame again with nothing of the game around it: no world, no scene walk, no sorting,
/// no UI tree; only the same raylib calls with the same meshes, textures, transforms and shaders.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private readonly LitShader _single = LitShader.Load(instanced: false);
    private readonly LitShader _instanced = LitShader.Load(instanced: true);
    /// <summary>
    /// Not readonly, since Draw passes both materials by ref to Gfx.Material, which C# forbids for
    /// a readonly field outside the constructor.
    /// </summary>
    private Material _singleMaterial = Raylib.LoadMaterialDefault();
    private Material _instancedMaterial = Raylib.LoadMaterialDefault();
    private readonly Font _font;
    private readonly ReducedTarget _reduced = new();
    /// <summary>
    /// Reused by each Cover command so that a replay allocates no array; a command with a Count
    /// above MaxCovers would throw.
    /// </summary>
    private readonly Rectangle[] _covers = new Rectangle[UiRenderer.MaxCovers];

    public BareReplay(Font font)
    {
        _font = font;
        _singleMaterial.Shader = _single.Shader;
        _instancedMaterial.Shader = _instanced.Shader;
    }

    public void Draw(DrawList list)
    {
        // These spans look straight into the lists' backing arrays, so nothing may add to the list
        // until the loop ends.
        var transforms = CollectionsMarshal.AsSpan(list.Transforms);
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(list.Commands))
        {
            switch (c.Op)
            {
                case DrawOp.Clear: Raylib.ClearBackground(c.Colour); break;
                case DrawOp.Rect: Raylib.DrawRectangleRec(c.Rect, c.Colour); break;
                case DrawOp.Gradient: Raylib.DrawRectangleGradientV((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height, c.Colour, c.Colour2); break;
                case DrawOp.Rounded: Raylib.DrawRectangleRounded(c.Rect, c.Roundness, c.Count, c.Colour); break;
                case DrawOp.Cube: Raylib.DrawCube(c.Centre, c.Size, c.Size, c.Size, c.Colour); break;
                case DrawOp.Begin3D: Gfx.Begin3D(c.Matrix, c.View, _single, _instanced, c.Lighting); break;
                case DrawOp.End3D: Gfx.End3D(); break;
                case DrawOp.Mesh:
                    Gfx.Material(ref _singleMaterial, _single, c.Texture, c.Colour, c.Unlit, c.TextureOffset, c.TextureScale);
                    Gfx.Mesh(c.Mesh, _singleMaterial, c.Matrix, c.Mirrored);
                    break;
                case DrawOp.Instanced:
                    Gfx.Material(ref _instancedMaterial, _instanced, c.Texture, c.Colour, c.Unlit, c.TextureOffset, c.TextureScale);
                    Gfx.Instanced(c.Mesh, _instancedMaterial, transforms.Slice(c.Start, c.Count));
                    break;
                case DrawOp.BeginUi: Gfx.BeginUi(); break;
                case DrawOp.EndUi: Gfx.EndUi(); break;
                case DrawOp.Quads:
                case DrawOp.Triangles:
                    Gfx.Immediate(c.Op == DrawOp.Quads, c.TextureId, c.Colour, vertices.Slice(c.Start, c.Count));
                    break;
                case DrawOp.BeginReduced: _reduced.BeginAlways((int)c.Rect.Width, (int)c.Rect.Height, out _, out _); break;
                case DrawOp.EndReduced: _reduced.End((int)c.Rect.Width, (int)c.Rect.Height); break;
                case DrawOp.OutlinedText:
                    // Font is a struct, so the texture is swapped on a copy and _font keeps its
                    // own for plain Text commands.
                    var ringed = _font;
                    ringed.Texture = c.Texture;
                    Raylib.BeginShaderMode(c.Outline!.Shader);
                    c.Outline.SetOutline(c.Colour2);
                    // DrawTextPro is given no length, so the bytes must end in a zero; fixed keeps
                    // them in place during the native call.
                    fixed (byte* s = c.Utf8) Raylib.DrawTextPro(ringed, (sbyte*)s, c.Position, c.Origin, c.Rotation, c.Size, c.Spacing, c.Colour);
                    Raylib.EndShaderMode();
                    break;
                case DrawOp.Backdrop:
                    Gfx.Backdrop((int)c.Rect.Width, (int)c.Rect.Height, c.Position.X, c.Position.Y, c.Colour, c.Colour2);
                    break;
                case DrawOp.Cover:
                    for (int i = 0; i < c.Count; i++)
                    {
                        // Cover rectangles travel as vertices: Position is the corner and Uv the
                        // width and height, so (10, 20) with (30, 40) is a 30 by 40 rectangle at
                        // 10, 20.
                        var v = vertices[c.Start + i];
                        _covers[i] = new Rectangle(v.Position.X, v.Position.Y, v.Uv.X, v.Uv.Y);
                    }
                    Gfx.Cover((int)c.Rect.Width, (int)c.Rect.Height, _covers.AsSpan(0, c.Count));
                    break;
                case DrawOp.Text:
                    fixed (byte* s = c.Utf8) Raylib.DrawTextPro(_font, (sbyte*)s, c.Position, c.Origin, c.Rotation, c.Size, c.Spacing, c.Colour);
                    break;
            }
        }
    }

    public void Dispose()
    {
        _reduced.Dispose();
        _single.Unload();
        _instanced.Unload();
    }
}
