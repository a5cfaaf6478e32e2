using System.Globalization;

namespace Quillstorm.Engine;

/// <summary>How far a write must have gone before it counts as done.</summary>
public enum Durability
{
    /// <summary>Readers see the old file or the new one, never a part; a power cut may still lose the new one.</summary>
    Whole,
    /// <summary>Whole, and on the disk with its name before the write returns: what is acknowledged as saved stays saved.</summary>
    OnDisk,
}

/// <summary>The steps of one write, in order; tests fail one to stand for a crash or a full disk there.</summary>
internal enum WriteStep { CreateTemporary, WriteValues, FlushToDisk, Replace }

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temporary file created new under a name no other writer
/// uses, which is then renamed over the file. Any failure on the way, a failed flush included, leaves the old file
/// as it was and is reported.
/// </summary>
public static class AtomicFile
{
    private const int NameAttempts = 8;
    private static int _count;

    /// <summary>The ending every temporary file has, so a writer holding a lock may clear those a killed one left.</summary>
    public const string TemporaryEnding = ".tmp";

    /// <summary>True when <paramref name="path"/> now holds exactly <paramref name="bytes"/>; else false with the reason.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, Durability durability, out string problem) =>
        TryWrite(path, bytes, durability, FileSystemCalls.Native, null, out problem);

    internal static bool TryWrite(string path, ReadOnlySpan<byte> bytes, Durability durability, FileSystemCalls calls,
        Action<WriteStep, string>? beforeStep, out string problem)
    {
        problem = "";
        string? temporary = null;
        try
        {
            beforeStep?.Invoke(WriteStep.CreateTemporary, path);
            var stream = CreateTemporary(path, out var created);
            temporary = created;
            using (stream)
            {
                beforeStep?.Invoke(WriteStep.WriteValues, temporary);
                stream.Write(bytes);
                if (durability == Durability.OnDisk)
                {
                    beforeStep?.Invoke(WriteStep.FlushToDisk, temporary);
                    calls.FlushToDisk(stream);
                }
            }
            beforeStep?.Invoke(WriteStep.Replace, temporary);
            File.Move(temporary, path, overwrite: true);
            temporary = null;
            if (durability == Durability.OnDisk) calls.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            if (temporary is not null) TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// A file of this process's own, made new (never opened if something is already there), so two writers can
    /// never write into one temporary file, and a link planted at its name is not followed.
    /// </summary>
    private static FileStream CreateTemporary(string path, out string temporary)
    {
        for (int attempt = 1; ; attempt++)
        {
            temporary = string.Create(CultureInfo.InvariantCulture,
                $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _count)}{TemporaryEnding}");
            try
            {
                return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            // Left by an earlier process with the same id: take the next name.
            catch (IOException) when (attempt < NameAttempts && File.Exists(temporary)) { }
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
