/*
 * Composes the two music loops as sample buffers. Song turns beats into seconds and mixes each
 * note or drum hit into one shared Buffer through Synth.Render. Calm and Strike walk their chord
 * list bar by bar, four beats to a bar, deriving bass, chords and melody from the same chord, and
 * then put the finished buffer through reverb in loop mode. A Song hands its one seeded random
 * generator to every render, so the order of the calls is part of the result where a voice draws
 * from it.
 */
namespace SoundGen;

/// <summary>A loop timed in beats; every note's tail wraps to the start so the loop point is seamless.</summary>
sealed class Song
{
    public readonly double Bpm;
    public readonly float[] Buffer;
    readonly Random _rng;
    /// <summary>
    /// Seconds per beat: 60 / 150 = 0.4 s in Strike, about 0.667 s in Calm.
    /// </summary>
    public double Beat => 60 / Bpm;

    public Song(double bpm, int bars, int seed)
    {
        Bpm = bpm;
        // The length is fixed here from bars of four beats: 12 bars at 90 bpm give 12 * 4 * 60 /
        // 90 = 32 s, times the sample rate.
        Buffer = new float[(int)Math.Round(bars * 4 * 60 / bpm * Synth.Rate)];
        _rng = new Random(seed);
    }

    public void Play(Voice instrument, double beat, double beats, double midi, double volume)
    {
        double len = beats * Beat;
        // The copy leaves the instrument reusable for the next note. Attack counts towards the
        // note's length and Decay comes on top: 3.7 beats at 90 bpm are 2.467 s, so an attack of
        // 0.35 s leaves 2.117 s of sustain. A note shorter than its attack gets a sustain of 0.
        var v = instrument with
        {
            Start = beat * Beat,
            Freq = Synth.Midi(midi),
            Sustain = Math.Max(0, len - instrument.Attack),
            Volume = instrument.Volume * volume,
        };
        Synth.Render(Buffer, v, _rng, wrap: true);
    }

    /// <summary>
    /// Unlike Play, this keeps the drum's own Freq and Sustain, so a hit lasts the same time in
    /// seconds at any tempo.
    /// </summary>
    public void Hit(Voice drum, double beat, double volume)
    {
        Synth.Render(Buffer, drum with { Start = beat * Beat, Volume = drum.Volume * volume }, _rng, wrap: true);
    }
}

static class Music
{
    /// <summary>
    /// MIDI note numbers in root position. The root must stay first, because the bass lines and the
    /// riffs are built on ch[0].
    /// </summary>
    static readonly Dictionary<string, int[]> Chords = new()
    {
        ["C"] = new[] { 60, 64, 67 }, ["Am"] = new[] { 57, 60, 64 }, ["F"] = new[] { 53, 57, 60 },
        ["G"] = new[] { 55, 59, 62 }, ["Em"] = new[] { 52, 55, 59 }, ["Dm"] = new[] { 50, 53, 57 },
        ["E"] = new[] { 52, 56, 59 },
    };

    /// <summary>Gentle field theme: pad, walking bass, soft arpeggio and a singable tune. 12 bars at 90 bpm = 32 s.</summary>
    public static float[] Calm()
    {
        var song = new Song(90, 12, seed: 3);
        // One chord per bar; the count has to match the bars given to Song, and tune needs a row
        // for each entry. A row holds beat within the bar, length in beats and MIDI note.
        string[] prog = { "C", "Am", "F", "G", "C", "Em", "F", "G", "Am", "F", "C", "G" };
        (double Beat, double Len, int Note)[][] tune =
        {
            new[] { (0.0, 1.5, 76), (1.5, 0.5, 74), (2.0, 1.0, 72), (3.0, 1.0, 67) },
            new[] { (0.0, 1.0, 69), (1.0, 1.0, 72), (2.0, 1.5, 76), (3.5, 0.5, 74) },
            new[] { (0.0, 1.5, 72), (1.5, 0.5, 74), (2.0, 1.0, 72), (3.0, 1.0, 69) },
            new[] { (0.0, 2.0, 71), (2.0, 1.0, 74), (3.0, 1.0, 79) },
            new[] { (0.0, 1.5, 79), (1.5, 0.5, 77), (2.0, 1.0, 76), (3.0, 1.0, 72) },
            new[] { (0.0, 1.0, 71), (1.0, 1.0, 76), (2.0, 2.0, 79) },
            new[] { (0.0, 1.0, 81), (1.0, 1.0, 79), (2.0, 1.0, 77), (3.0, 1.0, 76) },
            new[] { (0.0, 3.0, 74), (3.0, 1.0, 71) },
            new[] { (0.0, 1.0, 72), (1.0, 1.0, 76), (2.0, 1.0, 81), (3.0, 1.0, 79) },
            new[] { (0.0, 1.5, 77), (1.5, 0.5, 76), (2.0, 2.0, 72) },
            new[] { (0.0, 1.0, 76), (1.0, 1.0, 74), (2.0, 1.0, 72), (3.0, 1.0, 67) },
            new[] { (0.0, 2.0, 71), (2.0, 1.0, 74), (3.0, 1.0, 67) },
        };

        var pad = new Voice { Wave = Wave.Saw, Attack = 0.35, Decay = 0.6, Cutoff = 900, Volume = 0.09 };
        var padSoft = new Voice { Wave = Wave.Triangle, Attack = 0.3, Decay = 0.6, Volume = 0.12 };
        var bass = new Voice { Wave = Wave.Triangle, Attack = 0.01, Decay = 0.25, Volume = 0.45 };
        var arp = new Voice { Wave = Wave.Sine, Attack = 0.005, Decay = 0.35, Volume = 0.13 };
        var lead = new Voice { Wave = Wave.Square, Duty = 0.25, Attack = 0.02, Decay = 0.25, Cutoff = 2400, VibratoDepth = 0.12, VibratoRate = 5, Volume = 0.16 };
        var leadBody = new Voice { Wave = Wave.Triangle, Attack = 0.02, Decay = 0.25, VibratoDepth = 0.12, VibratoRate = 5, Volume = 0.2 };
        var shaker = new Voice { Wave = Wave.Noise, Freq = 6000, Attack = 0.004, Decay = 0.05, HighPass = 4000, Volume = 0.05 };

        for (int bar = 0; bar < prog.Length; bar++)
        {
            double b0 = bar * 4;
            var ch = Chords[prog[bar]];
            foreach (var n in ch)
            {
                song.Play(pad, b0, 3.7, n, 1);
                song.Play(padSoft, b0, 3.7, n + 12, 1);
            }
            // Two octaves down, then up again until the root lies in 36 to 47: C goes 60 to 36 and
            // stays, F goes 53 to 29 and is lifted to 41.
            int root = ch[0] - 24;
            while (root < 36) root += 12;
            song.Play(bass, b0, 1.4, root, 1);
            song.Play(bass, b0 + 1.5, 0.4, root + 7, 0.7);
            song.Play(bass, b0 + 2, 1.4, root + 7, 0.85);
            song.Play(bass, b0 + 3.5, 0.4, root + 12, 0.6);
            // Up and down the triad, an octave above the chord. Steps 2 and 6, the top note, jump
            // one octave more, so a C bar begins 72, 76, 91, 76.
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int e = 0; e < 8; e++)
                song.Play(arp, b0 + e * 0.5, 0.25, ch[order[e]] + 12 + (e == 2 || e == 6 ? 12 : 0), e % 2 == 0 ? 1 : 0.75);
            foreach (var (beat, len, note) in tune[bar])
            {
                // Both lead layers share start, length and vibrato settings so that they sound as
                // one instrument; the factor 0.92 leaves a small gap before the next note.
                song.Play(lead, b0 + beat, len * 0.92, note, 1);
                song.Play(leadBody, b0 + beat, len * 0.92, note, 1);
            }
            for (int e = 0; e < 8; e++)
                song.Hit(shaker, b0 + e * 0.5, e % 2 == 1 ? 1 : 0.5);
        }
        var wet = Synth.Reverb(song.Buffer, 0.35, 1.2, loop: true);
        return wet;
    }

    /// <summary>Boss theme: A minor at 150 bpm, driving eighth-note bass, stabs, a lead and full drums. 20 bars = 32 s.</summary>
    public static float[] Strike()
    {
        var song = new Song(150, 20, seed: 9);
        // Twenty chords for the twenty bars; the bar tests below (2, 16, every fourth, every
        // eighth) count from 0 along this list.
        string[] prog =
        {
            "Am", "Am", "F", "G", "Am", "Am", "F", "E",
            "Dm", "Dm", "Am", "Am", "F", "G", "E", "E",
            "Am", "F", "G", "E",
        };
        var bass = new Voice { Wave = Wave.Saw, Attack = 0.003, Decay = 0.08, Cutoff = 700, Resonance = 0.4, Drive = 0.8, Volume = 0.4 };
        var sub = new Voice { Wave = Wave.Sine, Attack = 0.003, Decay = 0.08, Volume = 0.35 };
        var stab = new Voice { Wave = Wave.Saw, Attack = 0.004, Decay = 0.12, Cutoff = 2200, Volume = 0.08 };
        var lead = new Voice { Wave = Wave.Square, Duty = 0.35, Attack = 0.005, Decay = 0.12, Cutoff = 3500, VibratoDepth = 0.15, VibratoRate = 6, Volume = 0.15 };
        var kick = new Voice { Wave = Wave.Sine, Freq = 150, FreqEnd = 42, Attack = 0.001, Sustain = 0.02, Decay = 0.22, Punch = 0.8, Volume = 0.9 };
        var kickClick = new Voice { Wave = Wave.Noise, Freq = 3000, Attack = 0.0005, Decay = 0.01, Cutoff = 5000, Volume = 0.3 };
        var snare = new Voice { Wave = Wave.Noise, Freq = 5000, Attack = 0.001, Sustain = 0.01, Decay = 0.16, Cutoff = 7000, HighPass = 500, Volume = 0.5 };
        var snareBody = new Voice { Wave = Wave.Triangle, Freq = 210, FreqEnd = 150, Attack = 0.001, Decay = 0.08, Volume = 0.35 };
        var hat = new Voice { Wave = Wave.Noise, Freq = 8000, Attack = 0.001, Decay = 0.035, HighPass = 6000, Volume = 0.22 };
        var crash = new Voice { Wave = Wave.Noise, Freq = 7000, Attack = 0.002, Sustain = 0.05, Decay = 1.4, HighPass = 3000, Cutoff = 12000, CutoffEnd = 5000, Volume = 0.25 };

        // Riff steps in eighths: semitones above the chord root (null = rest). Tense, with a flat-second pull.
        int?[] riffA = { 12, null, 12, 15, 14, 12, 10, 7 };
        int?[] riffB = { 7, 8, 7, 3, 5, null, 7, 12 };
        int?[] riffC = { 12, 14, 15, 17, 15, 14, 12, 11 };

        for (int bar = 0; bar < prog.Length; bar++)
        {
            double b0 = bar * 4;
            var ch = Chords[prog[bar]];
            // The floor is 33 here, so A stays at 57 - 24 = 33, while E goes from 28 up to 40.
            int root = ch[0] - 24;
            while (root < 33) root += 12;

            // Driving bass in eighths, octave kick on the off-beats of the last beat.
            for (int e = 0; e < 8; e++)
            {
                // Eighths 3 and 7, the last of each half bar, jump up an octave.
                int n = root + (e == 7 || e == 3 ? 12 : 0);
                song.Play(bass, b0 + e * 0.5, 0.3, n, e % 2 == 0 ? 1 : 0.8);
                // An octave below the bass: under A this is note 21, 27.5 Hz, which the high-pass
                // after the reverb cuts down.
                song.Play(sub, b0 + e * 0.5, 0.3, n - 12, e % 2 == 0 ? 1 : 0.6);
            }
            // Stabs on the "and" of 1 and 3.
            foreach (var at in new[] { 0.5, 2.5, 3.5 })
                foreach (var n in ch)
                    song.Play(stab, b0 + at, 0.2, n, 1);

            // Lead: rests for the first bars, then riffs; last four bars climb to pull back into the top.
            if (bar >= 2)
            {
                // Riffs change every two bars: bars 2 and 3 give 2 / 2 = 1, odd, so riffB is heard
                // first, then riffA in bars 4 and 5. Bars 16 to 19 use riffC. Each riff needs
                // eight entries, one per eighth.
                var riff = bar >= 16 ? riffC : (bar / 2) % 2 == 0 ? riffA : riffB;
                int major = prog[bar] == "E" ? 1 : 0;
                for (int e = 0; e < 8; e++)
                {
                    if (riff[e] is not int step) continue;
                    int n = ch[0] + step;
                    // Step 15 over E, for example, gives 52 + 15 = 67, raised to 68; the remainder
                    // test catches the third in any octave.
                    if (major == 1 && (step % 12 == 3)) n += 1; // E major: G#, not G
                    song.Play(lead, b0 + e * 0.5, 0.42, n, e == 0 ? 1 : 0.85);
                }
            }

            // Drums: kick on 1 and 3 (plus a push before 3), snare on 2 and 4, eighth hats, fill every fourth bar.
            foreach (var k in new[] { 0.0, 1.75, 2.0 })
            {
                song.Hit(kick, b0 + k, k == 1.75 ? 0.7 : 1);
                song.Hit(kickClick, b0 + k, 1);
            }
            foreach (var s in new[] { 1.0, 3.0 })
            {
                song.Hit(snare, b0 + s, 1);
                song.Hit(snareBody, b0 + s, 1);
            }
            for (int e = 0; e < 8; e++)
                song.Hit(hat, b0 + e * 0.5, e % 2 == 1 ? 1 : 0.6);
            // Bars 3, 7, 11, 15 and 19 end in three extra snares that grow louder: 0.6, 0.85, 1.1.
            if (bar % 4 == 3)
                foreach (var f in new[] { 3.25, 3.5, 3.75 })
                    song.Hit(snare, b0 + f, 0.6 + (f - 3.25));
            // Bars 0, 8 and 16, the last one together with the entry of riffC.
            if (bar % 8 == 0) song.Hit(crash, b0, 1);
        }
        var mix = Synth.Reverb(song.Buffer, 0.18, 0.9, loop: true);
        // The sub under the low bass notes goes down to 27 Hz: rumble that no speaker plays, taken out.
        Synth.HighPass(mix, 42, 3, loop: true);
        // Gentle saturation: the drums' peaks stop ruling the level, so the theme sits as loud as it feels.
        Synth.Normalize(mix, 0);
        // The curve depends on level, so the peak must be at 1 first. Dividing by tanh(1.8) keeps
        // 1 at 1, while 0.5 rises to about 0.76 and very quiet samples grow about 1.9 times.
        for (int i = 0; i < mix.Length; i++) mix[i] = (float)(Math.Tanh(mix[i] * 1.8) / Math.Tanh(1.8));
        return mix;
    }
}
