using System.Diagnostics;
using System.Globalization;
using CardBattler.Soak;

// Plays seeded runs of the game headless with a random player and checks the state after every step.
// The last line is "runs: N, faults: F, runs/s: R"; the exit code is 0 only when F is 0 and every run asked was played.

var options = SoakOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(SoakOptions.Usage);
    return 2;
}

if (options.IsWorker)
{
    // A worker's lines go to its parent: each run's begin and end, the faults as they come, then its count.
    var part = SoakRunner.Run(options,
        onFault: f => Console.WriteLine(f.ToString()),
        onRun: o =>
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {o.Run}"));
            if (options.Verbose) Console.Error.WriteLine(o.Describe());
        },
        onBegin: r => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"begin {r}")),
        onTimeout: (f, played) =>
        {
            // The stuck run cannot be stopped from inside: say so and end; the parent goes on without it.
            Console.WriteLine(f.ToString());
            Console.Out.Flush();
            Environment.Exit(3);
        });
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worker runs: {part.Runs}"));
    return 0;
}

var taken = new Dictionary<string, int>();
var ends = new Dictionary<string, int>();
var warned = new Dictionary<string, int>();
int faultsSoFar = 0;
// Runs are played in worker processes, so that a run that ends the process or never returns cannot end the
// soak unseen; only a replay of one run, a trace or a verbose account play in this process.
var summary = options.OnlyRun == null && !options.Trace && !options.Verbose
    ? Workers.Run(options)
    : SoakRunner.Run(options, onFault: f => { faultsSoFar++; Console.WriteLine(f.ToString()); }, onRun: o =>
    {
        if (!options.Verbose) return;
        Console.Error.WriteLine(o.Describe());
        foreach (var (k, n) in o.Taken) taken[k] = taken.GetValueOrDefault(k) + n;
        foreach (var (k, n) in o.Warnings) warned[k] = warned.GetValueOrDefault(k) + n;
        string end = o.Start + " -> " + o.End;
        ends[end] = ends.GetValueOrDefault(end) + 1;
    }, onTimeout: (f, played) =>
    {
        Console.WriteLine(f.ToString());
        var cut = new SoakSummary(played, Enumerable.Repeat(f, faultsSoFar + 1).ToList(), 0);
        Console.WriteLine(cut.LastLine);
        Console.Out.Flush();
        Environment.Exit(1);
    });
if (options.Verbose && taken.Count > 0)
{
    Console.Error.WriteLine("moves taken: " + string.Join(", ", taken.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
    foreach (var (k, n) in warned.OrderByDescending(kv => kv.Value)) Console.Error.WriteLine($"warning x{n}: {k}");
    Console.Error.WriteLine("run ends: " + string.Join(", ", ends.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
}
if (summary.Runs < options.ExpectedRuns)
{
    // A soak that played less than it was asked proves less than it claims.
    var missing = new Fault(options.Seed, -1, 0, string.Create(CultureInfo.InvariantCulture,
        $"only {summary.Runs} of the {options.ExpectedRuns} runs asked for were played"));
    Console.WriteLine(missing.ToString());
    summary = summary with { Faults = summary.Faults.Append(missing).ToList() };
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
            int played = 0;
            var gate = new object();
            var threads = new List<Thread>();
            for (int w = 0; w < k; w++)
            {
                int worker = w;
                var t = new Thread(() =>
                {
                    var share = new Queue<int>(Enumerable.Range(0, options.Runs).Where(r => r % k == worker));
                    var (n, found) = PlayShare(options, worker, share);
                    lock (gate)
                    {
                        played += n;
                        faults.AddRange(found);
                    }
                });
                t.Start();
                threads.Add(t);
            }
            foreach (var t in threads) t.Join();
            faults.Sort((a, b) => a.Run != b.Run ? a.Run.CompareTo(b.Run) : a.Step.CompareTo(b.Step));
            foreach (var f in faults) Console.WriteLine(f.ToString());
            return new SoakSummary(played, faults, clock.Elapsed.TotalSeconds);
        }

        /// <summary>
        /// Plays one worker's runs. A worker that dies or stalls in a run is a fault of that run (it is stopped
        /// when it passes the time limit) and a new worker takes the runs after it; one that ends early without a
        /// run in progress leaves its runs unplayed, which the count shows.
        /// </summary>
        static (int played, List<Fault> faults) PlayShare(SoakOptions options, int worker, Queue<int> share)
        {
            var faults = new List<Fault>();
            int played = 0;
            while (share.Count > 0)
            {
                var list = share.ToList();
                var (ended, faulted, current, exit, stderr) = RunWorker(options, list);
                faults.AddRange(faulted);
                played += ended.Count;
                foreach (int r in ended) list.Remove(r);
                if (current is int stuck)
                {
                    // The run in progress when the worker stopped: reported by the worker (its time limit) or here.
                    if (!faulted.Exists(f => f.Run == stuck))
                        faults.Add(new Fault(options.Seed, stuck, 0, exit == null
                            ? SoakRunner.TimeoutText(options)
                            : string.Create(CultureInfo.InvariantCulture, $"worker {worker} stopped during the run with exit code {exit}: {Tail(stderr)}")));
                    played++;
                    list.Remove(stuck);
                    share = new Queue<int>(list.Where(r => r > stuck));
                    continue;
                }
                if (exit != 0)
                    faults.Add(new Fault(options.Seed, -1, 0, string.Create(CultureInfo.InvariantCulture,
                        $"worker {worker} exited with code {exit} between runs: {Tail(stderr)}")));
                break;
            }
            return (played, faults);
        }

        static string Tail(string text)
        {
            text = text.Trim().ReplaceLineEndings(" | ");
            return text.Length > 400 ? "..." + text[^400..] : text;
        }

        /// <summary>
        /// One worker process over the runs; exit is null when it was stopped here for passing the time limit
        /// (with a margin over the worker's own watchdog, for a worker too stuck to report).
        /// </summary>
        static (List<int> ended, List<Fault> faults, int? current, int? exit, string stderr) RunWorker(SoakOptions options, List<int> runs)
        {
            var exe = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Workers).Assembly.Location);
            foreach (var a in new[] { "--worker", "--seed", Str(options.Seed), "--steps", Str(options.StepBudget),
                         "--time-limit", Str(options.TimeLimitSeconds), "--list", string.Join(",", runs) })
                psi.ArgumentList.Add(a);
            if (options.Verbose) psi.ArgumentList.Add("--verbose");
            using var p = Process.Start(psi)!;
            var stderrTask = p.StandardError.ReadToEndAsync();
            var ended = new List<int>();
            var faults = new List<Fault>();
            int? current = null;
            long since = Stopwatch.GetTimestamp();
            var gate = new object();
            var reader = new Thread(() =>
            {
                while (p.StandardOutput.ReadLine() is string line)
                {
                    lock (gate)
                    {
                        if (TryRun(line, "begin ", out int b)) (current, since) = (b, Stopwatch.GetTimestamp());
                        else if (TryRun(line, "end ", out int e)) { ended.Add(e); current = null; }
                        else if (ParseFault(line) is Fault f) faults.Add(f);
                    }
                }
            });
            reader.Start();
            var margin = TimeSpan.FromSeconds(options.TimeLimitSeconds + 30);
            bool stopped = false;
            while (!p.WaitForExit(500))
            {
                bool late;
                lock (gate) late = current != null && Stopwatch.GetElapsedTime(since) > margin;
                if (!late) continue;
                p.Kill(entireProcessTree: true);
                stopped = true;
                p.WaitForExit();
                break;
            }
            reader.Join();
            string stderr = stderrTask.Result;
            if (options.Verbose) Console.Error.Write(stderr);
            lock (gate) return (ended, faults, current, stopped ? null : p.ExitCode, stderr);
        }

        static bool TryRun(string line, string head, out int run)
        {
            run = 0;
            return line.StartsWith(head, StringComparison.Ordinal) &&
                   int.TryParse(line[head.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out run);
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
