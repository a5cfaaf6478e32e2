using Xunit.Abstractions;

namespace Quillstorm.Tests;

/// <summary>
/// Figures a test measures (kills survived, messages fuzzed). The test's own output shows only in detailed runs,
/// so they also go to a file that test.sh prints after the run.
/// </summary>
public static class TestFigures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "figures");

    public static void Report(ITestOutputHelper output, string name, string line)
    {
        output.WriteLine(line);
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, name + ".txt"), line + Environment.NewLine);
        }
        catch (IOException) { }
    }
}
