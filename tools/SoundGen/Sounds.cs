namespace ReefBounce.SoundGen;

/// <summary>
/// The game's sound effects, made from sines, noise and filters. Every clip peaks at <see cref="PeakDbfs"/>
/// (the held failure tone 3 dB lower); lengths are kept as short as the sound allows, so that quick repeats stay clean.
/// </summary>
public static partial class Sounds
{
    /// <summary>The loudest sample of every clip, in decibels below full scale: loud, with room to spare.</summary>
    public const double PeakDbfs = -3.0;

    public static IReadOnlyList<(string Name, string What, Func<Clip> Make, bool Loop)> All { get; } = new (string, string, Func<Clip>, bool)[]
    {
        ("Tap", "the pointer grabs the creature: a soft rising bloop", Tap, false),
        ("Start", "the launch: an underwater whoosh with a few bubbles", Start, false),
        ("Bounce", "the creature bounces off a wall: a soft thunk and boing", Bounce, false),
        ("Swim", "the swimming loop: bubbles and strokes over a water bed, seamless", Swim, true),
        ("Bite", "a fish is eaten: a chomp", Bite, false),
        ("Coin", "a coin: two bright notes", Coin, false),
        ("Star", "a star: a sparkling rising arpeggio", Star, false),
        ("Click", "a button: a short click", Click, false),
        ("Fanfare", "the level is cleared: a little brass fanfare", Fanfare, false),
        ("Fail", "the level is failed: a falling wah-wah", Fail, false),
        ("RouletteTick", "the star roulette moves on: a wooden tick", RouletteTick, false),
    }.Concat(CollectionSounds).Concat(RewardSounds).ToArray();

    private static int S(double seconds) => (int)Math.Round(seconds * Clip.Rate);

    public static Clip Tap()
    {
        var clip = new Clip(0.09);
        var osc = new Osc();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            var f = 620 + 520 * (1 - Math.Exp(-t / 0.018));
            clip.Add(i, Env.Pluck(t, 0.002, 0.022) * (osc.Next(f) * 0.85 + 0.15 * Math.Sin(2 * Math.PI * 2 * f * t)));
        }
        return Finish(clip);
    }

    public static Clip Start()
    {
        var clip = new Clip(0.6);
        var noise = new Noise(11);
        var filter = new Svf();
        var muffle = new Svf();
        var sub = new Osc();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            var x = t / clip.Seconds;
            // The band of noise sweeps up as the creature shoots off, then settles; under water the hiss is muffled.
            var cutoff = 350 + 2600 * Env.Swell(x, 0.3);
            filter.Next(noise.Next(), cutoff, 1.6);
            muffle.Next(filter.Band, 3200, 0.7);
            var whoosh = muffle.Low * Env.Swell(x, 0.22);
            var body = 0.35 * sub.Next(170 - 80 * x) * Env.Swell(x, 0.15);
            clip.Add(i, whoosh + body);
        }
        AddBubbles(clip, new Noise(12), count: 5, from: 0.25, to: 0.55, level: 0.35, wrap: false);
        return Finish(clip);
    }

    public static Clip Bounce()
    {
        var clip = new Clip(0.3);
        var osc = new Osc();
        var noise = new Noise(21);
        var thump = new Svf();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            // Boing: the pitch falls and wobbles, the wobble dying away.
            var wobble = 1 + 0.09 * Math.Exp(-t / 0.07) * Math.Sin(2 * Math.PI * 17 * t);
            var f = (180 + 160 * Math.Exp(-t / 0.05)) * wobble;
            var tone = osc.Next(f) * Env.Pluck(t, 0.003, 0.075);
            thump.Next(noise.Next(), 420, 0.8);
            var hit = thump.Low * 2.5 * Env.Pluck(t, 0.001, 0.012);
            clip.Add(i, tone + hit);
        }
        return Finish(clip);
    }

    /// <summary>Seamless: everything is laid out around a circle of the clip's length, and the water bed's filter starts warm.</summary>
    public static Clip Swim()
    {
        var clip = new Clip(2.4);
        var length = clip.Length;
        // The water bed: low-passed noise, breathing twice per loop; filtered over the loop twice so that its end runs into its start.
        var noise = new Noise(31);
        var bedNoise = new double[length];
        for (var i = 0; i < length; i++)
            bedNoise[i] = noise.Next();
        var bed = new Svf();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                bed.Next(bedNoise[i], 520, 0.7);
                if (pass == 1)
                {
                    var breath = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 2 * i / length);
                    clip.Add(i, bed.Low * 0.9 * breath);
                }
            }
        }
        // Two strokes per loop: a swish of brighter noise.
        var swish = new Svf();
        var muffle = new Svf();
        var strokeNoise = new Noise(32);
        var strokeSamples = new double[length];
        for (var i = 0; i < length; i++)
            strokeSamples[i] = strokeNoise.Next();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var x = i / (double)length * 2 % 1;
                swish.Next(strokeSamples[i], 900 + 700 * Env.Swell(x, 0.35), 1.2);
                muffle.Next(swish.Band, 2600, 0.7);
                if (pass == 1)
                    clip.Add(i, muffle.Low * 0.7 * Env.Swell(x, 0.35));
            }
        }
        AddBubbles(clip, new Noise(33), count: 16, from: 0, to: 1, level: 0.55, wrap: true);
        clip.NormalizeTo(PeakDbfs);
        clip.StartAtZeroCrossing();
        return clip; // no fades: a loop has no ends
    }

    public static Clip Bite()
    {
        var clip = new Clip(0.22);
        var noise = new Noise(41);
        var crunch = new Svf();
        var gulp = new Osc();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            crunch.Next(noise.Next(), 1700, 1.4);
            var jaws = Env.Pluck(t, 0.001, 0.018) + 0.6 * Env.Pluck(t - 0.075, 0.001, 0.022);
            var tone = gulp.Next(170 * Math.Exp(-t / 0.12) + 70) * Env.Pluck(t - 0.01, 0.004, 0.05);
            clip.Add(i, crunch.Band * 1.6 * jaws + tone * 0.7);
        }
        return Finish(clip);
    }

    public static Clip Coin()
    {
        var clip = new Clip(0.45);
        ReadOnlySpan<double> timbre = [1, 0.18, 0.3, 0, 0.08];
        var osc = new Osc();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            var second = t >= 0.075;
            var f = second ? 1318.5 : 987.77; // B5, then E6
            var env = second ? Env.Pluck(t - 0.075, 0.002, 0.12) : Env.Pluck(t, 0.002, 0.5);
            // The second note takes over from where the first has got to over its attack: cut off at once, the
            // first note fell from most of its loudness to nothing in one sample, a click in every coin.
            if (second && t - 0.075 < 0.002)
                env = Env.Pluck(t, 0.002, 0.5) + (1 - Env.Pluck(t, 0.002, 0.5)) * (t - 0.075) / 0.002;
            clip.Add(i, osc.Next(f, timbre) * env);
        }
        return Finish(clip);
    }

    public static Clip Star()
    {
        var clip = new Clip(0.9);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0]; // C6 E6 G6 C7
        for (var n = 0; n < notes.Length; n++)
            AddBell(clip, S(n * 0.07), notes[n], decay: 0.22 + 0.08 * n, level: 0.8);
        // Shimmer: tiny high blips scattered over the tail.
        var noise = new Noise(51);
        for (var k = 0; k < 14; k++)
            AddBell(clip, S(noise.Range(0.15, 0.6)), noise.Range(3200, 5200), decay: 0.03, level: 0.12);
        return Finish(clip);
    }

    public static Clip Click()
    {
        var clip = new Clip(0.045);
        var osc = new Osc();
        var noise = new Noise(61);
        var tick = new Svf();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            tick.Next(noise.Next(), 4000, 0.8);
            clip.Add(i, osc.Next(1750) * Env.Pluck(t, 0.0008, 0.007) + tick.High * 0.6 * Env.Pluck(t, 0.0003, 0.0015));
        }
        return Finish(clip, fadeOut: 0.005);
    }

    public static Clip Fanfare()
    {
        var clip = new Clip(1.75);
        // G4 C5 E5 G5, then a held C major chord.
        (double At, double Length, double[] Freqs)[] score =
        [
            (0.00, 0.13, [392.0]),
            (0.13, 0.13, [523.25]),
            (0.26, 0.13, [659.25]),
            (0.39, 0.24, [783.99]),
            (0.64, 1.08, [523.25, 659.25, 783.99, 1046.5]),
        ];
        foreach (var (at, length, freqs) in score)
        {
            foreach (var f in freqs)
                AddBrass(clip, S(at), length, f, level: 1.0 / Math.Sqrt(freqs.Length), vibrato: length > 0.5);
        }
        return Finish(clip, fadeOut: 0.05);
    }

    public static Clip Fail()
    {
        var clip = new Clip(1.25);
        // G4, F#4, F4, then a long E4 that droops.
        (double At, double Length, double Freq)[] score = [(0.0, 0.22, 392.0), (0.24, 0.22, 369.99), (0.48, 0.22, 349.23), (0.72, 0.5, 329.63)];
        ReadOnlySpan<double> soft = [1, 0, 0.11, 0, 0.04, 0, 0.02];
        foreach (var (at, length, freq) in score)
        {
            var osc = new Osc();
            var start = S(at);
            for (var i = 0; i < S(length); i++)
            {
                var t = i / (double)Clip.Rate;
                var last = length > 0.3;
                var vibrato = last ? 1 + 0.012 * Math.Sin(2 * Math.PI * 5 * t) : 1;
                var droop = last ? 1 - 0.05 * t / length : 1;
                // The "wah": the tone opens up and closes again within each note.
                var wah = 0.55 + 0.45 * Env.Swell(t / length, 0.35);
                clip.Add(start + i, osc.Next(freq * vibrato * droop, soft) * wah * Env.Note(t, length, 0.02, 0.8, 0.06));
            }
        }
        // A held, buzzy tone sounds much louder than a blip of the same peak: this one is kept 3 dB down.
        return Finish(clip, fadeOut: 0.04, peak: PeakDbfs - 3);
    }

    public static Clip RouletteTick()
    {
        var clip = new Clip(0.035);
        var noise = new Noise(71);
        var knock = new Svf();
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            knock.Next(noise.Next(), 2600, 6);
            var wood = Math.Sin(2 * Math.PI * 2300 * t) * 0.6 + Math.Sin(2 * Math.PI * 3450 * t) * 0.3;
            clip.Add(i, (wood + knock.Band * 0.5) * Env.Pluck(t, 0.0005, 0.005));
        }
        return Finish(clip, fadeOut: 0.004);
    }

    private static Clip Finish(Clip clip, double fadeOut = 0.01, double peak = PeakDbfs)
    {
        clip.FadeEnds(0.001, fadeOut);
        clip.NormalizeTo(peak);
        return clip;
    }

    /// <summary>Bubbles: short sine chirps rising in pitch, each dying away quickly.</summary>
    private static void AddBubbles(Clip clip, Noise noise, int count, double from, double to, double level, bool wrap)
    {
        for (var b = 0; b < count; b++)
        {
            var start = (int)(noise.Range(from, to) * clip.Length);
            var f0 = noise.Range(450, 1300);
            var duration = noise.Range(0.03, 0.07);
            var loudness = level * noise.Range(0.4, 1.0);
            var osc = new Osc();
            for (var i = 0; i < S(duration); i++)
            {
                var t = i / (double)Clip.Rate;
                var f = f0 * (1 + 1.8 * t / duration);
                clip.Add(start + i, osc.Next(f) * loudness * Env.Pluck(t, 0.002, duration / 3), wrap);
            }
        }
    }

    /// <summary>A bell: a sine with a quieter, faster-dying partial at 2.76 times its pitch.</summary>
    private static void AddBell(Clip clip, int start, double frequency, double decay, double level)
    {
        for (var i = 0; start + i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            var v = Math.Sin(2 * Math.PI * frequency * t) * Env.Pluck(t, 0.002, decay)
                    + 0.35 * Math.Sin(2 * Math.PI * 2.76 * frequency * t) * Env.Pluck(t, 0.001, decay / 3);
            if (t > decay * 8)
                break;
            clip.Add(start + i, v * level);
        }
    }

    /// <summary>A brass-like note: a bright harmonic tone whose upper harmonics come in over its first moments.</summary>
    private static void AddBrass(Clip clip, int start, double length, double frequency, double level, bool vibrato)
    {
        var osc = new Osc();
        Span<double> harmonics = stackalloc double[8];
        for (var i = 0; i < S(length); i++)
        {
            var t = i / (double)Clip.Rate;
            var bright = Math.Min(1, t / 0.04);
            for (var k = 0; k < harmonics.Length; k++)
                harmonics[k] = (k == 0 ? 1 : bright * 0.55) / (k + 1);
            var f = frequency * (vibrato ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3) : 1);
            var env = Env.Note(t, length, 0.015, 0.75, vibrato ? 0.35 : 0.03);
            clip.Add(start + i, osc.Next(f, harmonics) * env * level * 0.5);
        }
    }
}
