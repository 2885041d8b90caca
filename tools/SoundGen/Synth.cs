namespace SoundGen;

enum Wave { Square, Saw, Triangle, Sine, Noise }

/// <summary>One sound layer in the sfxr manner: a waveform, an envelope, a pitch slide and a sweeping low-pass.</summary>
sealed record Voice
{
    public Wave Wave { get; init; } = Wave.Square;
    public double Start { get; init; }            // seconds into the sound
    public double Freq { get; init; } = 440;      // Hz at the start
    public double FreqEnd { get; init; } = -1;    // Hz at the end (exponential glide); -1 = no slide
    public double Duty { get; init; } = 0.5;
    public double Attack { get; init; } = 0.005;
    public double Sustain { get; init; }
    public double Decay { get; init; } = 0.2;
    public double Punch { get; init; }            // extra level at the start of the sustain
    public double Volume { get; init; } = 1;
    public double VibratoDepth { get; init; }     // semitones
    public double VibratoRate { get; init; } = 5.5;
    public double Cutoff { get; init; } = 20000;  // low-pass start (Hz)
    public double CutoffEnd { get; init; } = -1;  // low-pass end (Hz); -1 = fixed
    public double Resonance { get; init; }        // 0..0.9
    public double HighPass { get; init; }         // Hz, 0 = off
    public double Drive { get; init; }            // soft clipping amount, 0 = clean

    public double Length => Attack + Sustain + Decay;
}

static class Synth
{
    public const int Rate = 44100;

    /// <summary>Adds a voice into the buffer. With wrap on, a tail running past the end comes back in at the start (for loops).</summary>
    public static void Render(float[] buf, Voice v, Random rng, bool wrap = false)
    {
        int n = (int)(v.Length * Rate);
        int offset = (int)Math.Round(v.Start * Rate);
        double phase = 0, noiseVal = 0, noisePhase = 0;
        double low = 0, band = 0, hpPrev = 0, hpOut = 0;
        double slideEnd = v.FreqEnd > 0 ? v.FreqEnd : v.Freq;
        double cutEnd = v.CutoffEnd > 0 ? v.CutoffEnd : v.Cutoff;

        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double p = n > 1 ? i / (double)(n - 1) : 0;
            double f = v.Freq * Math.Pow(slideEnd / v.Freq, p);
            if (v.VibratoDepth > 0)
                f *= Math.Pow(2, v.VibratoDepth / 12 * Math.Sin(2 * Math.PI * v.VibratoRate * t));
            double dt = f / Rate;

            double s;
            switch (v.Wave)
            {
                case Wave.Square:
                {
                    s = phase < v.Duty ? 1 : -1;
                    s += PolyBlep(phase, dt);
                    s -= PolyBlep((phase - v.Duty + 1) % 1, dt);
                    s -= 2 * v.Duty - 1; // a narrow pulse is not centred; keep it off DC
                    break;
                }
                case Wave.Saw:
                    s = 2 * phase - 1 - PolyBlep(phase, dt);
                    break;
                case Wave.Triangle:
                    s = 1 - 4 * Math.Abs(phase - 0.5);
                    break;
                case Wave.Sine:
                    s = Math.Sin(2 * Math.PI * phase);
                    break;
                default:
                {
                    // Sample-and-hold noise: the "frequency" sets how gritty it sounds.
                    noisePhase += f * 8 / Rate;
                    if (noisePhase >= 1 || i == 0)
                    {
                        noisePhase %= 1;
                        noiseVal = rng.NextDouble() * 2 - 1;
                    }
                    s = noiseVal;
                    break;
                }
            }
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            // State-variable low-pass, cutoff swept exponentially.
            double fc = v.Cutoff * Math.Pow(cutEnd / v.Cutoff, p);
            if (fc < 19000)
            {
                double g = 2 * Math.Sin(Math.PI * Math.Min(fc, Rate / 6.0) / Rate);
                double q = 1 - Math.Clamp(v.Resonance, 0, 0.95);
                low += g * band;
                double high = s - low - q * band;
                band += g * high;
                s = low;
            }
            if (v.HighPass > 0)
            {
                double a = 1 / (1 + 2 * Math.PI * v.HighPass / Rate);
                hpOut = a * (hpOut + s - hpPrev);
                hpPrev = s;
                s = hpOut;
            }
            if (v.Drive > 0) s = Math.Tanh(s * (1 + v.Drive)) / Math.Tanh(1 + v.Drive);

            double env;
            if (t < v.Attack) env = t / v.Attack;
            else if (t < v.Attack + v.Sustain)
                env = 1 + v.Punch * (1 - (t - v.Attack) / Math.Max(v.Sustain, 1e-9));
            else
            {
                double d = (t - v.Attack - v.Sustain) / v.Decay;
                env = Math.Pow(Math.Max(0, 1 - d), 2);
            }

            int idx = offset + i;
            if (wrap) idx %= buf.Length;
            if (idx >= 0 && idx < buf.Length) buf[idx] += (float)(s * env * v.Volume);
        }
    }

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Feedback echo; with wrap the repeats fold round so a loop stays seamless.</summary>
    public static void Echo(float[] buf, double delay, double feedback, double mix, bool wrap = false)
    {
        int d = (int)(delay * Rate);
        var wet = new float[buf.Length];
        int passes = wrap ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                float src = j >= 0 ? buf[j] + wet[j] * (float)feedback
                    : wrap ? buf[j + buf.Length] + wet[j + buf.Length] * (float)feedback : 0;
                wet[i] = src;
            }
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * (float)mix;
    }

    /// <summary>A small Schroeder room. For loops the buffer is run through twice and the second pass kept, so tails wrap.</summary>
    public static float[] Reverb(float[] dry, double mix, double size, bool loop)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] allp = { 225, 556 };
        int len = dry.Length;
        int total = loop ? len * 2 : len;
        var comb = combs.Select(c => new float[(int)(c * size)]).ToArray();
        var ci = new int[comb.Length];
        var ap = allp.Select(a => new float[a]).ToArray();
        var ai = new int[ap.Length];
        var outp = new float[len];
        for (int n = 0; n < total; n++)
        {
            float x = dry[n % len];
            float acc = 0;
            for (int k = 0; k < comb.Length; k++)
            {
                var b = comb[k];
                float y = b[ci[k]];
                b[ci[k]] = x + y * 0.78f;
                ci[k] = (ci[k] + 1) % b.Length;
                acc += y;
            }
            acc *= 0.25f;
            for (int k = 0; k < ap.Length; k++)
            {
                var b = ap[k];
                float y = b[ai[k]];
                float z = -acc + y;
                b[ai[k]] = acc + y * 0.5f;
                ai[k] = (ai[k] + 1) % b.Length;
                acc = z;
            }
            if (!loop || n >= len) outp[n % len] = (float)(dry[n % len] + acc * mix);
        }
        return outp;
    }

    public static void Normalize(float[] buf, double peakDb)
    {
        float peak = buf.Max(Math.Abs);
        if (peak <= 0) return;
        float k = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// Scales a one-shot to a loudness (its loudest 400 ms, in LUFS) with its peak held under a ceiling:
    /// where the gain would push a transient over, a look-ahead limiter takes it down, and the loudness
    /// is measured again, until both hold.
    /// </summary>
    public static void Level(float[] buf, double targetLufs, double ceilingDb)
    {
        float ceiling = (float)Math.Pow(10, ceilingDb / 20);
        for (int pass = 0; pass < 12; pass++)
        {
            double lufs = Loudness.MaxMomentary(buf, Rate);
            if (double.IsInfinity(lufs)) return;
            double diff = targetLufs - lufs;
            if (Math.Abs(diff) < 0.05 && Loudness.PeakDb(buf) <= ceilingDb + 1e-6) return;
            float k = (float)Math.Pow(10, diff / 20);
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
            Limit(buf, ceiling);
        }
    }

    /// <summary>
    /// Look-ahead peak limiter: the gain a peak needs is held over the 3 ms before it and averaged over
    /// the same span, so it falls smoothly ahead of the peak and is never above what any sample needs;
    /// it comes back up over about 60 ms.
    /// </summary>
    public static void Limit(float[] buf, float ceiling)
    {
        int ahead = Math.Max(1, (int)(0.003 * Rate));
        double release = 1 - Math.Exp(-1 / (0.06 * Rate));
        int n = buf.Length;
        var hold = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 1f;
            for (int j = i; j < Math.Min(n, i + ahead + 1); j++)
            {
                float a = Math.Abs(buf[j]);
                if (a > ceiling) m = Math.Min(m, ceiling / a);
            }
            hold[i] = m;
        }
        double sum = 0, gain = 1;
        for (int i = 0; i < n; i++)
        {
            sum += hold[i];
            if (i > ahead) sum -= hold[i - ahead - 1];
            // Before the first full span the missing samples count as 1: no peak lies there.
            double avg = (sum + Math.Max(0, ahead + 1 - (i + 1))) / (ahead + 1);
            gain = avg < gain ? avg : gain + (avg - gain) * release;
            buf[i] = Math.Clamp(buf[i] * (float)gain, -ceiling, ceiling);
        }
    }

    /// <summary>A steep high-pass over a whole buffer (Butterworth sections of 12 dB an octave).</summary>
    /// <remarks>With loop on the filter runs over the buffer twice and keeps the second pass, so the seam stays clean.</remarks>
    public static void HighPass(float[] buf, double freq, int sections, bool loop = false)
    {
        if (!loop)
        {
            Array.Copy(Loudness.HighPassed(buf, Rate, freq, sections), buf, buf.Length);
            return;
        }
        var twice = new float[buf.Length * 2];
        buf.CopyTo(twice, 0);
        buf.CopyTo(twice, buf.Length);
        Array.Copy(Loudness.HighPassed(twice, Rate, freq, sections), buf.Length, buf, 0, buf.Length);
    }

    /// <summary>Short fades at both ends of a one-shot so it never starts or stops on a click.</summary>
    public static void Fades(float[] buf, double inSec = 0.002, double outSec = 0.01)
    {
        int a = Math.Min(buf.Length, (int)(inSec * Rate));
        int b = Math.Min(buf.Length, (int)(outSec * Rate));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    public static void WriteWav(string path, float[] buf)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int bytes = buf.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in buf)
            w.Write((short)Math.Clamp(Math.Round(s * 32767), -32768, 32767));
    }
}
