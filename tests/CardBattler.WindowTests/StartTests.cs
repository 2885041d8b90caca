using System.Diagnostics;
using System.Numerics;
using CardBattler.TestSupport;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>The game's own executable started as a player starts it: what its first frames show, and how it ends.</summary>
public class StartTests
{
    readonly ITestOutputHelper output;

    public StartTests(ITestOutputHelper output) => this.output = output;

    static string Game => typeof(CardBattler.Program).Assembly.Location;

    static (int Code, string Err) Run(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, int seconds = 120)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var data = new TempDataFolder();
        psi.Environment["CARDBATTLER_DATA_DIR"] = data.Path;
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(true);
            Assert.Fail($"{program} did not end within {seconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    // An X server started without -noreset (as a plain xvfb-run starts it) resets when its last client
    // leaves and refuses connections meanwhile: the game's display probe used to be that last client.
    [Fact]
    public void Starts_in_a_row_on_a_server_that_resets_between_clients_all_open_their_window()
    {
        var script = "for i in 1 2 3 4 5 6; do CARDBATTLER_DATA_DIR=$(mktemp -d) dotnet \"$0\" --frames 2 || exit $?; done";
        var (code, err) = Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, Game });
        Assert.True(code == 0, $"a start failed with exit {code}: {err.Trim()}");
    }

    [Fact]
    public void A_start_without_a_usable_display_ends_with_one_line_and_exit_code_2()
    {
        var (code, err) = Run("dotnet", new[] { Game }, new Dictionary<string, string?> { ["DISPLAY"] = ":1999", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot be opened", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    // From the first frame the window shows until the home screen stands, every frame is the cover
    // (the advert strip may already lie over it) or the finished screen seen through the cover as it
    // fades: never black, never panels that are still being set up. A fading cover tints every pixel
    // alike, so a frame where part of the canvas is exactly the cover and part is not shows something
    // drawn over an opaque cover: a screen still being built.
    [Fact]
    public void The_first_frames_show_the_cover_or_the_finished_screen_and_nothing_between()
    {
        using var home = new TempDataFolder();
        using var game = new GameProcess(output, SavedGames.AtHome(home.Path));
        var frames = new List<(int W, int H, byte[] Rgba)>();
        var clock = Stopwatch.StartNew();
        TimeSpan? revealed = null;
        // Until well after the fade (0.4 s of game time) has ended, a guard against a game that never gets there.
        while (clock.Elapsed < TimeSpan.FromSeconds(120) && (revealed == null || clock.Elapsed - revealed < TimeSpan.FromSeconds(3)))
        {
            frames.Add(X11.Capture(game.WindowId));
            if (revealed == null && Share(frames[^1], IsCover) < 0.99f) revealed = clock.Elapsed;
            game.Pump();
        }
        game.Screenshot("start-home");
        Assert.True(revealed != null, "the cover never lifted");

        int covers = 0, fades = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            float cover = Share(f, IsCover), black = Share(f, p => p.R + p.G + p.B == 0);
            output.WriteLine($"frame {i}: {cover:P1} cover, {black:P1} black");
            bool ok = black < 0.2f && (cover >= 0.999f || cover <= 0.05f);
            if (!ok) SaveFrame(f, $"start-frame-{i}");
            Assert.True(ok, $"frame {i} of the start-up is neither the cover nor a screen under the fading cover ({cover:P1} cover, {black:P1} black)");
            if (cover >= 0.999f) covers++;
            else fades++;
        }
        output.WriteLine($"{frames.Count} frames: {covers} of the cover, {fades} of the screen");
        Assert.True(covers > 0, "no frame of the cover was seen");
        Assert.True(Share(frames[^1], IsCover) < 0.01f, "the cover is still over the home screen");
    }

    static readonly (int R, int G, int B) Cover = (11, 9, 24);

    static bool IsCover((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Cover.R) <= 1 && Math.Abs(p.G - Cover.G) <= 1 && Math.Abs(p.B - Cover.B) <= 1;

    /// <summary>The canvas in window pixels, less the advert strip at its foot (drawn over the cover from the start), every other pixel.</summary>
    static IEnumerable<(int X, int Y)> CanvasPixels(int w, int h)
    {
        var lb = new Letterbox(w, h);
        var tl = lb.CanvasToWindow(new Vector2(-540, 960));
        var br = lb.CanvasToWindow(new Vector2(540, -800));
        for (int y = (int)tl.Y + 1; y < (int)br.Y - 1; y += 2)
            for (int x = (int)tl.X + 1; x < (int)br.X - 1; x += 2)
                yield return (x, y);
    }

    static float Share((int W, int H, byte[] Rgba) f, Func<(byte R, byte G, byte B), bool> test)
    {
        int hit = 0, all = 0;
        foreach (var (x, y) in CanvasPixels(f.W, f.H))
        {
            all++;
            int i = (y * f.W + x) * 4;
            if (test((f.Rgba[i], f.Rgba[i + 1], f.Rgba[i + 2]))) hit++;
        }
        return all == 0 ? 0 : hit / (float)all;
    }

    void SaveFrame((int W, int H, byte[] Rgba) f, string name)
    {
        var path = WindowSession.ScreenshotPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, GameProcess.Png(f.W, f.H, f.Rgba));
        output.WriteLine($"screenshot: {path}");
    }
}
