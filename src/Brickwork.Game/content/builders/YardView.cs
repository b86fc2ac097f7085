using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Where boxes of the yard fall on screen from the stage camera's viewpoints: what the yard's props
/// are checked against, so that none stands before what the player works on in any view, on a
/// portrait or a landscape screen. Used while a scene is built, never per frame.
/// </summary>
internal static class YardView
{
    /// <summary>The screen shapes (width ÷ height) every viewpoint is checked at.</summary>
    public static readonly float[] Aspects = [9f / 16f, 3f / 4f, 16f / 9f];

    /// <summary>How much further than the work a prop behind it must stand (world units).</summary>
    public const float DepthMargin = 1.0f;

    /// <summary>A box's rectangle on screen, −1 to 1 each way, from a camera at a pose; false when none of it shows.</summary>
    public static bool ScreenRect(Bounds box, Vector3 eye, Quaternion turn, float fieldOfView, float aspect, out Vector2 min, out Vector2 max, out float near, out float far)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(eye), out var view);
        float f = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        int behind = 0;
        near = float.MaxValue;
        far = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = Vector3.Transform(corner, view);
            near = MathF.Min(near, v.Z);
            far = MathF.Max(far, v.Z);
            if (v.Z < 0.05f)
            {
                behind++;
                continue;
            }
            var p = new Vector2(v.X * f / aspect / v.Z, v.Y * f / v.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (behind == 8) return false;
        if (behind > 0)
        {
            // Part of it is behind the lens: it may reach anywhere on screen.
            min = new Vector2(-1);
            max = new Vector2(1);
        }
        min = Vector2.Max(min, new Vector2(-1));
        max = Vector2.Min(max, new Vector2(1));
        return min.X < max.X && min.Y < max.Y;
    }

    /// <summary>
    /// Whether <paramref name="prop"/> could hide any of <paramref name="work"/> from any of the
    /// viewpoints at any screen shape: its rectangle meets the work's (with a margin) and it is not
    /// wholly further from the lens than that work (a prop behind the work is scenery, not a cover).
    /// </summary>
    public static bool Covers(Bounds prop, IReadOnlyList<Bounds> work, IReadOnlyList<(Vector3 Eye, Quaternion Turn)> views, float fieldOfView, float margin = 0.04f)
    {
        foreach (float aspect in Aspects)
        {
            foreach (var (eye, turn) in views)
            {
                if (!ScreenRect(prop, eye, turn, fieldOfView, aspect, out var pMin, out var pMax, out float pNear, out _)) continue;
                foreach (var w in work)
                {
                    if (!ScreenRect(w, eye, turn, fieldOfView, aspect, out var wMin, out var wMax, out _, out float wFar)) continue;
                    if (pNear > wFar + DepthMargin) continue;
                    if (pMin.X < wMax.X + margin && wMin.X - margin < pMax.X && pMin.Y < wMax.Y + margin && wMin.Y - margin < pMax.Y) return true;
                }
            }
        }
        return false;
    }
}
