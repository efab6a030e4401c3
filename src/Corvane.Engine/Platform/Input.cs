using System.Numerics;

namespace Corvane.Engine;

/// <summary>Phase of one touch in the current frame.</summary>
#pragma warning disable CS1591 // the phases say what they are
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
#pragma warning restore CS1591

/// <summary>One finger on the screen: position in pixels from the bottom-left corner, +y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Keys the game reads. The digit keys are those of the main row.</summary>
public enum Key
{
#pragma warning disable CS1591 // each key is named by its cap
    None = 0,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Enter, Tab, Backspace, Left, Right, Up, Down, F1, F2, F3,
#pragma warning restore CS1591
}

/// <summary>
/// The input of the current frame: touches and held keys, as fed by the host before the frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _incoming = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldIncoming = new bool[KeyCount];
    private readonly bool[] _heldBefore = new bool[KeyCount];

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame (0 .. <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>True while the key is held down this frame.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>True on the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _held[(int)key] && !_heldBefore[(int)key];

    /// <summary>True on the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    /// <summary>Queues a touch for the next frame (hosts call this).</summary>
    public void FeedTouch(in Touch touch) => _incoming.Add(touch);

    /// <summary>Sets whether a key is held for the next frame and after (hosts call this).</summary>
    public void FeedKey(Key key, bool held) => _heldIncoming[(int)key] = held;

    internal void BeginFrame()
    {
        _touches.Clear();
        _touches.AddRange(_incoming);
        _incoming.Clear();
        Array.Copy(_held, _heldBefore, KeyCount);
        Array.Copy(_heldIncoming, _held, KeyCount);
    }
}
