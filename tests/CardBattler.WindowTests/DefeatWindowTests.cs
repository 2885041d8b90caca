using System.Diagnostics;
using System.Runtime.InteropServices;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The whole game in a real window, on a temporary data folder, with clicks sent by xdotool as a
/// player's mouse would send them. One per test; made, run and closed on the test's thread.
/// </summary>
sealed class GameWindow : IDisposable
{
    const string Title = "Card Battler window test";

    public readonly WindowSession Session;
    public GameHost Host => Session.Host;
    public RaylibBackend Backend => Session.Backend;
    readonly string dataDir;
    readonly string? oldLanguage;
    string? windowId;

    // Xvfb resets itself when its last client leaves; a window opened during that reset fails and raylib
    // then crashes the test host. One connection held for the whole run keeps the server from resetting.
    static readonly IntPtr keepServer = HoldServer();

    static IntPtr HoldServer()
    {
        try { return XOpenDisplay(null); }
        catch (DllNotFoundException) { return IntPtr.Zero; }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    public GameWindow(ITestOutputHelper output, Action<GameParam> prepare, GameSettings? settings = null, string language = "en")
    {
        GC.KeepAlive(keepServer);
        dataDir = Directory.CreateTempSubdirectory("cardbattler-window-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        oldLanguage = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, language);
        GameSettings.Current = settings ?? new GameSettings { RewardedAdSeconds = 2 };
        WebAddress.Opener = _ => true;
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Script(null);
        GameRandom.Seed(3);

        Session = new WindowSession(output, options: new RaylibWindowOptions { Title = Title });
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        Host.RunFrame();
        Host.RunFrame();
        prepare(SaveLoadManager.Instance!.GameParamData);
    }

    public StageManager? Stage => Host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();
    public GameParam Record => SaveLoadManager.Instance!.GameParamData;

    /// <summary>Runs real frames until the condition holds; false when the time (real seconds) ran out.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.RunFrame();
        }
        return true;
    }

    public void RunSeconds(double seconds) => RunUntil(() => false, seconds);

    public StageManager WaitForSetUp(StageManager? old = null)
    {
        Assert.True(RunUntil(() => Stage is { IsSetUp: true } s && s != old, 15), "the battle scene did not set itself up");
        return Stage!;
    }

    /// <summary>Clicks the centre of an object with the real mouse, keeping the frames running meanwhile.</summary>
    public void Click(GameObject target)
    {
        windowId ??= Xdotool("search", "--sync", "--name", $"^{Title}$").Split('\n')[0].Trim();
        var p = Backend.Letterbox.CanvasToWindow(target.Transform.CanvasCenter);
        int x = Math.Max(1, (int)MathF.Round(p.X)), y = Math.Max(1, (int)MathF.Round(p.Y));
        using var click = Start("mousemove", "--window", windowId, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        var clock = Stopwatch.StartNew();
        while (!click.HasExited && clock.Elapsed.TotalSeconds < 10) Host.RunFrame();
        Assert.True(click.HasExited && click.ExitCode == 0, $"xdotool click failed: {click.StandardError.ReadToEnd()}");
        // The release is read on the next frames.
        for (int i = 0; i < 3; i++) Host.RunFrame();
    }

    static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
    }

    static string Xdotool(params string[] args)
    {
        using var p = Start(args);
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    public ScreenPixels Screenshot(string name) => Session.Screenshot(name);

    /// <summary>Texts under a path that do not fit their boxes with the game's font.</summary>
    public List<string> Overflowing(string pathPart) =>
        CanvasRenderer.FindOverflowingTexts(Host, Backend.TextMeasurer)
            .Where(t => t.GameObject.Path.Contains(pathPart)).Select(t => $"{t.GameObject.Path} \"{t.Value}\"").ToList();

    public static bool Bright((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;
    /// <summary>Light enough to be text on the dark panels, anti-aliased edges included.</summary>
    public static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G > 120 && p.B > 120;
    public static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 60 && p.B < 90;

    /// <summary>Share of an object's on-screen box that is not the colour of the given panel.</summary>
    public float Drawn(ScreenPixels px, GameObject go, Color panel) =>
        Session.Share(px, go, p => Math.Abs(p.R - panel.R * 255) + Math.Abs(p.G - panel.G * 255) + Math.Abs(p.B - panel.B * 255) > 60);

    public void Dispose()
    {
        Session.Dispose();
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, oldLanguage);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

public class DefeatWindowTests
{
    readonly ITestOutputHelper output;

    public DefeatWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_defeat_retried_through_the_advert_by_real_clicks_brings_the_battle_back()
    {
        using var win = new GameWindow(output, r =>
        {
            var d = r.playerData;
            d.step = 10;
            d.SubStage = 3;
            d.eventList = Enumerable.Repeat(0, 9).Append(9).ToList();
            d.CurrentHP = 0;
            d.CoinThisTry = 120;
            r.enemyData.CurrentHPs[0] = 13;
            r.currentState = GameState.GameOver;
        });
        var sm = win.WaitForSetUp();
        var panel = sm.stageUI.gameOverPanel;
        win.RunSeconds(0.8);
        Assert.True(win.RunUntil(() => AdvertManager.Instance?.Library?.IsRewardedReady == true, 5));

        var px = win.Screenshot("defeat-panel");
        Assert.Equal("1-3", panel.lvText.Value);
        Assert.True(win.Session.Share(px, panel.lvText.GameObject, GameWindow.Bright) > 0.01f, "the level text is not drawn");
        Assert.True(win.Session.Share(px, panel.btns[2].GameObject, GameWindow.Bright) > 0.01f, "the retry caption is not drawn");

        Assert.Empty(win.Overflowing("/GameOverPanel/"));

        win.Click(panel.btns[2].GameObject);
        var network = AdvertManager.Instance!.Library!.Network;
        Assert.True(win.RunUntil(() => network.Showing != null, 3), "the advert did not show");
        var showing = network.Showing!;
        var overlay = AdOverlayView.Instance!;
        win.RunSeconds(0.3);
        px = win.Screenshot("defeat-retry-advert");
        Assert.StartsWith("Reward in", overlay.countdownText.Value);
        // The advert covers the defeat panel.
        Assert.True(win.Session.Share(px, panel.btns[2].GameObject, GameWindow.Dark) > 0.6f, "the advert does not cover the panel");

        Assert.True(win.RunUntil(() => showing.Earned, 5));
        win.RunSeconds(0.2);
        win.Screenshot("defeat-retry-advert-earned");
        Assert.Equal("Close", overlay.closeBtnText.Value);
        Assert.Empty(win.Overflowing("AdCanvas/"));
        win.Click(overlay.closeBtn.GameObject);

        var again = win.WaitForSetUp(sm);
        Assert.True(win.RunUntil(() => again.IsBattleStarted, 5), "the battle did not start again");
        win.RunSeconds(0.8);
        px = win.Screenshot("defeat-retry-battle");
        Assert.Equal(GameState.Idle, again.CurrentGameState);
        Assert.Equal(win.Record.playerData.MaxHP, win.Record.playerData.CurrentHP);
        Assert.Equal(13, win.Record.enemyData.CurrentHPs[0]);
        Assert.False(again.stageUI.gameOverPanel.panelObj.ActiveSelf);
        var enemy = win.Record.enemyData.enemyObjs[0].GameObject;
        Assert.True(win.Drawn(px, enemy, Color.Black) > 0.1f, "no enemy on screen after the retry");
    }
}
