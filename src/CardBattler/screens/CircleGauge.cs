using System.Collections;

namespace CardBattler.Screens;

/// <summary>A radial fill that fills its image over two seconds.</summary>
public class CircleGauge : Component
{
    public Image targetImage = null!;
    readonly float fillDuration = 2f;

    public float FillDuration => fillDuration;

    // Nothing starts the fill at present; the capture panel only holds the gauge.
    IEnumerator FillImage()
    {
        float elapsed = 0f;
        while (elapsed < fillDuration)
        {
            targetImage.FillAmount = Math.Clamp(elapsed / fillDuration, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        targetImage.FillAmount = 1f;
    }

    internal Coroutine StartFill() => StartCoroutine(FillImage());
}
