using System.Numerics;
using System.Runtime.InteropServices;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// The game font, loaded once with every character the game writes (printable ASCII plus the list
/// in glyphs.txt), regular and bold in one mipmapped texture. The glyphs are rasterised and laid
/// out on worker threads from the moment the window has opened; the main thread only uploads
/// the finished atlas, the first time a text is measured or drawn. Beside each glyph's coverage the
/// atlas holds how near each pixel around it is to the glyph, so the text shader draws a text's
/// outline in the same pass as its letters. When the font cannot be used the default font stands
/// in, with a warning.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The atlas is rendered at about the largest size the game draws, for crisp text.</summary>
    public const int LoadSize = 64;
    /// <summary>Atlas pixels kept clear around each glyph: the widest outline the nearness can give.</summary>
    public const int GlyphPadding = 10;

    const string RegularFile = "MPLUS1p-Regular.ttf", BoldFile = "MPLUS1p-Bold.ttf";

    /// <summary>One face read on a worker: its glyphs, their atlas rects and coverage, or why it failed.</summary>
    internal sealed class FaceData
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public RImage Atlas;
        public int Count;
        public string? Problem;
    }

    /// <summary>Both faces ready to upload: their glyphs and the shared atlas with its mip chain.</summary>
    internal sealed class Prepared
    {
        public required FaceData Regular, Bold;
        public RImage Chain;
        public byte[]? Coverage;
        public int Width, Height;
    }

    /// <summary>Everything but the upload, on workers (none of it needs GL).</summary>
    internal sealed class Build
    {
        internal readonly int[] Codepoints;
        internal readonly Task<Prepared> Work;
        internal readonly bool BoldFileExists;

        public Build(string assetsFolder)
        {
            Codepoints = ReadCodepoints(Path.Combine(assetsFolder, "glyphs.txt"));
            var regularPath = Path.Combine(assetsFolder, "fonts", RegularFile);
            var boldPath = Path.Combine(assetsFolder, "fonts", BoldFile);
            BoldFileExists = File.Exists(boldPath);
            var list = Codepoints;
            var regular = Task.Run(() => LoadFace(regularPath, list));
            var bold = BoldFileExists ? Task.Run(() => LoadFace(boldPath, list)) : Task.FromResult(new FaceData { Problem = "absent" });
            Work = Task.WhenAll(regular, bold).ContinueWith(_ => Prepare(regular.Result, bold.Result), TaskScheduler.Default);
        }
    }

    /// <summary>True once the workers are done, so the upload will not wait.</summary>
    public bool Built => build.Work.IsCompleted;

    readonly Build build;
    readonly uint defaultFontTextureId;
    readonly HashSet<int> codepoints;
    // Listed characters the font file itself has no outline for: raylib draws them as nothing.
    readonly HashSet<int> absent = new();
    readonly Dictionary<char, char> substitutes = new();
    Font regular, bold;
    GlyphFace regularFace = null!, boldFace = null!;
    TextShader? shader;
    bool ready, boldLoaded, usingFallback, disposed;

    /// <summary>True when the game font could not be loaded and raylib's default font draws instead.</summary>
    public bool UsingFallback { get { Ready(); return usingFallback; } }
    /// <summary>Number of characters asked for: printable ASCII plus glyphs.txt.</summary>
    public int ExpectedGlyphCount { get; }
    public int GlyphCount { get { Ready(); return regular.GlyphCount; } }
    public bool HasBold { get { Ready(); return boldLoaded; } }
    /// <summary>True when outlines come from the atlas's nearness in one pass, not from offset copies.</summary>
    public bool OutlinesInOnePass { get { Ready(); return shader != null; } }

    internal Font For(bool wantBold)
    {
        Ready();
        return wantBold && boldLoaded ? bold : regular;
    }

    internal GlyphFace FaceFor(bool wantBold)
    {
        Ready();
        return wantBold && boldLoaded ? boldFace : regularFace;
    }

    internal TextShader? Shader { get { Ready(); return shader; } }
    internal float SpacingFor(float size) => usingFallback ? size / 10f : 0f;

    float emToRaylib = 1f, baselineEm = 0.8f;

    /// <summary>
    /// raylib sizes a font by its line box (ascent to descent), ours by its em, as the scene builders
    /// and the look name sizes: a text of size 40 has 40-unit wide ideographs. This is the factor
    /// from one to the other (about 1.45 for our font).
    /// </summary>
    public float EmToRaylib { get { Ready(); return emToRaylib; } }
    /// <summary>Where raylib puts the baseline below the top of its line box, in ems.</summary>
    internal float BaselineEm { get { Ready(); return baselineEm; } }

    public RaylibFonts(string assetsFolder) : this(new Build(assetsFolder)) { }

    /// <summary>Takes over a build started earlier; call on the window's thread.</summary>
    internal RaylibFonts(Build build)
    {
        this.build = build;
        codepoints = new HashSet<int>(build.Codepoints);
        ExpectedGlyphCount = build.Codepoints.Length;
        defaultFontTextureId = RL.GetFontDefault().Texture.Id;
    }

    /// <summary>Uploads the font now if the workers are done (a frame under the cover has time for it).</summary>
    public void UploadIfBuilt()
    {
        if (!ready && Built) Ready();
    }

    /// <summary>Waits for the workers and uploads the atlas, the first time anything needs the font.</summary>
    void Ready()
    {
        if (ready) return;
        ready = true;
        var prepared = build.Work.GetAwaiter().GetResult();
        var r = prepared.Regular;
        var b = prepared.Bold;
        if (r.Problem != null)
        {
            Log.Warning(r.Problem);
            Release(b);
            Fallback();
            return;
        }
        boldLoaded = b.Problem == null;
        if (!boldLoaded && build.BoldFileExists) Log.Warning(b.Problem!);

        var textShader = new TextShader();
        bool nearness = textShader.Ready;
        if (!nearness)
        {
            // Without the shader the atlas must be plain premultiplied white: coverage in both channels.
            textShader.Dispose();
            RL.UnloadImage(prepared.Chain);
            fixed (byte* c = Pairs(prepared.Coverage!, prepared.Coverage!)) prepared.Chain = MipChain.Build(c, prepared.Width, prepared.Height, 2, mipmaps: true);
        }
        var texture = Upload(prepared.Chain);
        regular = MakeFont(r);
        if (boldLoaded) bold = MakeFont(b);
        if (texture is not { } tex)
        {
            Log.Warning("the game font's texture could not be made; the default font stands in and Japanese text will not show");
            if (nearness) textShader.Dispose();
            RL.UnloadFont(regular);
            if (boldLoaded) RL.UnloadFont(bold);
            boldLoaded = false;
            Fallback();
            return;
        }
        regular.Texture = tex;
        if (boldLoaded) bold.Texture = tex;
        if (nearness) shader = textShader;
        regularFace = new GlyphFace(regular, SpacingFor);
        boldFace = boldLoaded ? new GlyphFace(bold, SpacingFor) : regularFace;
        FindAbsentGlyphs();
        (emToRaylib, baselineEm) = EmMetrics(regular);
    }

    /// <summary>The em, from a full-width ideograph's advance, and the baseline, from the foot of "H".</summary>
    static (float EmToRaylib, float BaselineEm) EmMetrics(Font font)
    {
        int wide = RL.GetGlyphIndex(font, 0x4E00), h = RL.GetGlyphIndex(font, 'H');
        float em = wide >= 0 && wide < font.GlyphCount ? font.Glyphs[wide].AdvanceX : 0;
        if (em <= 0 || font.BaseSize <= 0) return (1f, 0.8f);
        float baseline = h >= 0 && h < font.GlyphCount ? font.Glyphs[h].OffsetY + font.Recs[h].Height : 0.8f * font.BaseSize;
        return (font.BaseSize / em, baseline / em);
    }

    void Fallback()
    {
        usingFallback = true;
        // Our own copy of the default font's atlas, premultiplied like everything else we draw.
        regular = RL.GetFontDefault();
        regular.Texture = Premultiplied(regular.Texture);
        regularFace = boldFace = new GlyphFace(regular, SpacingFor);
    }

    static Font MakeFont(FaceData d) =>
        new() { BaseSize = LoadSize, GlyphCount = d.Count, GlyphPadding = GlyphPadding, Glyphs = d.Glyphs, Recs = d.Recs };

    static void Release(FaceData d)
    {
        if (d.Problem != null) return;
        RL.UnloadFont(MakeFont(d));
    }

    /// <summary>Rasterises and lays out one face (no GL: runs on a worker).</summary>
    static FaceData LoadFace(string path, int[] list)
    {
        var name = Path.GetFileName(path);
        const string standIn = "the default font stands in and Japanese text will not show";
        if (!File.Exists(path)) return new FaceData { Problem = $"font not found: {name}; {standIn}" };
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException e) { return new FaceData { Problem = $"font {name} could not be read ({e.Message}); {standIn}" }; }

        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = list)
            glyphs = RL.LoadFontData(d, data.Length, LoadSize, cps, list.Length, FontType.Default);
        if (glyphs == null) return new FaceData { Problem = $"font {name} could not be loaded (0 of {list.Length} glyphs); {standIn}" };

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, list.Length, LoadSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            if (atlas.Data != null) RL.UnloadImage(atlas);
            RL.UnloadFont(new Font { GlyphCount = list.Length, Glyphs = glyphs, Recs = recs });
            return new FaceData { Problem = $"font {name} could not be laid out; {standIn}" };
        }
        return new FaceData { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = list.Length };
    }

    /// <summary>
    /// One atlas for both faces, bold below regular (its glyph rects move down with it): coverage in
    /// the first channel and how near each pixel is to its glyph in the second (for the text shader),
    /// as grey-alpha with its mip chain, ready to upload in one go.
    /// </summary>
    static Prepared Prepare(FaceData r, FaceData b)
    {
        var prepared = new Prepared { Regular = r, Bold = b };
        if (r.Problem != null)
        {
            if (b.Problem == null) RL.UnloadImage(b.Atlas);
            return prepared;
        }
        var bold = b.Problem == null ? b : null;
        int w = Math.Max(r.Atlas.Width, bold?.Atlas.Width ?? 0);
        int regularRows = UsedRows(r), boldRows = bold != null ? UsedRows(bold) : 0;
        int h = regularRows + boldRows;
        var cover = new byte[w * h];
        Coverage(r.Atlas, cover, w, 0, regularRows);
        if (bold != null)
        {
            Coverage(bold.Atlas, cover, w, regularRows, boldRows);
            for (int i = 0; i < bold.Count; i++) bold.Recs[i].Y += regularRows;
        }
        RL.UnloadImage(r.Atlas);
        if (bold != null) RL.UnloadImage(bold.Atlas);
        var near = new byte[cover.Length];
        DistanceField.Nearness(cover, near, w, h, r.Recs, r.Count, GlyphPadding);
        if (bold != null) DistanceField.Nearness(cover, near, w, h, bold.Recs, bold.Count, GlyphPadding);
        fixed (byte* p = Pairs(cover, near)) prepared.Chain = MipChain.Build(p, w, h, 2, mipmaps: true);
        prepared.Coverage = cover;
        prepared.Width = w;
        prepared.Height = h;
        return prepared;
    }

    static byte[] Pairs(byte[] first, byte[] second)
    {
        var pairs = new byte[first.Length * 2];
        for (int i = 0; i < first.Length; i++)
        {
            pairs[2 * i] = first[i];
            pairs[2 * i + 1] = second[i];
        }
        return pairs;
    }

    static Texture2D? Upload(RImage chain)
    {
        var tex = RL.LoadTextureFromImage(chain);
        RL.UnloadImage(chain);
        if (!RL.IsTextureValid(tex)) return null;
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Atlas rows down to the last glyph's padding, rounded up so each face starts on a mip-friendly row.</summary>
    static int UsedRows(FaceData d)
    {
        float bottom = 0;
        for (int i = 0; i < d.Count; i++) bottom = MathF.Max(bottom, d.Recs[i].Y + d.Recs[i].Height);
        int rows = (int)MathF.Ceiling(bottom) + GlyphPadding;
        return Math.Min((rows + 63) / 64 * 64, Math.Max(d.Atlas.Height, 64));
    }

    /// <summary>The coverage of an atlas's first rows (raylib makes it grey-alpha), copied in at a row of the shared texture.</summary>
    static void Coverage(RImage atlas, byte[] into, int w, int atRow, int rows)
    {
        rows = Math.Min(rows, atlas.Height);
        var src = (byte*)atlas.Data;
        int aw = atlas.Width;
        bool greyAlpha = atlas.Format == PixelFormat.UncompressedGrayAlpha;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < aw; x++)
            {
                int i = y * aw + x;
                into[(atRow + y) * w + x] = greyAlpha ? src[2 * i + 1] : src[i];
            }
    }

    /// <summary>
    /// Notes the listed characters the font cannot draw. Full-width forms of ASCII signs
    /// (％ ＆ ＋ and so on) are drawn with their ASCII twins; the rest are named once in the log.
    /// </summary>
    void FindAbsentGlyphs()
    {
        var names = new System.Text.StringBuilder();
        for (int i = 0; i < regular.GlyphCount; i++)
        {
            var g = regular.Glyphs[i];
            if (g.AdvanceX != 0 || g.Image.Width != 0 || g.Value == 32 || g.Value == 0x3000) continue;
            absent.Add(g.Value);
            if (g.Value is >= 0xFF01 and <= 0xFF5E) substitutes[(char)g.Value] = (char)(g.Value - 0xFEE0);
            else names.Append(char.ConvertFromUtf32(g.Value));
        }
        if (names.Length > 0)
            Log.Warning($"the game font has no glyph for {names.Length} listed character(s); they draw as nothing: {names}");
    }

    /// <summary>The text as drawn: full-width signs the font lacks become their ASCII twins (the same text when none).</summary>
    public string Substitute(string text)
    {
        Ready();
        if (substitutes.Count == 0) return text;
        int i = 0;
        while (i < text.Length && !substitutes.ContainsKey(text[i])) i++;
        if (i == text.Length) return text;
        var chars = text.ToCharArray();
        for (; i < chars.Length; i++)
            if (substitutes.TryGetValue(chars[i], out var a)) chars[i] = a;
        return new string(chars);
    }

    /// <summary>Printable ASCII, then every further character of the glyph list, each once.</summary>
    public static int[] ReadCodepoints(string glyphsPath)
    {
        var list = new List<int>();
        var seen = new HashSet<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
            seen.Add(c);
        }
        if (!File.Exists(glyphsPath))
        {
            Log.Warning($"glyph list not found ({Path.GetFileName(glyphsPath)}): only ASCII text will show, other characters draw as '?'");
            return list.ToArray();
        }
        var text = File.ReadAllText(glyphsPath);
        for (int i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else cp = text[i];
            // Line breaks and spaces are layout, not glyphs (the ideographic space is drawn like a glyph).
            if (cp < 32 || cp == 0xFEFF || (cp < 0x3000 && char.IsWhiteSpace((char)cp))) continue;
            if (seen.Add(cp)) list.Add(cp);
        }
        return list.ToArray();
    }

    /// <summary>A premultiplied copy of an atlas: no dark fringes where bilinear filtering meets transparent pixels.</summary>
    static Texture2D Premultiplied(Texture2D source)
    {
        RImage img = RL.LoadImageFromTexture(source);
        RL.ImageAlphaPremultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The characters of a text that cannot be drawn: not in the glyph list (drawn as '?') or not in the font file.</summary>
    public string MissingGlyphs(string text)
    {
        Ready();
        var missing = new System.Text.StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || rune.Value == '\n') continue;
            bool drawable = usingFallback ? rune.Value <= 126
                : codepoints.Contains(rune.Value) && (!absent.Contains(rune.Value) || rune.Value is >= 0xFF01 and <= 0xFF5E);
            if (!drawable) missing.Append(rune.ToString());
        }
        return missing.ToString();
    }

    /// <summary>Width as raylib's MeasureTextEx gives it, from the glyph table: no native call, no copy of the text.</summary>
    public float MeasureWidth(string text, float fontSize, bool wantBold)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        return FaceFor(wantBold).Measure(Substitute(text), fontSize * EmToRaylib);
    }

    /// <summary>The glyphs a line draws with, found once and kept on the line.</summary>
    internal int[] GlyphsOf(TextLine line, GlyphFace face)
    {
        if (line.BackendData is GlyphRun run && run.Face == face) return run.Glyphs;
        var glyphs = face.Indices(Substitute(line.Text));
        line.BackendData = new GlyphRun(face, glyphs);
        return glyphs;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready)
        {
            // Never used: let the workers finish and free what they made.
            var prepared = build.Work.GetAwaiter().GetResult();
            if (prepared.Regular.Problem == null) RL.UnloadImage(prepared.Chain);
            Release(prepared.Regular);
            Release(prepared.Bold);
            return;
        }
        shader?.Dispose();
        if (usingFallback) RL.UnloadTexture(regular.Texture);
        else RL.UnloadFont(regular);
        if (boldLoaded)
        {
            // The texture is shared and went with the regular face.
            bold.Texture = default;
            RL.UnloadFont(bold);
        }
    }
}

sealed record GlyphRun(GlyphFace Face, int[] Glyphs);

/// <summary>
/// One font's glyph metrics copied out of raylib once, so text is measured and laid out in C#
/// exactly as raylib's own text functions do it.
/// </summary>
internal sealed unsafe class GlyphFace
{
    public readonly Texture2D Texture;
    public readonly int BaseSize;
    /// <summary>Atlas pixels kept clear around each glyph.</summary>
    public readonly int AtlasPadding;
    public readonly int[] Values;
    public readonly Rectangle[] Recs;
    public readonly float[] OffsetX, OffsetY;
    readonly float[] drawAdvance, measureAdvance;
    readonly Dictionary<int, int> index = new();
    readonly int fallback;
    readonly Func<float, float> spacing;

    public GlyphFace(Font font, Func<float, float> spacing)
    {
        Texture = font.Texture;
        BaseSize = font.BaseSize;
        AtlasPadding = font.GlyphPadding;
        this.spacing = spacing;
        int n = font.GlyphCount;
        Values = new int[n];
        Recs = new Rectangle[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        drawAdvance = new float[n];
        measureAdvance = new float[n];
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            Values[i] = g.Value;
            Recs[i] = r;
            OffsetX[i] = g.OffsetX;
            OffsetY[i] = g.OffsetY;
            // DrawTextEx steps by the advance, or the glyph's width when it has none...
            drawAdvance[i] = g.AdvanceX == 0 ? r.Width : g.AdvanceX;
            // ...and MeasureTextEx by the advance, or the width plus the offset.
            measureAdvance[i] = g.AdvanceX > 0 ? g.AdvanceX : r.Width + g.OffsetX;
            index.TryAdd(g.Value, i);
            if (g.Value == '?') fallback = i;
        }
    }

    /// <summary>raylib's GetGlyphIndex: an unknown character draws as '?'.</summary>
    public int IndexOf(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;

    public int[] Indices(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) list.Add(IndexOf(rune.Value));
        return list.ToArray();
    }

    public float Advance(int glyph, float size) => drawAdvance[glyph] * (size / BaseSize) + spacing(size);

    /// <summary>MeasureTextEx: the widest line, in the same float steps.</summary>
    public float Measure(string text, float size)
    {
        float width = 0, widest = 0;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
            }
            else width += measureAdvance[IndexOf(rune.Value)];
            most = Math.Max(most, count);
        }
        widest = MathF.Max(widest, width);
        return widest * (size / BaseSize) + (most - 1) * spacing(size);
    }
}

/// <summary>
/// Draws text from the atlas: the letters from the coverage and, under them in the same pass, the
/// outline from the nearness. A text's quads carry what it needs in their texture coordinates: u is
/// moved right by twice (1 + its outline width in eighths of an atlas pixel), v down by twice the
/// atlas pixels one window pixel spans in sixteenths, so texts of any size and outline follow each
/// other in one batch. (Everything else keeps raylib's default shader.)
/// </summary>
internal sealed class TextShader : IDisposable
{
    // Colours are premultiplied; the outline colour is the one uniform a text may change. The atlas
    // is grey-alpha: coverage in the colour channels, nearness in alpha.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        uniform float distanceRange;
        out vec4 finalColor;

        void main()
        {
            float mode = floor(fragTexCoord.x * 0.5);
            float span = floor(fragTexCoord.y * 0.5);
            vec4 t = texture(texture0, fragTexCoord - 2.0 * vec2(mode, span));
            vec4 tint = fragColor * colDiffuse;
            vec4 fill = tint * t.r;
            float width = (mode - 1.0) * 0.125;
            if (width <= 0.0)
            {
                finalColor = fill;
                return;
            }
            float away = (1.0 - t.a) * distanceRange;
            float ring = clamp((width - away) / (span * 0.0625) + 0.5, 0.0, 1.0);
            vec4 edge = outlineColor * (ring * tint.a);
            finalColor = fill + edge * (1.0 - fill.a);
        }
        """;

    Shader shader;
    readonly int colorLoc;
    Vector4 color;
    bool disposed;

    public bool Ready { get; }
    public Shader Shader => shader;

    public TextShader()
    {
        Ready = DissolveShader.TryLoad(FragmentSource, "the text shader could not be built; text outlines are drawn as offset copies", out shader);
        if (!Ready) return;
        colorLoc = RL.GetShaderLocation(shader, "outlineColor");
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "distanceRange"), (float)RaylibFonts.GlyphPadding, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, colorLoc, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    /// <summary>Added to a text quad's u: marks it as text, with its outline width in atlas pixels (0 for none).</summary>
    public static float MarkU(float outlineTexels) => 2f * (1f + MathF.Round(Math.Clamp(outlineTexels, 0f, RaylibFonts.GlyphPadding) * 8f));

    /// <summary>Added to a text quad's v: how many atlas pixels one window pixel spans, for the outline's soft edge.</summary>
    public static float MarkV(float texelsPerPixel) => 2f * Math.Clamp(MathF.Round(texelsPerPixel * 16f), 1f, 4096f);

    /// <summary>The colour of the outlines drawn next (premultiplied); a change draws what is batched first.</summary>
    public bool SetOutlineColor(Vector4 premultiplied)
    {
        if (premultiplied == color) return false;
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(shader, colorLoc, premultiplied, ShaderUniformDataType.Vec4);
        color = premultiplied;
        return true;
    }

    public Vector4 OutlineColor => color;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Ready) RL.UnloadShader(shader);
    }
}

/// <summary>How near each atlas pixel outside a glyph is to that glyph, from a Euclidean distance transform per glyph.</summary>
internal static unsafe class DistanceField
{
    const double Far = 1e20;

    /// <summary>
    /// 255 on and inside each glyph, falling to 0 at <paramref name="range"/> pixels away, measured
    /// only to the glyph's own pixels so a neighbour in the atlas never shows in its outline.
    /// Glyphs are worked on in parallel; each writes only inside its own padded rect.
    /// </summary>
    public static void Nearness(byte[] cover, byte[] near, int w, int h, Rectangle* recs, int count, int range)
    {
        int most = 0;
        for (int i = 0; i < count; i++)
            most = Math.Max(most, (int)MathF.Max(recs[i].Width, recs[i].Height) + 2 * range + 2);
        var rects = new Rectangle[count];
        for (int i = 0; i < count; i++) rects[i] = recs[i];
        Parallel.For(0, count, () => new Scratch(most), (g, _, s) =>
        {
            Glyph(cover, near, w, h, rects[g], range, s);
            return s;
        }, _ => { });
    }

    sealed class Scratch
    {
        public readonly double[] F, Line, Out, Z;
        public readonly int[] V;

        public Scratch(int most)
        {
            F = new double[most * most];
            Line = new double[most];
            Out = new double[most];
            V = new int[most];
            Z = new double[most + 1];
        }
    }

    static void Glyph(byte[] cover, byte[] near, int w, int h, Rectangle r, int range, Scratch s)
    {
        int gx = (int)r.X, gy = (int)r.Y, gw = (int)r.Width, gh = (int)r.Height;
        if (gw <= 0 || gh <= 0) return;
        int x0 = Math.Max(0, gx - range), y0 = Math.Max(0, gy - range);
        int x1 = Math.Min(w, gx + gw + range), y1 = Math.Min(h, gy + gh + range);
        int cw = x1 - x0, ch = y1 - y0;
        var f = s.F;
        bool any = false;
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                int ax = x0 + x, ay = y0 + y;
                bool own = ax >= gx && ax < gx + gw && ay >= gy && ay < gy + gh;
                bool inside = own && cover[ay * w + ax] >= 128;
                f[y * cw + x] = inside ? 0 : Far;
                any |= inside;
            }
        if (!any) return;

        for (int x = 0; x < cw; x++)
        {
            for (int y = 0; y < ch; y++) s.Line[y] = f[y * cw + x];
            Transform(s.Line, ch, s.Out, s.V, s.Z);
            for (int y = 0; y < ch; y++) f[y * cw + x] = s.Out[y];
        }
        for (int y = 0; y < ch; y++)
        {
            new ReadOnlySpan<double>(f, y * cw, cw).CopyTo(s.Line);
            Transform(s.Line, cw, s.Out, s.V, s.Z);
            for (int x = 0; x < cw; x++)
            {
                int ax = x0 + x, ay = y0 + y;
                // From the centre of the nearest inside pixel to the glyph's edge is about half a pixel;
                // the glyph's own soft edge pixels know their distance from their coverage.
                float d = s.Out[x] <= 0 ? 0 : (float)Math.Sqrt(s.Out[x]) - 0.5f;
                bool own = ax >= gx && ax < gx + gw && ay >= gy && ay < gy + gh;
                if (own && cover[ay * w + ax] > 0) d = MathF.Min(d, MathF.Max(0, 0.5f - cover[ay * w + ax] / 255f));
                float n = Math.Clamp(1f - d / range, 0f, 1f);
                byte b = (byte)MathF.Round(n * 255f);
                int at = ay * w + ax;
                // Padded rects of neighbours may overlap by their padding: the nearer glyph wins.
                if (b > Volatile.Read(ref near[at])) near[at] = b;
            }
        }
    }

    /// <summary>One-dimensional squared distance transform (Felzenszwalb and Huttenlocher).</summary>
    static void Transform(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s;
            while (true)
            {
                int p = v[k];
                s = (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
                if (s > z[k] || k == 0) break;
                k--;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
