using CardBattler.SaveStress;

namespace CardBattler.Tests.Robustness;

/// <summary>
/// A child process saves the game record in a loop through the game's own save path and is killed
/// (SIGKILL) at random moments. Whatever the moment, the next launch must read a good save holding the
/// record of the last save that returned or of the one that was under way, never a mix and never nothing,
/// beside a good backup at most one save behind. The longer run for the figures is the harness itself:
/// dotnet run -c Release --project tests/CardBattler.SaveStress -- --kills 330 --lanes 11.
/// </summary>
public class KilledSaveTests
{
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_record_before_or_after_it_and_a_good_backup()
    {
        var report = KillHarness.Run(new KillHarness.Plan(Kills: 110, Lanes: 10, Seed: 1));

        Assert.True(report.Failures.Count == 0, report.Describe());
        Assert.Equal(110, report.Kills.Count);
        Assert.All(report.Kills, k => Assert.True(k.SaveGood));
        // Some kills must have caught a save that had reached the disk but not yet returned.
        Assert.Contains(report.Kills, k => k.OnDisk == k.Reported + 1);
        // The killed saves' temporary files do not pile up: each start clears the last ones.
        Assert.All(report.Kills, k => Assert.InRange(k.TempsLeft, 0, 2));
    }
}
