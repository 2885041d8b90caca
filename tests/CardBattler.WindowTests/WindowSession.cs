using System.Diagnostics;
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// One real window for one test: made, drawn and closed on the test's own thread (raylib is
/// global state bound to one thread), clicked by the real mouse and photographed. Without a
/// display the test fails at once and says why.
/// </summary>
sealed class WindowSession : IDisposable, IClickable
{
    public readonly RaylibBackend Backend;
    public readonly GameHost Host;
    readonly ITestOutputHelper output;

    int scenes;
    long windowId;

    public WindowSession(ITestOutputHelper output, Action<Scene>? build = null, RaylibWindowOptions? options = null)
    {
        this.output = output;
        VirtualScreen.Require();
        Log.Clear();
        Backend = new RaylibBackend(options);
        Host = new GameHost(Backend);
        if (build != null) Show(build);
    }

    /// <summary>Replaces what the window shows by a newly built scene and draws a few frames of it.</summary>
    public Scene Show(Action<Scene> build)
    {
        var name = $"Window{++scenes}";
        Host.Scenes.Register(name, build);
        Host.Scenes.Load(name, LoadSceneMode.Single);
        Host.RunFrames(3);
        return Host.Scenes.Get(name)!;
    }

    public void Dispose() => Host.Dispose();

    // ----- time -----

    /// <summary>A guard against a game that no longer moves on, not a measure of speed.</summary>
    static readonly TimeSpan Backstop = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Runs frames until the condition holds; false once the game clock has run the given seconds.
    /// Game time, not the wall clock: a frame adds at most a tenth of a second, so a loaded machine
    /// gives the game as many steps as an idle one.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double gameSeconds)
    {
        double end = Time.TimeSinceStart + gameSeconds;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (Time.TimeSinceStart >= end || clock.Elapsed > Backstop) return false;
            Host.RunFrame();
        }
        return true;
    }

    /// <summary>Runs frames until the condition holds, whatever the game clock does (it may be slowed or stopped).</summary>
    public bool RunUntilFrame(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Backstop) return false;
            Host.RunFrame();
        }
        return true;
    }

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void Run(double gameSeconds) => RunUntil(() => false, gameSeconds);

    /// <summary>Runs frames until the condition holds, and fails the test with the message when the game time ran out.</summary>
    public void WaitFor(Func<bool> condition, string what, double gameSeconds = 10) =>
        Assert.True(RunUntil(condition, gameSeconds), what);

    // ----- the mouse -----

    long IClickable.WindowId => windowId != 0 ? windowId : windowId = RealMouse.FindWindow(this, Environment.ProcessId);
    int IClickable.PressesSeen => Host.Events.PressesSeen;
    int IClickable.ReleasesSeen => Host.Events.ReleasesSeen;
    void IClickable.Pump() => Host.RunFrame();

    /// <summary>The canvas box an object covers on screen.</summary>
    public static Rect Bounds(GameObject go) => CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas);

    /// <summary>A real click at the centre of an object as it lies on screen now.</summary>
    public void Click(GameObject target)
    {
        LayoutGroup.ApplyAll(Host);
        ClickAt(Bounds(target).Center);
    }

    public void Click(Component target) => Click(target.GameObject);

    /// <summary>A real click at a canvas point: pressed, held until the game read it, released.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        Assert.True(Backend.Letterbox.InsideCanvas(canvasPoint), $"{canvasPoint} lies outside the canvas");
        var p = Backend.Letterbox.CanvasToWindow(canvasPoint);
        RealMouse.Click(this, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        output.WriteLine($"click at {canvasPoint}: {Host.Events.LastClicked?.Path ?? "no button"}");
    }

    // ----- pictures -----

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "CardBattler.sln"))) return d.FullName;
            throw new InvalidOperationException("CardBattler.sln not found above the test folder");
        }
    }

    /// <summary>The game's assets as the build copies them next to the executable.</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string ScreenshotPath(string name) => Path.Combine(RepoRoot, "artifacts", "screenshots", name + ".png");

    /// <summary>Saves the window under artifacts/screenshots and returns its pixels.</summary>
    public ScreenPixels Screenshot(string name)
    {
        var path = ScreenshotPath(name);
        var pixels = Backend.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"screenshot not written: {path}");
        output.WriteLine($"screenshot: {path}");
        return pixels;
    }

    /// <summary>Share of the pixels inside an object's rect that pass a test.</summary>
    public float Share(ScreenPixels px, GameObject go, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Share(px, Bounds(go), test);

    public float Share(ScreenPixels px, Rect canvasRect, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (x, y, w, h) = Backend.CanvasRectToWindow(canvasRect);
        return ShareOfWindow(px, x, y, w, h, test);
    }

    /// <summary>Share of the pixels of a window-pixel rect that pass a test.</summary>
    public static float ShareOfWindow(ScreenPixels px, int x, int y, int w, int h, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hit = 0, all = 0;
        for (int j = Math.Max(0, y); j < Math.Min(px.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(px.Width, x + w); i++)
            {
                all++;
                if (test(px[i, j])) hit++;
            }
        return all == 0 ? 0 : hit / (float)all;
    }

    /// <summary>Share of an object's rect whose pixels differ clearly between two screenshots.</summary>
    public float Changed(ScreenPixels a, ScreenPixels b, GameObject go, int threshold = 30) => Changed(a, b, Bounds(go), threshold);

    public float Changed(ScreenPixels a, ScreenPixels b, Rect canvasRect, int threshold = 30)
    {
        var (x, y, w, h) = Backend.CanvasRectToWindow(canvasRect);
        int diff = 0, all = 0;
        for (int j = Math.Max(0, y); j < Math.Min(a.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(a.Width, x + w); i++)
            {
                all++;
                var p = a[i, j];
                var q = b[i, j];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > threshold) diff++;
            }
        return all == 0 ? 0 : diff / (float)all;
    }

    // ----- small scenes -----

    /// <summary>A plain object at a canvas position and size under a parent.</summary>
    public static GameObject Place(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(x, y, w, h);
        return go;
    }

    public static GameObject Backdrop(Scene scene, Color color)
    {
        var root = scene.CreateRoot("Canvas");
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = color;
        return root;
    }

    public static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 60 && p.B < 90;
    public static bool Bright((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 170;
    /// <summary>Light enough to be text on the dark panels, anti-aliased edges included.</summary>
    public static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G > 120 && p.B > 120;
    public static bool Goldish((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G > 120 && p.B < 120;
}
