using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillstorm.Content.Levels;
using Quillstorm.Engine;

namespace Quillstorm.Content.Shared;

/// <summary>
/// A player's level as one file: the level's own JSON, its name and author, the replay of a win, and a hash over
/// all four. The hash catches a file damaged or edited by hand; it is no signature (anyone can make a new one),
/// which is why an import also checks the level and plays the win again before it takes the file.
/// </summary>
internal sealed record SharedLevelFile(string Name, string Author, string LevelJson, string Replay, string Hash)
{
    public const string Extension = ".qslevel";
    public const int Format = 1;
    /// <summary>A level and ten minutes of replay come to well under this.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    public const int MaxNameLength = 40;

    /// <summary>The short form of the hash that names the level's medal and best score and its file.</summary>
    public string Id => Hash[..16];

    public static SharedLevelFile Make(string name, string author, string levelJson, StepReplay replay)
    {
        string encoded = replay.Encode();
        return new SharedLevelFile(name, author, levelJson, encoded, HashOf(name, author, levelJson, encoded));
    }

    /// <summary>SHA-256 over each part with its length, so no part can borrow bytes from the next.</summary>
    public static string HashOf(string name, string author, string levelJson, string replay)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[4];
        foreach (var part in (ReadOnlySpan<string>)["quillstorm-level/1", name, author, levelJson, replay])
        {
            var bytes = Encoding.UTF8.GetBytes(part);
            BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            sha.AppendData(length);
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("quillstormLevel", Format);
            w.WriteString("name", Name);
            w.WriteString("author", Author);
            w.WriteString("level", LevelJson);
            w.WriteString("replay", Replay);
            w.WriteString("hash", Hash);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a file; null with one line saying what is wrong. The level itself is not checked here.</summary>
    public static SharedLevelFile? Read(string path, out string problem)
    {
        var outcome = BoundedFile.TryReadText(path, MaxFileBytes, out var text, out problem);
        if (outcome != FileReadOutcome.Read)
        {
            problem = outcome == FileReadOutcome.Missing ? "there is no such file" : problem;
            return null;
        }
        return Parse(text, out problem);
    }

    public static SharedLevelFile? Parse(string text, out string problem)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException e)
        {
            problem = $"it is not a whole shared-level file (broken JSON at line {(e.LineNumber ?? 0) + 1})";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a shared-level file"; return null; }
            if (!JsonText.AllTextValid(root, out var where)) { problem = $"its {where} is not valid text (a lone surrogate)"; return null; }
            if (!root.TryGetProperty("quillstormLevel", out var format) || format.ValueKind != JsonValueKind.Number)
            {
                problem = "it is not a shared-level file";
                return null;
            }
            if (!format.TryGetInt32(out int version) || version != Format) { problem = $"it is of a format this game does not know ({format.GetRawText()})"; return null; }
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("quillstormLevel" or "name" or "author" or "level" or "replay" or "hash")) { problem = $"it has a field '{p.Name}' no shared level has"; return null; }
            string? name = Text(root, "name"), author = Text(root, "author"), level = Text(root, "level"), replay = Text(root, "replay"), hash = Text(root, "hash");
            if (name is null || author is null || level is null || replay is null || hash is null)
            {
                problem = "it lacks its name, author, level, replay or hash";
                return null;
            }
            if ((NameProblem(name, "name", allowEmpty: false) ?? NameProblem(author, "author", allowEmpty: true)) is { } bad) { problem = bad; return null; }
            if (level.Length > LevelFiles.MaxFileBytes) { problem = "its level is far larger than a level can be"; return null; }
            if (!string.Equals(HashOf(name, author, level, replay), hash, StringComparison.Ordinal))
            {
                problem = "its hash does not match its contents (the file was changed or damaged)";
                return null;
            }
            problem = "";
            return new SharedLevelFile(name, author, level, replay, hash);
        }
    }

    private static string? Text(JsonElement root, string field) =>
        root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Why a name or author cannot be shown: too long, or holding control characters; null when it can.</summary>
    public static string? NameProblem(string text, string what, bool allowEmpty)
    {
        if (!allowEmpty && text.Trim().Length == 0) return $"its {what} is empty";
        if (text.Length > MaxNameLength) return $"its {what} is longer than {MaxNameLength.ToString(CultureInfo.InvariantCulture)} characters";
        foreach (char c in text)
            if (char.IsControl(c)) return $"its {what} holds control characters";
        if (!IsWellFormed(text)) return $"its {what} is not valid text (a lone surrogate)";
        return null;
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>The level read and checked as a shipped file would be; null with its first fault as one line.</summary>
    public LevelLayout? Layout(out string problem)
    {
        var errors = new List<string>();
        var layout = LevelReader.Parse("level", LevelJson, errors);
        if (layout is not null) LevelValidator.Check("level", layout, errors);
        if (errors.Count == 0 && layout is not null) { problem = ""; return layout; }
        // "level: level n: field: message" as "field: message"
        var first = errors[0];
        int cut = first.IndexOf(": ", first.IndexOf(": ", StringComparison.Ordinal) + 2, StringComparison.Ordinal);
        first = cut > 0 ? first[(cut + 2)..] : first;
        problem = "its level has a fault: " + first + (errors.Count > 1 ? $" (and {(errors.Count - 1).ToString(CultureInfo.InvariantCulture)} more)" : "");
        return null;
    }
}
