using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace CardBattler.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file under the real name and never write through
/// an existing entry (a link planted at a temporary or backup name is replaced, its target untouched);
/// reads that take only regular files of a sane size.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Temporary files are "&lt;name&gt;.tmp-&lt;process id&gt;-&lt;random&gt;": one per write, so two writers never share
    /// one, and the process id tells whether the writer still runs.
    /// </summary>
    public const string TempMark = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Far above any real save (1,000 cards make about 75 KiB); a larger file is taken as damaged, unread.</summary>
    public const long MaxReadBytes = 32L << 20;

    /// <summary>
    /// Writes the bytes to a fresh temporary file beside the target (created exclusively, so never an
    /// existing file or link), flushes them to the disk and renames it over the target. With a backup
    /// path, the old target is first linked there (the old file itself, not a copy): a backup that
    /// cannot be made is returned as the reason and the target is still written.
    /// </summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string temp;
        using (var fs = CreateTemp(path, out temp))
        {
            try
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            catch
            {
                fs.Dispose();
                TryDelete(temp);
                throw;
            }
        }
        string? backupProblem = backupPath == null ? null : LinkAsBackup(path, backupPath);
        try
        {
            // rename(2): replaces whatever entry has the name, a link included, and never its target.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return backupProblem;
    }

    /// <summary>Makes the backup the old file itself: a hard link under a fresh name, renamed over the backup.</summary>
    public static string? LinkAsBackup(string path, string backupPath)
    {
        if (!File.Exists(path)) return null;
        string temp = backupPath + TempMark + "-" + Token();
        string? problem = HardLink(path, temp);
        if (problem != null) return problem;
        try
        {
            File.Move(temp, backupPath, overwrite: true);
            // When the backup already is that very file (a save killed between its two renames), rename(2)
            // does nothing and the temporary name stays behind.
            TryDelete(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    static FileStream CreateTemp(string path, out string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            temp = path + TempMark + "-" + Token();
            try
            {
                // CreateNew is O_CREAT | O_EXCL: it fails on any existing entry, a dangling link included.
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (attempt < 8 && (Path.Exists(temp) || IsLink(temp))) { }
        }
    }

    internal static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>A folder of its own at the path, not a link to one.</summary>
    internal static bool IsRealFolder(string path) => Directory.Exists(path) && !IsLink(path);

    static string Token() => Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" +
                             Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

    /// <summary>
    /// Removes temporary files that a killed write left beside the target: those of processes that no longer
    /// run (a live writer's are its own business). Only the entries go, never what a link points to.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (folder == null || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos(name + "*" + TempMark + "*"))
            {
                string rest = entry.Name[name.Length..];
                if (rest.StartsWith(BackupSuffix, StringComparison.Ordinal)) rest = rest[BackupSuffix.Length..];
                if (rest != TempMark && !rest.StartsWith(TempMark + "-", StringComparison.Ordinal)) continue;
                // A folder of that name is not ours to remove; a link to one is only an entry.
                if (entry is DirectoryInfo && entry.LinkTarget == null) continue;
                if (WriterRuns(rest[TempMark.Length..])) continue;
                TryDelete(entry.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>"-&lt;pid&gt;-&lt;random&gt;" of a process that still runs (this one included); an older plain ".tmp" has none.</summary>
    static bool WriterRuns(string mark)
    {
        var parts = mark.Split('-');
        if (parts.Length != 3 || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid))
            return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Moves a damaged entry out of the way under "&lt;base&gt;.corrupt-&lt;UTC time&gt;" and returns the new path.</summary>
    public static string MoveAside(string badFile, string basePath, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{basePath}.corrupt-{stamp}";
        // The main file and its backup can both be bad within the same second.
        for (int n = 2; Path.Exists(target) || IsLink(target); n++) target = $"{basePath}.corrupt-{stamp}-{n}";
        // A folder where the file should be moves as a folder; a link moves as the link.
        if (IsRealFolder(badFile)) Directory.Move(badFile, target);
        else File.Move(badFile, target);
        return target;
    }

    // ---- reading ----

    public enum ReadKind { Missing, Read, Damaged, Unreadable }

    public readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes, string Reason);

    /// <summary>
    /// Reads a regular file (through links) of at most <see cref="MaxReadBytes"/>. Anything else, a folder,
    /// a link to nothing, a pipe or a device (they show a size of 0), is reported damaged without being
    /// opened, so it can neither hang the start nor fill the memory.
    /// </summary>
    public static ReadResult ReadRegular(string path, long maxBytes = MaxReadBytes)
    {
        try
        {
            var entry = new FileInfo(path);
            string kind = "";
            if (entry.LinkTarget != null)
            {
                FileSystemInfo? final;
                try { final = entry.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return Damaged("a link that leads in a loop"); }
                if (final == null || !final.Exists && !Directory.Exists(final.FullName)) return Damaged("a link to nothing");
                if (Directory.Exists(final.FullName)) return Damaged("a link to a folder");
                entry = new FileInfo(final.FullName);
                kind = "a link to ";
            }
            else if (Directory.Exists(path)) return Damaged("a folder, not a file");
            else if (!entry.Exists) return new ReadResult(ReadKind.Missing, null, "");

            long length = entry.Length;
            if (length == 0) return Damaged(kind + "an empty file, or not a regular file (a pipe or a device)");
            if (length > maxBytes) return Damaged($"{kind}a file of {length} bytes, beyond the limit of {maxBytes}");

            using var fs = new FileStream(entry.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            // Read to the end but never past the limit, whatever the size said a moment ago.
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) return Damaged($"{kind}a file that grows beyond the limit of {maxBytes} bytes");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total == 0) return Damaged("an empty file");
            return new ReadResult(ReadKind.Read, total == buffer.Length ? buffer : buffer[..total], "");
        }
        catch (FileNotFoundException) { return new ReadResult(ReadKind.Missing, null, ""); }
        catch (DirectoryNotFoundException) { return new ReadResult(ReadKind.Missing, null, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadKind.Unreadable, null, e.Message);
        }

        static ReadResult Damaged(string why) => new(ReadKind.Damaged, null, why);
    }

    // ---- hard links (no managed API makes one) ----

    static string? HardLink(string existing, string newPath)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return CreateHardLinkW(newPath, existing, IntPtr.Zero) ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return link(existing, newPath) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string oldPath, string newPath);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateHardLinkW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CreateHardLinkW(string newFileName, string existingFileName, IntPtr securityAttributes);
}
