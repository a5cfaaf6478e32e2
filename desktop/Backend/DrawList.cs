using System.Numerics;
using Raylib_cs;

namespace Quillstorm.Desktop.Backend;

internal enum DrawOp { Clear, Rect, Gradient, Rounded, Begin3D, Mesh, Instanced, Cube, End3D, BeginUi, Quads, Triangles, Text, EndUi, BeginReduced, EndReduced, OutlinedText, Backdrop, Cover }

/// <summary>One raylib call of a frame with everything it was given, so the frame can be drawn again without the game.</summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public Color Colour, Colour2;
    public Rectangle Rect;
    public float Roundness;
    public Mesh Mesh;
    public bool Mirrored, Unlit;
    public Texture2D Texture;
    public uint TextureId;
    public Vector2 TextureOffset, TextureScale;
    /// <summary>Mesh: the model matrix as <see cref="Gfx.Mesh"/> takes it; Begin3D: the projection.</summary>
    public Matrix4x4 Matrix;
    public Matrix4x4 View;
    public SceneLighting Lighting;
    /// <summary>Instanced transforms or immediate vertices: a range in the list's pools.</summary>
    public int Start, Count;
    public byte[]? Utf8;
    public Vector3 Centre;
    public Vector2 Position, Origin;
    public float Rotation, Size, Spacing;
    public OutlineAtlas? Outline;
}

/// <summary>The scene-wide uniforms of the lit shader.</summary>
internal record struct SceneLighting(Vector3 SunDirection, Vector3 SunColour, Vector3 Ambient, Vector3 Eye, Vector3 FogColour, float Fog);

/// <summary>Immediate-mode vertex: position in pixels, texture coordinate.</summary>
internal record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>A recorded frame: commands in order, with the matrices and vertices they point into.</summary>
internal sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new(512);
    public readonly List<Matrix4x4> Transforms = new(256);
    public readonly List<UiVertex> Vertices = new(1024);

    public void Clear()
    {
        Commands.Clear();
        Transforms.Clear();
        Vertices.Clear();
    }
}
