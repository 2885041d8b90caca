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
    // alike, so a fading frame is the last frame mixed with the cover by one amount, give or take the
    // home screen's own small motions; a screen still being built fits no such mix.
    [Fact]
    public void The_first_frames_show_the_cover_or_the_finished_screen_and_nothing_between()
    {
        using var home = new TempDataFolder();
        using var game = new GameProcess(output, SavedGames.AtHome(home.Path));
        var frames = new List<(int W, int H, byte[] Rgba)>();
        var taken = new List<TimeSpan>();
        var clock = Stopwatch.StartNew();
        TimeSpan? revealed = null;
        // Until well after the fade (0.4 s of game time) has ended, a guard against a game that never gets there.
        while (clock.Elapsed < TimeSpan.FromSeconds(120) && (revealed == null || clock.Elapsed - revealed < TimeSpan.FromSeconds(3)))
        {
            frames.Add(X11.Capture(game.WindowId));
            taken.Add(clock.Elapsed);
            if (revealed == null && Share(frames[^1], IsCover) < 0.99f) revealed = clock.Elapsed;
            game.Pump();
        }
        game.Screenshot("start-home");
        Assert.True(revealed != null, "the cover never lifted");

        int covers = 0, fades = 0;
        // The last 1.5 s of the 3 s watched after the cover began to lift: the 0.4 s fade is long over.
        var still = StillBlocks(frames.Where((_, i) => taken[i] >= taken[^1] - TimeSpan.FromSeconds(1.5)));
        output.WriteLine($"{still.Count} blocks of the finished screen stay still over its last 1.5 s");
        Assert.True(still.Count >= 300, "too little of the finished screen stays still to compare the start-up frames with it");
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            float cover = Share(f, IsCover), black = Share(f, p => p.R + p.G + p.B == 0);
            var (amount, fit) = cover >= 0.999f ? (0f, 1f) : MixWithCover(f, still);
            output.WriteLine($"frame {i}: {cover:P1} cover, {black:P1} black, screen {amount:P0} through the cover, {fit:P1} of the pixels fit that");
            bool ok = black < 0.2f && fit >= 0.9f;
            if (!ok) SaveFrame(f, $"start-frame-{i}");
            Assert.True(ok, $"frame {i} of the start-up is neither the cover nor the finished screen under the fading cover ({cover:P1} cover, {black:P1} black, {fit:P1} fit a mix)");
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

    /// <summary>
    /// How far the finished screen shows through the cover in this frame, and the share of the still
    /// parts of the screen (blocks of 24 pixels that stay the same over its last second and a half: not the drifting
    /// backdrop or the floating hero) that this one amount explains.
    /// </summary>
    static (float Amount, float Fit) MixWithCover((int W, int H, byte[] Rgba) f, Dictionary<(int, int), float[]> still)
    {
        var blocks = Blocks(f);
        var cover = new float[] { Cover.R, Cover.G, Cover.B };
        var amounts = new List<float>();
        foreach (var (key, l) in still)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(l[c] - cover[c]) >= 40) amounts.Add((blocks[key][c] - cover[c]) / (l[c] - cover[c]));
        if (amounts.Count == 0) return (0, 0);
        amounts.Sort();
        float t = Math.Clamp(amounts[amounts.Count / 2], 0, 1);
        int fit = still.Count(kv =>
        {
            for (int c = 0; c < 3; c++)
                if (Math.Abs(blocks[kv.Key][c] - (cover[c] + t * (kv.Value[c] - cover[c]))) > 8) return false;
            return true;
        });
        return (t, fit / (float)still.Count);
    }

    /// <summary>The blocks of the finished screen that stay the same over the given frames.</summary>
    static Dictionary<(int, int), float[]> StillBlocks(IEnumerable<(int W, int H, byte[] Rgba)> finished)
    {
        var all = finished.Select(Blocks).ToList();
        return all[^1].Where(kv => all.All(b => Enumerable.Range(0, 3).All(c => Math.Abs(b[kv.Key][c] - kv.Value[c]) <= 3)))
            .ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    static Dictionary<(int, int), float[]> Blocks((int W, int H, byte[] Rgba) f)
    {
        var sums = new Dictionary<(int, int), float[]>();
        foreach (var (x, y) in CanvasPixels(f.W, f.H))
        {
            var key = (x / 24, y / 24);
            if (!sums.TryGetValue(key, out var sum)) sums[key] = sum = new float[4];
            int i = (y * f.W + x) * 4;
            for (int c = 0; c < 3; c++) sum[c] += f.Rgba[i + c];
            sum[3]++;
        }
        foreach (var sum in sums.Values)
            for (int c = 0; c < 3; c++) sum[c] /= sum[3];
        return sums;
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
