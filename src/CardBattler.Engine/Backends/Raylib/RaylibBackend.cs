using System.Numerics;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;
using CardBattler.Engine.UI;
using Raylib_cs;
using Color = CardBattler.Engine.UI.Color;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Card Battler";
    public int TargetFps { get; init; } = 60;
    /// <summary>
    /// 4x multisampling. Off unless CARDBATTLER_MSAA=1: under software GL (a virtual screen) it costs
    /// about 40 % of a frame, and rounded panels, text and pictures already draw with smooth edges of
    /// their own; only rotated sprite-less boxes would gain.
    /// </summary>
    public bool Msaa { get; init; } = MsaaSetting(Environment.GetEnvironmentVariable("CARDBATTLER_MSAA"));

    /// <summary>Reads CARDBATTLER_MSAA: "1" turns multisampling on, "0" or nothing leaves it off; anything else is named and ignored.</summary>
    public static bool MsaaSetting(string? value)
    {
        switch (value?.Trim())
        {
            case null or "" or "0": return false;
            case "1": return true;
            default:
                Log.Warning($"CARDBATTLER_MSAA=\"{value}\" is not 0 or 1; multisampling stays off");
                return false;
        }
    }
    /// <summary>The folder holding fonts/, ui/ and glyphs.txt; next to the executable when not set.</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>
    /// What the canvas shows from the moment the window opens until the first scene is drawn: the
    /// game's own colour at once, never a black window while fonts and the first scene load.
    /// </summary>
    public Color FirstColor { get; init; } = Color.Black;
}

/// <summary>Pixels read back from the window, top row first, RGBA.</summary>
public sealed class ScreenPixels
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public ScreenPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}

/// <summary>
/// The desktop window through Raylib: one 1080x1920 canvas letterboxed into a resizable
/// window by a scaling transform, the mouse mapped back into canvas units, the game font and
/// sprite textures, and screenshots. Raylib is global state bound to the thread that made the
/// window, so there is one window at a time and every call comes from that thread.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    static bool windowOpen;

    readonly RaylibFonts fonts;
    readonly RaylibTextures textures;
    readonly DissolveShader dissolve;
    readonly RaylibPainter painter;
    readonly CanvasRenderer renderer;
    readonly List<int> keys = new();
    GameHost? lastHost;
    bool inFrame, disposed;

    public RaylibWindowOptions Options { get; }
    public ITextMeasurer TextMeasurer => fonts;
    public IAudioBackend Audio { get; }
    public RaylibFonts Fonts => fonts;
    public RaylibTextures Textures => textures;
    public bool DissolveReady => dissolve.Ready;
    public string AssetsFolder { get; }

    /// <summary>While set, every frame's drawing is also written into it.</summary>
    public DrawList? Recorder
    {
        get => painter.Recorder;
        set => painter.Recorder = value;
    }

    public bool ShouldClose => RL.WindowShouldClose();
    public bool HasFocus => RL.IsWindowFocused();

    /// <summary>Resizes the window (as a player dragging its border would); takes effect over the next frames.</summary>
    public void Resize(int width, int height) => RL.SetWindowSize(width, height);

    /// <summary>The letterbox of the window as it is now.</summary>
    public Letterbox Letterbox => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Opens the window; without a usable display it throws <see cref="WindowUnavailableException"/> saying why.</summary>
    public RaylibBackend(RaylibWindowOptions? options = null, IAudioBackend? audio = null)
    {
        if (windowOpen) throw new InvalidOperationException("a game window is already open; close it before opening another");
        // The probe's connection stays open until GLFW has its own, so the X server cannot reset in between.
        using var display = Display.Hold(out var problem);
        if (problem != null) throw new WindowUnavailableException(problem);

        Options = options ?? new RaylibWindowOptions();
        AssetsFolder = Options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("The game window could not be opened by the window system.");
        windowOpen = true;
        RL.SetWindowMinSize(270, 480);
        RL.SetTargetFPS(Options.TargetFps);
        pacedFps = Options.TargetFps;
        // A phone game has no quit key; closing the window quits.
        RL.SetExitKey(KeyboardKey.Null);
        // Mirrored transforms (y up canvas into a y down window) must not cull anything.
        Rlgl.DisableBackfaceCulling();
        PresentFirstColor();

        try
        {
            // The glyphs are rasterised on workers from here on (they need no GL); started before the window
            // they would slow its opening, and nothing draws text before the cover lifts.
            fonts = new RaylibFonts(AssetsFolder);
            textures = new RaylibTextures();
            var noisePath = Path.Combine(AssetsFolder, "ui", "noise.png");
            Texture2D? noise = File.Exists(noisePath) ? textures.Get(Sprite.FromPng("noise", noisePath)) : null;
            dissolve = new DissolveShader(noise);
            painter = new RaylibPainter(fonts, textures, dissolve);
            renderer = new CanvasRenderer(fonts);
            Audio = audio ?? new RaylibAudioBackend();
        }
        catch
        {
            // A half-made backend must not leave the one window open.
            RL.CloseWindow();
            windowOpen = false;
            throw;
        }
    }

    /// <summary>When the first frame reached the window (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long FirstPresentedAt { get; private set; }

    /// <summary>One frame of the first colour in the canvas, the bars black; it stays on screen until the first scene frame.</summary>
    void PresentFirstColor()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        FillCanvas(Options.FirstColor);
        RL.EndDrawing();
        FirstPresentedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    void FillCanvas(Color c)
    {
        var (x, y, w, h) = CanvasRectToWindow(new Rect(-Letterbox.CanvasWidth / 2f, -Letterbox.CanvasHeight / 2f, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
        RL.DrawRectangle(x, y, w, h, new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255));
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public float BeginFrame()
    {
        // What was read ahead goes to the GPU a little each frame; a picture drawn before its turn is uploaded then.
        // (More per frame would lengthen the set-up frames under the cover, which run one after another.)
        fonts.UploadIfBuilt();
        textures.UploadReady(UploadBudget);
        return RL.GetFrameTime();
    }

    int pacedFps;
    static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(2);

    /// <summary>Frames of a set-up under an opaque cover run as fast as they can; the others keep the frame cap.</summary>
    void Pace(GameHost host)
    {
        int fps = host.Unpaced ? 0 : Options.TargetFps;
        if (fps == pacedFps) return;
        RL.SetTargetFPS(fps);
        pacedFps = fps;
    }

    public void Preload(IEnumerable<Sprite> sprites) => textures.Preload(sprites);

    public Input.Frame ReadInput()
    {
        var lb = Letterbox;
        var canvas = lb.WindowToCanvas(RL.GetMousePosition());
        bool inside = RL.IsCursorOnScreen() && lb.InsideCanvas(canvas);

        keys.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) keys.Add(k);
        Input.SetKeys(keys);

        // A press in the black bars touches nothing; a release anywhere ends a press or a drag.
        bool down = RL.IsMouseButtonPressed(MouseButton.Left) && inside;
        bool held = RL.IsMouseButtonDown(MouseButton.Left);
        bool up = RL.IsMouseButtonReleased(MouseButton.Left);
        return new Input.Frame(canvas, inside, down, held, up, RL.GetMouseWheelMove());
    }

    public void Render(GameHost host)
    {
        lastHost = host;
        Pace(host);
        RL.BeginDrawing();
        inFrame = true;
        DrawCanvas(host);
        inFrame = false;
        RL.EndDrawing();
    }

    void DrawCanvas(GameHost? host)
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        if (host == null) return;
        painter.Begin(Letterbox);
        try { renderer.Render(host, painter); }
        finally { painter.End(); }
        // Before the first scene has anything to show (it loads over the first frames) the canvas
        // keeps the first colour rather than flashing black.
        if (renderer.Drawn == 0) FillCanvas(Options.FirstColor);
    }

    /// <summary>
    /// Reads the window's pixels. Outside a frame the last drawn canvas is drawn again first,
    /// since the screen is only readable before the frame is shown.
    /// </summary>
    public ScreenPixels CaptureScreen() => Capture(null);

    /// <summary>Saves the window as a PNG (folders are created) and returns its pixels.</summary>
    public ScreenPixels TakeScreenshot(string pngPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return Capture(pngPath);
    }

    unsafe ScreenPixels Capture(string? pngPath)
    {
        bool ownFrame = !inFrame;
        if (ownFrame)
        {
            RL.BeginDrawing();
            DrawCanvas(lastHost);
        }
        // What is still batched must reach the screen before it is read.
        Rlgl.DrawRenderBatchActive();
        RImage img = RL.LoadImageFromScreen();
        try
        {
            if (pngPath != null && !RL.ExportImage(img, pngPath))
                Log.Warning($"screenshot could not be written: {Path.GetFileName(pngPath)}");
            var colors = RL.LoadImageColors(img);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            RL.UnloadImageColors(colors);
            return new ScreenPixels(img.Width, img.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(img);
            if (ownFrame) RL.EndDrawing();
        }
    }

    /// <summary>A canvas rect in window pixels (left, top, width, height), for reading screenshots.</summary>
    public (int X, int Y, int W, int H) CanvasRectToWindow(Rect canvasRect)
    {
        var lb = Letterbox;
        var tl = lb.CanvasToWindow(new Vector2(canvasRect.X, canvasRect.YMax));
        var br = lb.CanvasToWindow(new Vector2(canvasRect.XMax, canvasRect.Y));
        int x0 = (int)MathF.Round(tl.X), y0 = (int)MathF.Round(tl.Y);
        return (x0, y0, (int)MathF.Round(br.X) - x0, (int)MathF.Round(br.Y) - y0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Audio.Dispose(); }
        catch (Exception e) { Log.Warning($"closing sound: {e.Message}"); }
        painter.Dispose();
        dissolve.Dispose();
        textures.Dispose();
        fonts.Dispose();
        RL.CloseWindow();
        windowOpen = false;
    }
}
