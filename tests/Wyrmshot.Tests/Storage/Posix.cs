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

    public static bool IsRoot => Environment.UserName == "root" || geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
