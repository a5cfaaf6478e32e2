using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// An edition's own settings screen beside the game's few switches (the desktop's: sound levels, display, keys).
/// The game only offers the way in, and only where the edition put one into the world.
/// </summary>
public abstract class ExtraSettings : Behaviour
{
    public abstract void OpenSettings();

    public static ExtraSettings? Find() => SceneObject.FindFirst<ExtraSettings>();
}
