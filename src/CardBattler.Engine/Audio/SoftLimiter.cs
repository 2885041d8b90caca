namespace CardBattler.Engine.Audio;

/// <summary>
/// Keeps the mixed output under full scale when effects pile up in one frame. Below the knee the
/// signal passes untouched; above it the gain drops at once to what the frame's loudest channel
/// needs to stay on a soft curve under the ceiling, and comes back over about 80 ms. Channels share
/// one gain so a sound does not move between them.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Peaks below this pass as they are (about -3 dBFS, where a single effect peaks).</summary>
    public const float Knee = 0.7f;
    /// <summary>The output never goes above this, a little under full scale.</summary>
    public const float Ceiling = 0.97f;

    readonly int channels;
    readonly float release;
    float gain = 1f;

    public SoftLimiter(int channels, int sampleRate, float releaseSeconds = 0.08f)
    {
        this.channels = Math.Max(1, channels);
        release = 1f - MathF.Exp(-1f / (Math.Max(1, sampleRate) * Math.Max(1e-3f, releaseSeconds)));
    }

    /// <summary>The gain now applied (1 when nothing is being held down).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved samples in place; the gain carries over from one call to the next.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * channels, channels);
            float peak = 0f;
            foreach (var s in frame) peak = MathF.Max(peak, MathF.Abs(s));
            float need = peak > Knee ? Curve(peak) / peak : 1f;
            gain = need < gain ? need : gain + (need - gain) * release;
            if (gain >= 1f) continue;
            for (int c = 0; c < frame.Length; c++) frame[c] *= gain;
        }
    }

    /// <summary>Where a peak above the knee is put: a smooth bend from the knee towards the ceiling.</summary>
    static float Curve(float peak)
    {
        const float room = Ceiling - Knee;
        return Knee + room * MathF.Tanh((peak - Knee) / room);
    }
}
