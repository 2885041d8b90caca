using System.Diagnostics;
using SoundGen;

// Synthesises every sound effect (16-bit mono WAV) and both music loops (OGG through oggenc).
//   SoundGen <assets-folder>            renders them
//   SoundGen --measure <assets-folder>  prints the loudness of the files there
if (args.Length == 2 && args[0] == "--measure")
{
    Measure.Print(args[1]);
    return 0;
}
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SoundGen [--measure] <assets-folder>");
    return 2;
}
var se = Path.Combine(args[0], "audio", "se");
var bgm = Path.Combine(args[0], "audio", "bgm");
Directory.CreateDirectory(se);
Directory.CreateDirectory(bgm);

int seed = 1;
foreach (var (name, seconds, voices, echo) in Sfx.All())
{
    var buf = new float[(int)(seconds * Synth.Rate)];
    var rng = new Random(seed++);
    foreach (var v in voices) Synth.Render(buf, v, rng);
    if (echo > 0) Synth.Echo(buf, 0.11, 0.35, echo);
    // Nothing under 35 Hz: no speaker gives it back, and it only eats into the headroom.
    Synth.HighPass(buf, 35, 2);
    Synth.Fades(buf);
    Synth.Level(buf, Sfx.FileTarget(name), Sfx.CeilingDb);
    Synth.WriteWav(Path.Combine(se, name + ".wav"), buf);
    Console.WriteLine($"  se/{name}.wav {seconds:0.00}s");
}

foreach (var (name, make, peakDb) in new (string, Func<float[]>, double)[] { ("Calm", Music.Calm, -1.15), ("Strike", Music.Strike, -1.5) })
{
    var buf = make();
    // A little under -1 dB: the encoder's ripple lands the peak near -1 dBFS.
    Synth.Normalize(buf, peakDb);
    var wav = Path.Combine(Path.GetTempPath(), $"soundgen_{name}_{Environment.ProcessId}.wav");
    Synth.WriteWav(wav, buf);
    var psi = new ProcessStartInfo("oggenc") { UseShellExecute = false };
    foreach (var a in new[] { "--quiet", "-q", "4", "-o", Path.Combine(bgm, name + ".ogg"), wav }) psi.ArgumentList.Add(a);
    using (var p = Process.Start(psi) ?? throw new InvalidOperationException("oggenc did not start"))
    {
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed for {name}");
    }
    File.Delete(wav);
    Console.WriteLine($"  bgm/{name}.ogg {buf.Length / (double)Synth.Rate:0.0}s");
}
return 0;
