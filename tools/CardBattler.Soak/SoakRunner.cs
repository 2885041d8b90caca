using System.Diagnostics;
using System.Globalization;

namespace CardBattler.Soak;

/// <summary>What to play: how many runs, from which seed, and how long each may last.</summary>
public sealed record SoakOptions
{
    public const string Usage =
        "usage: CardBattler.Soak [--runs N] [--seed S] [--steps N] [--run R] [--workers K] [--trace] [--verbose]\n" +
        "  --runs N     runs to play (default 200)\n" +
        "  --seed S     seed of the whole soak; run r of seed S always plays the same game (default 1)\n" +
        "  --steps N    step budget of one run (default 2000)\n" +
        "  --run R      plays only run R of the seed (to replay a fault)\n" +
        "  --workers K  runs played side by side in K processes (default 1)\n" +
        "  --trace      writes every step of every run to stderr\n" +
        "  --verbose    writes one line per run to stderr";

    public int Runs { get; init; } = 200;
    public int Seed { get; init; } = 1;
    public int StepBudget { get; init; } = 2000;
    public int? OnlyRun { get; init; }
    /// <summary>The runs a worker process plays (its share of the soak).</summary>
    public IReadOnlyList<int>? RunList { get; init; }
    public int Workers { get; init; } = 1;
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
                    error = a is "--runs" or "--seed" or "--steps" or "--run" or "--workers" or "--list"
                        ? $"missing or bad value for {a}"
                        : $"unknown argument: {a}";
                    return null;
            }
        }
        return o;
    }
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
    public static SoakSummary Run(SoakOptions options, Action<RunOutcome>? onRun = null, Action<Fault>? onFault = null)
    {
        var faults = new List<Fault>();
        var clock = Stopwatch.StartNew();
        int played = 0;
        IEnumerable<int> indices = options.OnlyRun is int only ? new[] { only }
            : options.RunList ?? Enumerable.Range(0, options.Runs);
        foreach (int run in indices)
        {
            var outcome = PlayOne(options, run, onFault);
            faults.AddRange(outcome.Faults);
            played++;
            onRun?.Invoke(outcome);
        }
        return new SoakSummary(played, faults, clock.Elapsed.TotalSeconds);
    }

    public static RunOutcome PlayOne(SoakOptions options, int run, Action<Fault>? onFault = null)
    {
        using var soak = new SoakRun(options.Seed, run, options.StepBudget, options.Trace ? Console.Error : null, onFault);
        return soak.Play();
    }
}
