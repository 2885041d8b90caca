/*
 * Draws the card back, draw pile, discard pile, advert badge and coin, each on a transparent
 * bitmap of its own that goes to Program.Save. All is the entry point and runs them in turn. Back
 * paints a card into whatever rectangle it is given, so the single card and both piles share it
 * and differ in palette, size and canvas rotation. StarPath supplies the outline for the card
 * emblem and the coin's stamp. The only shared state is the two fixed palettes, so the images do
 * not depend on one another.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Card back, the two piles and the advert badge, drawn directly.</summary>
static class Cards
{
    /// <summary>
    /// Lattice carries its own low alpha, as Back uses it unchanged over the body. Rim and RimDark
    /// colour both the border and the star, and Rim also colours the thin inner frame.
    /// </summary>
    record Palette(SKColor Top, SKColor Bottom, SKColor Lattice, SKColor Rim, SKColor RimDark, SKColor Gem);

    static readonly Palette Blue = new(SKColor.Parse("#4a3c9a"), SKColor.Parse("#1e1848"), new SKColor(160, 150, 255, 46),
        SKColor.Parse("#ffd66a"), SKColor.Parse("#b0741e"), SKColor.Parse("#5ad0ff"));
    static readonly Palette Red = new(SKColor.Parse("#9a3c4e"), SKColor.Parse("#461622"), new SKColor(255, 150, 160, 46),
        SKColor.Parse("#f0c070"), SKColor.Parse("#9a5a22"), SKColor.Parse("#ff7a6a"));

    /// <summary>
    /// The typeface is used only for the badge lettering and is not disposed here, so it stays with
    /// the caller.
    /// </summary>
    public static void All(string dir, SKTypeface bold)
    {
        using (var bmp = Glyph.NewBitmap(256, 360))
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            Back(c, new SKRect(4, 4, 252, 356), Blue);
            Program.Save(bmp, dir, "cardback");
        }

        // Draw pile: a neat stack seen slightly from above.
        using (var bmp = Glyph.NewBitmap(256, 256))
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            const float w = 150, h = 210;
            // Counts down so the lowest card is drawn first and card 0 ends up on top.
            for (int i = 3; i >= 0; i--)
            {
                // Each deeper card moves 5 pixels right and down: the top one is centred at (128,
                // 122) and the lowest at (143, 137).
                var r = SKRect.Create(128 - w / 2 + i * 5, 128 - h / 2 + i * 5 - 6, w, h);
                c.Save();
                // Turns each card about its own centre, from -0.4 degrees at the bottom to -4 at
                // the top, so the edges do not line up perfectly. Save and Restore stop the turns
                // from adding up.
                c.RotateDegrees(-4 + i * 1.2f, r.MidX, r.MidY);
                // Only the lowest card casts a shadow; one from each card would darken the cards
                // beneath it.
                Back(c, r, Blue, shadow: i == 3);
                c.Restore();
            }
            Program.Save(bmp, dir, "deck");
        }

        // Discard pile: the same backs in a warm red, fanned out loosely.
        using (var bmp = Glyph.NewBitmap(256, 256))
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            const float w = 132, h = 186;
            foreach (var deg in new[] { -22f, 2f, 20f })
            {
                c.Save();
                // All three cards turn about one point 10 pixels below their bottom edge, so they
                // spread like a hand of cards. The left one is drawn first and the right one lies
                // on top.
                c.RotateDegrees(deg, 128, 236);
                Back(c, SKRect.Create(128 - w / 2, 40, w, h), Red, shadow: true);
                c.Restore();
            }
            Program.Save(bmp, dir, "discard");
        }

        AdBadge(dir, bold);
        Coin(dir);
    }

    // A plain gold piece with a stamped star: the counter's coin should say "money", nothing else.
    static void Coin(string dir)
    {
        using var bmp = Glyph.NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        const float cx = 64, cy = 64, R = 52;
        // The ink disc has the same radius and covers the middle, so only the blur that spills
        // past it remains as a pale halo.
        using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 180, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawCircle(cx, cy, R + 4, halo);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x1c, 0x14, 0x2c) };
        c.DrawCircle(cx, cy, R + 4, ink);
        using var rim = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - R), new SKPoint(cx, cy + R),
                new[] { SKColor.Parse("#fff0a0"), SKColor.Parse("#d88a10") }, null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(cx, cy, R, rim);
        // This gradient runs dark to light while the rim's runs light to dark, which makes the
        // face look sunk into the coin.
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - R), new SKPoint(cx, cy + R),
                new[] { SKColor.Parse("#f0b428"), SKColor.Parse("#ffe070") }, null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(cx, cy, R * 0.8f, face);
        using var star = StarPath(cx, cy + 2, R * 0.5f, R * 0.22f, 5);
        using var starShade = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#b86e0c") };
        c.Save();
        // A darker star 3 pixels lower shows beneath the bright one and gives it thickness.
        c.Translate(0, 3);
        c.DrawPath(star, starShade);
        c.Restore();
        using var starFill = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#fff4b8") };
        c.DrawPath(star, starFill);
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = new SKColor(255, 255, 255, 170) };
        // Angles run clockwise from the right, so 200 to 250 degrees puts the highlight at the
        // upper left.
        c.DrawArc(new SKRect(cx - R * 0.88f, cy - R * 0.88f, cx + R * 0.88f, cy + R * 0.88f), 200, 50, false, shine);
        Program.Save(bmp, dir, "coin");
    }

    /// <summary>
    /// Nearly all sizes derive from the rectangle's width, so a card keeps its look at any scale;
    /// the shadow's offset of 2 and 4 pixels is fixed. The canvas state is restored before
    /// returning, so a caller's rotation survives.
    /// </summary>
    static void Back(SKCanvas c, SKRect r, Palette p, bool shadow = true)
    {
        float rad = r.Width * 0.09f;
        if (shadow)
        {
            using var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r.Width * 0.025f) };
            c.DrawRoundRect(r.Left + 2, r.Top + 4, r.Width, r.Height, rad, rad, sh);
        }
        using var rim = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
                new[] { p.Rim, p.RimDark, p.Rim }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(r, rad, rad, rim);

        float b = r.Width * 0.045f;
        // A negative inflate shrinks the copy. The rim was filled over the whole card, so what the
        // body leaves uncovered becomes the border, about 11 pixels on a card 248 wide.
        var inner = SKRect.Inflate(r, -b, -b);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                new[] { p.Top, p.Bottom }, null, SKShaderTileMode.Clamp),
        };
        float irad = rad * 0.7f;
        c.DrawRoundRect(inner, irad, irad, body);

        // Diamond lattice, clipped to the face.
        c.Save();
        // Keeps the lattice and the sheen off the rim. The clip lasts until the Restore below, so
        // anything meant to cross the border must be drawn after that.
        using (var clip = new SKPathBuilder())
        {
            clip.AddRoundRect(new SKRoundRect(inner, irad, irad));
            using var clipPath = clip.Detach();
            c.ClipPath(clipPath, antialias: true);
        }
        using var lat = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r.Width * 0.012f), Color = p.Lattice };
        float step = r.Width * 0.14f;
        // The two lines mirror each other and shift sideways by the full inner height, which makes
        // them 45 degrees. Because of that shift d has to run past the width by a whole height, or
        // the lower right corner would stay bare; whatever falls outside is clipped.
        for (float d = -r.Height; d < r.Width + r.Height; d += step)
        {
            c.DrawLine(inner.Left + d, inner.Top, inner.Left + d - inner.Height, inner.Bottom, lat);
            c.DrawLine(inner.Left + d - inner.Height, inner.Top, inner.Left + d, inner.Bottom, lat);
        }
        using var sheen = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(inner.MidX, inner.MidY), inner.Height * 0.55f,
                new[] { new SKColor(255, 255, 255, 50), SKColors.Transparent }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(inner, sheen);
        c.Restore();

        // Thin inner frame.
        var frame = SKRect.Inflate(inner, -b * 0.9f, -b * 0.9f);
        // The floor of 1.5 pixels keeps the line visible when the card is small.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r.Width * 0.012f), Color = p.Rim.WithAlpha(200) };
        c.DrawRoundRect(frame, irad * 0.7f, irad * 0.7f, line);

        // Emblem: an eight-point star holding a gem.
        float cx = r.MidX, cy = r.MidY, R = r.Width * 0.26f;
        using var star = StarPath(cx, cy, R, R * 0.42f, 8);
        using var starFill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - R), new SKPoint(cx, cy + R),
                new[] { p.Rim, p.RimDark }, null, SKShaderTileMode.Clamp),
        };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.02f, Color = new SKColor(0x1c, 0x14, 0x2c, 200), StrokeJoin = SKStrokeJoin.Round };
        // The stroke is centred on the outline and goes down first, so the fill hides its inner
        // half and only a thin outer edge is left. The gem below is built the same way.
        c.DrawPath(star, ink);
        c.DrawPath(star, starFill);
        using var gem = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - R * 0.08f, cy - R * 0.1f), R * 0.34f,
                new[] { SKColors.White, p.Gem, p.Gem.WithAlpha(255) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(cx, cy, R * 0.3f, ink);
        c.DrawCircle(cx, cy, R * 0.3f, gem);
    }

    /// <summary>
    /// Alternates outer and inner radii, beginning with a tip at the top. Five points make ten
    /// corners, 36 degrees apart. The caller owns the returned path and must dispose it.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        using var pb = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / points;
            float rr = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + (float)Math.Cos(a) * rr, cy + (float)Math.Sin(a) * rr);
            if (i == 0) pb.MoveTo(pt); else pb.LineTo(pt);
        }
        pb.Close();
        return pb.Detach();
    }

    static void AdBadge(string dir, SKTypeface bold)
    {
        using var bmp = Glyph.NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var r = new SKRect(8, 28, 120, 100);

        // A ticket: rounded box with a bite out of each side.
        using var pb = new SKPathBuilder();
        pb.AddRoundRect(new SKRoundRect(r, 12, 12));
        using var box = pb.Detach();
        using var nb = new SKPathBuilder();
        nb.AddCircle(r.Left, r.MidY, 11);
        nb.AddCircle(r.Right, r.MidY, 11);
        using var notches = nb.Detach();
        // Circles centred on the left and right edges take out half-round bites 11 pixels deep. If
        // the path operation fails and returns null, the badge falls back to the plain rounded
        // box.
        using var ticket = box.Op(notches, SKPathOp.Difference) ?? box;

        using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 130), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawPath(ticket, halo);
        // The stroke is 8 wide, but the fill covers its inner half, leaving a 4 pixel outline that
        // also follows the bites.
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0x1c, 0x14, 0x2c) };
        c.DrawPath(ticket, ink);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                new[] { SKColor.Parse("#ffe070"), SKColor.Parse("#f08a1a") }, null, SKShaderTileMode.Clamp),
        };
        c.DrawPath(ticket, fill);
        using var dash = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 170),
            PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0),
        };
        var inset = SKRect.Inflate(r, -9, -9);
        c.DrawRoundRect(inset, 6, 6, dash);

        using var font = new SKFont(bold, 44);
        const string text = "AD";
        font.GetFontMetrics(out var fm);
        // Ascent is negative, so this finds the baseline that centres the letters' span on the
        // ticket. With an ascent of -40 and a descent of 10 it gives 64 + 15 = 79, and the span
        // runs from 39 to 89.
        float ty = r.MidY - (fm.Ascent + fm.Descent) / 2;
        using var textInk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round, Color = SKColor.Parse("#7a2e10") };
        using var textFill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The outline goes first; drawn after the white fill, it would eat into the letters.
        c.DrawText(text, r.MidX, ty, SKTextAlign.Center, font, textInk);
        c.DrawText(text, r.MidX, ty, SKTextAlign.Center, font, textFill);
        Program.Save(bmp, dir, "ad");
    }
}
