using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Wyrmshot.Engine.Storage;

/// <summary>
/// Reads a whole file that someone outside the game handed over (a scene, a build, settings, an input script), with a
/// size limit checked before anything is read. Something that is not a plain file (a folder, a named pipe, a device)
/// is refused at once instead of blocking the game or filling its memory.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>The file's bytes; an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) with a short reason otherwise.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        using var stream = OpenPlain(path);
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException($"{length} bytes, over the {maxBytes} byte limit");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        else if (stream.ReadByte() != -1) throw new FileTooLargeException("the file grew while being read");
        return buffer;
    }

    /// <summary>The file as text (UTF-8; a byte-order mark is dropped).</summary>
    public static string ReadText(string path, long maxBytes) => Encoding.UTF8.GetString(WithoutBom(Read(path, maxBytes)).Span);

    /// <summary>The bytes after a UTF-8 byte-order mark, if the file starts with one (editors on some systems add it).</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsMemory(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0);

    /// <summary>
    /// A piece of text from a file for an error message: at most <paramref name="max"/> characters, on one line
    /// (line breaks and other control characters written as escapes).
    /// </summary>
    public static string Excerpt(string text, int max = 60)
    {
        if (text.Length > max && max > 0 && char.IsHighSurrogate(text[max - 1])) max--; // never half a character
        var s = text.Length > max ? text[..max] + "…" : text;
        if (!s.Any(char.IsControl)) return s;
        var b = new StringBuilder(s.Length + 8);
        foreach (char c in s)
            b.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ when char.IsControl(c) => $"\\u{(int)c:x4}", _ => c.ToString() });
        return b.ToString();
    }

    /// <summary>Opens the file for reading; a pipe or a device is opened without waiting and refused.</summary>
    static FileStream OpenPlain(string path)
    {
        if (Directory.Exists(path)) throw new NotPlainFileException("a folder, not a file");
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Posix.open(path, OpenReadNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("file not found", path),
                13 or 1 => new UnauthorizedAccessException("permission denied"),
                _ => new IOException($"cannot open it ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }
        if (IsRegularFile(fd) == false)
        {
            _ = Posix.close(fd);
            throw new NotPlainFileException("not a plain file (a pipe or a device)");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Read, 1); }
        catch { handle.Dispose(); throw; }
        // a plain file can seek; a pipe, a socket or a terminal cannot
        if (!stream.CanSeek) { stream.Dispose(); throw new NotPlainFileException("not a plain file (a pipe or a device)"); }
        return stream;
    }

    /// <summary>
    /// Whether the open file is a regular one (a device such as /dev/null reads as an empty file and even seeks, so
    /// only its type tells); null where the type cannot be asked.
    /// </summary>
    static unsafe bool? IsRegularFile(int fd)
    {
        // where st_mode lies in glibc's struct stat
        int modeOffset = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (!OperatingSystem.IsLinux() || modeOffset < 0) return null;
        byte* stat = stackalloc byte[256];
        try { if (Posix.fstat(fd, stat) != 0) return null; }
        catch (EntryPointNotFoundException) { return null; } // a C library older than glibc 2.33
        uint mode = *(uint*)(stat + modeOffset);
        return (mode & 0xF000) == 0x8000; // S_IFMT, S_IFREG
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC on Linux; O_NONBLOCK only matters for pipes and devices
    static int OpenReadNonBlocking => OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4;

    static partial class Posix
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
        internal static unsafe partial int fstat(int fd, byte* buf);

        [LibraryImport("libc", EntryPoint = "close")]
        internal static partial int close(int fd);
    }
}

/// <summary>A file over the reader's size limit.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>A path that names a folder, a pipe or a device where a plain file was expected.</summary>
public sealed class NotPlainFileException(string message) : IOException(message);
