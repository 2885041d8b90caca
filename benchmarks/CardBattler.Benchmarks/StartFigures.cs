using CardBattler.Battle;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Core;
using CardBattler.Screens;
using CardBattler.TestSupport;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Benchmarks;

/// <summary>
/// Start-up, from the launch of the process: to the first frame the window shows, and to the first
/// frame of the home screen with the cover gone (a save at home). The floor is a bare Raylib-cs program
/// opening a window with the same flags and showing one frame. Both sides run with audio off.
/// </summary>
public sealed class StartFigures : IFigures
{
    const string BareMode = "start-bare";
    const string GameMode = "start-game";

    public int Order => 10;

    public void Register(Bench bench)
    {
        bench.Mode(BareMode, _ => BareChild());
        bench.Mode(GameMode, GameChild);
        var bare = Trial.Child(BareMode);
        var game = Trial.Child(GameMode, () => new[] { SavedGames.AtHome(bench.TempFolder("cardbattler-bench-start-")) });
        string flags = new RaylibWindowOptions().Msaa ? "540x960, 4x MSAA" : "540x960, no MSAA";
        bench.Add("first presented frame (launch to the first frame in the window)", "ms", game["first_present_ms"], bare["first_present_ms"],
            target: "ratio ≤ 1.3", note: flags);
        bench.Add("first frame of the scene (launch to the cover drawn by the battle scene)", "ms", game["scene_ms"], bare["first_present_ms"],
            note: flags);
        bench.Add("home screen in place under the fading cover (launch to the restore's home screen at its place)", "ms", game["home_placed_ms"], bare["first_present_ms"],
            note: flags + "; the cover then fades for 0.4 s");
        bench.Add("home screen drawn (launch to the home screen in place, cover gone; a save at home)", "ms", game["home_ms"], bare["first_present_ms"],
            target: "ratio ≤ 3 (against the bare first frame)", note: flags);
    }

    /// <summary>The bare window: the same size and flags as the game's, one frame of the cover's colour.</summary>
    static int BareChild()
    {
        var options = new RaylibWindowOptions();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(11, 9, 24, 255));
        RL.EndDrawing();
        ChildOutput.Print("first_present_ms", ChildOutput.SinceLaunch());
        RL.CloseWindow();
        return 0;
    }

    /// <summary>The game's own start, as a player launches it (audio off), until the home screen shows.</summary>
    static int GameChild(string[] args)
    {
        if (args.Length < 1) return 2;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", args[0]);
        using var host = Program.CreateHost(headless: false, new SilentAudioBackend());
        var backend = (RaylibBackend)host.Backend;
        ChildOutput.Print("first_present_ms", ChildOutput.SinceLaunch(backend.FirstPresentedAt));
        Program.Start(host);
        bool sceneSeen = false, placed = false;
        for (int frame = 1; frame <= 3000; frame++)
        {
            host.RunFrame();
            var ui = host.Hub();
            if (!sceneSeen && ui != null)
            {
                sceneSeen = true;
                ChildOutput.Print("scene_ms", ChildOutput.SinceLaunch());
            }
            if (!placed && ui is { stageManager.IsSetUp: true, homePanel: { } h } && h.panelObj.ActiveSelf && h.panelObjRT.AnchoredPosition == h.basePos)
            {
                placed = true;
                ChildOutput.Print("home_placed_ms", ChildOutput.SinceLaunch());
            }
            // The frame just shown has the home screen in its place and nothing of the cover over it.
            if (ui is { homePanel: { } home } && home.panelObj.ActiveSelf && home.panelObjRT.AnchoredPosition == home.basePos &&
                ui.coverPanelImage.Color.A <= 0f)
            {
                ChildOutput.Print("home_ms", ChildOutput.SinceLaunch());
                ChildOutput.Print("home_frames", frame);
                return 0;
            }
        }
        Console.Error.WriteLine("the home screen never showed");
        return 1;
    }
}
