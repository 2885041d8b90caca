/*
 * Builds small scenes from engine widgets in a real window and judges them by the share of
 * screenshot pixels that have an expected colour. Each test hands WindowSession a build callback,
 * keeps references to the objects made there, runs extra frames and then samples canvas
 * rectangles. The sampled places follow from the positions and sizes given in the callback, so
 * moving a widget means recalculating its rectangles. The second test starts with an empty assets
 * folder and also reads the log.
 */
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

public class WidgetTests
{
    readonly ITestOutputHelper output;

    public WidgetTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Adds up the red, green and blue differences on a 0 to 255 scale and ignores alpha. At the
    /// default tolerance a pixel 13 off in each channel passes (39), and one 14 off in each does
    /// not (42).
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance = 40) =>
        Math.Abs(p.R - c.R * 255) + Math.Abs(p.G - c.G * 255) + Math.Abs(p.B - c.B * 255) < tolerance;

    [Fact]
    public void Panels_bars_a_masked_list_and_particles_draw_as_built()
    {
        var back = Color.Hex("#101018");
        var panelColor = Color.Hex("#3a2f7a");
        var gold = Color.Hex("#f0c040");
        var red = Color.Hex("#e03030");
        // Filled in by the build callback, which has run by the time the WindowSession constructor
        // returns; the null-forgiving uses further down rely on that.
        GameObject? panel = null, bar = null, list = null, sparks = null;
        ParticleEmitter? emitter = null;

        using var win = new WindowSession(output, scene =>
        {
            var canvas = Backdrop(scene, back);
            panel = Place("Panel", canvas.Transform, 0, 600, 800, 400);
            var p = panel.AddComponent<Image>();
            p.Color = panelColor;
            p.CornerRadius = 60;
            p.OutlineColor = gold;
            p.OutlineWidth = 12;
            var title = Place("Title", panel.Transform, 0, 100, 700, 100).AddComponent<Text>();
            title.Value = "防御 Defense";
            title.FontSize = 56;

            // An HP bar: a cropped fill over a dark track.
            bar = Place("HP", canvas.Transform, 0, 250, 800, 60);
            bar.AddComponent<Image>().Color = Color.Hex("#302020");
            var fill = Place("Fill", bar.Transform, 0, 0, 800, 60).AddComponent<Image>();
            fill.Color = red;
            fill.Fill = FillMethod.Horizontal;
            // The bar spans x -400 to 400, so 30 % of its 800 units ends the fill at -160. The two
            // samples below stop at -165 and start at -140, leaving a gap around that edge.
            fill.FillAmount = 0.3f;

            // A list of 8 rows in a 300-high masked viewport.
            list = Place("List", canvas.Transform, -200, -250, 500, 300);
            list.AddComponent<Image>().Color = Color.Hex("#202030");
            list.AddComponent<RectMask>();
            var scroll = list.AddComponent<ScrollRect>();
            var content = Place("Content", list.Transform, 0, 0, 0, 0);
            // Anchored along the viewport's top edge with a top pivot, the content takes the
            // viewport's width and grows downwards as the layout sets its height.
            content.Transform.AnchorMin = new Vector2(0, 1);
            content.Transform.AnchorMax = new Vector2(1, 1);
            content.Transform.Pivot = new Vector2(0.5f, 1);
            content.Transform.SizeDelta = Vector2.Zero;
            var rows = content.AddComponent<VerticalLayout>();
            rows.FitHeight = true;
            rows.ControlChildWidth = true;
            rows.Spacing = 10;
            // Eight rows of 90 with seven gaps of 10 make 790, far more than the 300-high
            // viewport, so an unmasked list would run into the strip checked below it.
            for (int i = 0; i < 8; i++)
            {
                var row = Place($"Row{i}", content.Transform, 0, 0, 100, 90);
                var ri = row.AddComponent<Image>();
                ri.Color = gold;
                ri.CornerRadius = 16;
            }
            scroll.Content = content.Transform;

            sparks = Place("Sparks", canvas.Transform, 300, -600, 300, 300);
            emitter = sparks.AddComponent<ParticleEmitter>();
            emitter.Sprite = Sprite.FromPng("particle", Path.Combine(Assets, "ui", "particle.png"));
            emitter.Rate = 120;
            emitter.Speed = 80;
            emitter.StartColor = Color.Hex("#80d0ff");
        });
        // The constructor has drawn only three frames; these give the emitter time to build up the
        // particles counted at the end.
        win.Host.RunFrames(30);
        var px = win.Screenshot("widgets");

        // Rounded panel: the very corner shows the backdrop, the border is gold, the middle is the panel.
        var pr = CanvasRenderer.CanvasBounds(panel!.Transform.Rect, panel.Transform.LocalToCanvas);
        // With a radius of 60, even the inner corner of this 8 by 8 square lies about 74 from the
        // arc's centre, so the whole square is outside the rounded shape.
        Assert.True(win.Share(px, new Rect(pr.X, pr.YMax - 8, 8, 8), c => Near(c, back)) > 0.9f, "panel corner is not rounded");
        // Starts 100 in, past the rounded corner, and stays within the 12-wide outline.
        Assert.True(win.Share(px, new Rect(pr.X + 100, pr.YMax - 10, 200, 6), c => Near(c, gold, 80)) > 0.8f, "no outline along the top");
        Assert.True(win.Share(px, new Rect(-300, 450, 200, 60), c => Near(c, panelColor)) > 0.95f);
        Assert.Empty(win.Backend.Fonts.MissingGlyphs("防御 Defense"));

        // Bar: red over the left 30 %, the track after.
        Assert.True(win.Share(px, new Rect(-395, 230, 230, 40), c => Near(c, red)) > 0.95f);
        Assert.True(win.Share(px, new Rect(-140, 230, 500, 40), c => Near(c, red)) < 0.02f);

        // List: rows show inside the viewport and nothing of them below it.
        var lr = CanvasRenderer.CanvasBounds(list!.Transform.Rect, list.Transform.LocalToCanvas);
        // Lies inside the first row, which fills the top 90. Rows are placed only 100 wide, so a
        // 300-wide gold sample also needs the layout to have widened them.
        Assert.True(win.Share(px, new Rect(lr.X + 20, lr.YMax - 80, 300, 60), c => Near(c, gold)) > 0.9f);
        Assert.True(win.Share(px, new Rect(lr.X, lr.Y - 200, lr.Width, 190), c => Near(c, back)) > 0.99f, "rows leak out of the mask");

        // Particles: some of the emitter's area is lit.
        Assert.True(emitter!.ParticleCount > 10);
        // The backdrop's blue is 24 and the particles start at 255, so 120 separates them.
        Assert.True(win.Share(px, sparks!, c => c.B > 120) > 0.01f, "no particles drawn");
    }

    [Fact]
    public void A_missing_font_or_picture_is_named_once_and_the_game_still_draws()
    {
        // Declared before the window so that it is disposed after it: the folder outlives
        // everything that uses it as its assets folder.
        using var temp = new TempDataFolder();
        var folder = temp.Path;
        Text? label = null;
        using var win = new WindowSession(output, scene =>
        {
            var canvas = Backdrop(scene, Color.Hex("#101018"));
            label = Place("Label", canvas.Transform, 0, 300, 900, 120).AddComponent<Text>();
            label.Value = "Turn End";
            label.FontSize = 64;
            var pic = Place("Ghost", canvas.Transform, 0, -300, 300, 300).AddComponent<Image>();
            pic.Sprite = new Sprite("Ghost", Path.Combine(folder, "Ghost.png"), 256, 256);
        }, new RaylibWindowOptions { AssetsFolder = folder });
        // The missing picture comes up for drawing again in these frames, so the single log entry
        // asserted below shows that the warning is not repeated. The session cleared the log when
        // it was created, so earlier tests add nothing to the count.
        win.Host.RunFrames(5);

        Assert.True(win.Backend.Fonts.UsingFallback);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("font not found: MPLUS1p-Regular.ttf"));
        Assert.Single(Log.Entries, e => e.Text.Contains("Ghost.png not found"));
        Assert.Equal(new[] { "Ghost" }, win.Backend.Textures.Failed);
        var px = win.Screenshot("fallback-font");
        Assert.True(win.Share(px, label!.GameObject, c => c.R > 150) > 0.02f, "the stand-in font drew nothing");    }
}
