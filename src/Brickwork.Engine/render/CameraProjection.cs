using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// A camera's world → screen mapping frozen at one moment (<see cref="Camera.ScreenProjection"/>):
/// screen pixels with the origin at the bottom left, z the depth along the view axis.
/// </summary>
public readonly struct CameraProjection(Matrix4x4 view, float focal, float aspect, int screenWidth, int screenHeight) : IEquatable<CameraProjection>
{
    private readonly Matrix4x4 view = view;
    private readonly float focal = focal;
    private readonly float aspect = aspect;
    private readonly int screenWidth = screenWidth;
    private readonly int screenHeight = screenHeight;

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

    /// <summary>Whether both map every point alike: the same view, lens and screen (a camera that has not moved).</summary>
    public bool Equals(CameraProjection other) =>
        view == other.view && focal == other.focal && aspect == other.aspect && screenWidth == other.screenWidth && screenHeight == other.screenHeight;

    public override bool Equals(object? obj) => obj is CameraProjection other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(view, focal, aspect, screenWidth, screenHeight);

    public static bool operator ==(CameraProjection a, CameraProjection b) => a.Equals(b);

    public static bool operator !=(CameraProjection a, CameraProjection b) => !a.Equals(b);
}
