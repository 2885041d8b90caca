using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CardBattler.Engine.Storage;

namespace CardBattler.SaveStress;

/// <summary>
/// Kills children that save in a loop (SIGKILL, at random moments) and checks what each kill left: the save
/// must read whole and hold the record of the last save that returned or of the one under way, never a mix
/// and never nothing; the backup must read whole too and be at most one save behind; the next start must
/// find nothing to move aside and clear what the killed save left behind.
/// </summary>
public static class KillHarness
{
    public const string Usage = "usage: CardBattler.SaveStress --kills N [--lanes L] [--seed S]";

    public sealed record Plan(int Kills, int Lanes, int Seed);

    public static bool TryParse(string[] args, out Plan plan, out string problem)
    {
        plan = new Plan(300, 10, 1);
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0;
            switch (args[i])
            {
                case "--kills" when ok: plan = plan with { Kills = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                case "--lanes" when ok: plan = plan with { Lanes = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                case "--seed" when ok: plan = plan with { Seed = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                default:
                    problem = $"unknown or incomplete argument: {args[i]}";
                    return false;
            }
        }
        return true;
    }

    /// <summary>What one kill left on disk, read before anything opens the folder.</summary>
    public sealed record Kill(long Started, long Reported, long OnDisk, bool SaveGood, long? Backup, int TempsLeft);

    public sealed class Report
    {
        public List<Kill> Kills { get; } = new();
        public List<string> Failures { get; } = new();

        public int Before => Kills.Count(k => k.OnDisk == k.Reported);
        public int After => Kills.Count(k => k.OnDisk == k.Reported + 1);
        public int BackupGood => Kills.Count(k => k.Backup != null);

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"kills: {Kills.Count}, save loadable: {Kills.Count(k => k.SaveGood)}, " +
            $"equal to the state before the save in flight: {Before}, after it: {After}; " +
            $"backup loadable and at most one save behind: {BackupGood} (none yet: {Kills.Count(k => k.Backup == null)}); " +
            $"temporary files left by a kill: at most {(Kills.Count == 0 ? 0 : Kills.Max(k => k.TempsLeft))}; failures: {Failures.Count}") +
            string.Concat(Failures.Take(20).Select(f => "\nfailure: " + f));
    }

    public static Report Run(Plan plan)
    {
        var child = ChildCommand();
        var report = new Report();
        var gate = new object();
        // Lanes of their own threads in folders of their own: blocking reads on pool threads would starve the pool.
        var threads = Enumerable.Range(0, plan.Lanes).Select(lane => new Thread(() =>
        {
            int kills = plan.Kills / plan.Lanes + (lane < plan.Kills % plan.Lanes ? 1 : 0);
            var (found, failures) = Lane(child, new Random(plan.Seed * 1000 + lane), kills);
            lock (gate)
            {
                report.Kills.AddRange(found);
                report.Failures.AddRange(failures.Select(f => $"lane {lane}: {f}"));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return report;
    }

    static (List<Kill>, List<string>) Lane((string exe, string? dll) child, Random rng, int count)
    {
        var folder = Directory.CreateTempSubdirectory("cardbattler-kill-").FullName;
        var kills = new List<Kill>();
        var failures = new List<string>();
        try
        {
            long expected = 0;
            for (int i = 0; i < count && failures.Count == 0; i++)
            {
                // Mostly among the saves of a running loop; now and then in the middle of the very first one.
                var kill = KillOnce(child, folder, afterFirstSave: rng.Next(8) != 0, delayMs: rng.Next(0, 8), failures);
                if (kill == null) break;
                kills.Add(kill);
                // The child starts from what is on disk: the previous kill's outcome.
                if (kill.Started != expected) failures.Add($"save: a child started from {kill.Started}, the last kill left {expected}");
                if (kill.OnDisk != kill.Reported && kill.OnDisk != kill.Reported + 1)
                    failures.Add($"save: on disk {kill.OnDisk}, the last save that returned was {kill.Reported}");
                if (kill.Backup is long b ? b != kill.OnDisk && b != kill.OnDisk - 1 : kill.OnDisk > 1)
                    failures.Add($"backup: holds {kill.Backup?.ToString(CultureInfo.InvariantCulture) ?? "nothing readable"} beside the save's {kill.OnDisk}");
                CheckNextStart(folder, kill.OnDisk, failures);
                expected = kill.OnDisk;
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return (kills, failures);
    }

    static Kill? KillOnce((string exe, string? dll) child, string folder, bool afterFirstSave, int delayMs, List<string> failures)
    {
        var psi = new ProcessStartInfo(child.exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (child.dll != null) psi.ArgumentList.Add(child.dll);
        psi.ArgumentList.Add(folder);
        psi.Environment[SaveStore.DataDirVariable] = folder;
        using var p = Process.Start(psi)!;
        string stderr = "";
        var errReader = new Thread(() => stderr = p.StandardError.ReadToEnd());
        errReader.Start();

        Kill? GiveUp(string what)
        {
            p.Kill();
            p.WaitForExit();
            errReader.Join();
            failures.Add($"{what} {stderr}");
            return null;
        }

        string? first = p.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("start ", StringComparison.Ordinal)) return GiveUp($"the child did not start: {first}");
        long started = long.Parse(first["start ".Length..], CultureInfo.InvariantCulture);

        long reported = started;
        if (afterFirstSave)
        {
            // Timed from the first save that returned, so a slow machine still kills among saves.
            string? line = p.StandardOutput.ReadLine();
            if (line == null || !line.StartsWith("saved ", StringComparison.Ordinal)) return GiveUp($"the child did not save: {line}");
            reported = long.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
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

        // Read as files first: opening the store would already repair what it finds.
        string main = Path.Combine(folder, SaveStore.FileName);
        long onDisk = Sequence(SaveStore.Inspect(main), out string? mainProblem) ?? 0;
        if (mainProblem != null) failures.Add($"save: {mainProblem}");
        long? backup = Sequence(SaveStore.Inspect(main + AtomicFile.BackupSuffix), out _);
        int temps = Directory.GetFileSystemEntries(folder, SaveStore.FileName + "*" + AtomicFile.TempMark + "*").Length;
        return new Kill(started, reported, onDisk, mainProblem == null, backup, temps);
    }

    /// <summary>The sequence number a save file holds: its two copies agree and its cards fit it. Null when it holds none.</summary>
    static long? Sequence(SaveStore.SavedFile file, out string? problem)
    {
        problem = null;
        if (file.Kind != SaveStore.FileState.Good)
        {
            problem = $"{file.Kind}: {file.Reason}";
            return null;
        }
        if (file.Values == null || !file.Values.TryGetValue("GameParamData", out var raw)) return 0;
        using var doc = JsonDocument.Parse(raw);
        var player = doc.RootElement.GetProperty("playerData");
        long seq = (long)player.GetProperty("CoinSum").GetDouble();
        long coin = (long)player.GetProperty("Coin").GetDouble();
        int cards = player.GetProperty("OwnedCards").GetArrayLength();
        if (coin != seq || cards != 8 + seq % 40) problem = $"a record mixed from two saves: sequence {seq}, coins {coin}, {cards} cards";
        return seq;
    }

    /// <summary>What the next launch finds: a good save with nothing to warn of or move aside.</summary>
    static void CheckNextStart(string folder, long seq, List<string> failures)
    {
        var store = SaveStore.Open(folder);
        foreach (var w in store.Warnings) failures.Add($"save: the next start warns: {w}");
        if (Directory.GetFileSystemEntries(folder, SaveStore.FileName + ".corrupt-*").Length > 0)
            failures.Add("save: the next start moved a file aside");
        if (seq > 0 && !store.HasKey("GameParamData")) failures.Add("save: the next start finds no game record");
    }

    /// <summary>The child's apphost beside this assembly, or the dotnet host with its dll.</summary>
    static (string exe, string? dll) ChildCommand()
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CardBattler.SaveStress.exe" : "CardBattler.SaveStress");
        if (File.Exists(apphost)) return (apphost, null);
        string dll = Path.Combine(dir, "CardBattler.SaveStress.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the save stress child is not built beside this assembly", dll);
        return (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", dll);
    }
}
