using System.Diagnostics;

namespace Corvane.Bench;

/// <summary>Small timing helpers: medians of repeated samples, and one-line results.</summary>
internal static class Measure
{
    /// <summary>Median of <paramref name="samples"/> runs of <paramref name="body"/>, in nanoseconds per run.</summary>
    public static double MedianNanoseconds(int samples, Action body)
    {
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Bytes allocated on this thread by <paramref name="runs"/> runs of <paramref name="body"/>, per run.</summary>
    public static double AllocatedBytesPerRun(int runs, Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }

    /// <summary>Prints one result as "name: value unit".</summary>
    public static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} {unit}");
}
