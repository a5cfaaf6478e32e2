using Quillstorm.Engine;

namespace Quillstorm.Desktop.Autoplay;

/// <summary>Puts the scripted archer into a fresh world, ahead of every scene object, so it survives scene loads.</summary>
public static class AutoplaySetup
{
    /// <returns>The archer, or null when the options ask for none.</returns>
    public static Autoplayer? Install(World world, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Autoplay == AutoplayMode.None) return null;
        world.MakeCurrent();
        var player = new SceneObject(Autoplayer.ObjectName).AddComponent<Autoplayer>();
        player.Mode = options.Autoplay;
        player.Linger = options.Linger;
        return player;
    }
}
