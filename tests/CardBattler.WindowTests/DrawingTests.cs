/*
 * Checks the drawing backend itself, without a game: text sizes, glyphs, sprites, the dissolve
 * shader and the radial fill. Each test opens a WindowSession, and the two drawing tests build a
 * scene, take a screenshot and measure what share of a rect has a given colour. Rects are in
 * canvas units with the origin in the middle and y pointing up. Flat backgrounds and plain test
 * colours let a simple threshold tell the drawn parts from the rest.
 */
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

public class DrawingTests
{
    readonly ITestOutputHelper output;

    public DrawingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// (27, 22, 64) lies under Light's limit of 110 in each channel, so the background does not
    /// count as text.
    /// </summary>
    static readonly Color Navy = Color.Hex("#1b1640");

    // Anti-aliased strokes of small text are light grey rather than white.
    static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.G > 110 && p.B > 110;

    /// <summary>
    /// Five ideographs at size 40 should measure 5 × 40 = 200 units, with the flag off or on. The
    /// Latin line has 15 characters, so at size 34 a ratio of 0.45 to 0.65 means a width of about
    /// 230 to 332.
    /// </summary>
    [Fact]
    public void A_text_size_is_its_em_so_an_ideograph_of_size_40_is_40_units_wide()
    {
        using var win = new WindowSession(output);
        var m = win.Backend.TextMeasurer;
        // The look's sizes are ems: raylib's own size is the taller line box, which drew every text about 30 % small.
        Assert.InRange(m.MeasureWidth("攻撃防御回", 40, false), 195, 205);
        Assert.InRange(m.MeasureWidth("攻撃防御回", 40, true), 195, 205);
        // Latin runs about half as wide, as the headless measurer assumes.
        Assert.InRange(m.MeasureWidth("Restores HP+20%", 34, false) / (15 * 34), 0.45, 0.65);
    }

    [Fact]
    public void Japanese_and_English_text_draw_real_glyphs_in_their_rects()
    {
        var texts = new Dictionary<string, Text>();
        void Label(RectTransform parent, string name, string value, float y, float w, float h, float size, float outline = 0)
        {
            var t = Place(name, parent, 0, y, w, h).AddComponent<Text>();
            t.Value = value;
            t.FontSize = size;
            t.Color = Color.White;
            t.OutlineWidth = outline;
            texts[name] = t;
        }

        using var win = new WindowSession(output, scene =>
        {
            var canvas = Backdrop(scene, Navy);
            // Drawn upside down, this title at y = 700 would reach into the band from -900 to -700
            // that must stay empty.
            Label(canvas.Transform, "Title", "カードバトル 攻撃と防御", 700, 1000, 120, 72);
            Label(canvas.Transform, "English", "Card Battler: Turn End", 450, 1000, 100, 56);
            // 31 full-width characters at size 40 need about 1240 units, so they must wrap in a
            // rect 760 wide.
            Label(canvas.Transform, "Wrapped", "敵を選択してください。デッキを強化して次のステージで使います！", 100, 760, 300, 40);
            var banner = Place("Banner", canvas.Transform, 0, -350, 1080, 200);
            banner.AddComponent<Image>().Color = Color.Hex("#f0b030");
            Label(banner.Transform, "Outlined", "ボスが現れた！ Boss!", 0, 1000, 160, 80, outline: 4);
        });

        var fonts = win.Backend.Fonts;
        Assert.False(fonts.UsingFallback, "the game font did not load; the default font stands in");
        // A font can load and still lack characters, so the glyph count and the characters of
        // these texts are checked as well.
        Assert.Equal(fonts.ExpectedGlyphCount, fonts.GlyphCount);
        Assert.Equal("", fonts.MissingGlyphs(string.Concat(texts.Values.Select(t => t.Value))));

        var px = win.Screenshot("text");
        foreach (var (name, t) in texts)
        {
            var layout = t.GetLayout(win.Backend.TextMeasurer);
            Assert.True(layout.Fits, $"{name} does not fit its rect");
            // The block the lines take, centred in the rect as these texts are aligned.
            var centre = t.Transform.CanvasCenter;
            // Y is the lower edge. A layout 600 wide and 80 high around (0, 700) gives X = -300
            // and Y = 660.
            var block = new Rect(centre.X - layout.Width / 2, centre.Y - layout.Height / 2, layout.Width, layout.Height);
            // The outlined text has a dark rim that belongs to its ink. The gold banner has a blue
            // of 48, so Light does not match it.
            float ink = win.Share(px, block, name == "Outlined" ? p => Light(p) || Dark(p) : Light);
            // A strip from 60 to 10 units left of the block, where a single light pixel fails the
            // test.
            float outside = win.Share(px, new Rect(block.X - 60, block.Y, 50, block.Height), Light);
            output.WriteLine($"{name}: {layout.Lines.Count} line(s) at {layout.FontSize:0.#}, ink {ink:P1}");
            // Glyphs, not a filled box and not nothing, and nothing beside the block.
            Assert.InRange(ink, 0.04f, 0.6f);
            Assert.Equal(0f, outside);
        }
        Assert.True(texts["Wrapped"].GetLayout(win.Backend.TextMeasurer).Lines.Count >= 2);
        // Up is up: the empty band near the bottom of the canvas has no text.
        Assert.Equal(0f, win.Share(px, new Rect(-500, -900, 1000, 200), Light));
    }

    [Fact]
    public void Sprites_a_dissolve_and_a_radial_fill_show_in_the_window()
    {
        // Declared before the window and so disposed after it; the PNG files last as long as the
        // window that draws them.
        using var temp = new TempDataFolder();
        var folder = temp.Path;
        var green = SolidPng(folder, "green", new Raylib_cs.Color(40, 220, 60, 255));
        var blue = SolidPng(folder, "blue", new Raylib_cs.Color(40, 90, 250, 255));
        var pictures = Sprite.LoadFolder(Path.Combine(Assets, "monsters")).Where(s => s.Name != "transparent_0").Take(3)
            .Concat(Sprite.LoadFolder(Path.Combine(Assets, "icons")).Where(s => s.Name is "Attack" or "Coin" or "Heal"))
            .ToList();
        var shown = new List<Image>();
        Image? dissolved = null, radial = null;

        using var win = new WindowSession(output, scene =>
        {
            // On black, the parts the dissolve discards can be counted as black pixels.
            var canvas = Backdrop(scene, Color.Black);
            for (int i = 0; i < pictures.Count; i++)
            {
                // Three to a row: picture 4 lands in column 1, row 1, at (0, 320).
                var img = Place(pictures[i].Name, canvas.Transform, -360 + (i % 3) * 360, 650 - (i / 3) * 330, 300, 300).AddComponent<Image>();
                img.Sprite = pictures[i];
                img.PreserveAspect = true;
                shown.Add(img);
            }
            dissolved = Place("Dissolved", canvas.Transform, -250, -400, 400, 400).AddComponent<Image>();
            dissolved.Sprite = green;
            dissolved.Material = new Material("Dissolve");
            dissolved.Material.SetFloat("_FadeAmount", 0.5f);
            radial = Place("Radial", canvas.Transform, 250, -400, 400, 400).AddComponent<Image>();
            radial.Sprite = blue;
            radial.Fill = FillMethod.Radial360;
            radial.FillAmount = 0.25f;
        });

        Assert.Empty(win.Backend.Textures.Failed);
        Assert.True(win.Backend.DissolveReady, "the dissolve shader did not build");
        var px = win.Screenshot("sprites");

        foreach (var img in shown)
        {
            float drawn = win.Share(px, img.GameObject, p => p.R + p.G + p.B > 60);
            output.WriteLine($"{img.GameObject.Name}: {drawn:P0} drawn");
            Assert.True(drawn > 0.1f, $"{img.GameObject.Name} is blank");
        }

        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 120 && p.B < 120;
        static bool Glow((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G > 60 && p.B < 120;
        static bool Black((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B < 30;
        float kept = win.Share(px, dissolved!.GameObject, Green);
        float burnt = win.Share(px, dissolved.GameObject, Black);
        float glow = win.Share(px, dissolved.GameObject, Glow);
        output.WriteLine($"dissolve 0.5: {kept:P0} kept, {burnt:P0} discarded, {glow:P1} glowing edge");
        // At half fade a fair share must remain and a fair share must be gone; neither has to be
        // exactly half.
        Assert.InRange(kept, 0.15f, 0.85f);
        Assert.InRange(burnt, 0.15f, 0.85f);
        Assert.True(glow > 0.01f, "no glowing edge along the dissolve");

        static bool Blue((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.R < 120;
        float filled = win.Share(px, radial!.GameObject, Blue);
        var r = CanvasRenderer.CanvasBounds(radial.Transform.Rect, radial.Transform.LocalToCanvas);
        // The rect spans x 50 to 450 and y -600 to -200, so its top-right quarter starts at the
        // centre (250, -400).
        float topRight = win.Share(px, new Rect(r.Center.X, r.Center.Y, r.Width / 2, r.Height / 2), Blue);
        float bottomLeft = win.Share(px, new Rect(r.X, r.Y, r.Width / 2, r.Height / 2), Blue);
        output.WriteLine($"radial 0.25: {filled:P1} filled, top-right quarter {topRight:P0}");
        Assert.InRange(filled, 0.21f, 0.29f);
        Assert.True(topRight > 0.9f && bottomLeft < 0.02f, "the first quarter of a radial fill is the top-right one");    }

    /// <summary>
    /// Generating and exporting an image in raylib runs on the CPU, so this can be called before a
    /// window exists, as it is above. The image is unmanaged memory and has to be unloaded by hand;
    /// the sprite is made from the file instead.
    /// </summary>
    static Sprite SolidPng(string folder, string name, Raylib_cs.Color color)
    {
        var path = Path.Combine(folder, name + ".png");
        var img = Raylib_cs.Raylib.GenImageColor(256, 256, color);
        Raylib_cs.Raylib.ExportImage(img, path);
        Raylib_cs.Raylib.UnloadImage(img);
        return Sprite.FromPng(name, path);
    }
}
