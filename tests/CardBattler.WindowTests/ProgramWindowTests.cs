using System.Diagnostics;
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>The game started as a player starts it, its own program in its own process.</summary>
public class ProgramWindowTests
{
    readonly ITestOutputHelper output;

    public ProgramWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_program_opens_its_window_takes_real_clicks_and_ends_cleanly_when_closed()
    {
        using var game = new GameProcess(output);
        game.WaitForLine(l => l == "LoadStageScene", "the battle scene was not asked for");
        var before = game.Screenshot("program-greeting");

        // A new game greets with the fairy's talk, which any tap closes once its text has settled:
        // taps before that are refused, so the player taps again, as a player would. A tap takes
        // only a few frames, so on a quick start many come before the talk can close.
        for (int taps = 0; taps < 200 && !game.Lines.Any(IsTalkClose); taps++)
            game.ClickAt(new Vector2(0, 300));
        Assert.Contains(game.Lines, IsTalkClose);

        // The next talk comes up in the same box with other words.
        var talkText = new Rect(-280, 540, 600, 160);
        ScreenPixels after;
        var guard = Stopwatch.StartNew();
        do after = game.Screenshot("program-after-click");
        while (Changed(before, after, game, talkText) < 0.01f && guard.Elapsed < TimeSpan.FromSeconds(60));
        Assert.True(Changed(before, after, game, talkText) >= 0.01f, "the talk did not move on after the click");

        Assert.Equal(0, game.Quit());
    }

    static bool IsTalkClose(string line) => line.StartsWith("input: click ", StringComparison.Ordinal) && line.Contains("TalkCloseBtn");

    static float Changed(ScreenPixels a, ScreenPixels b, GameProcess game, Rect canvas)
    {
        var lb = game.Letterbox;
        var tl = lb.CanvasToWindow(new Vector2(canvas.X, canvas.YMax));
        var br = lb.CanvasToWindow(new Vector2(canvas.XMax, canvas.Y));
        int diff = 0, all = 0;
        for (int y = (int)tl.Y; y < (int)br.Y; y++)
            for (int x = (int)tl.X; x < (int)br.X; x++)
            {
                all++;
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) diff++;
            }
        return all == 0 ? 0 : diff / (float)all;
    }
}
