using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// One real window for one test: made, drawn and closed on the test's own thread (raylib is
/// global state bound to one thread). Without a display the test fails and says why.
/// </summary>
sealed class WindowSession : IDisposable
{
    public readonly RaylibBackend Backend;
    public readonly GameHost Host;
    readonly ITestOutputHelper output;

    int scenes;

    public WindowSession(ITestOutputHelper output, Action<Scene>? build = null, RaylibWindowOptions? options = null)
    {
        this.output = output;
        var problem = Display.Check();
        Assert.True(problem == null, problem);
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

    /// <summary>Saves the window under artifacts/screenshots and returns its pixels.</summary>
    public ScreenPixels Screenshot(string name)
    {
        var path = Path.Combine(RepoRoot, "artifacts", "screenshots", name + ".png");
        var pixels = Backend.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"screenshot not written: {path}");
        output.WriteLine($"screenshot: {path}");
        Console.WriteLine($"screenshot: {path}");
        return pixels;
    }

    /// <summary>Share of the pixels inside an object's rect that pass a test.</summary>
    public float Share(ScreenPixels px, GameObject go, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Share(px, CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas), test);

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
}
