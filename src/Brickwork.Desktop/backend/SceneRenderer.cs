using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>Called as each pass of a frame ends (see <see cref="WindowHost.Mark"/>).</summary>
    internal Action<string>? Mark { get; set; }

    /// <summary>Skinned meshes re-uploaded last frame.</summary>
    public int VertexUploads { get; private set; }

    public SceneRenderer(Logger log, SpriteAtlas atlas)
    {
        this.log = log;
        try
        {
            shadow = new ShadowMap(ShadowSize);
            staticLayer = new ShadowMap(ShadowSize);
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"Shadows are off: {e.Message}");
            shadow?.Dispose();
        staticLayer?.Dispose();
            shadow = null;
        }
        lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment(shadow?.HardwareCompare == true), "lighting");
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
        if (shadow != null) litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = shadow.Texture;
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
        if (cam == null)
        {
            DrawSky(null, width, height);
            return;
        }
        // The sky is drawn after the opaque meshes, where they left the far plane: what they cover is
        // never shaded twice.
        Raylib.ClearBackground(Gl.ToRaylib(cam.SkyBottom));
        if (!ReferenceEquals(reg, seenRegistry) || reg.Version != seenVersion || ModesChanged()) Rebuild(reg);
        UploadSkinned();
        Rlgl.DrawRenderBatchActive();
        Mark?.Invoke("sky and uploads");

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
        if (shadow != null && strength > 0f) lightVP = UpdateShadows(dir, out shadowed);
        if (!shadowed) strength = 0f;
        Mark?.Invoke("shadow map");

        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, lc);
        SetVec3(locAmbSky, Gl.Rgb(sky));
        SetVec3(locAmbGround, Gl.Rgb(ground));
        SetVec3(locViewPos, cam.Transform.Position);
        SetFloat(locShadowStrength, strength);
        SetFloat(locShadowTexel, 1f / ShadowSize);
        Raylib.SetShaderValueMatrix(lit, locLightVP, Gl.ToRaylib(lightVP));

        float aspect = height == 0 ? 1f : (float)width / height;
        var projection = cam.ProjectionMatrix(aspect);
        var camView = cam.ViewMatrix;
        Begin3D(projection, camView);

        // Opaque: small things first and the big ones (the ground) last, so that software GL's early
        // depth test skips shading the ground where something stands in front of it.
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!r.Visible || r.Material.Mode == MaterialMode.Ghost) continue;
            if (skinned.TryGetValue(r, out var gm)) DrawOne(gm, r, r.LocalToWorld);
        }
        for (int b = 0; b < batches.Count; b++) DrawBatch(batches[b]);
        Rlgl.DrawRenderBatchActive();
        DrawSkyBehind(cam, projection, camView);
        Mark?.Invoke("opaque");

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

        Mark?.Invoke("ghosts");
        DrawCalls += particles.Draw(reg, cam);
        End3D();
        Mark?.Invoke("particles");
    }

    private static void DrawSky(Camera? cam, int width, int height)
    {
        var top = cam?.SkyTop ?? new EColor(0.55f, 0.75f, 0.95f);
        var bottom = cam?.SkyBottom ?? new EColor(0.93f, 0.90f, 0.84f);
        Raylib.ClearBackground(Gl.ToRaylib(bottom));
        Raylib.DrawRectangleGradientV(0, 0, width, height, Gl.ToRaylib(top), Gl.ToRaylib(bottom));
    }

    /// <summary>The sky's gradient as a quad on the far plane, drawn only where no mesh stands (inside the 3D pass).</summary>
    private static void DrawSkyBehind(Camera cam, in Matrix4x4 projection, in Matrix4x4 view)
    {
        var top = Gl.ToRaylib(cam.SkyTop);
        var bottom = Gl.ToRaylib(cam.SkyBottom);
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

    // ---- shadows ------------------------------------------------------------------------------

    /// <summary>
    /// A caster and what it looked like when the shadow layers were last drawn. A caster that changes
    /// turns dynamic: it leaves the cached static layer and is drawn each frame it changes, over a
    /// copy of that layer; after <see cref="SettleFrames"/> still frames it goes back into the layer.
    /// </summary>
    private sealed class Caster
    {
        public Renderer Renderer = null!;
        public GpuMesh? StaticMesh;
        public int TransformVersion, BlendVersion;
        public bool Casting;
        public bool Dynamic;
        public int StillFrames;
    }

    private const int SettleFrames = 30;

    private readonly List<Caster> casters = new();
    private readonly List<Caster> casterPool = new();
    private readonly ShadowMap? staticLayer;
    private bool staticDirty = true;
    private bool shadowHoldsDynamic;
    private Vector3 fitCenter, fitDir;
    private float fitRadius;
    private Matrix4x4 fitView, fitProj;

    /// <summary>Times the cached static shadow layer was drawn since start (tests).</summary>
    public int StaticShadowRenders { get; private set; }

    /// <summary>Times the changing casters were drawn over a copy of the static layer since start (tests).</summary>
    public int DynamicShadowRenders { get; private set; }

    private static bool IsCasting(Renderer r) => r.CastShadows && r.Visible && r.Material.Mode != MaterialMode.Ghost;

    private void RebuildCasters()
    {
        for (int i = 0; i < casters.Count; i++) casterPool.Add(casters[i]);
        casters.Clear();
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            for (int i = 0; i < batch.Renderers.Count; i++) AddCaster(batch.Renderers[i], batch.Mesh);
        }
        for (int i = 0; i < skinnedLive.Count; i++)
            if (skinnedLive[i].Material.Mode != MaterialMode.Ghost) AddCaster(skinnedLive[i], null);
        staticDirty = true;
    }

    private void AddCaster(Renderer r, GpuMesh? mesh)
    {
        var c = Rent(casterPool);
        c.Renderer = r;
        c.StaticMesh = mesh;
        c.TransformVersion = r.Transform.Version;
        c.BlendVersion = r is SkinnedMeshRenderer s ? s.Version : 0;
        c.Casting = IsCasting(r);
        c.Dynamic = false;
        c.StillFrames = 0;
        casters.Add(c);
    }

    /// <summary>
    /// Brings the shadow map up to date and returns world → light clip. Nothing is drawn in a frame in
    /// which no caster and not the light changed; when some changed, only they are drawn (over a copy
    /// of the cached layer of the others). The light's box is fitted around the casters with room to
    /// spare, and refitted only when they leave it or it grows much too big, so that small movements
    /// keep the cached layer.
    /// </summary>
    private Matrix4x4 UpdateShadows(Vector3 dir, out bool any)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        any = false;
        bool dynamicChanged = false;
        int dynamicCasting = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var r = c.Renderer;
            int tv = r.Transform.Version;
            int bv = r is SkinnedMeshRenderer s ? s.Version : 0;
            bool casting = IsCasting(r);
            if (tv != c.TransformVersion || bv != c.BlendVersion || casting != c.Casting)
            {
                if (!c.Dynamic) staticDirty = true; // it leaves the static layer, which was drawn with it
                else dynamicChanged = true;
                c.Dynamic = true;
                c.StillFrames = 0;
                c.TransformVersion = tv;
                c.BlendVersion = bv;
                c.Casting = casting;
            }
            else if (c.Dynamic && ++c.StillFrames >= SettleFrames)
            {
                c.Dynamic = false;
                staticDirty = true;
            }
            if (!casting) continue;
            if (c.Dynamic) dynamicCasting++;
            var bounds = r is SkinnedMeshRenderer sk ? sk.BlendedBounds : c.StaticMesh!.Source.Bounds;
            Encapsulate(bounds, r.LocalToWorld, ref min, ref max);
            any = true;
        }
        if (!any) return Matrix4x4.Identity;

        var center = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.5f);
        if (dir != fitDir || Vector3.Distance(center, fitCenter) + radius > fitRadius || radius < fitRadius * 0.6f)
        {
            fitDir = dir;
            fitCenter = center;
            fitRadius = radius * 1.15f;
            fitView = Gl.LookAlong(center - dir * fitRadius * 2f, dir, Vector3.UnitY);
            fitProj = Gl.Orthographic(fitRadius, fitRadius, 0.01f, fitRadius * 4f);
            staticDirty = true;
        }

        bool staticDrawn = false;
        if (staticDirty)
        {
            DrawCasters(staticLayer!, dynamic: false, clear: true);
            StaticShadowRenders++;
            staticDirty = false;
            staticDrawn = true;
        }
        if (dynamicCasting == 0)
        {
            shadowHoldsDynamic = false;
            UseShadowTexture(staticLayer!);
        }
        else
        {
            if (staticDrawn || dynamicChanged || !shadowHoldsDynamic)
            {
                shadow!.CopyFrom(staticLayer!);
                DrawCasters(shadow, dynamic: true, clear: false);
                DynamicShadowRenders++;
                shadowHoldsDynamic = true;
            }
            UseShadowTexture(shadow!);
        }
        return fitView * fitProj;
    }

    private void UseShadowTexture(ShadowMap map) => litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = map.Texture;

    /// <summary>Draws the static or the dynamic casters' depth into <paramref name="map"/> from the fitted light.</summary>
    private void DrawCasters(ShadowMap map, bool dynamic, bool clear)
    {
        map.Begin(clear);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Gl.ToRaylib(fitProj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Gl.ToRaylib(fitView));
        Rlgl.EnableDepthTest();
        // Casters of one mesh go out in one instanced call: the casters list keeps each batch together.
        GpuMesh? pending = null;
        int n = 0;
        EnsureInstances(casters.Count);
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!c.Casting || c.Dynamic != dynamic) continue;
            var gm = c.StaticMesh;
            if (gm == null && !skinned.TryGetValue((SkinnedMeshRenderer)c.Renderer, out gm)) continue;
            if (!ReferenceEquals(gm, pending))
            {
                FlushCasters(pending, n);
                pending = gm;
                n = 0;
            }
            instances[n++] = Gl.ToRaylib(c.Renderer.LocalToWorld);
        }
        FlushCasters(pending, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        map.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void FlushCasters(GpuMesh? mesh, int n)
    {
        if (mesh == null || n == 0) return;
        fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh.Mesh, depthMaterial, p, n);
        DrawCalls++;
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
        InsertionSort.ByKey(CollectionsMarshal.AsSpan(ghostDepth), CollectionsMarshal.AsSpan(ghosts), descending: true);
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
        SortBySize(batches);
        DropUnused();
        RebuildCasters();
    }

    private readonly List<float> sizes = new();

    // Smallest first: see the opaque pass.
    private void SortBySize(List<Batch> list)
    {
        sizes.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            float size = 0;
            for (int k = 0; k < b.Renderers.Count; k++)
            {
                var mn = new Vector3(float.MaxValue);
                var mx = new Vector3(float.MinValue);
                Encapsulate(b.Mesh.Source.Bounds, b.Renderers[k].LocalToWorld, ref mn, ref mx);
                size = MathF.Max(size, (mx - mn).Length());
            }
            sizes.Add(size);
        }
        InsertionSort.ByKey(CollectionsMarshal.AsSpan(sizes), CollectionsMarshal.AsSpan(list));
    }

    // Batches and casters are reused across regroupings, so a scene change allocates only when it grows.
    private static T Rent<T>(List<T> pool) where T : new()
    {
        if (pool.Count == 0) return new T();
        var item = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return item;
    }

    private Batch FindBatch(GpuMesh gm, Engine.Material m, bool receive)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.Mesh, gm) && ReferenceEquals(b.Material, m) && b.ReceiveShadows == receive) return b;
        }
        var nb = Rent(batchPool);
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
        staticLayer?.Dispose();
        // The materials' maps are raylib's; the shaders are ours and go with them.
        litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = default;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(depthMaterial);
    }
}
