using Quillstorm.Engine;

namespace Quillstorm.Game.Art;

/// <summary>Pictures painted once by name and shared by every screen that shows them.</summary>
internal sealed class PictureCache
{
    /// <summary>The soft drop shadow and the highlight every painted board and button uses.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Gloss = new(1f, 1f, 1f, 0.35f);

    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);

    public Picture Get(string name, Func<Picture> paint)
    {
        lock (_pictures)
        {
            if (!_pictures.TryGetValue(name, out var picture)) _pictures[name] = picture = paint();
            return picture;
        }
    }
}
