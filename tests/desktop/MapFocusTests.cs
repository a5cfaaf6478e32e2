/*
 * Drives the level map by key actions alone and follows which control has the focus, read as an
 * object path. MapWith first fills a temporary folder with shared levels and then opens the scene
 * on it, so the row finds them when it loads. The tests move the focus, then confirm on it to turn
 * a page or to play a level. SharedLevelRow.Page is static and survives a scene, so MapWith sets
 * it back to the first page.
 */
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Content;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Desktop;

/// <summary>The keys and the pad reach the map's editor button and every shared level, page by page.</summary>
[Collection(GameState.Name)]
public sealed class MapFocusTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillstorm-map-focus-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private DesktopScene MapWith(int count)
    {
        RangeFixture.ResetStatics();
        SharedLevelRow.Page = 0;
        var shared = DataFolders.SharedLevels(_folder);
        Directory.CreateDirectory(shared);
        // Decoded once and put into each file: the levels differ in title, not in content.
        var replay = StepReplay.Decode(exported.File.Replay, out _)!;
        for (int i = 1; i <= count; i++)
        {
            var file = SharedLevelFile.Make("Shared " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "", exported.File.LevelJson, replay);
            // The id names the file, so two levels with the same id would overwrite each other.
            File.WriteAllBytes(Path.Combine(shared, file.Id + SharedLevelFile.Extension), file.ToBytes());
        }
        return new DesktopScene("LevelSelection", _folder, s => s.SetInt("lvlsUnlocked", 3));
    }

    private static SharedLevelRow Row(DesktopScene desk) => desk.Game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();

    [Fact]
    public void Tab_reaches_the_editor_every_card_and_the_page_turner_and_Enter_turns_the_page()
    {
        using var desk = MapWith(7);
        var seen = new HashSet<string>();
        desk.Press(GameAction.FocusNext);
        // The focus may come round again within these presses, so a set gathers the stops and
        // their order is not checked.
        for (int i = 0; i < 20; i++)
        {
            seen.Add(desk.Focused);
            desk.Press(GameAction.FocusNext);
        }
        Assert.Contains("Canvas/Hud/Editor", seen);
        for (int i = 0; i < SharedLevelRow.Cards; i++) Assert.Contains("Canvas/Hud/SharedLevels/Card" + i, seen);
        Assert.Contains("Canvas/Hud/SharedLevels/Next", seen);
        Assert.Contains("Canvas/Hud/SharedLevels/Previous", seen);

        while (desk.Focused != "Canvas/Hud/SharedLevels/Next") desk.Press(GameAction.FocusNext);
        desk.Press(GameAction.Confirm);
        Assert.Equal(1, SharedLevelRow.Page);
        // Page counts from 0. The sixth level heads the second page, so a page holds five and
        // seven levels fill two pages.
        Assert.Equal("Shared 06", Row(desk).names[0].Value);
        // The ring stays on the turner, and Enter again goes round to the first page.
        desk.Runner.Step();
        Assert.Equal("Canvas/Hud/SharedLevels/Next", desk.Focused);
        desk.Press(GameAction.Confirm);
        Assert.Equal(0, SharedLevelRow.Page);
    }

    [Fact]
    public void Down_from_the_map_s_buttons_reaches_the_row_and_Enter_on_a_card_plays_its_level()
    {
        using var desk = MapWith(2);
        // Gives the focus a place to start from before Down moves it.
        desk.Press(GameAction.FocusNext);
        for (int i = 0; i < 8 && !desk.Focused.StartsWith("Canvas/Hud/SharedLevels/Card", StringComparison.Ordinal); i++) desk.Press(GameAction.Down);
        Assert.StartsWith("Canvas/Hud/SharedLevels/Card", desk.Focused, StringComparison.Ordinal);
        desk.Press(GameAction.Confirm);
        desk.Runner.StepSeconds(0.5f);
        Assert.Equal(SharedLevels.SceneName, desk.Game.Scene);
        // Which card Down lands on is left open, so only the part shared by "Shared 01" and
        // "Shared 02" is compared.
        Assert.StartsWith("Shared 0", SharedPlay.Title, StringComparison.Ordinal);
    }
}
