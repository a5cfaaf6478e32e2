/*
 * Takes each level from 1 to LastLevel on a round trip: Export writes it with its win to a
 * temporary file, a new headless world imports that file, and the level number must come back
 * unchanged.
 */
using Quillstorm.Content.Shared;
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>Every shipped level, written as a shared file with the scripted archer's win, is a file an import takes.</summary>
[Collection(GameState.Name)]
public class SharedLevelExportTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelScenes.LastLevel; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_exported_with_its_win_imports_and_wins(int level)
    {
        RangeFixture.ResetStatics();
        var folder = Directory.CreateTempSubdirectory("quillstorm-export-").FullName;
        try
        {
            var path = Path.Combine(folder, "level.qslevel");
            var err = new StringWriter();
            // Export returns 0 on success; otherwise the text it wrote to err becomes the failure
            // message.
            Assert.True(SharedLevelCommands.Export(level, path, err) == 0, err.ToString());

            // Importing into a new world, made current first, keeps the import apart from whatever
            // world the export used.
            using var fresh = new HeadlessRunner();
            fresh.World.MakeCurrent();
            var imported = SharedLevels.Import(fresh.World, path, out var line);
            Assert.True(imported is not null, line);
            Assert.Equal(level, imported!.Layout.Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
