using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>RGBA pixels, top row first; made in code by content.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Name = name; Width = width; Height = height; Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    internal object? BackendHandle { get; set; }
}

public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }

    public string Name { get; }
    public Color Color { get; set; }
    public Picture? MainTexture { get; set; }
    /// <summary>Shifts texture coordinates (scrolling water).</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Ignores the lights (sky domes, glowing markers).</summary>
    public bool Unlit { get; set; }
    public Material Clone(string? name = null) => new(name ?? Name, Color) { MainTexture = MainTexture, TextureOffset = TextureOffset, TextureScale = TextureScale, Unlit = Unlit };
}

/// <summary>Triangle mesh data; vertex colours tint the material colour.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Name = name; Positions = positions; Normals = normals; Uvs = uvs; Colors = colors; Indices = indices;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    internal object? BackendHandle { get; set; }
}

public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}

/// <summary>A renderer for animated figures; poses move its child parts, so it draws like any mesh.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer { }

public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;
    /// <summary>Of the enabled active cameras the one with the highest depth draws the view.</summary>
    public float Depth { get; set; }

    /// <summary>The camera drawing the view, or null.</summary>
    public static Camera? Active => throw new NotImplementedException();

    public Matrix4x4 ViewMatrix => throw new NotImplementedException();
    public Matrix4x4 ProjectionMatrix(float aspect) => throw new NotImplementedException();
    /// <summary>Screen pixels (origin bottom-left) and depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize) => throw new NotImplementedException();
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize) => throw new NotImplementedException();
}

public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Directional: shines along its object's forward axis.</summary>
    public bool Directional { get; set; } = true;
}

/// <summary>A short burst of particles from its object's position (juice, shards); the object can be left to the scene.</summary>
public sealed class ParticleBurst : Component
{
    public int Count { get; set; } = 24;
    public Color[] Colors { get; set; } = [Color.White];
    public float Speed { get; set; } = 4f;
    public float Lifetime { get; set; } = 0.8f;
    public float Size { get; set; } = 0.12f;
    public float Gravity { get; set; } = 9f;
    public int Seed { get; set; } = 1;
    /// <summary>Game time when the burst started; set when it first becomes active.</summary>
    public double StartTime { get; internal set; } = double.NaN;
}

public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f, 1f);
    public float FogDensity { get; set; } = 0.01f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
    public Color SkyTop { get; set; } = new(0.35f, 0.6f, 0.95f, 1f);
    public Color SkyHorizon { get; set; } = new(0.8f, 0.9f, 1f, 1f);
}

/// <summary>Screen captures asked for by game code, carried out by the backend after the frame is drawn.</summary>
public sealed class CaptureRequests
{
    private readonly Queue<(string Path, int SuperSize)> _queue = new();
    public void Request(string path, int superSize = 1) => _queue.Enqueue((path, Math.Max(1, superSize)));
    internal bool TryTake(out (string Path, int SuperSize) request) => _queue.TryDequeue(out request);
    public int PendingCount => _queue.Count;
}
