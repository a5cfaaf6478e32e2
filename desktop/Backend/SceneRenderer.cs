using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quillstorm.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineMaterial = Quillstorm.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Draws the 3D view: meshes (settled scenery merged, instanced where many share mesh and material, what lies outside
/// the view or wholly behind an opaque card left out, near before far), the sky where they left it bare, see-through
/// parts far before near, particles and 3D text.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Time a frame may spend uploading the pictures of a new scene's hidden parts.</summary>
    public const int WaitingUploadMs = 3;

    /// <summary>Groups at least this large go out as one instanced draw.</summary>
    public const int InstancingThreshold = 4;

    /// <summary>A part is drawn with its mesh's simpler stand-in where that moves no edge of it by more than this many pixels.</summary>
    public const float SimplerShiftPixels = 1f;

    internal struct DrawItem
    {
        public GpuMesh Mesh;
        public EngineMaterial Material;
        public int MaterialId;
        public Matrix4x4 World;
        public float Depth;
        public bool Mirrored;
        /// <summary>Opaque parts round the eye (ground, sea, a sky dome), which are drawn after the rest.</summary>
        public bool Surrounds;
    }

    /// <summary>A run of opaque items drawn together, whether it goes round the eye, and how near its nearest item is (how large, if it does).</summary>
    internal record struct Run(int Start, int Count, bool Surrounds, float Depth);

    /// <summary>
    /// A class only because ConditionalWeakTable takes reference types as values, so a bare int
    /// will not do.
    /// </summary>
    private sealed class MaterialSlot { public int Id; }

    private static readonly Comparison<DrawItem> ByState = (a, b) =>
    {
        int c = a.Surrounds.CompareTo(b.Surrounds);
        if (c != 0) return c;
        c = a.MaterialId.CompareTo(b.MaterialId);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        return c != 0 ? c : a.Mirrored.CompareTo(b.Mirrored);
    };

    private static readonly Comparison<DrawItem> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);
    /// <summary>
    /// Near first, so the depth test turns away most of what lies behind before it is shaded; then what goes round the
    /// eye, smallest first, since the rest stands in front of it (a centre says nothing of how near such a part is).
    /// </summary>
    internal static readonly Comparison<Run> NearToFar = (a, b) =>
    {
        int c = a.Surrounds.CompareTo(b.Surrounds);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    };

    private readonly Log _log;
    private readonly FontAtlas _font;
    private readonly LitShader _single;
    private readonly LitShader _instanced;
    /// <summary>
    /// Not readonly, since Prepare rewrites both materials by reference before their draws.
    /// </summary>
    private RlMaterial _singleMaterial;
    private RlMaterial _instancedMaterial;
    private readonly Texture2D _white;
    /// <summary>
    /// One shared instance, so all renderers without a material get the same id and can still be
    /// grouped.
    /// </summary>
    private readonly EngineMaterial _fallback = new("default", new Engine.Color(0.8f, 0.8f, 0.8f));
    /// <summary>
    /// Keyed by the material object itself, not its values: two equal materials get two ids. The
    /// weak keys do not keep a dropped material alive.
    /// </summary>
    private readonly ConditionalWeakTable<EngineMaterial, MaterialSlot> _materialIds = new();
    private int _nextMaterialId;

    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<Run> _runs = new(256);
    private readonly StaticScenery _static;
    private readonly Func<EngineMaterial, int> _materialIdOf;
    private Frustum _frustum;
    private Vector3 _eye;
    // A stray of s world units at distance d spans s × this / d pixels.
    private float _pixelsAtUnitDistance;
    private Matrix4x4 _viewProjection;
    private Vector2 _screenSize;
    private readonly Rectangle[] _covers = new Rectangle[UiRenderer.MaxCovers];
    private int _coverCount;
    private readonly ReducedTarget _reduced = new();
    private readonly List<DrawItem> _transparent = new(64);
    // Room for a few at once: a burst first shown must not grow them.
    private readonly List<ParticleBurst> _bursts = new(16);
    private readonly List<TextMesh3D> _texts = new(16);
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private Light? _sun;
    private World? _world;
    private bool _sceneChanged;
    private int _scenesShown;
    private int _parts;
    private readonly Action<string> _onSceneLoaded;

    public SceneRenderer(Log log, FontAtlas font)
    {
        _log = log;
        _font = font;
        _single = LitShader.Load(instanced: false);
        _instanced = LitShader.Load(instanced: true);
        _singleMaterial = Raylib.LoadMaterialDefault();
        _singleMaterial.Shader = _single.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced.Shader;
        _white = _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _static = new StaticScenery(log);
        _materialIdOf = MaterialId;
        _onSceneLoaded = _ => _sceneChanged = true;
        _reduced.Enabled = GameWindow.Samples == 0 && GameWindow.IsSoftware(GameWindow.Renderer);
        _warmMesh = GpuResources.Upload(MeshBuilder.Box(1f), log);
        _colouredBox = Coloured(MeshBuilder.Box(1f));
        _warmColoured = GpuResources.Upload(_colouredBox, log);
        _warmTexture = GpuResources.Texture(_warmPicture);
    }

    /// <summary>
    /// Whether a view above 720p has its 3D drawn at 720p's pixel count and scaled up: on by itself under a software
    /// renderer without multisampling; the render benchmark turns it off to measure the 3D at full size.
    /// </summary>
    public bool ReducesLargeViews
    {
        get => _reduced.Enabled;
        set => _reduced.Enabled = value;
    }

    /// <summary>Off, every part is drawn on its own as the scene has it (the render benchmark compares the two).</summary>
    public bool MergeScenery { get; set; } = true;

    /// <summary>Times settled scenery has been merged (once a second or two into a scene, and again when enough more settles).</summary>
    public int SceneryMerges => _static.Rebuilds;

    /// <summary>
    /// On, the sky is laid after the opaque parts, only where they left the view bare, rather than under them all; off
    /// (for the render benchmark's comparison) first, as a flat screen.
    /// </summary>
    public bool SkyLast { get; set; } = true;

    /// <summary>
    /// On, what the user interface's opaque cards will hide is marked before the 3D: parts wholly behind them are left
    /// out, and the pixels there are shaded for no part. Off for the render benchmark's comparison.
    /// </summary>
    public bool SkipsCovered { get; set; } = true;

    /// <summary>
    /// On, opaque parts round the eye (ground, sea, the sky's dome) are drawn after the rest, so only what the rest
    /// leaves bare of them is shaded; off (for the render benchmark's comparison) they take their place by their centres.
    /// </summary>
    public bool SurroundingsLast { get; set; } = true;

    /// <summary>
    /// On, an opaque model is drawn without the triangles buried inside its own pieces (<see cref="Engine.Mesh.Opaque"/>);
    /// off for the render benchmark's comparison.
    /// </summary>
    public bool DropsBuried { get; set; } = true;

    /// <summary>Time the last <see cref="Draw"/> spent walking the scene and sorting what it found.</summary>
    public long WalkTicks { get; private set; }

    /// <summary>
    /// Draws the world's view into the current target of <paramref name="width"/>×<paramref name="height"/> pixels;
    /// <paramref name="covered"/> are the pixels (y down) that opaque pieces drawn over it afterwards will hide.
    /// </summary>
    public void Draw(World world, int width, int height, ReadOnlySpan<Rectangle> covered = default)
    {
        if (!ReferenceEquals(world, _world))
        {
            _world?.Scenes.Loaded -= _onSceneLoaded;
            _world = world;
            world.Scenes.Loaded += _onSceneLoaded;
            _sceneChanged = true;
        }
        if (_sceneChanged) SceneChanged(world);
        else GpuResources.UploadWaiting(Stopwatch.Frequency * WaitingUploadMs / 1000);
        // A scene with no camera is a flat screen: nothing to draw smaller.
        SetCovers(SkipsCovered ? covered : default, 1f, 1f);
        if (Camera.Active is not null && _reduced.Begin(width, height, out int w, out int h))
        {
            SetCovers(SkipsCovered ? covered : default, w / (float)width, h / (float)height);
            DrawView(world, w, h);
            _reduced.End(width, height);
        }
        else
        {
            DrawView(world, width, height);
        }
    }

    /// <summary>
    /// In the frame that shows a new scene, which the build already holds up: what the last scene alone used is freed,
    /// and everything this one holds, hidden parts too, is uploaded, so none of it waits for the frame it first shows in.
    /// </summary>
    private void SceneChanged(World world)
    {
        _sceneChanged = false;
        // Frames that allocate nothing leave the last scene's models uncollected for as long as they run; the first
        // scene has none before it, and the first start's frame is the one that must not wait.
        if (_scenesShown++ > 0)
        {
            GC.Collect();
            GpuResources.FreeUnreachable();
        }
        GpuResources.ForgetWaiting();
        _parts = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GpuResources.UploadTree(roots[i], _log);
            MakeReady(roots[i]);
        }
        foreach (var copy in world.CopiesPutAway)
        {
            GpuResources.UploadTree(copy, _log);
            MakeReady(copy);
        }
        _static.Reserve(_parts);
    }

    // Texts encoded, and every part, hidden ones too (the arrows of later draws, bursts), known with its material, so
    // the frame a part first shows in makes nothing for it.
    private void MakeReady(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Text text: _font.Prepare(text, text.Value); break;
                case TextMesh3D text: _font.Prepare(text, text.Value); break;
                case MeshRenderer renderer:
                    _parts++;
                    MaterialId(renderer.Material ?? _fallback);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MakeReady(children[i]);
    }

    // The covers in the pixels of the target the 3D goes to (a smaller one above 720p under a software renderer).
    private void SetCovers(ReadOnlySpan<Rectangle> covered, float sx, float sy)
    {
        _coverCount = Math.Min(covered.Length, _covers.Length);
        for (int i = 0; i < _coverCount; i++)
        {
            var r = covered[i];
            // Rounded inwards, so a scaled cover never reaches past the piece it stands for.
            float x0 = MathF.Ceiling(r.X * sx), y0 = MathF.Ceiling(r.Y * sy);
            float x1 = MathF.Floor((r.X + r.Width) * sx), y1 = MathF.Floor((r.Y + r.Height) * sy);
            _covers[i] = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    private void DrawView(World world, int width, int height)
    {
        var settings = world.Render;
        Gfx.Clear(Gfx.ToRaylib(settings.SkyHorizon));
        WalkTicks = 0;
        var camera = Camera.Active;
        if (camera is null) return;

        var screen = new Vector2(width, height);
        float aspect = width / (float)Math.Max(1, height);
        long walkStart = Stopwatch.GetTimestamp();
        _pixelsAtUnitDistance = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * Angles.Deg2Rad));
        _eye = camera.Transform.Position;
        var projection = camera.ProjectionMatrix(aspect);
        _viewProjection = camera.ViewMatrix * projection;
        _screenSize = screen;
        Gather(world, camera, aspect);
        WalkTicks = Stopwatch.GetTimestamp() - walkStart;
        if (!SkyLast) DrawSky(camera, settings, width, height, screen);

        Gfx.Begin3D(projection, camera.ViewMatrix, _single, _instanced, Lighting(camera, settings));
        Gfx.Cover(width, height, _covers.AsSpan(0, _coverCount));
        DrawOpaque();
        // Over the opaque parts, at the far plane: only the pixels they left bare run the sky's colours.
        if (SkyLast) DrawSky(camera, settings, width, height, screen);
        DrawTransparent();
        DrawParticles(world);
        Gfx.End3D();

        DrawTexts(camera, screen, height);
    }

    // ---- gathering ----

    private void Gather(World world, Camera camera, float aspect)
    {
        _opaque.Clear();
        _transparent.Clear();
        _bursts.Clear();
        _texts.Clear();
        _sun = null;
        var view = camera.ViewMatrix;
        _frustum = Frustum.Of(camera, aspect);
        _static.BeginFrame();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], view);

        int before = _opaque.Count;
        _static.Finish(_opaque, _materialIdOf);
        // Batches, and the parts of any batch that broke this frame, are placed and culled here.
        for (int k = _opaque.Count - 1; k >= before; k--)
        {
            var item = _opaque[k];
            var box = item.Mesh.Bounds.Transformed(item.World);
            if (!_frustum.Intersects(box) || Covered(box)) _opaque.RemoveAt(k);
            else _opaque[k] = Placed(item, box, view);
        }
        _opaque.Sort(ByState);
        _transparent.Sort(BackToFront);
        GroupRuns();
    }

    private DrawItem Placed(DrawItem item, in Aabb box, in Matrix4x4 view)
    {
        item.Surrounds = SurroundingsLast && Surrounds(box, _eye);
        item.Depth = item.Surrounds ? (box.Max - box.Min).Length() : Vector3.Transform(box.Centre, view).Z;
        return item;
    }

    /// <summary>Whether a part's box reaches round the eye on the ground's plane: the ground, the sea, the sky's dome.</summary>
    internal static bool Surrounds(in Aabb box, Vector3 eye) =>
        eye.X >= box.Min.X && eye.X <= box.Max.X && eye.Z >= box.Min.Z && eye.Z <= box.Max.Z;

    /// <summary>Items of one material and mesh side by side become one run (one instanced draw when there are enough).</summary>
    private void GroupRuns()
    {
        _runs.Clear();
        int i = 0;
        while (i < _opaque.Count)
        {
            var first = _opaque[i];
            float depth = first.Depth;
            int end = i + 1;
            while (end < _opaque.Count && _opaque[end].Surrounds == first.Surrounds && _opaque[end].MaterialId == first.MaterialId
                   && _opaque[end].Mesh == first.Mesh && _opaque[end].Mirrored == first.Mirrored)
                depth = MathF.Min(depth, _opaque[end++].Depth);
            _runs.Add(new Run(i, end - i, first.Surrounds, depth));
            i = end;
        }
        _runs.Sort(NearToFar);
    }

    private void Visit(SceneObject obj, Matrix4x4 view)
    {
        // Returns before the children, so an inactive object or a template hides its whole
        // subtree.
        if (!obj.ActiveInHierarchy || obj.IsTemplate) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Leaves the method, not just the switch: later components and all children of a
                // canvas are skipped too.
                case Canvas:
                    return; // the user interface draws over the view, not in it
                case MeshRenderer { Enabled: true, Mesh: { } mesh } renderer:
                    Add(renderer, mesh, obj, view);
                    break;
                // The first enabled directional light in walk order becomes the sun; later ones
                // are ignored.
                case Light { Enabled: true, Directional: true } light when _sun is null:
                    _sun = light;
                    break;
                case ParticleBurst { Enabled: true } burst:
                    _bursts.Add(burst);
                    break;
                case TextMesh3D { Enabled: true } text when text.Value.Length > 0:
                    _texts.Add(text);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], view);
    }

    private void Add(MeshRenderer renderer, Engine.Mesh mesh, SceneObject obj, Matrix4x4 view)
    {
        var material = renderer.Material ?? _fallback;
        if (material.Color.A <= 0f) return;
        bool opaque = material.Color.A >= 0.999f;
        // What a model buries inside itself shows only through a see-through skin.
        var drawn = opaque && DropsBuried ? mesh.Opaque ?? mesh : mesh;
        var gpu = GpuResources.Upload(drawn, _log);
        if (!gpu.Valid) return;
        var world = obj.Transform.LocalToWorld;
        var item = new DrawItem
        {
            Mesh = gpu,
            Material = material,
            MaterialId = MaterialId(material),
            World = world,
            Mirrored = world.GetDeterminant() < 0f,
        };
        // A merged batch answers for its parts, in view or not: it is culled as a whole.
        if (opaque && MergeScenery && _static.Offer(renderer, material, item, drawn)) return;
        var box = gpu.Bounds.Transformed(world);
        if (!_frustum.Intersects(box) || Covered(box)) return;
        if (mesh.Simpler is { } simpler && SimplerWillDo(mesh, gpu, box)
            && GpuResources.Upload(opaque && DropsBuried ? simpler.Opaque ?? simpler : simpler, _log) is { Valid: true } coarse)
            item.Mesh = coarse;
        if (opaque)
        {
            _opaque.Add(Placed(item, box, view));
        }
        else
        {
            item.Depth = Vector3.Transform(world.Translation, view).Z;
            _transparent.Add(item);
        }
    }

    /// <summary>Whether <paramref name="box"/> lies in front of the camera and, on screen, wholly inside one cover.</summary>
    private bool Covered(in Aabb box)
    {
        if (_coverCount == 0) return false;
        var onScreen = ScreenBounds(box, _viewProjection, _screenSize);
        if (onScreen is not { } r) return false;
        for (int i = 0; i < _coverCount; i++)
            if (Inside(r, _covers[i])) return true;
        return false;
    }

    /// <summary>
    /// The pixels (y down) a box spans in a view of <paramref name="screen"/> through <paramref name="viewProjection"/>
    /// (row vectors); null when any corner reaches the camera's plane or behind it, where the span cannot be bounded.
    /// </summary>
    internal static Rectangle? ScreenBounds(in Aabb box, in Matrix4x4 viewProjection, Vector2 screen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (!(p.W > 1e-3f)) return null;
            float x = (p.X / p.W * 0.5f + 0.5f) * screen.X, y = (0.5f - p.Y / p.W * 0.5f) * screen.Y;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    internal static bool Inside(in Rectangle inner, in Rectangle outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>Whether the simpler mesh would stray from this one by under <see cref="SimplerShiftPixels"/> on screen.</summary>
    private bool SimplerWillDo(Engine.Mesh mesh, GpuMesh gpu, in Aabb box)
    {
        // The part's scale, from its bounds in the world against its mesh's own.
        float own = (gpu.Bounds.Max - gpu.Bounds.Min).LengthSquared();
        if (own <= 0f) return false;
        float stray = mesh.SimplerShift * MathF.Sqrt((box.Max - box.Min).LengthSquared() / own);
        float pixels = stray * _pixelsAtUnitDistance;
        return pixels * pixels < SimplerShiftPixels * SimplerShiftPixels * Vector3.DistanceSquared(box.Centre, _eye);
    }

    private int MaterialId(EngineMaterial material)
    {
        if (!_materialIds.TryGetValue(material, out var slot))
        {
            slot = new MaterialSlot { Id = ++_nextMaterialId };
            _materialIds.Add(material, slot);
        }
        return slot.Id;
    }

    // ---- drawing ----

    private void DrawSky(Camera camera, RenderSettings settings, int width, int height, Vector2 screen)
    {
        var top = Gfx.ToRaylib(settings.SkyTop);
        var horizon = Gfx.ToRaylib(settings.SkyHorizon);
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f)
        {
            horizonY = forward.Y > 0f ? height * 2f : -height;
        }
        else
        {
            var far = camera.Transform.Position + Vector3.Normalize(flat) * 1e4f;
            horizonY = height - camera.WorldToScreenPoint(far, screen).Y;
        }
        // The gradient spans most of a screen above the horizon line and follows it as the camera pitches.
        float span = height * 0.9f;
        int gradientTop = (int)MathF.Floor(horizonY - span);
        int gradientBottom = (int)MathF.Ceiling(horizonY);
        if (SkyLast)
        {
            Gfx.Backdrop(width, height, gradientTop, gradientBottom, top, horizon);
            return;
        }
        if (gradientTop > 0) Gfx.Rect(new Rectangle(0, 0, width, gradientTop), top);
        if (gradientBottom > 0 && gradientTop < height) Gfx.Gradient(new Rectangle(0, gradientTop, width, gradientBottom - gradientTop), top, horizon);
    }

    private SceneLighting Lighting(Camera camera, RenderSettings settings)
    {
        var sunDir = Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (_sun is not null)
        {
            // Negated to point towards the light. With no sun the direction stays a valid unit
            // vector and the black colour cancels it.
            sunDir = -Vector3.Normalize(_sun.Transform.Forward);
            sunColor = Gfx.Rgb(_sun.Color) * MathF.Max(0f, _sun.Intensity);
        }
        float fog = settings.Fog ? MathF.Max(0f, settings.FogDensity) : 0f;
        return new SceneLighting(sunDir, sunColor, Gfx.Rgb(settings.Ambient), camera.Transform.Position, Gfx.Rgb(settings.FogColor), fog);
    }

    private void DrawOpaque()
    {
        foreach (var (start, count, _, _) in _runs)
        {
            if (count >= InstancingThreshold && !_opaque[start].Mirrored) DrawInstanced(start, count);
            else for (int k = start; k < start + count; k++) DrawSingle(_opaque[k]);
        }
    }

    private void DrawTransparent()
    {
        for (int i = 0; i < _transparent.Count; i++) DrawSingle(_transparent[i]);
    }

    private void DrawSingle(in DrawItem item)
    {
        Prepare(ref _singleMaterial, _single, item.Material);
        Gfx.Mesh(item.Mesh.Mesh, _singleMaterial, item.World, item.Mirrored);
    }

    private void DrawInstanced(int start, int count)
    {
        // At least doubles: 300 items against 256 slots give 512. The old contents need no
        // copying, as the next loop refills them.
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        // System.Numerics keeps the translation in the fourth row; transposing moves it to the
        // fourth column for the instance data.
        for (int k = 0; k < count; k++) _instances[k] = Matrix4x4.Transpose(_opaque[start + k].World);
        var first = _opaque[start];
        // The first item's material serves the whole run, since equal ids mean the same material
        // object.
        Prepare(ref _instancedMaterial, _instanced, first.Material);
        // Cut to count, because matrices of an earlier, larger run may lie beyond it.
        Gfx.Instanced(first.Mesh.Mesh, _instancedMaterial, _instances.AsSpan(0, count));
    }

    private void Prepare(ref RlMaterial target, LitShader shader, EngineMaterial material)
    {
        var texture = material.MainTexture is { } picture ? GpuResources.Texture(picture) : _white;
        Gfx.Material(ref target, shader, texture, Gfx.ToRaylib(material.Color), material.Unlit, material.TextureOffset,
            material.MainTexture is null ? Vector2.One : material.TextureScale);
    }

    private void DrawParticles(World world)
    {
        double now = world.Clock.Now;
        for (int b = 0; b < _bursts.Count; b++)
        {
            var burst = _bursts[b];
            // NaN marks a burst not yet started; its time begins with the first frame that draws
            // it, at an elapsed time of zero.
            if (double.IsNaN(burst.StartTime)) burst.StartTime = now;
            float elapsed = (float)(now - burst.StartTime);
            float size = burst.ParticleSize(elapsed);
            if (size <= 0f) continue;
            var origin = burst.Transform.Position;
            var colors = burst.Colors;
            for (int i = 0; i < burst.Count; i++)
            {
                var colour = colors.Length == 0 ? Engine.Color.White : colors[i % colors.Length];
                Gfx.Cube(origin + burst.ParticleOffset(i, elapsed), size, Gfx.ToRaylib(colour));
            }
        }
    }

    private void DrawTexts(Camera camera, Vector2 screen, int height)
    {
        // The clamp keeps the tangent above zero and finite, as DrawTexts divides by it.
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * Angles.Deg2Rad);
        for (int i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            var p = camera.WorldToScreenPoint(text.Transform.Position, screen);
            // Drops text behind the camera or closer than the near plane, which also keeps the
            // division below away from zero.
            if (p.Z <= camera.Near) continue;
            // World height to pixels: size 1 at depth 10 with a 90 degree field of view on 720
            // rows gives 720 / (2 * 10 * 1) = 36.
            float px = text.CharacterSize * text.Transform.LossyScale.Y * height / (2f * p.Z * tanHalf);
            if (px < 2f) continue;
            var centre = new Vector2(p.X, height - p.Y);
            _font.DrawAligned(text, text.Value, centre, new Vector2(0f, px), px, TextAlign.Center, Gfx.ToRaylib(text.Color), null, 0f);
        }
    }

    // The two vertex layouts the scenes' meshes come in, with colours and without, which are compiled apart.
    private readonly GpuMesh _warmMesh, _warmColoured;
    // Held, so its upload is not freed as unreachable.
    private readonly Engine.Mesh _colouredBox;
    // Held, so the texture uploaded for it stays.
    private readonly Picture _warmPicture = new("warm-up", 4, 4, new byte[4 * 4 * 4]);
    private readonly Texture2D _warmTexture;

    private static Engine.Mesh Coloured(Engine.Mesh box)
    {
        var colours = new Engine.Color[box.Positions.Length];
        Array.Fill(colours, Engine.Color.White);
        return new Engine.Mesh("warm-up coloured", box.Positions, box.Normals, box.Uvs, colours, box.Indices);
    }

    /// <summary>
    /// One of the draws a software renderer compiles a program for on its first use, made as the view makes them (depth
    /// tested and blended, into the smaller target where the view is drawn into one) and into a single pixel that is
    /// drawn over: the smaller target's sky and its stretching over the screen (where there is one), each lit shader
    /// with and without a picture, each vertex layout, single and instanced, the particles, the sky laid behind the
    /// parts and the opaque cards' marks. False once there are no more.
    /// </summary>
    public bool WarmUp(int step, int width, int height)
    {
        if (step >= 11) return false;
        Raylib.BeginScissorMode(0, 0, 1, 1);
        bool reduced = _reduced.Begin(width, height, out int w, out int h);
        if (step == 0 && reduced)
        {
            // A target of another pixel format than the window's is compiled for apart, the sky's flat draws too.
            Gfx.Rect(new Rectangle(0, 0, 1, 1), Color.Black);
            Gfx.Gradient(new Rectangle(0, 0, 1, 1), Color.Black, new Color(1, 1, 1, 255));
            Rlgl.DrawRenderBatchActive();
        }
        else if (step >= 2)
        {
            WarmUpIn3D(step - 2, w, h);
        }
        if (reduced)
        {
            // Stretching the target over the screen, here over one pixel, is its own.
            if (step == 1) _reduced.End(width, height);
            else _reduced.Leave();
        }
        Raylib.EndScissorMode();
        return true;
    }

    private void WarmUpIn3D(int step, int width, int height)
    {
        var camera = Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -3f), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, width / (float)Math.Max(1, height), 0.1f, 10f);
        Gfx.Begin3D(projection, camera, _single, _instanced, new SceneLighting(Vector3.UnitY, Vector3.One, Vector3.One, Vector3.Zero, Vector3.One, 0.01f));
        // Flat, textured, flat with vertex colours; single, then instanced.
        var texture = step % 3 == 1 ? _warmTexture : _white;
        var mesh = step % 3 == 2 ? _warmColoured : _warmMesh;
        if (step < 3)
        {
            Gfx.Material(ref _singleMaterial, _single, texture, Color.White, false, Vector2.Zero, Vector2.One);
            Raylib.DrawMesh(mesh.Mesh, _singleMaterial, Matrix4x4.Identity);
        }
        else if (step < 6)
        {
            Gfx.Material(ref _instancedMaterial, _instanced, texture, Color.White, false, Vector2.Zero, Vector2.One);
            _instances[0] = Matrix4x4.Identity;
            _instances[1] = Matrix4x4.Identity;
            fixed (Matrix4x4* t = _instances) Raylib.DrawMeshInstanced(mesh.Mesh, _instancedMaterial, t, 2);
        }
        else if (step == 6)
        {
            Gfx.Cube(Vector3.Zero, 1f, Color.White);
        }
        else if (step == 7)
        {
            // The sky laid behind the parts, at the far plane with the depth test on.
            Gfx.Backdrop(width, height, 0.5f, 1f, Color.Black, new Color(1, 1, 1, 255));
        }
        else
        {
            // The opaque cards' marks, drawing depth and no colour.
            Span<Rectangle> cover = [new Rectangle(0, 0, 1, 1)];
            Gfx.Cover(width, height, cover);
        }
        Gfx.End3D();
    }

    /// <summary>
    /// Must run while the window is still open. The font is left alone, as it belongs to the
    /// caller.
    /// </summary>
    public void Dispose()
    {
        _static.Dispose();
        _reduced.Dispose();
        _single.Unload();
        _instanced.Unload();
    }
}
