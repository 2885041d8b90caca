using System.Diagnostics;
using System.Runtime.InteropServices;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// A first stage played from a first launch to the boss, in the real window, by real mouse clicks
/// sent through the X server; the game is closed halfway as a player closes it and launched again
/// on the same data folder.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    const string Title = "Card Battler end to end";
    // Four times the stock HP, set in the new record before the battle scene reads it: the tutorial
    // and every screen stay as they are, while the stock player's usual defeat at the boss is ruled out.
    const double SturdyHP = 400;

    readonly ITestOutputHelper output;
    readonly string dataDir = Directory.CreateTempSubdirectory("cardbattler-e2e-").FullName;
    readonly string? oldDataDir = Environment.GetEnvironmentVariable("CARDBATTLER_DATA_DIR");
    readonly string? oldLanguage = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);
    readonly string shots = Path.Combine(WindowSession.RepoRoot, "artifacts", "screenshots");
    readonly List<string> errors = new();
    EndToEndWindow? window;
    int shotCount;

    public EndToEndTests(ITestOutputHelper output)
    {
        this.output = output;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, "en");
        GameSettings.Current = new GameSettings();
        WebAddress.Opener = _ => true;
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Script(null);
        GameRandom.Seed(6);
        Log.Clear();
        Log.Written += KeepError;
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "e2e-*.png")) File.Delete(old);
    }

    void KeepError(LogEntry e)
    {
        if (e.Level == LogLevel.Error) errors.Add(e.Text);
    }

    public void Dispose()
    {
        Log.Written -= KeepError;
        window?.Dispose();
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", oldDataDir);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, oldLanguage);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_first_run_of_stage_one_is_played_by_clicks_to_its_boss_through_a_relaunch_and_reaches_stage_two()
    {
        var clock = Stopwatch.StartNew();
        Assert.Empty(Directory.GetFileSystemEntries(dataDir));

        window = EndToEndWindow.Launch(output, Title, record =>
        {
            // A first launch: the game made a new record, with the tutorial at its start.
            var d = record.playerData;
            Assert.Equal((1, 1, 0, 8, 0.0), (d.Stage, d.SubStage, d.step, d.OwnedCards.Count, d.Coin));
            d.MaxHP = d.CurrentHP = SturdyHP;
        });
        var player = new EndToEndPlayer(window);
        player.Seen = name => Shot(name, player);
        // Each won battle adds its captured card, and only that one.
        player.Captured = before =>
        {
            Assert.Equal(before + 1, Player.OwnedCards.Count);
            Assert.Equal(before + 1, Player.getCardsSum);
        };

        bool relaunched = false;
        // A guard against a run that no longer moves on, not a measure of speed.
        while (!player.HasSeen("2-01-battle") && player.Taps < 1000 && clock.Elapsed < TimeSpan.FromMinutes(10))
        {
            if (!relaunched && Player.SubStage == 4 && player.Stage is { IsSetUp: true } sm && player.HandReady(sm))
            {
                Relaunch(player);
                relaunched = true;
                continue;
            }
            player.Step();
            Assert.True(Player.Coin >= 0, $"coins went negative: {Player.Coin}");
            Assert.InRange(Player.CurrentHP, 0, Player.MaxHP);
        }
        foreach (var line in player.Moves) output.WriteLine(line);
        output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s, {player.Taps} taps");

        Assert.True(relaunched, "the run never reached level 4");
        Assert.True(player.HasSeen("2-01-battle"), $"the run did not reach the first battle of stage 2: it is on {Player.Stage}-{Player.SubStage}");

        // Every level of the tutorial plan, in order (the random level 8 as a battle or a shop), then
        // level 1 of stage 2 after the boss, through a save and a reload, with full HP.
        Assert.Equal(Enumerable.Range(1, 10).Select(l => (1, l)).Append((2, 1)), player.LevelsEntered);
        // The scene was built at the launch, the relaunch and the change of stage, and never in between.
        Assert.Equal(new[] { (1, 1), (1, 4), (2, 1) }, player.SceneStarts);
        Assert.Equal(2, Player.StageHigh);
        var saved = SaveStore.Open(dataDir).Load<GameParam?>("GameParamData", null);
        Assert.NotNull(saved);
        Assert.Equal((2, 1, SturdyHP), (saved!.playerData.Stage, saved.playerData.SubStage, saved.playerData.CurrentHP));

        Assert.InRange(player.BattlesWon, 7, 8);
        Assert.Equal(8 + player.BattlesWon, Player.OwnedCards.Count);

        Assert.NotEmpty(player.Purchases);
        foreach (var (item, cost, before, after) in player.Purchases)
        {
            Assert.Equal(before - cost, after);
            Assert.Contains(item, Player.OwnedItems);
        }
        var (hpBefore, hpAfter) = Assert.Single(player.Heals);
        Assert.Equal(Math.Min(SturdyHP, hpBefore + SturdyHP * 0.2), hpAfter);

        Assert.Empty(errors);
    }

    static PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;

    /// <summary>
    /// Level 4 has been reached and saved on the way: the player closes the window in the middle of
    /// its battle and starts the game again, which must find the run where the save left it.
    /// </summary>
    void Relaunch(EndToEndPlayer player)
    {
        var d = Player;
        var before = Run(d);
        // The level advance saved the run on its way here; nothing of it has changed since.
        var onDisk = SaveStore.Open(dataDir).Load<GameParam?>("GameParamData", null);
        Assert.NotNull(onDisk);
        Assert.Equal(before, Run(onDisk!.playerData));
        Shot("1-04-before-quit", player);

        window!.CloseAsPlayer();
        window.Dispose();
        window = EndToEndWindow.Launch(output, Title, _ => { });
        player.Relaunched(window);

        Assert.Equal(before, Run(Player));
        Assert.Equal(SturdyHP, Player.MaxHP);
        var sm = player.WaitForSetUp();
        Assert.True(player.RunUntil(() => player.HandReady(sm), 10), "the battle of level 4 did not start again after the relaunch");
        Shot("1-04-relaunch", player);
    }

    /// <summary>What makes a run the same run: where it is, what it owns, how far the tutorial and the plan go.</summary>
    static (int stage, int level, double coins, int cards, int step, string plan) Run(PlayerData d) =>
        (d.Stage, d.SubStage, d.Coin, d.OwnedCards.Count, d.step, string.Join(",", d.eventList));

    void Shot(string name, EndToEndPlayer player)
    {
        // A level's screen shows its level ("1-04-shop": "Lv.1-4"; the boss level is "Lv.1-X").
        var level = System.Text.RegularExpressions.Regex.Match(name, @"^(\d)-(\d\d)-");
        if (level.Success && player.Stage is { } sm)
        {
            int stage = int.Parse(level.Groups[1].Value), sub = int.Parse(level.Groups[2].Value);
            Assert.Equal(sub == 10 ? $"Lv.{stage}-X" : $"Lv.{stage}-{sub}", sm.stageUI.lvText.Value);
        }
        var file = Path.Combine(shots, $"e2e-{++shotCount:00}-{name}.png");
        var px = window!.Backend.TakeScreenshot(file);
        output.WriteLine($"screenshot: {file}");
        Assert.True(File.Exists(file), $"screenshot not written: {file}");
        // A frame that is nearly all black means nothing was drawn.
        Assert.True(WindowSession.ShareOfWindow(px, 0, 0, px.Width, px.Height, p => !WindowSession.Dark(p)) > 0.1f,
            $"the screen {name} is blank");
    }
}

/// <summary>
/// The game in its window on the test's data folder, and the player's mouse: each press and release
/// is sent by xdotool in a step of its own, with frames drawn in between so the game reads them as a
/// player's click.
/// </summary>
sealed class EndToEndWindow : IPlayerHands, IDisposable
{
    readonly ITestOutputHelper output;
    readonly string title;
    readonly string windowId;

    /// <summary>Game seconds per real second.</summary>
    public const float GameSpeed = 2f;

    public GameHost Host { get; }
    public RaylibBackend Backend { get; }

    // Xvfb resets itself when its last client leaves, and a window opened during the reset fails:
    // one connection held for the whole run (relaunch included) keeps the server up.
    static readonly IntPtr keepServer = HoldServer();

    EndToEndWindow(ITestOutputHelper output, string title, Action<GameParam> prepare)
    {
        GC.KeepAlive(keepServer);
        this.output = output;
        this.title = title;
        var problem = Display.Check();
        Assert.True(problem == null, problem);
        // Frames as fast as the machine draws them (no cap, and no multisampling, which halves the frame
        // rate under software GL), and the game clock at twice the wall clock: every wait and motion of
        // the game runs on game time, so the run is the same, only shorter.
        Backend = new RaylibBackend(new RaylibWindowOptions { Title = title, TargetFps = 0, Msaa = false });
        Host = new GameHost(Backend);
        Time.TimeScale = GameSpeed;
        GameScenes.Register(Host.Scenes);
        Host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        Host.RunFrames(2);
        prepare(SaveLoadManager.Instance!.GameParamData);
        windowId = FindWindow();
    }

    public static EndToEndWindow Launch(ITestOutputHelper output, string title, Action<GameParam> prepare) =>
        new(output, title, prepare);

    string FindWindow()
    {
        using var search = Start("search", "--sync", "--name", $"^{title}$");
        RunWhile(search, 10);
        var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(id), $"no window named {title}");
        return id!.Trim();
    }

    public void Tap(GameObject target)
    {
        var p = Backend.Letterbox.CanvasToWindow(target.Transform.CanvasCenter);
        int x = Math.Max(1, (int)MathF.Round(p.X)), y = Math.Max(1, (int)MathF.Round(p.Y));
        // The press and the release reach the game in frames of their own: both read in one frame
        // would be no click at all. The pointer moves just before the press, as a hand does.
        Xdotool("mousemove", "--window", windowId, x.ToString(), y.ToString(), "mousedown", "1");
        Host.RunFrames(2);
        Xdotool("mouseup", "1");
        Host.RunFrames(2);
    }

    /// <summary>What a window manager sends when the player clicks the window's close box.</summary>
    public void CloseAsPlayer()
    {
        IntPtr display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X connection to close the window with");
        try
        {
            var window = (IntPtr)long.Parse(windowId);
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
                data1 = IntPtr.Zero, // CurrentTime
            };
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }

        var clock = Stopwatch.StartNew();
        while (!Backend.ShouldClose)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 5, "the window did not take the close request");
            Host.RunFrame();
        }
        // The game's own loop then ends as it does for a player: every component hears the quit.
        Host.Run();
    }

    void Xdotool(params string[] args)
    {
        using var p = Start(args);
        RunWhile(p, 5);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    void RunWhile(Process p, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed.TotalSeconds < seconds) Host.RunFrame();
        if (!p.HasExited)
        {
            p.Kill();
            Assert.Fail($"xdotool did not finish in {seconds} s");
        }
        p.WaitForExit();
    }

    static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started");
    }

    public void Dispose()
    {
        output.WriteLine($"closed {title}: {Time.FrameCount} frames in {Time.RealTimeSinceStart:0.0} s");
        Host.Dispose();
    }

    static IntPtr HoldServer()
    {
        try { return XOpenDisplay(null); }
        catch (DllNotFoundException) { return IntPtr.Zero; }
    }

    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr data0, data1, data2, data3, data4;
        // The rest of the 24-long XEvent union.
        public IntPtr pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long eventMask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);
}
