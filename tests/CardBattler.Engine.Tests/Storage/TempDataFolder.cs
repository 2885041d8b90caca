/*
 * Points the process-wide data directory variable at a new temp directory and clears the log;
 * disposal puts the old value back and deletes the directory.
 */
using CardBattler.Engine.Storage;

namespace CardBattler.Engine.Tests.Storage;

/// <summary>A fresh data folder per test, also set as CARDBATTLER_DATA_DIR so nothing reaches the real one.</summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// switch. Null makes Dispose unset the variable again.
    /// </summary>
    readonly string? previousEnv = Environment.GetEnvironmentVariable(SaveStore.DataDirVariable);

    public string Path { get; } = Directory.CreateTempSubdirectory("cardbattler-test-").FullName;

    public TempDataFolder()
    {
        Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, Path);
        Log.Clear();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, previousEnv);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
