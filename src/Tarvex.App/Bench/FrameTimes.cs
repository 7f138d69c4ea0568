namespace Tarvex.App.Bench;

/// <summary>Milliseconds of a run of frames, with the summaries the benches print.</summary>
public sealed class FrameTimes(int capacity = 4096)
{
    private readonly List<double> values = new(capacity);
    private double[]? sorted;

    public int Count => values.Count;

    public void Add(double milliseconds)
    {
        values.Add(milliseconds);
        sorted = null;
    }

    public double Mean
    {
        get
        {
            if (values.Count == 0) return double.NaN;
            var sum = 0.0;
            foreach (var v in values) sum += v;
            return sum / values.Count;
        }
    }

    public double Median => Percentile(50);

    /// <summary>The value below which <paramref name="percent"/> of the frames fall (nearest rank); NaN when empty.</summary>
    public double Percentile(double percent)
    {
        if (values.Count == 0) return double.NaN;
        sorted ??= Sorted();
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private double[] Sorted()
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy;
    }
}
