/*
 * Checks the practice range's figures at two depths. One theory feeds PracticeStats plain points;
 * the two facts run the real scene in a headless world where the autoplayer shoots. Both facts
 * take the same path: clear the autoplay statics, build a world on a temporary preferences folder,
 * step frames until enough arrows have hit, then compare the range's figures with the log or the
 * save file. AutoplayRange and PracticeRange.instance are static, so the class belongs to the
 * shared GameState collection and Dispose clears them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quillstorm.Desktop;
using Quillstorm.Desktop.Autoplay;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Desktop;

namespace Quillstorm.Tests.Game.Level;

[Collection(GameState.Name)]
public sealed partial class PracticeRangeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save.
    /// </summary>
    private readonly DirectoryInfo _prefs = Directory.CreateTempSubdirectory("quillstorm-practice-test-");

    public void Dispose()
    {
        AutoplayRange.ResetStatics();
        PracticeRange.instance = null;
        _prefs.Delete(recursive: true);
    }

    /// <summary>
    /// The four corners of a 6 cm square centre on (3, 3), and each lies sqrt(9 + 9) = 4.2426 from
    /// it, which is the mean too. A lone hit is its own centre, so its spread is 0.
    /// </summary>
    [Theory]
    // hits (x,y cm) ; centre x, y ; spread (mean distance from the centre)
    [InlineData("0,0", 0f, 0f, 0f)]
    [InlineData("10,0 -10,0", 0f, 0f, 10f)]
    [InlineData("3,4 3,4 3,4", 3f, 4f, 0f)]
    [InlineData("0,0 6,0 0,6 6,6", 3f, 3f, 4.2426f)]
    [InlineData("-20,5 -10,5", -15f, 5f, 5f)]
    public void A_group_gives_its_centre_offset_and_spread(string hits, float x, float y, float spread)
    {
        var stats = new PracticeStats();
        foreach (var hit in hits.Split(' '))
        {
            var p = hit.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            // The second argument is the same for all hits because centre and spread are the
            // figures under test.
            stats.Add(new Vector2(p[0], p[1]), 10);
        }
        Assert.Equal(x, stats.Centre.X, 3);
        Assert.Equal(y, stats.Centre.Y, 3);
        Assert.Equal(spread, stats.Spread, 3);
    }

    [Fact]
    public void The_range_marks_a_scripted_group_where_its_arrows_struck_keeps_its_figures_and_earns_nothing()
    {
        const int Arrows = 6;
        AutoplayRange.ResetStatics();
        var options = LaunchOptions.Parse(["--headless", "--scene", PracticeRange.SceneName, "--autoplay", "win", "--prefs", _prefs.FullName]);
        var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
        SceneObject.Find(Autoplayer.ObjectName)!.Require<Autoplayer>().Output = TextWriter.Null;
        // Read before the first frame, so that any coin earned by shooting would show in the
        // comparison at the end.
        int coins = storeManager.getCoins();
        var runner = new FrameRunner(world);
        var range = PracticeRange.instance!;
        // Any serves as a bounded loop: it runs a step per element, stops at the first frame with
        // enough hits, and fails after 7200 frames.
        Assert.True(Enumerable.Range(0, 60 * 120).Any(_ => { runner.RunStep(); return range.Stats.Count >= Arrows; }),
            "the archer did not shoot " + Arrows + " arrows:\n" + string.Join("\n", world.Log.Lines.TakeLast(20)));

        // Where each arrow's line of flight met the board, as the arrow itself logged it at release.
        var face = range.board.Transform;
        // Takes the first six release lines, makes each point relative to the board, and projects
        // it on the board's right and up axes, dropping depth. Metres become centimetres: 0.05
        // right and 0.02 down gives (5, -2). Pairing by index below relies on arrows landing in
        // the order they were released.
        var expected = world.Log.Lines.Select(l => Released().Match(l)).Where(m => m.Success).Take(Arrows)
            .Select(m => new Vector3(Coordinate(m, 1), Coordinate(m, 2), Coordinate(m, 3)) - face.Position)
            .Select(d => new Vector2(Vector3.Dot(d, face.Right), Vector3.Dot(d, face.Up)) * 100f).ToList();
        Assert.Equal(Arrows, expected.Count);
        var hits = range.Stats.Hits.Take(Arrows).ToList();
        // The arrow goes a few centimetres into the face along its slightly slanted line.
        for (int i = 0; i < Arrows; i++) Assert.True(Vector2.Distance(expected[i], hits[i].At) < 2f, $"hit {i}: marked {hits[i].At}, struck {expected[i]}");
        // Centre and spread are worked out again from the logged points, independently of
        // PracticeStats, with the same definition: the mean distance from the mean point.
        var centre = expected.Aggregate(Vector2.Zero, (a, b) => a + b) / Arrows;
        Assert.True(Vector2.Distance(centre, range.Stats.Centre) < 2f, $"group centre {range.Stats.Centre}, struck around {centre}");
        float spread = expected.Average(e => Vector2.Distance(e, centre));
        Assert.True(MathF.Abs(spread - range.Stats.Spread) < 2f, $"spread {range.Stats.Spread}, struck {spread}");

        // Kept figures are looked up by bow and distance, so both must match what the session
        // used.
        var kept = PracticeStats.Read(world.Preferences, GameManager.selectedBow, PracticeRange.DefaultDistance);
        Assert.True(kept.Shots >= Arrows);
        Assert.Equal(range.Stats.Best, kept.Best);
        // The spread is saved as a whole number of tenths of a centimetre: 4.2426 becomes 42.
        Assert.Equal((int)MathF.Round(range.Stats.Spread * 10f), kept.Spread);
        Assert.Equal(coins, storeManager.getCoins());
        // Practice hits must not create the progress record of hits either.
        Assert.False(world.Preferences.HasKey(ProgressRecords.ShotsHit));
        Program.CloseSave(world);
        world.Audio.Backend.Dispose();
    }

    [Fact]
    public void A_practice_session_leaves_every_saved_key_but_its_own_figures_as_it_found_them()
    {
        // A save well into the game, with a level's counters standing as a level left them.
        string save = Path.Combine(_prefs.FullName, "preferences.json");
        // The file must exist before the world is created, since the world loads it then. With
        // three dollar signs, single braces are plain JSON and triple braces insert a key name.
        File.WriteAllText(save, $$$"""
            {"ints": {"{{{SavedState.ArrowsShot}}}": 4, "{{{SavedState.Par}}}": 3, "{{{SavedState.Coins}}}": 250, "{{{SavedState.TotalScore}}}": 1840,
              "{{{SavedState.LevelsUnlocked}}}": 9, "{{{SavedState.BestScoreKey(2)}}}": 2, "{{{SavedState.ArrowsStock}}}": 7},
             "strings": {}}
            """);
        var before = OtherKeys(save);

        AutoplayRange.ResetStatics();
        var options = LaunchOptions.Parse(["--headless", "--scene", PracticeRange.SceneName, "--autoplay", "win", "--prefs", _prefs.FullName]);
        var world = Program.CreateWorld(options, null, new Log(echoToStandardError: false))!;
        SceneObject.Find(Autoplayer.ObjectName)!.Require<Autoplayer>().Output = TextWriter.Null;
        var runner = new FrameRunner(world);
        var range = PracticeRange.instance!;
        Assert.True(Enumerable.Range(0, 60 * 120).Any(_ => { runner.RunStep(); return range.Stats.Count >= 5; }),
            "the archer did not shoot five arrows:\n" + string.Join("\n", world.Log.Lines.TakeLast(20)));
        // Let the last arrow's shot close as every shot does, counters and all.
        for (int i = 0; i < 60 * 3; i++) runner.RunStep();
        // Resetting and moving the target are part of a session too, so they run before the save
        // is compared.
        range.OnResetClick();
        range.OnFartherClick();
        for (int i = 0; i < 10; i++) runner.RunStep();
        Program.CloseSave(world);
        world.Audio.Backend.Dispose();

        // A new store reads the file from disk, which proves the figures were written out. They
        // are looked up at the default distance, where the arrows were shot before the target
        // moved.
        Assert.True(PracticeStats.Read(new PreferencesStore(save, new Log(echoToStandardError: false)), GameManager.selectedBow, PracticeRange.DefaultDistance).Shots >= 5,
            "the session's own figures were not kept");
        Assert.Equal(before, OtherKeys(save));
    }

    /// <summary>Every saved key and its value as the file holds them, but the practice range's own.</summary>
    private static SortedDictionary<string, string> OtherKeys(string save)
    {
        // GetRawText returns a string of its own, so the result outlives the disposed document. An
        // entry looks like "ints/name" with the value "250", and ordinal sorting makes the order
        // in the file irrelevant.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(save));
        var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
            foreach (var entry in section.Value.EnumerateObject())
                if (!entry.Name.StartsWith("quillstorm.practice.", StringComparison.Ordinal))
                    keys[section.Name + "/" + entry.Name] = entry.Value.GetRawText();
        return keys;
    }

    private static float Coordinate(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts negative and exponent forms, such as -1.5E-05, as a float may be logged that way.
    /// </summary>
    [GeneratedRegex(@"arrow released towards <([-\d.E]+), ([-\d.E]+), ([-\d.E]+)>")]
    private static partial Regex Released();
}
