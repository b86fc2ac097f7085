using System.Numerics;
using Brickwork.Engine;
using Raylib_cs;
using EColor = Brickwork.Engine.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brickwork.Desktop;

/// <summary>
/// Draws the world's 3D scene after each frame: the sky gradient, a shadow map from the directional
/// light, opaque meshes (instanced per mesh and material), ghosts back to front, then particles.
/// Draw lists are rebuilt only when the registry's version moves; per frame only matrices are written.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSize = 1024;
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));

    private readonly Logger log;
    private readonly Shader lit;
    private readonly Shader depth;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private readonly ShadowMap? shadow;
    private readonly ParticleRenderer particles;

    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    private readonly List<Batch> batchPool = new();
    private readonly List<Renderer> ghosts = new();
    private readonly List<float> ghostDepth = new();
    private readonly List<SkinnedMeshRenderer> skinnedLive = new();
    private readonly HashSet<object> stillUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> toDrop = new();
    private readonly HashSet<string> reportedTextures = new(StringComparer.Ordinal);
    private Matrix4x4[] instances = new Matrix4x4[64];
    private int seenVersion = -1;
    private RenderRegistry? seenRegistry;

    private readonly int locLightVP, locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos,
        locSmooth, locShadowStrength, locUnlit, locReceive, locShadowTexel;

    /// <summary>Draw calls issued last frame (batches count once), for the benchmark and tests.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Skinned meshes re-uploaded last frame.</summary>
    public int VertexUploads { get; private set; }

    public SceneRenderer(Logger log, SpriteAtlas atlas)
    {
        this.log = log;
        lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment, "lighting");
        depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
        // The shadow map rides in the second material slot, bound by raylib with the diffuse texture.
        lit.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(lit, "shadowMap");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbSky = Raylib.GetShaderLocation(lit, "ambientSky");
        locAmbGround = Raylib.GetShaderLocation(lit, "ambientGround");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locSmooth = Raylib.GetShaderLocation(lit, "smoothness");
        locShadowStrength = Raylib.GetShaderLocation(lit, "shadowStrength");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locReceive = Raylib.GetShaderLocation(lit, "receiveShadows");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        try
        {
            shadow = new ShadowMap(ShadowSize);
            litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = shadow.Texture;
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"Shadows are off: {e.Message}");
        }
        particles = new ParticleRenderer(atlas);
    }

    private Shader LoadShader(string vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile on this GPU (see the log above).");
        return s;
    }

    /// <summary>Draws the scene of <paramref name="world"/> into the current frame (inside BeginDrawing).</summary>
    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        VertexUploads = 0;
        var reg = world.Rendering;
        var cam = reg.MainCamera;
        DrawSky(cam, width, height);
        if (cam == null) return;
        if (!ReferenceEquals(reg, seenRegistry) || reg.Version != seenVersion || ModesChanged()) Rebuild(reg);
        UploadSkinned();

        // Light.
        var light = reg.MainLight;
        Vector3 dir = light?.Direction ?? DefaultLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = DefaultLightDirection;
        dir = Vector3.Normalize(dir);
        var lc = light != null ? Gl.Rgb(light.Color) * light.Intensity : new Vector3(1f, 0.97f, 0.92f);
        var sky = light?.AmbientSky ?? new EColor(0.60f, 0.65f, 0.75f);
        var ground = light?.AmbientGround ?? new EColor(0.35f, 0.32f, 0.28f);
        float strength = shadow == null ? 0f : light?.ShadowStrength ?? 0.6f;

        Matrix4x4 lightVP = Matrix4x4.Identity;
        bool shadowed = false;
        if (shadow != null && strength > 0f) lightVP = DrawShadowPass(dir, width, height, out shadowed);
        if (!shadowed) strength = 0f;

        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, lc);
        SetVec3(locAmbSky, Gl.Rgb(sky));
        SetVec3(locAmbGround, Gl.Rgb(ground));
        SetVec3(locViewPos, cam.Transform.Position);
        SetFloat(locShadowStrength, strength);
        SetFloat(locShadowTexel, 1f / ShadowSize);
        Raylib.SetShaderValueMatrix(lit, locLightVP, Gl.ToRaylib(lightVP));

        float aspect = height == 0 ? 1f : (float)width / height;
        Begin3D(cam.ProjectionMatrix(aspect), cam.ViewMatrix);

        // Opaque batches.
        for (int b = 0; b < batches.Count; b++) DrawBatch(batches[b]);
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!r.Visible || r.Material.Mode == MaterialMode.Ghost) continue;
            if (skinned.TryGetValue(r, out var gm)) DrawOne(gm, r, r.LocalToWorld);
        }

        // Ghosts: back to front, no depth writes, so what is behind shows through.
        SortGhosts(cam);
        if (ghosts.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < ghosts.Count; i++)
            {
                var r = ghosts[i];
                if (!r.Visible) continue;
                var gm = r is SkinnedMeshRenderer s ? (skinned.TryGetValue(s, out var g) ? g : null) : MeshFor(r.Mesh!);
                if (gm != null) DrawOne(gm, r, r.LocalToWorld);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawCalls += particles.Draw(reg, cam);
        End3D();
    }

    private static void DrawSky(Camera? cam, int width, int height)
    {
        var top = cam?.SkyTop ?? new EColor(0.55f, 0.75f, 0.95f);
        var bottom = cam?.SkyBottom ?? new EColor(0.93f, 0.90f, 0.84f);
        Raylib.ClearBackground(Gl.ToRaylib(bottom));
        Raylib.DrawRectangleGradientV(0, 0, width, height, Gl.ToRaylib(top), Gl.ToRaylib(bottom));
    }

    private static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Gl.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Gl.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Renders the casters' depth from the light, fitted around them; returns world → light clip.</summary>
    private Matrix4x4 DrawShadowPass(Vector3 dir, int width, int height, out bool drawn)
    {
        // Fit an orthographic box around everything that casts: tight boxes give sharp shadows.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            for (int i = 0; i < batch.Renderers.Count; i++)
            {
                var r = batch.Renderers[i];
                if (!r.CastShadows || !r.Visible) continue;
                Encapsulate(batch.Mesh.Source.Bounds, r.LocalToWorld, ref min, ref max);
                any = true;
            }
        }
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!r.CastShadows || !r.Visible || r.Material.Mode != MaterialMode.Lit) continue;
            Encapsulate(r.BlendedBounds, r.LocalToWorld, ref min, ref max);
            any = true;
        }
        drawn = any;
        if (!any) return Matrix4x4.Identity;
        var center = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.5f);
        var view = Gl.LookAlong(center - dir * radius * 2f, dir, Vector3.UnitY);
        var proj = Gl.Orthographic(radius, radius, 0.01f, radius * 4f);
        var vp = view * proj;

        shadow!.Begin();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Gl.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Gl.ToRaylib(view));
        Rlgl.EnableDepthTest();
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            int n = 0;
            EnsureInstances(batch.Renderers.Count);
            for (int i = 0; i < batch.Renderers.Count; i++)
            {
                var r = batch.Renderers[i];
                if (r.CastShadows && r.Visible) instances[n++] = Gl.ToRaylib(r.LocalToWorld);
            }
            if (n == 0) continue;
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(batch.Mesh.Mesh, depthMaterial, p, n);
            DrawCalls++;
        }
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!r.CastShadows || !r.Visible || r.Material.Mode != MaterialMode.Lit) continue;
            if (!skinned.TryGetValue(r, out var gm)) continue;
            instances[0] = Gl.ToRaylib(r.LocalToWorld);
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(gm.Mesh, depthMaterial, p, 1);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        shadow.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _ = width;
        _ = height;
        return vp;
    }

    private static void Encapsulate(in Bounds b, in Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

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

    private void ApplyMaterial(Engine.Material m, EColor color, bool receive)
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

    private void SortGhosts(Camera cam)
    {
        // Insertion sort: few ghosts, already nearly in order from the last frame, and no allocation.
        var eye = cam.Transform.Position;
        ghostDepth.Clear();
        for (int i = 0; i < ghosts.Count; i++) ghostDepth.Add(Vector3.DistanceSquared(eye, ghosts[i].Transform.Position));
        for (int i = 1; i < ghosts.Count; i++)
        {
            var g = ghosts[i];
            float d = ghostDepth[i];
            int j = i - 1;
            while (j >= 0 && ghostDepth[j] < d)
            {
                ghosts[j + 1] = ghosts[j];
                ghostDepth[j + 1] = ghostDepth[j];
                j--;
            }
            ghosts[j + 1] = g;
            ghostDepth[j + 1] = d;
        }
    }

    // ---- draw lists -----------------------------------------------------------------------------

    private sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public Engine.Material Material = null!;
        public bool ReceiveShadows;
        public readonly List<Renderer> Renderers = new();
    }

    // A shared material may turn ghost or opaque without the registry noticing: regroup then.
    private bool ModesChanged()
    {
        for (int i = 0; i < batches.Count; i++) if (batches[i].Material.Mode == MaterialMode.Ghost) return true;
        for (int i = 0; i < ghosts.Count; i++) if (ghosts[i].Material.Mode != MaterialMode.Ghost) return true;
        return false;
    }

    private void Rebuild(RenderRegistry reg)
    {
        seenRegistry = reg;
        seenVersion = reg.Version;
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Renderers.Clear();
            batchPool.Add(batches[i]);
        }
        batches.Clear();
        ghosts.Clear();
        skinnedLive.Clear();
        stillUsed.Clear();

        var list = reg.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null) continue;
            var gm = MeshFor(r.Mesh);
            if (gm == null) continue;
            stillUsed.Add(r.Mesh);
            if (r.Material.Mode == MaterialMode.Ghost) { ghosts.Add(r); continue; }
            var batch = FindBatch(gm, r.Material, r.ReceiveShadows);
            batch.Renderers.Add(r);
        }
        var sk = reg.SkinnedRenderers;
        for (int i = 0; i < sk.Count; i++)
        {
            var r = sk[i];
            if (r.Mesh == null) continue;
            stillUsed.Add(r);
            if (!skinned.ContainsKey(r))
            {
                var gm = Upload(r.Mesh);
                if (gm == null) continue;
                skinned[r] = gm;
            }
            skinnedLive.Add(r);
            if (r.Material.Mode == MaterialMode.Ghost) ghosts.Add(r);
        }
        DropUnused();
    }

    private Batch FindBatch(GpuMesh gm, Engine.Material m, bool receive)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.Mesh, gm) && ReferenceEquals(b.Material, m) && b.ReceiveShadows == receive) return b;
        }
        Batch nb;
        if (batchPool.Count > 0)
        {
            nb = batchPool[^1];
            batchPool.RemoveAt(batchPool.Count - 1);
        }
        else nb = new Batch();
        nb.Mesh = gm;
        nb.Material = m;
        nb.ReceiveShadows = receive;
        batches.Add(nb);
        return nb;
    }

    private GpuMesh? MeshFor(Engine.Mesh m)
    {
        if (meshes.TryGetValue(m, out var gm))
        {
            if (gm.SourceVersion == m.Version) return gm;
            gm.Dispose();
            meshes.Remove(m);
        }
        gm = Upload(m);
        if (gm != null) meshes[m] = gm;
        return gm;
    }

    private GpuMesh? Upload(Engine.Mesh m)
    {
        try
        {
            return new GpuMesh(m);
        }
        catch (InvalidDataException e)
        {
            log.Content(e.Message);
            return null;
        }
    }

    private void UploadSkinned()
    {
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!skinned.TryGetValue(r, out var gm)) continue;
            if (!ReferenceEquals(gm.Source, r.Mesh) || gm.SourceVersion != r.Mesh!.Version)
            {
                // The mesh itself was swapped or edited: a new upload.
                gm.Dispose();
                var fresh = Upload(r.Mesh!);
                if (fresh == null) { skinned.Remove(r); continue; }
                skinned[r] = gm = fresh;
            }
            int v = r.Version;
            if (gm.BlendVersion == v) continue;
            gm.BlendVersion = v;
            gm.UpdateVertices(r.BlendedPositions, r.BlendedNormals);
            VertexUploads++;
        }
    }

    private void DropUnused()
    {
        toDrop.Clear();
        foreach (var kv in meshes) if (!stillUsed.Contains(kv.Key)) toDrop.Add(kv.Key);
        for (int i = 0; i < toDrop.Count; i++)
        {
            var m = (Engine.Mesh)toDrop[i];
            meshes[m].Dispose();
            meshes.Remove(m);
        }
        toDrop.Clear();
        foreach (var kv in skinned) if (!stillUsed.Contains(kv.Key)) toDrop.Add(kv.Key);
        for (int i = 0; i < toDrop.Count; i++)
        {
            var r = (SkinnedMeshRenderer)toDrop[i];
            skinned[r].Dispose();
            skinned.Remove(r);
        }
        toDrop.Clear();
    }

    public void Dispose()
    {
        foreach (var gm in meshes.Values) gm.Dispose();
        foreach (var gm in skinned.Values) gm.Dispose();
        meshes.Clear();
        skinned.Clear();
        particles.Dispose();
        shadow?.Dispose();
        // The materials' maps are raylib's; the shaders are ours and go with them.
        litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = default;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(depthMaterial);
    }
}
