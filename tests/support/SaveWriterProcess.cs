using System.Diagnostics;
using Quillstorm.Engine;

namespace Quillstorm.Tests;

/// <summary>
/// The test assembly doubles as a small program that writes a save, so tests can kill a real process at any point
/// of a write. Started as "dotnet Quillstorm.Tests.dll save-writer MODE FILE".
/// </summary>
public static class SaveWriterProcess
{
    /// <summary>The keys every batch writes, all to the same number: a save where they differ was torn.</summary>
    public static readonly string[] Keys = ["QuillstormBestScore7", "totalScore", "coins", "lvlsUnlocked"];

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "save-writer") return 2;
        var log = new Log(echoToStandardError: false);
        var store = new PreferencesStore(args[2], log);
        int n = store.GetInt(Keys[0]);
        Console.Out.WriteLine(store.IsReadOnly ? "read-only" : "ready");
        Console.Out.Flush();
        switch (args[1])
        {
            case "hold":
                Console.In.ReadLine();
                return 0;
            case "report":
                Console.Out.WriteLine("problems: " + store.Problems);
                store.SetInt(Keys[0], n + 1);
                foreach (var line in log.Lines) Console.Out.WriteLine(line);
                return 0;
            case "stepwise":
                // One step per line read, so the parent can kill it between any two calls of a batch.
                using (store.BeginBatch())
                {
                    foreach (var key in Keys)
                    {
                        Console.In.ReadLine();
                        store.SetInt(key, n + 1);
                        Console.Out.WriteLine("set " + key);
                        Console.Out.Flush();
                    }
                    Console.In.ReadLine();
                }
                Console.Out.WriteLine("ack " + (n + 1));
                Console.Out.Flush();
                Console.In.ReadLine();
                return 0;
            case "loop":
                while (true)
                {
                    n++;
                    using (store.BeginBatch())
                        foreach (var key in Keys) store.SetInt(key, n);
                    // Only a write that reached the disk is acknowledged.
                    if (!store.HasUnsavedChanges) Console.Out.WriteLine("ack " + n);
                }
            default:
                return 2;
        }
    }

    /// <summary>Starts the writer on <paramref name="file"/>; it has loaded the save when this returns.</summary>
    public static Process Start(string mode, string file, out string firstLine)
    {
        var process = Start(mode, file);
        firstLine = process.StandardOutput.ReadLine() ?? "";
        return process;
    }

    /// <summary>Starts the writer; its output is left for the caller to read.</summary>
    public static Process Start(string mode, string file) => Process.Start(StartInfo(mode, file, []))!;

    /// <summary>
    /// Starts the writer where the save's folder is a read-only mount (a user and mount namespace of its own);
    /// null, with the reason, where this system cannot make one.
    /// </summary>
    public static Process? StartReadOnly(string mode, string file, out string firstLine)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        string[] wrapper = ["unshare", "--user", "--map-root-user", "--mount", "sh", "-c",
            "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\" || echo 'no namespace'", folder];
        Process process;
        try { process = Process.Start(StartInfo(mode, file, wrapper))!; }
        catch (System.ComponentModel.Win32Exception e) { firstLine = e.Message; return null; }
        firstLine = process.StandardOutput.ReadLine() ?? "";
        if (firstLine is "ready" or "read-only") return process;
        process.WaitForExit();
        return null;
    }

    private static ProcessStartInfo StartInfo(string mode, string file, string[] wrapper)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in wrapper.Skip(1)) start.ArgumentList.Add(a);
        if (wrapper.Length > 0) start.ArgumentList.Add(dotnet);
        foreach (var a in new[] { typeof(SaveWriterProcess).Assembly.Location, "save-writer", mode, file }) start.ArgumentList.Add(a);
        return start;
    }

    public static void Kill(Process process)
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
