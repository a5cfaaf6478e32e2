using System.Runtime.InteropServices;
using Quillstorm.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Quillstorm.Engine.Mesh;

namespace Quillstorm.Desktop.Backend;

/// <summary>An engine mesh living on the GPU; <see cref="Id"/> orders draws so equal meshes sit together.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
    public int Id;
    public bool Valid;
    /// <summary>Around the vertices, in the mesh's own space.</summary>
    public Aabb Bounds;
}

/// <summary>
/// Uploads engine meshes and pictures once, keeping the handle on the engine object, and frees what was uploaded
/// for meshes and pictures the game no longer holds (a scene's models, gone with the scene).
/// </summary>
internal static unsafe class GpuResources
{
    private static int _nextMeshId;
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static readonly List<(WeakReference<EngineMesh> Owner, GpuMesh Gpu)> Meshes = new();
    // Weak handles are structs: uploading a picture allocates nothing once the list has grown.
    private static readonly List<(GCHandle Owner, uint Texture)> Textures = new(1024);
    // Grown to the largest picture and kept, so a picture first shown mid-scene allocates no copy of itself.
    private static byte[] _chain = [];

    /// <summary>Meshes and textures on the GPU now (the window's soak reads them).</summary>
    public static int MeshCount => Meshes.Count;
    public static int TextureCount => Textures.Count;

    public static GpuMesh Upload(EngineMesh mesh, Log log)
    {
        if (mesh.BackendHandle is GpuMesh ready) return ready;
        var gpu = new GpuMesh { Id = ++_nextMeshId };
        mesh.BackendHandle = gpu;
        // Ready with the mesh, so the frame a part first shows small, or opaque, uploads nothing.
        if (mesh.Simpler is { } simpler) Upload(simpler, log);
        if (mesh.Opaque is { } opaque) Upload(opaque, log);

        var problem = Problem(mesh);
        if (problem is not null)
        {
            if (Reported.Add(mesh.Name)) log.Error($"render: mesh '{mesh.Name}' is not drawn: {problem}");
            return gpu;
        }

        int n = mesh.Positions.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = Raylib.New<float>((uint)(n * 3));
        m.Normals = Raylib.New<float>((uint)(n * 3));
        m.TexCoords = Raylib.New<float>((uint)(n * 2));
        m.Indices = Raylib.New<ushort>((uint)mesh.Indices.Length);
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var q = mesh.Normals[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = mesh.Uvs[i].X; m.TexCoords[i * 2 + 1] = mesh.Uvs[i].Y;
        }
        if (mesh.Colors.Length == n)
        {
            m.Colors = Raylib.New<byte>((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = Gfx.ToRaylib(mesh.Colors[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        gpu.Mesh = m;
        gpu.Bounds = Aabb.Of(mesh.Positions);
        gpu.Valid = true;
        Meshes.Add((new WeakReference<EngineMesh>(mesh), gpu));
        return gpu;
    }

    /// <summary>Frees a mesh made for one scene (merged scenery); drawing it again uploads it anew.</summary>
    public static void Release(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu) return;
        mesh.BackendHandle = null;
        Unload(gpu);
        for (int i = Meshes.Count - 1; i >= 0; i--)
            if (Meshes[i].Gpu == gpu) Meshes.RemoveAt(i);
    }

    private static void Unload(GpuMesh gpu)
    {
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        gpu.Valid = false;
    }

    /// <summary>
    /// Frees the meshes and textures of engine objects that have been collected: a scene's models and pictures
    /// once nothing holds them. What is still held, in any scene or cache, stays uploaded.
    /// </summary>
    public static void FreeUnreachable()
    {
        for (int i = Meshes.Count - 1; i >= 0; i--)
        {
            if (Meshes[i].Owner.TryGetTarget(out _)) continue;
            Unload(Meshes[i].Gpu);
            Meshes.RemoveAt(i);
        }
        for (int i = Textures.Count - 1; i >= 0; i--)
        {
            var (owner, id) = Textures[i];
            if (owner.Target is not null) continue;
            owner.Free();
            Rlgl.UnloadTexture(id);
            Textures.RemoveAt(i);
        }
    }

    // Pictures of hidden parts, uploaded a few at a time in the frames after a scene's first.
    private static readonly List<Picture> Waiting = new(256);
    private static int _nextWaiting;

    /// <summary>
    /// Uploads now, rather than in the frame that first shows them, every mesh under <paramref name="obj"/> (hidden parts
    /// too) and the pictures on show; hidden parts' pictures wait for <see cref="UploadWaiting"/>, so the first frame
    /// of a scene (a first start's, above all) holds up no longer than it must.
    /// </summary>
    public static void UploadTree(SceneObject obj, Log log)
    {
        var components = obj.Components;
        bool shown = obj.ActiveInHierarchy;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer:
                    if (renderer.Mesh is { } mesh) Upload(mesh, log);
                    if (renderer.Material?.MainTexture is { } texture) Prepare(texture, shown && renderer.Enabled);
                    break;
                case Quillstorm.Engine.Image { Picture: { } picture } image:
                    Prepare(picture, shown && image.Enabled);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) UploadTree(children[i], log);
    }

    private static void Prepare(Picture picture, bool now)
    {
        if (picture.BackendTexture != 0) return;
        if (now)
        {
            Texture(picture);
            return;
        }
        if (Waiting.Count >= Waiting.Capacity) return;
        Waiting.Add(picture);
        // Room for its mipmaps now, so uploading it later allocates nothing.
        long size = MipChainSize(picture.Width, picture.Height, out _);
        if (_chain.Length < size) _chain = new byte[size];
    }

    /// <summary>A new scene: what the last one left waiting is dropped (it may be shown again, and then is uploaded).</summary>
    public static void ForgetWaiting()
    {
        Waiting.Clear();
        _nextWaiting = 0;
    }

    /// <summary>Uploads waiting pictures until <paramref name="budgetTicks"/> of stopwatch time have passed.</summary>
    public static void UploadWaiting(long budgetTicks)
    {
        if (_nextWaiting >= Waiting.Count) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_nextWaiting < Waiting.Count && System.Diagnostics.Stopwatch.GetTimestamp() - start < budgetTicks)
            Texture(Waiting[_nextWaiting++]);
        if (_nextWaiting >= Waiting.Count) ForgetWaiting();
    }

    private static string? Problem(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        if (n == 0) return "it has no vertices";
        if (n > ushort.MaxValue) return $"it has {n} vertices, more than {ushort.MaxValue}";
        if (mesh.Normals.Length != n || mesh.Uvs.Length != n) return "its normals or texture coordinates do not match its vertices";
        if (mesh.Indices.Length == 0 || mesh.Indices.Length % 3 != 0) return "its index count is not a whole number of triangles";
        foreach (int i in mesh.Indices)
            if (i < 0 || i >= n) return "an index points past its vertices";
        return null;
    }

    /// <summary>The picture as a texture with mipmaps, repeating (so scrolled materials wrap).</summary>
    public static Texture2D Texture(Picture picture)
    {
        if (picture.BackendTexture != 0) return Handle(picture);
        // The mipmaps are made here rather than by the driver: a software renderer makes them through its
        // whole pipeline, a tenth of a second for a scene's pictures, all in the frame that first shows them.
        long size = MipChainSize(picture.Width, picture.Height, out _);
        if (_chain.Length < size) _chain = new byte[size];
        int levels = MipChain(picture, _chain);
        Texture2D texture;
        fixed (byte* data = _chain)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        picture.BackendTexture = texture.Id;
        picture.BackendLevels = texture.Mipmaps;
        Textures.Add((GCHandle.Alloc(picture, GCHandleType.Weak), texture.Id));
        return texture;
    }

    private static Texture2D Handle(Picture picture) => new()
    {
        Id = picture.BackendTexture, Width = picture.Width, Height = picture.Height, Mipmaps = picture.BackendLevels, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static long MipChainSize(int w, int h, out int levels)
    {
        levels = 1;
        long total = (long)w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 4;
        }
        return total;
    }

    /// <summary>
    /// The picture followed by each half-size level down to one pixel, laid out as raylib uploads them:
    /// every level averages the 2x2 pixels under it (the odd last row or column of a level is left out).
    /// </summary>
    internal static byte[] MipChain(Picture picture, out int levels)
    {
        var chain = new byte[MipChainSize(picture.Width, picture.Height, out levels)];
        MipChain(picture, chain);
        return chain;
    }

    /// <summary>Writes the chain into the start of <paramref name="chain"/>; returns its number of levels.</summary>
    private static int MipChain(Picture picture, byte[] chain)
    {
        MipChainSize(picture.Width, picture.Height, out int levels);
        picture.Pixels.CopyTo(chain, 0);
        HalveDown(chain, picture.Width, picture.Height, 4, levels, asRenderer: false);
        return levels;
    }

    /// <summary>
    /// As for a picture, for pixels of <paramref name="channels"/> bytes each (the font's grey and alpha has two), each
    /// level made as the renderer makes its own: the pixels of each row averaged and rounded, then the two rows.
    /// </summary>
    internal static byte[] RendererMipChain(byte[] pixels, int width, int height, int channels, out int levels)
    {
        var chain = new byte[MipChainSize(width, height, out levels) / 4 * channels];
        pixels.AsSpan(0, width * height * channels).CopyTo(chain);
        HalveDown(chain, width, height, channels, levels, asRenderer: true);
        return chain;
    }

    // Each level after the first from the one before it, already in place at the start of the chain.
    private static void HalveDown(byte[] chain, int w, int h, int channels, int levels, bool asRenderer)
    {
        int from = 0, to = w * h * channels;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * channels, b = from + (y0 * w + x1) * channels;
                    int c = from + (y1 * w + x0) * channels, d = from + (y1 * w + x1) * channels;
                    int o = to + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++)
                    {
                        chain[o + k] = asRenderer
                            ? (byte)((((chain[a + k] + chain[b + k] + 1) >> 1) + ((chain[c + k] + chain[d + k] + 1) >> 1) + 1) >> 1)
                            : (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                    }
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }
}
