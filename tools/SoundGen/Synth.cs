namespace ReefBounce.SoundGen;

/// <summary>A mono sound being made: samples at <see cref="Rate"/> Hz, -1..1, added into.</summary>
public sealed class Clip
{
    public const int Rate = 44100;

    public Clip(double seconds)
    {
        Samples = new float[(int)Math.Round(seconds * Rate)];
    }

    public float[] Samples { get; }
    public int Length => Samples.Length;
    public double Seconds => Length / (double)Rate;

    /// <summary>Adds a value at sample i; with <paramref name="wrap"/> an index past the end comes round to the start (a loop).</summary>
    public void Add(int i, double value, bool wrap = false)
    {
        if (wrap)
            i = ((i % Length) + Length) % Length;
        if (i >= 0 && i < Length)
            Samples[i] += (float)value;
    }

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    public double Rms => Samples.Length == 0 ? 0 : Math.Sqrt(Samples.Average(s => (double)s * s));

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="dbfs"/> (decibels below full scale).</summary>
    public void NormalizeTo(double dbfs)
    {
        var peak = Peak;
        if (peak <= 0)
            return;
        var gain = (float)(Math.Pow(10, dbfs / 20) / peak);
        for (var i = 0; i < Length; i++)
            Samples[i] *= gain;
    }

    /// <summary>
    /// Turns a loop round so that it begins where its wave first crosses zero: a loop has no ends to fade, but one
    /// started mid-wave jumps from silence to that level at once, a click.
    /// </summary>
    public void StartAtZeroCrossing()
    {
        var start = 0;
        for (var i = 1; i < Length; i++)
        {
            if (Samples[i - 1] < 0 == Samples[i] < 0)
                continue;
            start = MathF.Abs(Samples[i - 1]) < MathF.Abs(Samples[i]) ? i - 1 : i;
            break;
        }
        var turned = new float[Length];
        for (var k = 0; k < Length; k++)
            turned[k] = Samples[(start + k) % Length];
        turned.CopyTo(Samples, 0);
    }

    /// <summary>Short fades at both ends, so a one-shot starts and stops without a click.</summary>
    public void FadeEnds(double inSeconds = 0.002, double outSeconds = 0.01)
    {
        var fadeIn = (int)(inSeconds * Rate);
        var fadeOut = (int)(outSeconds * Rate);
        for (var i = 0; i < fadeIn && i < Length; i++)
            Samples[i] *= (float)(i / (double)fadeIn);
        for (var i = 0; i < fadeOut && i < Length; i++)
            Samples[Length - 1 - i] *= (float)(i / (double)fadeOut);
    }
}

/// <summary>Repeatable white noise (xorshift), so every run of the tool writes the same files.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1..1.</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>lo..hi.</summary>
    public double Range(double lo, double hi) => lo + (Next() + 1) / 2 * (hi - lo);
}

/// <summary>A sine oscillator whose frequency may change every sample (sweeps, vibrato) without jumps.</summary>
public sealed class Osc
{
    private double _phase;

    public double Next(double frequency)
    {
        var value = Math.Sin(_phase);
        _phase += 2 * Math.PI * frequency / Clip.Rate;
        if (_phase > 2 * Math.PI)
            _phase -= 2 * Math.PI;
        return value;
    }

    /// <summary>The sum of the first harmonics with the given weights (a brighter tone than a plain sine).</summary>
    public double Next(double frequency, ReadOnlySpan<double> harmonics)
    {
        var value = 0.0;
        for (var k = 0; k < harmonics.Length; k++)
        {
            // Harmonics above the audible band only add aliasing.
            if (frequency * (k + 1) < 16000)
                value += harmonics[k] * Math.Sin(_phase * (k + 1));
        }
        _phase += 2 * Math.PI * frequency / Clip.Rate;
        if (_phase > 2 * Math.PI * 64)
            _phase -= 2 * Math.PI * 64;
        return value;
    }
}

/// <summary>A state-variable filter (low, band and high pass at once); the cutoff may move every sample.</summary>
public sealed class Svf
{
    private double _low;
    private double _band;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <param name="q">Resonance: 0.5 gentle .. 10 sharp.</param>
    public void Next(double input, double cutoff, double q)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Clip.Rate / 6.0) / Clip.Rate);
        var damp = 1 / q;
        _low += f * _band;
        var high = input - _low - damp * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}

public static class Env
{
    /// <summary>A rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Smoothly 0 → 1 → 0 over 0..1, peaking at <paramref name="peakAt"/>.</summary>
    public static double Swell(double x, double peakAt)
    {
        if (x <= 0 || x >= 1)
            return 0;
        var u = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return u * u * (3 - 2 * u);
    }

    /// <summary>A note's loudness: attack, a hold at <paramref name="sustain"/>, a release at the end of its length.</summary>
    public static double Note(double t, double length, double attack, double sustain, double release)
    {
        if (t < 0 || t > length)
            return 0;
        var a = t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-(t - attack) / 0.08);
        var r = t > length - release ? (length - t) / release : 1;
        return a * r;
    }
}
