namespace Corvane.Game.Shooting;

/// <summary>
/// How far one pixel of pointer travel turns the view, measured in what the player sees. A slow move drags the
/// picture by <see cref="SlowPicturePixels"/> picture pixels per pointer pixel, whatever the zoom and the window, so a
/// head a few dozen pixels tall is placed with single-pixel corrections; a quick move (pointer speed measured in
/// window heights per real second) blends up to a gain with which one window height of travel crosses
/// <see cref="QuickReachShare"/> of the level's yaw range, so one hold of the button reaches every corner of the street.
/// Nothing depends on the frame time: the same pointer path turns the view as far at 10 frames a second as at 60.
/// </summary>
public static class AimGain
{
    /// <summary>Picture pixels the view moves per pointer pixel of a slow move, at sensitivity 1.</summary>
    public const float SlowPicturePixels = 1.5f;

    /// <summary>Pointer speeds, in window heights per second, up to which a move is slow and from which it is quick.</summary>
    public const float SlowSpeed = 0.3f, QuickSpeed = 2.5f;

    /// <summary>Share of the yaw range one window height of quick travel crosses.</summary>
    public const float QuickReachShare = 1.25f;

    /// <summary>The shortest frame a pointer speed is measured over (seconds): a frame of no time is not an infinite speed.</summary>
    public const float MinimumFrameSeconds = 1f / 240f;

    /// <summary>Degrees of turn per pointer pixel.</summary>
    /// <param name="fieldOfView">The camera's vertical field of view now, in degrees (the zoom may be under way).</param>
    /// <param name="screenHeight">The window's height in pixels.</param>
    /// <param name="yawRange">The level's yaw range in degrees (right limit minus left limit).</param>
    /// <param name="pointerPixels">Length of the pointer's move in this frame, in pixels.</param>
    /// <param name="realSeconds">Real (unscaled) seconds the move took.</param>
    /// <param name="sensitivity">The player's aim sensitivity, a factor on both gains.</param>
    public static float DegreesPerPixel(float fieldOfView, int screenHeight, float yawRange, float pointerPixels, float realSeconds, float sensitivity)
    {
        float height = Math.Max(1, screenHeight);
        float slow = SlowPicturePixels * PictureDegreesPerPixel(fieldOfView, height);
        float quick = Math.Max(slow, QuickReachShare * Math.Abs(yawRange) / height);
        float speed = pointerPixels / height / Math.Max(realSeconds, MinimumFrameSeconds);
        return sensitivity * (slow + (quick - slow) * Quickness(speed));
    }

    /// <summary>Degrees of view that one picture pixel spans at the centre of a window <paramref name="height"/> pixels tall.</summary>
    public static float PictureDegreesPerPixel(float fieldOfView, float height)
    {
        float halfFov = Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * (MathF.PI / 180f);
        return 2f * MathF.Tan(halfFov) / height * (180f / MathF.PI);
    }

    /// <summary>0 for a slow move, 1 for a quick one, smooth between, so nearby speeds give nearby turns.</summary>
    public static float Quickness(float speed)
    {
        float t = Math.Clamp((speed - SlowSpeed) / (QuickSpeed - SlowSpeed), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
