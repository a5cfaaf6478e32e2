using System.Text;
using System.Text.Json;

namespace Quillstorm.Engine;

public sealed partial class PreferencesStore
{
    private const int NamedKeysInLog = 10;

    /// <summary>Where values that could not be read are kept, reported once and never again.</summary>
    private const string UnreadableSection = "unreadable";

    private FileStream? _lockFile;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _folderLock;
    private bool _writesDisabled;
    private SaveProblems _problems;

    private string LockPath => _lockPath ??= Path + ".lock";
    private string? _lockPath;

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (Path is null)
        {
            NotSaving($"there is no folder for the saved state ({DataFolders.Current.WhyNoSaves}); the game runs without saving");
            return;
        }
        if (TakeLock()) RemoveStaleTemporaries();
        Read();
        // A game adds its keys as it goes (a level's first win, an achievement): room for them now, not in that frame.
        _ints.EnsureCapacity(_ints.Count + KeysAhead);
        _strings.EnsureCapacity(_strings.Count + KeysAhead / 4);
    }

    private const int KeysAhead = 256;

    private void NotSaving(string line)
    {
        _writesDisabled = true;
        _problems |= SaveProblems.NotSaving;
        _log.Error("preferences: " + line);
    }

    // ---- one writer per save ----

    /// <summary>
    /// Holds an exclusive lock on a file beside the save for the whole run; the system drops it when the process
    /// ends, however it ends. On Unix an exclusive FileStream takes an advisory flock that other copies respect.
    /// Where folders can be locked, the save's folder is locked too, so a copy started after someone deleted the
    /// lock file still finds the first.
    /// </summary>
    private bool TakeLock()
    {
        LockOutcome outcome;
        string problem;
        // A lock refused for a moment is a copy just closing, or a child process still holding it between fork and
        // exec: only one refused throughout is another copy running.
        for (int attempt = 1; ; attempt++)
        {
            outcome = TryLock(out problem);
            if (outcome == LockOutcome.Taken)
            {
                var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!)) ?? "";
                _folderLock = Files.TryLockFolder(folder, out bool refused);
                if (!refused) return true;
                // The first copy takes its lock file again before it writes; this one must not be holding it then.
                _lockFile?.Dispose();
                _lockFile = null;
                outcome = LockOutcome.Refused;
            }
            if (outcome != LockOutcome.Refused || attempt == LockAttempts) break;
            Thread.Sleep(LockRetryMs);
        }
        switch (outcome)
        {
            case LockOutcome.Refused:
                _writesDisabled = true;
                _problems |= SaveProblems.OtherCopyRunning;
                _log.Error($"preferences: another copy of the game is using '{Path}'; this one reads it and will not save");
                return false;
            default:
                NotSaving($"cannot lock '{LockPath}' ({problem}); progress will not be saved this run");
                return false;
        }
    }

    private enum LockOutcome { Taken, Refused, Failed }

    private const int LockAttempts = 6, LockRetryMs = 50;

    private LockOutcome TryLock(out string problem)
    {
        problem = "";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var taken = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _lockFile?.Dispose();
            _lockFile = taken;
            return LockOutcome.Taken;
        }
        catch (IOException e) when (IsRefusal(e))
        {
            return LockOutcome.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A read-only disk or a lock file nobody may open is no other copy: say what it is.
            problem = e.Message;
            return LockOutcome.Failed;
        }
    }

    /// <summary>Only the lock being held elsewhere is another copy; .NET tells it by the system's "would block" or sharing code.</summary>
    private static bool IsRefusal(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>
    /// Whether the lock held is still the file at the lock's path. One deleted while the game runs would let a
    /// second copy lock a new file and write beside this one: the lock is taken again at the path before writing,
    /// and when another copy has it by then, this one stops writing.
    /// </summary>
    private bool LockStillOurs()
    {
        if (_lockFile is null) return true;
        var held = Files.IdentityOf(_lockFile.SafeFileHandle);
        if (held is null || Files.IdentityOf(LockPath) == held) return true;
        switch (TryLock(out var problem))
        {
            case LockOutcome.Taken:
                _log.Error($"preferences: the lock file '{LockPath}' was removed or replaced while the game ran; it is taken again");
                return true;
            case LockOutcome.Refused:
                _writesDisabled = true;
                _problems |= SaveProblems.OtherCopyRunning;
                _log.Error($"preferences: the lock file '{LockPath}' was removed while the game ran and another copy now holds '{Path}'; this one stops saving");
                return false;
            default:
                NotSaving($"the lock file '{LockPath}' was removed while the game ran and cannot be made again ({problem}); progress will not be saved from now on");
                return false;
        }
    }

    /// <summary>Temporary files left by a copy that died mid-write; with the lock held, none of them is anyone's.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!))!;
            foreach (var file in Directory.EnumerateFiles(dir, System.IO.Path.GetFileName(Path!) + ".*" + AtomicFile.TemporaryEnding)) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- reading ----

    private void Read()
    {
        var outcome = BoundedFile.TryRead(Path!, MaxFileBytes, out var bytes, out var problem);
        switch (outcome)
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.Read:
                Parse(bytes);
                return;
            case FileReadOutcome.TooLarge:
                // Far beyond any real save: never parsed, but kept, so whatever it is can be looked at.
                _problems |= SaveProblems.PartlyUnreadable;
                MoveAside(problem);
                return;
            default:
                // Unreadable now is not corrupt: it may read fine next run, so it stays where it is, untouched.
                _problems |= SaveProblems.PartlyUnreadable;
                if (!_writesDisabled) _problems |= SaveProblems.NotSaving;
                _writesDisabled = true;
                _log.Error($"preferences: '{Path}' cannot be read ({problem}); left as it is, the game runs on defaults without saving");
                return;
        }
    }

    /// <summary>
    /// Reads what it can: every key whose value is what it should be is kept; the others read as their defaults and
    /// are named in the log. A file torn part-way keeps the keys before the tear.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        var bad = new List<string>();
        string? broken = null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        try
        {
            var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) broken = "the top level is not an object";
            else ReadSections(ref reader, bad, span);
        }
        catch (JsonException e)
        {
            broken = e.Message;
        }
        if (broken is null && bad.Count == 0) return;

        _problems |= SaveProblems.PartlyUnreadable;
        var what = new StringBuilder();
        if (bad.Count > 0)
        {
            what.Append(bad.Count == 1 ? "the value of " : $"the values of {bad.Count} keys: ");
            what.AppendJoin(", ", bad.Take(NamedKeysInLog).Select(k => "'" + k + "'"));
            if (bad.Count > NamedKeysInLog) what.Append(", ...");
            what.Append(bad.Count == 1 ? " cannot be read and reads as its default" : " cannot be read and read as their defaults");
            what.Append(" (kept as found)");
        }
        if (broken is not null)
        {
            if (what.Length > 0) what.Append("; ");
            what.Append("the rest is not readable (").Append(broken).Append(')');
            int kept = _ints.Count + _strings.Count + _unreadable.Count;
            if (kept > 0) what.Append(", the ").Append(kept).Append(kept == 1 ? " key before it is kept" : " keys before it are kept");
        }
        CopyAside(what.ToString());
    }

    private void ReadSections(ref Utf8JsonReader reader, List<string> bad, ReadOnlySpan<byte> file)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string section = reader.ValueTextEquals("ints") ? "ints"
                : reader.ValueTextEquals("strings") ? "strings"
                : reader.ValueTextEquals(UnreadableSection) ? UnreadableSection : "";
            reader.Read();
            // Unknown sections are tolerated so an older build can read a newer file.
            if (section.Length == 0 || reader.TokenType != JsonTokenType.StartObject)
            {
                if (section.Length > 0) bad.Add("(" + section + ")");
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = ReadText(ref reader);
                reader.Read();
                if (key is null)
                {
                    bad.Add("(a key that is not valid text)");
                    reader.Skip();
                }
                else if (section == "ints" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v))
                {
                    _strings.Remove(key);
                    _unreadable.Remove(key);
                    _ints[key] = v;
                }
                else if (section == "strings" && reader.TokenType == JsonTokenType.String && ReadText(ref reader) is { } text)
                {
                    _ints.Remove(key);
                    _unreadable.Remove(key);
                    _strings[key] = text;
                }
                else
                {
                    // Reported when first found; kept as it was from then on.
                    if (section != UnreadableSection) bad.Add(key);
                    long start = reader.TokenStartIndex;
                    reader.Skip();
                    // A key given twice keeps the value that can be read, wherever in the file it is.
                    if (_ints.ContainsKey(key) || _strings.ContainsKey(key)) continue;
                    _unreadable[key] = AsValidText(file[(int)start..(int)reader.BytesConsumed]);
                }
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file ends early");
        if (reader.Read()) throw new JsonException("there is more after the end");
    }

    /// <summary>
    /// A value kept as found is written back as it is, except for bytes that are not UTF-8: those become U+FFFD so
    /// the save stays text any tool can read. The copy kept aside has the bytes as they were.
    /// </summary>
    private static byte[] AsValidText(ReadOnlySpan<byte> raw) =>
        System.Text.Unicode.Utf8.IsValid(raw) ? raw.ToArray() : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(raw));

    // A lone surrogate escaped in the file cannot become a string: that key is unreadable, the rest is not.
    private static string? ReadText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Keeps a copy of the file as it was, then writes the save again with what could be read (and the unreadable
    /// values in a section of their own), so the next start finds nothing to report and copies nothing aside again.
    /// </summary>
    private void CopyAside(string problem)
    {
        if (_writesDisabled)
        {
            _log.Error($"preferences: in '{Path}', {problem}");
            return;
        }
        var aside = AsidePath();
        try
        {
            File.Copy(Path!, aside);
            _log.Error($"preferences: in '{Path}', {problem}; the file as it was is kept as '{aside}'");
            _pending = true;
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSaving($"in '{Path}', {problem}; it could not be kept aside ({e.Message}), so it is not written over and the game will not save");
        }
    }

    private void MoveAside(string problem)
    {
        if (_writesDisabled)
        {
            _log.Error($"preferences: '{Path}' is refused unread ({problem}); the game runs on defaults");
            return;
        }
        var aside = AsidePath();
        try
        {
            File.Move(Path!, aside);
            _log.Error($"preferences: '{Path}' is refused unread ({problem}); kept as '{aside}', the game starts from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSaving($"'{Path}' is refused unread ({problem}) and could not be moved aside ({e.Message}); the game runs on defaults without saving");
        }
    }

    private string AsidePath()
    {
        var stamp = Stamp();
        var aside = $"{Path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        return aside;
    }
}
