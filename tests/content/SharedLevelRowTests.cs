/*
 * Checks how the map's row of shared levels pages, starts a level and rereads its files. Each test
 * gets its game from MapWith, which resets the static state, installs numbered copies of one
 * exported level and only then loads LevelSelection. The tests find the SharedLevelRow in the
 * loaded scene and read its visible cards, mostly through Shown. The page number is static and
 * outlives a scene load, whereas the row has to be found again after each load.
 */
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Content;

/// <summary>The map's row of shared levels pages through any number of them.</summary>
[Collection(GameState.Name)]
public class SharedLevelRowTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>
{
    /// <summary>The map with <paramref name="count"/> shared levels installed, named "Shared 01" on, in the order the row lists them.</summary>
    internal static MenuFixture MapWith(SharedLevelFile template, int count, Action<PreferencesStore>? saved = null)
    {
        RangeFixture.ResetStatics();
        // Page is static, so a page left by an earlier test would otherwise decide which cards
        // this map opens on.
        SharedLevelRow.Page = 0;
        var game = new MenuFixture(saved);
        var world = game.Runner.World;
        world.MakeCurrent();
        var replay = StepReplay.Decode(template.Replay, out _)!;
        for (int i = 1; i <= count; i++)
        {
            // The copies differ only in name. Two digits keep the names in numeric order when
            // sorted as text: "Shared 02" comes before "Shared 10", where "Shared 2" would not.
            var file = SharedLevelFile.Make("Shared " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "", template.LevelJson, replay);
            Assert.True(SharedLevels.Install(world, file, out _, out var problem), problem);
        }
        game.Load("LevelSelection");
        game.Runner.Step();
        return game;
    }

    /// <summary>
    /// Reads the names of active cards only, so text left on a hidden card does not count as shown.
    /// </summary>
    private static string[] Shown(SharedLevelRow row) =>
        Enumerable.Range(0, SharedLevelRow.Cards).Where(i => row.cards[i].SceneObject.ActiveSelf).Select(i => row.names[i].Value).ToArray();

    /// <summary>
    /// A page holds five cards: 13 levels fill pages of 5, 5 and 3, and 6 levels leave one card on
    /// the second page. With no levels there is still one page, with no cards on it.
    /// </summary>
    [Theory]
    // levels installed, pages, the cards of the last page
    [InlineData(0, 1, 0)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(13, 3, 3)]
    public void The_row_shows_a_page_of_cards_and_the_page_turners_reach_every_level(int count, int pages, int last)
    {
        using var game = MapWith(exported.File, count);
        var row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        Assert.Equal(pages, row.Pages);
        Assert.Equal(pages > 1, row.next.SceneObject.ActiveSelf);
        Assert.Equal(pages > 1, row.previous.SceneObject.ActiveSelf);

        // Gathers the names page by page, starting with the first page, which is showing already.
        // Comparing the list with the full sequence catches a level that is skipped, repeated or
        // out of order.
        var seen = new List<string>(Shown(row));
        for (int page = 1; page < pages; page++)
        {
            game.TapUi("Canvas/Hud/SharedLevels/Next");
            Assert.Equal(Texts.SharedPage(page + 1, pages).ToString(), row.pageLabel.Value);
            seen.AddRange(Shown(row));
        }
        Assert.Equal(last, Shown(row).Length);
        Assert.Equal(Enumerable.Range(1, count).Select(i => "Shared " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)), seen);

        // Back a page and its cards are the ones shown before; on from the last page is the first again.
        if (pages > 1)
        {
            game.TapUi("Canvas/Hud/SharedLevels/Previous");
            // The walk ended on the last page, so one step back is the page with index pages - 2.
            // For 13 levels that skips 5 names and expects "Shared 06" to "Shared 10".
            Assert.Equal(seen.Skip((pages - 2) * SharedLevelRow.Cards).Take(SharedLevelRow.Cards), Shown(row));
            // Returns to the last page, so that the tap on Next has to wrap round.
            row.Turn(1);
            game.TapUi("Canvas/Hud/SharedLevels/Next");
            Assert.Equal(seen.Take(SharedLevelRow.Cards), Shown(row));
        }
    }

    [Fact]
    public void A_card_on_a_later_page_plays_its_own_level_and_the_map_comes_back_on_that_page()
    {
        // Seven levels put "Shared 06" and "Shared 07" on the second page, so its second card has
        // index 1 there but is the seventh level overall. Mixing up the two indexes would start
        // "Shared 02".
        using var game = MapWith(exported.File, 7);
        var row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        row.Turn(1);
        Assert.Equal("Shared 07", row.names[1].Value);
        row.cards[1].InvokeClick();
        game.Runner.Step(2);
        Assert.Equal(SharedLevels.SceneName, game.Scene);
        Assert.Equal("Shared 07", SharedPlay.Title);

        game.Load("LevelSelection");
        game.Runner.Step();
        row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        Assert.Equal(1, SharedLevelRow.Page);
        Assert.Equal("Shared 06", row.names[0].Value);
    }

    [Fact]
    public void A_file_changed_since_the_map_last_read_it_is_read_again()
    {
        using var game = MapWith(exported.File, 2);
        var row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        Assert.Equal(["Shared 01", "Shared 02"], Shown(row));
        var folder = SharedLevels.Folder(game.Runner.World)!;
        // Finds the file by the name stored inside it, so the test does not depend on how Install
        // names files.
        var first = Directory.GetFiles(folder).Single(f => SharedLevelFile.Read(f, out _)!.Name == "Shared 01");
        // The same length, another name: the hash no longer matches.
        File.WriteAllText(first, File.ReadAllText(first).Replace("Shared 01", "Shared 09", StringComparison.Ordinal));
        // As a later save would stamp it, whatever the clock's grain on this disk.
        File.SetLastWriteTimeUtc(first, DateTime.UtcNow.AddMinutes(1));

        game.Load("LevelSelection");
        game.Runner.Step();
        row = game.Find("Canvas/Hud/SharedLevels").Require<SharedLevelRow>();
        // The altered file drops out under both its old and its new name, while its neighbour
        // stays on offer.
        Assert.Equal(["Shared 02"], Shown(row));
        Assert.True(game.Runner.LogContains("is not offered: its hash does not match"));
    }
}
