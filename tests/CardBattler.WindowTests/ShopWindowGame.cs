using System.Diagnostics;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The whole game in a real window on a temporary data folder, started on a chosen level of a fixed
/// event plan (a shop, a fairy, a battle), with clicks sent through the X server as a player's are.
/// </summary>
sealed class ShopWindowGame : IDisposable
{
    // battle, battle, shop, battle, fairy, battle, battle, chest, battle, boss
    public static readonly int[] Plan = { 0, 0, 1, 0, 2, 0, 0, 4, 0, 9 };

    readonly WindowSession win;
    readonly string title;
    readonly string dataDir;

    public GameHost Host => win.Host;

    public ShopWindowGame(ITestOutputHelper output, string title, int level, Action<PlayerData>? prepare = null, bool japanese = false,
        GameSettings? settings = null)
    {
        this.title = title;
        dataDir = Directory.CreateTempSubdirectory("cardbattler-window-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        GameSettings.Current = settings ?? new GameSettings();
        WebAddress.Opener = _ => true;
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Seed(5);
        // The scene's captions are chosen when it is built, from the language found at start.
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, japanese ? "ja" : "en");

        win = new WindowSession(output, null, new RaylibWindowOptions { Title = title });
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        Host.RunFrames(2);
        var record = SaveLoadManager.Instance!.GameParamData;
        var d = record.playerData;
        d.step = 10;
        d.SubStage = level;
        d.eventList = Plan.ToList();
        record.currentState = Plan[level - 1] is 0 or 9 ? GameState.Idle : GameState.Event;
        prepare?.Invoke(d);

        Assert.True(RunUntil(() => Stage is { IsSetUp: true }, 20), "the battle scene did not set itself up");
        // The cover fades and the panel's entrance ends.
        RunFor(1.0);
    }

    public StageManager? Stage => Host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();
    public StageUI UI => Stage!.stageUI;
    public PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;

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
        LayoutGroup.ApplyAll(Host);
        var at = win.Backend.Letterbox.CanvasToWindow(target.Transform.CanvasCenter);
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     "search", "--sync", "--name", $"^{title}$", "mousemove", "--window", "%1",
                     ((int)at.X).ToString(), ((int)at.Y).ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1",
                 })
            psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi);
        Assert.NotNull(p);
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20)) Host.RunFrame();
        Assert.True(p.HasExited, "xdotool did not finish");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        RunFor(0.15);
    }

    public void Click(Component target) => Click(target.GameObject);

    public ScreenPixels Screenshot(string name)
    {
        Host.RunFrames(2);
        return win.Screenshot(name);
    }

    public float Share(ScreenPixels px, GameObject go, Func<(byte R, byte G, byte B, byte A), bool> test) => win.Share(px, go, test);

    public RaylibBackend Backend => win.Backend;

    /// <summary>Every text shown under an object: drawn with real glyphs and fitting its rect.</summary>
    public void AssertTextsFit(GameObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.Value)) continue;
            Assert.Equal("", Backend.Fonts.MissingGlyphs(t.Value));
            Assert.True(t.GetLayout(Backend.TextMeasurer).Fits, $"text does not fit: {t.GameObject.Path} \"{t.Value}\"");
            Assert.True(t.GetLayout(Backend.TextMeasurer).FontSize >= 28, $"text below size 28: {t.GameObject.Path}");
        }
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, null);
        win.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
