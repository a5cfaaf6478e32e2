/*
 * Tests the level layout files and the code that reads them. Shipped files go through
 * LevelFiles.Read and are checked for completeness, spare arrows and reachable targets. The reader
 * and validator are also driven directly with a small JSON text, Base, which the fault rows alter
 * one piece at a time to provoke a given message. Both stages append to one error list, and
 * LevelValidator.Check runs only when LevelReader.Parse returned a layout. Two tests point the
 * static LevelFiles.Folder at a temporary folder and put it back afterwards.
 */
using Quillstorm.Content.Levels;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because
/// LevelFiles.Folder is static: a test reading levels while another has swapped the folder would
/// look in the wrong place.
/// </summary>
[Collection(GameState.Name)]
public class LevelLayoutTests
{
    /// <summary>Every level whose file ships with the game.</summary>
    public static TheoryData<int> Levels() =>
        new(Enumerable.Range(1, LevelScenes.LastLevel).Where(n => File.Exists(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(n)))));

    [Fact]
    public void A_chapter_ships_whole_or_not_at_all()
    {
        // A chapter scene is registered once its first file exists; a gap later in it would be a level that cannot open.
        var byScene = Enumerable.Range(1, LevelScenes.LastLevel).GroupBy(n => LevelScenes.SceneFor(n));
        foreach (var chapter in byScene)
        {
            // Keeps the level numbers, not just a count, so that Except can name the missing ones
            // in the message.
            var shipped = chapter.Where(n => File.Exists(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(n)))).ToList();
            Assert.True(shipped.Count == 0 || shipped.Count == chapter.Count(),
                $"{chapter.Key}: levels {string.Join(", ", chapter.Except(shipped))} have no file while others do");
        }
        // The loop above also accepts a chapter with no files at all, so this line pins levels 1
        // to 12 as present.
        Assert.Equal(12, Enumerable.Range(1, 12).Count(n => File.Exists(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(n)))));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_layout_loads_clean_with_a_few_spare_arrows(int level)
    {
        // Read reports problems by adding to this list, so both the list and the returned layout
        // are checked.
        var errors = new List<string>();
        var layout = LevelFiles.Read(level, errors);

        Assert.Empty(errors);
        Assert.NotNull(layout);
        Assert.Equal(level, layout.Level);
        // Both ends are inclusive: with a par of 3, an arrow count of 4 to 7 passes, while 3
        // leaves no spare and fails.
        Assert.InRange(layout.ArrowCount - layout.Par, 1, 4);
        // Every target starts where the aim can reach it, and so does the far end of every glide.
        foreach (var t in layout.Targets)
        {
            Assert.True(LevelValidator.Reachable(layout, t.Position), $"level {level}: {t.Kind} at {t.Position}");
            // Only the end point of a glide is tested here, not the points on the way; a target
            // without a glide has nothing more to check.
            if (t.Glide is { } g) Assert.True(LevelValidator.Reachable(layout, g.To), $"level {level}: {t.Kind} glides to {g.To}");
        }
    }

    [Fact]
    public void The_first_chapter_brings_in_every_kind_and_a_score_goal()
    {
        // The error lists are thrown away here, so a file that fails to load shows up as a null
        // layout and an exception further down. The test that loads each shipped layout gives the
        // real message.
        var layouts = Enumerable.Range(1, 12).Select(n => LevelFiles.Read(n, new List<string>())!).ToList();
        var kinds = layouts.SelectMany(l => l.Targets).Select(t => t.Kind).ToHashSet();

        // The first argument is the required subset: each key in TargetKinds.Tags must turn up in
        // at least one of the twelve levels, though not in every one.
        Assert.Superset(TargetKinds.Tags.Keys.ToHashSet(), kinds);
        Assert.Contains(layouts, l => l.TargetReachScore > 0);
        // It opens gently: a single board, nothing moving.
        Assert.All(layouts[0].Targets, t => Assert.Equal(TargetKinds.Board, t.Kind));
        Assert.All(layouts[0].Targets, t => Assert.True(t.Glide is null && t.March is null));
    }

    /// <summary>
    /// A valid level 7 that the fault rows edit by plain text search, so spacing and number style
    /// matter: changing "score": 40 } to "score":40 } would break the rows that look for it. A
    /// piece used as a search text should also stay unique, since Replace changes each occurrence.
    /// </summary>
    private const string Base = """
        {
          "level": 7, "theme": "city",
          "camera": { "position": [-3.5, 5.5, 0], "lookAt": [-3.5, 4.5, 40] },
          "goal": { "arrowCount": 4 },
          "targets": [
            { "kind": "balloon", "position": [-3, 5, 30], "score": 40 },
            { "kind": "car", "position": [-10, 0, 30], "score": 60, "march": { "step": [0.07, 0, 0] } }
          ],
          "respawnVolumes": [ { "position": [30, 2, 30], "size": [2, 8, 6] } ],
          "timeUpVolumes": [ { "position": [-3.5, 20, 430], "size": [1000, 240, 20] } ]
        }
        """;

    /// <summary>
    /// Guards the fault rows: if Base had an error of its own, a row could pass without its edit
    /// having caused anything.
    /// </summary>
    [Fact]
    public void The_test_layout_itself_is_sound()
    {
        var errors = new List<string>();
        var layout = LevelReader.Parse("level07.json", Base, errors);
        Assert.NotNull(layout);
        LevelValidator.Check("level07.json", layout, errors);
        Assert.Empty(errors);
        // The two targets give a count of 3, the same number that the fault rows quote as the par.
        Assert.Equal(3, layout.GoalObjectCount);
    }

    /// <summary>
    /// Each row holds the text to find in Base, its replacement, and the start of the expected
    /// message. For example, raising the respawn volume from height 2 to 20 takes it off the path
    /// of the car walking at height 0, so the march is reported as never meeting one. Some messages
    /// are cut short on purpose, as with "malformed JSON at line", because only the beginning is
    /// compared.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "\"kind\": \"balloon\"", "\"kind\": \"ballon\"", "level07.json: level 7: targets[0].kind: unknown kind 'ballon'" },
        { "\"position\": [-3, 5, 30], ", "", "level07.json: level 7: targets[0].position: missing" },
        { "\"score\": 40 }", "\"score\": 40, \"colour\": \"red\" }", "level07.json: level 7: targets[0].colour: unknown field" },
        { "\"score\": 40 }", "\"score\": 140 }", "level07.json: level 7: targets[0].score: 140 is outside 0..100" },
        { "\"step\": [0.07, 0, 0]", "\"step\": [0.07, 0]", "level07.json: level 7: targets[1].march.step: expected [x, y, z]" },
        { "\"level\": 7", "\"level\": 8", "level07.json: level 7: level: says 8, but the file is for level 7" },
        { "\"theme\": \"city\"", "\"theme\": \"sea\"", "level07.json: level 7: theme: 'sea' does not match level 7's scenery theme 'city'" },
        { "\"arrowCount\": 4", "\"arrowCount\": 2", "level07.json: level 7: goal.arrowCount: 2 arrows are fewer than the par of 3" },
        { "[-3, 5, 30]", "[-3, 60, 30]", "level07.json: level 7: targets[0].position: (-3, 60, 30) is out of the aim's reach" },
        { "[-3, 5, 30]", "[25, 5, 30]", "level07.json: level 7: targets[0].position: (25, 5, 30) is out of the aim's reach" },
        { "[30, 2, 30]", "[30, 20, 30]", "level07.json: level 7: targets[1].march: walks off without meeting a respawn volume" },
        { "[-3.5, 20, 430]", "[-3.5, 20, 200]", "level07.json: level 7: timeUpVolumes[0]: lies within 380 units" },
        { "[30, 2, 30], \"size\": [2, 8, 6]", "[-3.2, 5, 20], \"size\": [2, 2, 2]", "level07.json: level 7: targets[0].position: respawnVolumes[0] stands in the line of fire" },
        { "\"timeUpVolumes\": [", "\"timeUpVolumes\": [ { \"position\": [400, 0, 30], \"size\": [10, 10, 10] },", "level07.json: level 7: targets[1].march: walks into timeUpVolumes[0]" },
        { "\"goal\": { \"arrowCount\": 4 },", "\"goal\": { \"arrowCount\": 4 ", "level07.json: level 7: (file): malformed JSON at line" },
        // Hostile text: valid JSON that is no string.
        { "\"kind\": \"balloon\"", "\"kind\": \"\\ud800\"", "level07.json: level 7: targets[0].kind: is not valid text (a lone surrogate)" },
        { "\"score\": 40 }", "\"score\": 40, \"name\": \"a\\udc00b\" }", "level07.json: level 7: targets[0].name: is not valid text" },
        { "\"score\": 40 }", "\"score\": 40, \"\\ud800\": 1 }", "level07.json: level 7: targets[0].(a member name): is not valid text" },
        { "[-10, 0, 30]", "[-3, 4, 31]", "level07.json: level 7: targets[1].position: (-3, 4, 31) overlaps targets[0] at (-3, 5, 30)" },
        // A player's own medals: gold, then silver, both in range, gold not below par.
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 4, \"silver\": 4 }", "level07.json: level 7: goal.medals.silver: 4 arrows must be more than gold's 4" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 5, \"silver\": 3 }", "level07.json: level 7: goal.medals.silver: 3 arrows must be more than gold's 5" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 0, \"silver\": 3 }", "level07.json: level 7: goal.medals.gold: 0 is outside 1..99" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 3, \"silver\": 100 }", "level07.json: level 7: goal.medals.silver: 100 is outside 1..99" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 3 }", "level07.json: level 7: goal.medals.silver: missing" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 3.5, \"silver\": 6 }", "level07.json: level 7: goal.medals.gold: expected a whole number" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 3, \"silver\": 6, \"bronze\": 9 }", "level07.json: level 7: goal.medals.bronze: unknown field" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": [3, 6]", "level07.json: level 7: goal.medals: expected an object" },
        { "\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 2, \"silver\": 6 }", "level07.json: level 7: goal.medals.gold: 2 arrows are fewer than the par of 3" },
    };

    [Fact]
    public void A_players_medals_are_read_but_a_shipped_level_keeps_the_fixed_rule()
    {
        // The first half shows that the reader and the validator accept medals, with 3 for gold
        // matching the par. The second half puts the same medals into a shipped file and expects
        // LevelFiles.Read to refuse it.
        var errors = new List<string>();
        var layout = LevelReader.Parse("level07.json", Base.Replace("\"arrowCount\": 4", "\"arrowCount\": 4, \"medals\": { \"gold\": 3, \"silver\": 6 }", StringComparison.Ordinal), errors);
        Assert.NotNull(layout);
        LevelValidator.Check("level07.json", layout, errors);
        Assert.Empty(errors);
        Assert.Equal(new MedalThresholds(3, 6), layout.Medals);

        var saved = LevelFiles.Folder;
        var folder = Directory.CreateTempSubdirectory("quillstorm-levels-").FullName;
        try
        {
            // Read from the saved folder before the switch, since the temporary one is still
            // empty.
            var shipped = File.ReadAllText(Path.Combine(saved, LevelFiles.FileName(7)));
            // Inserts the medals just before the arrow count. The search text includes the space
            // after the colon; a shipped file written without it would stay unchanged, load
            // normally and fail the null check below.
            File.WriteAllText(Path.Combine(folder, LevelFiles.FileName(7)), shipped.Replace("\"arrowCount\": ", "\"medals\": { \"gold\": 3, \"silver\": 6 }, \"arrowCount\": ", StringComparison.Ordinal));
            LevelFiles.Folder = folder;
            Assert.Null(LevelFiles.Read(7, errors));
            // The list was empty until this read, so the message comes from it. Contains compares
            // whole entries here, not beginnings.
            Assert.Contains("level07.json: level 7: goal.medals: the shipped levels keep the fixed medal rule", errors);
        }
        finally
        {
            // The folder is restored before the delete, so a delete that throws cannot leave later
            // tests pointing at the temporary folder.
            LevelFiles.Folder = saved;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_layout_with_more_targets_than_a_level_can_hold_is_refused_without_reading_them()
    {
        var target = "{ \"kind\": \"apple\", \"position\": [0, 5, 40], \"score\": 10 }";
        // The 12 is the length of the search text, so the slice ends just after the opening
        // bracket of the targets array. The 10,000 entries follow, then the closing bracket and an
        // empty respawn list, which keeps the JSON well formed.
        var json = Base[..(Base.IndexOf("\"targets\": [", StringComparison.Ordinal) + 12)]
            + string.Join(", ", Enumerable.Repeat(target, 10_000)) + "], \"respawnVolumes\": [] }";
        var errors = new List<string>();

        Assert.Null(LevelReader.Parse("level07.json", json, errors));
        // Single is the point of the test: one message about the count, and none about individual
        // targets.
        Assert.Equal($"level07.json: level 7: targets: 10000 entries are more than a level can hold (at most {LevelReader.MaxTargets})", Assert.Single(errors));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_layout_names_its_file_level_and_field(string find, string replace, string expected)
    {
        // Replace leaves the text alone when nothing matches, so a row that no longer fits Base
        // would otherwise fail with a puzzling missing message. This check names the real cause.
        Assert.Contains(find, Base, StringComparison.Ordinal);
        var errors = new List<string>();
        var layout = LevelReader.Parse("level07.json", Base.Replace(find, replace, StringComparison.Ordinal), errors);
        // Some faults make Parse return null and others only show up in the validator, so the
        // second stage runs when there is a layout to check.
        if (layout is not null) LevelValidator.Check("level07.json", layout, errors);

        // One edit may cause further errors; it is enough that one entry starts with the expected
        // text.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_reported_and_yields_no_layout()
    {
        var saved = LevelFiles.Folder;
        var empty = Directory.CreateTempSubdirectory("quillstorm-levels-").FullName;
        try
        {
            LevelFiles.Folder = empty;
            var errors = new List<string>();
            Assert.Null(LevelFiles.Read(5, errors));
            // Exactly one error is expected, and only its start is compared, leaving room for the
            // reason to follow. The file name pads the level to two digits, the text after it does
            // not.
            Assert.StartsWith("level05.json: level 5: (file): cannot be read", Assert.Single(errors), StringComparison.Ordinal);
        }
        finally
        {
            LevelFiles.Folder = saved;
            Directory.Delete(empty, recursive: true);
        }
    }
}
