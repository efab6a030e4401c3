using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Bench;

/// <summary>Median, 95th and 99th percentile and slowest of a set of timed runs, in nanoseconds per run.</summary>
internal readonly record struct Timing(double Median, double P95, double P99, double Max)
{
    /// <summary>The figures of the recorded samples (in nanoseconds).</summary>
    public static Timing Of(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double At(double share) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
        return new Timing(sorted[sorted.Length / 2], At(0.95), At(0.99), sorted[^1]);
    }

    /// <summary>Every figure divided by <paramref name="divisor"/> (per item of a run).</summary>
    public Timing Per(double divisor) => new(Median / divisor, P95 / divisor, P99 / divisor, Max / divisor);
}

/// <summary>
/// The benches' one way of measuring. Code is first run for a stretch of wall time, so .NET's tiered compiler has
/// replaced the first, unoptimised code before anything is timed; then each run is timed on its own and reported
/// as median, 95th percentile and maximum.
/// </summary>
internal static class Measure
{
    /// <summary>How long code runs before it is timed (tiered compilation promotes hot methods within a second or two).</summary>
    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Runs <paramref name="body"/> over and over for <see cref="WarmUpTime"/> (or <paramref name="time"/>),
    /// and at least ten times.</summary>
    public static void WarmUp(Action body, TimeSpan? time = null)
    {
        var limit = time ?? WarmUpTime;
        var clock = Stopwatch.StartNew();
        for (int runs = 0; runs < 10 || clock.Elapsed < limit; runs++) body();
    }

    /// <summary>Times <paramref name="samples"/> runs of <paramref name="body"/> one by one.</summary>
    public static Timing Time(int samples, Action body)
    {
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
        }
        return Timing.Of(times);
    }

    /// <summary>Times <paramref name="samples"/> runs of <paramref name="body"/> one by one, in wall time and in the CPU
    /// time of this thread (which a loaded machine's other work does not add to; zeros where the system gives none).</summary>
    public static (Timing Wall, Timing Cpu) TimeWithCpu(int samples, Action body)
    {
        var wall = new double[samples];
        var cpu = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long c0 = ThreadCpuNanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            body();
            wall[i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
            cpu[i] = ThreadCpuNanoseconds() - c0;
        }
        return (Timing.Of(wall), Timing.Of(cpu));
    }

    private static long ThreadCpuNanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        return clock_gettime(ThreadCpuClock, out var now) == 0 ? now.Seconds * 1_000_000_000L + now.Nanoseconds : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Warms <paramref name="body"/> up, then times <paramref name="samples"/> runs.</summary>
    public static Timing WarmAndTime(int samples, Action body)
    {
        WarmUp(body);
        return Time(samples, body);
    }

    /// <summary>Times <paramref name="samples"/> runs of every one of <paramref name="sides"/>, one run of each in turn,
    /// so the machine's noise falls on all of them alike; each side's timing and bytes allocated on this thread per run.</summary>
    public static (Timing Timing, double Bytes)[] InTurns(int samples, params Action[] sides)
    {
        var times = new double[sides.Length][];
        var bytes = new long[sides.Length];
        for (int s = 0; s < sides.Length; s++) times[s] = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            for (int s = 0; s < sides.Length; s++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                sides[s]();
                times[s][i] = Stopwatch.GetElapsedTime(t0).TotalNanoseconds;
                bytes[s] += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        var result = new (Timing, double)[sides.Length];
        for (int s = 0; s < sides.Length; s++) result[s] = (Timing.Of(times[s]), bytes[s] / (double)samples);
        return result;
    }

    /// <summary>Bytes allocated on this thread by <paramref name="runs"/> runs of <paramref name="body"/>, per run.</summary>
    public static double AllocatedBytesPerRun(int runs, Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }

    /// <summary>Nanoseconds per unit for <see cref="Report(string, Timing, string)"/>.</summary>
    public static double NanosecondsPer(string unit) => unit switch
    {
        "ns" => 1,
        "us" => 1e3,
        "ms" => 1e6,
        "s" => 1e9,
        _ => throw new ArgumentException($"not a time unit: {unit}", nameof(unit)),
    };

    /// <summary>Prints a timing as "name: median unit (p95 …, max …)".</summary>
    public static void Report(string name, Timing timing, string unit)
    {
        double scale = NanosecondsPer(unit);
        Console.WriteLine($"{name}: {Format(timing.Median / scale)} {unit} (p95 {Format(timing.P95 / scale)}, max {Format(timing.Max / scale)})");
    }

    /// <summary>Prints one result as "name: value unit".</summary>
    public static void Report(string name, double value, string unit) => Console.WriteLine($"{name}: {Format(value)} {unit}");

    /// <summary>Prints a ratio as "name: 1.23".</summary>
    public static void Ratio(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.00", Invariant)}");

    private static string Format(double value) => value.ToString("0.##", Invariant);
}
