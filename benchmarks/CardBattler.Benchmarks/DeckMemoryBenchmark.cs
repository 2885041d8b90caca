/*
 * Measures the memory one owned card adds to the open deck screen by running the same scenario in
 * two child processes and subtracting. Register adds the child mode and, for window and headless,
 * one trial whose values feed three figures. Pair starts the small child, waits for it, then
 * starts the large one; Child builds the screen through DeckScreen, scrolls, collects garbage and
 * prints its working set and heap in bytes. DeckScreen needs AtHome before Open, and Dispose when
 * done, because it owns the host and a temporary data folder.
 */
using System.Diagnostics;
using System.Globalization;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.Benchmarks;

/// <summary>
/// What one owned card costs in memory: the process with the deck screen open on 1,000 owned cards beside
/// the same on 50, each in a process of its own, one after the other in every round. The cost per card is
/// the difference of the two over the 950 cards between them.
/// </summary>
public sealed class DeckMemoryBenchmark : IFigures
{
    const string Mode = "deck-memory";
    const int Few = 50, Many = 1000;

    public int Order => 35;

    public void Register(Bench bench)
    {
        // Bench registers the figures before it looks at "--child", so the child finds this mode
        // too.
        bench.Mode(Mode, Child);
        foreach (var where in new[] { "window", "headless" })
        {
            // The figures below pick from this one trial, and Bench keeps results by trial and
            // round, so a round starts two children per backend however many values are read.
            var pair = Trial.InProcess($"{Mode} {where}", () => Pair(where));
            bench.Add($"working set with the deck screen open, {where}: {Many} owned cards, floor {Few}", "MiB", pair["many_mib"], pair["few_mib"]);
            bench.Add($"memory per owned card with the deck screen open, {where}: working set", "KiB", pair["card_kib"], target: "≤ 20 KiB");
            bench.Add($"memory per owned card with the deck screen open, {where}: managed heap", "KiB", pair["heap_kib"]);
        }
    }

    static IReadOnlyDictionary<string, double> Pair(string where)
    {
        // Run returns after the child has exited, so the two never compete for memory. A child
        // that fails throws TrialFailed, which fails the round for every figure of this trial.
        var few = ChildProcess.Run(Mode, new[] { Few.ToString(CultureInfo.InvariantCulture), where });
        var many = ChildProcess.Run(Mode, new[] { Many.ToString(CultureInfo.InvariantCulture), where });
        const double Mib = 1024.0 * 1024.0;
        // The values are doubles, so nothing is truncated: a working set larger by 19,456,000
        // bytes, over 950 cards and then 1024, gives 20 KiB per card.
        return new Dictionary<string, double>
        {
            ["few_mib"] = few["ws"] / Mib,
            ["many_mib"] = many["ws"] / Mib,
            ["card_kib"] = (many["ws"] - few["ws"]) / (Many - Few) / 1024.0,
            ["heap_kib"] = (many["heap"] - few["heap"]) / (Many - Few) / 1024.0,
        };
    }

    static int Child(string[] args)
    {
        int cards = int.Parse(args[0], CultureInfo.InvariantCulture);
        IBackend backend = args.Length > 1 && args[1] == "window"
            ? new RaylibBackend(new RaylibWindowOptions { TargetFps = 0, Title = "Card Battler Memory Benchmark" })
            : new HeadlessBackend();
        using var deck = DeckScreen.AtHome(backend, cards);
        deck.Open();
        deck.Host.RunFrames(60);
        // Through the whole list and back, so every view has been drawn once, then settle.
        var scroll = deck.Panel.cardScroll!;
        // Sixty steps of 1500 one way, then sixty back.
        for (int i = 0; i < 120; i++)
        {
            scroll.MoveBy(new System.Numerics.Vector2(0, (i < 60 ? 1 : -1) * 1500));
            deck.Host.RunFrame();
        }
        // The second collection frees objects that were only waiting for their finalizers to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        deck.Host.RunFrames(30);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        ChildOutput.Print("ws", self.WorkingSet64);
        // Forces another collection, so it comes after the working set has been read.
        ChildOutput.Print("heap", GC.GetTotalMemory(forceFullCollection: true));
        return 0;
    }
}

/// <summary>The game on the home screen with a given number of owned cards, and the deck screen opened on them.</summary>
public sealed class DeckScreen : IDisposable
{
    readonly string dataDir;
    readonly int ownedCards;
    public GameHost Host { get; }
    public StageUI UI { get; }
    public CardDeckPanel Panel => UI.cardDeckPanel;

    DeckScreen(string dataDir, GameHost host, StageUI ui, int ownedCards)
    {
        this.dataDir = dataDir;
        Host = host;
        UI = ui;
        this.ownedCards = ownedCards;
    }

    public static DeckScreen AtHome(IBackend backend, int ownedCards)
    {
        var dataDir = Directory.CreateTempSubdirectory("cardbattler-bench-").FullName;
        // The data folder, settings and transport are process-wide, and are set before the host is
        // built.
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
        // Card i takes monster i modulo the monster count; its level rises by one per full pass
        // and wraps after 9. Every third card is in the deck: 17 of 50.
        record.playerData.OwnedCards = Enumerable.Range(0, ownedCards)
            .Select(i => new CardData(monsters[i % monsters.Length]) { lv = 1 + i / monsters.Length % 9, isAssignedDeck = i % 3 == 0 })
            .ToList();

        StageUI? ui = null;
        for (int i = 0; i < 2000 && ui is not { homePanel.panelObj.ActiveSelf: true }; i++)
        {
            host.RunFrame();
            ui = host.StageManager() is { IsSetUp: true } sm ? sm.stageUI : null;
        }
        if (ui == null) throw new InvalidOperationException("the home screen did not come up");
        host.RunFrames(10);
        return new DeckScreen(dataDir, host, ui, ownedCards);
    }

    /// <summary>Opens the deck screen in Deck mode and runs its first frame.</summary>
    public void Open()
    {
        UI.ActivateCardDeckPanel(Menu.Deck);
        Host.RunFrame();
        // A list with another number of cards would give a wrong cost per card, so the run fails
        // instead.
        if (Panel.viewingCardObjs.Count != ownedCards) throw new InvalidOperationException($"the list shows {Panel.viewingCardObjs.Count} cards");
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted after the game has shut down.
        Host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
