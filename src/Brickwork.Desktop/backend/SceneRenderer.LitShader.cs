using System.Numerics;
using Brickwork.Engine.Render;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brickwork.Desktop.Backend;

// Drawing meshes through the lit shader: instanced batches, single meshes, material uniforms.
internal sealed unsafe partial class SceneRenderer
{
    private readonly HashSet<string> reportedTextures = new(StringComparer.Ordinal);
    // One instanced call's worth: placements (each carrying its colour) and shape weights.
    private readonly Matrix4x4[] instances = new Matrix4x4[Shaders.MaxInstances];
    private readonly Vector3[] weights = new Vector3[Shaders.MaxInstances];
    private readonly int locLightVP, locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos,
        locSmooth, locShadowStrength, locUnlit, locReceive, locShadowTexel, locNormalOffset, locShadowBias, locLitWeights, locDepthWeights;

    private void DrawBatch(Batch batch, Layer layer)
    {
        var mat = batch.Material;
        // Renderers tinted on their own go in the same call: the colour rides with each placement.
        int n = 0;
        bool applied = false;
        for (int i = 0; i < batch.Renderers.Count; i++)
        {
            var r = batch.Renderers[i];
            if (!r.Visible || !InLayer(batch.FirstCaster + i, layer)) continue;
            if (n == Shaders.MaxInstances)
            {
                FlushLit(batch, n, ref applied);
                n = 0;
            }
            Stage(n++, r, r.Color, batch.Mesh);
        }
        FlushLit(batch, n, ref applied);
    }

    private void FlushLit(Batch batch, int n, ref bool applied)
    {
        if (n == 0) return;
        if (!applied) ApplyMaterial(batch.Material, batch.Material.Color, batch.ReceiveShadows);
        applied = true;
        Submit(batch.Mesh, litMaterial, lit, locLitWeights, n);
    }

    /// <summary>Puts renderer <paramref name="r"/> at place <paramref name="i"/> of the next instanced call.</summary>
    private void Stage(int i, Renderer r, EColor tint, GpuMesh gm)
    {
        instances[i] = Placed(r.LocalToWorld, tint);
        if (gm.ShapeCount > 0) weights[i] = WeightsOf(r, gm.ShapeCount);
    }

    /// <summary>One instanced call of the first <paramref name="n"/> staged instances.</summary>
    private void Submit(GpuMesh gm, RlMaterial material, Shader shader, int locWeights, int n)
    {
        if (gm.ShapeCount > 0 && locWeights >= 0)
            fixed (Vector3* w = weights) Raylib.SetShaderValueV(shader, locWeights, w, ShaderUniformDataType.Vec3, n);
        fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(gm.Mesh, material, p, n);
        DrawCalls++;
    }

    /// <summary>A renderer's shape weights as fractions (a plain renderer of a bending mesh shows it unbent).</summary>
    private static Vector3 WeightsOf(Renderer r, int shapes)
    {
        if (r is not SkinnedMeshRenderer s) return Vector3.Zero;
        var w = Vector3.Zero;
        w.X = s.GetBlendShapeWeight(0) / 100f;
        if (shapes > 1) w.Y = s.GetBlendShapeWeight(1) / 100f;
        if (shapes > 2) w.Z = s.GetBlendShapeWeight(2) / 100f;
        return w;
    }

    /// <summary>
    /// The placement as the programs take it: raylib's order, with the colour (as the 8-bit value the
    /// material colour would have had) in the last row, which a placement leaves (0, 0, 0, 1).
    /// </summary>
    internal static Matrix4x4 Placed(in Matrix4x4 world, EColor tint)
    {
        var m = world;
        var c = Gl.ToRaylib(tint);
        m.M14 = c.R / 255f;
        m.M24 = c.G / 255f;
        m.M34 = c.B / 255f;
        return Gl.ToRaylib(m);
    }

    private void DrawOne(GpuMesh gm, Renderer r, Matrix4x4 world)
    {
        ApplyMaterial(r.Material, r.Color, r.ReceiveShadows);
        instances[0] = Placed(world, r.Color);
        if (gm.ShapeCount > 0) weights[0] = WeightsOf(r, gm.ShapeCount);
        Submit(gm, litMaterial, lit, locLitWeights, 1);
    }

    private void ApplyMaterial(Engine.Render.Material m, EColor color, bool receive)
    {
        // Only ghosts are see-through; an opaque material ignores its colour's alpha. The colour itself
        // comes with each instance.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Gl.ToRaylib(new EColor(1f, 1f, 1f, m.Mode == MaterialMode.Ghost ? color.A : 1f));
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

}
