/*
 * Gives UI tests a running host without a window, and a painter that logs draw calls. Creating a
 * stage loads an empty scene; tests then add boxes and buttons to it and send input through the
 * backend's queue. The tap, drag and wheel helpers queue the input and run frames themselves, so a
 * test can check the outcome as soon as they return. The painter is separate from the stage and
 * has to be handed to a renderer.
 */
using System.Numerics;
using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.UI;

/// <summary>A headless host with one empty scene, and shorthands to build and touch a screen.</summary>
sealed class UiStage : IDisposable
{
    public readonly HeadlessBackend Backend = new();
    public readonly GameHost Host;
    public readonly Scene Scene;

    public UiStage()
    {
        Host = new GameHost(Backend);
        Host.Scenes.Register("UI", _ => { });
        // Load only asks for the scene and the next frame builds it, so the lookup has to follow
        // RunFrame.
        Host.Scenes.Load("UI", LoadSceneMode.Single);
        Host.RunFrame();
        Scene = Host.Scenes.Get("UI")!;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A centre-anchored object with an image (so it takes taps) under a parent or at the root.</summary>
    public GameObject Box(string name, RectTransform? parent, float x, float y, float w, float h, bool image = true)
    {
        var go = parent == null ? Scene.CreateRoot(name) : new GameObject(name, parent);
        go.Transform.Place(x, y, w, h);
        if (image) go.AddComponent<Image>();
        return go;
    }

    public Button ButtonBox(string name, RectTransform? parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var go = Box(name, parent, x, y, w, h);
        var b = go.AddComponent<Button>();
        // Each click appends the button's name, so one list shared by several buttons shows their
        // click order, repeats included.
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Tap(Vector2 p)
    {
        Backend.QueueTap(p);
        Host.RunFrames(2);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Backend.QueueDrag(from, to, frames);
        // Runs two frames beyond the drag's own count: the default 10 gives 12.
        Host.RunFrames(frames + 2);
    }

    public void Wheel(Vector2 at, float notches)
    {
        Backend.QueueWheel(at, notches);
        Host.RunFrame();
    }

    /// <summary>An object's rect in canvas units, as the screen shows it.</summary>
    public static Rect CanvasRect(GameObject go) => CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas);
}

/// <summary>Writes down what a renderer asks to draw.</summary>
sealed class RecordingPainter : ICanvasPainter
{
    public readonly List<string> Calls = new();
    public readonly List<(string Name, Matrix3x2 M, Color Color)> Images = new();
    /// <summary>
    /// PopClip removes nothing here; nesting shows only in the order of "clip" and "unclip" in
    /// Calls.
    /// </summary>
    public readonly List<Rect> Clips = new();

    public void PushClip(Rect canvasRect)
    {
        Clips.Add(canvasRect);
        Calls.Add("clip");
    }

    public void PopClip() => Calls.Add("unclip");

    public void DrawImage(Image image, in Matrix3x2 localToCanvas, Rect rect, Color color)
    {
        Calls.Add(image.GameObject.Name);
        Images.Add((image.GameObject.Name, localToCanvas, color));
    }

    /// <summary>
    /// Lines are joined with a bar, so a text laid out as "Hit" and "5" is logged as "text:Hit|5".
    /// </summary>
    public void DrawText(Text text, in Matrix3x2 localToCanvas, Rect rect, Color color, TextLayout layout) =>
        Calls.Add("text:" + string.Join("|", layout.Lines));

    public void DrawParticles(ParticleEmitter emitter, in Matrix3x2 localToCanvas) =>
        Calls.Add($"particles:{emitter.ParticleCount}");
}
