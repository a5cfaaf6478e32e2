using System.Globalization;
using System.Runtime.InteropServices;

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
        if (Target.Native) return new Target(path).TryWrite(bytes, durability, calls, beforeStep, out problem);
        return TryWriteByStreams(path, bytes, durability, calls, beforeStep, out problem);
    }

    private static bool TryWriteByStreams(string path, ReadOnlySpan<byte> bytes, Durability durability, FileSystemCalls calls,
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

    /// <summary>
    /// A file written over and over, as the save is after every counted shot: its names are made once, and on Linux
    /// the write goes through the C library from buffers it keeps, so writing allocates nothing.
    /// </summary>
    internal sealed class Target
    {
        // O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC, the same on every Linux architecture .NET runs on.
        private const int CreateNewForWriting = 0x1 | 0x40 | 0x80 | 0x80000;
        // rw-rw-rw- less the umask, as .NET creates files.
        private const int CreateMode = 0x1B6;
        private const int EINTR = 4, EEXIST = 17;

        private readonly string _path;
        private readonly string _folder;
        private readonly byte[] _name;
        // "<path>.<pid>-", then each write's number and ".tmp" and the closing zero.
        private readonly byte[] _temporary;
        private readonly int _numberAt;

        public Target(string path)
        {
            _path = path;
            _folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
            _name = FileSystemCalls.ZeroEnded(path);
            var stem = System.Text.Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-"));
            _numberAt = stem.Length;
            _temporary = new byte[stem.Length + 11 + TemporaryEnding.Length + 1];
            stem.CopyTo(_temporary, 0);
        }

        /// <summary>Whether writes go through the C library here; elsewhere they take .NET's streams.</summary>
        public static bool Native => OperatingSystem.IsLinux() && FileSystemCalls.HasLibc;

        /// <summary>True when the file now holds exactly <paramref name="bytes"/>; else false with the reason.</summary>
        public bool TryWrite(ReadOnlySpan<byte> bytes, Durability durability, FileSystemCalls calls,
            Action<WriteStep, string>? beforeStep, out string problem)
        {
            if (!Native) return TryWriteByStreams(_path, bytes, durability, calls, beforeStep, out problem);
            problem = "";
            bool created = false;
            try
            {
                beforeStep?.Invoke(WriteStep.CreateTemporary, _path);
                int fd = CreateTemporary();
                created = true;
                try
                {
                    beforeStep?.Invoke(WriteStep.WriteValues, TemporaryName());
                    WriteAll(fd, bytes);
                    if (durability == Durability.OnDisk)
                    {
                        beforeStep?.Invoke(WriteStep.FlushToDisk, TemporaryName());
                        calls.FlushToDisk(fd);
                    }
                }
                finally
                {
                    // A close that fails after the flush has lost nothing the flush kept; before it, the write said so.
                    FileSystemCalls.Close(fd);
                }
                beforeStep?.Invoke(WriteStep.Replace, TemporaryName());
                if (FileSystemCalls.Rename(ref _temporary[0], ref _name[0]) != 0)
                    throw FileSystemCalls.Failure($"cannot put it in place of '{_path}'", Marshal.GetLastPInvokeError());
                created = false;
                if (durability == Durability.OnDisk) calls.SyncFolder(_folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
                if (created) TryDelete(TemporaryName());
                return false;
            }
        }

        /// <summary>A file of this process's own, made new: never one already there, and a link planted at its name is not followed.</summary>
        private int CreateTemporary()
        {
            for (int attempt = 1; ; attempt++)
            {
                int number = Interlocked.Increment(ref _count);
                var tail = _temporary.AsSpan(_numberAt);
                number.TryFormat(tail, out int digits, default, CultureInfo.InvariantCulture);
                "tmp"u8.CopyTo(tail[(digits + 1)..]);
                tail[digits] = (byte)'.';
                tail[digits + 1 + 3] = 0;
                int fd = FileSystemCalls.Open(ref _temporary[0], CreateNewForWriting, CreateMode);
                if (fd >= 0) return fd;
                int errno = Marshal.GetLastPInvokeError();
                // Left by an earlier process with the same id: take the next name.
                if (errno == EEXIST && attempt < NameAttempts) continue;
                throw FileSystemCalls.Failure($"cannot create '{TemporaryName()}'", errno);
            }
        }

        private static void WriteAll(int fd, ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                nint written = FileSystemCalls.Write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (written < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw FileSystemCalls.Failure("cannot write it", errno);
                }
                bytes = bytes[(int)written..];
            }
        }

        /// <summary>The temporary file's name as text: only for the tests' hook and for reporting a failure.</summary>
        private string TemporaryName() =>
            System.Text.Encoding.UTF8.GetString(_temporary, 0, Array.IndexOf(_temporary, (byte)0));
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
