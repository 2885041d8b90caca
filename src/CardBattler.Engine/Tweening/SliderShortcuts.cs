using CardBattler.Engine.UI;

namespace CardBattler.Engine.Tweening;

public static class SliderShortcuts
{
    /// <summary>Moves the slider's value (each step raises its change event, as a drag would).</summary>
    public static Tweener DOValue(this Slider slider, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => slider.Value, v => slider.Value = v, endValue, duration, snapping).SetTarget(slider.GameObject);
}
