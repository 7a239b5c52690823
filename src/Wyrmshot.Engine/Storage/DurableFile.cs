using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Wyrmshot.Engine.Storage;

/// <summary>
/// Crash-safe writes and damage-tolerant loads for the few small files the game keeps
/// (preferences, settings). A write either leaves the old file or the complete new one on disk,
/// never a half-written mix, and a damaged file is kept aside for inspection instead of being lost.
/// </summary>
public static partial class DurableFile
{
    /// <summary>Files above this size are treated as damaged on load and refused on write.</summary>
    internal const long MaxFileBytes = 16L * 1024 * 1024;

    internal const string BackupSuffix = ".bak";
    internal const string TempMarker = ".tmp-";
    internal const string CorruptMarker = ".corrupt-";

    /// <summary>
    /// Called with "temp-written" (temp file flushed, not yet renamed) and "replaced" (target renamed,
    /// backup not yet refreshed). Tests throw from it to simulate a failure at that point.
    /// </summary>
    internal static Action<string>? FaultPoint;

    // Content (SHA-256) of each main file that this process either wrote durably or loaded and
    // parsed successfully. Only such a file may become the new backup: a file that someone else
    // put there, or one that was damaged after we looked at it, never replaces a good backup.
    private static readonly ConcurrentDictionary<string, byte[]> KnownGood = new(StringComparer.Ordinal);

    // Damaged files that could not be moved aside when they were found (e.g. read-only folder).
    // They must not be replaced by a later save until they are moved aside.
    private static readonly ConcurrentDictionary<string, byte> PendingKeepAside = new(StringComparer.Ordinal);

    // Files the game reads but never writes: made read-only by the player, or not readable by the game at all.
    private static readonly ConcurrentDictionary<string, byte> LeftAlone = new(StringComparer.Ordinal);

    /// <summary>True when the last load found the file read-only or unreadable: saves leave it as it is.</summary>
    public static bool IsLeftAlone(string path) => LeftAlone.ContainsKey(Path.GetFullPath(path));

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> so that the file holds either its
    /// old content or all of the new content even if the process or machine dies midway: the bytes
    /// go to a temp file in the same folder, are flushed to disk, the temp file is renamed over the
    /// target and the folder is flushed. With <paramref name="keepBackup"/>, after the new file is
    /// durably in place, "&lt;path&gt;.bak" is refreshed (the same atomic way) with the previous
    /// content, but only when that previous content was itself durably written or successfully loaded.
    /// Throws (IOException, UnauthorizedAccessException, ...) when the target cannot be written; the
    /// old file and the backup are then unchanged.
    /// </summary>
    public static void WriteAtomic(string path, byte[] data, bool keepBackup = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.LongLength > MaxFileBytes)
            throw new IOException($"Refusing to write {data.LongLength} bytes to {path}: the limit is {MaxFileBytes} bytes.");

        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"No folder for {full}.");
        if (LeftAlone.ContainsKey(full))
            throw new IOException($"{Path.GetFileName(full)} is read-only or unreadable and is left as it is");
        EnsureFolder(folder);

        if (PendingKeepAside.ContainsKey(full))
        {
            // Moving aside throws when still impossible, which fails this save and keeps the file.
            if (File.Exists(full))
                KeepAside(full);
            PendingKeepAside.TryRemove(full, out _);
        }

        byte[]? previousGood = keepBackup ? ReadIfKnownGood(full) : null;

        ReplaceDurably(full, folder, data);
        KnownGood[full] = SHA256.HashData(data);
        FaultPoint?.Invoke("replaced");

        if (previousGood is null)
            return;
        try
        {
            ReplaceDurably(full + BackupSuffix, folder, previousGood);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file is already durable; an older backup stays in place, which is still a good file.
        }
    }

    /// <summary>
    /// Loads <paramref name="path"/> with <paramref name="parse"/> (a parser returns null or throws
    /// for content it does not accept). A missing file with no backup gives null with no warning.
    /// A damaged or unreadable file is renamed to "&lt;path&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" and the
    /// backup "&lt;path&gt;.bak" is tried; a damaged backup is kept aside the same way. Whenever
    /// anything other than a clean load happened, <paramref name="warn"/> gets exactly one line that
    /// says where the old files went. Returns the parsed value, or null for "start from defaults".
    /// </summary>
    public static T? LoadWithRecovery<T>(string path, Func<byte[], T?> parse, Action<string>? warn) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        string full = Path.GetFullPath(path);
        string backup = full + BackupSuffix;
        string name = Path.GetFileName(full);

        LeftAlone.TryRemove(full, out _);
        RemoveStaleTemps(full);
        var main = TryLoad(full, parse, out byte[]? mainBytes, out string? mainProblem);
        if (main.State == LoadState.Good)
        {
            KnownGood[full] = SHA256.HashData(mainBytes!);
            if (IsReadOnly(full))
            {
                LeftAlone[full] = 0;
                Warn(warn, $"{name} is read-only, so it stays as it is; changes are kept in memory for this run only.");
            }
            return main.Value;
        }

        string mainNote;
        if (main.State == LoadState.Missing)
        {
            if (!File.Exists(backup))
                return null;
            mainNote = $"{name} was missing";
        }
        else if (main.State == LoadState.Unreadable)
        {
            LeftAlone[full] = 0;
            mainNote = $"{name} cannot be read ({mainProblem}); it stays as it is and will not be saved over";
        }
        else
        {
            mainNote = $"{name} was damaged ({mainProblem}) and {DescribeKeepAside(full)}";
        }

        var bak = TryLoad(backup, parse, out _, out string? bakProblem);
        switch (bak.State)
        {
            case LoadState.Good:
                Warn(warn, $"{mainNote}; restored the values from {name}{BackupSuffix}.");
                return bak.Value;
            case LoadState.Missing:
                Warn(warn, $"{mainNote}; there is no backup, starting from defaults.");
                return null;
            case LoadState.Unreadable:
                Warn(warn, $"{mainNote}; its backup {name}{BackupSuffix} cannot be read either ({bakProblem}); starting from defaults.");
                return null;
            default:
                Warn(warn, $"{mainNote}; its backup {name}{BackupSuffix} was damaged too ({bakProblem}) and {DescribeKeepAside(backup)}; starting from defaults.");
                return null;
        }
    }

    private enum LoadState { Missing, Good, Damaged, Unreadable }

    private readonly record struct LoadResult<T>(LoadState State, T? Value);

    private static LoadResult<T> TryLoad<T>(string full, Func<byte[], T?> parse, out byte[]? bytes, out string? problem) where T : class
    {
        bytes = null;
        problem = null;
        if (!File.Exists(full))
            return new(LoadState.Missing, null);
        try
        {
            bytes = ReadBounded(full);
        }
        catch (FileNotFoundException)
        {
            return new(LoadState.Missing, null);
        }
        catch (DirectoryNotFoundException)
        {
            return new(LoadState.Missing, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is FileTooLargeException)
            {
                problem = e.Message;
                return new(LoadState.Damaged, null);
            }
            // A file the game may not read (or a pipe or device at its place) is not damaged: it stays as it is.
            problem = e.Message;
            return new(LoadState.Unreadable, null);
        }

        if (bytes.Length == 0)
        {
            problem = "empty";
            return new(LoadState.Damaged, null);
        }
        try
        {
            T? value = parse(bytes);
            if (value is not null)
                return new(LoadState.Good, value);
            problem = "not in the expected format";
        }
        catch (Exception e)
        {
            problem = "not in the expected format: " + e.Message;
        }
        return new(LoadState.Damaged, null);
    }

    private static byte[] ReadBounded(string full) => BoundedFile.Read(full, MaxFileBytes);

    /// <summary>True for a file the player made read-only: it is read, never replaced.</summary>
    private static bool IsReadOnly(string full)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0;
            return (File.GetUnixFileMode(full) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the temp files that saves of this file left behind when the game was killed midway: only names of the
    /// form "&lt;file&gt;.tmp-&lt;32 hex digits&gt;" (and the same for its backup), nothing else in the folder.
    /// </summary>
    internal static int RemoveStaleTemps(string full)
    {
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return 0;
        string name = Path.GetFileName(full);
        int removed = 0;
        try
        {
            foreach (string entry in Directory.EnumerateFiles(folder, name + "*" + TempMarker + "*"))
            {
                string entryName = Path.GetFileName(entry);
                if (!IsOurTemp(entryName, name) && !IsOurTemp(entryName, name + BackupSuffix))
                    continue;
                try
                {
                    File.Delete(entry);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the next start; a stray temp file never replaces the real one.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        return removed;
    }

    private static bool IsOurTemp(string entryName, string target)
    {
        string prefix = target + TempMarker;
        if (!entryName.StartsWith(prefix, StringComparison.Ordinal) || entryName.Length != prefix.Length + 32)
            return false;
        foreach (char c in entryName.AsSpan(prefix.Length))
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        return true;
    }

    private static byte[]? ReadIfKnownGood(string full)
    {
        if (!KnownGood.TryGetValue(full, out byte[]? hash))
            return null;
        try
        {
            byte[] bytes = ReadBounded(full);
            return SHA256.HashData(bytes).AsSpan().SequenceEqual(hash) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string DescribeKeepAside(string full)
    {
        try
        {
            string aside = KeepAside(full);
            return $"was kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PendingKeepAside[full] = 0;
            return $"could not be moved aside ({e.Message}), so it stays in place and will not be saved over";
        }
    }

    /// <summary>Renames a damaged file to "&lt;file&gt;.corrupt-&lt;stamp&gt;[-n]" and returns the new path.</summary>
    private static string KeepAside(string full)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = full + CorruptMarker + stamp;
        for (int n = 0; ; n++)
        {
            string target = n == 0 ? baseName : $"{baseName}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(full, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target) && n < 1000)
            {
                continue; // lost a race for that name; try the next counter
            }
            SyncFolder(Path.GetDirectoryName(full)!);
            return target;
        }
    }

    private static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder))
            return;
        Directory.CreateDirectory(folder);
        string? parent = Path.GetDirectoryName(folder);
        if (parent is not null)
            SyncFolder(parent);
    }

    private static void ReplaceDurably(string target, string folder, byte[] data)
    {
        string temp = target + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(flushToDisk: true);
            }
            FaultPoint?.Invoke("temp-written");
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stray temp file never replaces the real one.
        }
    }

    /// <summary>Flushes a folder's entries (the rename) to disk where the platform allows it.</summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return; // no folder handle flush there; the rename itself is as durable as the OS makes it
        try
        {
            int fd = Posix.open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            _ = Posix.fsync(fd);
            _ = Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Best effort only.
        }
    }

    private static partial class Posix
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static partial int close(int fd);
    }

    private static void Warn(Action<string>? warn, string line)
    {
        try
        {
            warn?.Invoke(OneLine(line));
        }
        catch (Exception)
        {
            // A broken log sink must not stop the game from loading its files.
        }
    }

    /// <summary>Warnings are single log lines, whatever an exception message contains.</summary>
    internal static string OneLine(string text) =>
        text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" ") : text;
}
