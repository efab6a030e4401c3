using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Corvane.Engine.PhysicsInternal;

/// <summary>Conversions between System.Numerics (row vectors, p' = p · M) and Jitter2's math (column vectors).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear (3×3) part of a row-vector matrix as Jitter2's column-vector matrix.</summary>
    public static JMatrix LinearPart(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>The matrix taking world points into the rigid frame at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static Matrix4x4 InverseRigid(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>True when the two matrices agree to within a tenth of a millimetre in translation and 1e-4 in the linear part.</summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float linear = 1e-4f, translation = 1e-4f;
        return Close(a.M11, b.M11, linear) && Close(a.M12, b.M12, linear) && Close(a.M13, b.M13, linear)
            && Close(a.M21, b.M21, linear) && Close(a.M22, b.M22, linear) && Close(a.M23, b.M23, linear)
            && Close(a.M31, b.M31, linear) && Close(a.M32, b.M32, linear) && Close(a.M33, b.M33, linear)
            && Close(a.M41, b.M41, translation) && Close(a.M42, b.M42, translation) && Close(a.M43, b.M43, translation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Close(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance * (1f + MathF.Abs(a));

    /// <summary>World angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt, out float angle)
    {
        // A body carried along without turning (most kinematic bodies, most steps) needs no arc cosine.
        if (from == to)
        {
            angle = 0f;
            return Vector3.Zero;
        }
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = -delta;
        float w = MathF.Min(delta.W, 1f);
        angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-7f) { angle = 0f; return Vector3.Zero; }
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        return axis * (angle / dt);
    }
}
