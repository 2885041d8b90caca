using System.Diagnostics;
using CardBattler.Benchmarks;

// Figures of the game, one line each: "name: value unit", with "ratio" where a floor is measured in the same run.
// Window figures need a display (run under xvfb-run -a); set LP_NUM_THREADS=4 for comparable software-GL numbers.

Figures.Register();
if (args.Length >= 2 && args[0] == "--child")
    return Child.Run(args[1], args.Skip(2).ToArray());

var report = new Report();
SaveBenchmark.Run(report.Line);
if (SaveBenchmark.Only(args)) return 0;
FirstFrameBenchmark.Run(report.Line);
DeckListBenchmark.Run(report.Line);
foreach (var extra in Extras.All) extra(report.Line);
return 0;

namespace CardBattler.Benchmarks
{
    public sealed class Report
    {
        public void Line(string name, double value, string unit) =>
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
    }

    /// <summary>Further figures added by other parts of the game register here.</summary>
    public static class Extras
    {
        public static readonly List<Action<Action<string, double, string>>> All = new();
    }

    public static class Stats
    {
        public static double Median(IEnumerable<double> values)
        {
            var v = values.OrderBy(x => x).ToArray();
            if (v.Length == 0) return double.NaN;
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }

        /// <summary>Runs this benchmark executable as a child and reads the number it prints last.</summary>
        public static double? RunChild(string mode, params string[] extra)
        {
            var exe = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (exe.EndsWith("dotnet", StringComparison.Ordinal) || exe.EndsWith("dotnet.exe", StringComparison.Ordinal))
                psi.ArgumentList.Add(typeof(Stats).Assembly.Location);
            psi.ArgumentList.Add("--child");
            psi.ArgumentList.Add(mode);
            foreach (var e in extra) psi.ArgumentList.Add(e);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(120_000)) { p.Kill(true); return null; }
            var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            return last != null && double.TryParse(last.Trim(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var ms) ? ms : null;
        }
    }
}
