using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Host;

/// <summary>Puts the host stand-in (or none) and the bridge object into a fresh world.</summary>
public static class HostSetup
{
    /// <returns>The desktop host, or null for --host none.</returns>
    public static DesktopHost? Configure(World world, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        // The bridge lives for the whole run whichever scene the game starts in; a scene's own copy yields to it.
        new SceneObject(MarReceive.ObjectName).AddComponent<MarReceive>();

        if (options.Host == HostKind.None)
        {
            AndroidPlayer.CurrentActivity = null;
            world.Log.Info("host: none; requests are dropped, flags answer false and the channel is empty");
            return null;
        }
        var settings = options.Host == HostKind.Sample
            ? HostSettings.Load(options.HostConfig, options.Channel, world.Log)
            : HostSettings.NoAdverts(options.Channel);
        var host = DesktopHost.Install(world, settings);
        AndroidPlayer.CurrentActivity = host;
        return host;
    }
}
