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
    /// <summary>The window's texture of it and its number of mipmap levels, 0 until uploaded: plain numbers, so uploading boxes nothing.</summary>
    internal uint BackendTexture { get; set; }
    internal int BackendLevels { get; set; }
    /// <summary>
    /// The window's note of where the picture is wholly opaque round its middle (pixels, right and bottom exclusive; empty
    /// for nowhere), made the first time it needs it.
    /// </summary>
    internal (int X0, int Y0, int X1, int Y1)? BackendOpaque { get; set; }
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
    /// <summary>
    /// The same shape with fewer segments round it, drawn instead where this one shows too small on screen for the
    /// difference to tell; null when there is none.
    /// </summary>
    public Mesh? Simpler { get; set; }
    /// <summary>How far, in this mesh's units, <see cref="Simpler"/>'s surface strays from this one's at most.</summary>
    public float SimplerShift { get; set; }
    /// <summary>
    /// The same mesh less the triangles that lie wholly inside one of its own closed pieces, which nothing outside can
    /// see while the mesh is opaque: drawn instead then. Null when it hides none.
    /// </summary>
    public Mesh? Opaque { get; set; }
    internal object? BackendHandle { get; set; }
}

public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    protected internal override bool Rewinds => GetType() == typeof(MeshRenderer);

    protected internal override void RewindFrom(Component template)
    {
        var from = (MeshRenderer)template;
        Mesh = from.Mesh;
        Material = from.Material;
    }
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
    public static Camera? Active => World.HasCurrent ? CameraRoster.Of(World.Current).Active() : null;

    internal override void Attached(World world) => CameraRoster.Of(world).Add(this);
    internal override void Detached(World world) => CameraRoster.Of(world).Remove(this);

    /// <summary>World to view space: x right, y up, z the distance in front of the camera.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>View to clip space, OpenGL style (depth -1 at the near plane, +1 at the far one, w = view z).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(ClampedFieldOfView * 0.5f * Angles.Deg2Rad);
        if (!(aspect > 0f) || float.IsInfinity(aspect)) aspect = 1f;
        float near = MathF.Max(Near, 1e-4f);
        float far = MathF.Max(Far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixels (origin bottom-left) and depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tanHalf = MathF.Tan(ClampedFieldOfView * 0.5f * Angles.Deg2Rad);
        float aspect = AspectOf(screenSize);
        // Points on the camera plane have no projection; keep them finite rather than infinite.
        float z = MathF.Abs(v.Z) < 1e-6f ? MathF.CopySign(1e-6f, v.Z) : v.Z;
        float ndcX = v.X / (z * tanHalf * aspect);
        float ndcY = v.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, v.Z);
    }

    /// <summary>A ray from the near plane through a screen pixel (origin bottom-left); the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float tanHalf = MathF.Tan(ClampedFieldOfView * 0.5f * Angles.Deg2Rad);
        float aspect = AspectOf(screenSize);
        float ndcX = screenSize.X > 0 ? screenPoint.X / screenSize.X * 2f - 1f : 0f;
        float ndcY = screenSize.Y > 0 ? screenPoint.Y / screenSize.Y * 2f - 1f : 0f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * MathF.Max(Near, 0f), rotation);
        return (origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    private float ClampedFieldOfView => Math.Clamp(FieldOfView, 0.01f, 179f);

    private static float AspectOf(Vector2 screenSize) => screenSize.X > 0 && screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
}

/// <summary>The cameras of one world, in the order they joined it.</summary>
internal sealed class CameraRoster
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, CameraRoster> Rosters = new();
    private readonly List<Camera> _cameras = new();

    public static CameraRoster Of(World world) => Rosters.GetValue(world, static _ => new CameraRoster());

    public IReadOnlyList<Camera> Cameras => _cameras;

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Highest depth wins; among equals the one that joined first.</summary>
    public Camera? Active()
    {
        Camera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }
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

    protected internal override bool Rewinds => true;

    // The template's colours are shared: a burst only reads them.
    protected internal override void RewindFrom(Component template)
    {
        var from = (ParticleBurst)template;
        Count = from.Count;
        Colors = from.Colors;
        Speed = from.Speed;
        Lifetime = from.Lifetime;
        Size = from.Size;
        Gravity = from.Gravity;
        Seed = from.Seed;
        StartTime = from.StartTime;
    }

    /// <summary>
    /// Where particle <paramref name="index"/> is, relative to the burst's origin, <paramref name="elapsed"/> seconds in:
    /// the same seed always throws the same shapes, so a replay or a capture looks alike.
    /// </summary>
    public Vector3 ParticleOffset(int index, float elapsed)
    {
        uint h = Hash((uint)Seed * 0x9E3779B9u ^ (uint)index * 0x85EBCA6Bu);
        float u = Unit(ref h), v = Unit(ref h), w = Unit(ref h);
        // Mostly upwards and outwards, like juice thrown off a struck fruit.
        float theta = u * 2f * MathF.PI;
        float y = 0.15f + 0.85f * v;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        var dir = new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
        float speed = Speed * (0.55f + 0.45f * w);
        return dir * (speed * elapsed) - new Vector3(0f, 0.5f * Gravity * elapsed * elapsed, 0f);
    }

    /// <summary>Edge length of a particle <paramref name="elapsed"/> seconds in; zero once the burst is over.</summary>
    public float ParticleSize(float elapsed) =>
        elapsed < 0f || elapsed >= Lifetime || Lifetime <= 0f ? 0f : Size * (1f - elapsed / Lifetime * 0.7f);

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x == 0 ? 1u : x;
    }

    private static float Unit(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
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
