using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// Converts the engine's left-handed world (+X right, +Y up, +Z forward; clockwise front faces)
/// into OpenGL's right-handed one by mirroring Z in the model and view matrices. Mirroring the
/// scene and the camera together leaves the picture as it was, so a front face still winds
/// clockwise on screen; GL takes counter-clockwise ones as front faces, so the uploader swaps two
/// corners of every triangle (<see cref="GlWinding"/>). Pure math, no raylib calls: the tests check it
/// without a display.
/// </summary>
public static class GlConvention
{
    /// <summary>The Z mirror (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine world point or direction in GL world space.</summary>
    public static Vector3 ToGl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The GL model matrix (row-vector form, p' = p × M) of an engine object's local-to-world matrix:
    /// engine-local vertices go straight to GL world space.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineLocalToWorld) => engineLocalToWorld * Mirror;

    /// <summary>A row-vector matrix in the layout raylib expects (column vectors, translation in M14..M34).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Where a GL camera sits and looks for an engine camera at <paramref name="position"/> with
    /// <paramref name="rotation"/> (it looks along its +Z, +Y up).</summary>
    public static (Vector3 Position, Vector3 Target, Vector3 Up) CameraPose(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (ToGl(position), ToGl(position + forward), ToGl(up));
    }

    /// <summary>The GL view matrix (row-vector form, right-handed look-at) of an engine camera.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var (eye, target, up) = CameraPose(position, rotation);
        return Matrix4x4.CreateLookAt(eye, target, up);
    }

    /// <summary>The GL projection (row-vector form) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far) =>
        Matrix4x4.CreatePerspectiveFieldOfView(verticalFovDegrees * MathF.PI / 180f, aspect, near, far);

    /// <summary>A triangle's corner order as uploaded to GL: the engine's (a, b, c) becomes (a, c, b).</summary>
    public static (int A, int B, int C) GlWinding(int a, int b, int c) => (a, c, b);

    /// <summary>Normalised device coordinates (x right, y up, -1..1; z 0..1 in front of the camera) of an engine-local point drawn with
    /// <paramref name="localToWorld"/> through a camera; the same chain the GPU runs.</summary>
    public static Vector3 ToNdc(Vector3 local, in Matrix4x4 localToWorld, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(local, 1f), ModelMatrix(localToWorld) * view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
