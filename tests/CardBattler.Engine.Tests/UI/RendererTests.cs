/*
 * Checks what ends up on the canvas: the order and content of paint calls, how images are cut into
 * triangles, when a PNG counts as opaque, and how particles are born and die. The drawing tests
 * build a tree of boxes in a UiStage, render its host into a RecordingPainter and compare the
 * recorded names, matrices, colours and clips, so no pixels are looked at. The geometry tests call
 * ImageGeometry directly, and the emitter is driven either by host frames or by hand. xUnit makes
 * a new class instance for each test, so stages are not shared between tests.
 */
using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

public class RendererTests : IDisposable
{
    readonly UiStage ui = new();
    readonly RecordingPainter painter = new();
    readonly CanvasRenderer renderer = new(new ApproximateTextMeasurer());

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The painter lives as long as the test, so what an earlier draw recorded is emptied first.
    /// Otherwise a second Draw would leave two entries named btn and the Single lookups would
    /// throw.
    /// </summary>
    void Draw()
    {
        painter.Calls.Clear();
        painter.Images.Clear();
        painter.Clips.Clear();
        renderer.Render(ui.Host, painter);
    }

    [Fact]
    public void Scenes_draw_in_load_order_and_objects_in_tree_order_skipping_inactive_ones()
    {
        var a = ui.Box("a", null, 0, 0, 100, 100);
        ui.Box("a1", a.Transform, 0, 0, 10, 10);
        // Switched off below, once its child is in place. The child stays switched on itself, so
        // its absence from the calls shows that an inactive parent takes its whole subtree out.
        var hidden = ui.Box("hidden", a.Transform, 0, 0, 10, 10);
        ui.Box("under-hidden", hidden.Transform, 0, 0, 10, 10);
        ui.Box("b", null, 0, 0, 100, 100);
        // A fully clear image is expected to leave no call at all, rather than a call with an
        // invisible colour.
        var clear = ui.Box("clear", null, 0, 0, 100, 100);
        clear.GetComponent<Image>()!.Color = Color.Clear;
        var label = ui.Box("label", null, 0, 0, 400, 100, image: false).AddComponent<Text>();
        label.Value = "Turn End";
        hidden.SetActive(false);
        // An additive load keeps the first scene, so both are drawn. The overlay comes last
        // because its scene was loaded last.
        ui.Host.Scenes.Register("Over", s => s.CreateRoot("overlay").AddComponent<Image>());
        ui.Host.Scenes.Load("Over", LoadSceneMode.Additive);
        ui.Host.RunFrame();

        Draw();
        Assert.Equal(new[] { "a", "a1", "b", "text:Turn End", "overlay" }, painter.Calls);
    }

    [Fact]
    public void A_pressed_button_shows_its_tint_and_scale_in_the_frame_of_the_press()
    {
        var b = ui.ButtonBox("btn", null, 100, 0, 200, 100);
        ui.Box("icon", b.Transform, 0, 0, 50, 50);
        ui.Backend.QueueTap(new Vector2(100, 0));
        ui.Host.RunFrame();   // the press frame
        Draw();

        // M11 is the horizontal scale of the matrix as long as nothing is rotated, so it can be
        // compared with PressedScale directly.
        var (_, m, color) = painter.Images.Single(i => i.Name == "btn");
        Assert.Equal(b.Colors.PressedColor, color);
        Assert.Equal(b.PressedScale, m.M11, 4);
        // scaled about its centre, and its children with it; the child keeps its own colour
        Assert.Equal(new Vector2(100, 0), Vector2.Transform(Vector2.Zero, m));
        var child = painter.Images.Single(i => i.Name == "icon");
        Assert.Equal(Color.White, child.Color);
        Assert.Equal(b.PressedScale, child.M.M11, 4);

        ui.Host.RunFrame();   // released
        Draw();
        Assert.Equal(1f, painter.Images.Single(i => i.Name == "btn").M.M11, 4);
        // No frame runs between this change and the next draw, so the disabled colour must be
        // worked out when drawing and not only in the frame update.
        b.Interactable = false;
        Draw();
        Assert.Equal(b.Colors.DisabledColor, painter.Images.Single(i => i.Name == "btn").Color);
    }

    [Fact]
    public void Masks_clip_their_children_to_the_intersection_of_the_masks()
    {
        // The outer mask spans x -200 to 200. The inner one is centred at 150 and 300 wide, so it
        // spans 0 to 300, and the overlap is 0 to 200 wide and -50 to 50 high. That overlap is the
        // second clip recorded.
        var outer = ui.Box("outer", null, 0, 0, 400, 400);
        outer.AddComponent<RectMask>();
        var inner = ui.Box("inner", outer.Transform, 150, 0, 300, 100);
        inner.AddComponent<RectMask>();
        ui.Box("item", inner.Transform, 0, 0, 50, 50);
        ui.Box("after", null, 0, 0, 10, 10);

        Draw();
        // A mask opens its clip before its own graphic, so that graphic is clipped too, and closes
        // it only after its last child. Both are closed again before the next root is drawn.
        Assert.Equal(new[] { "clip", "outer", "clip", "inner", "item", "unclip", "unclip", "after" }, painter.Calls);
        Assert.Equal(new Rect(-200, -200, 400, 400), painter.Clips[0]);
        Assert.Equal(new Rect(0, -50, 200, 100), painter.Clips[1]);
    }
}

public class CullingTests : IDisposable
{
    readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_culling_mask_skips_cells_wholly_outside_it_with_everything_under_them()
    {
        // The mask spans y -150 to 150. The cell named edge spans -240 to -140, so its top 10
        // units overlap and it must still be drawn. The one named below spans -450 to -350, clear
        // of the mask, so it goes together with its badge.
        var list = ui.Box("list", null, 0, 0, 400, 300);
        list.AddComponent<RectMask>().CullOutside = true;
        ui.Box("in", list.Transform, 0, 100, 400, 100);
        ui.Box("edge", list.Transform, 0, -190, 400, 100);   // half in view
        var below = ui.Box("below", list.Transform, 0, -400, 400, 100);
        ui.Box("badge", below.Transform, 0, 0, 50, 50);

        var painter = new RecordingPainter();
        new CanvasRenderer(new ApproximateTextMeasurer()).Render(ui.Host, painter);
        Assert.Equal(new[] { "clip", "list", "in", "edge", "unclip" }, painter.Calls);
    }
}

public class CoveringTests : IDisposable
{
    readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    // What lies wholly under a later graphic that paints the whole canvas opaque is left out; anything
    // with a see-through pixel, a gap or a clip draws everything under it as before.
    [Theory]
    [InlineData("box", true)]
    [InlineData("opaque picture", true)]
    [InlineData("picture with alpha", false)]
    [InlineData("translucent box", false)]
    [InlineData("rounded box", false)]
    [InlineData("short box", false)]
    [InlineData("rotated box", false)]
    [InlineData("dissolving box", false)]
    [InlineData("box inside a mask over the canvas", true)]
    [InlineData("box inside a smaller mask", false)]
    public void Graphics_under_an_opaque_graphic_that_fills_the_canvas_are_left_out(string kind, bool covers)
    {
        ui.Box("under", null, 0, 0, 400, 400);
        var label = ui.Box("label", null, 0, 0, 400, 100, image: false).AddComponent<Text>();
        label.Value = "Lv.1-1";
        // The masks have no image, so they add clips but no graphic. A width of 1000 leaves 40
        // units of the 1080 wide canvas uncovered on each side, which is enough to stop the cover
        // from hiding what is under it.
        var parent = kind switch
        {
            "box inside a mask over the canvas" => ui.Box("mask", null, 0, 0, 1080, 1920, image: false).Transform,
            "box inside a smaller mask" => ui.Box("mask", null, 0, 0, 1000, 1920, image: false).Transform,
            _ => null,
        };
        parent?.GameObject.AddComponent<RectMask>();
        // The cover is larger than the 1080 by 1920 canvas in both directions, except for the
        // short box: at 1800 high it leaves a strip of 60 units at the top and at the bottom.
        var cover = ui.Box("cover", parent, 0, 0, 1200, kind == "short box" ? 1800 : 2000).GetComponent<Image>()!;
        switch (kind)
        {
            case "opaque picture": cover.Sprite = new Sprite("backdrop", null, 1240, 1920, opaque: true); break;
            case "picture with alpha": cover.Sprite = new Sprite("glow", null, 1240, 1920); break;
            case "translucent box": cover.Color = new Color(0, 0, 0, 0.9f); break;
            case "rounded box": cover.CornerRadius = 40; break;
            // The box has only 60 units to spare on each side and 40 at top and bottom, so once
            // turned like this it no longer reaches every corner of the canvas.
            case "rotated box": cover.Transform.Rotation = 5; break;
            case "dissolving box":
                cover.Material = new Material("Dissolve");
                cover.Material.SetFloat("_FadeAmount", 0.3f);
                break;
        }
        // Comes after the cover, so it has to be drawn in every case.
        ui.Box("over", null, 0, 0, 100, 100);
        ui.Host.RunFrame();

        var painter = new RecordingPainter();
        var renderer = new CanvasRenderer(new ApproximateTextMeasurer());
        renderer.Render(ui.Host, painter);
        var drawn = painter.Calls.Where(c => c is not ("clip" or "unclip")).ToArray();
        // Clips open and close in pairs, whatever was left out.
        Assert.Equal(painter.Calls.Count(c => c == "clip"), painter.Calls.Count(c => c == "unclip"));
        // What counts as drawn is what was painted, not the clips around it.
        Assert.Equal(drawn.Length, renderer.Drawn);
        // With the two graphics below left out, the mask's clip is the very first call.
        if (parent != null && covers) Assert.Equal("clip", painter.Calls[0]);
        if (covers)
        {
            Assert.Equal(new[] { "cover", "over" }, drawn);
            Assert.Equal(2, renderer.LeftOut);
        }
        else
        {
            Assert.Equal(new[] { "under", "text:Lv.1-1", "cover", "over" }, drawn);
            Assert.Equal(0, renderer.LeftOut);
        }
    }
}

public class SpriteHeaderTests
{
    // The PNG's colour type says whether it can be see-through: 2 is RGB, 6 RGBA; a tRNS chunk makes RGB see-through.
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(0, false, true)]
    [InlineData(6, false, false)]
    [InlineData(2, true, false)]
    public void A_png_without_alpha_is_known_to_be_opaque_from_its_header(byte colorType, bool transparencyChunk, bool opaque)
    {
        using var folder = new TempDataFolder();
        var path = folder.File("p.png");
        // The block closes the writer before the sprite reads the path, so the bytes are flushed
        // and the file is free.
        using (var f = new BinaryWriter(File.Create(path)))
        {
            f.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
            // Writes one PNG chunk: length, type, data, CRC. The length is big-endian and counts
            // the data alone, so the 13 bytes of IHDR give 0, 0, 0, 13. BinaryWriter would write
            // an int little-endian, hence the shifts.
            void Chunk(string type, byte[] data)
            {
                f.Write(new[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length });
                f.Write(System.Text.Encoding.ASCII.GetBytes(type));
                f.Write(data);
                f.Write(new byte[4]);   // the CRC is not read
            }
            // Width and height are big-endian too: 4 * 256 + 0xD8 is 1240 and 7 * 256 + 0x80 is
            // 1920. Then come the bit depth of 8 and the colour type under test.
            Chunk("IHDR", new byte[] { 0, 0, 4, 0xD8, 0, 0, 7, 0x80, 8, colorType, 0, 0, 0 });
            // Stands between the header and tRNS, so a reader has to step over a chunk it does not
            // need to find the transparency.
            Chunk("gAMA", new byte[4]);
            if (transparencyChunk) Chunk("tRNS", new byte[6]);
            // Two zero bytes are no real pixel data, so size and opacity have to come from the
            // chunks before it.
            Chunk("IDAT", new byte[2]);
            Chunk("IEND", Array.Empty<byte>());
        }
        var sprite = Sprite.FromPng("p", path);
        Assert.Equal((1240, 1920), (sprite.Width, sprite.Height));
        Assert.Equal(opaque, sprite.Opaque);
    }
}

public class ImageGeometryTests
{
    static Image Picture(FillMethod fill, float amount, Sprite? sprite = null)
    {
        var img = new Image { Fill = fill, FillAmount = amount, Sprite = sprite };
        return img;
    }

    /// <summary>
    /// Takes the vertices three at a time as separate triangles and adds half of each cross
    /// product. The absolute value makes the winding irrelevant, but overlapping triangles would
    /// count twice.
    /// </summary>
    static float Area(ReadOnlySpan<UIVertex> v)
    {
        float a = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
        }
        return a;
    }

    [Theory]
    // The sweep is by angle, so on a square the area matches the share at every eighth of a turn.
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_a_square_clockwise_from_the_top(float amount)
    {
        var r = new Rect(-50, -50, 100, 100);
        Span<UIVertex> v = stackalloc UIVertex[ImageGeometry.MaxVertices];
        // Build fills the caller's buffer and returns how many vertices it wrote; only that slice
        // is valid. At 0.125 the shape is the triangle from the centre to the middle of the top
        // edge and the top-right corner: 50 * 50 / 2 = 1250, an eighth of 10000.
        int n = ImageGeometry.Build(Picture(FillMethod.Radial360, amount), r, v);
        Assert.Equal(amount * 100 * 100, Area(v[..n]), 1);
        if (amount <= 0.25f)
        {
            // the first quarter is the top-right one
            foreach (var p in v[..n]) Assert.True(p.Position.X >= -1e-3f && p.Position.Y >= -1e-3f, $"{p.Position}");
        }
    }

    [Fact]
    public void Horizontal_and_vertical_fills_crop_from_the_left_and_the_bottom_with_matching_picture_coordinates()
    {
        var r = new Rect(0, 0, 200, 100);
        Span<UIVertex> v = stackalloc UIVertex[ImageGeometry.MaxVertices];
        // 0.3 of 200 units is 60, and the picture is cropped by the same share rather than
        // squeezed. One rectangle is two triangles, so six vertices.
        int n = ImageGeometry.Build(Picture(FillMethod.Horizontal, 0.3f), r, v);
        Assert.Equal(6, n);
        Assert.Equal(60, v[..n].ToArray().Max(x => x.Position.X), 3);
        Assert.Equal(0.3f, v[..n].ToArray().Max(x => x.UV.X), 3);

        n = ImageGeometry.Build(Picture(FillMethod.Vertical, 0.6f), r, v);
        Assert.Equal(60, v[..n].ToArray().Max(x => x.Position.Y), 3);
        // picture rows count from the top: the bottom 60% is v 0.4 .. 1
        Assert.Equal(0.4f, v[..n].ToArray().Min(x => x.UV.Y), 3);
        // An empty fill gives no vertices, not a triangle of zero area.
        Assert.Equal(0, ImageGeometry.Build(Picture(FillMethod.Radial360, 0f), r, v));
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_and_centres_it()
    {
        // The picture is twice as wide as high. In a 300 square the width is the limit, giving 300
        // by 150, and centring puts the bottom at -75.
        var img = Picture(FillMethod.None, 1, new Sprite("wide", null, 200, 100));
        img.PreserveAspect = true;
        Assert.Equal(new Rect(-150, -75, 300, 150), ImageGeometry.FittedRect(img, new Rect(-150, -150, 300, 300)));
        img.PreserveAspect = false;
        Assert.Equal(new Rect(-150, -150, 300, 300), ImageGeometry.FittedRect(img, new Rect(-150, -150, 300, 300)));
    }
}

public class ParticleEmitterTests : IDisposable
{
    readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Particles_emit_at_the_rate_while_active_and_replay_the_same_pattern_when_switched_on_again()
    {
        var go = ui.Box("Sparkles", null, 0, 0, 10, 10, image: false);
        var e = go.AddComponent<ParticleEmitter>();
        // At 60 a second and one particle per frame, ten frames give ten. The long life without
        // jitter keeps any from dying, so the count depends on rate and cap alone.
        e.Rate = 60;
        e.Lifetime = 10;
        e.LifetimeJitter = 0;
        e.MaxParticles = 20;
        ui.Host.RunFrames(10);
        Assert.Equal(10, e.ParticleCount);
        // A copy, to compare with after the emitter has been emptied and filled again.
        var first = e.Particles.ToArray();

        ui.Host.RunFrames(30);
        Assert.Equal(20, e.ParticleCount);   // capped

        go.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        go.SetActive(true);
        ui.Host.RunFrames(10);
        Assert.Equal(first.Select(p => p.Position), e.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life()
    {
        var e = ui.Box("Burst", null, 0, 0, 10, 10, image: false).AddComponent<ParticleEmitter>();
        // With no rate, the five from Emit are the only particles. After 0.25 of 0.5 seconds they
        // are halfway between the two colours; the next step brings them to 0.55, past their end.
        e.Rate = 0;
        e.Lifetime = 0.5f;
        e.LifetimeJitter = 0;
        e.Emit(5);
        e.Step(0.25f);
        Assert.Equal(5, e.ParticleCount);
        Assert.Equal(Color.Lerp(e.StartColor, e.EndColor, 0.5f), e.ColorOf(e.Particles[0]));
        e.Step(0.3f);
        Assert.Equal(0, e.ParticleCount);
    }
}
