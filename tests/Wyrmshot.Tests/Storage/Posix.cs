using System.Runtime.InteropServices;

namespace Wyrmshot.Tests.Storage;

/// <summary>Makes the odd file kinds a hostile tester leaves where the game expects a plain file.</summary>
internal static partial class Posix
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
    }

    [LibraryImport("libc", EntryPoint = "mknod", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mknod(string path, uint mode, ulong device);

    /// <summary>A character device like /dev/null (major 1, minor 3) at the path; needs the superuser.</summary>
    public static void MakeNullDevice(string path)
    {
        const uint CharacterDevice = 0x2000;
        ulong nullDevice = (1UL << 8) | 3; // glibc's makedev(1, 3)
        if (mknod(path, CharacterDevice | 0b110_110_110, nullDevice) != 0) throw new IOException($"mknod {path}: error {Marshal.GetLastPInvokeError()}");
    }

    public static bool IsRoot => Environment.UserName == "root" || geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
