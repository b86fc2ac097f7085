using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Particles as camera-facing quads from the sprite atlas: every live particle of the frame goes into
/// rlgl's batch, which the atlas keeps to one texture and so to as few draw calls as the batch allows.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly SpriteAtlas atlas;

    public ParticleRenderer(SpriteAtlas atlas) => this.atlas = atlas;

    /// <summary>Draws every live particle; inside the 3D pass. Returns the draw calls it cost (an estimate: one per texture switch).</summary>
    public int Draw(RenderRegistry reg, Camera cam)
    {
        var effects = reg.ParticleEffects;
        if (effects.Count == 0) return 0;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var uv = SpriteAtlas.Uv(fx.Sprite);
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = Gl.ToRaylib(p.Color);
                if (c.A == 0 || p.Size <= 0) continue;
                var center = fx.ToWorld(p.Position);
                float h = p.Size * 0.5f;
                float s = 0f, co = 1f;
                if (p.Rotation != 0) (s, co) = MathF.SinCos(p.Rotation * MathX.Deg2Rad);
                var rx = (right * co + up * s) * h;
                var ry = (up * co - right * s) * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(center - rx - ry, uv.X, uv.W);
                Vertex(center + rx - ry, uv.Z, uv.W);
                Vertex(center + rx + ry, uv.Z, uv.Y);
                Vertex(center - rx + ry, uv.X, uv.Y);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return drawn > 0 ? 1 : 0;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() { }
}
