using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// A camera's world → screen mapping frozen at one moment (<see cref="Camera.ScreenProjection"/>):
/// screen pixels with the origin at the bottom left, z the depth along the view axis.
/// </summary>
public readonly struct CameraProjection(Matrix4x4 view, float focal, float aspect, int screenWidth, int screenHeight)
{
    /// <summary>World point → screen pixels, and its depth along the view axis as z.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, view);
        float z = v.Z;
        float inv = MathF.Abs(z) < 1e-12f ? 0 : 1f / z;
        float ndcX = v.X * focal / aspect * inv;
        float ndcY = v.Y * focal * inv;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (ndcY + 1f) * 0.5f * screenHeight, z);
    }
}
