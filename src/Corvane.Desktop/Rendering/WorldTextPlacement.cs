using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Where a world text that keeps its own orientation lands on screen: the text's letters are laid out in
/// a flat "text space" (pixels of a reference line height, x to the right, y down, the anchor at the
/// origin) and carried onto the screen by the projection of the object's X (reading direction) and -Y
/// (down the lines) axes at its position. Seen from behind, the text reads mirrored, as a sign would.
/// Pure math, no raylib calls: the tests check it without a display.
/// </summary>
public static class WorldTextPlacement
{
    /// <summary>
    /// The row-vector matrix (p' = p × M) from text space to raylib screen pixels (origin top-left, y down), for
    /// a text whose lines are <paramref name="lineHeight"/> world units tall, laid out at a reference line
    /// height of <paramref name="referencePixels"/>. <paramref name="toScreen"/> projects a world point to
    /// screen pixels from the bottom-left, with the distance in front of the camera as z. Returns false when
    /// the text is not in front of the camera (nothing to draw).
    /// </summary>
    public static bool TryTextToScreen(Vector3 position, Quaternion rotation, float lineHeight, float referencePixels,
        Func<Vector3, Vector3> toScreen, float screenHeight, float nearPlane, out Matrix4x4 textToScreen)
    {
        textToScreen = Matrix4x4.Identity;
        if (!(referencePixels > 0f) || !(lineHeight > 0f)) return false;
        var right = Vector3.Transform(Vector3.UnitX, rotation) * lineHeight;
        var down = Vector3.Transform(-Vector3.UnitY, rotation) * lineHeight;
        var o = toScreen(position);
        var r = toScreen(position + right);
        var d = toScreen(position + down);
        if (o.Z <= nearPlane || r.Z <= nearPlane || d.Z <= nearPlane) return false;
        var origin = new Vector2(o.X, screenHeight - o.Y);
        var ex = (new Vector2(r.X, screenHeight - r.Y) - origin) / referencePixels;
        var ey = (new Vector2(d.X, screenHeight - d.Y) - origin) / referencePixels;
        textToScreen = new Matrix4x4(
            ex.X, ex.Y, 0f, 0f,
            ey.X, ey.Y, 0f, 0f,
            0f, 0f, 1f, 0f,
            origin.X, origin.Y, 0f, 1f);
        return true;
    }
}
