using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Hud;

namespace Corvane.Game.Autoplay;

/// <summary>What a player gives the game in one frame: at most one finger (the game reads one), the keys held and,
/// in the bits above the keys, what the window's pause reads after the frame (<see cref="PlayPause"/>): the window out
/// of sight, P pressed, Escape pressed.</summary>
public readonly record struct FrameInput(Touch? Touch, uint KeysHeld)
{
    /// <summary>The window was out of sight (it lost the focus) at this frame.</summary>
    public const uint WindowUnseen = 1u << 29;

    /// <summary>P (the pause key) was pressed since the last frame.</summary>
    public const uint PausePressed = 1u << 30;

    /// <summary>Escape was pressed since the last frame (as the pause sees it).</summary>
    public const uint EscapePressed = 1u << 31;

    /// <summary>No finger, no key.</summary>
    public static FrameInput None => default;

    /// <summary>A frame with only a finger.</summary>
    public static FrameInput Finger(int id, TouchPhase phase, Vector2 position, Vector2 delta) => new(new Touch(id, phase, position, delta), 0u);

    /// <summary>True when <paramref name="key"/> is held in this frame.</summary>
    public bool Holds(Key key) => (KeysHeld & (1u << (int)key)) != 0;

    /// <summary>The mask with <paramref name="key"/> held too.</summary>
    public static uint With(uint mask, Key key) => mask | (1u << (int)key);

    /// <summary>True when the pause flag <paramref name="flag"/> (<see cref="WindowUnseen"/>, ...) is set.</summary>
    public bool Has(uint flag) => (KeysHeld & flag) != 0;

    /// <summary>This frame with the pause flags <paramref name="flags"/> set too.</summary>
    public FrameInput WithFlags(uint flags) => this with { KeysHeld = KeysHeld | flags };

    /// <summary>Gives this frame's input to the game, every key's state included, as the window does.</summary>
    public void FeedTo(InputState input)
    {
        if (Touch is { } t) input.FeedTouch(t);
        for (var k = Key.Alpha0; k <= Key.F3; k++) input.FeedKey(k, Holds(k));
    }
}

/// <summary>Whatever gives the game its input frame by frame: a person at the window, the scripted player, a replay.</summary>
public interface IInputSource
{
    /// <summary>The input for the coming frame of <paramref name="runtime"/>; called once per frame before its tick.</summary>
    FrameInput Next(GameRuntime runtime);
}

/// <summary>One frame of play, the same for a person at the window, the scripted player and a replay: the frame's
/// input, the tick, then the window's pause as the frame's flags say (a run without them is never paused).</summary>
public static class PlayStep
{
    /// <summary>Runs one frame of <paramref name="step"/> seconds of <paramref name="runtime"/> with <paramref name="input"/>.</summary>
    public static void Run(GameRuntime runtime, FrameInput input, float step)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        input.FeedTo(runtime.Input);
        runtime.Tick(step);
        PlayPause.Of(runtime).Update(!input.Has(FrameInput.WindowUnseen), input.Has(FrameInput.PausePressed), input.Has(FrameInput.EscapePressed));
    }
}
