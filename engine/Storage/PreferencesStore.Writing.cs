using System.Buffers;
using System.Text.Json;

namespace Quillstorm.Engine;

public sealed partial class PreferencesStore
{
    /// <summary>Called before each step of a write; throwing an IOException fails the write at that step.</summary>
    internal Action<WriteStep, string>? BeforeStep { get; set; }

    /// <summary>The disk as the store sees it; a test stands in one whose flush fails.</summary>
    internal FileSystemCalls Files { get; set; } = FileSystemCalls.Native;

    private bool _lastWriteFailed;

    // Kept between writes: every counted shot writes the save. Sized for a save far larger than a played-through
    // one, so a write after new keys (a first win) does not grow it in that frame.
    private readonly ArrayBufferWriter<byte> _output = new(64 * 1024);
    private Utf8JsonWriter? _json;
    private AtomicFile.Target? _target;

    /// <summary>True while values wait because the last write failed; the player is told until they are written.</summary>
    public bool WriteFailing { get { lock (_gate) return _pending && _lastWriteFailed && !_writesDisabled; } }

    /// <summary>
    /// Writes every value, whole, flushed to the disk, over the save. Clears the pending mark only once the new
    /// file is there under the save's name.
    /// </summary>
    private void Write()
    {
        if (_memoryOnly)
        {
            _pending = false;
            return;
        }
        if (_writesDisabled || !LockStillOurs()) return;
        _target ??= new AtomicFile.Target(Path!);
        if (_target.TryWrite(Serialise(), Durability.OnDisk, Files, BeforeStep, out var problem))
        {
            _pending = false;
            if (_lastWriteFailed) _log.Info($"preferences: saved to '{Path}' again");
            _lastWriteFailed = false;
            return;
        }
        // One line per run of failures: a read-only disk would otherwise log on every change.
        if (_lastWriteFailed) return;
        _lastWriteFailed = true;
        _log.Error($"preferences could not be saved to '{Path}' ({problem}); changes are kept and written with the next save");
    }

    private ReadOnlySpan<byte> Serialise()
    {
        _output.ResetWrittenCount();
        if (_json is null) _json = new Utf8JsonWriter(_output, new JsonWriterOptions { Indented = true });
        else _json.Reset(_output);
        var json = _json;
        json.WriteStartObject();
        json.WriteStartObject("ints");
        foreach (var (k, v) in _ints) json.WriteNumber(k, v);
        json.WriteEndObject();
        json.WriteStartObject("strings");
        foreach (var (k, v) in _strings) json.WriteString(k, v);
        json.WriteEndObject();
        if (_unreadable.Count > 0)
        {
            json.WriteStartObject(UnreadableSection);
            foreach (var (k, raw) in _unreadable) { json.WritePropertyName(k); json.WriteRawValue(raw, skipInputValidation: true); }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        return _output.WrittenSpan;
    }
}
