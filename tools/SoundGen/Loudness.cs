namespace SoundGen;

/// <summary>
/// Loudness after ITU-R BS.1770: K-weighting (a high shelf and a high-pass), mean square over
/// 400 ms blocks, and for whole pieces the absolute (-70 LUFS) and relative (-10 LU) gates.
/// Mono signals are measured as one channel. Also the filters used to judge a mix: a speaker-like
/// high-pass and the share of energy in a band.
/// </summary>
public static class Loudness
{
    const double BlockSeconds = 0.4;

    /// <summary>A second-order section in direct form I.</summary>
    public struct Biquad
    {
        public double B0, B1, B2, A1, A2;
        double x1, x2, y1, y2;

        public double Step(double x)
        {
            double y = B0 * x + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }

        public static Biquad HighPass(double rate, double freq, double q = 0.7071067811865476)
        {
            double w = 2 * Math.PI * freq / rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
            return new Biquad
            {
                B0 = (1 + c) / 2 / a0, B1 = -(1 + c) / a0, B2 = (1 + c) / 2 / a0,
                A1 = -2 * c / a0, A2 = (1 - alpha) / a0,
            };
        }

        public static Biquad LowPass(double rate, double freq, double q = 0.7071067811865476)
        {
            double w = 2 * Math.PI * freq / rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
            return new Biquad
            {
                B0 = (1 - c) / 2 / a0, B1 = (1 - c) / a0, B2 = (1 - c) / 2 / a0,
                A1 = -2 * c / a0, A2 = (1 - alpha) / a0,
            };
        }
    }

    /// <summary>The two K-weighting stages for any sample rate (the standard's 48 kHz filters, redesigned).</summary>
    static (Biquad Shelf, Biquad HighPass) KWeighting(double rate)
    {
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad
        {
            B0 = (vh + vb * k / q + k * k) / a0, B1 = 2 * (k * k - vh) / a0, B2 = (vh - vb * k / q + k * k) / a0,
            A1 = 2 * (k * k - 1) / a0, A2 = (1 - k / q + k * k) / a0,
        };
        f0 = 38.13547087602444; q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + k / q + k * k;
        var hp = new Biquad { B0 = 1, B1 = -2, B2 = 1, A1 = 2 * (k * k - 1) / a0, A2 = (1 - k / q + k * k) / a0 };
        return (shelf, hp);
    }

    static double[] WeightedSquares(ReadOnlySpan<float> x, int rate)
    {
        var (shelf, hp) = KWeighting(rate);
        var sq = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double y = hp.Step(shelf.Step(x[i]));
            sq[i] = y * y;
        }
        return sq;
    }

    static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>
    /// The loudest 400 ms, in LUFS, window moved in 10 ms steps. A sound shorter than the window is
    /// measured as it plays: the window holds the whole sound and silence after it.
    /// </summary>
    public static double MaxMomentary(ReadOnlySpan<float> x, int rate)
    {
        var sq = WeightedSquares(x, rate);
        int window = (int)(BlockSeconds * rate), hop = Math.Max(1, rate / 100);
        var sum = Prefix(sq);
        double best = 0;
        for (int start = -window + hop; start < sq.Length; start += hop)
        {
            int a = Math.Max(0, start), b = Math.Min(sq.Length, start + window);
            if (b > a) best = Math.Max(best, (sum[b] - sum[a]) / window);
        }
        return ToLufs(best);
    }

    /// <summary>Gated integrated loudness of a whole piece, in LUFS (400 ms blocks, 75 % overlap).</summary>
    public static double Integrated(ReadOnlySpan<float> x, int rate)
    {
        var sq = WeightedSquares(x, rate);
        int window = (int)(BlockSeconds * rate), hop = window / 4;
        var sum = Prefix(sq);
        var blocks = new List<double>();
        for (int start = 0; start + window <= sq.Length; start += hop)
            blocks.Add((sum[start + window] - sum[start]) / window);
        var loud = blocks.Where(z => ToLufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = ToLufs(loud.Average()) - 10;
        var kept = loud.Where(z => ToLufs(z) > relative).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>The sample peak in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> x)
    {
        float peak = 0;
        foreach (var s in x) peak = Math.Max(peak, Math.Abs(s));
        return peak <= 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }

    /// <summary>The signal as a small speaker gives it back: 200 Hz high-pass, 24 dB an octave.</summary>
    public static float[] SmallSpeaker(ReadOnlySpan<float> x, int rate) => HighPassed(x, rate, 200, 2);

    /// <summary>A Butterworth high-pass of 12 dB an octave per section.</summary>
    public static float[] HighPassed(ReadOnlySpan<float> x, int rate, double freq, int sections)
    {
        var y = x.ToArray();
        for (int s = 0; s < sections; s++)
        {
            var f = Biquad.HighPass(rate, freq);
            for (int i = 0; i < y.Length; i++) y[i] = (float)f.Step(y[i]);
        }
        return y;
    }

    /// <summary>The share of the signal's energy between two frequencies (48 dB an octave edges).</summary>
    public static double EnergyShare(ReadOnlySpan<float> x, int rate, double low, double high)
    {
        const int sections = 4;
        var hp = new Biquad[sections];
        var lp = new Biquad[sections];
        for (int k = 0; k < sections; k++)
        {
            hp[k] = Biquad.HighPass(rate, Math.Max(low, 1));
            lp[k] = Biquad.LowPass(rate, Math.Min(high, rate * 0.45));
        }
        double total = 0, inBand = 0;
        foreach (var s in x)
        {
            total += (double)s * s;
            double y = s;
            for (int k = 0; k < sections; k++)
            {
                if (low > 0) y = hp[k].Step(y);
                if (high < rate / 2.0) y = lp[k].Step(y);
            }
            inBand += y * y;
        }
        return total <= 0 ? 0 : inBand / total;
    }

    /// <summary>Mean square of a stretch, in dB against full scale.</summary>
    public static double RmsDb(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var s in x) sum += (double)s * s;
        return x.Length == 0 || sum <= 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / x.Length);
    }

    static double[] Prefix(double[] sq)
    {
        var sum = new double[sq.Length + 1];
        for (int i = 0; i < sq.Length; i++) sum[i + 1] = sum[i] + sq[i];
        return sum;
    }
}
