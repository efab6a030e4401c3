/*
 * Reads the left mouse button, the mouse position and a fixed set of keys from raylib and packs
 * them into one FrameInput. The pointer's state is kept between calls in a PointerTracker, so Next
 * belongs once in a frame: a second call with the button just pressed would report Stationary
 * instead of Began.
 */
using Corvane.Engine;
using Corvane.Game.Autoplay;
using Raylib_cs;

namespace Corvane.Desktop.Input;

/// <summary>The mouse (the finger) and the keys the game reads, sampled once per frame.</summary>
internal sealed class RaylibInput : IInputSource
{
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

    private readonly PointerTracker _mouse = new() { FingerId = 0 };

    public FrameInput Next(GameRuntime runtime)
    {
        // Touch screens reach us as the system's emulated mouse, so one pointer covers both.
        var touch = _mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition(), runtime.Screen.Height);
        uint keys = 0;
        // IsKeyDown tells held, not just pressed, so a key stays in the mask for as long as it is
        // down.
        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].From)) keys = FrameInput.With(keys, Keys[i].To);
        return new FrameInput(touch, keys);
    }
}
