using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Content.Levels;

/// <summary>The level files shipped next to the game, read and checked when a level scene loads.</summary>
internal static class LevelFiles
{
    /// <summary>Shipped levels are a few kilobytes; a file far larger is not a level.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Where the files are; tests point it at a folder of their own.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "levels");

    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads, parses and checks one level; every fault is logged and a faulty level yields null.</summary>
    public static LevelLayout? Load(int level, Log log)
    {
        var errors = new List<string>();
        var layout = Read(level, errors);
        foreach (var e in errors) log.Error(e);
        return errors.Count == 0 ? layout : null;
    }

    public static LevelLayout? Read(int level, List<string> errors)
    {
        string name = FileName(level);
        string path = Path.Combine(Folder, name);
        var outcome = BoundedFile.TryReadText(path, MaxFileBytes, out var json, out var problem);
        if (outcome != FileReadOutcome.Read)
        {
            if (outcome == FileReadOutcome.Missing) problem = "there is no such file";
            errors.Add($"{name}: level {level.ToString(CultureInfo.InvariantCulture)}: (file): cannot be read from '{path}': {problem}");
            return null;
        }
        int before = errors.Count;
        var layout = LevelReader.Parse(name, json, errors);
        if (layout is not null) LevelValidator.Check(name, layout, errors);
        // The shipped levels' medals follow the one rule the level map and the records explain.
        if (layout?.Medals is not null)
            errors.Add($"{name}: level {level.ToString(CultureInfo.InvariantCulture)}: goal.medals: the shipped levels keep the fixed medal rule");
        return errors.Count == before ? layout : null;
    }
}
