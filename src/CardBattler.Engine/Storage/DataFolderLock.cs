using CardBattler.Engine.Core;

namespace CardBattler.Engine.Storage;

/// <summary>
/// One game per data folder: an operating-system lock on a file in the folder, held while the game runs.
/// The system drops it when the process ends, however it ends, so a killed game never blocks the next.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    public enum Outcome { Acquired, HeldElsewhere, Unavailable }

    readonly FileStream? stream;

    public string Folder { get; }

    DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the folder's lock. HeldElsewhere: another game holds it (and nothing was changed). Unavailable:
    /// no lock can be made there (a read-only folder, say); the game may run, and is warned.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string reason)
    {
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, FileName);
        held = null;
        reason = "";
        try
        {
            Directory.CreateDirectory(folder);
            // Never open through a link: whatever it points to is not ours.
            if (AtomicFile.IsLink(path)) File.Delete(path);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(folder, fs);
            return Outcome.Acquired;
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path))
        {
            // The lock file is there and cannot be had: a running game holds it.
            reason = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            Log.Warning($"The data folder {folder} cannot be locked ({e.Message}); a second copy of the game there would not be stopped.");
            held = new DataFolderLock(folder, null);
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => stream?.Dispose();
}
