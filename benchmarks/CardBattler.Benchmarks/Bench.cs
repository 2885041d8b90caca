using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace CardBattler.Benchmarks;

/// <summary>
/// A set of figures. Every class that implements it is found and asked to add its figures, in
/// <see cref="Order"/>: adding a figure is a new class in its own file, nothing else.
/// </summary>
public interface IFigures
{
    /// <summary>Where its lines come in the report, lowest first.</summary>
    int Order { get; }
    void Register(Bench bench);
}

/// <summary>
/// One measurement, run once per round: a child process of this program (each from its own start)
/// or work in this process. It gives named values; a child prints them as "key value" lines.
/// </summary>
public sealed class Trial
{
    readonly Func<IReadOnlyDictionary<string, double>> run;

    public string Name { get; }

    Trial(string name, Func<IReadOnlyDictionary<string, double>> run)
    {
        Name = name;
        this.run = run;
    }

    public Pick this[string key] => new(this, key);

    /// <summary>The lone value of a trial made from a function that returns one number.</summary>
    public static implicit operator Pick(Trial trial) => new(trial, Bench.ValueKey);

    internal IReadOnlyDictionary<string, double> Run() => run();

    public static Trial InProcess(string name, Func<double> run) =>
        new(name, () => new Dictionary<string, double> { [Bench.ValueKey] = run() });

    public static Trial InProcess(string name, Func<IReadOnlyDictionary<string, double>> run) => new(name, run);

    /// <summary>
    /// This program again, in child mode <paramref name="mode"/> (see <see cref="Bench.Mode"/>), with the
    /// arguments made when it first runs. Window children get LP_NUM_THREADS=4; <paramref name="environment"/>
    /// adds variables of the child's own (a runtime setting read at its start).
    /// </summary>
    public static Trial Child(string mode, Func<string[]>? args = null, IReadOnlyDictionary<string, string>? environment = null, string? name = null)
    {
        string[]? made = null;
        return new Trial(name ?? mode, () => ChildProcess.Run(mode, made ??= args?.Invoke() ?? Array.Empty<string>(), environment));
    }
}

/// <summary>One value of a trial.</summary>
public readonly record struct Pick(Trial Trial, string Key);

/// <summary>A trial that did not give its value: a crash, a non-zero exit, a timeout or an exception.</summary>
public sealed class TrialFailed : Exception
{
    public TrialFailed(string message) : base(message) { }
}

/// <summary>
/// Runs the figures in rounds: in each round every figure's game trial and then its floor trial run
/// once (a trial two figures share runs once a round), so game and floor alternate and drift hits
/// both alike. Each figure gives one line: the game's value and its floor's as min / median, and the
/// ratio of each round's pair as min / median. A run that fails is reported on its line, never dropped.
/// </summary>
public sealed class Bench
{
    internal const string ValueKey = "value";
    const int DefaultRuns = 5;

    sealed record Figure(string Name, string Unit, Pick Game, Pick? Floor, int Runs, string? Target, string? Note);

    readonly List<Figure> figures = new();
    readonly Dictionary<string, Func<string[], int>> modes = new(StringComparer.Ordinal);
    readonly List<string> temporary = new();

    /// <summary>Rounds per figure unless it asks for more (at least 5).</summary>
    public int Runs { get; private set; } = DefaultRuns;

    /// <summary>
    /// Adds a figure: the game's value beside the floor's (the same work done plainly: same window
    /// flags, same draw list, same bytes) and their ratio. <paramref name="target"/> is what the
    /// figure should reach, in words ("ratio ≤ 1.3"); <paramref name="note"/> the conditions it ran under.
    /// </summary>
    public void Add(string name, string unit, Pick game, Pick? floor = null, string? target = null, string? note = null, int runs = 0) =>
        figures.Add(new Figure(name, unit, game, floor, Math.Max(runs, DefaultRuns), target, note));

    /// <summary>A child mode: what "--child NAME args" runs; it prints "key value" lines and returns 0.</summary>
    public void Mode(string name, Func<string[], int> run) => modes[name] = run;

    /// <summary>A temporary folder, deleted when the report is done.</summary>
    public string TempFolder(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        temporary.Add(path);
        return path;
    }

    public static int Run(string[] args)
    {
        var bench = new Bench();
        foreach (var set in Discover()) set.Register(bench);

        if (args.Length >= 2 && args[0] == "--child")
        {
            if (!bench.modes.TryGetValue(args[1], out var mode))
            {
                Console.Error.WriteLine("unknown child mode: " + args[1]);
                return 2;
            }
            try { return mode(args[2..]); }
            catch (Exception e)
            {
                // One line the parent can quote: what went wrong, not the last frame of a stack trace.
                Console.Error.WriteLine($"{e.GetType().Name}: {e.Message}");
                return 3;
            }
        }

        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length:
                    only.Add(args[++i]);
                    break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= DefaultRuns:
                    bench.Runs = n;
                    i++;
                    break;
                case "--list":
                    foreach (var f in bench.figures) Console.WriteLine(f.Name);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument: {args[i]}");
                    Console.Error.WriteLine("usage: CardBattler.Benchmarks [--only TEXT]... [--runs N (>= 5)] [--list]");
                    return 2;
            }
        }
        try
        {
            return bench.Report(only);
        }
        finally
        {
            foreach (var path in bench.temporary)
                try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static IEnumerable<IFigures> Discover() =>
        typeof(Bench).Assembly.GetTypes()
            .Where(t => typeof(IFigures).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IFigures)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order).ThenBy(s => s.GetType().Name, StringComparer.Ordinal);

    int Report(List<string> only)
    {
        var chosen = figures.Where(f => only.Count == 0 || only.Any(o => f.Name.Contains(o, StringComparison.OrdinalIgnoreCase))).ToList();
        var results = new Dictionary<(Trial, int), (IReadOnlyDictionary<string, double>? Values, string? Failure)>();
        int rounds = chosen.Count == 0 ? 0 : chosen.Max(f => Math.Max(f.Runs, Runs));
        for (int round = 0; round < rounds; round++)
        {
            foreach (var f in chosen)
            {
                if (round >= Math.Max(f.Runs, Runs)) continue;
                foreach (var trial in f.Floor is { } floor ? new[] { f.Game.Trial, floor.Trial } : new[] { f.Game.Trial })
                {
                    if (results.ContainsKey((trial, round))) continue;
                    Console.Error.WriteLine($"[round {round + 1}/{rounds}] {trial.Name}");
                    results[(trial, round)] = RunOnce(trial);
                }
            }
        }

        int failed = 0;
        foreach (var f in chosen)
        {
            int n = Math.Max(f.Runs, Runs);
            var line = Line(f, Enumerable.Range(0, n).Select(r => results[(f.Game.Trial, r)]).ToList(),
                f.Floor is { } floor ? Enumerable.Range(0, n).Select(r => results[(floor.Trial, r)]).ToList() : null, out bool bad);
            if (bad) failed++;
            Console.WriteLine(line);
        }
        if (failed > 0) Console.Error.WriteLine($"{failed} figure(s) had failed runs");
        return failed > 0 ? 1 : 0;
    }

    static (IReadOnlyDictionary<string, double>?, string?) RunOnce(Trial trial)
    {
        try { return (trial.Run(), null); }
        catch (TrialFailed e) { return (null, e.Message); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    static string Line(Figure f, List<(IReadOnlyDictionary<string, double>? Values, string? Failure)> game,
        List<(IReadOnlyDictionary<string, double>? Values, string? Failure)>? floor, out bool bad)
    {
        var failures = new List<string>();
        double? Value(List<(IReadOnlyDictionary<string, double>? Values, string? Failure)> runs, Pick pick, int r, string side)
        {
            var (values, failure) = runs[r];
            if (failure != null)
            {
                failures.Add($"{side} run {r + 1}: {failure}");
                return null;
            }
            if (values!.TryGetValue(pick.Key, out var v)) return v;
            failures.Add($"{side} run {r + 1}: gave no \"{pick.Key}\"");
            return null;
        }

        var g = new List<double>();
        var fl = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < game.Count; r++)
        {
            var gv = Value(game, f.Game, r, "game");
            if (gv is double a) g.Add(a);
            if (floor == null) continue;
            var fv = Value(floor, f.Floor!.Value, r, "floor");
            if (fv is double b) fl.Add(b);
            if (gv is double x && fv is double y && y > 0) ratios.Add(x / y);
        }

        var s = new System.Text.StringBuilder();
        s.Append(f.Name).Append(": ");
        s.Append(floor == null ? MinMedian(g, f.Unit) : "game " + MinMedian(g, f.Unit));
        if (floor != null)
        {
            s.Append(", floor ").Append(MinMedian(fl, f.Unit));
            s.Append(", ratio ").Append(MinMedian(ratios, ""));
        }
        s.Append(CultureInfo.InvariantCulture, $" (min / median of {game.Count} {(floor != null ? "alternating " : "")}runs");
        if (f.Target != null) s.Append("; target ").Append(f.Target);
        if (f.Note != null) s.Append("; ").Append(f.Note);
        s.Append(')');
        bad = failures.Count > 0;
        if (bad) s.Append(CultureInfo.InvariantCulture, $" FAILED {failures.Count}: ").Append(string.Join("; ", failures));
        return s.ToString();
    }

    static string MinMedian(List<double> v, string unit)
    {
        if (v.Count == 0) return "none";
        string u = unit.Length > 0 ? " " + unit : "";
        return string.Create(CultureInfo.InvariantCulture, $"{Format(v.Min())} / {Format(Stats.Median(v))}{u}");
    }

    static string Format(double v) => Math.Abs(v) switch
    {
        >= 1000 => v.ToString("0", CultureInfo.InvariantCulture),
        >= 100 => v.ToString("0.#", CultureInfo.InvariantCulture),
        >= 10 => v.ToString("0.##", CultureInfo.InvariantCulture),
        _ => v.ToString("0.###", CultureInfo.InvariantCulture),
    };
}

public static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}

/// <summary>What a child prints and how it knows when it was launched.</summary>
public static class ChildOutput
{
    const string LaunchVariable = "CARDBATTLER_BENCH_LAUNCH";

    /// <summary>Milliseconds since the parent launched this process (the monotonic clock is shared by all processes).</summary>
    public static double SinceLaunch()
    {
        var raw = Environment.GetEnvironmentVariable(LaunchVariable);
        if (raw == null || !long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t0))
            throw new InvalidOperationException("the launch time is known only in a child started by the benchmark");
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Milliseconds from the launch to a moment taken with <see cref="Stopwatch.GetTimestamp"/>.</summary>
    public static double SinceLaunch(long timestamp) => SinceLaunch() - Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;

    internal static void SetLaunch(ProcessStartInfo psi) =>
        psi.Environment[LaunchVariable] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);

    public static void Print(string key, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key} {value:R}"));
}

static class ChildProcess
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static IReadOnlyDictionary<string, double> Run(string mode, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Bench).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Comparable software-GL figures on machines of any size.
        psi.Environment["LP_NUM_THREADS"] = "4";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        ChildOutput.SetLaunch(psi);
        using var p = Process.Start(psi) ?? throw new TrialFailed("could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            p.WaitForExit();
            throw new TrialFailed($"did not finish in {Limit.TotalMinutes:0} min");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            var last = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            throw new TrialFailed($"exit {p.ExitCode}{Signal(p.ExitCode)}{(last != null ? " (" + last + ")" : "")}");
        }
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var raw in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
        }
        return values;
    }

    /// <summary>A process killed by a signal exits with 128 + its number.</summary>
    static string Signal(int code) => code switch
    {
        134 => " (SIGABRT)",
        137 => " (SIGKILL)",
        139 => " (SIGSEGV)",
        143 => " (SIGTERM)",
        _ => "",
    };
}
