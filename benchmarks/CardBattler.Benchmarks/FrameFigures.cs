using System.Diagnostics;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Backends.Raylib;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Benchmarks;

/// <summary>
/// The busy battle's frame in the window (three enemies, a full hand, numbers flying). Its floor is a
/// bare Raylib-cs program replaying the game's own recorded drawing of that battle: the same textures,
/// font, quads, text lines with their outline passes, clips, shaders, window flags and size, with none
/// of the game's work (updates, tweens, layout, the tree walk). Audio is off on both sides.
/// </summary>
public sealed class FrameFigures : IFigures
{
    const string GameMode = "battle-game";
    const string FloorMode = "battle-floor";
    const string ListFile = "battle-draw-list.bin";
    const int Recorded = 120, Timed = 600;

    public int Order => 20;

    public void Register(Bench bench)
    {
        bench.Mode(GameMode, GameChild);
        bench.Mode(FloorMode, FloorChild);
        string? folder = null;
        string[] Folder() => new[] { folder ??= bench.TempFolder("cardbattler-bench-frame-") };
        var game = Trial.Child(GameMode, Folder);
        var floor = Trial.Child(FloorMode, Folder);
        var options = new RaylibWindowOptions();
        string note = $"540x960, {(options.Msaa ? "4x MSAA" : "no MSAA")}, median frame of {Timed}";
        bench.Add("busy battle frame in the window", "ms", game["frame_ms"], floor["frame_ms"], target: "ratio ≤ 1.1, and cheaper than before", note: note);
        bench.Add("battle bytes allocated per steady frame, in the window", "B", game["alloc_per_frame"], target: "0 B");
        bench.Add("peak working set of the window process (battle)", "MiB", game["peak_mib"]);
    }

    static int GameChild(string[] args)
    {
        if (args.Length < 1) return 2;
        var backend = new RaylibBackend(new RaylibWindowOptions { TargetFps = 0, Title = "Card Battler Battle Benchmark" }, new SilentAudioBackend());
        using var battle = BusyBattle.Open(backend);
        battle.WarmUp();
        // What the floor replays: frames of this same battle, numbers flying.
        var list = new DrawList();
        backend.Recorder = list;
        for (int i = 0; i < Recorded; i++) battle.Frame(i, withNumbers: true);
        backend.Recorder = null;
        list.Save(Path.Combine(args[0], ListFile));

        ChildOutput.Print("frame_ms", battle.TimeFrames(Timed));
        ChildOutput.Print("alloc_per_frame", battle.AllocatedPerFrame(300));
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        ChildOutput.Print("peak_mib", self.PeakWorkingSet64 / (1024.0 * 1024.0));
        return 0;
    }

    static int FloorChild(string[] args)
    {
        if (args.Length < 1) return 2;
        var path = Path.Combine(args[0], ListFile);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("no recorded draw list: the game's battle run did not write one");
            return 1;
        }
        var list = DrawList.Load(path);
        var options = new RaylibWindowOptions { TargetFps = 0 };
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, "Card Battler Floor Benchmark");
        RL.SetTargetFPS(0);
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        var times = new List<double>(Timed);
        using (var player = new DrawList.Player(list, Path.Combine(AppContext.BaseDirectory, "assets")))
        {
            for (int f = 0; f < Recorded + Timed; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                player.DrawNextFrame();
                RL.EndDrawing();
                if (f >= Recorded) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        RL.CloseWindow();
        ChildOutput.Print("frame_ms", Stats.Median(times));
        return 0;
    }
}
