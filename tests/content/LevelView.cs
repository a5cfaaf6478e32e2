using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Content.Levels;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>A level opened in its chapter scene, and what its drawn meshes look like to a ray.</summary>
internal static class LevelView
{
    public static HeadlessRunner Open(int level)
    {
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(level);
        var runner = new HeadlessRunner(Boot.RegisterScenes);
        runner.Load(LevelScenes.SceneFor(level)!);
        runner.Step(2);
        return runner;
    }

    internal readonly record struct Triangle(MeshRenderer Renderer, Vector3 A, Vector3 B, Vector3 C);

    /// <summary>One drawn mesh in world space: its triangles' corners, three by three, and a sphere round them.</summary>
    internal sealed record Drawn(MeshRenderer Renderer, Vector3[] Corners, Vector3 Centre, float Radius);

    /// <summary>Every drawn mesh under <paramref name="root"/>.</summary>
    public static List<Drawn> Meshes(SceneObject root)
    {
        var found = new List<Drawn>();
        var stack = new Stack<SceneObject>([root]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.ActiveInHierarchy) continue;
            foreach (var child in obj.Children) stack.Push(child);
            foreach (var c in obj.Components)
            {
                if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh } r || r.Material is { Color.A: <= 0f } || mesh.Indices.Length < 3) continue;
                var m = obj.Transform.LocalToWorld;
                var corners = mesh.Indices.Select(i => Vector3.Transform(mesh.Positions[i], m)).ToArray();
                var min = corners.Aggregate(Vector3.Min);
                var max = corners.Aggregate(Vector3.Max);
                found.Add(new Drawn(r, corners, (min + max) / 2f, Vector3.Distance(min, max) / 2f));
            }
        }
        return found;
    }

    /// <summary>Every drawn triangle under <paramref name="root"/>, in world space.</summary>
    public static IEnumerable<Triangle> Triangles(SceneObject root) =>
        Meshes(root).SelectMany(d => Enumerable.Range(0, d.Corners.Length / 3).Select(i => new Triangle(d.Renderer, d.Corners[3 * i], d.Corners[3 * i + 1], d.Corners[3 * i + 2])));

    /// <summary>The nearest triangle a ray meets within <paramref name="reach"/>, from either side.</summary>
    public static (float Distance, MeshRenderer Renderer)? Cast(List<Drawn> meshes, Vector3 origin, Vector3 direction, float reach)
    {
        (float, MeshRenderer)? best = null;
        float nearest = reach;
        foreach (var mesh in meshes)
        {
            // Skip meshes whose bounding sphere the ray passes by, or which lie wholly past the nearest hit.
            var toCentre = mesh.Centre - origin;
            float along = Vector3.Dot(toCentre, direction);
            if ((toCentre - along * direction).LengthSquared() > mesh.Radius * mesh.Radius || along - mesh.Radius > nearest) continue;
            var k = mesh.Corners;
            for (int i = 0; i + 2 < k.Length; i += 3)
            {
                var e1 = k[i + 1] - k[i];
                var e2 = k[i + 2] - k[i];
                var p = Vector3.Cross(direction, e2);
                float det = Vector3.Dot(e1, p);
                if (MathF.Abs(det) < 1e-9f) continue;
                var s = origin - k[i];
                float u = Vector3.Dot(s, p) / det;
                if (u < 0f || u > 1f) continue;
                var q = Vector3.Cross(s, e1);
                float v = Vector3.Dot(direction, q) / det;
                if (v < 0f || u + v > 1f) continue;
                float d = Vector3.Dot(e2, q) / det;
                if (d > 0f && d < nearest)
                {
                    nearest = d;
                    best = (d, mesh.Renderer);
                }
            }
        }
        return best;
    }
}
