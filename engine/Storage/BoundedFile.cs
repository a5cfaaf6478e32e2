namespace Quillstorm.Engine;

public enum FileReadOutcome
{
    Read,
    Missing,
    /// <summary>A directory, device, pipe or socket: opening it could block or never end, so it is never opened.</summary>
    NotRegular,
    TooLarge,
    Unreadable,
}

/// <summary>
/// Reads small files that a user can replace with anything: only regular files, and never more than a cap, so
/// a save pointed at /dev/zero or a named pipe fails at once with a reason instead of eating memory or hanging.
/// </summary>
public static class BoundedFile
{
    /// <summary>Reads the whole file when it is a regular file of at most <paramref name="maxBytes"/>; otherwise says why not.</summary>
    public static FileReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            var kind = KindOf(path, out long size);
            if (kind == FileKind.Missing) return FileReadOutcome.Missing;
            if (kind != FileKind.Regular)
            {
                problem = kind == FileKind.Directory ? "it is a folder, not a file" : "it is not a regular file (a device, pipe or socket)";
                return FileReadOutcome.NotRegular;
            }
            if (size > maxBytes) return TooLarge(size, maxBytes, out problem);

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0, FileOptions.SequentialScan);
            // Sized to the file, so a whole read is handed back without another copy; the size may have changed
            // since it was looked at (kernel files say 0), so never read past the cap whatever the file does now.
            var buffer = new byte[Math.Min(maxBytes, Math.Max(size, 4096))];
            Span<byte> probe = stackalloc byte[1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    // Full: one byte more tells whether the file ends here.
                    if (stream.Read(probe) == 0) break;
                    if (total >= maxBytes) return TooLarge(total + 1L, maxBytes, out problem);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes, buffer.Length * 2L));
                    buffer[total++] = probe[0];
                    continue;
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return FileReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return FileReadOutcome.Unreadable;
        }
    }

    /// <summary>As <see cref="TryRead"/>, decoded as UTF-8 past any byte-order mark.</summary>
    public static FileReadOutcome TryReadText(string path, long maxBytes, out string text, out string problem)
    {
        var outcome = TryRead(path, maxBytes, out var bytes, out problem);
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        text = System.Text.Encoding.UTF8.GetString(span);
        return outcome;
    }

    private static FileReadOutcome TooLarge(long size, long maxBytes, out string problem)
    {
        problem = $"it is {size} bytes or more, far beyond the {maxBytes} bytes it may hold";
        return FileReadOutcome.TooLarge;
    }

    // ---- what kind of file ----

    internal enum FileKind { Missing, Regular, Directory, Other }

    /// <summary>What a path names, following links. FileInfo cannot tell a pipe or a device from a file, so Linux asks the kernel.</summary>
    internal static FileKind KindOf(string path, out long size)
    {
        size = 0;
        if (FileSystemCalls.Native.TryKindOf(path, out var kind, out size)) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }
}
