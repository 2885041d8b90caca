/*
 * Builds tweens that drive one property of a UI element, material or sound source. Each method
 * hands a getter and a setter to Tween.To, Tween.Punch or Tween.Shake, which queue the tween; the
 * property first moves in a later Tween.UpdateAll. The getter is read once, when any delay is
 * over, so the motion starts from the value held then and not at the call. The returned tweener
 * can still take an ease, delay or loops through TweenSettings. Two tweens writing the same value
 * do not blend: the one stepped later in the frame wins.
 */
using System.Globalization;
using System.Numerics;
using CardBattler.Engine.Audio;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Tweening;

/// <summary>
/// Tweens of the engine's objects. Each is bound to its object: destroying the object kills the tween
/// silently. Setting an axis leaves the other axes to whatever else moves them.
/// </summary>
public static class Shortcuts
{
    // Rect: anchored position (canvas units), world position (canvas / 100), scale, rotation.

    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, endValue, duration, snapping).SetTarget(rt.GameObject);

    /// <summary>
    /// Y is read again at each write, not captured at the start, so an X and a Y tween can run
    /// together. Capturing it would pull Y back on every step.
    /// </summary>
    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), endValue, duration, snapping)
            .SetTarget(rt.GameObject);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), endValue, duration, snapping)
            .SetTarget(rt.GameObject);

    /// <summary>
    /// Snapping rounds world units here. At canvas / 100, one whole step is 100 canvas units, far
    /// coarser than snapping an anchored position.
    /// </summary>
    public static Tweener DOMove(this RectTransform rt, Vector3 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.Position, v => rt.Position = v, endValue, duration, snapping).SetTarget(rt.GameObject);

    public static Tweener DOMoveX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.Position.X, x => { var p = rt.Position; rt.Position = new Vector3(x, p.Y, p.Z); }, endValue, duration, snapping)
            .SetTarget(rt.GameObject);

    public static Tweener DOMoveY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => rt.Position.Y, y => { var p = rt.Position; rt.Position = new Vector3(p.X, y, p.Z); }, endValue, duration, snapping)
            .SetTarget(rt.GameObject);

    public static Tweener DOScale(this RectTransform rt, Vector3 endValue, float duration) =>
        Tween.To(() => rt.LocalScale, v => rt.LocalScale = v, endValue, duration).SetTarget(rt.GameObject);

    public static Tweener DOScale(this RectTransform rt, float endValue, float duration) =>
        rt.DOScale(new Vector3(endValue, endValue, endValue), duration);

    /// <summary>To a rotation in degrees, counter-clockwise.</summary>
    public static Tweener DORotate(this RectTransform rt, float degrees, float duration) =>
        Tween.To(() => rt.Rotation, r => rt.Rotation = r, degrees, duration).SetTarget(rt.GameObject);

    // Punches and shakes: they end where they started.

    /// <summary>Punches the local position (the pivot in the parent's space); z is ignored.</summary>
    public static Tweener DOPunchPosition(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => new Vector3(rt.LocalPosition, 0), v => rt.LocalPosition = new Vector2(v.X, v.Y), punch, duration, vibrato, elasticity, snapping)
            .SetTarget(rt.GameObject);

    /// <summary>
    /// Each step writes start plus offset to both axes, even where the punch is zero, so a
    /// DOAnchorPosX running at the same time is overwritten or overwrites it.
    /// </summary>
    public static Tweener DOPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(punch, 0), duration, vibrato, elasticity, snapping)
            .SetTarget(rt.GameObject);

    /// <summary>
    /// The punch is added to the scale, not multiplied. From scale 1 with punch 0.2 and the
    /// defaults, the first swing peaks at 1.2 and the second, at 0.9 of the strength and reversed,
    /// at 0.82.
    /// </summary>
    public static Tweener DOPunchScale(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => rt.LocalScale, v => rt.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(rt.GameObject);

    public static Tweener DOShakeScale(this RectTransform rt, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        rt.DOShakeScale(duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Vibrato counts jolts over the whole duration, not per second. Ten jolts make 11 segments
    /// counting the return to the start, so a 0.5 s shake spends about 0.045 s on each.
    /// </summary>
    public static Tweener DOShakeScale(this RectTransform rt, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => rt.LocalScale, v => rt.LocalScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(rt.GameObject);

    public static Tweener DOShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        rt.DOShakeAnchorPos(duration, new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Snapping rounds the sum of start and offset, on the last step too: a start of 10.4 settles
    /// at 10.
    /// </summary>
    public static Tweener DOShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, 0), vibrato, randomness, fadeOut, snapping)
            .SetTarget(rt.GameObject);

    // Pictures and texts.

    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g.GameObject);

    /// <summary>Alpha only; the colour channels stay free for another tween.</summary>
    public static Tweener DOFade(this Graphic g, float endAlpha, float duration) =>
        Tween.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endAlpha, duration).SetTarget(g.GameObject);

    /// <summary>
    /// Only the target is clamped: 1.2 becomes 1, while the start is taken as the image holds it.
    /// </summary>
    public static Tweener DOFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image.GameObject);

    /// <summary>A shader value ("_FadeAmount"). A material has no object of its own: link the tween to one.</summary>
    public static Tweener DOFloat(this Material material, string property, float endValue, float duration) =>
        Tween.To(() => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration);

    /// <summary>Counts whole numbers, written with thousands grouped by commas ("1,234") whatever the player's culture.</summary>
    public static Tweener DOCounter(this Text text, int fromValue, int toValue, float duration)
    {
        // No int count reaches this value, so the first step always writes the text.
        long shown = long.MinValue;
        // Subtracting as int could overflow: from -2,000,000,000 to 2,000,000,000 spans
        // 4,000,000,000. A double holds that exactly.
        double span = (double)toValue - fromValue;
        // The tween runs a share from 0 to 1, not the count itself, because a float cannot hold
        // every whole number above 16,777,216. At share 1 the sum is exactly toValue.
        return Tween.To(() => 0f, t =>
        {
            // Counting 100 to 200, a share of 0.256 gives 125.6 and shows 126. Incremental loops
            // push the share past 1, so the result is a long.
            long n = (long)Math.Round(fromValue + span * t);
            // Skips formatting and setting the text while the rounded number stays the same, as it
            // does for many frames of a slow count.
            if (n == shown) return;
            shown = n;
            text.Value = FormatGrouped(n);
        }, 1f, duration).SetTarget(text.GameObject);
    }

    /// <summary>
    /// The final 0 in the format makes zero print as "0" instead of an empty string; -1234 gives
    /// "-1,234".
    /// </summary>
    public static string FormatGrouped(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    // Sound.

    public static Tweener DOFade(this AudioSource source, float endVolume, float duration) =>
        Tween.To(() => source.Volume, v => source.Volume = v, Math.Clamp(endVolume, 0f, 1f), duration).SetTarget(source.GameObject);
}
