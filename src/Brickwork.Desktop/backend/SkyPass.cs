using System.Numerics;
using Brickwork.Engine.Render;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;

namespace Brickwork.Desktop.Backend;

/// <summary>The sky: a gradient cleared behind everything, or drawn on the far plane where no mesh stands.</summary>
internal static class SkyPass
{
    public static void Clear(Camera? cam, int width, int height)
    {
        var top = cam?.SkyTop ?? new EColor(0.55f, 0.75f, 0.95f);
        var bottom = cam?.SkyBottom ?? new EColor(0.93f, 0.90f, 0.84f);
        Raylib.ClearBackground(Gl.ToRaylib(bottom));
        Raylib.DrawRectangleGradientV(0, 0, width, height, Gl.ToRaylib(top), Gl.ToRaylib(bottom));
    }

    /// <summary>The sky's gradient as a quad on the far plane, drawn only where no mesh stands (inside the 3D pass).</summary>
    public static void DrawBehind(Camera cam, in Matrix4x4 projection, in Matrix4x4 view) =>
        DrawBehind(Gl.ToRaylib(cam.SkyTop), Gl.ToRaylib(cam.SkyBottom), projection, view);

    /// <summary>The gradient from <paramref name="top"/> to <paramref name="bottom"/> on the far plane; the 3D matrices are set back after.</summary>
    public static void DrawBehind(Raylib_cs.Color top, Raylib_cs.Color bottom, in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Clip space straight through; just in front of the cleared depth so that it passes there only.
        const float z = 0.9999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Gl.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Gl.ToRaylib(view));
    }
}
