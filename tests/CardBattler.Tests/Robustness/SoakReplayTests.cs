/*
 * Plays a soak run twice with one seed and run number and compares the saved records byte for
 * byte, so randomness or clock time leaking into the game shows up as a difference.
 */
using CardBattler.Soak;

namespace CardBattler.Tests.Robustness;

/// <summary>A seed replays the same game: everything a run draws, and every frame step, comes from its seed.</summary>
public class SoakReplayTests
{
    static readonly string[] Records = { "GameParamData", "ConfigData" };

    static Dictionary<string, byte[]?> Play(int seed, int run)
    {
        using var soak = new SoakRun(seed, run, budget: 2000);
        var outcome = soak.Play();
        Assert.Empty(outcome.Faults);
        Assert.True(outcome.Saves > 0, $"run {run} of seed {seed} saved nothing: {outcome.Describe()}");
        return Records.ToDictionary(k => k, k => soak.SavedRecords.TryGetValue(k, out var bytes) ? bytes : null);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 7)]
    [InlineData(5, 3)]
    public void Two_runs_of_one_seed_end_in_byte_identical_saved_records(int seed, int run)
    {
        var first = Play(seed, run);
        var second = Play(seed, run);
        // ConfigData may be absent from both runs and still compare equal, null to null; this
        // check makes sure at least the game record holds real bytes.
        Assert.NotNull(first["GameParamData"]);
        foreach (var key in Records) Assert.Equal(first[key], second[key]);
    }
}
