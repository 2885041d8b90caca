using System.Globalization;
using CardBattler.Engine.Storage;
using CardBattler.TestSupport;

namespace CardBattler.Soak;

/// <summary>
/// One seeded run of the real "Manager" and "Stage" scenes on the headless host, on the tests' rig (a data
/// folder of its own, the seed, no network): the random player taps until the run ends, and the checks run
/// after every step and every save.
/// </summary>
public sealed class SoakRun : IDisposable
{
    /// <summary>Game seconds with nothing to tap before the run counts as stuck.</summary>
    const double StuckSeconds = 90;
    const double IdleStep = 0.1;

    readonly int seed, run, budget;
    readonly bool check;
    readonly TextWriter? trace;
    readonly Action<Fault>? onFault;
    readonly Random rng;
    readonly Start start;
    readonly HeadlessGame game;
    readonly GameHost host;
    readonly Player player;
    readonly Checks checks = new();
    readonly List<Fault> faults = new();
    SaveStore? watchedStore;
    StageManager? stage;
    int step, saves;
    readonly Dictionary<string, int> taken = new();

    /// <param name="from">Where the run begins; by default drawn from the run's seed.</param>
    /// <param name="check">False plays the same moves with no checks (for timing the game alone).</param>
    public SoakRun(int seed, int run, int budget, TextWriter? trace = null, Action<Fault>? onFault = null, Start? from = null,
        bool check = true)
    {
        this.check = check;
        this.seed = seed;
        this.run = run;
        this.budget = budget;
        this.trace = trace;
        this.onFault = onFault;
        int runSeed = MixSeed(seed, run);
        rng = new Random(runSeed);
        start = from ?? Starts.Pick(rng);
        // Frame steps from a smooth 60 frames a second to the host's longest: timing bugs show at some of them.
        float delta = rng.Next(10) switch { 0 or 1 => 1f / 60f, 2 or 3 or 4 => 1f / 30f, 5 or 6 or 7 => 0.05f, _ => GameHost.MaxDelta };

        var settings = new GameSettings
        {
            RewardedAdSeconds = rng.Next(3) switch { 0 => 1, 1 => 2, _ => 5 },
            AdsFailToLoad = rng.Next(12) == 0,
            AdsFailToShow = rng.Next(12) == 0,
        };
        // The errors logged are the run's faults, reported at the step they come in.
        game = new HeadlessGame(runSeed, settings: settings, frameSeconds: delta, launch: false, failOnErrors: false);
        foreach (var condition in NetworkConditions) game.ExpectError(condition);
        host = game.Host;
        CosmeticRandom.Seed(runSeed ^ 0x2545F491);
        Log.Echo = false;
        Log.Written += OnLog;
        player = new Player(host, game.Backend, rng);
    }

    /// <summary>The saved settings and game record as they lie on disk when the run ended, byte for byte.</summary>
    public IReadOnlyDictionary<string, byte[]> SavedRecords { get; private set; } = new Dictionary<string, byte[]>();

    static SaveLoadManager Saves => SaveLoadManager.Instance ?? throw new InvalidOperationException("no save service");

    StageManager? Stage
    {
        get
        {
            if (stage is { IsDestroyed: false }) return stage;
            stage = host.StageManager();
            return stage;
        }
    }

    public RunOutcome Play()
    {
        string end;
        try
        {
            game.Launch();
            var slm = Saves;
            Starts.Prepare(start, slm.GameParamData, slm.ConfigData, rng);
            watchedStore = slm.Store;
            if (check)
            {
                watchedStore.Saved += OnSaved;
                // The soak's folder is sound: anything the store has to report is a fault of the game.
                foreach (var p in watchedStore.Problems) Fault($"the save store reports: {p.Text}");
                watchedStore.ProblemFound += OnStoreProblem;
            }
            checks.Baseline(slm.GameParamData);
            end = Loop();
            host.Quit();
            CheckNow();
            SavedRecords = SaveStore.Inspect(slm.Store.FilePath).Values ?? new Dictionary<string, byte[]>();
        }
        catch (Exception e)
        {
            Fault($"the soak itself failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            end = "exception";
        }
        return new RunOutcome(run, start.ToString(), end, step, Time.TimeSinceStart, saves, NetworkErrors, faults.ToArray()) { Taken = taken, Warnings = warnings };
    }

    string Loop()
    {
        var record = Saves.GameParamData;
        int lastStage = record.playerData.Stage, lastSub = record.playerData.SubStage;
        bool sawDefeat = false;
        string lastState = "";
        double lastChange = Time.TimeSinceStart;
        while (true)
        {
            if (faults.Count > 0) return "fault";
            if (step >= budget) return "step budget";

            record = Saves.GameParamData;
            var d = record.playerData;
            var sm = Stage;
            if (d.Stage > lastStage && lastSub == 10) return string.Create(CultureInfo.InvariantCulture, $"beat the boss of stage {lastStage}");
            lastStage = d.Stage;
            lastSub = d.SubStage;
            if (sm is { IsSetUp: true, CurrentGameState: GameState.GameOver }) sawDefeat = true;
            if (sawDefeat && sm is { IsSetUp: true, CurrentGameState: GameState.Home } && sm.stageUI.homePanel.panelObj.ActiveSelf)
                return "home after a defeat";

            IReadOnlyList<Move> moves = sm is { IsSetUp: true } ? player.Moves(sm) : Array.Empty<Move>();
            if (player.HitTestMismatch is string mismatch)
            {
                Fault(mismatch);
                return "fault";
            }
            Move? move = null;
            // The menu, the piles and the enemy panels are asides: looked at now and then, never the way on.
            if (moves.Any(m => !m.Side)) move = player.Pick(moves);
            else if (moves.Count > 0 && rng.Next(60) == 0) move = player.Pick(moves);
            if (move != null && !player.ConfirmedByEngine(move.Button))
            {
                trace?.WriteLine($"run {run}: the engine's hit test does not reach {move.Name}; not tapped");
                move = null;
            }
            // A game whose state does not move for a long while, whatever the player taps, is stuck.
            string state = Checks.Signature(sm, record);
            if (state != lastState)
            {
                lastState = state;
                lastChange = Time.TimeSinceStart;
            }
            else if (Time.TimeSinceStart - lastChange > StuckSeconds)
            {
                Fault(string.Create(CultureInfo.InvariantCulture, $"stuck: nothing has changed for {StuckSeconds} s [{Checks.Describe(sm)}]"));
                return "stuck";
            }
            if (move == null)
            {
                Wait(IdleStep);
                continue;
            }
            if (rng.Next(50) == 0)
            {
                trace?.WriteLine($"run {run}: a tap anywhere");
                player.TapAnywhere();
                CheckNow();
                continue;
            }
            step++;
            string kind = move.Name.Split(' ')[0] + " " + (move.Name.Split(' ').Length > 1 ? move.Name.Split(' ')[1] : "");
            taken[kind] = taken.GetValueOrDefault(kind) + 1;
            trace?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run} step {step} t={Time.TimeSinceStart:0.00}: {move.Name}   [{Checks.Describe(sm)}] of {moves.Count}"));
            player.Perform(move, () => AdOverlayView.Instance?.Showing?.Earned ?? true);
            CheckNow();
            if (faults.Count == 0) Wait(player.Pause());
        }
    }

    void Wait(double seconds)
    {
        if (seconds > 0) host.RunSeconds(seconds);
        CheckNow();
    }

    void CheckNow()
    {
        if (!check) return;
        // The first faults of a run are the ones worth reading; what follows from them is noise.
        if (faults.Count > 0) return;
        var sm = Stage;
        var ready = sm is { IsSetUp: true } ? sm : null;
        foreach (var problem in checks.Check(Saves.GameParamData, ready))
            Fault($"{problem} [{Checks.Describe(ready)}]");
        foreach (var error in game.Rig.Errors.TakeUnexpected())
        {
            string text = error.ReplaceLineEndings(" | ");
            Fault($"error logged: {(text.Length > 600 ? text[..600] + "..." : text)}");
        }
    }

    /// <summary>
    /// The advert wrapper reports the network's state at error level, as its SDK would: an advert that did
    /// not load or could not open. Those are conditions of the (simulated) network, not faults of the game.
    /// </summary>
    static readonly string[] NetworkConditions =
    {
        "rewarded ad failed to load an ad with error : ",
        "interstitial ad failed to load an ad with error : ",
        "Rewarded ad is not ready yet.",
        "Interstitial ad is not ready yet.",
        "Rewarded interstitial ad failed to open full screen content with error : ",
        "Interstitial ad failed to open full screen content with error : ",
    };

    public int NetworkErrors => game.Rig.Errors.All.Count(e => NetworkConditions.Any(n => e.StartsWith(n, StringComparison.Ordinal)));

    readonly Dictionary<string, int> warnings = new();

    void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
        {
            // Numbers and paths vary from run to run; the rest of the line tells the kind.
            string kind = System.Text.RegularExpressions.Regex.Replace(entry.Text, @"[0-9]+|/[^ ]+", "#");
            if (kind.Length > 90) kind = kind[..90];
            warnings[kind] = warnings.GetValueOrDefault(kind) + 1;
        }
    }

    void OnStoreProblem(StoreProblem p) => Fault($"the save store reports: {p.Text}");

    /// <summary>At the moment of each save: what a next launch would read must equal the live record.</summary>
    void OnSaved(string key)
    {
        var slm = Saves;
        if (key == slm.saveKeyGameParamData) saves++;
        else if (key != slm.saveKeyConfigData) return;

        var disk = SaveStore.Open(game.DataDir);
        foreach (var warning in disk.Warnings) Fault($"after a save of \"{key}\" the file reads with a warning: {warning}");
        if (key == slm.saveKeyConfigData)
        {
            if (disk.Load<Config?>(key, null) == null) Fault("the saved settings cannot be read back");
            return;
        }
        var saved = disk.Load<GameParam?>(key, null);
        if (saved == null)
        {
            Fault("the saved game record cannot be read back");
            return;
        }
        var live = RecordCounters.Of(slm.GameParamData);
        var differences = live.Differences(RecordCounters.Of(saved)).ToList();
        if (differences.Count > 0) Fault("the saved record differs from the live one: " + string.Join("; ", differences));
    }

    void Fault(string text)
    {
        var f = new Fault(seed, run, step, text.ReplaceLineEndings(" | "));
        faults.Add(f);
        onFault?.Invoke(f);
    }

    /// <summary>A run's own seed from the soak's seed and the run's index (splitmix64), so any run can be replayed alone.</summary>
    public static int MixSeed(int seed, int run)
    {
        ulong x = (uint)seed * 0x9E3779B97F4A7C15UL + (uint)run * 0xBF58476D1CE4E5B9UL + 0x94D049BB133111EBUL;
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        if (watchedStore != null)
        {
            watchedStore.Saved -= OnSaved;
            watchedStore.ProblemFound -= OnStoreProblem;
        }
        game.Dispose();
    }
}
