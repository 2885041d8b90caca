using System.Diagnostics;
using CardBattler.Soak;

namespace CardBattler.Benchmarks;

/// <summary>
/// Headless throughput: whole first stages played through the real scenes, from the first level to the
/// boss, by the soak's random player with a player strong enough to win, counted per CPU-second of the
/// process (every thread: the runtime's compiler and collector too), without the soak's checks. Only runs
/// that beat the boss count. Timed after enough runs that the runtime has compiled the hot paths as it
/// will for a long session (the soak plays a thousand runs in one process), not while it still compiles them.
/// </summary>
public sealed class StageRunsBenchmark : IFigures
{
    const string Mode = "stage-runs";
    const int Seed = 1000, WarmUpRuns = 40, TimedRuns = 100;

    public int Order => 45;

    public void Register(Bench bench)
    {
        bench.Mode(Mode, _ => Child());
        // The runtime as it starts by default (methods compiled quickly first, again once hot), and as a
        // batch process would set it up (each compiled once, optimised).
        bench.Add("first stages cleared per CPU-second, headless (soak's random moves, strong player)", "runs/CPU-s",
            Trial.Child(Mode)["rate"], target: "≥ 10", note: $"{TimedRuns} runs after {WarmUpRuns} to warm up, default runtime");
        bench.Add("first stages cleared per CPU-second, headless, tiered compilation off", "runs/CPU-s",
            Trial.Child(Mode, environment: new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" }, name: Mode + " (tiered compilation off)")["rate"],
            target: "≥ 10", note: $"{TimedRuns} runs after {WarmUpRuns} to warm up");
    }

    static int Child()
    {
        for (int r = 0; r < WarmUpRuns; r++) Play(TimedRuns + r);
        using var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        int cleared = 0;
        for (int r = 0; r < TimedRuns; r++)
            if (Play(r).End.StartsWith("beat the boss of stage 1", StringComparison.Ordinal)) cleared++;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        ChildOutput.Print("rate", cleared / cpu);
        ChildOutput.Print("cleared", cleared);
        ChildOutput.Print("cpu_s", cpu);
        if (cleared < TimedRuns) Console.Error.WriteLine($"{TimedRuns - cleared} of {TimedRuns} runs did not clear the stage");
        return 0;
    }

    static RunOutcome Play(int run)
    {
        // The soak's checks are the soak's cost, not the game's: the same moves are played without them.
        using var soak = new SoakRun(Seed, run, budget: 2000, from: Start.Strong, check: false);
        var outcome = soak.Play();
        foreach (var f in outcome.Faults) Console.Error.WriteLine(f);
        return outcome;
    }
}
