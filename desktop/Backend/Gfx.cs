using System.Numerics;
using Raylib_cs;
using EngineColor = Quillstorm.Engine.Color;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Every raylib draw the game makes goes through here, so one place counts calls and triangles
/// and, while <see cref="Recording"/> is set, writes them down for the render benchmark's replay.
/// Its counts are the drawing thread's, the one whose GL context is current.
/// </summary>
internal static unsafe class Gfx
{
    /// <summary>Raylib draw calls issued since the frame began (meshes, instanced batches, shapes, text, UI quads).</summary>
    [ThreadStatic] public static int DrawCalls;
    [ThreadStatic] public static long Triangles;
    /// <summary>Of <see cref="Triangles"/>: single meshes, instanced copies and text glyphs (the rest is flat shapes and particles).</summary>
    [ThreadStatic] public static long MeshTriangles, InstancedTriangles, TextTriangles;
    [ThreadStatic] public static DrawList? Recording;
    /// <summary>What every colour is multiplied by: below 1 while drawing what lies under a full-screen veil.</summary>
    public static float Shade = 1f;
    private static bool _unlit;
    private static Vector2 _offset, _scale;
    private static Matrix4x4 _view;

    public static void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        MeshTriangles = 0;
        InstancedTriangles = 0;
        TextTriangles = 0;
    }

    public static Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static Color Shaded(Color c) =>
        Shade >= 1f ? c : new Color((byte)MathF.Round(c.R * Shade), (byte)MathF.Round(c.G * Shade), (byte)MathF.Round(c.B * Shade), c.A);

    private static void Count(long triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    // ---- flat shapes ----

    public static void Clear(Color colour)
    {
        colour = Shaded(colour);
        Raylib.ClearBackground(colour);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Clear, Colour = colour });
    }

    public static void Rect(Rectangle r, Color colour)
    {
        colour = Shaded(colour);
        Raylib.DrawRectangleRec(r, colour);
        Count(2);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Rect, Rect = r, Colour = colour });
    }

    public static void Gradient(Rectangle r, Color top, Color bottom)
    {
        top = Shaded(top);
        bottom = Shaded(bottom);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);
        Count(2);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Gradient, Rect = r, Colour = top, Colour2 = bottom });
    }

    public static void Rounded(Rectangle r, float roundness, int segments, Color colour)
    {
        colour = Shaded(colour);
        Raylib.DrawRectangleRounded(r, roundness, segments, colour);
        // Four corner fans and the cross of three rectangles between them.
        Count(4 * segments + 10);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Rounded, Rect = r, Roundness = roundness, Count = segments, Colour = colour });
    }

    public static void Cube(Vector3 centre, float size, Color colour)
    {
        colour = Shaded(colour);
        Raylib.DrawCube(centre, size, size, size, colour);
        Count(12);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Cube, Centre = centre, Size = size, Colour = colour });
    }

    /// <summary>The 3D view goes into a smaller target for a view of <paramref name="width"/>×<paramref name="height"/> (recorded, so a replay does the same).</summary>
    public static void BeginReduced(int width, int height) =>
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.BeginReduced, Rect = new Rectangle(0, 0, width, height) });

    public static void EndReduced(int width, int height) =>
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.EndReduced, Rect = new Rectangle(0, 0, width, height) });

    // ---- 3D ----

    /// <summary>Flushes what was drawn flat, then sets the camera and the lights; matrices in System.Numerics order.</summary>
    public static void Begin3D(Matrix4x4 projection, Matrix4x4 view, LitShader single, LitShader instanced, SceneLighting light)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        _view = view;
        Rlgl.EnableDepthTest();
        // Fog is the one colour the shader adds of its own; it darkens with the rest.
        light = light with { FogColour = light.FogColour * MathF.Min(Shade, 1f) };
        single.SetScene(light);
        instanced.SetScene(light);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Begin3D, Matrix = projection, View = view, Lighting = light });
    }

    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.End3D });
    }

    /// <summary>
    /// The sky behind the 3D drawn so far: flat pieces at the far plane, so the depth test leaves every pixel a part
    /// already covers unshaded. <paramref name="gradientTop"/> and <paramref name="gradientBottom"/> are rows of the
    /// <paramref name="width"/>×<paramref name="height"/> view (y down); above the gradient it is <paramref name="top"/>.
    /// </summary>
    public static void Backdrop(int width, int height, float gradientTop, float gradientBottom, Color top, Color horizon)
    {
        top = Shaded(top);
        horizon = Shaded(horizon);
        BeginFlat(width, height);
        Rlgl.Begin(DrawMode.Quads);
        if (gradientTop > 0f) FlatQuad(0f, 0f, width, gradientTop, -1f, top, top);
        if (gradientBottom > 0f && gradientTop < height) FlatQuad(0f, gradientTop, width, gradientBottom, -1f, top, horizon);
        Rlgl.End();
        EndFlat();
        Count(4);
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.Backdrop, Rect = new Rectangle(0, 0, width, height), Position = new Vector2(gradientTop, gradientBottom), Colour = top, Colour2 = horizon });
    }

    /// <summary>
    /// Marks <paramref name="covers"/> (pixels of the view, y down) as nearer than anything in 3D, drawing no colour:
    /// the parts behind the opaque cards the user interface lays there are turned away unshaded.
    /// </summary>
    public static void Cover(int width, int height, ReadOnlySpan<Rectangle> covers)
    {
        if (covers.IsEmpty) return;
        BeginFlat(width, height);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in covers) FlatQuad(r.X, r.Y, r.X + r.Width, r.Y + r.Height, 1f, Color.Black, Color.Black);
        Rlgl.End();
        EndFlat();
        Rlgl.ColorMask(true, true, true, true);
        Count(2 * covers.Length);
        if (Recording is { } list)
        {
            list.Commands.Add(new DrawCommand { Op = DrawOp.Cover, Rect = new Rectangle(0, 0, width, height), Start = list.Vertices.Count, Count = covers.Length });
            foreach (var r in covers) list.Vertices.Add(new UiVertex(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height)));
        }
    }

    // Flat pieces in view pixels inside the 3D pass; a depth of -1 lies on the far plane, 1 on the near one.
    private static void BeginFlat(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // GL's depth range, not System.Numerics' own: z = -1 lands on depth 1 and z = 1 on depth 0.
        var flat = new Matrix4x4(2f / width, 0f, 0f, 0f, 0f, -2f / height, 0f, 0f, 0f, 0f, -1f, 0f, -1f, 1f, 0f, 1f);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(flat));
        // A push of the model-view matrix would only move the vertices themselves by it: the view is set aside instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
    }

    private static void FlatQuad(float x0, float y0, float x1, float y1, float z, Color upper, Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(x0, y0, z);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(x0, y1, z);
        Rlgl.Vertex3f(x1, y1, z);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(x1, y0, z);
    }

    /// <summary>
    /// The material's look for the next draw: colour, texture and program on the raylib material, the rest as uniforms.
    /// Raylib's own white texture stands for no picture, which draws with the program that does not look it up.
    /// </summary>
    public static void Material(ref Material target, LitShader shader, Texture2D texture, Color colour, bool unlit, Vector2 offset, Vector2 scale)
    {
        var map = &target.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = Shaded(colour);
        map->Texture = texture;
        target.Shader = shader.SetMaterial(texture.Id != Rlgl.GetTextureIdDefault(), unlit, offset, scale);
        _unlit = unlit;
        _offset = offset;
        _scale = scale;
    }

    /// <summary>One mesh; <paramref name="model"/> in System.Numerics order. Mirrored ones wind the other way, so they are drawn without culling.</summary>
    public static void Mesh(in Mesh mesh, Material material, Matrix4x4 model, bool mirrored)
    {
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(1);
        Count(mesh.TriangleCount);
        MeshTriangles += mesh.TriangleCount;
        Recording?.Commands.Add(MeshCommand(DrawOp.Mesh, mesh, material) with { Matrix = model, Mirrored = mirrored });
    }

    /// <summary>Many copies of one mesh; transforms already in raylib's order.</summary>
    public static void Instanced(in Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(mesh, material, t, transforms.Length);
        Count((long)mesh.TriangleCount * transforms.Length);
        InstancedTriangles += (long)mesh.TriangleCount * transforms.Length;
        if (Recording is { } list)
        {
            list.Commands.Add(MeshCommand(DrawOp.Instanced, mesh, material) with { Start = list.Transforms.Count, Count = transforms.Length });
            foreach (var m in transforms) list.Transforms.Add(m);
        }
    }

    private static DrawCommand MeshCommand(DrawOp op, in Mesh mesh, Material material)
    {
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        return new DrawCommand { Op = op, Mesh = mesh, Colour = map.Color, Texture = map.Texture, Unlit = _unlit, TextureOffset = _offset, TextureScale = _scale };
    }

    // ---- user interface ----

    public static void BeginUi()
    {
        Rlgl.DrawRenderBatchActive();
        // Mirrored and radial pieces wind either way; flat UI never needs culling.
        Rlgl.DisableBackfaceCulling();
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.BeginUi });
    }

    public static void EndUi()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Recording?.Commands.Add(new DrawCommand { Op = DrawOp.EndUi });
    }

    /// <summary>Textured quads (four vertices each) or triangles (three each) in one tint.</summary>
    public static void Immediate(bool quads, uint texture, Color colour, ReadOnlySpan<UiVertex> vertices)
    {
        colour = Shaded(colour);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(quads ? DrawMode.Quads : DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        foreach (var v in vertices)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Count(quads ? vertices.Length / 2 : vertices.Length / 3);
        if (Recording is { } list)
        {
            list.Commands.Add(new DrawCommand { Op = quads ? DrawOp.Quads : DrawOp.Triangles, TextureId = texture, Colour = colour, Start = list.Vertices.Count, Count = vertices.Length });
            foreach (var v in vertices) list.Vertices.Add(v);
        }
    }

    /// <summary>One line of text: the null-terminated UTF-8 at <paramref name="start"/> in <paramref name="utf8"/>.</summary>
    public static void Text(Font font, byte[] utf8, int start, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color colour)
    {
        colour = Shaded(colour);
        fixed (byte* s = &utf8[start]) Raylib.DrawTextPro(font, (sbyte*)s, position, origin, rotation, size, spacing, colour);
        int end = Array.IndexOf(utf8, (byte)0, start);
        var line = utf8.AsSpan(start, end - start);
        int glyphs = Glyphs(line);
        Count(2 * glyphs);
        TextTriangles += 2 * glyphs;
        Recording?.Commands.Add(new DrawCommand
        {
            Op = DrawOp.Text, Utf8 = [.. line, 0], Position = position, Origin = origin, Rotation = rotation, Size = size, Spacing = spacing, Colour = colour,
        });
    }

    /// <summary>
    /// One line of outlined text in one pass: <paramref name="font"/> draws from the outline atlas, whose shader lays
    /// <paramref name="outline"/> under <paramref name="colour"/>.
    /// </summary>
    public static void OutlinedText(Font font, OutlineAtlas atlas, byte[] utf8, int start, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color colour, Color outline)
    {
        colour = Shaded(colour);
        outline = Shaded(outline);
        Raylib.BeginShaderMode(atlas.Shader);
        atlas.SetOutline(outline);
        fixed (byte* s = &utf8[start]) Raylib.DrawTextPro(font, (sbyte*)s, position, origin, rotation, size, spacing, colour);
        Raylib.EndShaderMode();
        int end = Array.IndexOf(utf8, (byte)0, start);
        var line = utf8.AsSpan(start, end - start);
        int glyphs = Glyphs(line);
        Count(2 * glyphs);
        TextTriangles += 2 * glyphs;
        Recording?.Commands.Add(new DrawCommand
        {
            Op = DrawOp.OutlinedText, Utf8 = [.. line, 0], Position = position, Origin = origin, Rotation = rotation, Size = size, Spacing = spacing,
            Colour = colour, Colour2 = outline, Texture = font.Texture, Outline = atlas,
        });
    }

    private static int Glyphs(ReadOnlySpan<byte> utf8)
    {
        int n = 0;
        foreach (byte b in utf8)
            if (b != (byte)' ' && (b & 0xC0) != 0x80) n++;
        return n;
    }
}
