/*
 * Measures a busy battle, the headless soak and start-up, and hands each result to a report
 * callback as name, value and unit. Register hooks Run into the extras and adds the child modes;
 * Run does the headless work in this process, then the window work through RunChild, which starts
 * this program again and parses what the child prints. The battle child also prints what an
 * average frame draws, counted by DrawCounts, and those counts become the arguments of the bare
 * drawing child, so the battle must run first. BusyBattle sets up the fight that both the headless
 * and window measurements use.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using CardBattler.Engine.UI;
using CardBattler.Soak;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CardBattler.Benchmarks;

/// <summary>
/// The figures of a busy battle, of memory, of the headless soak and of start-up to the home screen.
/// Window figures run in child processes (each from its own start, LP_NUM_THREADS=4), every one beside
/// a floor measured in the same run: a bare Raylib-cs program doing the same amount of drawing.
/// </summary>
public static class Figures
{
    const string BattleMode = "battle-window";
    const string BareDrawMode = "bare-draw";
    const string HomeMode = "home-first";
    const int StartRuns = 5;

    /// <summary>
    /// Guards Register: a second call would add Run to the extras again and report every figure
    /// twice.
    /// </summary>
    static bool registered;

    /// <summary>Adds the figures and their child modes; Program calls it first thing.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        ChildModes.All[BattleMode] = _ => BattleWindowChild();
        ChildModes.All[BareDrawMode] = BareDrawChild;
        ChildModes.All[HomeMode] = rest => HomeFirstChild(rest);
        // "--child figures" runs these figures alone.
        ChildModes.All["figures"] = _ =>
        {
            Run(new Report().Line);
            return 0;
        };
        Extras.All.Add(Run);
    }

    /// <summary>
    /// The headless figures come first because they need no display; when Display.Check returns a
    /// problem, they have already been reported and the rest is skipped.
    /// </summary>
    public static void Run(Action<string, double, string> report)
    {
        HeadlessFigures(report);
        if (Display.Check() is string problem)
        {
            Console.Error.WriteLine("battle and start-up window figures skipped: " + problem);
            return;
        }
        WindowFigures(report);
        StartupFigures(report);
    }

    // ----- headless -----

    static void HeadlessFigures(Action<string, double, string> report)
    {
        // The block disposes the battle before the soak starts, so its host is not alive while the
        // soak is timed.
        using (var battle = BusyBattle.Open(new HeadlessBackend()))
        {
            battle.WarmUp();
            report("battle bytes allocated per frame, steady, headless", battle.AllocatedPerFrame(300), "B");
        }
        var soak = SoakRunner.Run(new SoakOptions { Runs = 20, Seed = 1 });
        // Faults are only noted on the error stream; the speed is still reported.
        if (soak.Faults.Count > 0) Console.Error.WriteLine($"the soak found {soak.Faults.Count} fault(s) while it was timed");
        report("headless soak runs per second (20 runs, seed 1, one process)", soak.RunsPerSecond, "runs/s");
    }

    // ----- the busy battle in the window -----

    static void WindowFigures(Action<string, double, string> report)
    {
        var game = RunChild(BattleMode);
        // Without the battle's counts there is nothing for the floor to draw, so no window figure
        // is reported.
        if (game == null) return;
        double frame = game["frame_ms"];
        string msaa = game["msaa"] > 0 ? "4x MSAA" : "no MSAA";
        report($"busy battle frame in the window (3 enemies, 5 cards, numbers flying; LP_NUM_THREADS=4, {msaa})", frame, "ms");

        // The floor: a bare Raylib-cs program drawing as many pictures, panels, boxes and texts per frame.
        var bare = RunChild(BareDrawMode, Args(game["pictures"], game["panels"], game["boxes"], game["texts"], game["chars"], game["msaa"]));
        // A failed floor costs only its own line and the ratio; the allocation and peak figures
        // below come from the battle child alone.
        if (bare != null)
        {
            report(string.Create(CultureInfo.InvariantCulture,
                $"bare raylib frame drawing the same ({game["pictures"]:0} pictures, {game["panels"]:0} panels, {game["boxes"]:0} boxes, {game["texts"]:0} texts)"),
                bare["frame_ms"], "ms");
            report("busy battle frame / bare raylib frame", frame / bare["frame_ms"], "ratio");
        }
        report("battle bytes allocated per frame, steady, in the window", game["alloc_per_frame"], "B");
        report("peak working set of the window process (battle)", game["peak_mib"], "MiB");
    }

    static int BattleWindowChild()
    {
        // No frame cap, so the time is the cost of a frame and not of waiting for the next one.
        var options = new RaylibWindowOptions { TargetFps = 0, Title = "Card Battler Battle Benchmark" };
        using var battle = BusyBattle.Open(new RaylibBackend(options));
        battle.WarmUp();
        var (frameMs, counts) = battle.TimeFrames(600);
        // Runs after the timing, on the same battle, with no new damage numbers.
        long alloc = battle.AllocatedPerFrame(300);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Print("frame_ms", frameMs);
        Print("pictures", counts.Pictures);
        Print("panels", counts.Panels);
        Print("boxes", counts.Boxes);
        Print("texts", counts.Texts);
        Print("chars", counts.Chars);
        // Passed on so the bare window asks for the same antialiasing as the game's.
        Print("msaa", options.Msaa ? 1 : 0);
        Print("alloc_per_frame", alloc);
        // The peak covers the whole life of the process, loading and warm-up included, not just
        // the timed frames.
        Print("peak_mib", self.PeakWorkingSet64 / (1024.0 * 1024.0));
        return 0;
    }

    /// <summary>
    /// Draws the given number of shapes per frame with plain Raylib calls and prints the median
    /// frame time. It uses none of the game's scenes, layout or text caching, so the difference
    /// from the battle is the cost of the game above the drawing.
    /// </summary>
    static int BareDrawChild(string[] args)
    {
        // The counts are averages and may be fractional, so they are rounded to whole shapes: 12.4
        // pictures become 12.
        var n = args.Select(a => (int)Math.Round(double.Parse(a, CultureInfo.InvariantCulture))).ToArray();
        // Exit code 2 makes RunChild return null in the parent.
        if (n.Length < 6) return 2;
        int pictures = n[0], panels = n[1], boxes = n[2], texts = n[3], chars = n[4];
        bool msaa = n[5] != 0;

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.InitWindow(540, 960, "Card Battler Bare Benchmark");
        RL.SetTargetFPS(0);
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var texture = RL.LoadTexture(Path.Combine(assets, "monsters", "Fang.png"));
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        // Null and 0 load Raylib's default character set, which holds the digit drawn below.
        var font = RL.LoadFontEx(Path.Combine(assets, "fonts", "MPLUS1p-Regular.ttf"), 48, null, 0);
        // Texts of the battle's average length; made once, as a program that caches its texts would.
        int perText = Math.Max(1, chars / Math.Max(1, texts));
        // Integer division: 90 characters over 12 texts give 7 per text. The guards above keep the
        // divisor and the length at 1 or more when there are no texts.
        var line = new string('8', perText);

        var times = new List<double>();
        // 720 frames with the first 120 left out of the median leave 600, matching the battle's
        // 120 warm-up and 600 timed frames.
        for (int f = 0; f < 720; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(RColor.Black);
            for (int i = 0; i < pictures; i++)
            {
                // The remainders spread the pictures over the window without random numbers, so
                // every run draws the same. Picture 13 lands at x = 40 + 481 % 460 = 61 and y = 60
                // + 689 = 749.
                float x = 40 + i * 37 % 460, y = 60 + i * 53 % 840;
                // The origin (32, 32) is the middle of the 64 by 64 target, so the picture turns
                // about its centre, one degree further each frame.
                RL.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, texture.Width, texture.Height),
                    new Raylib_cs.Rectangle(x, y, 64, 64), new Vector2(32, 32), (i * 7 + f) % 360, RColor.White);
            }
            for (int i = 0; i < panels; i++)
            {
                var r = new Raylib_cs.Rectangle(20 + i * 29 % 400, 30 + i * 41 % 800, 120, 70);
                // A panel costs two calls, fill and outline, as DrawCounts counts images with
                // rounded corners or an outline as panels.
                RL.DrawRectangleRounded(r, 0.3f, 8, new RColor(40, 30, 90, 230));
                RL.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 2, new RColor(200, 170, 60, 255));
            }
            for (int i = 0; i < boxes; i++)
                RL.DrawRectangle(10 + i * 31 % 480, 20 + i * 47 % 900, 90, 40, new RColor(90, 80, 160, 200));
            for (int i = 0; i < texts; i++)
                RL.DrawTextEx(font, line, new Vector2(10 + i * 23 % 400, 10 + i * 37 % 920), 20, 1, RColor.RayWhite);
            // EndDrawing sends the batched shapes and swaps the buffers, so it must stay inside
            // the timed span.
            RL.EndDrawing();
            if (f >= 120) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // The font and texture live in the window's graphics context, so they are released before
        // it closes.
        RL.UnloadFont(font);
        RL.UnloadTexture(texture);
        RL.CloseWindow();
        Print("frame_ms", Stats.Median(times));
        return 0;
    }

    // ----- start-up to the home screen -----

    static void StartupFigures(Action<string, double, string> report)
    {
        // The save is made once, here, and every home child opens the same folder.
        string folder = HomeSave();
        try
        {
            var bare = new List<double>();
            var home = new List<double>();
            // The bare window and the game take turns, so a machine that slows down over time
            // affects both alike.
            for (int i = 0; i < StartRuns; i++)
            {
                // A failed child returns null, which does not match the pattern, so that run is
                // left out of the median.
                if (RunChild("bare")?["value"] is double b) bare.Add(b);
                if (RunChild(HomeMode, folder)?["home_ms"] is double h) home.Add(h);
            }
            // With no good run on one side there is no ratio, so neither figure is reported; the
            // folder is still deleted.
            if (bare.Count == 0 || home.Count == 0) return;
            double mb = Stats.Median(bare), mh = Stats.Median(home);
            report("start-up to the first drawn home screen (a save at home)", mh, "ms");
            // This is the ratio of the two medians, not the median of paired ratios: 500 ms over
            // 200 ms gives 2.5.
            report("start-up to the first drawn home screen / bare window's first frame", mh / mb, "ratio");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>A data folder whose save opens on the home screen, written by the game itself.</summary>
    static string HomeSave()
    {
        string folder = Directory.CreateTempSubdirectory("cardbattler-bench-home-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", folder);
        GameSettings.Current = new GameSettings();
        // Disposed on return, so this host is gone before a child opens the folder.
        using var host = new GameHost(new HeadlessBackend());
        CardBattler.Scenes.GameScenes.Register(host.Scenes);
        host.Scenes.Load(CardBattler.Scenes.GameScenes.Manager, LoadSceneMode.Single);
        // The manager scene needs to have run before SaveLoadManager.Instance is used below.
        host.RunFrames(2);
        var record = SaveLoadManager.Instance!.GameParamData;
        record.playerData.step = 10;
        record.playerData.Coin = 250;
        // The state must be set before the save is written, as it decides which screen the
        // children come up on.
        record.currentState = GameState.Home;
        SaveLoadManager.Instance.SaveGameParamData();
        return folder;
    }

    static int HomeFirstChild(string[] rest)
    {
        if (rest.Length < 1) return 2;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", rest[0]);
        // The game's own start: its window and frame cap, as a player launches it.
        using var host = CardBattler.Program.CreateHost(headless: false);
        CardBattler.Scenes.GameScenes.Register(host.Scenes);
        host.Scenes.Load(CardBattler.Scenes.GameScenes.Manager, LoadSceneMode.Single);
        // A limit on frames, so a start that never reaches the home screen ends with an error and
        // exit code 1 instead of hanging.
        for (int i = 0; i < 2000; i++)
        {
            host.RunFrame();
            // The frame just drawn shows the home screen in its place.
            if (Stage(host)?.stageUI is { homePanel: { } home } && home.panelObj.ActiveSelf &&
                home.panelObjRT.AnchoredPosition == home.basePos)
            {
                Print("home_ms", SinceStart());
                return 0;
            }
        }
        Console.Error.WriteLine("the home screen never showed");
        return 1;
    }

    // ----- helpers -----

    static StageManager? Stage(GameHost host) =>
        host.Scenes.Get(CardBattler.Scenes.GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    /// <summary>
    /// Counts from the moment the system started the process, so loading the runtime is included,
    /// which a stopwatch begun in Main would miss. It is wall-clock time, so a clock change during
    /// start-up would shift it.
    /// </summary>
    static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point that RunChild parses, and R keeps full
    /// precision. The key must hold no space, since RunChild accepts exactly two parts on a line.
    /// </summary>
    static void Print(string key, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key} {value:R}"));

    static string[] Args(params double[] values) => values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Runs this executable in a child mode with LP_NUM_THREADS=4 and reads its "key value" lines;
    /// a lone number (the lead's modes print one) comes back under "value".
    /// </summary>
    static Dictionary<string, double>? RunChild(string mode, params string[] extra)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is the host itself, so the
        // assembly has to be its first argument.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Figures).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        foreach (var e in extra) psi.ArgumentList.Add(e);
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // Kills the child and any processes it started, after three minutes.
            p.Kill(true);
            Console.Error.WriteLine($"{mode}: the child did not finish");
            return null;
        }
        var values = new Dictionary<string, double>();
        // Lines of any other shape, such as log output, are ignored, and a repeated key keeps its
        // last value.
        foreach (var raw in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
            else if (parts.Length == 1 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lone)) values["value"] = lone;
        }
        // Values printed before a failure are thrown away: a non-zero exit gives null even if some
        // lines were read.
        if (p.ExitCode != 0 || values.Count == 0)
        {
            Console.Error.WriteLine($"{mode} failed ({p.ExitCode}): {stderr.Result.Trim()}");
            return null;
        }
        return values;
    }
}

/// <summary>What one drawn frame of the canvas holds, counted as the renderer hands it to a painter.</summary>
public sealed class DrawCounts : ICanvasPainter
{
    /// <summary>
    /// Doubles, because Scale turns the totals into averages per frame.
    /// </summary>
    public double Pictures, Panels, Boxes, Texts, Chars;

    /// <summary>
    /// Clips and particles are not counted, so the bare program draws nothing in their place.
    /// </summary>
    public void PushClip(Rect canvasRect) { }
    public void PopClip() { }
    public void DrawParticles(ParticleEmitter emitter, in Matrix3x2 localToCanvas) { }

    public void DrawImage(Image image, in Matrix3x2 localToCanvas, Rect rect, Color color)
    {
        // The sprite is tested first, so an image with both a sprite and rounded corners counts as
        // a picture, not a panel.
        if (image.Sprite != null) Pictures++;
        else if (image.CornerRadius > 0 || image.OutlineWidth > 0) Panels++;
        else Boxes++;
    }

    public void DrawText(Text text, in Matrix3x2 localToCanvas, Rect rect, Color color, TextLayout layout)
    {
        Texts++;
        Chars += text.Value.Length;
    }

    public void Scale(double by)
    {
        Pictures *= by; Panels *= by; Boxes *= by; Texts *= by; Chars *= by;
    }
}

/// <summary>
/// A battle on the real scenes that keeps going: three enemies and a player too strong to fall, the
/// player's turn open with a full hand, and damage numbers popping over every figure.
/// </summary>
public sealed class BusyBattle : IDisposable
{
    readonly GameHost host;
    readonly string folder;
    /// <summary>
    /// Null until Start has found the player's turn; Frame relies on it, so a battle is handed out
    /// only through Open.
    /// </summary>
    StageManager sm = null!;

    BusyBattle(IBackend backend)
    {
        folder = Directory.CreateTempSubdirectory("cardbattler-bench-battle-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", folder);
        GameSettings.Current = new GameSettings();
        WebRequest.Transport = WebRequest.Offline;
        // Fixed seeds start every run from the same random state.
        GameRandom.Seed(9);
        CosmeticRandom.Seed(9);
        host = new GameHost(backend);
    }

    public static BusyBattle Open(IBackend backend)
    {
        var battle = new BusyBattle(backend);
        battle.Start();
        return battle;
    }

    void Start()
    {
        CardBattler.Scenes.GameScenes.Register(host.Scenes);
        host.Scenes.Load(CardBattler.Scenes.GameScenes.Manager, LoadSceneMode.Single);
        host.RunFrames(2);
        // The loaded record is edited in memory, before the frames below bring up the battle from
        // it.
        var record = SaveLoadManager.Instance!.GameParamData;
        var d = record.playerData;
        d.step = 10;
        d.Stage = d.StageHigh = 2;
        d.SubStage = 4;
        d.eventList = new List<int> { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
        d.MaxHP = d.CurrentHP = 1e9;
        var e = record.enemyData;
        var party = new[] { Mon.Bat, Mon.Ghost, Mon.Demon };
        // The lists that follow run parallel to the party, one entry per enemy, so a change to the
        // party changes them all together.
        e.enemyCount = party.Length;
        e.Monsters = party.ToList();
        e.Atks = party.Select(_ => 1.0).ToList();
        e.Defenses = party.Select(_ => 0.0).ToList();
        // With 1e9 hit points against an attack of 1, neither side should fall during the measured
        // frames.
        e.MaxHPs = party.Select(_ => 1e9).ToList();
        e.CurrentHPs = party.Select(_ => 1e9).ToList();
        e.buffs = party.Select(_ => new List<BuffData>()).ToList();

        // Runs until the stage is set up, it is the player's turn and all five cards are in hand;
        // a stage that never gets there throws after 100,000 frames.
        for (int i = 0; i < 100_000; i++)
        {
            host.RunFrame();
            if (Stage() is { IsSetUp: true, CurrentTurn: Turn.Player } s && s.deckController.hands.Count == 5)
            {
                sm = s;
                return;
            }
        }
        throw new InvalidOperationException("the battle did not reach the player's turn");
    }

    StageManager? Stage() =>
        host.Scenes.Get(CardBattler.Scenes.GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    public void WarmUp()
    {
        for (int i = 0; i < 120; i++) Frame(i, withNumbers: true);
    }

    /// <summary>
    /// Numbers are spawned straight from the generator, without an attack. On frame 8 each of the
    /// three enemy slots shows 108 with the flag false, on frame 16 it shows 116 with the flag
    /// true, and the player's number stays between 7 and 56.
    /// </summary>
    void Frame(int i, bool withNumbers)
    {
        if (withNumbers && i % 8 == 0)
        {
            for (int slot = 0; slot < 3; slot++) sm.damageTextGenerator.GenerateDamageText(slot, 100 + i % 900, i % 16 == 0);
            sm.damageTextGenerator.GeneratePlayerDamageText(7 + i % 50, false);
        }
        host.RunFrame();
    }

    /// <summary>The median frame while numbers fly, and what an average frame draws.</summary>
    public (double frameMs, DrawCounts counts) TimeFrames(int frames)
    {
        var times = new List<double>(frames);
        var counts = new DrawCounts();
        var renderer = new CanvasRenderer(host.Backend.TextMeasurer);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(i, withNumbers: true);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Counting renders the canvas a second time, so it is done after the frame's time is
            // taken, and only on every tenth frame.
            if (i % 10 == 0) renderer.Render(host, counts);
        }
        // Turns totals into averages: 600 frames give 60 samples, and 10 / 600 is 1 / 60. The
        // average is exact when frames is a multiple of ten.
        counts.Scale(10.0 / frames);
        return (Stats.Median(times), counts);
    }

    /// <summary>Bytes allocated on this thread per frame of the open turn, nothing being tapped.</summary>
    public long AllocatedPerFrame(int frames)
    {
        // Let the last numbers land and go back to their pool first.
        for (int i = 0; i < 90; i++) Frame(i, withNumbers: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(i, withNumbers: false);
        // Whole-number division drops the remainder: 299 bytes over 300 frames is reported as 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    public void Dispose()
    {
        // The host is shut down before its data folder is removed; a folder that is still in use
        // is left behind without failing the run.
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
