namespace ReefBounce.SoundGen;

/// <summary>The sounds of the reward scenes.</summary>
public static partial class Sounds
{
    private static (string Name, string What, Func<Clip> Make, bool Loop)[] RewardSounds => new (string, string, Func<Clip>, bool)[]
    {
        ("Prize", "the roulette stops on a prize: a bell run and a bright ta-da", Prize, false),
        ("Present", "the present is opened: a sparkle, bubbles and a bell chord", Present, false),
    };

    /// <summary>The roulette's win: four quick bells up a major chord, then a short brass chord over a shimmer.</summary>
    public static Clip Prize()
    {
        var clip = new Clip(1.3);
        double[] run = [783.99, 987.77, 1174.66, 1567.98]; // G5 B5 D6 G6
        for (var n = 0; n < run.Length; n++)
            AddBell(clip, S(n * 0.06), run[n], decay: 0.18, level: 0.55);
        double[] chord = [392.0, 493.88, 587.33, 783.99]; // G major
        foreach (var f in chord)
            AddBrass(clip, S(0.26), 0.85, f, level: 0.5, vibrato: true);
        var noise = new Noise(91);
        for (var k = 0; k < 18; k++)
            AddBell(clip, S(noise.Range(0.28, 1.0)), noise.Range(3000, 5600), decay: 0.035, level: 0.12);
        return Finish(clip, fadeOut: 0.08);
    }

    /// <summary>The progress reward: a rising sparkle with bubbles, landing on a soft bell chord.</summary>
    public static Clip Present()
    {
        var clip = new Clip(1.4);
        var noise = new Noise(97);
        for (var k = 0; k < 12; k++)
        {
            var at = 0.02 * k + noise.Range(0, 0.01);
            AddBell(clip, S(at), 1400 + 220 * k, decay: 0.06, level: 0.3);
        }
        AddBubbles(clip, new Noise(98), count: 6, from: 0.02, to: 0.3, level: 0.3, wrap: false);
        double[] chord = [523.25, 659.25, 783.99, 1046.5]; // C major
        for (var n = 0; n < chord.Length; n++)
            AddBell(clip, S(0.3 + 0.02 * n), chord[n], decay: 0.5, level: 0.5);
        for (var k = 0; k < 10; k++)
            AddBell(clip, S(noise.Range(0.4, 1.1)), noise.Range(3400, 5200), decay: 0.03, level: 0.1);
        return Finish(clip, fadeOut: 0.1);
    }
}
