using System.Numerics;

namespace CardBattler.Engine.Core;

/// <summary>What a host needs of a platform: frames, input, drawing, text metrics, sound.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Starts a frame: reads input and returns the real seconds since the last frame.</summary>
    float BeginFrame();
    Input.Frame ReadInput();
    bool ShouldClose { get; }
    bool HasFocus { get; }
    void Render(GameHost host);
    UI.ITextMeasurer TextMeasurer { get; }
    Audio.IAudioBackend Audio { get; }

    /// <summary>Pictures the game will draw soon: a backend may start reading them now, in this order.</summary>
    void Preload(IEnumerable<UI.Sprite> sprites) { }
}

/// <summary>Maps window pixels to the 1080x1920 canvas (letterboxed) and back.</summary>
public readonly struct Letterbox
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    public readonly float Scale, OffsetX, OffsetY;

    public Letterbox(float windowWidth, float windowHeight)
    {
        Scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        OffsetX = (windowWidth - CanvasWidth * Scale) / 2f;
        OffsetY = (windowHeight - CanvasHeight * Scale) / 2f;
    }

    /// <summary>Window pixel (top-left origin, y down) to canvas units (centre origin, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 p)
    {
        float cx = (p.X - OffsetX) / Scale;
        float cy = (p.Y - OffsetY) / Scale;
        return new Vector2(cx - CanvasWidth / 2f, CanvasHeight / 2f - cy);
    }

    public Vector2 CanvasToWindow(Vector2 c)
    {
        float cx = c.X + CanvasWidth / 2f;
        float cy = CanvasHeight / 2f - c.Y;
        return new Vector2(cx * Scale + OffsetX, cy * Scale + OffsetY);
    }

    public bool InsideCanvas(Vector2 c) =>
        c.X >= -CanvasWidth / 2f && c.X <= CanvasWidth / 2f && c.Y >= -CanvasHeight / 2f && c.Y <= CanvasHeight / 2f;
}
