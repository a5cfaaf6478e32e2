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
        if (!OperatingSystem.IsLinux() || !TryNative(() => FileSync((int)stream.SafeFileHandle.DangerousGetHandle()), out int result))
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        int errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        // A file system with nothing to flush (some network and FUSE ones) says so; only a flush that failed is a failure.
        if (result != 0 && !NothingToFlush(errno)) throw Failure("cannot flush it to the disk", errno);
    }

    /// <summary>
    /// Flushes a folder's list of names, so a rename in it survives a power cut. A folder that cannot be opened,
    /// or a file system that has nothing to flush for folders, is no failure: the file itself is whole either way.
    /// </summary>
    public virtual void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || folder.Length == 0) return;
        int flags = OperatingSystem.IsLinux() ? LinuxReadOnlyCloseOnExec : 0;
        var name = ZeroEnded(folder);
        if (!TryNative(() => Open(name, flags), out int fd) || fd < 0) return;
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
        if (!TryNative(() => Statx(AtFdCwd, name, 0, StatxType | StatxSize, buffer), out int result)) return false;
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
        if (!TryNative(() => Open(name, LinuxReadOnlyCloseOnExec), out int fd) || fd < 0) return null;
        if (FileLock(fd, LockExclusive | LockNonBlocking) == 0) return new SafeFileHandle(fd, ownsHandle: true);
        refused = Marshal.GetLastPInvokeError() == EWOULDBLOCK;
        Close(fd);
        return null;
    }

    /// <summary>Which file <paramref name="path"/> names now; null when nothing is there or this system cannot tell.</summary>
    public virtual FileIdentity? IdentityOf(string path) => Identity(AtFdCwd, ZeroEnded(path), 0);

    /// <summary>Which file an open handle holds, wherever its name has gone since; null when this system cannot tell.</summary>
    public virtual FileIdentity? IdentityOf(SafeFileHandle handle) =>
        handle.IsInvalid || handle.IsClosed ? null : Identity((int)handle.DangerousGetHandle(), [0], AtEmptyPath);

    private static FileIdentity? Identity(int dirFd, byte[] name, int flags)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxBufferSize];
        if (!TryNative(() => Statx(dirFd, name, flags, StatxIno, buffer), out int result) || result != 0) return null;
        ulong device = (ulong)BitConverter.ToUInt32(buffer, DevMajorOffset) << 32 | BitConverter.ToUInt32(buffer, DevMinorOffset);
        return new FileIdentity(device, BitConverter.ToUInt64(buffer, InoOffset));
    }

    private static bool NothingToFlush(int errno) => errno is EINVAL or EROFS or ENOTSUP_LINUX or ENOTSUP_MAC;

    private static IOException Failure(string what, int errno) => new($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);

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
    private static extern int Statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int FileSync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int FileLock(int fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);
}
