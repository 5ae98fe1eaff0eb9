namespace ReefBounce.SoundGen;

/// <summary>The skin collection's sounds: a skin put on, the gacha's hop and its prize.</summary>
public static partial class Sounds
{
    // A property, not a field: the list of all sounds reads it while the class is being set up.
    private static (string Name, string What, Func<Clip> Make, bool Loop)[] CollectionSounds => new (string, string, Func<Clip>, bool)[]
    {
        ("ItemSelect", "a skin is put on: a soft double bubble pop", ItemSelect, false),
        ("GachaTick", "the gacha's picture hops: a short bright plink", GachaTick, false),
        ("GachaGet", "the gacha's prize: a chime run up into a bright brass chord with sparkles", GachaGet, false),
    };

    public static Clip ItemSelect()
    {
        var clip = new Clip(0.16);
        foreach (var (at, from, to) in new[] { (0.0, 520.0, 980.0), (0.06, 700.0, 1350.0) })
        {
            var osc = new Osc();
            var start = S(at);
            for (var i = 0; start + i < clip.Length; i++)
            {
                var t = i / (double)Clip.Rate;
                var f = from + (to - from) * (1 - Math.Exp(-t / 0.02));
                clip.Add(start + i, osc.Next(f) * Env.Pluck(t, 0.002, 0.025) * (at == 0 ? 0.8 : 1.0));
            }
        }
        return Finish(clip, fadeOut: 0.01);
    }

    public static Clip GachaTick()
    {
        var clip = new Clip(0.07);
        var osc = new Osc();
        ReadOnlySpan<double> bell = [1, 0, 0.35, 0, 0.12];
        for (var i = 0; i < clip.Length; i++)
        {
            var t = i / (double)Clip.Rate;
            // A glassy note that bends up a little as it starts, like a marble dropping into place.
            var f = 1568 * (1 + 0.08 * Math.Exp(-t / 0.004));
            clip.Add(i, osc.Next(f, bell) * Env.Pluck(t, 0.001, 0.016));
        }
        return Finish(clip, fadeOut: 0.008);
    }

    public static Clip GachaGet()
    {
        var clip = new Clip(1.9);
        // A quick chime run C6 E6 G6 C7, then a held C major brass chord, with sparkles over the top.
        double[] run = [1046.5, 1318.5, 1568.0, 2093.0];
        ReadOnlySpan<double> chime = [1, 0, 0.4, 0, 0.15, 0, 0.05];
        for (var n = 0; n < run.Length; n++)
        {
            var osc = new Osc();
            var start = S(0.06 * n);
            for (var i = 0; start + i < clip.Length && i < S(0.6); i++)
            {
                var t = i / (double)Clip.Rate;
                clip.Add(start + i, osc.Next(run[n], chime) * Env.Pluck(t, 0.002, 0.12) * 0.45);
            }
        }
        foreach (var f in new[] { 523.25, 659.25, 783.99, 1046.5 })
            AddBrass(clip, S(0.26), 1.5, f, level: 0.5, vibrato: true);
        var noise = new Noise(23);
        for (var k = 0; k < 14; k++)
        {
            var start = S(0.3 + noise.Range(0, 1.2));
            var f = noise.Range(2600, 4200);
            var osc = new Osc();
            var level = noise.Range(0.08, 0.18);
            for (var i = 0; start + i < clip.Length && i < S(0.12); i++)
            {
                var t = i / (double)Clip.Rate;
                clip.Add(start + i, osc.Next(f) * Env.Pluck(t, 0.001, 0.03) * level);
            }
        }
        return Finish(clip, fadeOut: 0.08);
    }
}
