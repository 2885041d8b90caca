using System.Numerics;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;
using Raylib_cs;
using Color = CardBattler.Engine.UI.Color;
using Image = CardBattler.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Draws the canvas into the window through one scaling transform (the letterbox), with no
/// offscreen texture. Everything is premultiplied alpha. Pictures are emitted as triangles
/// transformed here; text and rounded panels draw through the rlgl matrix.
/// </summary>
public sealed unsafe class RaylibPainter : ICanvasPainter, IDisposable
{
    public const string FadeProperty = "_FadeAmount";

    readonly RaylibFonts fonts;
    readonly RaylibTextures textures;
    readonly DissolveShader dissolve;
    readonly PanelAtlas panels = new();
    int panelsRecorded = -1;
    readonly List<(int X, int Y, int W, int H)> scissors = new();
    Matrix3x2 canvasToWindow;
    Letterbox box;
    uint white;

    /// <summary>When set, every drawing call is also written into it (the benchmark's floor replays it).</summary>
    public DrawList? Recorder { get; set; }

    // The text shader is on while texts draw; anything else switches it off first.
    bool textShaderOn;

    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    public RaylibPainter(RaylibFonts fonts, RaylibTextures textures, DissolveShader dissolve)
    {
        this.fonts = fonts;
        this.textures = textures;
        this.dissolve = dissolve;
    }

    /// <summary>Canvas units (centre origin, y up) to window pixels (top-left origin, y down).</summary>
    public static Matrix3x2 CanvasToWindow(Letterbox lb) => new(
        lb.Scale, 0,
        0, -lb.Scale,
        Letterbox.CanvasWidth / 2f * lb.Scale + lb.OffsetX, Letterbox.CanvasHeight / 2f * lb.Scale + lb.OffsetY);

    /// <summary>Starts a frame's canvas: premultiplied blending and the canvas as the outer clip (the bars stay black).</summary>
    public void Begin(Letterbox letterbox)
    {
        box = letterbox;
        canvasToWindow = CanvasToWindow(letterbox);
        white = Rlgl.GetTextureIdDefault();
        scissors.Clear();
        Recorder?.BeginFrame();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Recorder?.Blend(BlendMode.AlphaPremultiply);
        PushClip(new Rect(-Letterbox.CanvasWidth / 2f, -Letterbox.CanvasHeight / 2f, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
    }

    public void End()
    {
        UseTextShader(false);
        if (Recorder != null && panelsRecorded != panels.Version)
        {
            // The floor draws the same corners: it gets the texture as it is now.
            Recorder.Picture("panels", PanelAtlas.Size, PanelAtlas.Size, panels.Pixels);
            panelsRecorded = panels.Version;
        }
        scissors.Clear();
        RL.EndScissorMode();
        RL.EndBlendMode();
        Recorder?.ScissorEnd();
        Recorder?.BlendEnd();
    }

    public void PushClip(Rect c)
    {
        var tl = box.CanvasToWindow(new Vector2(c.X, c.YMax));
        var br = box.CanvasToWindow(new Vector2(c.XMax, c.Y));
        int x0 = (int)MathF.Floor(tl.X), y0 = (int)MathF.Floor(tl.Y);
        int x1 = (int)MathF.Ceiling(br.X), y1 = (int)MathF.Ceiling(br.Y);
        var s = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissors.Add(s);
        RL.BeginScissorMode(s.Item1, s.Item2, s.Item3, s.Item4);
        Recorder?.Scissor(s.Item1, s.Item2, s.Item3, s.Item4);
    }

    public void PopClip()
    {
        if (scissors.Count == 0) return;
        scissors.RemoveAt(scissors.Count - 1);
        if (scissors.Count == 0)
        {
            RL.EndScissorMode();
            Recorder?.ScissorEnd();
        }
        else
        {
            var s = scissors[^1];
            RL.BeginScissorMode(s.X, s.Y, s.W, s.H);
            Recorder?.Scissor(s.X, s.Y, s.W, s.H);
        }
    }

    public void DrawImage(Image image, in Matrix3x2 localToCanvas, Rect rect, Color color)
    {
        uint tex = white;
        if (image.Sprite != null)
        {
            var t = textures.Get(image.Sprite);
            if (t == null) return;
            tex = t.Value.Id;
        }
        var key = Recorder != null ? image.Sprite?.FilePath ?? "white" : null;

        float fade = image.Material?.GetFloat(FadeProperty) ?? 0f;
        if (fade >= 1f) return;
        UseTextShader(false);
        bool dissolving = fade > 0f && dissolve.Ready;
        if (fade > 0f && !dissolve.Ready) color = color.WithAlpha(color.A * (1f - fade));

        var r = ImageGeometry.FittedRect(image, rect);
        var toWindow = localToCanvas * canvasToWindow;
        var pc = Premultiply(color);
        if (dissolving)
        {
            dissolve.Begin(fade);
            Recorder?.Dissolve(fade);
        }

        // Rounded, outlined or turned boxes take their edges from the corner texture, soft without multisampling.
        bool turned = toWindow.M12 != 0 || toWindow.M21 != 0;
        if (image.Sprite == null && (image.CornerRadius > 0 || image.OutlineWidth > 0 || turned) && image.Fill != FillMethod.Radial360)
        {
            var part = image.Fill == FillMethod.None ? r : ImageGeometry.CroppedRect(image, r);
            if (image.Fill == FillMethod.None || image.FillAmount > 0) DrawPanel(image, part, toWindow, pc, color.A);
        }
        else
        {
            Span<UIVertex> v = stackalloc UIVertex[ImageGeometry.MaxVertices];
            int n = ImageGeometry.Build(image, r, v);
            if (n > 0) Emit(tex, key, v[..n], toWindow, pc);
        }

        if (dissolving)
        {
            dissolve.End();
            Recorder?.ShaderEnd();
        }
    }

    /// <summary>
    /// Sends triangles as quads: rlgl forgets the texture when the draw mode changes, and raylib's
    /// own drawing uses quads, so staying in quad mode keeps one batch. A rect (two triangles
    /// sharing a diagonal) goes as one quad, any other triangle as a quad with a repeated corner.
    /// </summary>
    void Emit(uint tex, string? key, ReadOnlySpan<UIVertex> v, in Matrix3x2 m, RColor c)
    {
        Recorder?.Quads(key ?? "white", c);
        bool rect = v.Length == 6 && v[3].Position == v[0].Position && v[4].Position == v[2].Position;
        Rlgl.CheckRenderBatchLimit(rect ? 4 : v.Length / 3 * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (rect)
        {
            Vertex(v[0], m);
            Vertex(v[1], m);
            Vertex(v[2], m);
            Vertex(v[5], m);
        }
        else
        {
            for (int i = 0; i + 2 < v.Length; i += 3)
            {
                Vertex(v[i], m);
                Vertex(v[i + 1], m);
                Vertex(v[i + 2], m);
                Vertex(v[i + 2], m);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(in UIVertex v, in Matrix3x2 m)
    {
        var p = Vector2.Transform(v.Position, m);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        Recorder?.Vertex(p.X, p.Y, v.UV.X, v.UV.Y);
    }

    /// <summary>
    /// A sprite-less panel or bar: rounded corners and an outline drawn inside its rect, as one
    /// nine-slice of a corner painted at the size it shows, its edge softened over a pixel (smooth
    /// without multisampling). A box with an outline has both colours painted into its corner; one
    /// without takes its colour from the vertices, so boxes of any colour share the corner.
    /// </summary>
    void DrawPanel(Image image, Rect r, in Matrix3x2 toWindow, RColor fill, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = DrawSpace(r) * toWindow;
        float radius = MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2f);
        float ow = MathF.Min(image.OutlineWidth, MathF.Min(r.Width, r.Height) / 2f);
        var oc = ow > 0 ? Premultiply(image.OutlineColor.WithAlpha(image.OutlineColor.A * alpha)) : default;
        if (oc.A == 0) ow = 0;
        if (fill.A == 0 && ow == 0) return;

        // Window pixels per canvas unit along the more stretched axis: a texel never covers more than a pixel.
        float scale = MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        if (scale <= 0) return;
        if (!panels.TryGet(radius * scale, ow * scale, fill, oc, out var cell))
        {
            DrawPanelShapes(r, m, radius, ow, fill, oc);
            return;
        }
        var c = cell.Painted ? new RColor(255, 255, 255, 255) : fill;
        Recorder?.Quads("panels", c);
        Rlgl.CheckRenderBatchLimit(9 * 4);
        Rlgl.SetTexture(panels.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        NineSlice(m, r.Width, r.Height, 1f / scale, cell);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Three columns by three rows: the corner cell mirrored into the four corners, its last column
    /// and row stretched along the edges, its inside texel across the middle.
    /// </summary>
    void NineSlice(in Matrix3x2 m, float w, float h, float texel, in PanelAtlas.Cell cell)
    {
        // Every lookup stays between the centres of the cell's outer texels: bilinear filtering
        // never reaches a neighbouring cell, and the stretched edges meet the corners seamlessly.
        float inside = cell.Size - 0.5f;
        float reach = (inside - PanelAtlas.Margin) * texel;
        float ex = MathF.Min(reach, w / 2f), ey = MathF.Min(reach, h / 2f);
        float o = (PanelAtlas.Margin - 0.5f) * texel;
        float cornerU = PanelAtlas.Margin + ex / texel, cornerV = PanelAtlas.Margin + ey / texel;

        Span<float> xs = stackalloc float[] { -o, ex, w - ex, w + o };
        Span<float> us = stackalloc float[] { 0.5f, cornerU, inside, inside, cornerU, 0.5f };
        Span<float> ys = stackalloc float[] { -o, ey, h - ey, h + o };
        Span<float> vs = stackalloc float[] { 0.5f, cornerV, inside, inside, cornerV, 0.5f };
        const float size = PanelAtlas.Size;
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col]) continue;
                float u0 = (cell.X + us[2 * col]) / size, u1 = (cell.X + us[2 * col + 1]) / size;
                float v0 = (cell.Y + vs[2 * row]) / size, v1 = (cell.Y + vs[2 * row + 1]) / size;
                Corner(m, xs[col], ys[row], u0, v0);
                Corner(m, xs[col], ys[row + 1], u0, v1);
                Corner(m, xs[col + 1], ys[row + 1], u1, v1);
                Corner(m, xs[col + 1], ys[row], u1, v0);
            }
        }
    }

    /// <summary>raylib's own rounded shapes, for corners too large for the corner texture.</summary>
    void DrawPanelShapes(Rect r, in Matrix3x2 m, float radius, float ow, RColor fill, RColor outline)
    {
        PushMatrix(m);
        var rec = new Rectangle(0, 0, r.Width, r.Height);
        if (fill.A > 0)
        {
            RL.DrawRectangleRounded(rec, Roundness(radius, r.Width, r.Height), 0, fill);
            Recorder?.Rounded(rec, Roundness(radius, r.Width, r.Height), 0, fill);
        }
        if (ow > 0 && outline.A > 0)
        {
            // raylib strokes outside the given rect, so stroke an inset one to keep the panel's size.
            var inner = new Rectangle(ow, ow, r.Width - 2 * ow, r.Height - 2 * ow);
            float innerRadius = MathF.Max(0, radius - ow);
            RL.DrawRectangleRoundedLinesEx(inner, Roundness(innerRadius, inner.Width, inner.Height), 0, ow, outline);
            Recorder?.RoundedLines(inner, Roundness(innerRadius, inner.Width, inner.Height), 0, ow, outline);
        }
        PopMatrix();
    }

    static float Roundness(float radius, float w, float h)
    {
        float m = MathF.Min(w, h);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    public void DrawText(Text text, in Matrix3x2 localToCanvas, Rect rect, Color color, TextLayout layout)
    {
        var face = fonts.FaceFor(text.Bold);
        float em = layout.FontSize;
        float size = em * fonts.EmToRaylib;
        // Each line's glyphs sit with their middle (half the cap height above the baseline) on the line's middle.
        float lift = em * (fonts.BaselineEm - 0.36f) - layout.LineHeight / 2f;
        var m = DrawSpace(rect) * localToCanvas * canvasToWindow;
        // Whole-pixel origin keeps upright text sharp.
        if (m.M12 == 0 && m.M21 == 0) m = m with { M31 = MathF.Round(m.M31), M32 = MathF.Round(m.M32) };
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

        // An outline thinner than a quarter pixel does not show.
        float outlinePx = text.OutlineWidth * scale;
        bool outline = outlinePx >= 0.25f && text.OutlineColor.A > 0;
        var shader = fonts.Shader;
        UseTextShader(shader != null);
        int padding = Math.Min(PlainPadding, face.AtlasPadding);
        var mark = Vector2.Zero;
        RColor oc = default;
        if (shader != null)
        {
            // Atlas pixels one window pixel spans.
            float texels = face.BaseSize / MathF.Max(size * scale, 1e-3f);
            mark = new Vector2(TextShader.MarkU(outline ? outlinePx * texels : 0f), TextShader.MarkV(texels));
            if (outline)
            {
                var edge = EdgeColor(text.OutlineColor);
                if (shader.SetOutlineColor(edge)) Recorder?.OutlineColor(edge);
                // Enough of the glyph's surroundings for the outline and its soft edge.
                padding = Math.Clamp((int)MathF.Ceiling((outlinePx + 1.5f) * texels), padding, face.AtlasPadding);
            }
        }
        else if (outline) oc = Premultiply(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));

        var (ax, ay) = Alignment(text.Alignment);
        float top = (rect.Height - layout.Height) * ay;
        var pc = Premultiply(color);
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var glyphs = fonts.GlyphsOf(line, face);
            var pos = new Vector2((rect.Width - line.Width) * ax, top + i * layout.LineHeight - lift);
            // Without the shader the outline is eight offset copies under the letters.
            if (outline && shader == null)
                foreach (var d in OutlineDirections)
                    DrawGlyphs(face, glyphs, pos + d * text.OutlineWidth, size, padding, Vector2.Zero, m, oc);
            DrawGlyphs(face, glyphs, pos, size, padding, mark, m, pc);
        }
    }

    /// <summary>Atlas pixels drawn around a glyph without an outline (raylib's own default).</summary>
    const int PlainPadding = 4;

    /// <summary>
    /// The outline colour for the one-pass outline. Offset copies overlapped, so a translucent outline
    /// showed nearly solid; the single ring gets the alpha of a few copies on top of each other.
    /// </summary>
    static Vector4 EdgeColor(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        float shown = 1f - (1f - a) * (1f - a) * (1f - a);
        return new Vector4(c.R * shown, c.G * shown, c.B * shown, shown);
    }

    /// <summary>One line as raylib's DrawTextEx lays it out, a quad a glyph, straight into window pixels.</summary>
    void DrawGlyphs(GlyphFace face, int[] glyphs, Vector2 pos, float size, int padding, Vector2 mark, in Matrix3x2 m, RColor c)
    {
        if (glyphs.Length == 0) return;
        float k = size / face.BaseSize;
        float tw = face.Texture.Width, th = face.Texture.Height;
        Recorder?.Quads("font", c);
        Rlgl.CheckRenderBatchLimit(glyphs.Length * 4);
        Rlgl.SetTexture(face.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float x = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int g = glyphs[i];
            int cp = face.Values[g];
            if (cp != ' ' && cp != '\t')
            {
                var rec = face.Recs[g];
                float gx = pos.X + x + face.OffsetX[g] * k - padding * k;
                float gy = pos.Y + face.OffsetY[g] * k - padding * k;
                float gw = (rec.Width + 2f * padding) * k, gh = (rec.Height + 2f * padding) * k;
                float u0 = (rec.X - padding) / tw + mark.X, v0 = (rec.Y - padding) / th + mark.Y;
                float u1 = (rec.X + rec.Width + padding) / tw + mark.X, v1 = (rec.Y + rec.Height + padding) / th + mark.Y;
                Corner(m, gx, gy, u0, v0);
                Corner(m, gx, gy + gh, u0, v1);
                Corner(m, gx + gw, gy + gh, u1, v1);
                Corner(m, gx + gw, gy, u1, v0);
            }
            x += face.Advance(g, size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(in Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
        Recorder?.Vertex(p.X, p.Y, u, v);
    }

    void UseTextShader(bool on)
    {
        if (on == textShaderOn) return;
        if (on)
        {
            if (fonts.Shader is not { } shader) return;
            RL.BeginShaderMode(shader.Shader);
        }
        else RL.EndShaderMode();
        textShaderOn = on;
        Recorder?.TextShader(on);
    }

    public void DrawParticles(ParticleEmitter emitter, in Matrix3x2 localToCanvas)
    {
        uint tex = white;
        if (emitter.Sprite != null)
        {
            var t = textures.Get(emitter.Sprite);
            if (t == null) return;
            tex = t.Value.Id;
        }
        var key = Recorder != null ? emitter.Sprite?.FilePath ?? "white" : null;
        UseTextShader(false);
        var m = localToCanvas * canvasToWindow;
        Span<UIVertex> v = stackalloc UIVertex[6];
        var ps = emitter.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            var c = emitter.ColorOf(p);
            if (c.A <= 0) continue;
            float h = emitter.SizeOf(p) / 2f;
            var q = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * m;
            v[0] = new UIVertex(new Vector2(-h, h), new Vector2(0, 0));
            v[1] = new UIVertex(new Vector2(-h, -h), new Vector2(0, 1));
            v[2] = new UIVertex(new Vector2(h, -h), new Vector2(1, 1));
            v[3] = v[0];
            v[4] = v[2];
            v[5] = new UIVertex(new Vector2(h, h), new Vector2(1, 0));
            Emit(tex, key, v, q, Premultiply(c));
        }
    }

    /// <summary>Draw space of a rect: origin at its top-left corner, y down, canvas units; maps into the rect's local space.</summary>
    static Matrix3x2 DrawSpace(Rect r) => new(1, 0, 0, -1, r.X, r.YMax);

    void PushMatrix(in Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        // A row-vector 4x4 laid out row by row is the column-major array rlgl takes.
        var m4 = new Matrix4x4(m);
        Rlgl.MultMatrixf(&m4.M11);
        Recorder?.PushMatrix(m4);
    }

    void PopMatrix()
    {
        Rlgl.PopMatrix();
        Recorder?.PopMatrix();
    }

    static (float X, float Y) Alignment(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };

    static RColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose() => panels.Dispose();
}
