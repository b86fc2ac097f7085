using System.Numerics;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Where the directional light's shadow box stands: the math behind <see cref="SceneRenderer"/>'s
/// fitting, kept apart so it can be checked without a window. Boxes are in the light's frame
/// (<see cref="LightFrame"/>: x and y across the light, z along it). Across the light the box takes
/// only what the camera can see, so the map's texels go to the stage in view, not to the whole yard;
/// along it the box reaches from the first caster to well past the last, so that the ground behind
/// every caster is inside it.
/// </summary>
internal static class ShadowFit
{
    /// <summary>World → the light's frame (a rotation; the origin stays).</summary>
    public static Matrix4x4 LightFrame(Vector3 dir) => Gl.LookAlong(Vector3.Zero, dir, Vector3.UnitY);

    /// <summary>How far past the ground under the middle of the view shadows are still drawn (a share of that distance).</summary>
    public const float ReachPastGround = 2f;

    public const float MinReach = 3f, MaxReach = 25f;

    /// <summary>
    /// The part of the camera's view where shadows are drawn, as bounds in the light's frame: from the
    /// near plane to <see cref="ReachPastGround"/> times the distance at which the view's middle meets
    /// the ground (y = 0), held between <see cref="MinReach"/> and <see cref="MaxReach"/>.
    /// </summary>
    public static void ViewSlice(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, in Matrix4x4 light, out Vector3 min, out Vector3 max)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float reach = forward.Y < -0.05f && eye.Y > 0f ? eye.Y / -forward.Y * ReachPastGround : MaxReach;
        reach = Math.Clamp(reach, MathF.Max(MinReach, near + 1f), MaxReach);
        float tanH = MathF.Tan(fovDegrees * MathF.PI / 360f);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            float d = (c & 4) == 0 ? near : reach;
            float y = ((c & 2) == 0 ? -tanH : tanH) * d;
            float x = ((c & 1) == 0 ? -tanH : tanH) * aspect * d;
            var p = Vector3.Transform(eye + forward * d + right * x + up * y, light);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// Whether the box wanted now (<paramref name="min"/>..<paramref name="max"/>) has left the fitted
    /// one, or takes less than <see cref="ShrinkShare"/> of its area across the light (texels wasted).
    /// </summary>
    public static bool NeedsRefit(Vector3 min, Vector3 max, Vector3 fitMin, Vector3 fitMax)
    {
        if (fitMax.X <= fitMin.X || fitMax.Y <= fitMin.Y) return true; // never fitted
        if (min.X < fitMin.X || min.Y < fitMin.Y || min.Z < fitMin.Z) return true;
        if (max.X > fitMax.X || max.Y > fitMax.Y || max.Z > fitMax.Z) return true;
        float wanted = (max.X - min.X) * (max.Y - min.Y);
        float fitted = (fitMax.X - fitMin.X) * (fitMax.Y - fitMin.Y);
        return wanted < fitted * ShrinkShare;
    }

    public const float ShrinkShare = 0.4f;

    /// <summary>
    /// The box to fit for <paramref name="min"/>..<paramref name="max"/>: a tenth more each way across
    /// the light (small movements stay inside), half a unit before the first caster and at least two
    /// past the last, where the ground they shade lies.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) WithRoom(Vector3 min, Vector3 max)
    {
        var e = max - min;
        float px = e.X * 0.1f + 0.05f, py = e.Y * 0.1f + 0.05f;
        return (new Vector3(min.X - px, min.Y - py, min.Z - 0.5f), new Vector3(max.X + px, max.Y + py, max.Z + MathF.Max(2f, e.Z)));
    }

    /// <summary>The light's view and orthographic projection of the box <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) Box(Vector3 dir, Vector3 min, Vector3 max)
    {
        var light = LightFrame(dir);
        Matrix4x4.Invert(light, out var toWorld);
        const float back = 1f; // the light's eye stands a little before the box, its near plane inside that
        var eye = Vector3.Transform(new Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, min.Z - back), toWorld);
        var view = Gl.LookAlong(eye, dir, Vector3.UnitY);
        var projection = Gl.Orthographic((max.X - min.X) / 2, (max.Y - min.Y) / 2, back * 0.5f, max.Z - min.Z + back);
        return (view, projection);
    }

    /// <summary>
    /// The world size of one texel of a map of <paramref name="size"/> drawn with the light's
    /// <paramref name="projection"/> (the larger side), and how much one world unit is in its depth (0..1).
    /// The lit program pushes each point a texel along its normal before it looks the point up, and
    /// allows half a texel's depth on top: a surface never shadows itself in stripes or specks, and a
    /// thin handle still casts its shadow.
    /// </summary>
    public static (float NormalOffset, float DepthBias) Offsets(in Matrix4x4 projection, int size)
    {
        // Gl.Orthographic: M11 = 1 / half width, M22 = 1 / half height, M33 = 2 / depth range.
        float texel = 2f / (MathF.Min(projection.M11, projection.M22) * size);
        float perUnit = projection.M33 / 2f;
        return (texel, texel * 0.5f * perUnit);
    }
}
