using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Lazily resolved single instances of the sound behaviours.</summary>
internal static class ChannelLookup
{
    /// <summary>
    /// A cached instance is good while its object lives in the running world; a world started afterwards
    /// (a test, a restart) never sees the previous world's objects.
    /// </summary>
    public static bool IsUsable<T>(T? cached, World? cachedIn) where T : Component =>
        cached.IsAlive() && ReferenceEquals(cachedIn, World.Current);

    /// <summary>
    /// The cached channel if still usable, else the first one among the loaded objects, else a new one made
    /// on its own object and <paramref name="prepare"/>d at once (set-up waits while a scene is being built,
    /// and the channel must work immediately).
    /// </summary>
    public static T ResolveOrCreate<T>(ref T? cached, ref World? cachedIn, Action<T> prepare) where T : Behaviour, new()
    {
        if (IsUsable(cached, cachedIn)) return cached!;
        cachedIn = World.Current;
        cached = SceneObject.FindFirst<T>();
        if (cached is null)
        {
            cached = new SceneObject(typeof(T).Name).AddComponent(new T());
            prepare(cached);
        }
        return cached;
    }
}
