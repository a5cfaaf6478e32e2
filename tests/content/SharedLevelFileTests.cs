/*
 * Checks the gate that a shared level file passes through on import. A fixture exports one level
 * with its win, and Make derives a spoiled copy from it for each kind in Hostile. The theory
 * imports each copy into a fresh world and expects a one-line reason, no installed file and no
 * saved value. The last test imports the untouched file and expects it to be listed as proven.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Shared;
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>A shipped level exported with its win, made once for the tests that take such a file apart.</summary>
public sealed class ExportedLevelFixture : IDisposable
{
    /// <summary>
    /// Make relies on this level's own text: an arrow count of 6, the word "sea" and the name
    /// "Level 5". Choosing another level means changing those edits too, since a replacement that
    /// finds nothing leaves the file valid.
    /// </summary>
    public const int Level = 5;

    /// <summary>
    /// Runs once for the test class, so the export is paid for once. If the export or the reading
    /// back fails, it throws, and none of the tests that use the fixture can run.
    /// </summary>
    public ExportedLevelFixture()
    {
        RangeFixture.ResetStatics();
        Folder = Directory.CreateTempSubdirectory("quillstorm-shared-").FullName;
        // Spelled out in full because this class has a Path property of its own, which hides the
        // library class here.
        Path = System.IO.Path.Combine(Folder, "level5.qslevel");
        var err = new StringWriter();
        Assert.True(SharedLevelCommands.Export(Level, Path, err) == 0, err.ToString());
        File = SharedLevelFile.Read(Path, out var problem) ?? throw new InvalidOperationException(problem);
    }

    public string Folder { get; }
    public string Path { get; }
    internal SharedLevelFile File { get; }

    /// <summary>
    /// Also removes the spoiled files, which the tests write into this same folder.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>The saved file's values as key and text, read back from the disk.</summary>
internal static class SavedValues
{
    public static Dictionary<string, string> Of(World world)
    {
        // Saves first, so values still held only in memory show up as well.
        Assert.True(world.Preferences.Save());
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        // Having no path or no file counts as nothing saved, and gives an empty result.
        if (world.Preferences.Path is not { } path || !File.Exists(path)) return found;
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Flattens two levels into one: a section "a" holding "b": 5 becomes "a:b" with the text
        // "5". Sections that are not objects are skipped.
        foreach (var (section, values) in root)
            if (values is JsonObject o)
                foreach (var (key, value) in o) found[section + ":" + key] = value?.ToJsonString() ?? "null";
        return found;
    }
}

/// <summary>What an import takes and what it refuses: a refused file says why in one line and installs nothing.</summary>
[Collection(GameState.Name)]
public class SharedLevelFileTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>
{
    /// <summary>The exported file with its level changed by <paramref name="edit"/> and the hash made again, as a forger would.</summary>
    private static string Forged(SharedLevelFile file, Action<JsonNode> edit, string? replay = null)
    {
        var level = JsonNode.Parse(file.LevelJson)!;
        edit(level);
        // Make computes a hash that fits the edited level, so the import gets past the hash check
        // and must refuse for a later reason. Without a replay argument the file's own recorded
        // win is kept.
        var f = SharedLevelFile.Make(file.Name, file.Author, level.ToJsonString(), StepReplay.Decode(replay ?? file.Replay, out _)!);
        return Encoding.UTF8.GetString(f.ToBytes());
    }

    /// <summary>
    /// Replaces one field and leaves the hash as it was. The value is raw JSON, so a string must
    /// bring its own quotes.
    /// </summary>
    private static string WithField(SharedLevelFile file, string field, string rawValue)
    {
        var root = JsonNode.Parse(Encoding.UTF8.GetString(file.ToBytes()))!.AsObject();
        root[field] = JsonNode.Parse(rawValue);
        return root.ToJsonString();
    }

    /// <summary>
    /// Pairs a kind, which needs a case in Make, with words the refusal must contain. The words pin
    /// down which check speaks, so the order of the checks in the import is tested too.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "level-edited", "hash does not match" },
        { "hash-edited", "hash does not match" },
        { "truncated", "not a whole shared-level file" },
        { "oversized", "bytes or more" },
        { "lone-surrogate-name", "not valid text" },
        { "lone-surrogate-in-level", "hash does not match" },
        { "ten-thousand-targets", "more than a level can hold" },
        { "faulty-level", "arrowCount" },
        { "replay-of-another-level", "does not win" },
        { "replay-cut", "replay is cut short" },
        { "no-replay", "lacks its name" },
        { "not-an-object", "not a shared-level file" },
        { "deep-nesting", "not a whole shared-level file" },
        { "control-characters-in-name", "control characters" },
        { "unknown-format", "format this game does not know" },
    };

    private string Make(string kind)
    {
        var file = exported.File;
        string original = Encoding.UTF8.GetString(file.ToBytes());
        switch (kind)
        {
            // The level is stored as a JSON string inside the file's JSON, so the edited text is
            // serialised again before it goes in.
            case "level-edited": return WithField(file, "level", JsonSerializer.Serialize(file.LevelJson.Replace("\"arrowCount\": 6", "\"arrowCount\": 9", StringComparison.Ordinal)));
            case "hash-edited": return WithField(file, "hash", "\"" + new string('0', 64) + "\"");
            case "truncated": return original[..(original.Length / 2)];
            // Spaces after the JSON keep it valid, so size is the only thing wrong, and adding the
            // whole limit passes it whatever the original length.
            case "oversized": return original + new string(' ', (int)SharedLevelFile.MaxFileBytes);
            case "lone-surrogate-name": return original.Replace("\"name\": \"Level 5\"", "\"name\": \"Level \\ud800\"", StringComparison.Ordinal);
            case "lone-surrogate-in-level": return WithField(file, "level", JsonSerializer.Serialize(file.LevelJson).Replace("sea", "se\\\\ud800a", StringComparison.Ordinal));
            case "ten-thousand-targets":
                // The added targets are empty objects, each faulty in itself, but the expected
                // words are about their number, so the count must be checked before the contents.
                return Forged(file, level =>
                {
                    var targets = level["targets"]!.AsArray();
                    for (int i = 0; i < 10_000; i++) targets.Add(new JsonObject());
                });
            case "faulty-level": return Forged(file, level => level["goal"]!["arrowCount"] = 0);
            // The level is still well formed and its hash fits, but the first target has moved, so
            // only playing the recorded win against it can show that it fails.
            case "replay-of-another-level": return Forged(file, level => level["targets"]![0]!["position"] = new JsonArray(-30, 9, 32));
            case "replay-cut":
            {
                // Built by hand because Forged decodes the replay first, and this one is cut short
                // on purpose. HashOf makes the hash fit, so the replay is what gets refused.
                var bytes = Convert.FromBase64String(file.Replay);
                var cut = Convert.ToBase64String(bytes.AsSpan(0, bytes.Length - 30));
                var f = new SharedLevelFile(file.Name, file.Author, file.LevelJson, cut, SharedLevelFile.HashOf(file.Name, file.Author, file.LevelJson, cut));
                return Encoding.UTF8.GetString(f.ToBytes());
            }
            case "no-replay":
            {
                var root = JsonNode.Parse(original)!.AsObject();
                root.Remove("replay");
                return root.ToJsonString();
            }
            case "not-an-object": return "[1, 2, 3]";
            // The brackets balance, so depth is the only thing wrong: 5000 levels, against a
            // default limit of 64 in System.Text.Json.
            case "deep-nesting": return new string('[', 5000) + new string(']', 5000);
            // The control character is written as an escape, since a raw one would make
            // WithField's own parse throw. The hash no longer fits either, so the name must be
            // checked before the hash.
            case "control-characters-in-name": return WithField(file, "name", "\"Level\\u0007five\"");
            case "unknown-format": return WithField(file, "quillstormLevel", "2");
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_forged_or_hostile_file_is_refused_in_one_line_and_nothing_is_installed(string kind, string says)
    {
        RangeFixture.ResetStatics();
        // Named after the kind, so the cases do not overwrite one another in the shared folder.
        var path = System.IO.Path.Combine(exported.Folder, kind + ".qslevel");
        File.WriteAllText(path, Make(kind));
        using var fresh = new HeadlessRunner();
        fresh.World.MakeCurrent();

        var level = SharedLevels.Import(fresh.World, path, out var line);

        Assert.Null(level);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Contains("nothing was installed", line, StringComparison.Ordinal);
        // Passes when the folder is missing or empty. Directory.Exists is false for a null path,
        // so the listing after it runs only on a real folder.
        Assert.False(Directory.Exists(SharedLevels.Folder(fresh.World)) && Directory.EnumerateFileSystemEntries(SharedLevels.Folder(fresh.World)!).Any());
        Assert.Empty(SavedValues.Of(fresh.World));
    }

    [Fact]
    public void A_file_taken_in_is_written_under_its_id_and_reads_back_as_the_same_level()
    {
        RangeFixture.ResetStatics();
        using var fresh = new HeadlessRunner();
        fresh.World.MakeCurrent();

        var level = SharedLevels.Import(fresh.World, exported.Path, out var line);

        Assert.True(level is not null, line);
        // Single fails on none or several, so the import must have added exactly one level to a
        // world that started without any.
        var listed = Assert.Single(SharedLevels.Listed(fresh.World));
        Assert.True(listed.Proven);
        Assert.Equal(exported.File, listed.File);
        Assert.Equal(ExportedLevelFixture.Level, level!.Layout.Level);
    }
}
