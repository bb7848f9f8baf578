using System.Diagnostics;
using System.Globalization;

namespace Nomlings.Bench;

/// <summary>Wall-clock time between consecutive frames, and its median and 99th percentile.</summary>
internal sealed class FrameTimes(int capacity = 0)
{
    private readonly List<double> _ms = new(capacity);
    private long _last;

    public int Count => _ms.Count;

    /// <summary>Marks the end of a frame; the first mark only starts the clock.</summary>
    public void Mark()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0)
            _ms.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
    }

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    /// <summary>Nearest-rank percentile.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0)
            return double.NaN;
        var sorted = _ms.Order().ToList();
        var rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"median {Median,6:F2} ms, p99 {P99,6:F2} ms over {Count} frames");
}
