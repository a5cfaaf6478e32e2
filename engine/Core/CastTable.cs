namespace Quillstorm.Engine;

/// <summary>
/// The runtime keeps one table of answers to type casts for the whole process and doubles it, up to its full size of
/// 4,096 answers (96 KB), on whichever thread's cast finds no room: 24 KB or more made in the middle of a frame, at a
/// moment that depends on what the other threads cast. Asked about the pairs of a scene's own types while the scene
/// is built, it reaches its full size before play and grows no more.
/// </summary>
internal static class CastTable
{
    // Several times the table's full size, so that its buckets overflow at every size short of it.
    private const int PairsToAsk = 4 * 4096;

    public static void Fill(IReadOnlyList<SceneObject> roots)
    {
        var samples = new Dictionary<Type, object>();
        foreach (var root in roots) Collect(root, samples);
        var kinds = new HashSet<Type>();
        foreach (var type in samples.Keys)
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) kinds.Add(t);
        int asked = 0;
        foreach (var sample in samples.Values)
            foreach (var kind in kinds)
            {
                _ = kind.IsInstanceOfType(sample);
                if (++asked == PairsToAsk) return;
            }
    }

    private static void Collect(SceneObject obj, Dictionary<Type, object> samples)
    {
        samples.TryAdd(obj.GetType(), obj);
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++) samples.TryAdd(components[i].GetType(), components[i]);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], samples);
    }
}
