/*
 * Paints each scenery image in code with SkiaSharp and hands it to Program.Save. All starts one
 * Save call per image; Save runs a scene method on a raw bitmap with its own seeded Random, then
 * copies the result to an opaque bitmap while toning it down. Scenes paint back to front: sky, sun
 * and clouds first, then hills from far to near, with trees, castle and plants placed between or
 * over them. Ridge returns a height function that Fill turns into a hill and that scenes also
 * sample to stand things on it. Nothing is kept between images, but within one the order of Random
 * draws shapes the picture, so an added, removed or moved draw alters what comes after it.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Flat-vector scenery drawn from code. Battle backdrops are 1240 wide (the screen shows 1080 and drifts 140 left);
/// the home backdrop is 1240x2100 so it can drift left and down. Everything is softened at the end so the
/// cards and numbers in front stay the loudest thing on screen.
/// </summary>
static class Backdrops
{
    /// <summary>
    /// The height serves the three battle scenes only; the home image passes 2100, so scenes and
    /// helpers must work from their w and h arguments and not from these.
    /// </summary>
    const int W = 1240, H = 1920;

    /// <summary>
    /// Seeds are fixed, so a rerun lays out the same hills, clouds and plants; changing one seed
    /// rearranges that image alone. Haze colours follow each scene's mood, and the night fort gets
    /// a dark purple so the veil does not turn it pale.
    /// </summary>
    public static void All(string dir)
    {
        Save(dir, "battlebacks1_nature_002", W, H, Meadow, seed: 11, haze: SKColor.Parse("#eaf6ff"));
        Save(dir, "NA_Background image_Nature_063", W, H, Forest, seed: 23, haze: SKColor.Parse("#e0f0e0"));
        Save(dir, "battlebacks1_fort_001", W, H, Fort, seed: 37, haze: SKColor.Parse("#5a5070"), vignette: 0.5f);
        Save(dir, "home", W, 2100, Home, seed: 5, haze: SKColor.Parse("#f2f8ff"), vignette: 0.18f);
    }

    /// <summary>
    /// Two bitmaps are needed because the saturation filter works on a finished picture as it is
    /// copied. The order matters: haze goes on after desaturating, so its tint keeps its strength,
    /// and the vignette goes last, so the haze does not lighten the darkened corners.
    /// </summary>
    static void Save(string dir, string name, int w, int h, Action<SKCanvas, int, int, Random> scene, int seed,
        SKColor haze, float vignette = 0.28f, float saturation = 0.82f, float hazeAmount = 0.12f)
    {
        using var raw = Glyph.NewBitmap(w, h);
        using (var c = new SKCanvas(raw))
        {
            c.Clear(SKColors.Black);
            scene(c, w, h, new Random(seed));
        }
        using var final = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var c = new SKCanvas(final))
        {
            using var soft = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(Saturation(saturation)) };
            c.BlitBitmap(raw, 0, 0, soft);
            // The amount is a fraction from 0 to 1, scaled to an alpha byte: the default 0.12
            // gives 30.6, cut to 30. Values outside that range do not fit the byte.
            using var hz = new SKPaint { Color = haze.WithAlpha((byte)(hazeAmount * 255)) };
            c.DrawRect(0, 0, w, h, hz);
            Vignette(c, w, h, vignette);
        }
        Program.Save(final, dir, name);
    }

    /// <summary>
    /// Builds a colour matrix of four rows of five that mixes each channel with the pixel's
    /// brightness. The three weights add up to 1, so greys stay as they are. With s = 0.82, pure
    /// red (255, 0, 0) becomes about (219, 10, 10); s = 1 changes nothing and s = 0 gives
    /// greyscale. The last row passes alpha through.
    /// </summary>
    static float[] Saturation(float s)
    {
        const float lr = 0.2126f, lg = 0.7152f, lb = 0.0722f;
        float i = 1 - s;
        return new[]
        {
            lr * i + s, lg * i, lb * i, 0, 0,
            lr * i, lg * i + s, lb * i, 0, 0,
            lr * i, lg * i, lb * i + s, 0, 0,
            0, 0, 0, 1, 0,
        };
    }

    // ---------- scenes ----------

    static void Meadow(SKCanvas c, int w, int h, Random rng)
    {
        // Reference height for the whole scene. Y grows downward, so subtracting places a hill
        // higher and farther away: the ridges here are based at 850, 950, 1080 and 1360.
        float horizon = 1020;
        // The gradient ends 200 below the horizon, behind the hills, so the visible sky stops
        // short of its palest tone.
        Sky(c, w, horizon + 200, "#6fbff5", "#d8f1ff");
        Sun(c, 930, 300, 110, new SKColor(255, 244, 200));
        for (int i = 0; i < 6; i++)
            Cloud(c, rng, (float)rng.NextDouble() * w, 160 + (float)rng.NextDouble() * 560, 0.7f + (float)rng.NextDouble() * 0.7f);

        var far = Ridge(rng, horizon - 170, 60, 520);
        Fill(c, w, h, far, "#a9d6c4", "#c4e6d6");
        var mid = Ridge(rng, horizon - 70, 50, 380);
        Fill(c, w, h, mid, "#8fcf7a", "#a8dc8c");
        for (int i = 0; i < 9; i++)
        {
            // Columns 140 apart with up to 60 of jitter keep the trees irregular but in
            // left-to-right order, at least 80 apart. Sampling mid at the same x puts each foot on
            // the hill, 8 pixels below its crest line.
            float x = 40 + i * 140 + (float)rng.NextDouble() * 60;
            RoundTree(c, rng, x, mid(x) + 8, 60 + (float)rng.NextDouble() * 40, "#5aa04a", "#80c060");
        }
        // Drawn after the trees, so where this hill rises high enough it overlaps the slope they
        // stand on.
        var near = Ridge(rng, horizon + 60, 36, 700);
        Fill(c, w, h, near, "#7cc45c", "#5aa844");
        var front = Ridge(rng, horizon + 340, 30, 900);
        Fill(c, w, h, front, "#6cb850", "#4e9a3c");
        // The path must follow both foreground hills, or they would paint over it; grass and
        // flowers come after it so they can grow across its edges.
        Path(c, rng, w, h, horizon + 60, "#e8d8a8");
        Meadowlife(c, rng, w, h, horizon + 80);
    }

    static void Forest(SKCanvas c, int w, int h, Random rng)
    {
        float horizon = 1000;
        Sky(c, w, horizon + 100, "#8ccfd6", "#eaf5d8");
        Sun(c, 380, 520, 90, new SKColor(255, 250, 215));
        for (int i = 0; i < 3; i++)
            Cloud(c, rng, (float)rng.NextDouble() * w, 150 + (float)rng.NextDouble() * 300, 0.6f + (float)rng.NextDouble() * 0.5f);

        // Rows of pines, paler with distance.
        (float Y, float Size, string Dark, string Light, float Gap)[] rows =
        {
            (horizon - 160, 170, "#9cc8b4", "#b4d8c4", 52),
            (horizon - 60, 230, "#6fae8a", "#86c09a", 64),
            (horizon + 60, 300, "#4a8c62", "#5ea274", 80),
        };
        // Each row plants its pines before filling its ground. The feet are at ground + 20 and the
        // fill starts at ground + 16, so the soil hides the last 4 pixels of each trunk. Rows run
        // from far to near, each covering part of the one behind.
        foreach (var row in rows)
        {
            var ground = Ridge(rng, row.Y, 22, 600);
            // Starts left of the canvas and runs past its right side so that crowns are cut by the
            // edges instead of leaving gaps. The step is 1 to 1.6 times the gap, for example 52 to
            // about 83 in the farthest row.
            for (float x = -40; x < w + 60; x += row.Gap + (float)rng.NextDouble() * row.Gap * 0.6f)
                Pine(c, x, ground(x) + 20, row.Size * (0.8f + (float)rng.NextDouble() * 0.4f), row.Dark, row.Light);
            Fill(c, w, h, x => ground(x) + 16, row.Light, row.Dark);
        }
        // Placed after the pines so the light falls across them, and before the forest floor,
        // which covers the faded lower ends.
        LightShafts(c, w, h, rng);
        var floor = Ridge(rng, horizon + 260, 26, 800);
        Fill(c, w, h, floor, "#6aa85a", "#3e7a3e");
        // Big trunks and a leafy roof framing the scene.
        Trunk(c, 70, horizon + 520, 90);
        Trunk(c, w - 90, horizon + 560, 110);
        // Has to follow the trunks, whose own leaf clusters at the top edge then merge into this
        // roof.
        Canopy(c, rng, w);
        Meadowlife(c, rng, w, h, horizon + 320, flowers: 40, tufts: 90, tuft: "#4e8e40");
        Fireflies(c, rng, w, horizon);
    }

    static void Fort(SKCanvas c, int w, int h, Random rng)
    {
        float horizon = 1040;
        Sky(c, w, horizon + 100, "#2c2848", "#8a6e8e");
        Sun(c, 300, 330, 70, new SKColor(236, 232, 255), moon: true);
        for (int i = 0; i < 6; i++)
            Cloud(c, rng, (float)rng.NextDouble() * w, 120 + (float)rng.NextDouble() * 600, 0.8f + (float)rng.NextDouble() * 0.8f,
                SKColor.Parse("#6e6488"), SKColor.Parse("#4e4668"));
        // Folded ridges give jagged peaks here, unlike the rolling hills of the other scenes.
        var far = Ridge(rng, horizon - 200, 110, 460, sharp: true);
        Fill(c, w, h, far, "#5a5276", "#6a6084");

        // The fort sits on a mound so it never floats.
        var mound = new Func<float, float>(x =>
        {
            // A parabola with its top at x = 640. There d is 0 and the height is 1000; at x = 80
            // or 1200, d is -1 or 1 and the ground has dropped 160 pixels to 1160.
            float d = (x - 640) / 560f;
            return horizon - 40 + 160 * d * d;
        });
        Fill(c, w, h, mound, "#4a4460", "#3a3450");
        Castle(c, 640, horizon - 36, 1.0f, "#6a6484", "#4e4866", "#b8405a", lit: true);

        var near = Ridge(rng, horizon + 160, 40, 600);
        Fill(c, w, h, near, "#403a54", "#2c2840");
        Flagstones(c, rng, w, h, horizon + 300);
        // The two fog bands reach 90 pixels either way from their centres at 1160 and 980, so they
        // meet at 1070, where both have faded to nothing. They lie over the castle and near hill;
        // the torches come afterwards so the fog does not dull their flames.
        Fog(c, w, horizon + 120, new SKColor(200, 190, 230, 60));
        Fog(c, w, horizon - 60, new SKColor(200, 190, 230, 40));
        Torch(c, 180, horizon + 330);
        Torch(c, w - 180, horizon + 330);
    }

    static void Home(SKCanvas c, int w, int h, Random rng)
    {
        float horizon = 1150;
        Sky(c, w, horizon + 200, "#5cb4f2", "#e6f6ff");
        Sun(c, 360, 380, 130, new SKColor(255, 246, 205));
        for (int i = 0; i < 8; i++)
            Cloud(c, rng, (float)rng.NextDouble() * w, 140 + (float)rng.NextDouble() * 700, 0.8f + (float)rng.NextDouble() * 0.8f);
        // Kept as a function because the castle's foot is measured from it at x = 900, 40 pixels
        // below the crest, so the castle follows the hill if the seed or amplitude changes.
        var far = Ridge(rng, horizon - 190, 80, 560);
        Fill(c, w, h, far, "#a4d0e0", "#bcdfe8");
        // A bright castle far off on the hills: where the journey goes.
        Castle(c, 900, far(900) + 40, 0.45f, "#e8e0f0", "#c8bcd8", "#ff6a6a", lit: false);
        var mid = Ridge(rng, horizon - 60, 70, 420);
        Fill(c, w, h, mid, "#98d884", "#acdf92");
        for (int i = 0; i < 7; i++)
        {
            float x = 60 + i * 180 + (float)rng.NextDouble() * 80;
            // With the jitter, tree 4 lands between 780 and 860 and tree 5 between 960 and 1040,
            // so both are always dropped and five remain. The skip comes before the size is drawn,
            // so a dropped tree uses one random number instead of two.
            if (Math.Abs(x - 900) < 190) continue; // keep the castle in view
            RoundTree(c, rng, x, mid(x) + 10, 70 + (float)rng.NextDouble() * 40, "#5aa04a", "#84c866");
        }
        var near = Ridge(rng, horizon + 120, 50, 760);
        Fill(c, w, h, near, "#84cc62", "#62b24a");
        var front = Ridge(rng, horizon + 480, 40, 1000);
        Fill(c, w, h, front, "#74c056", "#56a440");
        Path(c, rng, w, h, horizon + 120, "#f0e2b4");
        Meadowlife(c, rng, w, h, horizon + 140, flowers: 160, tufts: 140);
    }

    // ---------- pieces ----------

    static SKPaint Solid(string hex, byte alpha = 255) => new() { IsAntialias = true, Color = SKColor.Parse(hex).WithAlpha(alpha) };

    /// <summary>
    /// The rectangle is 4000 tall to reach past the bottom of the 1920 and 2100 canvases. Below the
    /// given bottom the clamped gradient goes on in the horizon colour, leaving no bare strip if a
    /// hill dips.
    /// </summary>
    static void Sky(SKCanvas c, int w, float bottom, string top, string horizon)
    {
        using var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, bottom),
                new[] { SKColor.Parse(top), SKColor.Parse(horizon) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, 4000, p);
    }

    /// <summary>
    /// The glow reaches five radii and fades to zero alpha at its rim, so no edge shows against the
    /// sky. It goes under the disc. A sun then gets a brighter core, and a moon gets craters whose
    /// offsets scale with r and stay inside the disc.
    /// </summary>
    static void Sun(SKCanvas c, float x, float y, float r, SKColor col, bool moon = false)
    {
        using var glow = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 5,
                new[] { col.WithAlpha(150), col.WithAlpha(50), col.WithAlpha(0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r * 5, glow);
        using var disc = new SKPaint { IsAntialias = true, Color = col };
        c.DrawCircle(x, y, r, disc);
        if (moon)
        {
            using var crater = new SKPaint { IsAntialias = true, Color = new SKColor(200, 196, 226, 120) };
            c.DrawCircle(x - r * 0.3f, y - r * 0.2f, r * 0.22f, crater);
            c.DrawCircle(x + r * 0.35f, y + r * 0.3f, r * 0.15f, crater);
            c.DrawCircle(x + r * 0.1f, y - r * 0.45f, r * 0.1f, crater);
        }
        else
        {
            using var core = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 240) };
            c.DrawCircle(x, y, r * 0.82f, core);
        }
    }

    static void Cloud(SKCanvas c, Random rng, float x, float y, float s, SKColor? top = null, SKColor? shade = null)
    {
        using var pb = new SKPathBuilder();
        // Gives 4 to 6 puffs, so the division by puffs - 1 below has a divisor of at least 3.
        int puffs = 4 + rng.Next(3);
        float width = 260 * s;
        for (int i = 0; i < puffs; i++)
        {
            float t = i / (float)(puffs - 1);
            float px = x - width / 2 + t * width;
            // The sine swells the middle: before scaling by s, the end puffs have a radius of 50
            // to 70, and those near the centre come up to 110.
            float pr = (50 + 40 * MathF.Sin(t * MathF.PI) + (float)rng.NextDouble() * 20) * s;
            pb.AddCircle(px, y - pr * 0.35f, pr);
        }
        using var puffsPath = pb.Detach();
        using var cut = new SKPathBuilder();
        // Cuts everything below y + 20 * s to give the cloud a flat base. Even the smallest puff
        // reaches 32.5 * s below y, so each one is cut. The other three sides lie beyond the puffs
        // and trim nothing.
        cut.AddRect(new SKRect(x - width, y - 400 * s, x + width, y + 20 * s));
        using var cutPath = cut.Detach();
        // Op returns null when the path operation fails; the cloud then keeps its rounded
        // underside instead of stopping the run.
        using var shape = puffsPath.Op(cutPath, SKPathOp.Intersect) ?? puffsPath;
        using var under = new SKPaint { IsAntialias = true, Color = (shade ?? new SKColor(200, 222, 240)).WithAlpha(230) };
        c.Save();
        // The same shape, drawn first and 12 * s lower, shows beneath the body as a shaded belly.
        // Save and Restore keep the shift from moving the body too.
        c.Translate(0, 12 * s);
        c.DrawPath(shape, under);
        c.Restore();
        using var body = new SKPaint { IsAntialias = true, Color = (top ?? SKColors.White).WithAlpha(240) };
        c.DrawPath(shape, body);
    }

    /// <summary>A ridge line: a sum of sines with random phases (or a folded one for sharp peaks).</summary>
    static Func<float, float> Ridge(Random rng, float baseY, float amp, float wavelength, bool sharp = false)
    {
        // The phases are drawn once, when the ridge is made, and not on each call. The returned
        // function therefore gives the same y for the same x, which is what lets Fill and the
        // things standing on the hill agree. Each ridge uses exactly three random numbers.
        var ph = Enumerable.Range(0, 3).Select(_ => (float)(rng.NextDouble() * Math.PI * 2)).ToArray();
        return x =>
        {
            float a = MathF.Sin(x / wavelength * MathF.Tau + ph[0]);
            float b = MathF.Sin(x / (wavelength * 0.47f) * MathF.Tau + ph[1]) * 0.45f;
            float d = MathF.Sin(x / (wavelength * 0.21f) * MathF.Tau + ph[2]) * 0.15f;
            // Folding the main wave turns its zero crossings into pointed summits (a = 1) and both
            // its crests and troughs into rounded valleys (a = -1), giving two peaks per
            // wavelength.
            if (sharp) a = 1 - 2 * MathF.Abs(a);
            // Subtracts because up means a smaller y. The three waves add up to at most 1.6 either
            // way, so a ridge with base 850 and amplitude 60 stays between 754 and 946.
            return baseY - amp * (a + b + d);
        };
    }

    /// <summary>
    /// Closes the ridge into a polygon by way of the bottom corners. It runs 10 pixels past the
    /// canvas on the sides and bottom so the antialiased border stays out of sight.
    /// </summary>
    static void Fill(SKCanvas c, int w, int h, Func<float, float> ridge, string top, string bottom)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(-10, h + 10);
        float minY = float.MaxValue;
        // Samples every 6 pixels. For a width of 1240 the run from -10 to 1250 divides evenly, so
        // the last sample falls exactly on the right-hand end.
        for (float x = -10; x <= w + 10; x += 6)
        {
            float y = ridge(x);
            // The highest sampled point sets where the gradient starts, so the top colour sits on
            // the crest. The fade then takes 700 pixels or ends at the canvas bottom, whichever
            // comes first.
            minY = Math.Min(minY, y);
            pb.LineTo(x, y);
        }
        pb.LineTo(w + 10, h + 10);
        pb.Close();
        using var path = pb.Detach();
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, minY), new SKPoint(0, Math.Min(h, minY + 700)),
                new[] { SKColor.Parse(top), SKColor.Parse(bottom) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Ground is the foot of the trunk, and all but the trunk's corner radius scales with size; the
    /// crown tops out about 1.6 sizes above the foot. Dark discs go down first and lighter ones
    /// over them, shifted left, so the light seems to come from that side.
    /// </summary>
    static void RoundTree(SKCanvas c, Random rng, float x, float ground, float size, string dark, string light)
    {
        using var trunk = Solid("#8a6248");
        c.DrawRoundRect(x - size * 0.09f, ground - size * 0.9f, size * 0.18f, size * 0.9f, 4, 4, trunk);
        using var d = Solid(dark);
        using var l = Solid(light);
        float cy = ground - size * 1.05f;
        c.DrawCircle(x, cy, size * 0.55f, d);
        c.DrawCircle(x - size * 0.35f, cy + size * 0.15f, size * 0.38f, d);
        c.DrawCircle(x + size * 0.35f, cy + size * 0.12f, size * 0.4f, d);
        c.DrawCircle(x - size * 0.1f, cy - size * 0.12f, size * 0.38f, l);
        c.DrawCircle(x - size * 0.32f, cy + size * 0.08f, size * 0.22f, l);
        _ = rng;
    }

    static void Pine(SKCanvas c, float x, float ground, float size, string dark, string light)
    {
        using var trunk = Solid("#6a5040");
        c.DrawRect(x - size * 0.04f, ground - size * 0.2f, size * 0.08f, size * 0.2f, trunk);
        using var d = Solid(dark);
        using var l = Solid(light);
        // Tiers run from the bottom up. Each is 0.42 of the size tall but only 0.24 above the
        // last, so they overlap by 0.18, while the half-width shrinks from 0.34 to 0.26 to 0.18.
        // The tip ends 1.05 sizes above the ground.
        for (int tier = 0; tier < 3; tier++)
        {
            float baseY = ground - size * 0.15f - tier * size * 0.24f;
            float half = size * (0.34f - tier * 0.08f);
            float tip = baseY - size * 0.42f;
            using var pb = new SKPathBuilder();
            pb.MoveTo(x, tip);
            pb.LineTo(x + half, baseY);
            pb.LineTo(x - half, baseY);
            pb.Close();
            using var tri = pb.Detach();
            c.DrawPath(tri, d);
            // Repaints the left half of the tier in the light colour, leaving the right half in
            // shade.
            using var lb = new SKPathBuilder();
            lb.MoveTo(x, tip);
            lb.LineTo(x, baseY);
            lb.LineTo(x - half, baseY);
            lb.Close();
            using var lit = lb.Detach();
            c.DrawPath(lit, l);
        }
    }

    static void Trunk(SKCanvas c, float x, float ground, float width)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(x - width / 2, 0), new SKPoint(x + width / 2, 0),
                new[] { SKColor.Parse("#5a4434"), SKColor.Parse("#7a5c44"), SKColor.Parse("#4a3628") }, null, SKShaderTileMode.Clamp),
        };
        // Runs from above the canvas down to the foot, so the top of the trunk is never seen. The
        // leaf discs below are likewise pinned to the top edge, whatever the value of ground.
        c.DrawRect(x - width / 2, -10, width, ground + 10, p);
        using var root = Solid("#4a3628");
        c.DrawOval(x, ground, width * 0.9f, width * 0.22f, root);
        using var leaves = Solid("#3e7a4a");
        c.DrawCircle(x, 40, width * 1.8f, leaves);
        using var leavesLight = Solid("#569a5e");
        c.DrawCircle(x - width * 0.4f, 10, width * 1.2f, leavesLight);
    }

    static void Canopy(SKCanvas c, Random rng, int w)
    {
        using var dark = Solid("#3a6e46");
        using var mid = Solid("#4c8a54");
        using var light = Solid("#64a262");
        for (float x = -60; x < w + 80; x += 70 + (float)rng.NextDouble() * 50)
        {
            // Thicker over the trunks at the sides, thin in the middle so the sky shows through.
            float edge = MathF.Abs(x - w / 2f) / (w / 2f);
            // Edge is 0 at the centre and 1 at the canvas sides, and squaring it keeps the roof
            // high over most of the middle. Disc centres lie at -40 to 0 in the centre and 120 to
            // 160 at the sides. The radius is at least 80 and the step at most 120, so
            // neighbouring discs overlap.
            float y = -40 + 160 * edge * edge + (float)rng.NextDouble() * 40;
            float r = 80 + 70 * edge + (float)rng.NextDouble() * 30;
            c.DrawCircle(x, y, r, dark);
            c.DrawCircle(x - r * 0.2f, y - r * 0.25f, r * 0.75f, mid);
            c.DrawCircle(x - r * 0.35f, y - r * 0.4f, r * 0.4f, light);
        }
    }

    /// <summary>
    /// Each shaft leans right and widens from 70 pixels at the top to 160 at y = 1400, where its
    /// gradient reaches zero alpha, so the cut-off end is invisible.
    /// </summary>
    static void LightShafts(SKCanvas c, int w, int h, Random rng)
    {
        for (int i = 0; i < 5; i++)
        {
            float x = 150 + i * 230 + (float)rng.NextDouble() * 80;
            using var pb = new SKPathBuilder();
            pb.MoveTo(x, -20);
            pb.LineTo(x + 70, -20);
            pb.LineTo(x + 330, 1400);
            pb.LineTo(x + 170, 1400);
            pb.Close();
            using var shaft = pb.Detach();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1400),
                    new[] { new SKColor(255, 255, 230, 70), new SKColor(255, 255, 230, 0) }, null, SKShaderTileMode.Clamp),
            };
            c.DrawPath(shaft, p);
        }
        _ = w; _ = h;
    }

    static void Fireflies(SKCanvas c, Random rng, int w, float horizon)
    {
        for (int i = 0; i < 26; i++)
        {
            // Scatters the lights from 100 above the horizon to 500 below it. Every light needs a
            // paint of its own because the gradient is centred on its position.
            float x = (float)rng.NextDouble() * w, y = horizon - 100 + (float)rng.NextDouble() * 600;
            using var g = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 14,
                    new[] { new SKColor(255, 250, 180, 200), new SKColor(255, 250, 180, 0) }, null, SKShaderTileMode.Clamp),
            };
            c.DrawCircle(x, y, 14, g);
        }
    }

    static void Path(SKCanvas c, Random rng, int w, int h, float top, string colour)
    {
        // A dirt path winding from the foreground up to the hills.
        float wob = (float)rng.NextDouble() * 2;
        using var pb = new SKPathBuilder();
        int steps = 40;
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= steps; i++)
        {
            // Runs from 0 at the far end to 1 at the bottom of the canvas. The half-width grows
            // with its square, from 12 to 77 halfway and 272 at the front, to suggest perspective.
            // The sway is scaled by t as well, so the far end stays at 55% of the width whatever
            // the random phase.
            float t = i / (float)steps;
            float y = top + (h - top) * t;
            float cx = w * 0.55f + MathF.Sin(t * 3.2f + wob) * 180 * t;
            float half = 12 + 260 * t * t;
            left.Add(new SKPoint(cx - half, y));
            right.Add(new SKPoint(cx + half, y));
        }
        pb.MoveTo(left[0]);
        foreach (var p in left.Skip(1)) pb.LineTo(p);
        // Walks the right bank backwards, from front to back, so the outline goes round the path
        // once; going forwards would make it cross itself.
        for (int i = right.Count - 1; i >= 0; i--) pb.LineTo(right[i]);
        pb.Close();
        using var path = pb.Detach();
        using var paint = Solid(colour, 170);
        c.DrawPath(path, paint);
    }

    static void Meadowlife(SKCanvas c, Random rng, int w, int h, float top, int flowers = 120, int tufts = 120, string tuft = "#4a9a3a")
    {
        using var grass = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = SKColor.Parse(tuft) };
        for (int i = 0; i < tufts; i++)
        {
            // A power below 1 pushes the points towards the viewer: a draw of 0.5 becomes about
            // 0.62 of the way down. Requires top to be less than h, since the size below divides
            // by the difference.
            float x = (float)rng.NextDouble() * w, y = top + (float)Math.Pow(rng.NextDouble(), 0.7) * (h - top);
            // Size follows depth, from 0.5 at the top to 1.7 at the bottom edge; flowers use the
            // same idea and reach 1.9.
            float s = 0.5f + (y - top) / (h - top) * 1.2f;
            // Five blades fan out from one root. The middle one is 22 * s tall, and the outermost
            // are 14 * s tall and lean 14 * s sideways.
            for (int k = -2; k <= 2; k++)
                c.DrawLine(x, y, x + k * 7 * s, y - (22 - Math.Abs(k) * 4) * s, grass);
        }
        string[] petals = { "#ffffff", "#ffe066", "#ff9ab8", "#c8a8ff", "#ffb870" };
        for (int i = 0; i < flowers; i++)
        {
            float x = (float)rng.NextDouble() * w, y = top + (float)Math.Pow(rng.NextDouble(), 0.8) * (h - top);
            float s = 0.5f + (y - top) / (h - top) * 1.4f;
            using var p = Solid(petals[rng.Next(petals.Length)]);
            for (int k = 0; k < 5; k++)
            {
                // Spaces five petals 72 degrees apart around the centre; the yellow middle is
                // drawn after them to cover where they meet.
                double a = k * Math.PI * 2 / 5;
                c.DrawCircle(x + (float)Math.Cos(a) * 5 * s, y + (float)Math.Sin(a) * 5 * s, 4.2f * s, p);
            }
            using var mid = Solid("#ffcc33");
            c.DrawCircle(x, y, 3 * s, mid);
        }
    }

    /// <summary>
    /// Measurements are for s = 1 and scale from the foot at (cx, ground). The lit flag chooses
    /// colours for night or day and adds the glow at the gate. The local functions share the paints
    /// made here, so they can only be used while this call runs.
    /// </summary>
    static void Castle(SKCanvas c, float cx, float ground, float s, string wall, string shade, string flag, bool lit)
    {
        using var wallP = Solid(wall);
        using var shadeP = Solid(shade);
        using var window = Solid(lit ? "#ffc860" : "#7888b0");
        using var roof = Solid(lit ? "#3e3656" : "#7a8ad0");

        void Crenels(float left, float top, float width, SKPaint p)
        {
            float m = 22 * s;
            // Blocks and gaps are both m wide. The last block is trimmed to end flush with the
            // wall: at s = 1 a tower 90 wide has blocks at 0, 44 and 88, the last only 2 wide. The
            // - 1 leaves out a remnant of a pixel or less.
            for (float x = left; x < left + width - 1; x += m * 2)
                c.DrawRect(x, top - m * 0.9f, Math.Min(m, left + width - x), m * 0.9f, p);
        }

        void Tower(float x, float width, float height, bool spire)
        {
            float top = ground - height;
            c.DrawRect(x - width / 2, top, width, height, wallP);
            // Shades the strip from 0.2 of the width right of centre to the right edge, so the
            // light comes from the left as on the trees.
            c.DrawRect(x + width * 0.2f, top, width * 0.3f, height, shadeP);
            if (spire)
            {
                using var pb = new SKPathBuilder();
                pb.MoveTo(x - width * 0.62f, top);
                pb.LineTo(x + width * 0.62f, top);
                pb.LineTo(x, top - width * 1.25f);
                pb.Close();
                using var cone = pb.Detach();
                c.DrawPath(cone, roof);
                // Tip of the spire, from which the pole rises 60 * s and the banner hangs to the
                // right.
                float fy = top - width * 1.25f;
                using var pole = new SKPaint { IsAntialias = true, StrokeWidth = 4 * s, Style = SKPaintStyle.Stroke, Color = SKColor.Parse("#3a3040") };
                c.DrawLine(x, fy, x, fy - 60 * s, pole);
                using var fb = new SKPathBuilder();
                fb.MoveTo(x, fy - 60 * s);
                fb.QuadTo(x + 30 * s, fy - 62 * s, x + 52 * s, fy - 50 * s);
                fb.QuadTo(x + 28 * s, fy - 44 * s, x, fy - 36 * s);
                fb.Close();
                using var banner = fb.Detach();
                using var fp = Solid(flag);
                c.DrawPath(banner, fp);
            }
            else Crenels(x - width / 2, top, width, wallP);
            for (int i = 0; i < 2; i++)
                c.DrawRoundRect(x - 9 * s, top + height * (0.25f + i * 0.3f), 18 * s, 34 * s, 9 * s, 9 * s, window);
        }

        // Curtain wall with a gate, then towers in front.
        float wallW = 560 * s, wallH = 200 * s;
        c.DrawRect(cx - wallW / 2, ground - wallH, wallW, wallH, wallP);
        c.DrawRect(cx - wallW / 2, ground - wallH * 0.25f, wallW, wallH * 0.25f, shadeP);
        Crenels(cx - wallW / 2, ground - wallH, wallW, wallP);
        // Towers come after the curtain wall to stand in front of it, and before the gate, which
        // would otherwise vanish behind the central tower: the gate is 90 wide and that tower 150.
        Tower(cx, 150 * s, 400 * s, true);
        Tower(cx - 300 * s, 120 * s, 300 * s, true);
        Tower(cx + 300 * s, 120 * s, 300 * s, true);
        Tower(cx - 160 * s, 90 * s, 250 * s, false);
        Tower(cx + 160 * s, 90 * s, 250 * s, false);
        using var gate = Solid(lit ? "#221c30" : "#6a5a70");
        float gw = 90 * s, gh = 120 * s;
        // The rectangle stops half a gate width short of the full height and the circle fills in
        // the rest, making a round arch that peaks 120 * s above the ground.
        c.DrawRect(cx - gw / 2, ground - gh + gw / 2, gw, gh - gw / 2, gate);
        c.DrawCircle(cx, ground - gh + gw / 2, gw / 2, gate);
        if (lit)
        {
            using var glow = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx, ground - gh * 0.4f), 140 * s,
                    new[] { new SKColor(255, 180, 90, 70), new SKColor(255, 180, 90, 0) }, null, SKShaderTileMode.Clamp),
            };
            c.DrawCircle(cx, ground - gh * 0.4f, 140 * s, glow);
        }
    }

    static void Flagstones(SKCanvas c, Random rng, int w, int h, float top)
    {
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(20, 16, 32, 90) };
        using var stone = new SKPaint { IsAntialias = true, Color = new SKColor(120, 110, 150, 40) };
        float y = top;
        float rowH = 40;
        while (y < h)
        {
            // Starting each row up to 100 pixels off the left side staggers the joints between
            // rows.
            float x = -(float)rng.NextDouble() * 100;
            while (x < w)
            {
                // Stones are 2.2 to 3.2 times as wide as their row is high, 88 to 128 in the first
                // row. As rows grow by 14% each, stones get larger towards the viewer. The 3 pixel
                // inset leaves a 6 pixel seam between neighbours.
                float sw = rowH * (2.2f + (float)rng.NextDouble());
                var r = new SKRect(x + 3, y + 3, x + sw - 3, y + rowH - 3);
                c.DrawRoundRect(r, 8, 8, stone);
                c.DrawRoundRect(r, 8, 8, line);
                x += sw;
            }
            y += rowH;
            rowH *= 1.14f;
        }
    }

    /// <summary>
    /// The band is 180 pixels tall and centred on y. The alpha of col is the density at the centre,
    /// fading to zero at both edges so no line shows.
    /// </summary>
    static void Fog(SKCanvas c, int w, float y, SKColor col)
    {
        using var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 90), new SKPoint(0, y + 90),
                new[] { col.WithAlpha(0), col, col.WithAlpha(0) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, y - 90, w, 180, p);
    }

    /// <summary>
    /// Heights are measured from y: the bowl's top is at y - 70, the flame tip at y - 140 and the
    /// post ends at y + 100. The glow is painted first so that it lies behind the torch.
    /// </summary>
    static void Torch(SKCanvas c, float x, float y)
    {
        using var glow = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y - 70), 220,
                new[] { new SKColor(255, 170, 80, 110), new SKColor(255, 170, 80, 0) }, null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y - 70, 220, glow);
        using var post = Solid("#3a3040");
        c.DrawRect(x - 8, y - 60, 16, 160, post);
        using var bowl = Solid("#5a4a50");
        c.DrawRoundRect(x - 26, y - 70, 52, 20, 6, 6, bowl);
        using var flame = new SKPathBuilder();
        flame.MoveTo(x - 20, y - 70);
        flame.QuadTo(x - 24, y - 110, x, y - 140);
        flame.QuadTo(x + 24, y - 110, x + 20, y - 70);
        flame.Close();
        using var fl = flame.Detach();
        using var fp = Solid("#ffa040");
        c.DrawPath(fl, fp);
        using var core = Solid("#ffe890");
        c.DrawOval(x, y - 88, 9, 16, core);
    }

    /// <summary>
    /// The radius is half the diagonal, so full strength falls exactly on the corners and the inner
    /// 55% stays clear. For 1240 by 1920 it is about 1143, clear out to 628. Zero or less draws
    /// nothing; strength must not exceed 1, because it becomes an alpha byte.
    /// </summary>
    static void Vignette(SKCanvas c, int w, int h, float strength)
    {
        if (strength <= 0) return;
        float r = MathF.Sqrt(w * w + h * h) / 2;
        using var p = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), r,
                new[] { SKColors.Transparent, SKColors.Transparent, new SKColor(20, 10, 30, (byte)(strength * 255)) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, p);
    }
}
