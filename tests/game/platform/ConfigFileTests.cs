/*
 * Places a device, pipe, folder or oversized file where a JSON settings file is expected and
 * checks that loading still returns, with default values and one log line naming the path.
 * AdConfig.Load and HostSettings.Load go through the same cases, each in a temporary directory
 * made for the test and deleted by Dispose.
 */
using Quillstorm.Desktop.Host;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Platform;

/// <summary>The ads and host-settings files are read only when they are small regular files; anything else is reported at once.</summary>
[Collection(GameState.Name)]
public sealed class ConfigFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("ads", "device")]
    [InlineData("ads", "pipe")]
    [InlineData("ads", "folder")]
    [InlineData("ads", "oversized")]
    [InlineData("host", "device")]
    [InlineData("host", "pipe")]
    [InlineData("host", "folder")]
    [InlineData("host", "oversized")]
    public void A_file_that_is_not_a_small_regular_file_is_refused_with_one_line(string file, string what)
    {
        // Anywhere but Linux the case returns before placing or asserting anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, file + ".json");
        OddFiles.Place(what, path, oversize: 1024 * 1024);
        var log = new Log(echoToStandardError: false);

        // The expected host settings come from a load with a null path, so the test follows the
        // defaults if they change. Both loads write to the same log, so the single line asserted
        // below also shows that the null path logs nothing.
        if (file == "ads") Assert.Equal("", AdConfig.Load(path, log).storePageLink);
        else Assert.Equal(HostSettings.Load(null, "1005", log), HostSettings.Load(path, "1005", log));

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains("cannot be read", line, StringComparison.Ordinal);
    }
}
