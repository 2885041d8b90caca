using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using CardBattler.Soak;

namespace CardBattler.Benchmarks;

/// <summary>
/// Headless throughput: whole first stages played through the real scenes, from its first level to its
/// boss, by the soak's random player with a player strong enough to win, counted per CPU-second of the
/// process (every thread: the runtime's compiler and collector included). Only runs that beat the boss count.
/// </summary>
public static class StageRunsBenchmark
{
    const string Mode = "stage-runs";
    const int WarmUpRuns = 5, TimedRuns = 20, Rounds = 5;

#pragma warning disable CA2255 // the child process must know its mode before the report runs
    [ModuleInitializer]
    internal static void RegisterChild()
    {
        ChildModes.All[Mode] = args => Child(int.Parse(args[0], CultureInfo.InvariantCulture));
        // "--child stage-runs-figures" runs this figure alone.
        ChildModes.All[Mode + "-figures"] = _ =>
        {
            Run(new Report().Line);
            return 0;
        };
        Extras.All.Add(Run);
    }
#pragma warning restore CA2255

    public static void Run(Action<string, double, string> report)
    {
        // The runtime as it starts by default (methods compiled fast first, again when hot) and as a batch
        // process would be set up (each compiled once, optimised), round by round in turn.
        var tiered = new List<double>();
        var batch = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            Add(tiered, round, batchRuntime: false);
            Add(batch, round, batchRuntime: true);
        }
        Line(report, tiered, "default runtime");
        Line(report, batch, "tiered compilation off");
    }

    static void Add(List<double> rates, int round, bool batchRuntime)
    {
        var (rate, problem) = RunChild(round, batchRuntime);
        if (problem != null) Console.Error.WriteLine($"{Mode} round {round}: {problem}");
        else rates.Add(rate);
    }

    static void Line(Action<string, double, string> report, List<double> rates, string runtime)
    {
        if (rates.Count == 0) return;
        report(string.Create(CultureInfo.InvariantCulture,
                $"headless first stages cleared per CPU-second, {runtime} (strong player, the soak's random moves; min of {rates.Count}, then median)"),
            rates.Min(), string.Create(CultureInfo.InvariantCulture, $"/ {Stats.Median(rates):0.##} runs per CPU-s (goal 10)"));
    }

    /// <summary>A round in a process of its own: warm-up runs, then the timed ones; prints cleared runs and CPU seconds.</summary>
    static (double rate, string? problem) RunChild(int round, bool batchRuntime)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(StageRunsBenchmark).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(Mode);
        psi.ArgumentList.Add(round.ToString(CultureInfo.InvariantCulture));
        if (batchRuntime) psi.Environment["DOTNET_TieredCompilation"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(true);
            return (0, "the child did not finish");
        }
        var parts = stdout.Result.Trim().Split('\n').LastOrDefault()?.Split(' ');
        if (p.ExitCode != 0 || parts is not { Length: 3 })
            return (0, $"the child failed with exit code {p.ExitCode}: {stderr.Result.Trim()}");
        int cleared = int.Parse(parts[0], CultureInfo.InvariantCulture), played = int.Parse(parts[1], CultureInfo.InvariantCulture);
        double cpu = double.Parse(parts[2], CultureInfo.InvariantCulture);
        if (cleared < played) Console.Error.WriteLine($"{Mode} round {round}: {played - cleared} of {played} runs did not clear the stage");
        return (cleared / cpu, null);
    }

    static int Child(int round)
    {
        // Seeds differ per round, so the figure is not one game's.
        int seed = 1000 + round;
        for (int r = 0; r < WarmUpRuns; r++) Play(seed, TimedRuns + r);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        int cleared = 0;
        for (int r = 0; r < TimedRuns; r++)
            if (Play(seed, r).End.StartsWith("beat the boss of stage 1", StringComparison.Ordinal)) cleared++;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cleared} {TimedRuns} {cpu:R}"));
        return 0;
    }

    static RunOutcome Play(int seed, int run)
    {
        using var soak = new SoakRun(seed, run, budget: 2000, from: Start.Strong);
        var outcome = soak.Play();
        foreach (var f in outcome.Faults) Console.Error.WriteLine(f);
        return outcome;
    }
}
