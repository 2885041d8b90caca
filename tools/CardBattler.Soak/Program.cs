using System.Diagnostics;
using System.Globalization;
using CardBattler.Soak;

// Plays seeded runs of the game headless with a random player and checks the state after every step.
// The last line is "runs: N, faults: F, runs/s: R"; the exit code is 0 only when F is 0.

var options = SoakOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(SoakOptions.Usage);
    return 2;
}

if (options.IsWorker)
{
    // A worker's lines go to its parent: the faults as they come, then its count.
    var part = SoakRunner.Run(options, onFault: f => Console.WriteLine(f.ToString()),
        onRun: o => { if (options.Verbose) Console.Error.WriteLine(o.Describe()); });
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worker runs: {part.Runs}"));
    return 0;
}

var taken = new Dictionary<string, int>();
var ends = new Dictionary<string, int>();
var warned = new Dictionary<string, int>();
var summary = options.Workers > 1 && options.OnlyRun == null
    ? Workers.Run(options)
    : SoakRunner.Run(options, onFault: f => Console.WriteLine(f.ToString()), onRun: o =>
    {
        if (!options.Verbose) return;
        Console.Error.WriteLine(o.Describe());
        foreach (var (k, n) in o.Taken) taken[k] = taken.GetValueOrDefault(k) + n;
        foreach (var (k, n) in o.Warnings) warned[k] = warned.GetValueOrDefault(k) + n;
        string end = o.Start + " -> " + o.End;
        ends[end] = ends.GetValueOrDefault(end) + 1;
    });
if (options.Verbose && taken.Count > 0)
{
    Console.Error.WriteLine("moves taken: " + string.Join(", ", taken.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
    foreach (var (k, n) in warned.OrderByDescending(kv => kv.Value)) Console.Error.WriteLine($"warning x{n}: {k}");
    Console.Error.WriteLine("run ends: " + string.Join(", ", ends.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
}
Console.WriteLine(summary.LastLine);
return summary.Faults.Count == 0 ? 0 : 1;

namespace CardBattler.Soak
{
    /// <summary>
    /// Runs share the engine's global clock and log, so side by side they need processes of their own:
    /// worker k plays the runs k, k + K, k + 2K, ... of the same seed, each exactly as a lone run would.
    /// </summary>
    static class Workers
    {
        public static SoakSummary Run(SoakOptions options)
        {
            var clock = Stopwatch.StartNew();
            int k = Math.Min(options.Workers, Math.Max(1, options.Runs));
            var faults = new List<Fault>();
            var failures = new List<string>();
            int played = 0;
            var gate = new object();
            var threads = new List<Thread>();
            for (int w = 0; w < k; w++)
            {
                int worker = w;
                var t = new Thread(() =>
                {
                    var runs = Enumerable.Range(0, options.Runs).Where(r => r % k == worker).ToList();
                    if (runs.Count == 0) return;
                    var (lines, exit, stderr) = RunWorker(options, runs);
                    lock (gate)
                    {
                        foreach (var line in lines)
                        {
                            if (line.StartsWith("worker runs: ", StringComparison.Ordinal))
                                played += int.Parse(line["worker runs: ".Length..], CultureInfo.InvariantCulture);
                            else if (ParseFault(line) is Fault f) faults.Add(f);
                        }
                        if (exit != 0) failures.Add($"worker {worker} exited with {exit}: {stderr.Trim()}");
                    }
                });
                t.Start();
                threads.Add(t);
            }
            foreach (var t in threads) t.Join();
            faults.Sort((a, b) => a.Run != b.Run ? a.Run.CompareTo(b.Run) : a.Step.CompareTo(b.Step));
            foreach (var f in faults) Console.WriteLine(f.ToString());
            foreach (var failure in failures)
            {
                var f = new Fault(options.Seed, -1, 0, failure);
                faults.Add(f);
                Console.WriteLine(f.ToString());
            }
            return new SoakSummary(played, faults, clock.Elapsed.TotalSeconds);
        }

        static (List<string> lines, int exit, string stderr) RunWorker(SoakOptions options, List<int> runs)
        {
            var exe = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Workers).Assembly.Location);
            foreach (var a in new[] { "--worker", "--seed", Str(options.Seed), "--steps", Str(options.StepBudget), "--list", string.Join(",", runs) })
                psi.ArgumentList.Add(a);
            if (options.Verbose) psi.ArgumentList.Add("--verbose");
            using var p = Process.Start(psi)!;
            var stderrTask = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is string line) lines.Add(line);
            p.WaitForExit();
            string stderr = stderrTask.Result;
            if (options.Verbose) Console.Error.Write(stderr);
            return (lines, p.ExitCode, stderr);
        }

        static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

        static Fault? ParseFault(string line)
        {
            // "fault: seed S, run R, step K: text"
            const string head = "fault: seed ";
            if (!line.StartsWith(head, StringComparison.Ordinal)) return null;
            var parts = line[head.Length..].Split(", ", 3);
            if (parts.Length < 3) return null;
            int colon = parts[2].IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0 || !parts[1].StartsWith("run ", StringComparison.Ordinal) || !parts[2].StartsWith("step ", StringComparison.Ordinal)) return null;
            int seed = int.Parse(parts[0], CultureInfo.InvariantCulture);
            int run = int.Parse(parts[1][4..], CultureInfo.InvariantCulture);
            int step = int.Parse(parts[2][5..colon], CultureInfo.InvariantCulture);
            return new Fault(seed, run, step, parts[2][(colon + 2)..]);
        }
    }
}
