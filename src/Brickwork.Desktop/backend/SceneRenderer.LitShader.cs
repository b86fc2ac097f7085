using System.Numerics;
using System.Runtime.InteropServices;
using Brickwork.Engine.Render;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brickwork.Desktop;

// Drawing meshes through the lit shader: instanced batches, single meshes, material uniforms.
internal sealed unsafe partial class SceneRenderer
{
    private readonly HashSet<string> reportedTextures = new(StringComparer.Ordinal);
    private Matrix4x4[] instances = new Matrix4x4[64];
    private readonly int locLightVP, locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos,
        locSmooth, locShadowStrength, locUnlit, locReceive, locShadowTexel;

    private void DrawBatch(Batch batch)
    {
        var mat = batch.Material;
        // Renderers tinted on their own are drawn alone; the rest share one instanced call.
        int n = 0;
        EnsureInstances(batch.Renderers.Count);
        for (int i = 0; i < batch.Renderers.Count; i++)
        {
            var r = batch.Renderers[i];
            if (!r.Visible) continue;
            if (r.HasColorOverride && r.Color != mat.Color) { DrawOne(batch.Mesh, r, r.LocalToWorld); continue; }
            instances[n++] = Gl.ToRaylib(r.LocalToWorld);
        }
        if (n == 0) return;
        ApplyMaterial(mat, mat.Color, batch.ReceiveShadows);
        fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(batch.Mesh.Mesh, litMaterial, p, n);
        DrawCalls++;
    }

    private void DrawOne(GpuMesh gm, Renderer r, Matrix4x4 world)
    {
        ApplyMaterial(r.Material, r.Color, r.ReceiveShadows);
        var one = Gl.ToRaylib(world);
        Raylib.DrawMeshInstanced(gm.Mesh, litMaterial, &one, 1);
        DrawCalls++;
    }

    private void ApplyMaterial(Engine.Render.Material m, EColor color, bool receive)
    {
        // Only ghosts are see-through; an opaque material ignores its colour's alpha.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Gl.ToRaylib(m.Mode == MaterialMode.Ghost ? color : color.WithAlpha(1f));
        SetFloat(locSmooth, m.Mode == MaterialMode.Lit ? m.Smoothness : 0f);
        SetFloat(locUnlit, m.Mode == MaterialMode.Unlit ? 1f : 0f);
        SetFloat(locReceive, receive && m.Mode != MaterialMode.Unlit ? 1f : 0f);
        if (m.Texture != null && reportedTextures.Add(m.Texture))
            log.Content($"Material \"{m.Name}\" names the texture \"{m.Texture}\", which the window does not have; drawn in its colour.");
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(lit, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(lit, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void EnsureInstances(int n)
    {
        if (instances.Length < n) instances = new Matrix4x4[Math.Max(n, instances.Length * 2)];
    }
}
