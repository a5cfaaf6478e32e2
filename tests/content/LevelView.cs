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

    /// <summary>Every drawn triangle under <paramref name="root"/>, in world space.</summary>
    public static List<Triangle> Triangles(SceneObject root)
    {
        var found = new List<Triangle>();
        var stack = new Stack<SceneObject>([root]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.ActiveInHierarchy) continue;
            foreach (var child in obj.Children) stack.Push(child);
            foreach (var c in obj.Components)
            {
                if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh } r || r.Material is { Color.A: <= 0f }) continue;
                var m = obj.Transform.LocalToWorld;
                var p = mesh.Positions;
                var ix = mesh.Indices;
                for (int i = 0; i + 2 < ix.Length; i += 3)
                    found.Add(new Triangle(r, Vector3.Transform(p[ix[i]], m), Vector3.Transform(p[ix[i + 1]], m), Vector3.Transform(p[ix[i + 2]], m)));
            }
        }
        return found;
    }

    /// <summary>The nearest triangle a ray meets within <paramref name="reach"/>, from either side.</summary>
    public static (float Distance, MeshRenderer Renderer)? Cast(List<Triangle> triangles, Vector3 origin, Vector3 direction, float reach)
    {
        (float, MeshRenderer)? best = null;
        float nearest = reach;
        foreach (var t in triangles)
        {
            var e1 = t.B - t.A;
            var e2 = t.C - t.A;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - t.A;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float d = Vector3.Dot(e2, q) / det;
            if (d > 0f && d < nearest)
            {
                nearest = d;
                best = (d, t.Renderer);
            }
        }
        return best;
    }
}
