using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>A drawable part of an object; drawn in tree order.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether taps stop here (hit testing).</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

public enum FillMethod { None, Radial360, Horizontal, Vertical }

public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public FillMethod Fill = FillMethod.None;
    /// <summary>0 to 1; with a radial fill it is the share of the circle shown, clockwise from the top.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;
    /// <summary>A shader material; its "_FadeAmount" (0 shown .. 1 dissolved) drives the dissolve.</summary>
    public Material? Material;
    /// <summary>Rounded corner radius in canvas units for sprite-less panels.</summary>
    public float CornerRadius;
    /// <summary>Optional outline for sprite-less panels.</summary>
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class Text : Graphic
{
    public string Value = "";
    public float FontSize = 40;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Wrap at the rect's width.</summary>
    public bool Wrap = true;
    /// <summary>Shrink the size (not below <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool AutoShrink = true;
    public float MinFontSize = 28;
    public bool Bold;
    public Color OutlineColor = new(0, 0, 0, 0.85f);
    /// <summary>0 for none; 2 to 4 units over busy backdrops.</summary>
    public float OutlineWidth;
    public float LineSpacing = 1.15f;

    public Text() { RaycastTarget = false; }

    public TextStyle Style => new(FontSize, MinFontSize, Wrap, AutoShrink, Bold, LineSpacing);

    TextLayout? layout;
    string? layoutValue;
    TextStyle layoutStyle;
    Vector2 layoutBox;
    ITextMeasurer? layoutMeasurer;
    string? warnedValue;

    /// <summary>
    /// The lines and size this text is drawn with in its rect; computed again only when the
    /// value, the style, the rect size or the measurer change. A text that cannot fit even at
    /// its minimum size is logged once per value, so an overflow is never silent.
    /// </summary>
    public TextLayout GetLayout(ITextMeasurer measurer)
    {
        var box = Transform.Size;
        var style = Style;
        if (layout != null && ReferenceEquals(measurer, layoutMeasurer) && style == layoutStyle && box == layoutBox &&
            string.Equals(Value, layoutValue, StringComparison.Ordinal))
            return layout;

        layout = TextLayout.Compute(Value ?? "", style, box, measurer);
        layoutValue = Value;
        layoutStyle = style;
        layoutBox = box;
        layoutMeasurer = measurer;
        if (!layout.Fits && !string.Equals(warnedValue, Value, StringComparison.Ordinal))
        {
            warnedValue = Value;
            Log.Warning($"text does not fit its {box.X:0}x{box.Y:0} rect even at size {layout.FontSize:0.#}: {GameObject.Path} \"{Value}\"");
        }
        return layout;
    }
}

/// <summary>Measures text for wrapping and fitting; each backend gives its own.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size, in canvas units.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);
}

/// <summary>A rough measurer for headless runs: CJK glyphs are square, others about half as wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E80 ? fontSize : fontSize * 0.55f;
        return w;
    }
}
