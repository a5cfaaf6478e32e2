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
}
