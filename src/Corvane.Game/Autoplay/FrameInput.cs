using System.Numerics;
using Corvane.Engine;

namespace Corvane.Game.Autoplay;

/// <summary>What a player gives the game in one frame: at most one finger (the game reads one) and the keys held.</summary>
public readonly record struct FrameInput(Touch? Touch, uint KeysHeld)
{
    /// <summary>No finger, no key.</summary>
    public static FrameInput None => default;

    /// <summary>A frame with only a finger.</summary>
    public static FrameInput Finger(int id, TouchPhase phase, Vector2 position, Vector2 delta) => new(new Touch(id, phase, position, delta), 0u);

    /// <summary>True when <paramref name="key"/> is held in this frame.</summary>
    public bool Holds(Key key) => (KeysHeld & (1u << (int)key)) != 0;

    /// <summary>The mask with <paramref name="key"/> held too.</summary>
    public static uint With(uint mask, Key key) => mask | (1u << (int)key);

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
