using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum shown by a fill rect (and an optional handle) that
/// follow it; HP bars use it read-only, settings use it with a drag or a tap on the track.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    public readonly UIEvent<float> OnValueChanged = new();
    /// <summary>Stretched from the start of the track to the value (its anchors are set).</summary>
    public RectTransform? FillRect;
    /// <summary>Kept at the value along the track (its anchors on the slider's axis are set).</summary>
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Whether a drag or a tap changes the value.</summary>
    public bool Interactable = true;
    public bool WholeNumbers;

    float minValue, maxValue = 1f, current;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(current, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(current, true); }
    }

    /// <summary>The value, kept within the range; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((current - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (Reversed) { SetAxis(ref min, axis, 1f - t); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, t); }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1f - t : t;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>The rect a pointer is measured against: the handle's or the fill's area, else the slider itself.</summary>
    RectTransform Track => HandleRect?.Parent ?? FillRect?.Parent ?? Transform;

    /// <summary>The normalized value under a canvas point.</summary>
    public float ValueAt(Vector2 canvasPoint)
    {
        var track = Track;
        if (!track.TryCanvasToLocal(out var inv)) return NormalizedValue;
        var p = Vector2.Transform(canvasPoint, inv);
        var r = track.Rect;
        float t = Vertical
            ? (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0)
            : (r.Width > 0 ? (p.X - r.X) / r.Width : 0);
        t = Math.Clamp(t, 0f, 1f);
        return Reversed ? 1f - t : t;
    }

    void MoveTo(Vector2 canvasPoint)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        NormalizedValue = ValueAt(canvasPoint);
    }

    public void OnPointerDown(Vector2 canvasPoint) => MoveTo(canvasPoint);
    public void OnBeginDrag(Vector2 canvasPoint) => MoveTo(canvasPoint);
    public void OnDrag(Vector2 canvasPoint, Vector2 delta) => MoveTo(canvasPoint);
    public void OnEndDrag(Vector2 canvasPoint) { }
}
