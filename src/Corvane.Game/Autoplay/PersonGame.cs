using Corvane.Engine;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Real time turned into fixed game steps of <see cref="RunRecorder.FrameStep"/>: the time of each drawn frame is
/// gathered and as many whole steps as it holds are run. A drawn frame a little early or late still takes one step
/// (within a quarter of a step), so a display at 60 Hz steps once a frame without stutter; a stall runs at most
/// <see cref="MaxStepsPerFrame"/> steps and lets the rest go, so the game slows down rather than racing to catch up.
/// </summary>
public sealed class FixedSteps
{
    /// <summary>Most steps one drawn frame runs.</summary>
    public const int MaxStepsPerFrame = 4;

    private const float Slack = 0.25f;
    private const float Step = RunRecorder.FrameStep;

    private float _behind;

    /// <summary>How many steps a drawn frame of <paramref name="realSeconds"/> runs.</summary>
    public int Take(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0f) _behind += MathF.Min(realSeconds, GameClock.MaximumFrameStep);
        int steps = Math.Min((int)MathF.Floor(_behind / Step + Slack), MaxStepsPerFrame);
        _behind = steps == MaxStepsPerFrame ? 0f : _behind - steps * Step;
        return steps;
    }

    /// <summary>Forgets the time gathered (after the game waited, for a watch): the next frame starts afresh.</summary>
    public void Restart() => _behind = 0f;
}

/// <summary>
/// The frames of a person's game at the window: fixed steps (<see cref="FixedSteps"/>), each with the finger's input
/// and, on the first after a drawn frame, the window's pause presses, recorded when the game records its levels, so a
/// level plays exactly as its recording replays.
/// </summary>
public sealed class PersonGame(GameRuntime runtime, IInputSource finger)
{
    private const float Step = RunRecorder.FrameStep;

    private readonly FixedSteps _steps = new();
    private uint _pauseFlags;

    /// <summary>Runs the steps <paramref name="realSeconds"/> of real time call for, the first with
    /// <paramref name="pauseFlags"/> (<see cref="FrameInput.PausePressed"/>, …; kept for the next step when none runs
    /// now); returns how many ran.</summary>
    public int Advance(float realSeconds, uint pauseFlags)
    {
        _pauseFlags |= pauseFlags;
        int steps = _steps.Take(realSeconds);
        var recorder = RunRecorder.Of(runtime);
        for (int i = 0; i < steps; i++)
        {
            // The window out of sight holds for every step of the frame; a press counts once.
            var input = finger.Next(runtime).WithFlags(i == 0 ? _pauseFlags : _pauseFlags & FrameInput.WindowUnseen);
            recorder?.Record(input);
            PlayStep.Run(runtime, input, Step);
            recorder?.AfterFrame();
        }
        if (steps > 0) _pauseFlags = 0;
        return steps;
    }

    /// <summary>Forgets the time gathered (after the game waited, for a watch).</summary>
    public void Restart() => _steps.Restart();
}
