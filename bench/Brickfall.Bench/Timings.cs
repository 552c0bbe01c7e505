/*
 * Collects samples into a fixed buffer and sorts the filled part in place only when a quantile is
 * read after new samples.
 */
using System.Globalization;

namespace Brickfall.Bench;

/// <summary>Per-call times in milliseconds, summarised as p50, p99 and max.</summary>
internal sealed class Timings(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private int _count;
    private bool _sorted;

    public void Add(double ms)
    {
        // Throws once capacity samples are in, since the buffer never grows.
        _ms[_count++] = ms;
        _sorted = false;
    }

    public double P50 => Quantile(0.50);

    public double P99 => Quantile(0.99);

    public double Max => Quantile(1.0);

    /// <summary>"name_p50=… name_p99=… name_max=…".</summary>
    public string Format(string name) => string.Create(CultureInfo.InvariantCulture, $"{name}_p50={P50:F4} {name}_p99={P99:F4} {name}_max={Max:F4}");

    private double Quantile(double q)
    {
        if (_count == 0) return double.NaN;
        if (!_sorted)
        {
            Array.Sort(_ms, 0, _count);
            _sorted = true;
        }

        // Nearest rank, halves rounded up: with 5 samples, 0.99 gives (int)(3.96 + 0.5) = 4, the
        // largest.
        return _ms[Math.Min(_count - 1, (int)(q * (_count - 1) + 0.5))];
    }
}
