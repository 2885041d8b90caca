/*
 * Loads icon sets from JSON and turns single icons into finished bitmaps. IconSet resolves a name
 * to its SVG body and parses that into a picture; Glyph measures the visible content, fits it into
 * a target box and dresses it. Styled runs the whole path, while callers that assemble their own
 * bitmap draw with DrawFitted and then call Dress. Sizes in GlyphStyle are fractions of the output
 * size, so one style suits several resolutions. The returned pictures and bitmaps belong to the
 * caller, who disposes them.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace AssetGen;

/// <summary>One Iconify JSON set: looks icons up by name (following aliases) and turns them into pictures.</summary>
sealed class IconSet
{
    readonly Dictionary<string, string> _bodies = new();
    readonly Dictionary<string, string> _aliases = new();
    public int ViewBox { get; }
    public string Name { get; }

    /// <summary>
    /// The whole file is read here and the JSON document is released afterwards; only the strings
    /// are kept. A missing "icons" object, or an icon without a body, throws, while "aliases" may
    /// be absent.
    /// </summary>
    public IconSet(string jsonPath, string name)
    {
        Name = name;
        using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
        var root = doc.RootElement;
        // The width is used for both sides of the view box, so icons are treated as square; a set
        // that states none gets 16.
        ViewBox = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
            _bodies[icon.Name] = icon.Value.GetProperty("body").GetString()!;
        if (root.TryGetProperty("aliases", out var aliases))
            foreach (var a in aliases.EnumerateObject())
                _aliases[a.Name] = a.Value.GetProperty("parent").GetString()!;
    }

    public string Body(string icon)
    {
        var name = icon;
        // A real body wins over an alias of the same name. Aliases may point at other aliases, and
        // the limit of 8 hops ends the search if they form a loop; the lookup below then throws
        // with the name first asked for.
        for (int hop = 0; hop < 8 && !_bodies.ContainsKey(name) && _aliases.TryGetValue(name, out var parent); hop++)
            name = parent;
        return _bodies.TryGetValue(name, out var body)
            ? body
            : throw new KeyNotFoundException($"icon '{icon}' is not in {Name}");
    }

    /// <summary>The icon as a picture in its own viewBox units; monochrome sets are drawn white so we can tint them.</summary>
    public SKPicture Picture(string icon)
    {
        // White stands in for the inherited colour, because a standalone SVG has no surrounding
        // text colour to take it from. Icons with fixed colours pass through unchanged.
        var body = Body(icon).Replace("currentColor", "#ffffff");
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {ViewBox} {ViewBox}\" width=\"{ViewBox}\" height=\"{ViewBox}\">{body}</svg>";
        var pic = new SKSvg().FromSvg(svg);
        return pic ?? throw new InvalidOperationException($"could not render '{icon}' from {Name}");
    }
}

/// <summary>How a glyph is dressed: fill gradient (or its own colours), outline, bevel and glow.</summary>
sealed record GlyphStyle(
    SKColor Top,
    SKColor Bottom,
    bool Tint = true,
    SKColor? Outline = null,
    float OutlineFrac = 0.03f,
    SKColor? Glow = null,
    float GlowFrac = 0.035f,
    float Padding = 0.10f,
    float Bevel = 1f);

static class Glyph
{
    /// <summary>Content bounds of a picture (in its own units), so every glyph is centred by what it draws, not by its box.</summary>
    public static SKRect ContentBounds(SKPicture pic, int viewBox)
    {
        // The picture is rendered at this resolution and its pixels are scanned, so the bounds are
        // exact to about 1/512 of the view box. Content outside the view box is clipped and not
        // counted.
        const int probe = 512;
        using var bmp = new SKBitmap(new SKImageInfo(probe, probe, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.Scale(probe / (float)viewBox);
            c.DrawPicture(pic);
        }
        int minX = probe, minY = probe, maxX = -1, maxY = -1;
        for (int y = 0; y < probe; y++)
            for (int x = 0; x < probe; x++)
                if (bmp.GetPixel(x, y).Alpha > 10)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // A blank picture reports the full view box, which keeps DrawFitted from dividing by a
        // zero width or height.
        if (maxX < 0) return new SKRect(0, 0, viewBox, viewBox);
        float k = viewBox / (float)probe;
        // The maximum is an inclusive pixel index, so 1 is added to reach its far edge. With a
        // view box of 128, k is 0.25 and pixels 100 to 399 become 25 to 100.
        return new SKRect(minX * k, minY * k, (maxX + 1) * k, (maxY + 1) * k);
    }

    /// <summary>Draws the picture so its content fills <paramref name="target"/> (aspect kept, centred).</summary>
    public static void DrawFitted(SKCanvas c, SKPicture pic, int viewBox, SKRect target, SKPaint? paint = null)
    {
        var b = ContentBounds(pic, viewBox);
        // The smaller ratio wins so that nothing overflows: content of 100 x 50 in a 200 x 200
        // target gets a scale of 2, not 4, and is drawn 200 x 100.
        float s = Math.Min(target.Width / b.Width, target.Height / b.Height);
        c.Save();
        // Translation is set before scale, so the offset is in target units and the content's
        // middle lands on the target's middle. Save and Restore leave the caller's own rotation or
        // mirroring in force.
        c.Translate(target.MidX - b.MidX * s, target.MidY - b.MidY * s);
        c.Scale(s);
        c.DrawPicture(pic, paint);
        c.Restore();
    }

    /// <summary>Renders a raw (untinted) layer of the picture fitted into the box.</summary>
    public static SKBitmap Raw(SKPicture pic, int viewBox, int w, int h, SKRect target)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        DrawFitted(c, pic, viewBox, target);
        return bmp;
    }

    /// <summary>
    /// Pixels are not cleared here. Callers that draw on the bitmap clear it first, and FromAlpha
    /// writes each pixel itself.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>The whole dressing: glow under a round outline under the tinted, bevelled glyph.</summary>
    public static SKBitmap Styled(SKPicture pic, int viewBox, int size, GlyphStyle st)
    {
        // The padding leaves room for the outline and glow, which grow outwards from the glyph. At
        // size 512 the default of 0.10 gives 51 pixels a side, against an outline of about 15.
        float pad = size * st.Padding;
        var box = new SKRect(pad, pad, size - pad, size - pad);
        using var raw = Raw(pic, viewBox, size, size, box);
        return Dress(raw, size, size, st);
    }

    /// <summary>
    /// Works only from the alpha and colours already in raw, so raw may hold one icon or several
    /// merged ones. It leaves raw unchanged and returns a new bitmap of w by h.
    /// </summary>
    public static SKBitmap Dress(SKBitmap raw, int w, int h, GlyphStyle st)
    {
        int size = Math.Min(w, h);
        // The gradient is stretched over the visible glyph, not the bitmap; otherwise padding
        // would use up both ends and the glyph would show only the middle colours.
        var bounds = AlphaBounds(raw);
        using var rawImg = SKImage.FromBitmap(raw);

        // Fill: the glyph's own colours, or its silhouette painted with a vertical gradient.
        using var fill = NewBitmap(w, h);
        using (var c = new SKCanvas(fill))
        {
            c.Clear(SKColors.Transparent);
            c.Blit(rawImg, 0, 0);
            if (st.Tint)
            {
                // SrcIn keeps the alpha already on the canvas and replaces the colour, so a
                // rectangle over the whole bitmap paints just the silhouette.
                using var grad = new SKPaint
                {
                    BlendMode = SKBlendMode.SrcIn,
                    Shader = SKShader.CreateLinearGradient(
                        new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                        new[] { st.Top, st.Bottom }, null, SKShaderTileMode.Clamp),
                };
                c.DrawRect(new SKRect(0, 0, w, h), grad);
            }
            // The bevel must follow the tint, since the SrcIn gradient would replace its light and
            // shade.
            if (st.Bevel > 0)
                Bevel(c, rawImg, size, st.Bevel);
        }

        var result = NewBitmap(w, h);
        using var rc = new SKCanvas(result);
        rc.Clear(SKColors.Transparent);
        float r = size * st.OutlineFrac;

        using var outline = NewBitmap(w, h);
        using (var oc = new SKCanvas(outline))
        {
            oc.Clear(SKColors.Transparent);
            var col = st.Outline ?? new SKColor(0x1c, 0x14, 0x2c);
            // The filter swaps each pixel's colour for the outline colour, scaled by the pixel's
            // own alpha, so soft edges stay soft.
            using var silhouette = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.SrcIn) };
            if (r > 0.3f)
            {
                // Offsets round a circle (two rings) give a round outline; a square dilate would give boxy corners.
                foreach (var rr in new[] { r, r * 0.55f })
                    for (int i = 0; i < 36; i++)
                    {
                        // Copies sit 10 degrees apart. The inner ring at 0.55 r fills the gap that
                        // thin strokes would leave between the outer copies and the centre.
                        double a = i * Math.PI * 2 / 36;
                        oc.Blit(rawImg, (float)(Math.Cos(a) * rr), (float)(Math.Sin(a) * rr), silhouette);
                    }
            }
            // The centred copy closes the middle, and it is the whole outline layer when r is 0.3
            // pixels or less.
            oc.Blit(rawImg, 0, 0, silhouette);
        }
        using var outlineImg = SKImage.FromBitmap(outline);

        if (st.Glow is { } glow)
        {
            // The blur starts from the outline, not the bare glyph, so the glow shows beyond the
            // outline's edge. A null Glow skips this step.
            using var gp = new SKPaint
            {
                ColorFilter = SKColorFilter.CreateBlendMode(glow, SKBlendMode.SrcIn),
                ImageFilter = SKImageFilter.CreateBlur(size * st.GlowFrac, size * st.GlowFrac),
            };
            rc.Blit(outlineImg, 0, 0, gp);
        }
        // Painting goes from back to front: glow, then outline, then fill. Since the outline layer
        // is solid inside, the fill has to come last.
        rc.Blit(outlineImg, 0, 0);
        using var fillImg = SKImage.FromBitmap(fill);
        rc.Blit(fillImg, 0, 0);
        return result;
    }

    /// <summary>A light rim on top edges and a shade on bottom edges, kept inside the glyph, so flat glyphs read as solid.</summary>
    static void Bevel(SKCanvas c, SKImage raw, int size, float strength)
    {
        // Rim thickness in pixels: about 6 at size 512 and 1.5 at 128, for strength 1.
        float k = size * 0.012f * strength;
        using var light = NewBitmap(raw.Width, raw.Height);
        using (var lc = new SKCanvas(light))
        {
            lc.Clear(SKColors.Transparent);
            using var white = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(255, 255, 255, 110), SKBlendMode.SrcIn) };
            lc.Blit(raw, 0, 0, white);
            // DstOut erases where the second copy lies. That copy is shifted down by k, so only a
            // strip along upward-facing edges survives.
            using var cut = new SKPaint { BlendMode = SKBlendMode.DstOut };
            lc.Blit(raw, 0, k, cut);
        }
        using var shade = NewBitmap(raw.Width, raw.Height);
        using (var sc = new SKCanvas(shade))
        {
            sc.Clear(SKColors.Transparent);
            using var dark = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0, 0, 0, 70), SKBlendMode.SrcIn) };
            sc.Blit(raw, 0, 0, dark);
            using var cut = new SKPaint { BlendMode = SKBlendMode.DstOut };
            // Shifting the eraser up instead leaves a strip on the lower edges, 1.4 times as thick
            // as the light one.
            sc.Blit(raw, 0, -k * 1.4f, cut);
        }
        // SrcATop draws only where the glyph already has alpha, so the blurred strips cannot spill
        // past its edge.
        using var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(k * 0.35f, k * 0.35f), BlendMode = SKBlendMode.SrcATop };
        using var li = SKImage.FromBitmap(light);
        using var si = SKImage.FromBitmap(shade);
        c.Blit(li, 0, 0, soft);
        c.Blit(si, 0, 0, soft);
    }

    /// <summary>
    /// Same scan and threshold as ContentBounds, but in the bitmap's own pixels. The right and
    /// bottom edges are exclusive, and an empty bitmap yields its full area.
    /// </summary>
    public static SKRect AlphaBounds(SKBitmap bmp)
    {
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (bmp.GetPixel(x, y).Alpha > 10)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        return maxX < 0 ? new SKRect(0, 0, bmp.Width, bmp.Height) : new SKRect(minX, minY, maxX + 1, maxY + 1);
    }
}

static class CanvasExt
{
    /// <summary>
    /// Linear sampling matters because the outline and bevel offsets are mostly fractions of a
    /// pixel; nearest sampling would snap them to whole ones.
    /// </summary>
    public static void Blit(this SKCanvas c, SKImage img, float x, float y, SKPaint? p = null) =>
        c.DrawImage(img, x, y, new SKSamplingOptions(SKFilterMode.Linear), p);

    /// <summary>
    /// Wraps the bitmap in an image for a single draw. For repeated draws, make the image once and
    /// use Blit, as Dress does.
    /// </summary>
    public static void BlitBitmap(this SKCanvas c, SKBitmap bmp, float x, float y, SKPaint? p = null)
    {
        using var img = SKImage.FromBitmap(bmp);
        c.Blit(img, x, y, p);
    }
}
