using CardBattler.Engine.Storage;

namespace CardBattler.TestSupport;

/// <summary>
/// A fresh data folder, set as CARDBATTLER_DATA_DIR so nothing reaches the real one; the variable is put
/// back and the folder removed when disposed. A folder handed in (a relaunch on the same data) is kept.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    readonly string? previousEnv = Environment.GetEnvironmentVariable(SaveStore.DataDirVariable);
    readonly bool owned;

    public string Path { get; }

    public TempDataFolder(string? existing = null)
    {
        owned = existing == null;
        Path = existing ?? Directory.CreateTempSubdirectory("cardbattler-test-").FullName;
        Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, Path);
        Log.Clear();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, previousEnv);
        if (!owned) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
