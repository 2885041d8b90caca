/*
 * Prints two Markdown tables, one row per file: effects from audio/se, then music from audio/bgm,
 * both under the given assets folder. Effects are read from disk as WAV, while music is first
 * decoded to WAV bytes in memory by the external oggdec program. Both then pass through ReadWav,
 * which yields one summed channel and the sample rate that the Loudness calls need. Nothing is
 * written back, and an exception from any file ends the run with the rows so far already printed.
 */
using System.Diagnostics;

namespace SoundGen;

/// <summary>Reads the rendered files back and prints their levels: what the mix is judged by.</summary>
static class Measure
{
    public static void Print(string assets)
    {
        Console.WriteLine("| effect | role | loudest 400 ms (LUFS) | through a 200 Hz high-pass | peak (dBFS) | energy 300 Hz to 2 kHz |");
        Console.WriteLine("|---|---|---|---|---|---|");
        // Ordinal order keeps the rows the same on every machine and culture, so two printouts can
        // be compared line by line.
        foreach (var path in Directory.GetFiles(Path.Combine(assets, "audio", "se"), "*.wav").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var x = ReadWav(File.ReadAllBytes(path), out int rate);
            string role = Sfx.Roles.TryGetValue(name, out var r) ? r.ToString() : "-";
            Console.WriteLine($"| {name} | {role} | {Loudness.MaxMomentary(x, rate):0.0} | {Loudness.MaxMomentary(Loudness.SmallSpeaker(x, rate), rate):0.0} | " +
                $"{Loudness.PeakDb(x):0.0} | {Loudness.EnergyShare(x, rate, 300, 2000) * 100:0}% |");
        }
        Console.WriteLine();
        Console.WriteLine("| music | integrated (LUFS) | at the default volume 0.2 | peak (dBFS) | energy below 40 Hz |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var path in Directory.GetFiles(Path.Combine(assets, "audio", "bgm"), "*.ogg").Order(StringComparer.Ordinal))
        {
            var x = ReadWav(DecodeOgg(path), out int rate);
            // A volume factor of 0.2 shifts loudness by 20 * log10(0.2), about -14 dB, so a loop
            // at -16 LUFS is listed as -30.0 in the next column.
            double lufs = Loudness.Integrated(x, rate);
            Console.WriteLine($"| {Path.GetFileNameWithoutExtension(path)} | {lufs:0.0} | {lufs + 20 * Math.Log10(0.2):0.0} | {Loudness.PeakDb(x):0.0} | " +
                $"{Loudness.EnergyShare(x, rate, 0, 40) * 100:0.0}% |");
        }
    }

    static byte[] DecodeOgg(string path)
    {
        var psi = new ProcessStartInfo("oggdec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--quiet", "-o", "-", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("oggdec did not start");
        using var ms = new MemoryStream();
        // Output is drained before waiting: with a full pipe oggdec would block on its write and
        // WaitForExit would not return.
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggdec failed for {path}");
        return ms.ToArray();
    }

    /// <summary>16-bit PCM WAV, channels summed to one (each channel counts in full, as the standard weighs them).</summary>
    public static float[] ReadWav(byte[] bytes, out int rate)
    {
        rate = 0;
        // Chunks begin at byte 12, after "RIFF", the file size and "WAVE".
        int channels = 1, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
            }
            else if (id == "data")
            {
                // A streamed header may say 0 or all ones: take what is there.
                if (size <= 0 || body + size > bytes.Length) size = bytes.Length - body;
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                int frames = size / 2 / channels;
                var x = new float[frames];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < channels; c++)
                        x[i] += BitConverter.ToInt16(bytes, body + (i * channels + c) * 2) / 32768f;
                return x;
            }
            // RIFF pads odd chunks to an even length, so a body of 5 bytes advances by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
