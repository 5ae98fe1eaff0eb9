namespace ReefBounce.Desktop;

/// <summary>Times of many frames, in milliseconds: their mean and percentiles (nearest rank).</summary>
public sealed class FrameStats
{
    private readonly List<double> _samples;
    private double[]? _sorted;

    /// <param name="capacity">How many samples to make room for at once (so a measured loop does not grow the list).</param>
    public FrameStats(int capacity = 0) => _samples = new List<double>(capacity);

    public int Count => _samples.Count;

    /// <summary>The sample added <paramref name="index"/>th, from 0.</summary>
    public double this[int index] => _samples[index];

    public void Add(double milliseconds)
    {
        _samples.Add(milliseconds);
        _sorted = null;
    }

    public double Mean => _samples.Count == 0 ? 0 : _samples.Average();

    public double Max => _samples.Count == 0 ? 0 : _samples.Max();

    /// <summary>The smallest sample that at least <paramref name="fraction"/> of the samples do not exceed.</summary>
    public double Percentile(double fraction)
    {
        if (_samples.Count == 0)
            return 0;
        _sorted ??= _samples.Order().ToArray();
        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }

    public string Describe(string name) =>
        FormattableString.Invariant($"{name}: mean {Mean:F2} ms, 99th percentile {Percentile(0.99):F2} ms, max {Max:F2} ms");
}
