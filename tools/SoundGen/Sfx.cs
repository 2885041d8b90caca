namespace SoundGen;

/// <summary>The fifteen effects, each a few layered voices.</summary>
static class Sfx
{
    public enum Role { Soft, Hit, Fanfare }

    /// <summary>Loudness of each role (loudest 400 ms, LUFS), under a peak ceiling of -3 dBFS.</summary>
    public static double Target(Role role) => role switch { Role.Soft => -24, Role.Hit => -18, _ => -14 };

    public const double CeilingDb = -3;

    /// <summary>
    /// The level a file is made at. The defeat plays its sting twice in the same frame, which sounds
    /// 6 dB hotter, so its file sits that much under its role.
    /// </summary>
    public static double FileTarget(string name) =>
        Target(Roles[name]) - (name == "GameOver" ? 20 * Math.Log10(2) : 0);

    /// <summary>What each effect is for; the mix levels every effect to its role's loudness.</summary>
    public static readonly Dictionary<string, Role> Roles = new()
    {
        ["Kachi"] = Role.Soft, ["Mekuru"] = Role.Soft, ["Card"] = Role.Soft, ["Turn"] = Role.Soft,
        ["Attack"] = Role.Hit, ["Bite"] = Role.Hit, ["Block"] = Role.Hit, ["Parry"] = Role.Hit, ["Shield"] = Role.Hit,
        ["Defeat"] = Role.Hit, ["Recovery"] = Role.Hit, ["Shop"] = Role.Hit,
        ["Get"] = Role.Fanfare, ["GameOver"] = Role.Fanfare, ["Boss"] = Role.Fanfare,
    };

    static double N(double midi) => Synth.Midi(midi);

    public static IEnumerable<(string Name, double Seconds, Voice[] Voices, double Echo)> All()
    {
        // Button click: a tiny, dry blip with a tick on top.
        yield return ("Kachi", 0.09, new[]
        {
            new Voice { Wave = Wave.Square, Freq = 1500, FreqEnd = 1000, Duty = 0.3, Attack = 0.001, Sustain = 0.01, Decay = 0.05, Cutoff = 6000, Volume = 0.7 },
            new Voice { Wave = Wave.Noise, Freq = 5000, Attack = 0.0005, Decay = 0.012, Cutoff = 9000, Volume = 0.5 },
        }, 0);

        // Page turn: a soft rising-then-falling swish of filtered noise.
        yield return ("Mekuru", 0.32, new[]
        {
            new Voice { Wave = Wave.Noise, Freq = 4000, Attack = 0.09, Sustain = 0.03, Decay = 0.18, Cutoff = 900, CutoffEnd = 5000, HighPass = 400, Volume = 0.8 },
            new Voice { Wave = Wave.Noise, Freq = 3000, Start = 0.1, Attack = 0.02, Decay = 0.16, Cutoff = 3500, CutoffEnd = 1200, HighPass = 600, Volume = 0.5 },
        }, 0);

        // Enemy hit: a thump with a crack of noise, and a woody smack in the middle of the range so it
        // still lands on a small speaker that gives back nothing of the thump.
        yield return ("Attack", 0.38, new[]
        {
            new Voice { Wave = Wave.Sine, Freq = 190, FreqEnd = 60, Attack = 0.002, Sustain = 0.03, Decay = 0.2, Punch = 0.6, Volume = 0.4 },
            new Voice { Wave = Wave.Noise, Freq = 2500, Attack = 0.001, Sustain = 0.02, Decay = 0.18, Cutoff = 5000, CutoffEnd = 500, Volume = 0.7 },
            new Voice { Wave = Wave.Square, Freq = 520, FreqEnd = 260, Duty = 0.4, Attack = 0.001, Sustain = 0.03, Decay = 0.14, Cutoff = 2400, Drive = 1.5, Volume = 0.6 },
            new Voice { Wave = Wave.Triangle, Freq = 760, FreqEnd = 380, Attack = 0.001, Sustain = 0.02, Decay = 0.12, Volume = 0.55 },
            new Voice { Wave = Wave.Noise, Freq = 1400, Attack = 0.001, Sustain = 0.015, Decay = 0.1, Cutoff = 2200, CutoffEnd = 900, HighPass = 350, Drive = 1, Volume = 0.6 },
        }, 0);

        // Player hit: two gritty chomps.
        var bite = new List<Voice>();
        foreach (var (start, vol) in new[] { (0.0, 1.0), (0.1, 0.8) })
        {
            bite.Add(new Voice { Wave = Wave.Noise, Start = start, Freq = 700, Attack = 0.001, Sustain = 0.03, Decay = 0.09, Cutoff = 3500, CutoffEnd = 900, Drive = 2, Volume = 0.9 * vol });
            bite.Add(new Voice { Wave = Wave.Saw, Start = start, Freq = 240, FreqEnd = 90, Attack = 0.001, Decay = 0.1, Cutoff = 1800, Drive = 2.5, Volume = 0.5 * vol });
        }
        yield return ("Bite", 0.32, bite.ToArray(), 0);

        // Shield block: a wooden-metal clank, inharmonic partials over a knock.
        yield return ("Block", 0.5, new[]
        {
            new Voice { Wave = Wave.Sine, Freq = 480, Attack = 0.001, Decay = 0.35, Volume = 0.5 },
            new Voice { Wave = Wave.Sine, Freq = 1270, Attack = 0.001, Decay = 0.25, Volume = 0.35 },
            new Voice { Wave = Wave.Sine, Freq = 2110, Attack = 0.001, Decay = 0.18, Volume = 0.25 },
            new Voice { Wave = Wave.Square, Freq = 150, FreqEnd = 90, Duty = 0.5, Attack = 0.001, Decay = 0.08, Cutoff = 1200, Volume = 0.5 },
            new Voice { Wave = Wave.Noise, Freq = 3000, Attack = 0.001, Decay = 0.05, Cutoff = 6000, Volume = 0.7 },
        }, 0);

        // Card slide: a quick airy whoosh.
        yield return ("Card", 0.2, new[]
        {
            new Voice { Wave = Wave.Noise, Freq = 5000, Attack = 0.03, Sustain = 0.02, Decay = 0.12, Cutoff = 1500, CutoffEnd = 7000, HighPass = 800, Volume = 0.8 },
        }, 0);

        // Capture fanfare: a bright rising arpeggio landing on a held major chord.
        var get = new List<Voice>();
        double[] arp = { 72, 76, 79, 84 };
        for (int i = 0; i < arp.Length; i++)
            get.Add(new Voice { Wave = Wave.Square, Start = i * 0.08, Freq = N(arp[i]), Duty = 0.25, Attack = 0.003, Sustain = 0.04, Decay = 0.1, Cutoff = 5000, Volume = 0.4 });
        foreach (var note in new double[] { 72, 76, 79, 84, 88 })
            get.Add(new Voice { Wave = note >= 84 ? Wave.Square : Wave.Triangle, Start = 0.34, Freq = N(note), Duty = 0.25, Attack = 0.01, Sustain = 0.35, Decay = 0.8, Cutoff = 4500, VibratoDepth = 0.12, Volume = 0.28 });
        get.Add(new Voice { Wave = Wave.Triangle, Start = 0.34, Freq = N(48), Attack = 0.01, Sustain = 0.3, Decay = 0.6, Volume = 0.5 });
        yield return ("Get", 1.9, get.ToArray(), 0.25);

        // Enemy burns away: a falling sizzle.
        yield return ("Defeat", 1.1, new[]
        {
            new Voice { Wave = Wave.Noise, Freq = 6000, Attack = 0.02, Sustain = 0.2, Decay = 0.8, Cutoff = 8000, CutoffEnd = 400, Volume = 0.7 },
            new Voice { Wave = Wave.Saw, Freq = 700, FreqEnd = 70, Attack = 0.01, Sustain = 0.1, Decay = 0.8, Cutoff = 3000, CutoffEnd = 300, VibratoDepth = 0.6, VibratoRate = 18, Volume = 0.45 },
            new Voice { Wave = Wave.Noise, Freq = 300, Attack = 0.01, Sustain = 0.3, Decay = 0.5, Cutoff = 2500, Drive = 3, Volume = 0.25 },
        }, 0);

        // Game over: a slow, sad chromatic fall onto a low minor note.
        var over = new List<Voice>();
        double[] fall = { 67, 66, 65 };
        for (int i = 0; i < fall.Length; i++)
        {
            over.Add(new Voice { Wave = Wave.Triangle, Start = i * 0.38, Freq = N(fall[i]), Attack = 0.02, Sustain = 0.22, Decay = 0.15, Volume = 0.6 });
            over.Add(new Voice { Wave = Wave.Square, Start = i * 0.38, Freq = N(fall[i] - 12), Duty = 0.3, Attack = 0.02, Sustain = 0.22, Decay = 0.15, Cutoff = 1500, Volume = 0.25 });
        }
        over.Add(new Voice { Wave = Wave.Triangle, Start = 1.14, Freq = N(64), FreqEnd = N(63.4), Attack = 0.03, Sustain = 0.4, Decay = 0.9, VibratoDepth = 0.25, VibratoRate = 5, Volume = 0.6 });
        over.Add(new Voice { Wave = Wave.Square, Start = 1.14, Freq = N(52), FreqEnd = N(51.4), Duty = 0.3, Attack = 0.03, Sustain = 0.4, Decay = 0.9, Cutoff = 1200, Volume = 0.3 });
        over.Add(new Voice { Wave = Wave.Triangle, Start = 1.14, Freq = N(40), Attack = 0.05, Sustain = 0.5, Decay = 0.8, Volume = 0.5 });
        // Long enough for the last note and its echoes to die away inside the file.
        yield return ("GameOver", 3.4, over.ToArray(), 0.2);

        // Parry: a high ringing clink.
        yield return ("Parry", 0.45, new[]
        {
            new Voice { Wave = Wave.Sine, Freq = 2480, FreqEnd = 2520, Attack = 0.001, Decay = 0.35, Volume = 0.5 },
            new Voice { Wave = Wave.Sine, Freq = 3790, Attack = 0.001, Decay = 0.25, Volume = 0.35 },
            new Voice { Wave = Wave.Sine, Freq = 5310, Attack = 0.001, Decay = 0.15, Volume = 0.25 },
            new Voice { Wave = Wave.Noise, Freq = 6000, Attack = 0.0005, Decay = 0.02, HighPass = 2000, Volume = 0.6 },
        }, 0.06);

        // Shop: a coin blip pair and a little bell.
        yield return ("Shop", 0.7, new[]
        {
            new Voice { Wave = Wave.Square, Freq = N(83), Duty = 0.5, Attack = 0.001, Sustain = 0.06, Decay = 0.02, Cutoff = 7000, Volume = 0.35 },
            new Voice { Wave = Wave.Square, Start = 0.07, Freq = N(88), Duty = 0.5, Attack = 0.001, Sustain = 0.12, Decay = 0.3, Cutoff = 7000, Volume = 0.35 },
            new Voice { Wave = Wave.Sine, Start = 0.07, Freq = N(100), Attack = 0.001, Decay = 0.5, Volume = 0.3 },
            new Voice { Wave = Wave.Sine, Start = 0.07, Freq = N(100) * 2.76, Attack = 0.001, Decay = 0.25, Volume = 0.12 },
        }, 0);

        // Turn banner: a broad swoosh with a rising tone beneath.
        yield return ("Turn", 0.55, new[]
        {
            new Voice { Wave = Wave.Noise, Freq = 5000, Attack = 0.15, Sustain = 0.05, Decay = 0.3, Cutoff = 500, CutoffEnd = 4500, HighPass = 300, Volume = 0.8 },
            new Voice { Wave = Wave.Sine, Freq = 260, FreqEnd = 520, Attack = 0.12, Sustain = 0.05, Decay = 0.3, Volume = 0.3 },
        }, 0);

        // Gain defence: a shimmering upward sweep.
        var shield = new List<Voice>
        {
            new Voice { Wave = Wave.Triangle, Freq = 400, FreqEnd = 1300, Attack = 0.05, Sustain = 0.2, Decay = 0.35, VibratoDepth = 0.5, VibratoRate = 22, Volume = 0.4 },
        };
        double[] up = { 67, 71, 74, 79, 83 };
        for (int i = 0; i < up.Length; i++)
            shield.Add(new Voice { Wave = Wave.Sine, Start = i * 0.05, Freq = N(up[i]), Attack = 0.005, Decay = 0.3, Volume = 0.3 });
        yield return ("Shield", 0.8, shield.ToArray(), 0.12);

        // Boss appears: a deep, slow hit with a dark rumble, under a brassy minor stab and a gong so that
        // it reads through a small speaker too.
        yield return ("Boss", 1.6, new[]
        {
            new Voice { Wave = Wave.Sine, Freq = 80, FreqEnd = 45, Attack = 0.005, Sustain = 0.15, Decay = 1.2, Punch = 0.5, Volume = 0.3 },
            new Voice { Wave = Wave.Saw, Freq = N(45), Attack = 0.01, Sustain = 0.3, Decay = 1.1, Cutoff = 900, CutoffEnd = 150, Volume = 0.3 },
            new Voice { Wave = Wave.Noise, Freq = 900, Attack = 0.002, Sustain = 0.05, Decay = 0.8, Cutoff = 1800, CutoffEnd = 200, Volume = 0.5 },
            new Voice { Wave = Wave.Saw, Freq = N(69), Attack = 0.008, Sustain = 0.25, Decay = 1.0, Cutoff = 2600, CutoffEnd = 500, Drive = 0.8, Volume = 0.6 },
            new Voice { Wave = Wave.Saw, Freq = N(72), Attack = 0.008, Sustain = 0.25, Decay = 1.0, Cutoff = 2600, CutoffEnd = 500, Drive = 0.8, Volume = 0.5 },
            new Voice { Wave = Wave.Saw, Freq = N(76), Attack = 0.008, Sustain = 0.25, Decay = 1.0, Cutoff = 2600, CutoffEnd = 500, Drive = 0.8, Volume = 0.5 },
            new Voice { Wave = Wave.Sine, Freq = 347, Attack = 0.002, Decay = 1.3, VibratoDepth = 0.05, VibratoRate = 3, Volume = 0.45 },
            new Voice { Wave = Wave.Sine, Freq = 563, Attack = 0.002, Decay = 1.0, Volume = 0.3 },
            new Voice { Wave = Wave.Sine, Freq = 911, Attack = 0.002, Decay = 0.7, Volume = 0.14 },
        }, 0);

        // Heal: a rising sparkle.
        var rec = new List<Voice>();
        double[] notes = { 72, 76, 79, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            rec.Add(new Voice { Wave = Wave.Sine, Start = i * 0.06, Freq = N(notes[i]), Attack = 0.004, Decay = 0.35, Volume = 0.4 });
            rec.Add(new Voice { Wave = Wave.Triangle, Start = i * 0.06, Freq = N(notes[i] + 12), Attack = 0.004, Decay = 0.15, Volume = 0.12 });
        }
        rec.Add(new Voice { Wave = Wave.Triangle, Freq = N(60), FreqEnd = N(72), Attack = 0.1, Sustain = 0.2, Decay = 0.4, Volume = 0.25 });
        yield return ("Recovery", 1.1, rec.ToArray(), 0.14);
    }
}
