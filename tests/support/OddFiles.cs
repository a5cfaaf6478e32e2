/*
 * Creates, at a given path, a file system entry that is awkward to read, chosen by name, so tests
 * can check how loading copes with it.
 */
using System.Runtime.InteropServices;

namespace Quillstorm.Tests;

/// <summary>Things a user can leave where the game expects a small file. Root reads any file, so kernel files stand in then.</summary>
public static class OddFiles
{
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(byte[] path, uint mode);

    public static void Place(string what, string path, long oversize = 0)
    {
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // mkfifo expects a path ending in a zero byte, hence the extra 0, and returns 0 on
            // success. 0x1B6 is octal 666: read and write for everyone, less the umask.
            case "pipe": Assert.Equal(0, MakeFifo([.. System.Text.Encoding.UTF8.GetBytes(path), 0], 0x1B6)); break;
            case "input/output error": File.CreateSymbolicLink(path, "/proc/self/mem"); break;
            case "oversized":
                // SetLength gives the file its size without writing any content; CreateNew throws
                // if the path is already taken.
                using (var huge = new FileStream(path, FileMode.CreateNew)) huge.SetLength(oversize);
                break;
            case "permission denied":
                // Permission bits do not stop root from reading an ordinary file. On Windows this
                // case creates nothing.
                if (Environment.UserName == "root") File.CreateSymbolicLink(path, "/proc/sys/vm/drop_caches");
                else if (!OperatingSystem.IsWindows())
                {
                    File.WriteAllText(path, "{\"ints\": {\"coins\": 5}}");
                    File.SetUnixFileMode(path, UnixFileMode.None);
                }
                break;
            default: throw new ArgumentException("no such odd file: " + what);
        }
    }
}
