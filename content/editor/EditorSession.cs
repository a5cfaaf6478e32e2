using System.Globalization;
using System.Text.Json;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Shared;
using Quillstorm.Engine;

namespace Quillstorm.Content.Editor;

/// <summary>
/// The draft in hand across scene loads (a play-test and back leave it as it was), its proof by play, and its
/// autosave beside the save, so a draft outlives the game too.
/// </summary>
internal static class EditorSession
{
    public const string DraftFile = "editor-draft.json";

    public static EditorDraft? Draft { get; private set; }

    /// <summary>The winning replay of a play-test of exactly the current draft; any edit drops it.</summary>
    public static StepReplay? Proof { get; private set; }

    /// <summary>Where the last share went, for the status line; cleared by the next edit.</summary>
    public static string? SharedTo { get; set; }

    public static void Use(EditorDraft draft)
    {
        Draft = draft;
        Proof = null;
        SharedTo = null;
        draft.Changed += () =>
        {
            SharedTo = null;
            // The name and the author are no part of the level: the win still proves it.
            if (Proof is not null && draft.ToJson() == _provenJson) return;
            Proof = null;
            SharedLevels.LastWin = null;
        };
    }

    private static string _provenJson = "";

    public static void Forget()
    {
        Draft = null;
        Proof = null;
        SharedTo = null;
    }

    /// <summary>The draft to show: the one in hand, else the autosaved one, else an empty forest field.</summary>
    public static EditorDraft Open(World world)
    {
        if (Draft is null) Use(Restore(world) ?? EditorDraft.Empty("forest", DefaultName()));
        // Back from a play-test: a win of this very text proves it.
        if (SharedLevels.LastWin is { } win && win.LevelJson == Draft!.ToJson())
        {
            Proof = win.Replay;
            _provenJson = win.LevelJson;
        }
        return Draft!;
    }

    public static string DefaultName() => "Level " + DateTime.Now.ToString("MMdd-HHmm", CultureInfo.InvariantCulture);

    private static string? PathIn(World world) =>
        world.Preferences.Path is { } prefs && Path.GetDirectoryName(prefs) is { Length: > 0 } saves ? Path.Combine(saves, DraftFile) : null;

    public static void Autosave(World world)
    {
        if (Draft is null || PathIn(world) is not { } path || world.Preferences.IsReadOnly) return;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", Draft.Current.Name);
            w.WriteString("author", Draft.Current.Author);
            w.WriteString("level", Draft.ToJson());
            w.WriteEndObject();
        }
        if (!AtomicFile.TryWrite(path, stream.ToArray(), Durability.Whole, out var problem)) world.Log.Error("editor: the draft could not be kept: " + problem);
    }

    private static EditorDraft? Restore(World world)
    {
        if (PathIn(world) is not { } path) return null;
        var outcome = BoundedFile.TryReadText(path, LevelFiles.MaxFileBytes, out var text, out _);
        if (outcome != FileReadOutcome.Read) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!JsonText.AllTextValid(doc.RootElement, out _)) return null;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.String) return null;
            string name = n.GetString()!, json = l.GetString()!;
            if (SharedLevelFile.NameProblem(name, "name", allowEmpty: false) is not null) name = DefaultName();
            // Drafts kept before there was an author have none.
            string author = root.TryGetProperty("author", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()! : "";
            if (SharedLevelFile.NameProblem(author, "author", allowEmpty: true) is not null) author = "";
            // A draft may be one the checker still refuses: only the reading has to succeed.
            var layout = LevelReader.Parse("draft", json, []);
            if (layout is null)
            {
                world.Log.Error($"editor: the kept draft '{path}' cannot be read; starting afresh");
                return null;
            }
            var draft = EditorDraft.From(layout, json, name);
            return new EditorDraft(draft.Current with { Author = author });
        }
        catch (JsonException)
        {
            world.Log.Error($"editor: the kept draft '{path}' is damaged; starting afresh");
            return null;
        }
    }

    /// <summary>Writes the proven draft as a shared file and installs it; the path, or null with why not.</summary>
    public static string? Share(World world, out string problem)
    {
        if (Draft is null || Proof is null) { problem = "no play-test win of this draft"; return null; }
        if (SharedLevelFile.NameProblem(Draft.Current.Name, "name", allowEmpty: false) is { } bad) { problem = bad; return null; }
        if (SharedLevelFile.NameProblem(Draft.Current.Author, "author", allowEmpty: true) is { } badAuthor) { problem = badAuthor; return null; }
        var file = SharedLevelFile.Make(Draft.Current.Name, Draft.Current.Author, Draft.ToJson(), Proof);
        if (!SharedLevels.Install(world, file, out var where, out problem)) return null;
        SharedTo = where;
        return where;
    }
}
