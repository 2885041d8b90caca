using System.Numerics;

namespace CardBattler.TestSupport;

/// <summary>A painter that only writes down, in draw order, the objects a renderer draws.</summary>
public sealed class DrawnObjects : ICanvasPainter
{
    public readonly List<GameObject> Drawn = new();
    public void PushClip(Rect canvasRect) { }
    public void PopClip() { }
    public void DrawImage(Image image, in Matrix3x2 m, Rect rect, Color color) => Drawn.Add(image.GameObject);
    public void DrawText(Text text, in Matrix3x2 m, Rect rect, Color color, TextLayout layout) => Drawn.Add(text.GameObject);
    public void DrawParticles(ParticleEmitter emitter, in Matrix3x2 m) => Drawn.Add(emitter.GameObject);
}
