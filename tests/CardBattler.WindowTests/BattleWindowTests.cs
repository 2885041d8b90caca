using System.Diagnostics;
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The real game in its window on a prepared save, played with real mouse clicks sent through the
/// X server, and checked on the pixels of the screen.
/// </summary>
public sealed class BattleWindowTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string dataDir = Directory.CreateTempSubdirectory("cardbattler-window-").FullName;
    readonly string? oldDataDir = Environment.GetEnvironmentVariable("CARDBATTLER_DATA_DIR");
    readonly string? oldLang = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);
    GameHost? host;

    public BattleWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, "en");
    }

    public void Dispose()
    {
        host?.Dispose();
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", oldDataDir);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, oldLang);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_clicked_card_leaves_the_hand_and_hurts_the_enemy_and_turn_end_hands_over_until_the_battle_is_won()
    {
        var problem = Display.Check();
        Assert.True(problem == null, problem);
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to send real clicks (apt-get install xdotool)");

        GameRandom.Seed(5);
        host = Program.CreateHost(headless: false);
        var backend = (RaylibBackend)host.Backend;
        GameScenes.Register(host.Scenes);
        host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        host.RunFrames(2);
        Prepare(SaveLoadManager.Instance!.GameParamData);
        var window = Tool.Run(host, "xdotool", "search", "--sync", "--name", "^" + backend.Options.Title + "$").Split('\n')[0].Trim();
        Assert.NotEqual("", window);

        Assert.True(host.RunUntil(() => Stage() is { IsSetUp: true }, 30), "the battle scene did not set itself up");
        var sm = Stage()!;
        var ui = sm.stageUI;
        WaitForOpenHand(sm);
        var start = Shot(backend, "battle-start");

        var card = sm.deckController.hands.First(c => c.Param().actionType == Act.Atk);
        var cardBox = Box(sm.GetCardObject(card)!.GameObject);
        var hpBar = Box(sm.enemyStatus.d.enemyObjs[0].hpSlider.GameObject);
        double hpBefore = sm.enemyStatus.d.CurrentHPs[0];
        Assert.True(Bright(start, backend, cardBox) > 0.05f, "the card is not drawn in the hand");

        Click(backend, window, Center(cardBox));
        host.RunSeconds(3);
        var mid = Shot(backend, "battle-mid-turn");
        Assert.DoesNotContain(card, sm.deckController.hands);
        Assert.True(sm.enemyStatus.d.CurrentHPs[0] < hpBefore, "the card did not hurt the front enemy");
        Assert.True(Changed(start, mid, backend, cardBox) > 0.4f, "the card's place in the hand still looks the same");
        Assert.True(Changed(start, mid, backend, hpBar) > 0.03f, "the front enemy's HP bar did not change on screen");

        var turnEnd = Box(ui.turnEndBtn.GameObject);
        float goldBefore = Gold(mid, backend, turnEnd);
        Assert.True(goldBefore > 0.4f, "Turn End is not drawn as the active gold button");
        Click(backend, window, Center(turnEnd));
        Assert.True(host.RunUntil(() => ui.turnEndBtnText.Value == "Enemy Turn", 10), "Turn End did not hand over to the enemies");
        host.RunSeconds(0.4);
        var enemy = Shot(backend, "battle-enemy-turn");
        Assert.True(Gold(enemy, backend, turnEnd) < goldBefore / 2, "Turn End is not greyed in the enemies' turn");

        // Play on with real clicks until the line-up falls.
        var clock = Stopwatch.StartNew();
        while (sm.CurrentTurn != Turn.Win && clock.Elapsed < TimeSpan.FromSeconds(150))
        {
            Assert.NotEqual(Turn.GameOver, sm.CurrentTurn);
            if (sm.CurrentTurn != Turn.Player)
            {
                host.RunFrame();
                continue;
            }
            WaitForOpenHand(sm);
            var playable = sm.deckController.hands.FirstOrDefault(c => c.Param().actionType == Act.Atk && c.Param().manaCost <= sm.playerStatus.d.CurrentMana);
            if (playable != null && sm.GetCardObject(playable) is { } view)
            {
                Click(backend, window, Center(Box(view.GameObject)));
                host.RunSeconds(0.8);
            }
            else if (!sm.TurnEndAccepted)
            {
                Click(backend, window, Center(turnEnd));
                host.RunSeconds(0.5);
            }
            else host.RunFrame();
        }
        Assert.Equal(Turn.Win, sm.CurrentTurn);
        host.RunSeconds(1.6);
        var win = Shot(backend, "battle-win");
        Assert.False(ui.turnEndBtn.GameObject.ActiveInHierarchy);
        Assert.True(Brightness(win) < Brightness(mid) * 0.8, "the capture panel did not come up over the battle");
    }

    StageManager? Stage() => host!.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    /// <summary>Level 2 of the first stage, past the tutorial, with a sturdy player and a weakened line-up.</summary>
    static void Prepare(GameParam record)
    {
        var d = record.playerData;
        d.step = 10;
        d.SubStage = 2;
        d.MaxHP = d.CurrentHP = 1000;
        d.eventList = new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
        record.currentState = GameState.Idle;
        var e = record.enemyData;
        for (int i = 0; i < e.enemyCount; i++)
        {
            e.CurrentHPs[i] = Math.Min(e.MaxHPs[i], 40);
            e.Defenses[i] = 0;
        }
    }

    void WaitForOpenHand(StageManager sm)
    {
        Assert.True(host!.RunUntil(() => sm.CurrentTurn == Turn.Player, 30), "the player's turn did not open");
        // The dealt cards take taps 0.2 s after they land; the banner is gone after 1 s.
        host.RunSeconds(1.1);
    }

    ScreenPixels Shot(RaylibBackend backend, string name)
    {
        var path = Path.Combine(WindowSession.RepoRoot, "artifacts", "screenshots", name + ".png");
        var pixels = backend.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"screenshot not written: {path}");
        output.WriteLine($"screenshot: {path}");
        return pixels;
    }

    /// <summary>A real press and release at a canvas point, sent through the X server while frames run.</summary>
    void Click(RaylibBackend backend, string window, Vector2 canvasPoint)
    {
        var p = backend.Letterbox.CanvasToWindow(canvasPoint);
        int x = Math.Max(1, (int)MathF.Round(p.X)), y = Math.Max(1, (int)MathF.Round(p.Y));
        Tool.Run(host!, "xdotool", "mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.05",
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        host!.RunFrames(3);
    }

    static Rect Box(GameObject go) => CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas);
    static Vector2 Center(Rect r) => r.Center;

    /// <summary>Share of the pixels of a canvas rect that differ clearly between two screenshots.</summary>
    static float Changed(ScreenPixels a, ScreenPixels b, RaylibBackend backend, Rect canvasRect) =>
        Share(backend, canvasRect, a, (x, y) =>
        {
            var p = a[x, y];
            var q = b[x, y];
            return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60;
        });

    static float Gold(ScreenPixels px, RaylibBackend backend, Rect canvasRect) =>
        Share(backend, canvasRect, px, (x, y) => px[x, y] is var p && p.R > 220 && p.G > 170 && p.B < 120);

    static float Bright(ScreenPixels px, RaylibBackend backend, Rect canvasRect) =>
        Share(backend, canvasRect, px, (x, y) => px[x, y] is var p && p.R + p.G + p.B > 450);

    static float Share(RaylibBackend backend, Rect canvasRect, ScreenPixels px, Func<int, int, bool> test)
    {
        var (x0, y0, w, h) = backend.CanvasRectToWindow(canvasRect);
        int hit = 0, all = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(px.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(px.Width, x0 + w); x++)
            {
                all++;
                if (test(x, y)) hit++;
            }
        return all == 0 ? 0 : hit / (float)all;
    }

    static double Brightness(ScreenPixels px)
    {
        long sum = 0;
        for (int y = 0; y < px.Height; y += 2)
            for (int x = 0; x < px.Width; x += 2)
            {
                var p = px[x, y];
                sum += p.R + p.G + p.B;
            }
        return sum / (px.Width / 2.0 * (px.Height / 2.0));
    }

    /// <summary>Outside programs the window tests drive (xdotool), run while the game keeps drawing frames.</summary>
    static class Tool
    {
        public static bool Exists(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Any(dir => File.Exists(Path.Combine(dir, name)));

        /// <summary>Runs a program to its end, drawing frames meanwhile so the window answers it; returns its output.</summary>
        public static string Run(GameHost host, string program, params string[] args)
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!process.HasExited)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(20))
                {
                    process.Kill();
                    Assert.Fail($"{program} did not finish: {stderr.Result}");
                }
                host.RunFrame();
            }
            Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {stderr.Result}");
            return stdout.Result;
        }
    }
}
