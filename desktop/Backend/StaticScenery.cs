using System.Numerics;
using Quillstorm.Engine;
using EngineMaterial = Quillstorm.Engine.Material;
using EngineMesh = Quillstorm.Engine.Mesh;

namespace Quillstorm.Desktop.Backend;

/// <summary>
/// Finds the opaque parts that have stopped changing (same place, mesh and material for a while) and bakes them,
/// per material and per patch of ground, into a few world-space meshes. A part that moves, changes or goes away
/// breaks its batch back into single draws at once and is never merged again; the rest are merged anew later.
/// </summary>
internal sealed class StaticScenery(Log log) : IDisposable
{
    /// <summary>Frames a part must stay unchanged before it is merged, and between two rebuilds.</summary>
    public const int SettleFrames = 30;
    /// <summary>Side of the ground patches batches are split by, so culling and near-to-far order still work on them.</summary>
    public const float PatchSize = 24f;
    /// <summary>Settled parts it takes to merge again once there are batches.</summary>
    public const int LateMergeParts = 16;

    private sealed class Track
    {
        public Matrix4x4 World;
        public EngineMesh? Mesh;
        public EngineMaterial? Material;
        public int StableFrames;
        public long LastSeen;
        public Batch? Batch;
        public bool Restless;

        public Track Cleared()
        {
            (World, Mesh, Material, StableFrames, LastSeen, Batch, Restless) = (default, null, null, 0, 0, null, false);
            return this;
        }
    }

    /// <summary>One merged mesh and the single draws it stands for, which come back if it breaks.</summary>
    private sealed class Batch
    {
        public required EngineMesh Mesh;
        public required GpuMesh Gpu;
        public required EngineMaterial Material;
        public required int MaterialId;
        public int Members;
        public readonly List<SceneRenderer.DrawItem> SeenThisFrame = new();
        public bool Broken;
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Track> _spare = new();
    private readonly List<Batch> _batches = new();
    private readonly List<(MeshRenderer Renderer, SceneRenderer.DrawItem Item)> _candidates = new();
    private long _frame;
    private long _lastRebuild;

    /// <summary>Times settled parts have been merged into new meshes, which allocates them.</summary>
    public int Rebuilds { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _candidates.Clear();
        foreach (var b in _batches) b.SeenThisFrame.Clear();
    }

    /// <returns>True when a live batch stands in for the item this frame, so it is not drawn on its own.</returns>
    /// <summary>
    /// Room for this many parts to show for the first time (a new scene's, hidden ones and the arrows and bursts put
    /// away among them), so the frame one first shows in makes nothing for it.
    /// </summary>
    public void Reserve(int parts)
    {
        _tracks.EnsureCapacity(_tracks.Count + parts);
        while (_spare.Count < parts) _spare.Push(new Track());
        // The view of the tracks is made the first time it is asked for, by the first batch dropped in the middle of play.
        _ = _tracks.Values;
    }

    public bool Offer(MeshRenderer renderer, EngineMaterial material, in SceneRenderer.DrawItem item, EngineMesh mesh)
    {
        if (!_tracks.TryGetValue(renderer, out var t))
        {
            t = _spare.TryPop(out var spare) ? spare : new Track();

            _tracks.Add(renderer, t);
        }
        else if (t.LastSeen == _frame)
        {
            // A capture draws the frame again; it changes nothing.
            return t.Batch is { Broken: false };
        }
        bool same = t.LastSeen == _frame - 1 && t.Mesh == mesh && t.Material == material && t.World == item.World;
        t.LastSeen = _frame;
        if (!same)
        {
            if (t.Batch is { } broken)
            {
                broken.Broken = true;
                t.Restless = true;
            }
            t.Batch = null;
            t.StableFrames = 0;
            t.World = item.World;
            t.Mesh = mesh;
            t.Material = material;
            return false;
        }
        t.StableFrames++;
        if (t.Batch is { Broken: false } batch)
        {
            batch.SeenThisFrame.Add(item);
            return true;
        }
        t.Batch = null;
        if (!t.Restless && t.StableFrames >= SettleFrames) _candidates.Add((renderer, item));
        return false;
    }

    /// <summary>
    /// After the walk: whole batches go into <paramref name="opaque"/> as one item each; a batch missing a member
    /// breaks, and the members that were there go in on their own. Then, now and again, new batches are made.
    /// </summary>
    public void Finish(List<SceneRenderer.DrawItem> opaque, Func<EngineMaterial, int> materialId)
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (!b.Broken && b.SeenThisFrame.Count == b.Members)
            {
                opaque.Add(new SceneRenderer.DrawItem { Mesh = b.Gpu, Material = b.Material, MaterialId = b.MaterialId, World = Matrix4x4.Identity });
                continue;
            }
            opaque.AddRange(b.SeenThisFrame);
            Drop(b);
            _batches.RemoveAt(i);
        }
        // Once a scene has batches, a few stragglers settling late would save a draw or two for a rebuild's new meshes:
        // they wait until there are enough of them to be worth it.
        int enough = _batches.Count == 0 ? 2 : LateMergeParts;
        if (_candidates.Count >= enough && _frame - _lastRebuild >= SettleFrames)
        {
            _lastRebuild = _frame;
            Rebuilds++;
            int batches = _batches.Count;
            Build(materialId);
            log.Info($"render: merged {_candidates.Count} settled parts into {_batches.Count - batches} meshes ({_batches.Count} in all)");
            // Those that found no partner stay single, and stop asking for rebuilds.
            foreach (var (renderer, _) in _candidates)
                if (_tracks[renderer].Batch is null) _tracks[renderer].Restless = true;
            Forget();
        }
    }

    private void Drop(Batch b)
    {
        GpuResources.Release(b.Mesh);
        foreach (var t in _tracks.Values)
        {
            if (t.Batch != b) continue;
            t.Batch = null;
            // Gone this frame (hidden, removed, turned see-through): leave it out of the next batches too.
            if (t.LastSeen != _frame) t.Restless = true;
        }
    }

    private void Build(Func<EngineMaterial, int> materialId)
    {
        var groups = new Dictionary<(EngineMaterial, int, int), List<(MeshRenderer Renderer, SceneRenderer.DrawItem Item)>>();
        // Many copies of one mesh already go out as one instanced draw: merging them per patch would only add draws.
        var copies = new Dictionary<(GpuMesh, EngineMaterial), int>();
        foreach (var c in _candidates) copies[(c.Item.Mesh, c.Item.Material)] = copies.GetValueOrDefault((c.Item.Mesh, c.Item.Material)) + 1;
        foreach (var c in _candidates)
        {
            if (!c.Item.Mirrored && copies[(c.Item.Mesh, c.Item.Material)] >= SceneRenderer.InstancingThreshold) continue;
            var centre = c.Item.Mesh.Bounds.Transformed(c.Item.World).Centre;
            var key = (c.Item.Material, (int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add(c);
        }
        foreach (var ((material, _, _), members) in groups)
        {
            if (members.Count < 2) continue;
            var parts = new List<(EngineMesh, Matrix4x4)>(members.Count);
            var owners = new List<MeshRenderer>(members.Count);
            foreach (var (renderer, item) in members)
            {
                if (renderer.Mesh is not { } mesh) continue;
                parts.Add((mesh, item.World));
                owners.Add(renderer);
            }
            int start = 0;
            foreach (var merged in MeshMerger.Merge("static " + material.Name, parts))
            {
                var gpu = GpuResources.Upload(merged, log);
                int count = CountParts(parts, start, merged.Positions.Length);
                if (!gpu.Valid)
                {
                    start += count;
                    continue;
                }
                var batch = new Batch { Mesh = merged, Gpu = gpu, Material = material, MaterialId = materialId(material), Members = count };
                // Room for every member, so gathering them in the frames to come grows nothing.
                batch.SeenThisFrame.Capacity = count;
                for (int k = start; k < start + count; k++) _tracks[owners[k]].Batch = batch;
                _batches.Add(batch);
                start += count;
            }
        }
    }

    /// <summary>How many parts from <paramref name="start"/> make up a merged mesh of <paramref name="vertices"/> vertices.</summary>
    private static int CountParts(List<(EngineMesh Mesh, Matrix4x4)> parts, int start, int vertices)
    {
        int n = 0;
        for (int k = start; k < parts.Count && vertices > 0; k++, n++) vertices -= parts[k].Mesh.Positions.Length;
        return n;
    }

    /// <summary>Drops what is known of parts not seen for a while (their scene has gone).</summary>
    private void Forget()
    {
        foreach (var (renderer, t) in _tracks)
            if (t.LastSeen < _frame - SettleFrames && t.Batch is null)
            {
                _tracks.Remove(renderer);
                _spare.Push(t.Cleared());
            }
    }

    public void Dispose()
    {
        foreach (var b in _batches) GpuResources.Release(b.Mesh);
        _batches.Clear();
        _tracks.Clear();
    }
}
