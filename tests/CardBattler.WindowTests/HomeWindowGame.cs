/*
 * Runs the game in this process and plays it by real clicks, starting from a settled home screen.
 * The constructor sets the process-wide settings, opens the window, prepares the record and builds
 * the battle scene twice, the second time in the chosen language. Frames advance only when a
 * method here runs them, so waits and clicks all pump the game while they watch the real clock.
 * Dispose closes the window before removing the data folder.
 */
using System.Diagnostics;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The whole game in a real window on a temporary data folder, opened on the home screen, with
/// clicks sent through the X server as a player's would be.
/// </summary>
sealed class HomeWindowGame : IDisposable
{
    readonly WindowSession win;
    readonly string title;
    readonly string dataDir;

    public GameHost Host => win.Host;

    public HomeWindowGame(ITestOutputHelper output, string title, Action<PlayerData>? prepare = null, bool jpn = false)
    {
        this.title = title;
        dataDir = Directory.CreateTempSubdirectory("cardbattler-window-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        GameSettings.Current = new GameSettings();
        // Reports success without opening anything.
        WebAddress.Opener = _ => true;
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Seed(7);

        win = new WindowSession(output, null, new RaylibWindowOptions { Title = title });
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        // These frames let the manager scene start and load the record, which the next lines
        // change before the battle scene reads it.
        Host.RunFrames(2);
        var record = SaveLoadManager.Instance!.GameParamData;
        record.currentState = GameState.Home;
        record.playerData.step = 10;
        prepare?.Invoke(record.playerData);
        // The scene's captions are chosen when it is built: build it again in the language asked for.
        SaveLoadManager.Instance.languageJpn = jpn;
        Assert.True(RunUntil(() => Stage is { IsSetUp: true }, 20), "the battle scene did not set itself up");
        var first = Stage;
        // The old stage still counts as set up until it is replaced, so the wait below also asks
        // for a different instance from the first.
        GameManager.Instance!.ReloadSceneShort();
        Assert.True(RunUntil(() => Stage is { IsSetUp: true } s && s != first, 20), "the battle scene was not built again");
        Assert.True(RunUntil(() => UI is { homePanel.panelObj.ActiveSelf: true } ui &&
                                   ui.homePanel.panelObjRT.AnchoredPosition == System.Numerics.Vector2.Zero, 20),
            "the home screen did not come up");
        Host.RunFrames(10);
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows a scene reload; null while the scene, object or
    /// component is missing.
    /// </summary>
    public StageManager? Stage => Host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();
    public StageUI? UI => Stage?.stageUI;
    public PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;
    public string DataDir => dataDir;

    /// <summary>
    /// Tests the condition before the clock, so one that already holds returns true without running
    /// a frame. The limit is in real seconds, and one slow frame can overrun it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.RunFrame();
        }
        return true;
    }

    public void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Host.RunFrame();
    }

    /// <summary>A press and release at the centre of an object, at its window pixel; the game runs meanwhile.</summary>
    public void Click(GameObject target)
    {
        // Applies pending layout first, so that the centre is computed from current positions.
        LayoutGroup.ApplyAll(Host);
        var at = win.Backend.Letterbox.CanvasToWindow(target.Transform.CanvasCenter);
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // One xdotool chain: find the window whose whole title matches, move to the pixel inside
        // that first match (%1), then press and release. The title is used as a regular
        // expression. The 0.1 second sleep leaves time for frames between press and release, so
        // the game can see both.
        foreach (var arg in new[]
                 {
                     "search", "--sync", "--name", $"^{title}$", "mousemove", "--window", "%1",
                     ((int)at.X).ToString(), ((int)at.Y).ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1",
                 })
            psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi);
        Assert.NotNull(p);
        // xdotool runs beside the game, and frames must go on meanwhile for the input to be read;
        // after 20 seconds the click fails.
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20)) Host.RunFrame();
        Assert.True(p.HasExited, "xdotool did not finish");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        // Let the release reach the game and the answer show.
        RunFor(0.15);
    }

    public ScreenPixels Screenshot(string name)
    {
        // Two more frames let recent changes be drawn before the capture.
        Host.RunFrames(2);
        return win.Screenshot(name);
    }

    public float Share(ScreenPixels px, GameObject go, Func<(byte R, byte G, byte B, byte A), bool> test) => win.Share(px, go, test);

    public void Dispose()
    {
        win.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
