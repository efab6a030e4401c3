namespace Corvane.Game.Characters;

/// <summary>
/// Moments something is owed at, in the order they fall due, for delays that would otherwise each start a routine
/// (and make garbage with every shot). All delays held in one queue are equal, so they fall due in the order added.
/// </summary>
public sealed class DueTimes(int capacity)
{
    private readonly double[] _at = new double[capacity];
    private int _first, _count;

    /// <summary>Moments still owed.</summary>
    public int Count => _count;

    /// <summary>Owes one at <paramref name="at"/>; false (nothing added) when the queue is full.</summary>
    public bool Add(double at)
    {
        if (_count == _at.Length) return false;
        _at[(_first + _count) % _at.Length] = at;
        _count++;
        return true;
    }

    /// <summary>Takes the earliest moment if it has come by <paramref name="now"/>.</summary>
    public bool TakeDue(double now)
    {
        if (_count == 0 || now < _at[_first]) return false;
        _first = (_first + 1) % _at.Length;
        _count--;
        return true;
    }
}
