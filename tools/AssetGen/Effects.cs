/*
 * Computes three bitmaps from formulas alone, with no source pictures. The glow and the sparkle
 * each hand FromAlpha a function of pixel position, and it stores the returned strength as the
 * alpha of a white pixel. Noise works in two passes instead: it sums octaves into a float buffer,
 * then scales the result to opaque grey. All saves the three into a folder that must already
 * exist.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Soft glow, sparkle and the dissolve noise, computed per pixel so their falloff is smooth.</summary>
static class Effects
{
    public static void All(string dir)
    {
        Program.Save(Glow(256), dir, "glow");
        Program.Save(Sparkle(64), dir, "particle");
        Program.Save(Noise(256, seed: 7), dir, "noise");
    }

    static SKBitmap FromAlpha(int w, int h, Func<int, int, float> alpha)
    {
        var bmp = Glyph.NewBitmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Strength 0.5 gives 127.5, rounded to 128; clamping keeps values outside 0 to 1
                // from wrapping in the byte cast.
                byte a = (byte)Math.Clamp(MathF.Round(alpha(x, y) * 255), 0, 255);
                bmp.SetPixel(x, y, new SKColor(255, 255, 255, a));
            }
        return bmp;
    }

    static SKBitmap Glow(int size) => FromAlpha(size, size, (x, y) =>
    {
        float c = (size - 1) / 2f;
        float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
        if (r >= 1) return 0;
        // Squared below, this reaches zero with zero slope at r = 1, so the cut-off leaves no
        // visible rim.
        float edge = 1 - r * r;
        return MathF.Exp(-r * r * 3.2f) * edge * edge;
    });

    static SKBitmap Sparkle(int size) => FromAlpha(size, size, (x, y) =>
    {
        float c = (size - 1) / 2f;
        float dx = Math.Abs(x - c) / c, dy = Math.Abs(y - c) / c;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float core = MathF.Exp(-r * r * 14f);
        float halo = MathF.Exp(-r * r * 4f) * 0.35f;
        // Four tapering rays along the axes.
        float rayX = MathF.Exp(-dy * dy * 900f * (0.15f + dx)) * MathF.Max(0, 1 - dx);
        // The factor grows from 135 at the centre to 1035 at the tip, which narrows the ray
        // outwards.
        float rayY = MathF.Exp(-dx * dx * 900f * (0.15f + dy)) * MathF.Max(0, 1 - dy);
        float v = MathF.Max(core, MathF.Max(halo, MathF.Max(rayX, rayY)));
        return r >= 1 ? 0 : v * (1 - MathF.Pow(r, 6));
    });

    /// <summary>Tileable value noise in several octaves, stretched to the full grey range.</summary>
    static SKBitmap Noise(int size, int seed)
    {
        // One generator fills the lattices in turn, so changing the octave list or its order
        // changes the picture even with the same seed.
        var rng = new Random(seed);
        var v = new float[size * size];
        float amp = 1;
        foreach (int cells in new[] { 4, 8, 16, 32, 64 })
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float fx = x * cells / (float)size, fy = y * cells / (float)size;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                    // Wrapping makes opposite edges meet: with 4 cells, x = 255 lies in cell 3 and
                    // blends towards column 0.
                    int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    float a = lattice[y0 * cells + x0], b = lattice[y0 * cells + x1];
                    float cc = lattice[y1 * cells + x0], d = lattice[y1 * cells + x1];
                    v[y * size + x] += amp * Lerp(Lerp(a, b, tx), Lerp(cc, d, tx), ty);
                }
            amp *= 0.5f;
        }
        float min = v.Min(), max = v.Max();
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte g = (byte)Math.Clamp(MathF.Round((v[y * size + x] - min) / (max - min) * 255), 0, 255);
                bmp.SetPixel(x, y, new SKColor(g, g, g, 255));
            }
        return bmp;
    }

    /// <summary>
    /// Slope and curvature are zero at t = 0 and t = 1, which hides the lattice lines.
    /// </summary>
    static float Smooth(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
