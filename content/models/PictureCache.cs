using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Models;

/// <summary>Pictures painted once by name and shared by every screen that shows them.</summary>
internal sealed class PictureCache
{
    /// <summary>The soft drop shadow and the highlight every painted board and button uses.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Gloss = new(1f, 1f, 1f, 0.35f);

    /// <summary>Where pictures are kept between runs; null paints them in every run (tests, no cache folder).</summary>
    public static PictureStore? Store { get; set; }

    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly PictureStore? _store;

    /// <param name="store">Where this cache keeps its pictures; by default the game's <see cref="Store"/>.</param>
    public PictureCache(PictureStore? store = null) => _store = store;

    public Picture Get(string name, Func<Picture> paint)
    {
        lock (_pictures)
        {
            if (_pictures.TryGetValue(name, out var picture)) return picture;
            var store = _store ?? Store;
            picture = store?.Load(name);
            if (picture is null)
            {
                picture = paint();
                store?.Save(name, picture);
            }
            return _pictures[name] = picture;
        }
    }
}

/// <summary>The desktop game's switch for keeping painted pictures between runs.</summary>
public static class PaintedPictures
{
    /// <summary>Keeps them in the system's cache folder from now on; without a usable one they are painted each run.</summary>
    public static void KeepOnDisk(Log log) => PictureCache.Store ??= PictureStore.ForUser(log);

    /// <summary>Paints every picture afresh into <paramref name="root"/> from now on, as a release's prebuilt cache.</summary>
    public static void KeepIn(string root, Log log) => PictureCache.Store = new PictureStore(root, log);
}
