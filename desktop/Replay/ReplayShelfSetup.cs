using System.Diagnostics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Desktop.Replay;

/// <summary>Lets the best-scores table find the kept best runs and play one in a window of its own.</summary>
internal static class ReplayShelfSetup
{
    public static void Install(World world)
    {
        string? prefs = world.Preferences.Path;
        var log = world.Log;
        ReplayShelf.Has = level => ReplayRecorder.KeptPath(prefs, level) is { } path && File.Exists(path)
            && ReplayFile.Load(path, out _) is { } file && file.Build == ReplayRecorder.BuildMark;
        ReplayShelf.Watch = level =>
        {
            if (ReplayRecorder.KeptPath(prefs, level) is not { } path) return;
            // A process of its own: the replay's world and statics must not touch the game in play.
            try
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillstorm.Desktop.dll"));
                start.ArgumentList.Add("--replay");
                start.ArgumentList.Add(path);
                using var _ = Process.Start(start);
                log.Info($"replay: watching the best run of level {level} from '{path}'");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                log.Error($"replay: cannot start the playback of '{path}': {e.Message}");
            }
        };
    }
}
