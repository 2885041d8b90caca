/*
 * Builds each figure from a list of icon layers and saves it as a 512-pixel PNG. Compose draws the
 * layers onto one transparent bitmap, then passes the merged result to Glyph.Dress, so the outline
 * follows the joined silhouette and not each part. The public methods differ only in their layer
 * lists.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Characters and event pictures put together from several emoji, then outlined as one sticker.</summary>
static class Figures
{
    /// <summary>
    /// Box is in pixels of the 512 canvas, and the icon's visible content is fitted into it with
    /// its aspect kept.
    /// </summary>
    record Layer(string Icon, SKRect Box, float Degrees = 0, bool Flip = false);

    /// <summary>
    /// Layers are painted in argument order, so later ones cover earlier ones.
    /// </summary>
    static void Compose(IconSet set, string dir, string name, params Layer[] layers)
    {
        const int size = 512;
        using var raw = Glyph.NewBitmap(size, size);
        using (var c = new SKCanvas(raw))
        {
            c.Clear(SKColors.Transparent);
            foreach (var l in layers)
            {
                using var pic = set.Picture(l.Icon);
                c.Save();
                c.RotateDegrees(l.Degrees, l.Box.MidX, l.Box.MidY);
                // Coming after the rotation, this mirrors the picture first and tilts it second,
                // so Degrees keeps its direction when flipped.
                if (l.Flip) c.Scale(-1, 1, l.Box.MidX, 0);
                Glyph.DrawFitted(c, pic, set.ViewBox, l.Box);
                c.Restore();
            }
        }
        // With Tint off the two whites are not read; the outline is 512 * 0.018, about 9 pixels.
        var st = new GlyphStyle(SKColors.White, SKColors.White, Tint: false, Outline: new SKColor(0x1c, 0x14, 0x2c, 230),
            OutlineFrac: 0.018f, Glow: new SKColor(255, 255, 255, 120), GlowFrac: 0.02f, Bevel: 0);
        using var bmp = Glyph.Dress(raw, size, size, st);
        Program.Save(bmp, dir, name);
    }

    // A bearded traveller carrying a big pack, with his purse in front.
    public static void Merchant(IconSet noto, string dir) => Compose(noto, dir, "merchant",
        new Layer("backpack", new SKRect(250, 90, 490, 400), 10),
        new Layer("coat", new SKRect(90, 250, 390, 505)),
        new Layer("man-beard", new SKRect(110, 20, 370, 300)),
        new Layer("money-bag", new SKRect(300, 330, 470, 500), -8));

    // A young adventurer: shield up, blade ready.
    public static void Hero(IconSet noto, string dir) => Compose(noto, dir, "hero",
        new Layer("dagger", new SKRect(250, 30, 490, 270), 0),
        new Layer("man-red-hair", new SKRect(90, 70, 430, 440)),
        new Layer("shield", new SKRect(30, 250, 250, 490), -6));

    // Chance: a tumbling die and a question.
    public static void Random(IconSet noto, string dir) => Compose(noto, dir, "random",
        new Layer("game-die", new SKRect(40, 170, 360, 490), -12),
        new Layer("red-question-mark", new SKRect(300, 30, 480, 300), 10),
        new Layer("sparkles", new SKRect(30, 30, 180, 180)));
}
