using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillstorm.Engine;

/// <summary>Which file a path or an open handle is: two names for the same file give the same identity.</summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode);

/// <summary>
/// The few calls the storage code needs that .NET does not make, or does not say enough about: what kind of file a
/// path names, which file it is, and flushing to the disk with the failure reported. Everything native is here, so
/// the rest stays portable, and a test can stand in a failing disk by overriding one call.
/// </summary>
internal class FileSystemCalls
{
    public static FileSystemCalls Native { get; } = new();

    protected FileSystemCalls() { }

    /// <summary>Flushes what was written through <paramref name="stream"/> to the disk; throws IOException when the disk says it failed.</summary>
    public virtual void FlushToDisk(FileStream stream)
    {
        stream.Flush();
        // macOS needs its own full flush, which .NET makes; Linux is asked directly so no failure goes unheard.
        if (!OperatingSystem.IsLinux() || !HasLibc)
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        FlushToDisk((int)stream.SafeFileHandle.DangerousGetHandle());
    }

    /// <summary>Flushes an open file descriptor to the disk (Linux); throws IOException when the disk says it failed.</summary>
    public virtual void FlushToDisk(int fd)
    {
        int result = FileSync(fd);
        int errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        // A file system with nothing to flush (some network and FUSE ones) says so; only a flush that failed is a failure.
        if (result != 0 && !NothingToFlush(errno)) throw Failure("cannot flush it to the disk", errno);
    }

    /// <summary>Whether this system's C library answers the calls here (Linux and macOS); asked once.</summary>
    internal static bool HasLibc => _hasLibc ??= ProbeLibc();
    private static bool? _hasLibc;

    private static bool ProbeLibc()
    {
        try
        {
            _ = GetProcessId();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Flushes a folder's list of names, so a rename in it survives a power cut. A folder that cannot be opened,
    /// or a file system that has nothing to flush for folders, is no failure: the file itself is whole either way.
    /// </summary>
    public virtual void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || folder.Length == 0) return;
        int flags = OperatingSystem.IsLinux() ? LinuxReadOnlyCloseOnExec : 0;
        if (!HasLibc) return;
        int fd = Open(ref ZeroEndedOnce(folder)[0], flags);
        if (fd < 0) return;
        int result = FileSync(fd);
        int errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        Close(fd);
        if (result != 0 && !NothingToFlush(errno)) throw Failure($"cannot flush the folder '{folder}' to the disk", errno);
    }

    /// <summary>What a path names, following links, and its size; false when this system cannot tell (the caller asks .NET then).</summary>
    public virtual bool TryKindOf(string path, out BoundedFile.FileKind kind, out long size)
    {
        kind = BoundedFile.FileKind.Missing;
        size = 0;
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[StatxBufferSize];
        var name = ZeroEnded(path);
        if (!TryNative(() => Statx(AtFdCwd, ref name[0], 0, StatxType | StatxSize, ref buffer[0]), out int result)) return false;
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return true;
            // A folder on the way that may not be searched: let the open report it in its own words.
            if (errno == EACCES) { kind = BoundedFile.FileKind.Regular; return true; }
            // statx itself refused (an old kernel, a sandbox): fall back to what .NET can tell.
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        size = (long)BitConverter.ToUInt64(buffer, SizeOffset);
        kind = mode switch { TypeRegular => BoundedFile.FileKind.Regular, TypeDirectory => BoundedFile.FileKind.Directory, _ => BoundedFile.FileKind.Other };
        return true;
    }

    /// <summary>
    /// An exclusive lock on a folder, held until the handle is disposed: unlike a file in it, the folder cannot be
    /// deleted from under a running game. Null when it is held elsewhere (<paramref name="refused"/>) or this system
    /// cannot lock folders.
    /// </summary>
    public virtual SafeFileHandle? TryLockFolder(string folder, out bool refused)
    {
        refused = false;
        if (!OperatingSystem.IsLinux()) return null;
        var name = ZeroEnded(folder);
        if (!TryNative(() => Open(ref name[0], LinuxReadOnlyCloseOnExec), out int fd) || fd < 0) return null;
        if (FileLock(fd, LockExclusive | LockNonBlocking) == 0) return new SafeFileHandle(fd, ownsHandle: true);
        refused = Marshal.GetLastPInvokeError() == EWOULDBLOCK;
        Close(fd);
        return null;
    }

    /// <summary>Which file <paramref name="path"/> names now; null when nothing is there or this system cannot tell.</summary>
    public virtual FileIdentity? IdentityOf(string path) =>
        OperatingSystem.IsLinux() && HasLibc ? Identity(AtFdCwd, ZeroEndedOnce(path), 0) : null;

    /// <summary>Which file an open handle holds, wherever its name has gone since; null when this system cannot tell.</summary>
    public virtual FileIdentity? IdentityOf(SafeFileHandle handle) =>
        handle.IsInvalid || handle.IsClosed || !OperatingSystem.IsLinux() || !HasLibc ? null
            : Identity((int)handle.DangerousGetHandle(), NoName, AtEmptyPath);

    private static readonly byte[] NoName = [0];

    // Asked before every write of the save: the buffer is on the stack and the name made once.
    private static FileIdentity? Identity(int dirFd, byte[] name, int flags)
    {
        Span<byte> buffer = stackalloc byte[StatxBufferSize];
        if (Statx(dirFd, ref name[0], flags, StatxIno, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
        ulong device = (ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer[DevMajorOffset..]) << 32 | BinaryPrimitives.ReadUInt32LittleEndian(buffer[DevMinorOffset..]);
        return new FileIdentity(device, BinaryPrimitives.ReadUInt64LittleEndian(buffer[InoOffset..]));
    }

    /// <summary>The last name asked for and its zero-ended bytes: the save's few paths are asked for again and again.</summary>
    private sealed record NameBytes(string Path, byte[] Bytes);
    private NameBytes? _lastName, _lastButOneName;

    private byte[] ZeroEndedOnce(string path)
    {
        if (_lastName is { } a && ReferenceEquals(a.Path, path)) return a.Bytes;
        if (_lastButOneName is { } b && ReferenceEquals(b.Path, path)) return b.Bytes;
        var made = new NameBytes(path, ZeroEnded(path));
        _lastButOneName = _lastName;
        _lastName = made;
        return made.Bytes;
    }

    private static bool NothingToFlush(int errno) => errno is EINVAL or EROFS or ENOTSUP_LINUX or ENOTSUP_MAC;

    internal static IOException Failure(string what, int errno) => new($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);

    /// <summary>A system without these calls (no libc by that name) is told apart from a call that failed.</summary>
    private static bool TryNative(Func<int> call, out int result)
    {
        try
        {
            result = call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            result = -1;
            return false;
        }
    }

    internal static byte[] ZeroEnded(string path)
    {
        var name = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, name);
        return name;
    }

    private const int LinuxReadOnlyCloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4, EWOULDBLOCK = 11;
    private const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxIno = 0x100, StatxSize = 0x200;
    // statx's layout is the same on every Linux architecture, unlike stat's.
    private const int ModeOffset = 28, InoOffset = 32, SizeOffset = 40, DevMajorOffset = 136, DevMinorOffset = 140, StatxBufferSize = 256;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;
    private const int ENOENT = 2, EACCES = 13, ENOTDIR = 20, EINVAL = 22, EROFS = 30, ENOTSUP_MAC = 45, ENOTSUP_LINUX = 95;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirFd, ref byte path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(ref byte path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    internal static extern int Open(ref byte path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "write")]
    internal static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true, EntryPoint = "rename")]
    internal static extern int Rename(ref byte from, ref byte to);

    [DllImport("libc", EntryPoint = "getpid")]
    private static extern int GetProcessId();

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int FileSync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int FileLock(int fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    internal static extern int Close(int fd);
}
