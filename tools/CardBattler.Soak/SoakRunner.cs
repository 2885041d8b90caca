using System.Diagnostics;
using System.Globalization;

namespace CardBattler.Soak;

/// <summary>What to play: how many runs, from which seed, and how long each may last.</summary>
public sealed record SoakOptions
{
    public const string Usage =
        "usage: CardBattler.Soak [--runs N] [--seed S] [--steps N] [--run R] [--workers K] [--time-limit S] [--trace] [--verbose]\n" +
        "  --runs N     runs to play (default 200)\n" +
        "  --seed S     seed of the whole soak; run r of seed S always plays the same game (default 1)\n" +
        "  --steps N    step budget of one run (default 2000)\n" +
        "  --run R      plays only run R of the seed (to replay a fault)\n" +
        "  --workers K  runs played side by side in K processes (default 1)\n" +
        "  --time-limit S  wall-clock seconds one run may take before it counts as a fault (default 120)\n" +
        "  --trace      writes every step of every run to stderr\n" +
        "  --verbose    writes one line per run to stderr";

    public int Runs { get; init; } = 200;
    public int Seed { get; init; } = 1;
    public int StepBudget { get; init; } = 2000;
    public int? OnlyRun { get; init; }
    /// <summary>The runs a worker process plays (its share of the soak).</summary>
    public IReadOnlyList<int>? RunList { get; init; }
    public int Workers { get; init; } = 1;
    /// <summary>Wall-clock seconds one run may take: a frame that never returns must not stall the soak.</summary>
    public int TimeLimitSeconds { get; init; } = 120;
    public bool Trace { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Set in a worker process: prints machine-readable lines for its parent.</summary>
    public bool IsWorker { get; init; }

    public static SoakOptions? Parse(string[] args, out string error)
    {
        error = "";
        var o = new SoakOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            bool hasValue = i + 1 < args.Length;
            int value = 0;
            bool numeric = hasValue && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            switch (a)
            {
                case "--runs" when numeric && value >= 0: o = o with { Runs = value }; i++; break;
                case "--seed" when numeric: o = o with { Seed = value }; i++; break;
                case "--steps" when numeric && value > 0: o = o with { StepBudget = value }; i++; break;
                case "--run" when numeric && value >= 0: o = o with { OnlyRun = value }; i++; break;
                case "--workers" when numeric && value >= 1: o = o with { Workers = value }; i++; break;
                case "--time-limit" when numeric && value >= 1: o = o with { TimeLimitSeconds = value }; i++; break;
                case "--list" when hasValue:
                {
                    var list = new List<int>();
                    foreach (var part in args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) || r < 0)
                        {
                            error = $"bad run list: {args[i + 1]}";
                            return null;
                        }
                        list.Add(r);
                    }
                    o = o with { RunList = list };
                    i++;
                    break;
                }
                case "--worker": o = o with { IsWorker = true }; break;
                case "--trace": o = o with { Trace = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                default:
                    error = a is "--runs" or "--seed" or "--steps" or "--run" or "--workers" or "--list" or "--time-limit"
                        ? $"missing or bad value for {a}"
                        : $"unknown argument: {a}";
                    return null;
            }
        }
        return o;
    }

    /// <summary>How many runs this soak must play; fewer is a fault.</summary>
    public int ExpectedRuns => OnlyRun != null ? 1 : RunList?.Count ?? Runs;
}

/// <summary>Something the soak found wrong, with what it takes to play it again.</summary>
public sealed record Fault(int Seed, int Run, int Step, string Text)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"fault: seed {Seed}, run {Run}, step {Step}: {Text}");
}

public sealed record RunOutcome(int Run, string Start, string End, int Steps, double GameSeconds, int Saves, int NetworkErrors,
    IReadOnlyList<Fault> Faults)
{
    /// <summary>How often each kind of move was taken (the coverage of the run).</summary>
    public IReadOnlyDictionary<string, int> Taken { get; init; } = new Dictionary<string, int>();
    /// <summary>The kinds of warning the game logged, with their counts.</summary>
    public IReadOnlyDictionary<string, int> Warnings { get; init; } = new Dictionary<string, int>();

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"run {Run}: {Start} -> {End} after {Steps} steps, {GameSeconds:0} s of play, {Saves} saves, {NetworkErrors} advert network errors, {Faults.Count} faults");
}

public sealed record SoakSummary(int Runs, IReadOnlyList<Fault> Faults, double Seconds)
{
    public double RunsPerSecond => Seconds > 0 ? Runs / Seconds : 0;

    public string LastLine => string.Create(CultureInfo.InvariantCulture,
        $"runs: {Runs}, faults: {Faults.Count}, runs/s: {RunsPerSecond:0.00}");
}

/// <summary>Plays seeded runs one after another in this process (the engine's clock, log and random source are global).</summary>
public static class SoakRunner
{
    /// <param name="onBegin">Told before each run starts (a worker reports it to its parent).</param>
    /// <param name="onTimeout">
    /// Called on a watchdog thread when a run passes the wall-clock limit; the run cannot be stopped from
    /// inside, so the caller reports it and ends the process.
    /// </param>
    public static SoakSummary Run(SoakOptions options, Action<RunOutcome>? onRun = null, Action<Fault>? onFault = null,
        Action<int>? onBegin = null, Action<Fault, int>? onTimeout = null)
    {
        var faults = new List<Fault>();
        var clock = Stopwatch.StartNew();
        int played = 0;
        IEnumerable<int> indices = options.OnlyRun is int only ? new[] { only }
            : options.RunList ?? Enumerable.Range(0, options.Runs);
        using var watchdog = new Watchdog(TimeSpan.FromSeconds(options.TimeLimitSeconds), run =>
            onTimeout?.Invoke(new Fault(options.Seed, run, 0, TimeoutText(options)), played));
        var sabotage = Sabotage.FromEnvironment();
        foreach (int run in indices)
        {
            sabotage?.BeforeBegin(run);
            onBegin?.Invoke(run);
            watchdog.Begin(run);
            sabotage?.Before(run);
            var outcome = PlayOne(options, run, onFault);
            watchdog.End();
            faults.AddRange(outcome.Faults);
            played++;
            onRun?.Invoke(outcome);
        }
        return new SoakSummary(played, faults, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The soak's own test: $CARDBATTLER_SOAK_SABOTAGE "hang:R" makes run R never return, "exit:R" ends the
    /// process quietly (exit code 0) inside run R, "quit:R" just before it. A soak must report all three.
    /// </summary>
    sealed record Sabotage(string What, int Run)
    {
        public const string Variable = "CARDBATTLER_SOAK_SABOTAGE";

        public static Sabotage? FromEnvironment()
        {
            var text = Environment.GetEnvironmentVariable(Variable);
            var parts = text?.Split(':');
            if (parts is not [var what, var at] || !int.TryParse(at, NumberStyles.Integer, CultureInfo.InvariantCulture, out int run)) return null;
            return new Sabotage(what, run);
        }

        public void BeforeBegin(int run)
        {
            if (run != Run || What != "quit") return;
            Console.Out.Flush();
            Environment.Exit(0);
        }

        public void Before(int run)
        {
            if (run != Run) return;
            if (What == "hang") Thread.Sleep(Timeout.Infinite);
            if (What == "exit")
            {
                Console.Out.Flush();
                Environment.Exit(0);
            }
        }
    }

    public static string TimeoutText(SoakOptions options) => string.Create(CultureInfo.InvariantCulture,
        $"the run took longer than {options.TimeLimitSeconds} s of wall-clock time (a frame or a wait that never ends); it was stopped");

    public static RunOutcome PlayOne(SoakOptions options, int run, Action<Fault>? onFault = null)
    {
        using var soak = new SoakRun(options.Seed, run, options.StepBudget, options.Trace ? Console.Error : null, onFault);
        return soak.Play();
    }

    /// <summary>Watches the run in progress from a thread of its own and calls out once it is over time.</summary>
    sealed class Watchdog : IDisposable
    {
        readonly TimeSpan limit;
        readonly Action<int> overTime;
        readonly Thread thread;
        readonly object gate = new();
        int run = -1;
        long started;
        bool done;

        public Watchdog(TimeSpan limit, Action<int> overTime)
        {
            this.limit = limit;
            this.overTime = overTime;
            thread = new Thread(Watch) { IsBackground = true, Name = "soak watchdog" };
            thread.Start();
        }

        public void Begin(int r)
        {
            lock (gate) (run, started) = (r, Stopwatch.GetTimestamp());
        }

        public void End()
        {
            lock (gate) run = -1;
        }

        void Watch()
        {
            while (true)
            {
                Thread.Sleep(200);
                int late = -1;
                lock (gate)
                {
                    if (done) return;
                    if (run >= 0 && Stopwatch.GetElapsedTime(started) > limit)
                    {
                        late = run;
                        run = -1;
                    }
                }
                if (late >= 0) overTime(late);
            }
        }

        public void Dispose()
        {
            lock (gate) done = true;
        }
    }
}
