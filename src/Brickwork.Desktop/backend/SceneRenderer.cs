using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Storage;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Draws the world's 3D scene after each frame: the sky gradient, a shadow map from the directional
/// light, opaque meshes (instanced per mesh and material), ghosts back to front, then particles.
/// Draw lists are rebuilt only when the registry's version moves; per frame only matrices are written.
/// One file per job: this one runs the passes; SceneRenderer.Shadows (the shadow map and its cache),
/// .DrawLists, .MeshCache and .LitShader (uniforms and draw calls) hold the rest; <see cref="SkyPass"/> the sky.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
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
    private readonly SceneTarget target = new();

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
        locNormalOffset = Raylib.GetShaderLocation(lit, "shadowNormalOffset");
        locShadowBias = Raylib.GetShaderLocation(lit, "shadowBias");
        locLitWeights = Raylib.GetShaderLocation(lit, "shapeWeights");
        locDepthWeights = Raylib.GetShaderLocation(depth, "shapeWeights");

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

    /// <summary>What the scene is drawn into (its quality, size and samples).</summary>
    public SceneTarget Target => target;

    /// <summary>
    /// Draws the scene of <paramref name="world"/> into the current frame (inside BeginDrawing) at
    /// <paramref name="quality"/>, for a window of <paramref name="width"/>×<paramref name="height"/> render
    /// pixels (<paramref name="screenWidth"/>×<paramref name="screenHeight"/> in the interface's units). A
    /// multisampled target stays bound for the interface: <see cref="EndFrame"/> puts it onto the window.
    /// </summary>
    public void Draw(World world, RenderQuality quality, int width, int height, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        VertexUploads = 0;
        var reg = world.Rendering;
        var cam = reg.MainCamera;
        if (cam == null)
        {
            target.Begin(quality, width, height);
            SkyPass.Clear(null, screenWidth, screenHeight);
            target.EndScene(width, height, screenWidth, screenHeight);
            return;
        }
        if (!ReferenceEquals(reg, seenRegistry) || reg.Version != seenVersion || ModesChanged()) Rebuild(reg);
        UploadSkinned();
        Rlgl.DrawRenderBatchActive();
        Mark?.Invoke("uploads");

        // Light.
        var light = reg.MainLight;
        Vector3 dir = light?.Direction ?? DefaultLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = DefaultLightDirection;
        dir = Vector3.Normalize(dir);
        var lc = light != null ? Gl.Rgb(light.Color) * light.Intensity : new Vector3(1f, 0.97f, 0.92f);
        var sky = light?.AmbientSky ?? new EColor(0.60f, 0.65f, 0.75f);
        var ground = light?.AmbientGround ?? new EColor(0.35f, 0.32f, 0.28f);
        float strength = shadow == null ? 0f : light?.ShadowStrength ?? 0.6f;

        float aspect = height == 0 ? 1f : (float)width / height;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        bool shadowed = false;
        TrackChanges();
        if (shadow != null && strength > 0f) lightVP = UpdateShadows(dir, cam, aspect, out shadowed);
        if (!shadowed) strength = 0f;
        Mark?.Invoke("shadow map");

        // The shadow map is drawn in its own framebuffers; the scene's target from here on. The sky is
        // drawn after the opaque meshes, where they left the far plane: what they cover is never shaded twice.
        target.Begin(quality, width, height);

        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, lc);
        SetVec3(locAmbSky, Gl.Rgb(sky));
        SetVec3(locAmbGround, Gl.Rgb(ground));
        SetVec3(locViewPos, cam.Transform.Position);
        SetFloat(locShadowStrength, strength);
        SetFloat(locShadowTexel, 1f / ShadowSize);
        var (normalOffset, depthBias) = shadowed ? ShadowFit.Offsets(fitProj, ShadowSize) : (0f, 0f);
        SetFloat(locNormalOffset, normalOffset);
        SetFloat(locShadowBias, depthBias);
        Raylib.SetShaderValueMatrix(lit, locLightVP, Gl.ToRaylib(lightVP));

        var projection = cam.ProjectionMatrix(aspect);
        var camView = cam.ViewMatrix;
        Begin3D(projection, camView);

        bool useStill = StillLayerEnabled && target.KeepsStillLayer;
        var view = new StillView(projection, camView, cam.SkyTop, cam.SkyBottom, dir, lc, Gl.Rgb(sky), Gl.Rgb(ground),
            strength, normalOffset, depthBias, lightVP, StaticShadowRenders, target.Made);
        DrawOpaqueAndSky(cam, view, useStill, shadowed && dynamicCasting > 0);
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
                var gm = r is SkinnedMeshRenderer s && !GpuMesh.BendsOnGpu(s.Mesh!) ? (skinned.TryGetValue(s, out var g) ? g : null) : MeshFor(r.Mesh!);
                if (gm != null) DrawOne(gm, r, r.LocalToWorld);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Mark?.Invoke("ghosts");
        DrawCalls += particles.Draw(reg, cam);
        End3D();
        Mark?.Invoke("particles");
        target.EndScene(width, height, screenWidth, screenHeight);
        Mark?.Invoke("scene onto the window");
    }

    /// <summary>The frame's interface is drawn: a multisampled target goes onto the window.</summary>
    public void EndFrame() => target.EndFrame();

    /// <summary>The 3D pass: <paramref name="projection"/> and <paramref name="view"/> (engine order) on rlgl's stacks, depth on.</summary>
    internal static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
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

    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        foreach (var gm in meshes.Values) gm.Dispose();
        foreach (var gm in skinned.Values) gm.Dispose();
        meshes.Clear();
        skinned.Clear();
        particles.Dispose();
        target.Dispose();
        shadow?.Dispose();
        staticLayer?.Dispose();
        // The materials' maps are raylib's; the shaders are ours and go with them.
        litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = default;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(depthMaterial);
    }
}
