using System.Diagnostics;
using CardBattler.Soak;
using CardBattler.Tests.Data;

namespace CardBattler.Tests.Robustness;

/// <summary>The soak must not pass by accident: coins moved by nothing the game pays, runs that hang or go missing.</summary>
public class SoakSelfTests
{
    [Fact]
    public void Coins_may_move_only_by_the_games_payments_and_rewards()
    {
        using var m = new ManagerHost();
        var record = new GameParam();
        var d = record.playerData;
        var ledger = new CoinLedger();
        ledger.Baseline(record, null);
        var problems = new List<string>();

        void Step(Action change, bool ok)
        {
            problems.Clear();
            change();
            ledger.Check(record, null, problems);
            Assert.True(ok ? problems.Count == 0 : problems.Count == 1, string.Join("; ", problems));
        }

        // An enemy falls and pays its reward.
        Step(() => { record.enemyData.CurrentHPs[0] = 0; d.Coin += 31; d.CoinThisTry += 31; d.CoinSum += 31; }, ok: true);
        // Coins from nowhere, and coins that bypass the try's tally.
        Step(() => { d.Coin += 50; d.CoinThisTry += 50; }, ok: false);
        Step(() => { record.enemyData.CurrentHPs[0] = 10; }, ok: true);
        Step(() => { record.enemyData.CurrentHPs[0] = 0; d.Coin += 30; }, ok: false);
        // A run started from home for stage 2 pays its fee of 100.
        Step(() => { d.RetryCount++; d.Stage = 2; d.Coin -= 100; d.CoinThisTry -= 100; }, ok: true);
        // The defeat panel's bonus: twice the coins of the try, as the try ends; anything else is no bonus.
        Step(() => { d.CoinThisTry = 40; }, ok: false);
        Step(() => { d.Coin += 80; d.CoinThisTry = 0; }, ok: true);
        Step(() => { record.enemyData.CurrentHPs[0] = 10; }, ok: true);
        Step(() => { record.enemyData.CurrentHPs[0] = 0; d.Coin += 30; d.CoinThisTry += 30; d.CoinSum += 30; }, ok: true);
        Step(() => { d.Coin += 90; d.CoinThisTry = 0; }, ok: false);
    }

    static (string[] lines, int exit) Soak(string sabotage, params string[] args)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CardBattler.Soak.exe" : "CardBattler.Soak");
        var psi = new ProcessStartInfo(apphost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["CARDBATTLER_SOAK_SABOTAGE"] = sabotage;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(120_000), "the soak did not end");
        _ = err.Result;
        return (lines, p.ExitCode);
    }

    [Theory]
    [InlineData("hang:3", "the run took longer than 3 s of wall-clock time")]
    [InlineData("exit:3", "stopped during the run with exit code 0")]
    public void A_run_that_hangs_or_vanishes_is_a_fault_named_with_its_seed_and_the_others_still_run(string sabotage, string why)
    {
        var (lines, exit) = Soak(sabotage, "--runs", "6", "--seed", "5", "--workers", "2", "--steps", "40", "--time-limit", "3");

        Assert.Equal(1, exit);
        Assert.Equal("runs: 6, faults: 1", string.Join(",", lines[^1].Split(',').Take(2)));
        var fault = Assert.Single(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
        Assert.StartsWith("fault: seed 5, run 3, ", fault);
        Assert.Contains(why, fault);
    }

    [Fact]
    public void Fewer_runs_than_asked_is_a_fault()
    {
        // A worker that quits quietly between runs leaves the rest unplayed.
        var (lines, exit) = Soak("quit:2", "--runs", "4", "--seed", "5", "--steps", "40");

        Assert.Equal(1, exit);
        Assert.Contains("fault: seed 5, run -1, step 0: only 2 of the 4 runs asked for were played", lines);
        Assert.StartsWith("runs: 2, faults: 1", lines[^1]);
    }
}
