using System.Diagnostics;

namespace Overtake.Bench;

/// <summary>Timing helpers: warm up, then the median of repeated runs.</summary>
public static class Measure
{
    /// <summary>Median seconds of one call over <paramref name="runs"/> calls after <paramref name="warmup"/> untimed ones.</summary>
    public static double MedianSeconds(Action run, int runs, int warmup)
    {
        for (int i = 0; i < warmup; i++)
        {
            run();
        }

        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        return Median(times);
    }

    /// <summary>Bytes allocated on this thread per call, averaged over <paramref name="calls"/> calls after one warm-up call.</summary>
    public static double BytesPerCall(Action run, int calls)
    {
        run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
        {
            run();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    public static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
