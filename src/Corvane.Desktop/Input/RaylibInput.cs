using Corvane.Engine;
using Corvane.Game.Autoplay;
using Raylib_cs;

namespace Corvane.Desktop.Input;

/// <summary>The mouse (the finger) and the keys the game reads, once per frame. Nothing that happened between two frames is
/// lost: clicks come in order from the X server's raw events where it has them, and a key pressed and let go before
/// the frame still counts as held for that frame (raylib's queue of pressed keys keeps it). When the window loses
/// its focus a held press is cancelled, so nothing fires by itself and the press does not hang on the return.</summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private const int PressedCapacity = 32;

    /// <summary>
    /// A raylib key without a pair here does not reach the game through this source.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] Keys =
    {
        (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
        (KeyboardKey.Four, Key.Alpha4), (KeyboardKey.Five, Key.Alpha5), (KeyboardKey.Six, Key.Alpha6), (KeyboardKey.Seven, Key.Alpha7),
        (KeyboardKey.Eight, Key.Alpha8), (KeyboardKey.Nine, Key.Alpha9), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
    };

    private readonly PointerTracker _mouse = new();
    private readonly RawButtonEvents? _clicks = RawButtonEvents.TryOpen();
    private readonly int[] _pressed = new int[PressedCapacity];
    private int _pressedCount;
    private bool _wasSeen = true;

    /// <summary>Reads what happened since the last frame; call once per frame, before <see cref="Pressed"/> and <see cref="Next"/>.</summary>
    public void Poll(bool windowSeen)
    {
        _pressedCount = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0 && _pressedCount < PressedCapacity; key = Raylib.GetKeyPressed())
            _pressed[_pressedCount++] = key;
        _clicks?.Drain(_mouse, windowSeen && PointerInWindow());
        if (!windowSeen && _wasSeen) _mouse.Cancel();
        _wasSeen = windowSeen;
    }

    /// <summary>True when <paramref name="key"/> went down since the last frame, even if it is up again.</summary>
    public bool Pressed(KeyboardKey key)
    {
        for (int i = 0; i < _pressedCount; i++)
            if (_pressed[i] == (int)key) return true;
        return false;
    }

    public FrameInput Next(GameRuntime runtime)
    {
        // Touch screens reach us as the system's emulated mouse, so one pointer covers both.
        var touch = _mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left) && _wasSeen, Raylib.GetMousePosition(), runtime.Screen.Height);
        uint keys = 0;
        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].From) || Pressed(Keys[i].From)) keys = FrameInput.With(keys, Keys[i].To);
        return new FrameInput(touch, keys);
    }

    public void Dispose() => _clicks?.Dispose();

    private static bool PointerInWindow()
    {
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }
}
