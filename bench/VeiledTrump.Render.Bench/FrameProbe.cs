/*
 * Collects frame times for a benchmark run: the host calls OnFrame after each frame, and
 * Percentile and AllocatedBytes are read once the run is over.
 */
using System.Diagnostics;

namespace VeiledTrump.Render.Bench;

/// <summary>Frame intervals and heap allocation of the window thread, measured after a warm-up.</summary>
internal sealed class FrameProbe
{
    private readonly int _warmup;
    private readonly double[] _ms;
    private readonly Stopwatch _clock = new();
    private int _frame;
    private long _allocStart;

    public FrameProbe(int warmup, int measured)
    {
        _warmup = warmup;
        _ms = new double[measured];
    }

    public int Total => _warmup + _ms.Length;
    public long AllocatedBytes { get; private set; }
    public int Measured => Math.Max(0, Math.Min(_frame - _warmup, _ms.Length));

    /// <summary>Called once after every shown frame.</summary>
    public void OnFrame()
    {
        // With 120 warm-up and 600 measured frames, call 121 gives i = 0 and only sets the
        // baselines; calls 122 to 721 fill slots 0 to 599.
        int i = _frame - _warmup;
        if (i == 0) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (i > 0 && i <= _ms.Length) _ms[i - 1] = _clock.Elapsed.TotalMilliseconds;
        if (i == _ms.Length) AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _clock.Restart();
        _frame++;
    }

    public double Percentile(double p)
    {
        var copy = _ms[..Measured];
        Array.Sort(copy);
        if (copy.Length == 0) return double.NaN;
        // Nearest rank: for 600 samples, p = 0.95 gives 569.05, so index 569.
        return copy[Math.Clamp((int)Math.Round(p * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
