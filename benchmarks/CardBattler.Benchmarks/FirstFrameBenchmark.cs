/*
 * Times the span from process start to the end of the first drawn frame, for a bare raylib window
 * and for the game. The parent side starts a fresh child process per sample, gathers the
 * milliseconds and reports two medians and their ratio. The child side picks its work by mode
 * name, draws one frame and prints the elapsed time to standard output. Mode names it does not
 * handle itself go to a table of registered handlers.
 */
using System.Diagnostics;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Benchmarks;

/// <summary>Process start to the first drawn frame: the game beside a bare Raylib-cs window, in the same run.</summary>
public static class FirstFrameBenchmark
{
    const int Runs = 5;

    public static void Run(Action<string, double, string> report)
    {
        if (Display.Check() is string problem)
        {
            Console.Error.WriteLine("window figures skipped: " + problem);
            return;
        }
        var bare = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            // Bare and game runs alternate, so a slow drift in the machine's load falls on both; a
            // run that yields no number adds no sample.
            if (Stats.RunChild("bare") is double b) bare.Add(b);
            if (Stats.RunChild("game") is double g) game.Add(g);
        }
        double mb = Stats.Median(bare), mg = Stats.Median(game);
        report("start-up to first frame, bare raylib window", mb, "ms");
        report("start-up to first frame, game", mg, "ms");
        // With medians of 200 ms bare and 300 ms game, this reports 1.5.
        report("start-up to first frame, game / bare", mg / mb, "ratio");
    }
}

/// <summary>Modes run in a child process so each measures from its own process start.</summary>
public static class Child
{
    /// <summary>
    /// Both times are local, so the difference also covers the runtime's own start before any code
    /// here ran.
    /// </summary>
    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static int Run(string mode, string[] rest)
    {
        switch (mode)
        {
            case "bare":
                RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
                RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
                RL.InitWindow(540, 960, "Card Battler");
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                RL.EndDrawing();
                // Printed before the window closes, so teardown is not counted; the invariant
                // culture keeps a point as the decimal separator on any locale.
                Console.WriteLine(SinceStart().ToString(System.Globalization.CultureInfo.InvariantCulture));
                RL.CloseWindow();
                return 0;
            case "game":
                // Set before the host is created, and a new empty folder for each run, so no run
                // finds files left in it by an earlier one.
                Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", Directory.CreateTempSubdirectory("cardbattler-bench-").FullName);
                using (var host = CardBattler.Program.CreateHost(headless: false))
                {
                    GameScenes.Register(host.Scenes);
                    host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
                    host.RunFrame();
                    Console.WriteLine(SinceStart().ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                return 0;
            default:
                return ChildModes.Run(mode, rest);
        }
    }
}

/// <summary>Further child modes registered by other figures.</summary>
public static class ChildModes
{
    /// <summary>
    /// Handlers must be added before Run is called; a mode missing here prints an error and gives
    /// exit code 2.
    /// </summary>
    public static readonly Dictionary<string, Func<string[], int>> All = new();

    public static int Run(string mode, string[] rest)
    {
        if (All.TryGetValue(mode, out var run)) return run(rest);
        Console.Error.WriteLine("unknown child mode: " + mode);
        return 2;
    }
}
