using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Where boxes of the yard fall on screen from the stage camera's viewpoints: what the yard's props
/// are checked against, so that none stands before what the player works on in any view, on a
/// portrait or a landscape screen. Used while a scene is built, never per frame. One is made for a
/// stage's work and views and asked about each place a prop may take; the work's rectangles are
/// worked out once per viewpoint and screen shape (the first time a prop shows there) and kept for
/// the next prop, so a tall wall's hundreds of boxes are not projected again for every place tried.
/// </summary>
internal sealed class YardView
{
    /// <summary>The screen shapes (width ÷ height) every viewpoint is checked at.</summary>
    public static readonly float[] Aspects = [9f / 16f, 3f / 4f, 16f / 9f];

    /// <summary>How much further than the work a prop behind it must stand (world units).</summary>
    public const float DepthMargin = 1.0f;

    private const float DefaultMargin = 0.04f;

    private readonly IReadOnlyList<Bounds> work;
    private readonly Matrix4x4[] viewMatrices;
    private readonly float lens;

    // Per viewpoint and screen shape (aspect-major): each work box that shows there, as min x, min y,
    // max x, max y and its far depth, in the work's order; null until a prop shows there.
    private readonly float[]?[] shown;

    private const int Stride = 5;

    /// <param name="work">The boxes of what the player works on.</param>
    /// <param name="views">The camera's poses.</param>
    /// <param name="fieldOfView">The camera's vertical field of view, in degrees.</param>
    public YardView(IReadOnlyList<Bounds> work, IReadOnlyList<(Vector3 Eye, Quaternion Turn)> views, float fieldOfView)
    {
        this.work = work;
        viewMatrices = new Matrix4x4[views.Count];
        for (int i = 0; i < views.Count; i++) viewMatrices[i] = ViewOf(views[i].Eye, views[i].Turn);
        lens = LensOf(fieldOfView);
        shown = new float[]?[Aspects.Length * views.Count];
    }

    private static Matrix4x4 ViewOf(Vector3 eye, Quaternion turn)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(eye), out var view);
        return view;
    }

    private static float LensOf(float fieldOfView) => 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f);

    /// <summary>A box's rectangle on screen, −1 to 1 each way, from a camera with that view matrix and lens; false when none of it shows.</summary>
    private static bool ScreenRect(Bounds box, in Matrix4x4 view, float f, float aspect, out Vector2 min, out Vector2 max, out float near, out float far)
    {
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
    /// Whether <paramref name="prop"/> could hide any of the work from any of the viewpoints at any
    /// screen shape: its rectangle meets a work box's (with a margin) and it is not wholly further from
    /// the lens than that box (a prop behind the work is scenery, not a cover).
    /// </summary>
    public bool Covers(Bounds prop, float margin = DefaultMargin)
    {
        int views = viewMatrices.Length;
        for (int a = 0; a < Aspects.Length; a++)
        {
            float aspect = Aspects[a];
            for (int v = 0; v < views; v++)
            {
                if (!ScreenRect(prop, viewMatrices[v], lens, aspect, out var pMin, out var pMax, out float pNear, out _)) continue;
                var rects = shown[a * views + v] ??= Shown(viewMatrices[v], aspect);
                for (int i = 0; i < rects.Length; i += Stride)
                {
                    if (pNear > rects[i + 4] + DepthMargin) continue;
                    if (pMin.X < rects[i + 2] + margin && rects[i] - margin < pMax.X && pMin.Y < rects[i + 3] + margin && rects[i + 1] - margin < pMax.Y) return true;
                }
            }
        }
        return false;
    }

    private float[] Shown(in Matrix4x4 view, float aspect)
    {
        var rects = new float[work.Count * Stride];
        int n = 0;
        foreach (var w in work)
        {
            if (!ScreenRect(w, view, lens, aspect, out var min, out var max, out _, out float far)) continue;
            rects[n++] = min.X;
            rects[n++] = min.Y;
            rects[n++] = max.X;
            rects[n++] = max.Y;
            rects[n++] = far;
        }
        Array.Resize(ref rects, n);
        return rects;
    }
}
