using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CardBattler.Engine.Storage;

namespace CardBattler.Tests.Robustness;

/// <summary>
/// A child process saves the game record in a loop through the game's own save path and is killed
/// (SIGKILL) at random moments. Whatever the moment, the next launch must read a good save holding the
/// record of the last save that returned or of the one that was under way, never a mix and never nothing.
/// </summary>
public class KilledSaveTests
{
    const int Lanes = 10;
    const int KillsPerLane = 11;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_record_before_or_after_it()
    {
        var child = ChildCommand();
        // Lanes of their own threads in folders of their own: blocking reads on pool threads would starve the pool.
        var results = new List<Kill>[Lanes];
        var failures = new Exception?[Lanes];
        var threads = Enumerable.Range(0, Lanes).Select(lane => new Thread(() =>
        {
            try { results[lane] = KillRepeatedly(child, new Random(1000 + lane)); }
            catch (Exception e) { failures[lane] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        foreach (var failure in failures)
            if (failure != null) throw new Xunit.Sdk.XunitException(failure.ToString());
        var kills = results.SelectMany(k => k).ToList();

        // Some kills must have caught a save that had reached the disk but not yet returned.
        Assert.Contains(kills, k => k.OnDisk == k.Reported + 1);
    }

    sealed record Kill(long Started, long Reported, long OnDisk);

    static List<Kill> KillRepeatedly((string exe, string? dll) child, Random rng)
    {
        var folder = Directory.CreateTempSubdirectory("cardbattler-kill-").FullName;
        var kills = new List<Kill>();
        try
        {
            long expected = 0;
            for (int i = 0; i < KillsPerLane; i++)
            {
                // Mostly among the saves of a running loop; now and then in the middle of the very first one.
                var kill = KillOnce(child, folder, afterFirstSave: rng.Next(8) != 0, delayMs: rng.Next(0, 8));
                // The child starts from what is on disk: the previous kill's outcome.
                Assert.Equal(expected, kill.Started);
                Assert.True(kill.OnDisk == kill.Reported || kill.OnDisk == kill.Reported + 1,
                    $"on disk {kill.OnDisk}, last save returned {kill.Reported}");
                AssertIntact(folder, kill.OnDisk);
                expected = kill.OnDisk;
                kills.Add(kill);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return kills;
    }

    static Kill KillOnce((string exe, string? dll) child, string folder, bool afterFirstSave, int delayMs)
    {
        var psi = new ProcessStartInfo(child.exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (child.dll != null) psi.ArgumentList.Add(child.dll);
        psi.ArgumentList.Add(folder);
        psi.Environment[SaveStore.DataDirVariable] = folder;
        using var p = Process.Start(psi)!;
        string stderr = "";
        var errReader = new Thread(() => stderr = p.StandardError.ReadToEnd());
        errReader.Start();

        string? first = p.StandardOutput.ReadLine();
        Assert.True(first != null && first.StartsWith("start ", StringComparison.Ordinal), $"the child did not start: {first} {stderr}");
        long started = long.Parse(first!["start ".Length..], CultureInfo.InvariantCulture);

        long reported = started;
        if (afterFirstSave)
        {
            // Timed from the first save that returned, so a slow machine still kills among saves.
            string? line = p.StandardOutput.ReadLine();
            Assert.True(line != null && line.StartsWith("saved ", StringComparison.Ordinal), $"the child did not save: {line} {stderr}");
            reported = long.Parse(line!["saved ".Length..], CultureInfo.InvariantCulture);
        }
        // Lines keep arriving while we wait; what was printed before the kill is still in the pipe after it.
        var reader = new Thread(() =>
        {
            while (p.StandardOutput.ReadLine() is string line)
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                    reported = long.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
        });
        reader.Start();
        if (delayMs > 0) Thread.Sleep(delayMs);
        p.Kill();
        p.WaitForExit();
        reader.Join();
        errReader.Join();

        return new Kill(started, reported, SavedNumbers(SaveStore.Open(folder)).CoinSum);
    }

    /// <summary>The file is a good save of one record: its two copies of the number agree, its cards fit it, nothing was moved aside.</summary>
    static void AssertIntact(string folder, long seq)
    {
        var store = SaveStore.Open(folder);
        Assert.Empty(store.Warnings);
        Assert.Empty(Directory.GetFiles(folder, "save.json.corrupt-*"));
        if (seq == 0) return;
        var saved = SavedNumbers(store);
        Assert.Equal(seq, saved.Coin);
        Assert.Equal(8 + seq % 40, saved.Cards);
    }

    /// <summary>
    /// The record's numbers read as plain JSON: the lanes run side by side, and building game records
    /// would need the one catalogue hub of a running game.
    /// </summary>
    static (long CoinSum, long Coin, int Cards) SavedNumbers(SaveStore store)
    {
        if (!store.HasKey("GameParamData")) return (0, 0, 0);
        var player = store.Load<JsonElement>("GameParamData", default).GetProperty("playerData");
        return ((long)player.GetProperty("CoinSum").GetDouble(), (long)player.GetProperty("Coin").GetDouble(),
            player.GetProperty("OwnedCards").GetArrayLength());
    }

    /// <summary>The child's apphost beside this assembly, or the dotnet host with its dll.</summary>
    static (string exe, string? dll) ChildCommand()
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CardBattler.SaveStress.exe" : "CardBattler.SaveStress");
        if (File.Exists(apphost)) return (apphost, null);
        string dll = Path.Combine(dir, "CardBattler.SaveStress.dll");
        Assert.True(File.Exists(dll), "the save stress child is not built beside the tests");
        return (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", dll);
    }
}
