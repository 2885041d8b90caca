using System.Runtime.InteropServices;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// The game font, loaded once with every character the game writes (printable ASCII plus the
/// list in glyphs.txt), premultiplied and mipmapped so it stays smooth when the canvas is scaled
/// down. When the font cannot be used the default font stands in, with a warning.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The atlas is rendered at about the largest size the game draws, for crisp text.</summary>
    public const int LoadSize = 64;

    Font regular, bold;
    bool boldLoaded, disposed;
    readonly uint defaultFontTextureId;
    readonly HashSet<int> codepoints;
    // Listed characters the font file itself has no outline for: raylib draws them as nothing.
    readonly HashSet<int> absent = new();
    readonly Dictionary<char, char> substitutes = new();

    /// <summary>True when the game font could not be loaded and raylib's default font draws instead.</summary>
    public bool UsingFallback { get; }
    /// <summary>Number of characters asked for: printable ASCII plus glyphs.txt.</summary>
    public int ExpectedGlyphCount { get; }
    public int GlyphCount => regular.GlyphCount;
    public bool HasBold => boldLoaded;

    internal Font Regular => regular;
    internal Font For(bool wantBold) => wantBold && boldLoaded ? bold : regular;
    internal float SpacingFor(float size) => UsingFallback ? size / 10f : 0f;

    /// <summary>
    /// raylib sizes a font by its line box (ascent to descent), ours by its em, as the scene builders
    /// and the look name sizes: a text of size 40 has 40-unit wide ideographs. This is the factor
    /// from one to the other (about 1.45 for our font).
    /// </summary>
    public float EmToRaylib { get; } = 1f;
    /// <summary>Where raylib puts the baseline below the top of its line box, in ems.</summary>
    internal float BaselineEm { get; } = 0.8f;

    public RaylibFonts(string assetsFolder)
    {
        var glyphsPath = Path.Combine(assetsFolder, "glyphs.txt");
        var list = ReadCodepoints(glyphsPath);
        codepoints = new HashSet<int>(list);
        ExpectedGlyphCount = list.Length;
        defaultFontTextureId = RL.GetFontDefault().Texture.Id;

        var regularPath = Path.Combine(assetsFolder, "fonts", "MPLUS1p-Regular.ttf");
        if (TryLoad(regularPath, list, out regular))
        {
            var boldPath = Path.Combine(assetsFolder, "fonts", "MPLUS1p-Bold.ttf");
            if (File.Exists(boldPath)) boldLoaded = TryLoad(boldPath, list, out bold);
            FindAbsentGlyphs();
            (EmToRaylib, BaselineEm) = EmMetrics(regular);
        }
        else
        {
            UsingFallback = true;
            // Our own copy of the default font's atlas, premultiplied like everything else we draw.
            regular = RL.GetFontDefault();
            regular.Texture = Premultiplied(regular.Texture, mipmaps: false, unloadSource: false);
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

    /// <summary>The em, from a full-width ideograph's advance, and the baseline, from the foot of "H".</summary>
    static (float EmToRaylib, float BaselineEm) EmMetrics(Font font)
    {
        int wide = RL.GetGlyphIndex(font, 0x4E00), h = RL.GetGlyphIndex(font, 'H');
        float em = wide >= 0 && wide < font.GlyphCount ? font.Glyphs[wide].AdvanceX : 0;
        if (em <= 0 || font.BaseSize <= 0) return (1f, 0.8f);
        float baseline = h >= 0 && h < font.GlyphCount ? font.Glyphs[h].OffsetY + font.Recs[h].Height : 0.8f * font.BaseSize;
        return (font.BaseSize / em, baseline / em);
    }

    /// <summary>The text as drawn: full-width signs the font lacks become their ASCII twins (the same text when none).</summary>
    public string Substitute(string text)
    {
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

    bool TryLoad(string path, int[] list, out Font font)
    {
        font = default;
        if (!File.Exists(path))
        {
            Log.Warning($"font not found: {Path.GetFileName(path)}; the default font stands in and Japanese text will not show");
            return false;
        }
        font = RL.LoadFontEx(path, LoadSize, list, list.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == defaultFontTextureId || font.GlyphCount != list.Length)
        {
            Log.Warning($"font {Path.GetFileName(path)} could not be loaded ({font.GlyphCount} of {list.Length} glyphs); " +
                        "the default font stands in and Japanese text will not show");
            if (font.Texture.Id != 0 && font.Texture.Id != defaultFontTextureId) RL.UnloadFont(font);
            font = default;
            return false;
        }
        font.Texture = Premultiplied(font.Texture, mipmaps: true, unloadSource: true);
        return true;
    }

    /// <summary>A premultiplied copy of an atlas: no dark fringes where bilinear filtering meets transparent pixels.</summary>
    static Texture2D Premultiplied(Texture2D source, bool mipmaps, bool unloadSource)
    {
        RImage img = RL.LoadImageFromTexture(source);
        RL.ImageAlphaPremultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (unloadSource) RL.UnloadTexture(source);
        if (mipmaps)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The characters of a text that cannot be drawn: not in the glyph list (drawn as '?') or not in the font file.</summary>
    public string MissingGlyphs(string text)
    {
        var missing = new System.Text.StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || rune.Value == '\n') continue;
            bool drawable = UsingFallback ? rune.Value <= 126
                : codepoints.Contains(rune.Value) && (!absent.Contains(rune.Value) || rune.Value is >= 0xFF01 and <= 0xFF5E);
            if (!drawable) missing.Append(rune.ToString());
        }
        return missing.ToString();
    }

    public float MeasureWidth(string text, float fontSize, bool wantBold)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float size = fontSize * EmToRaylib;
        return RL.MeasureTextEx(For(wantBold), Substitute(text), size, SpacingFor(size)).X;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (UsingFallback) RL.UnloadTexture(regular.Texture);
        else RL.UnloadFont(regular);
        if (boldLoaded) RL.UnloadFont(bold);
    }
}

/// <summary>A native UTF-8 copy of a text line, made once so drawing it each frame marshals nothing.</summary>
internal sealed class NativeUtf8
{
    public readonly IntPtr Pointer;

    public NativeUtf8(string text) => Pointer = Marshal.StringToCoTaskMemUTF8(text);

    ~NativeUtf8() => Marshal.FreeCoTaskMem(Pointer);
}
