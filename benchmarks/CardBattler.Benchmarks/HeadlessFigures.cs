/*
 * Registers two figures measured inside the benchmark process without a window: bytes the busy
 * battle allocates per frame once warmed up, and the speed of a short soak. Each trial is a
 * delegate that builds its own battle or soak.
 */
using CardBattler.Engine.Backends.Headless;
using CardBattler.Soak;

namespace CardBattler.Benchmarks;

/// <summary>The busy battle's allocations per steady frame and the soak's speed, headless.</summary>
public sealed class HeadlessFigures : IFigures
{
    public int Order => 40;

    public void Register(Bench bench)
    {
        bench.Add("battle bytes allocated per steady frame, headless", "B", Trial.InProcess("battle-bytes", () =>
        {
            using var battle = BusyBattle.Open(new HeadlessBackend());
            battle.WarmUp();
            return battle.AllocatedPerFrame(300);
        }), target: "0 B");

        bench.Add("headless soak runs per second (20 runs, seed 1, one process)", "runs/s", Trial.InProcess("soak", () =>
        {
            var soak = SoakRunner.Run(new SoakOptions { Runs = 20, Seed = 1 });
            // A soak with faults throws here, so its speed is not returned as a figure.
            if (soak.Faults.Count > 0) throw new TrialFailed($"the soak found {soak.Faults.Count} fault(s) while it was timed");
            return soak.RunsPerSecond;
        }));
    }
}
