namespace ReefBounce.Platform;

/// <summary>
/// The run's random numbers. Integer ranges include the minimum and exclude the maximum;
/// float ranges include both ends. Seedable so that tests and the stage solver repeat.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    /// <param name="seed">Null picks one at random; <see cref="Seed"/> tells which, so any run can be played again.</param>
    public RandomSource(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        _random = new Random(Seed);
    }

    /// <summary>The seed the numbers started from (the last one given to <see cref="Reseed"/>).</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); min itself when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        const int steps = 1 << 24;
        var t = _random.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}
