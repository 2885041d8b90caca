/*
 * Opens the home screen, renders it once into a painter that records calls as text, and prints up
 * to 40 clip and Home lines followed by the panel's position, scale and active state, for reading
 * by eye.
 */
using System.Numerics;
namespace CardBattler.Tests.Screens;

public class HomeScratchTests
{
    /// <summary>
    /// Lines are kept in drawing order. Image lines carry the alpha, which tells a transparent
    /// image from a visible one.
    /// </summary>
    sealed class P : ICanvasPainter
    {
        public List<string> Drawn = new();
        public void PushClip(Rect r) => Drawn.Add($"clip {r}");
        public void PopClip() { }
        public void DrawImage(Image image, in Matrix3x2 m, Rect rect, Color color) => Drawn.Add($"img {image.GameObject.Path} {color.A}");
        public void DrawText(Text text, in Matrix3x2 m, Rect rect, Color color, TextLayout layout) => Drawn.Add($"txt {text.GameObject.Path}");
        public void DrawParticles(ParticleEmitter e, in Matrix3x2 m) { }
    }

    [Fact]
    public void Scratch()
    {
        using var d = HomeScreenDriver.Open();
        var p = new P();
        new CanvasRenderer(new ApproximateTextMeasurer()).Render(d.Game.Host, p);
        foreach (var l in p.Drawn.Where(x => x.Contains("Home") || x.Contains("clip")).Take(40)) Console.WriteLine(l);
        Console.WriteLine(d.Home.panelObj.Transform.CanvasPosition + " " + d.Home.panelObj.Transform.LossyScale + " " + d.Home.panelObj.ActiveInHierarchy);
    }
}
