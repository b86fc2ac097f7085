using System.Numerics;
using Brickwork.Engine.Scenes;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The one place where engine conventions meet raylib's: matrices (raylib's are the transpose of
/// System.Numerics' row-vector matrices), screen y (engine: bottom-left origin, y up; raylib: top-left,
/// y down) and colours.
/// </summary>
internal static class Gl
{
    /// <summary>A System.Numerics (row-vector) matrix as raylib expects it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Engine screen y (up from the bottom) → raylib screen y (down from the top), or back.</summary>
    public static float FlipY(float y, int screenHeight) => screenHeight - y;

    public static Vector2 ToEngineScreen(Vector2 raylibPixel, int screenHeight) => new(raylibPixel.X, screenHeight - raylibPixel.Y);

    public static RlColor ToRaylib(in Engine.Render.Color c) => new(
        (byte)(MathX.Clamp01(c.R) * 255f + 0.5f),
        (byte)(MathX.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255f + 0.5f),
        (byte)(MathX.Clamp01(c.A) * 255f + 0.5f));

    public static Vector4 ToVector(in Engine.Render.Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 Rgb(in Engine.Render.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A left-handed look-along matrix (world → view, x right, y up, z along <paramref name="forward"/>),
    /// the same convention as the engine camera's view.
    /// </summary>
    public static Matrix4x4 LookAlong(Vector3 eye, Vector3 forward, Vector3 upHint)
    {
        var f = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(upHint))) > 0.99f) upHint = Vector3.UnitZ;
        var r = Vector3.Normalize(Vector3.Cross(upHint, f));
        var u = Vector3.Cross(f, r);
        return new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
    }

    /// <summary>Orthographic view → clip for OpenGL depth (-1..1), the view looking along +z.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
