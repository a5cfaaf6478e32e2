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
        var store = new PreferencesStore(args[2], new Log(echoToStandardError: false));
        int n = store.GetInt(Keys[0]);
        Console.Out.WriteLine(store.IsReadOnly ? "read-only" : "ready");
        Console.Out.Flush();
        switch (args[1])
        {
            case "hold":
                Console.In.ReadLine();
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
    public static Process Start(string mode, string file)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { typeof(SaveWriterProcess).Assembly.Location, "save-writer", mode, file },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        return Process.Start(start)!;
    }

    public static void Kill(Process process)
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
