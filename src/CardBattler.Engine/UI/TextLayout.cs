using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>The settings of a text that decide where its lines break and how big it is drawn.</summary>
public readonly record struct TextStyle(
    float FontSize, float MinFontSize = 28, bool Wrap = true, bool AutoShrink = true, bool Bold = false, float LineSpacing = 1.15f);

/// <summary>One drawn line of a text.</summary>
public sealed class TextLine
{
    public string Text { get; }
    /// <summary>Width at the layout's font size, in canvas units.</summary>
    public float Width { get; }
    /// <summary>Backend's native copy of <see cref="Text"/>, made once and kept while the layout lives.</summary>
    public object? BackendData { get; set; }

    internal TextLine(string text, float width)
    {
        Text = text;
        Width = width;
    }

    public override string ToString() => Text;
}

/// <summary>
/// Where a text's lines break and at which size it is drawn inside its rect: explicit
/// line breaks, word wrap (any two CJK characters may part, with the usual Japanese
/// rules for punctuation), then shrinking down to the minimum size until it fits.
/// </summary>
public sealed class TextLayout
{
    public float FontSize { get; }
    public float LineSpacing { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; }
    /// <summary>Height of the block of lines: one font size plus a line step per further line.</summary>
    public float Height { get; }
    /// <summary>False when even the smallest allowed size leaves the text outside its rect.</summary>
    public bool Fits { get; }

    public float LineHeight => FontSize * LineSpacing;

    TextLayout(float fontSize, float lineSpacing, List<TextLine> lines, float width, float height, bool fits)
    {
        FontSize = fontSize;
        LineSpacing = lineSpacing;
        Lines = lines;
        Width = width;
        Height = height;
        Fits = fits;
    }

    const float Slack = 0.5f;

    /// <summary>Lays a text out in a box; a box side of 0 or less does not limit that direction.</summary>
    public static TextLayout Compute(string value, TextStyle style, Vector2 box, ITextMeasurer measurer)
    {
        value ??= "";
        float maxW = box.X > 0 ? box.X : float.PositiveInfinity;
        float maxH = box.Y > 0 ? box.Y : float.PositiveInfinity;
        float size = MathF.Max(1f, style.FontSize);
        float spacing = style.LineSpacing > 0 ? style.LineSpacing : 1f;

        var layout = Build(value, size, style, spacing, maxW, measurer);
        bool fits = FitsIn(layout, maxW, maxH);
        if (fits || !style.AutoShrink) return With(layout, fits);

        float min = MathF.Max(1f, MathF.Min(style.MinFontSize, size));
        var smallest = Build(value, min, style, spacing, maxW, measurer);
        if (!FitsIn(smallest, maxW, maxH)) return With(smallest, false);

        // Largest size that fits, to half a unit: fewer wraps at a smaller size can make it fit sooner,
        // so look for the boundary rather than stepping down.
        float lo = min, hi = size;
        var best = smallest;
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) / 2f;
            var trial = Build(value, mid, style, spacing, maxW, measurer);
            if (FitsIn(trial, maxW, maxH)) { lo = mid; best = trial; }
            else hi = mid;
        }
        return With(best, true);
    }

    static TextLayout With(TextLayout l, bool fits) =>
        l.Fits == fits ? l : new TextLayout(l.FontSize, l.LineSpacing, (List<TextLine>)l.Lines, l.Width, l.Height, fits);

    static bool FitsIn(TextLayout l, float maxW, float maxH) => l.Width <= maxW + Slack && l.Height <= maxH + Slack;

    static TextLayout Build(string value, float size, TextStyle style, float spacing, float maxW, ITextMeasurer m)
    {
        var lines = new List<TextLine>();
        float wrapAt = style.Wrap ? maxW : float.PositiveInfinity;
        foreach (var raw in SplitParagraphs(value))
            WrapParagraph(raw, size, style.Bold, wrapAt, m, lines);
        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        float height = lines.Count == 0 ? 0 : size + (lines.Count - 1) * size * spacing;
        return new TextLayout(size, spacing, lines, width, height, true);
    }

    static IEnumerable<string> SplitParagraphs(string value)
    {
        if (value.Length == 0) yield break;
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\n') continue;
            int end = i > start && value[i - 1] == '\r' ? i - 1 : i;
            yield return value[start..end];
            start = i + 1;
        }
        yield return value[start..].TrimEnd('\r');
    }

    /// <summary>Breaks one paragraph into lines no wider than <paramref name="maxWidth"/> where it can.</summary>
    public static List<string> Wrap(string paragraph, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        WrapParagraph(paragraph, fontSize, bold, maxWidth, measurer, lines);
        return lines.ConvertAll(l => l.Text);
    }

    static void WrapParagraph(string p, float size, bool bold, float maxW, ITextMeasurer m, List<TextLine> into)
    {
        float whole = m.MeasureWidth(p, size, bold);
        if (whole <= maxW + Slack || p.Length <= 1)
        {
            into.Add(new TextLine(p, whole));
            return;
        }

        int start = 0;
        while (start < p.Length)
        {
            string rest = p[start..];
            float restW = m.MeasureWidth(rest.TrimEnd(), size, bold);
            if (restW <= maxW + Slack)
            {
                into.Add(new TextLine(rest.TrimEnd(), restW));
                break;
            }

            // The furthest break opportunity whose line still fits; widths only grow, so stop at the first miss.
            int best = -1;
            float bestW = 0;
            for (int end = start + 1; end < p.Length; end++)
            {
                if (!CanBreakBefore(p, end)) continue;
                float w = m.MeasureWidth(p[start..end].TrimEnd(), size, bold);
                if (w > maxW + Slack) break;
                best = end;
                bestW = w;
            }

            if (best < 0)
            {
                // A word longer than the line: cut it between characters.
                best = start + 1;
                if (char.IsHighSurrogate(p[start]) && best < p.Length) best++;
                bestW = m.MeasureWidth(p[start..best], size, bold);
                while (best < p.Length)
                {
                    int next = best + (char.IsHighSurrogate(p[best]) && best + 1 < p.Length ? 2 : 1);
                    float w = m.MeasureWidth(p[start..next], size, bold);
                    if (w > maxW + Slack) break;
                    best = next;
                    bestW = w;
                }
            }

            into.Add(new TextLine(p[start..best].TrimEnd(), bestW));
            start = best;
            while (start < p.Length && p[start] == ' ') start++;
        }
    }

    // Japanese line rules: these never start a line...
    const string NoLineStart = "、。，．,.・：；:;？！?!ー～〜…‥」』）)］]｝}〉》】〕”’%％ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々ゝゞヽヾ";
    // ...and these never end one.
    const string NoLineEnd = "「『（(［[｛{〈《【〔“‘";

    /// <summary>Whether a line may end just before index <paramref name="i"/>.</summary>
    internal static bool CanBreakBefore(string p, int i)
    {
        if (i <= 0 || i >= p.Length) return false;
        char prev = p[i - 1], next = p[i];
        if (char.IsLowSurrogate(next)) return false;
        if (next == ' ') return false;              // spaces stay at the end of the line they follow
        if (NoLineStart.Contains(next) || NoLineEnd.Contains(prev)) return false;
        if (prev == ' ') return true;
        return IsCjk(prev) || IsCjk(next);
    }

    internal static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'   // radicals, punctuation, kana, CJK ideographs
            or >= '\uF900' and <= '\uFAFF' // compatibility ideographs
            or >= '\uFF00' and <= '\uFFEF'; // full-width forms
}
