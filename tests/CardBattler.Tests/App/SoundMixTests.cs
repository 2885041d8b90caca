using CardBattler.Engine.Audio;
using Raylib_cs;
using SoundGen;

namespace CardBattler.Tests.App;

/// <summary>The effects and music as the game ships them, decoded as the game decodes them (raylib's frame count is its SampleCount).</summary>
public class SoundMixTests
{
    enum Role { Soft, Hit, Fanfare }

    // Taps and page turns softest, hits and blocks above them, fanfares and stings loudest.
    static readonly Dictionary<string, Role> Roles = new()
    {
        ["Kachi"] = Role.Soft, ["Mekuru"] = Role.Soft, ["Card"] = Role.Soft, ["Turn"] = Role.Soft,
        ["Attack"] = Role.Hit, ["Bite"] = Role.Hit, ["Block"] = Role.Hit, ["Parry"] = Role.Hit, ["Shield"] = Role.Hit,
        ["Defeat"] = Role.Hit, ["Recovery"] = Role.Hit, ["Shop"] = Role.Hit,
        ["Get"] = Role.Fanfare, ["GameOver"] = Role.Fanfare, ["Boss"] = Role.Fanfare,
    };

    const float EffectsVolume = 0.8f; // the settings' default

    static string Se(string name) => Path.Combine(GameScenes.AssetsFolder, "audio", "se", name + ".wav");

    static unsafe float[] Decode(string path, out int rate)
    {
        Assert.True(File.Exists(path), $"{path} is missing");
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(wave.SampleCount > 0, $"{path} could not be decoded");
            rate = (int)wave.SampleRate;
            float* samples = Raylib.LoadWaveSamples(wave);
            var mono = new float[wave.SampleCount];
            for (int i = 0; i < mono.Length; i++)
                for (int c = 0; c < wave.Channels; c++) mono[i] += samples[i * wave.Channels + c];
            Raylib.UnloadWaveSamples(samples);
            return mono;
        }
        finally { Raylib.UnloadWave(wave); }
    }

    static float[] Scaled(float[] x, float k) => x.Select(s => s * k).ToArray();

    [Fact]
    public void The_meter_reads_a_full_scale_1_kHz_tone_at_minus_3_LUFS()
    {
        const int rate = 48000;
        var tone = new float[rate * 2];
        for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(2 * MathF.PI * 1000 * i / rate);
        Assert.Equal(-3.01, Loudness.Integrated(tone, rate), 1);
        Assert.Equal(-3.01, Loudness.MaxMomentary(tone, rate), 1);
        // A tenth of a second alone fills a quarter of the 400 ms window.
        var blip = new float[rate];
        Array.Copy(tone, blip, rate / 10);
        Assert.Equal(-3.01 - 6.02, Loudness.MaxMomentary(blip, rate), 1);
        // Two silent seconds either side would pull the plain mean down to -7.8; the gates drop them
        // and keep only the blocks that straddle the edges.
        var padded = new float[rate * 6];
        Array.Copy(tone, 0, padded, rate * 2, tone.Length);
        Assert.InRange(Loudness.Integrated(padded, rate), -4, -3);
    }

    [Fact]
    public void Every_effect_sits_at_the_loudness_of_its_role_under_a_peak_ceiling_of_minus_3_dBFS()
    {
        var loudness = new Dictionary<string, double>();
        foreach (var (name, role) in Roles)
        {
            var x = Decode(Se(name), out int rate);
            Assert.True(Loudness.PeakDb(x) <= -2.95, $"{name} peaks at {Loudness.PeakDb(x):0.0} dBFS");
            // The defeat plays its sting twice in one frame: judged as it sounds.
            if (name == "GameOver") x = Scaled(x, 2);
            loudness[name] = Loudness.MaxMomentary(x, rate);
        }
        var means = Enum.GetValues<Role>().ToDictionary(r => r, r => Roles.Where(e => e.Value == r).Average(e => loudness[e.Key]));
        foreach (var (name, role) in Roles)
            Assert.True(Math.Abs(loudness[name] - means[role]) <= 1.5,
                $"{name} is at {loudness[name]:0.0} LUFS, {loudness[name] - means[role]:+0.0;-0.0} LU off the {role} effects");
        Assert.True(means[Role.Hit] - means[Role.Soft] >= 4, $"hits {means[Role.Hit]:0.0} are not clearly above taps {means[Role.Soft]:0.0}");
        Assert.True(means[Role.Fanfare] - means[Role.Hit] >= 3, $"fanfares {means[Role.Fanfare]:0.0} are not above hits {means[Role.Hit]:0.0}");
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("Boss")]
    public void The_low_hits_still_read_through_a_small_speaker(string name)
    {
        var x = Decode(Se(name), out int rate);
        double full = Loudness.MaxMomentary(x, rate);
        double small = Loudness.MaxMomentary(Loudness.SmallSpeaker(x, rate), rate);
        Assert.True(full - small <= 2, $"{name} loses {full - small:0.0} LU through a 200 Hz high-pass");
        Assert.True(Loudness.EnergyShare(x, rate, 300, 2000) >= 0.2, $"{name} has little between 300 Hz and 2 kHz");
    }

    [Fact]
    public void The_defeat_sting_dies_away_before_its_file_ends()
    {
        var x = Decode(Se("GameOver"), out int rate);
        // The last tenth of a second before the closing 10 ms fade.
        int end = x.Length - rate / 100;
        double tail = Loudness.RmsDb(x.AsSpan(end - rate / 10, rate / 10));
        double body = Loudness.MaxMomentary(x, rate);
        Assert.True(body - tail >= 40, $"the tail is only {body - tail:0} dB under the sting: its last note is cut off");
    }

    [Fact]
    public void The_boss_theme_carries_no_sub_bass_under_40_Hz()
    {
        var x = Decode(Path.Combine(GameScenes.AssetsFolder, "audio", "bgm", "Strike.ogg"), out int rate);
        double share = Loudness.EnergyShare(x, rate, 0, 40);
        Assert.True(share < 0.005, $"{share:P1} of the boss theme's energy lies under 40 Hz");
    }

    [Fact]
    public void Effects_started_in_one_frame_never_clip_the_output()
    {
        var attack = Decode(Se("Attack"), out _);
        var over = Decode(Se("GameOver"), out int rate);
        // A poison tick with three hits, and the defeat's double sting, each mixed as the device mixes.
        foreach (var (clip, count) in new[] { (attack, 3), (over, 2) })
        {
            var mix = new float[clip.Length * 2];
            for (int i = 0; i < clip.Length; i++)
                mix[2 * i] = mix[2 * i + 1] = clip[i] * EffectsVolume * count;
            int clipped = mix.Count(s => MathF.Abs(s) >= 1f);
            var limiter = new SoftLimiter(2, rate);
            for (int at = 0; at < mix.Length; at += 960) limiter.Process(mix.AsSpan(at, Math.Min(960, mix.Length - at)));
            Assert.All(mix, s => Assert.True(MathF.Abs(s) < 1f));
            if (count == 3) Assert.True(clipped > 0, "three hits at once should have clipped without the limiter");
        }
    }
}
