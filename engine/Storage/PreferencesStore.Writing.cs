using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quillstorm.Engine;

public sealed partial class PreferencesStore
{
    /// <summary>The steps of one durable write, in order; tests fail one to stand for a crash or a full disk there.</summary>
    internal enum WriteStep { CreateTemporary, WriteValues, FlushToDisk, Replace }

    /// <summary>Called before each step of a write; throwing an IOException fails the write at that step.</summary>
    internal Action<WriteStep, string>? BeforeStep { get; set; }

    private static int _temporaryCount;
    private bool _lastWriteFailed;

    // Kept between writes: every counted shot writes the save, and the file is the same size each time.
    private readonly ArrayBufferWriter<byte> _output = new();
    private Utf8JsonWriter? _json;
    private byte[]? _folderName;

    /// <summary>
    /// Writes every value to a temporary file of its own, flushes it to the disk and renames it over the save, so
    /// the save on disk is always one whole version. Clears the pending mark only once the rename has happened.
    /// </summary>
    private void Write()
    {
        if (_writesDisabled) return;
        // Unique per process and per write, so nothing else can ever write into the same temporary file.
        var tmp = string.Create(CultureInfo.InvariantCulture,
            $"{Path}.{Environment.ProcessId}-{Interlocked.Increment(ref _temporaryCount)}.tmp");
        try
        {
            Step(WriteStep.CreateTemporary, tmp);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Step(WriteStep.WriteValues, tmp);
                stream.Write(Serialise());
                Step(WriteStep.FlushToDisk, tmp);
                stream.Flush(flushToDisk: true);
            }
            Step(WriteStep.Replace, tmp);
            File.Move(tmp, Path!, overwrite: true);
            SyncFolder(_folderName ??= FolderName(Path!));
            _pending = false;
            if (_lastWriteFailed) _log.Info($"preferences: saved to '{Path}' again");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            TryDelete(tmp);
            // One line per run of failures: a read-only disk would otherwise log on every change.
            if (_lastWriteFailed) return;
            _lastWriteFailed = true;
            _log.Error($"preferences could not be saved to '{Path}' ({e.Message}); changes are kept and written with the next save");
        }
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

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int FileSync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>
    /// Flushes the folder's entry list, so the rename itself survives a power cut and a write acknowledged as
    /// saved stays saved. Best effort: the file is already whole either way.
    /// </summary>
    private static void SyncFolder(byte[] folder)
    {
        if (!OperatingSystem.IsLinux() || folder.Length <= 1) return;
        const int ReadOnlyCloseOnExec = 0x80000;
        try
        {
            int fd = Open(folder, ReadOnlyCloseOnExec);
            if (fd < 0) return;
            FileSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The save's folder as the zero-ended bytes open() takes.</summary>
    private static byte[] FolderName(string path) =>
        [.. System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ""), 0];

    private void Step(WriteStep step, string tmp) => BeforeStep?.Invoke(step, tmp);

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
