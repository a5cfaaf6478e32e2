using System.Globalization;

namespace Quillstorm.Engine;

/// <summary>What went wrong with the saved state this run; the menu tells the player.</summary>
[Flags]
public enum SaveProblems
{
    None = 0,
    /// <summary>Another copy of the game holds the save: this one reads it and never writes it.</summary>
    OtherCopyRunning = 1,
    /// <summary>Some or all of the save could not be read; what could not be read reads as its default.</summary>
    PartlyUnreadable = 2,
    /// <summary>There is nowhere to save (no usable folder, or a save that must not be written over).</summary>
    NotSaving = 4,
}

/// <summary>Saved integers and strings, in one JSON file written durably on every change.</summary>
/// <remarks>
/// One game writes one save: the folder is locked for the whole run and a second copy only reads. A value that
/// cannot be read takes its default and the file is kept aside; nothing the player won is lost to a bad read.
/// A failed write keeps the values pending in memory and retries them with the next write or <see cref="Save"/>.
/// </remarks>
public sealed partial class PreferencesStore : IDisposable
{
    /// <summary>A real save is a few kilobytes; anything this big is not one and is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Log _log;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Keys whose value could not be read, with that value as it was in the file: they read as their defaults but
    // still count as present (a bought bow is told by its key alone), and are written back untouched.
    private readonly Dictionary<string, byte[]> _unreadable = new(StringComparer.Ordinal);
    private bool _loaded;
    private int _batchDepth;
    private bool _pending;
    private bool _memoryOnly;

    /// <param name="path">The save file; null when there is no usable place, and the game then runs without saving.</param>
    public PreferencesStore(string? path, Log log) { Path = path; _log = log; }

    public string? Path { get; }

    /// <summary>True when no write of this store will reach the disk this run.</summary>
    public bool IsReadOnly { get { lock (_gate) { EnsureLoaded(); return _writesDisabled; } } }

    public SaveProblems Problems { get { lock (_gate) { EnsureLoaded(); return _problems; } } }

    /// <summary>
    /// Keeps every change in memory and never writes the file: a run played again on a throwaway copy of a save
    /// has nothing to keep, and a durable write per counted shot would cost more than the run itself.
    /// </summary>
    public bool MemoryOnly { get { lock (_gate) return _memoryOnly; } set { lock (_gate) _memoryOnly = value; } }

    /// <summary>Changes held in memory that have not reached the disk yet.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _pending; } }

    /// <summary>The save in the system's folder for it; null when there is none (the reason is in <see cref="GameFolders.WhyNoSaves"/>).</summary>
    public static string? DefaultPath() =>
        DataFolders.Current.Saves is { } saves ? System.IO.Path.Combine(saves, "preferences.json") : null;

    public bool HasKey(string key)
    {
        if (!ValidKey(key, nameof(HasKey))) return false;
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.ContainsKey(key) || _strings.ContainsKey(key) || _unreadable.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!ValidKey(key, nameof(GetInt))) return defaultValue;
        lock (_gate)
        {
            EnsureLoaded();
            return _ints.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key, nameof(SetInt))) return;
        lock (_gate)
        {
            EnsureLoaded();
            key = SafeText.Scrub(key);
            if (_ints.TryGetValue(key, out var old) && old == value && !_pending) return;
            _strings.Remove(key);
            _unreadable.Remove(key);
            _ints[key] = value;
            Changed();
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!ValidKey(key, nameof(GetString))) return defaultValue;
        lock (_gate)
        {
            EnsureLoaded();
            return _strings.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key, nameof(SetString))) return;
        if (value is null)
        {
            _log.Error($"preferences: no value given for '{key}'; kept the old one");
            return;
        }
        lock (_gate)
        {
            EnsureLoaded();
            // The file must always be writable: a lone surrogate would make every later save fail.
            key = SafeText.Scrub(key);
            value = SafeText.Scrub(value);
            if (_strings.TryGetValue(key, out var old) && old == value && !_pending) return;
            _ints.Remove(key);
            _unreadable.Remove(key);
            _strings[key] = value;
            Changed();
        }
    }

    /// <summary>Every value as the save file would hold it now, for a run that must start from the same values elsewhere.</summary>
    public byte[] Snapshot()
    {
        lock (_gate)
        {
            EnsureLoaded();
            return Serialise().ToArray();
        }
    }

    public void DeleteKey(string key)
    {
        if (!ValidKey(key, nameof(DeleteKey))) return;
        lock (_gate)
        {
            EnsureLoaded();
            bool removed = _ints.Remove(key) | _strings.Remove(key) | _unreadable.Remove(key);
            if (removed) Changed();
        }
    }

    /// <summary>
    /// Groups the changes of one game event into one durable write, made when the batch is disposed: a crash at
    /// any point leaves either all of them on disk or none. Reads inside the batch see its changes; batches nest.
    /// </summary>
    public Batch BeginBatch()
    {
        lock (_gate) _batchDepth++;
        return new Batch(this);
    }

    public readonly struct Batch(PreferencesStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0) return;
            if (--_batchDepth == 0 && _pending) Write();
        }
    }

    /// <summary>Writes anything still pending (after a failed write). True when everything is on disk.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (_pending && _batchDepth == 0) Write();
            return !_pending;
        }
    }

    /// <summary>Gives up the save's lock; the store keeps its values but writes nothing more.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _lockFile?.Dispose();
            _lockFile = null;
            _folderLock?.Dispose();
            _folderLock = null;
            _writesDisabled = true;
        }
    }

    private void Changed()
    {
        _pending = true;
        if (_batchDepth == 0) Write();
    }

    private bool ValidKey(string key, string operation)
    {
        if (key is not null) return true;
        _log.Error($"preferences: {operation} was given no key");
        return false;
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
