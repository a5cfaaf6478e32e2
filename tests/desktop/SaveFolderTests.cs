/*
 * Starts the game headless with a home folder that is missing, relative or unset, and checks that
 * it still exits normally, reports the problem and leaves its starting folder empty.
 */
namespace Quillstorm.Tests.Desktop;

public sealed class SaveFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-nohome-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/no/such/home")]
    [InlineData("relative/home")]
    [InlineData(null)]
    public void Without_a_usable_home_the_game_says_so_plays_on_and_writes_nothing_where_it_was_started(string? home)
    {
        // The XDG variables are cleared in all cases, so that they cannot supply a folder in place
        // of HOME.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null };

        var (code, _, err) = DesktopProcess.RunWith(_dir, environment, "--headless", "--scene", "Menu", "--frames", "30");

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("there is no folder for the saved state", err, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
