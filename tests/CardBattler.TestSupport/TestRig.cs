using CardBattler.Engine.Platform;

namespace CardBattler.TestSupport;

/// <summary>
/// What every run of the game under test stands on: a data folder of its own, a fixed seed, no browser
/// and no network, fresh settings, and a watch on the errors the game logs. Disposing puts the process
/// back as it was, then fails when an error was logged that the test did not say to expect.
/// </summary>
public sealed class TestRig : IDisposable
{
    readonly string? oldLanguage = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);
    readonly bool setsLanguage;
    readonly bool failOnErrors;
    bool disposed;

    public TempDataFolder Data { get; }
    public LoggedErrors Errors { get; }
    public string DataDir => Data.Path;

    /// <param name="seed">The seed of the game's random source; null leaves the source as it is.</param>
    /// <param name="dataDir">A folder to run on (a relaunch on the same data); it is kept. By default a fresh one, removed at the end.</param>
    /// <param name="language">The system language the game is told ("en", "ja", or "" for the culture's) while the rig lives; null leaves it.</param>
    /// <param name="settings">The desktop settings (advert timings and failures); by default the stock ones.</param>
    /// <param name="failOnErrors">False for a caller that reports the logged errors itself (the soak takes them as faults).</param>
    public TestRig(int? seed = 1, string? dataDir = null, string? language = null, GameSettings? settings = null,
        bool failOnErrors = true)
    {
        this.failOnErrors = failOnErrors;
        Data = new TempDataFolder(dataDir);
        if (language != null)
        {
            setsLanguage = true;
            Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, language == "" ? null : language);
        }
        GameSettings.Current = settings ?? new GameSettings();
        WebAddress.Opener = _ => true;
        WebAddress.ClearOpened();
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Script(null);
        if (seed is int s) GameRandom.Seed(s);
        Log.Clear();
        Errors = new LoggedErrors();
    }

    /// <summary>Errors that contain <paramref name="fragment"/> are part of what the test tries.</summary>
    public void ExpectError(string fragment) => Errors.Expect(fragment);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Errors.Dispose();
        GameRandom.Script(null);
        if (setsLanguage) Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, oldLanguage);
        Data.Dispose();
        if (failOnErrors) Errors.ThrowIfUnexpected();
    }
}
