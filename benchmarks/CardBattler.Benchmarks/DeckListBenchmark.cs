using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.Benchmarks;

/// <summary>
/// The deck screen open in Deck mode on a collection of 500 cards: the cost of one frame with the real
/// scenes, headless (updates, routines, layout and hit testing) and, with a display, in the real window.
/// </summary>
public sealed class DeckListBenchmark : IFigures
{
    const int OwnedCards = 500;
    const string WindowMode = "deck-window";

    readonly record struct Figures(double OpenMs, double HomeFrameMs, double DeckFrameMs);

    public int Order => 30;

    public void Register(Bench bench)
    {
        bench.Mode(WindowMode, _ => WindowChild());
        var headless = Trial.InProcess("deck-headless", () =>
        {
            var f = Measure(new HeadlessBackend(), frames: 600);
            return new Dictionary<string, double> { ["open_ms"] = f.OpenMs, ["deck_ms"] = f.DeckFrameMs };
        });
        bench.Add("deck screen open (500 cards), headless", "ms", headless["open_ms"]);
        bench.Add("deck screen frame (500 cards), headless", "ms", headless["deck_ms"]);
        var window = Trial.Child(WindowMode);
        bench.Add("home screen frame in the window", "ms", window["home_ms"]);
        bench.Add("deck screen frame in the window (500 cards)", "ms", window["deck_ms"]);
    }

    /// <summary>Opens the game on the home screen with 500 owned cards, opens the deck list, then times frames while it scrolls.</summary>
    static Figures Measure(IBackend backend, int frames)
    {
        using var screen = DeckScreen.AtHome(backend, OwnedCards);
        var host = screen.Host;

        // The home screen alone, the floor the deck screen is drawn over.
        var homeTimes = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            homeTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        var clock = Stopwatch.StartNew();
        screen.Open();
        double openMs = clock.Elapsed.TotalMilliseconds;
        host.RunFrames(60);

        // Scrolls down and back up through the whole list, a notch every few frames, as a reader would.
        var scroll = screen.Panel.cardScroll!;
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            if (i % 4 == 0) scroll.MoveBy(new System.Numerics.Vector2(0, (i / 150 % 2 == 0 ? 1 : -1) * 120));
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return new Figures(openMs, Stats.Median(homeTimes), Stats.Median(times));
    }

    static int WindowChild()
    {
        // Uncapped, so the figure is the cost of a frame and not the frame limiter.
        var f = Measure(new RaylibBackend(new RaylibWindowOptions { TargetFps = 0, Title = "Card Battler Deck Benchmark" }), frames: 300);
        ChildOutput.Print("home_ms", f.HomeFrameMs);
        ChildOutput.Print("deck_ms", f.DeckFrameMs);
        return 0;
    }
}
