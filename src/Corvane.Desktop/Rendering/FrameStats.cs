namespace Corvane.Desktop.Rendering;

/// <summary>
/// The frames of the last second, for the stats overlay: how many there were and the median time between them.
/// Times are the wall clock's, in seconds, handed in once a frame; nothing is allocated after construction.
/// </summary>
public sealed class FrameStats
{
    /// <summary>How far back the figures look, in seconds.</summary>
    public const double Window = 1.0;

    private readonly double[] _stamps;
    private readonly double[] _scratch;
    private int _first, _count;

    /// <param name="capacity">Most frames the window holds (frames beyond it push the oldest out early).</param>
    public FrameStats(int capacity = 2048)
    {
        _stamps = new double[capacity];
        _scratch = new double[capacity];
    }

    /// <summary>Frames that ended within the last second (the newest included).</summary>
    public int FramesPerSecond => _count;

    /// <summary>The median time between two frames in the window, in milliseconds (0 with fewer than two frames).</summary>
    public double MedianMilliseconds { get; private set; }

    /// <summary>Notes a frame that ended at <paramref name="seconds"/> (a clock that only goes forward).</summary>
    public void Add(double seconds)
    {
        if (_count == _stamps.Length) Drop();
        _stamps[(_first + _count) % _stamps.Length] = seconds;
        _count++;
        while (seconds - _stamps[_first] >= Window) Drop();
        MedianMilliseconds = Median();
    }

    private void Drop()
    {
        _first = (_first + 1) % _stamps.Length;
        _count--;
    }

    private double Median()
    {
        int gaps = _count - 1;
        if (gaps <= 0) return 0;
        for (int i = 0; i < gaps; i++)
            _scratch[i] = _stamps[(_first + i + 1) % _stamps.Length] - _stamps[(_first + i) % _stamps.Length];
        Array.Sort(_scratch, 0, gaps);
        double m = gaps % 2 == 1 ? _scratch[gaps / 2] : (_scratch[gaps / 2 - 1] + _scratch[gaps / 2]) * 0.5;
        return m * 1000.0;
    }
}
