using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.Benchmarks;

/// <summary>
/// What one owned card costs in memory: the window process (or a headless one) with the deck screen open
/// on 50 and on 1,000 owned cards, each in a process of its own, A B A B. The cost per card is the
/// difference of the two working sets over the 950 cards between them.
/// </summary>
public static class DeckMemoryBenchmark
{
    const string Mode = "deck-memory";
    const int Few = 50, Many = 1000, Rounds = 5;

#pragma warning disable CA2255 // the child process must know its mode before the report runs
    [ModuleInitializer]
    internal static void RegisterChild()
    {
        ChildModes.All[Mode] = Child;
        Extras.All.Add(Run);
        // "--child deck-memory-figures" runs these figures alone.
        ChildModes.All[Mode + "-figures"] = _ =>
        {
            Run(new Report().Line);
            return 0;
        };
    }
#pragma warning restore CA2255

    public static void Run(Action<string, double, string> report)
    {
        Figure(report, window: false);
        if (Display.Check() is string problem)
        {
            Console.Error.WriteLine("deck screen memory in the window skipped: " + problem);
            return;
        }
        Figure(report, window: true);
    }

    static void Figure(Action<string, double, string> report, bool window)
    {
        string where = window ? "window" : "headless";
        var few = new List<Sample>();
        var many = new List<Sample>();
        for (int i = 0; i < Rounds; i++)
        {
            if (RunChild(Few, window) is { } a) few.Add(a);
            if (RunChild(Many, window) is { } b) many.Add(b);
        }
        if (few.Count == 0 || many.Count == 0) return;
        double Mib(double bytes) => bytes / (1024.0 * 1024.0);
        var wsFew = few.Select(s => (double)s.WorkingSet).ToList();
        var wsMany = many.Select(s => (double)s.WorkingSet).ToList();
        report($"working set, deck screen open, {where}: {Many} cards (min / median)",
            Mib(wsMany.Min()), string.Create(CultureInfo.InvariantCulture, $"/ {Mib(Stats.Median(wsMany)):0.#} MiB"));
        report($"working set, deck screen open, {where}: {Few} cards (min / median)",
            Mib(wsFew.Min()), string.Create(CultureInfo.InvariantCulture, $"/ {Mib(Stats.Median(wsFew)):0.#} MiB"));
        // Pairs in run order, so a drift of the machine meets both sides alike.
        var perCard = few.Zip(many, (f, m) => (m.WorkingSet - f.WorkingSet) / (double)(Many - Few) / 1024.0).ToList();
        var heapPerCard = few.Zip(many, (f, m) => (m.ManagedHeap - f.ManagedHeap) / (double)(Many - Few) / 1024.0).ToList();
        report($"memory per owned card, deck screen open, {where}: working set (min / median)",
            perCard.Min(), string.Create(CultureInfo.InvariantCulture, $"/ {Stats.Median(perCard):0.##} KiB (goal 20)"));
        report($"memory per owned card, deck screen open, {where}: managed heap (min / median)",
            heapPerCard.Min(), string.Create(CultureInfo.InvariantCulture, $"/ {Stats.Median(heapPerCard):0.##} KiB"));
        foreach (var s in few.Concat(many).Where(s => s.Crashed != null)) Console.Error.WriteLine(s.Crashed);
    }

    readonly record struct Sample(long WorkingSet, long ManagedHeap, string? Crashed = null);

    static Sample? RunChild(int cards, bool window)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(DeckMemoryBenchmark).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(Mode);
        psi.ArgumentList.Add(cards.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(window ? "window" : "headless");
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            Console.Error.WriteLine($"{Mode} {cards}: the child did not finish");
            return null;
        }
        var parts = stdout.Result.Trim().Split('\n').LastOrDefault()?.Split(' ');
        if (p.ExitCode != 0 || parts is not { Length: 2 })
        {
            Console.Error.WriteLine($"{Mode} {cards} ({(window ? "window" : "headless")}) failed with exit code {p.ExitCode}: {stderr.Result.Trim()}");
            return null;
        }
        return new Sample(long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    static int Child(string[] args)
    {
        int cards = int.Parse(args[0], CultureInfo.InvariantCulture);
        bool window = args.Length > 1 && args[1] == "window";
        IBackend backend = window
            ? new RaylibBackend(new RaylibWindowOptions { TargetFps = 0, Title = "Card Battler Memory Benchmark" })
            : new HeadlessBackend();
        using var deck = DeckScreen.Open(backend, cards);
        // Scroll through the whole list once so every view has been drawn, then settle.
        var scroll = deck.Panel.cardScroll!;
        for (int i = 0; i < 120; i++)
        {
            scroll.MoveBy(new System.Numerics.Vector2(0, (i < 60 ? 1 : -1) * 1500));
            deck.Host.RunFrame();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        deck.Host.RunFrames(30);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{self.WorkingSet64} {heap}"));
        return 0;
    }
}

/// <summary>The game on the home screen with a given number of owned cards, and the deck screen open on them.</summary>
public sealed class DeckScreen : IDisposable
{
    readonly string dataDir;
    public GameHost Host { get; }
    public CardDeckPanel Panel { get; }

    DeckScreen(string dataDir, GameHost host, CardDeckPanel panel)
    {
        this.dataDir = dataDir;
        Host = host;
        Panel = panel;
    }

    public static DeckScreen Open(IBackend backend, int ownedCards)
    {
        var dataDir = Directory.CreateTempSubdirectory("cardbattler-bench-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", dataDir);
        GameSettings.Current = new GameSettings();
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Seed(3);
        var host = new GameHost(backend);
        GameScenes.Register(host.Scenes);
        host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        host.RunFrames(2);
        var record = SaveLoadManager.Instance!.GameParamData;
        record.currentState = GameState.Home;
        record.playerData.step = 10;
        var monsters = GameDB.Instance!.monsterDB.Monsters;
        record.playerData.OwnedCards = Enumerable.Range(0, ownedCards)
            .Select(i => new CardData(monsters[i % monsters.Length]) { lv = 1 + i / monsters.Length % 9, isAssignedDeck = i % 3 == 0 })
            .ToList();

        StageUI? ui = null;
        for (int i = 0; i < 2000 && ui is not { homePanel.panelObj.ActiveSelf: true }; i++)
        {
            host.RunFrame();
            ui = host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>() is { IsSetUp: true } sm ? sm.stageUI : null;
        }
        if (ui == null) throw new InvalidOperationException("the home screen did not come up");
        host.RunFrames(10);
        ui.ActivateCardDeckPanel(Menu.Deck);
        host.RunFrames(60);
        var deck = ui.cardDeckPanel;
        if (deck.viewingCardObjs.Count != ownedCards) throw new InvalidOperationException($"the list shows {deck.viewingCardObjs.Count} cards");
        return new DeckScreen(dataDir, host, deck);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
