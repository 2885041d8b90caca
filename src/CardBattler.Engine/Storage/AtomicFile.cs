namespace CardBattler.Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file under the real name.</summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// Writes the bytes to a temporary file beside the target, flushes them to the disk and then
    /// renames it over the target. With keepBackup the old target is first copied to ".bak", so the
    /// previous good state survives even if the new one is later found damaged.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        string temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(path))
        {
            // A copy, not a rename: the real file stays in place until the final rename replaces it.
            File.Copy(path, path + BackupSuffix, overwrite: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves a damaged file out of the way under "&lt;base&gt;.corrupt-&lt;UTC time&gt;" and returns the new path.</summary>
    public static string MoveAside(string badFile, string basePath, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{basePath}.corrupt-{stamp}";
        // The main file and its backup can both be bad within the same second.
        for (int n = 2; File.Exists(target); n++) target = $"{basePath}.corrupt-{stamp}-{n}";
        File.Move(badFile, target);
        return target;
    }
}
