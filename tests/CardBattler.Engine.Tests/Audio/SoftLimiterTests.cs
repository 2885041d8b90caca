using CardBattler.Engine.Audio;

namespace CardBattler.Engine.Tests.Audio;

public class SoftLimiterTests
{
    const int Rate = 48000;

    /// <summary>Stereo frames of a sine burst: quiet, then loud for a while, then quiet again.</summary>
    static float[] Burst(float quiet, float loud, double loudFrom, double loudTo, double seconds)
    {
        int frames = (int)(seconds * Rate);
        var x = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            double t = f / (double)Rate;
            float a = t >= loudFrom && t < loudTo ? loud : quiet;
            float s = a * MathF.Sin(2 * MathF.PI * 220 * (float)t);
            x[2 * f] = s;
            x[2 * f + 1] = 0.8f * s;
        }
        return x;
    }

    [Fact]
    public void A_sum_that_would_clip_stays_under_full_scale_and_quiet_sound_passes_untouched()
    {
        // Three hits started together at 0.57 each: 1.7 at their peak, where raw output would clip.
        var input = Burst(0.3f, 1.7f, 0.1, 0.3, 1.0);
        var output = (float[])input.Clone();
        var limiter = new SoftLimiter(2, Rate);
        // In the device's chunks, so the gain has to carry over between calls.
        for (int at = 0; at < output.Length; at += 1024)
            limiter.Process(output.AsSpan(at, Math.Min(1024, output.Length - at)));

        Assert.Contains(input, s => MathF.Abs(s) >= 1f);
        Assert.All(output, s => Assert.True(MathF.Abs(s) <= SoftLimiter.Ceiling));
        // Before the burst nothing is touched; the two channels keep their balance throughout.
        for (int i = 0; i < (int)(0.1 * Rate) * 2; i++) Assert.Equal(input[i], output[i]);
        for (int f = 0; f < output.Length / 2; f++)
            Assert.Equal(0.8 * output[2 * f], output[2 * f + 1], 1e-5);
        // Half a second after the burst the gain is back and quiet sound is as it was.
        int late = (int)(0.8 * Rate) * 2;
        Assert.Equal(1f, limiter.Gain, 3);
        Assert.Equal(input[late], output[late], 3);
    }

    [Theory]
    [InlineData(0.69f)]
    [InlineData(0.9f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void The_curve_bends_peaks_above_the_knee_and_never_passes_the_ceiling(float peak)
    {
        var x = new[] { peak, -peak };
        new SoftLimiter(2, Rate).Process(x);
        if (peak <= SoftLimiter.Knee) Assert.Equal(peak, x[0]);
        else Assert.InRange(x[0], SoftLimiter.Knee, SoftLimiter.Ceiling);
        Assert.Equal(-x[0], x[1]);
    }
}
