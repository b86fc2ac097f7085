/*
 * Replays one stored frame straight through raylib and times each repeat. Run opens the window
 * first, because textures, shaders and meshes need its GL context, then reads the snapshot and
 * turns each group into a Drawn whose arrays are ready to upload. The shadow map is filled once
 * before the loop, and the lit shader samples it in every frame after that. Inside the loop,
 * Material sets a group's shader values and Instanced draws it straight afterwards, opaque groups
 * first, then sky, ghosts, particles and interface. The GL objects are released before the window
 * closes.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwork.Desktop.Backend;
using Raylib_cs;
using EMesh = Brickwork.Engine.Render.Mesh;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Bench;

/// <summary>
/// The baseline: a bare Raylib-cs program that draws the frame a <see cref="FrameSnapshot"/> holds
/// with the same work as the game — the same meshes through the same programs (<see cref="Shaders"/>:
/// a call per mesh and material, colours and shape weights per instance), the shadow map drawn once
/// from the same light box (the picture stands still, as the game's cached layer does), the sky on
/// the far plane, the ghosts back to front, the particles as billboards of the same sprite sheet (a
/// picture loaded from disk), the interface's vertices as raylib's batch took them, at the game's quality
/// through the same target (<see cref="SceneTarget"/>: 4× multisampling, or the edge filter and the
/// render scale) — and nothing else: no world, no components, no per-frame placements.
/// </summary>
internal static unsafe class BareProgram
{
    /// <summary>
    /// One snapshot group made ready to draw. Placed and Weights are parallel, index i being the
    /// same instance in both, and so are Casters and CasterWeights, which hold just the instances
    /// that cast a shadow.
    /// </summary>
    private sealed class Drawn
    {
        public GpuMesh Mesh = null!;
        public FrameSnapshot.Group Group = null!;
        public Matrix4x4[] Placed = [];
        public Vector3[] Weights = [];
        public Matrix4x4[] Casters = [];
        public Vector3[] CasterWeights = [];
        /// <summary>
        /// Largest world-space diagonal among the instances; it serves as the sort key for the
        /// opaque groups.
        /// </summary>
        public float Size;
    }

    /// <summary>
    /// Opens the window, draws the snapshot's frame once (the first frame), then <paramref name="frameTimes"/>.Length
    /// more after <paramref name="warmup"/>, then <paramref name="beforeClose"/> with the window still open; returns the
    /// processor time of all the process's threads over those frames (ms).
    /// </summary>
    public static double Run(string snapshotPath, RenderBench.Setup setup, double[] frameTimes, int warmup, Action firstFrame, Action? beforeClose = null, Action<string>? phase = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        // Each phase call names the step that has just ended, so a new step needs its call after
        // it, not before.
        phase?.Invoke("runtime and snapshot path");
        Raylib.InitWindow(setup.Width, setup.Height, "Brickwork bare");
        phase?.Invoke("window");
        var quality = RenderQuality.Levels[RenderQuality.IndexOf(setup.Quality)];
        var target = new SceneTarget();
        // Render size counts framebuffer pixels and screen size counts window units; on a high-DPI
        // display the two can differ, so the scene target is given both.
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight(), uiW = Raylib.GetScreenWidth(), uiH = Raylib.GetScreenHeight();
        var snap = FrameSnapshot.Read(snapshotPath);
        var shadow = new ShadowMap(1024);
        phase?.Invoke("target, snapshot, shadow map");
        // The shadow map has to exist by now, because the lit fragment source depends on whether
        // the map supports hardware comparison.
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(shadow.HardwareCompare));
        var depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // DrawMeshInstanced takes the attribute location of the per-instance matrix from the
        // MatrixModel slot, so both shaders must have it set before the first draw.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
        // raylib binds a material's specular map to the sampler stored in this slot. Pointing the
        // slot at shadowMap, and putting the shadow texture in that map below, gets the texture
        // bound on each lit draw.
        lit.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(lit, "shadowMap");
        var litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        litMat.Maps[(int)MaterialMapIndex.Specular].Texture = shadow.Texture;
        var depthMat = Raylib.LoadMaterialDefault();
        depthMat.Shader = depth;
        int litWeights = Raylib.GetShaderLocation(lit, "shapeWeights"), depthWeights = Raylib.GetShaderLocation(depth, "shapeWeights");
        int smooth = Raylib.GetShaderLocation(lit, "smoothness"), unlit = Raylib.GetShaderLocation(lit, "unlit"), receive = Raylib.GetShaderLocation(lit, "receiveShadows");

        phase?.Invoke("shaders");
        var sprites = Raylib.LoadTexture(RenderBench.SpriteSheet);
        // The mipmaps must be made before the trilinear filter is set, since that filter blends
        // between mip levels.
        Raylib.GenTextureMipmaps(ref sprites);
        Raylib.SetTextureFilter(sprites, TextureFilter.Trilinear);
        phase?.Invoke("sprites");
        var font = FontLoader.Load(FontLoader.DefaultPath);
        phase?.Invoke("font");
        // Only the billboards use this camera, to turn towards the eye; the scene itself is
        // projected with the snapshot's own matrices.
        var cam = new Camera3D(snap.Eye, snap.Eye + snap.Forward, snap.Up, 60f, CameraProjection.Perspective);

        var opaque = new List<Drawn>();
        var ghosts = new List<Drawn>();
        var meshes = new GpuMesh[snap.Meshes.Count];
        // One upload per stored mesh, in stored order, so that a group's Mesh index also works
        // here and groups can share a GpuMesh.
        for (int i = 0; i < meshes.Length; i++) meshes[i] = new GpuMesh(ToMesh(snap.Meshes[i]));
        foreach (var g in snap.Groups)
        {
            var d = new Drawn { Mesh = meshes[g.Mesh], Group = g };
            var placed = new List<Matrix4x4>();
            var weights = new List<Vector3>();
            var casters = new List<Matrix4x4>();
            var casterWeights = new List<Vector3>();
            var bounds = meshes[g.Mesh].Source.Bounds;
            foreach (var inst in g.Instances)
            {
                // The tint is folded into the instance matrix, so a single draw call can hold
                // instances of different colours. Casters take the plain matrix, as the depth pass
                // needs no colour.
                placed.Add(SceneRenderer.Placed(inst.World, inst.Tint));
                weights.Add(inst.Weights);
                if (inst.Casts) { casters.Add(Gl.ToRaylib(inst.World)); casterWeights.Add(inst.Weights); }
                // Subtracting the two transformed corners cancels the translation and leaves the
                // scaled, rotated diagonal. Bounds from (0,0,0) to (1,2,2) under a scale of 2 give
                // (2,4,4) in length, which is 6.
                var c = Vector3.Transform(bounds.Min, inst.World) - Vector3.Transform(bounds.Max, inst.World);
                d.Size = MathF.Max(d.Size, c.Length());
            }
            (d.Placed, d.Weights, d.Casters, d.CasterWeights) = (placed.ToArray(), weights.ToArray(), casters.ToArray(), casterWeights.ToArray());
            (g.Ghost ? ghosts : opaque).Add(d);
        }
        // Small things first, the ground last (early depth); ghosts from the back.
        opaque.Sort((a, b) => a.Size.CompareTo(b.Size));
        // Comparing b with a sorts by falling distance: squared distances 4 and 9 come out as 9,
        // 4. Looking at Instances[0] is enough because Capture gives each ghost a group of its
        // own.
        ghosts.Sort((a, b) => Vector3.DistanceSquared(snap.Eye, b.Group.Instances[0].World.Translation).CompareTo(Vector3.DistanceSquared(snap.Eye, a.Group.Instances[0].World.Translation)));

        phase?.Invoke("meshes");
        // The shadow map, once: nothing in the picture moves.
        shadow.Begin(clear: true);
        // The light's matrices stand in for the camera's, so depth is stored as the light sees it.
        // Ghosts are left out of this pass.
        SceneRenderer.Begin3D(snap.LightProjection, snap.LightView);
        foreach (var d in opaque) Instanced(d.Mesh, depthMat, depth, depthWeights, d.Casters, d.CasterWeights);
        SceneRenderer.End3D();
        shadow.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        // System.Numerics multiplies row vectors, so the view stands on the left and is applied
        // first; the product is then converted for raylib.
        var lightVP = Gl.ToRaylib(snap.LightView * snap.LightProjection);
        var locs = new int[10];
        string[] names = ["lightDir", "lightColor", "ambientSky", "ambientGround", "viewPos", "shadowStrength", "shadowTexel", "lightVP", "shadowNormalOffset", "shadowBias"];
        var (normalOffset, depthBias) = ShadowFit.Offsets(snap.LightProjection, shadow.Size);
        // locs[i] belongs to names[i], and the frame loop uses the bare indices, so a change of
        // order here must be made there too.
        for (int i = 0; i < locs.Length; i++) locs[i] = Raylib.GetShaderLocation(lit, names[i]);
        // A picture of the second frame for comparing with the game's, when asked.
        var shot = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_SHOT");
        var sw = new Stopwatch();
        var parts = new double[8];
        bool timeParts = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_PARTS") == "1";
        double lastMark = 0;
        // Adds the time since the previous mark to one part. The marks therefore have to be called
        // in drawing order, and the numbers passed must match the positions in partNames.
        void Mark(int part)
        {
            if (!timeParts) return;
            double now = sw.Elapsed.TotalMilliseconds;
            parts[part] += now - lastMark;
            lastMark = now;
        }
        var self = Process.GetCurrentProcess();
        TimeSpan cpuFrom = default;
        // Frame 0 is the first frame, the next warmup frames go unrecorded, and the rest are
        // measured. With warmup 2 and three samples the loop runs frames 0 to 5, and frames 3, 4
        // and 5 fill slots 0, 1 and 2.
        for (int frame = 0; frame < warmup + frameTimes.Length + 1; frame++)
        {
            if (frame == warmup + 1)
            {
                // Process caches its figures, so without Refresh the processor time read here
                // could be an old one.
                self.Refresh();
                cpuFrom = self.TotalProcessorTime;
            }
            sw.Restart();
            lastMark = 0;
            Raylib.BeginDrawing();
            target.Begin(quality, rw, rh);
            Raylib.ClearBackground(Gl.ToRaylib(snap.SkyBottom));
            SetVec3(lit, locs[0], snap.LightDirection);
            SetVec3(lit, locs[1], snap.LightColor);
            SetVec3(lit, locs[2], Gl.Rgb(snap.AmbientSky));
            SetVec3(lit, locs[3], Gl.Rgb(snap.AmbientGround));
            SetVec3(lit, locs[4], snap.Eye);
            SetFloat(lit, locs[5], snap.ShadowStrength);
            SetFloat(lit, locs[6], 1f / shadow.Size);
            Raylib.SetShaderValueMatrix(lit, locs[7], lightVP);
            SetFloat(lit, locs[8], normalOffset);
            SetFloat(lit, locs[9], depthBias);

            Mark(0);
            SceneRenderer.Begin3D(snap.Projection, snap.View);
            foreach (var d in opaque)
            {
                Material(ref litMat, lit, d.Group, smooth, unlit, receive);
                Instanced(d.Mesh, litMat, lit, litWeights, d.Placed, d.Weights);
            }
            // Sends whatever is still queued in raylib's batch before the sky pass changes the
            // drawing state. The sky comes after the opaque groups, whose depth already covers
            // part of it, and before the ghosts, which blend over it.
            Rlgl.DrawRenderBatchActive();
            SkyPass.DrawBehind(Gl.ToRaylib(snap.SkyTop), Gl.ToRaylib(snap.SkyBottom), snap.Projection, snap.View);
            Mark(1);
            // Ghosts and particles are still tested against the opaque depth but write none, so
            // one transparent surface cannot cut away another drawn after it.
            Rlgl.DisableDepthMask();
            foreach (var d in ghosts)
            {
                Material(ref litMat, lit, d.Group, smooth, unlit, receive);
                Instanced(d.Mesh, litMat, lit, litWeights, d.Placed, d.Weights);
            }
            Rlgl.DisableBackfaceCulling();
            foreach (var p in snap.Particles)
            {
                // Uv holds the left and top edges in X and Y and the right and bottom edges in Z
                // and W, while raylib wants pixels and a size. On a sheet 512 wide, edges 0.25 and
                // 0.5 give x 128 and width 128.
                var src = new Rectangle(p.Uv.X * sprites.Width, p.Uv.Y * sprites.Height, (p.Uv.Z - p.Uv.X) * sprites.Width, (p.Uv.W - p.Uv.Y) * sprites.Height);
                // An origin of half the size makes the sprite turn about its centre.
                Raylib.DrawBillboardPro(cam, sprites, src, p.Center, snap.Up, new Vector2(p.Size), new Vector2(p.Size / 2), p.Rotation, p.Color);
            }
            // The billboards are only queued until this flush, so it must come before culling and
            // depth writes are switched back on, or they would be drawn with the wrong state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            SceneRenderer.End3D();
            Mark(2);
            target.EndScene(rw, rh, uiW, uiH);
            Mark(3);

            int at = 0;
            foreach (var d in snap.UiDraws)
            {
                // The snapshot stores which picture was used and not a texture id, because ids
                // belong to the GL context that made them; here the choice is mapped to this
                // window's textures.
                Rlgl.SetTexture(d.Picture switch { FrameSnapshot.Picture.Atlas => sprites.Id, FrameSnapshot.Picture.Font => font.Texture.Id, _ => Rlgl.GetTextureIdDefault() });
                Rlgl.Begin((DrawMode)d.Mode);
                for (int v = at; v < at + d.Count; v++)
                {
                    var c = snap.UiColors[v];
                    // Colour and texture coordinate are current state that Vertex3f picks up, so
                    // both must be set before the vertex is sent.
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(snap.UiUvs[v].X, snap.UiUvs[v].Y);
                    var q = snap.UiPositions[v];
                    Rlgl.Vertex3f(q.X, q.Y, q.Z);
                }
                Rlgl.End();
                at += d.Count + d.Alignment;
            }
            Rlgl.DrawRenderBatchActive();
            target.EndFrame();
            Mark(4);
            // Read before EndDrawing, while the finished picture is still in the back buffer. The
            // time this takes counts towards the present part.
            if (frame == 1 && !string.IsNullOrEmpty(shot))
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            Mark(5);
            if (frame == 0)
            {
                phase?.Invoke("first frame");
                // Called once the first picture has been presented; the continue then keeps this
                // frame out of frameTimes.
                firstFrame();
                continue;
            }
            int m = frame - 1 - warmup;
            if (m >= 0) frameTimes[m] = sw.Elapsed.TotalMilliseconds;
        }
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds;
        string[] partNames = ["uniforms", "opaque", "ghosts and particles", "scene onto the window", "interface", "present"];
        // The parts add up over the whole loop, first frame and warm-up included, so the divisor
        // is the full frame count and not the number of samples.
        if (timeParts)
            for (int i = 0; i < partNames.Length; i++) Console.Error.WriteLine($"  {partNames[i],-22} {parts[i] / (warmup + frameTimes.Length + 1):0.000} ms");
        beforeClose?.Invoke();
        // GL objects go before the context does.
        foreach (var gm in meshes) gm.Dispose();
        shadow.Dispose();
        target.Dispose();
        Raylib.UnloadTexture(sprites);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return cpuMs;
    }

    /// <summary>
    /// Rebuilds an engine mesh from the stored arrays. Shapes are added in stored order, which
    /// keeps shape 0, 1 and 2 matched to the X, Y and Z of an instance's weights.
    /// </summary>
    private static EMesh ToMesh(FrameSnapshot.MeshData d)
    {
        var m = new EMesh("Bare", d.Positions, d.Normals, d.Uvs, d.Indices, d.Colors);
        for (int s = 0; s < d.Shapes.Count; s++) m.AddBlendShape("Shape" + s, d.Shapes[s].Positions, d.Shapes[s].Normals);
        return m;
    }

    /// <summary>
    /// Sets what a whole group shares. The uniforms stay in the shader until they are overwritten,
    /// so this must run just before the group's Instanced call.
    /// </summary>
    private static void Material(ref Raylib_cs.Material mat, Shader lit, FrameSnapshot.Group g, int smooth, int unlit, int receive)
    {
        // White leaves the colour to the per-instance tint, and only alpha is set here. Adding 0.5
        // rounds to the nearest byte: alpha 0.5 gives 127.5 + 0.5 = 128.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(g.Alpha, 0f, 1f) * 255f + 0.5f));
        SetFloat(lit, smooth, g.Smoothness);
        SetFloat(lit, unlit, g.Unlit ? 1f : 0f);
        SetFloat(lit, receive, g.Receive ? 1f : 0f);
    }

    /// <summary>
    /// Draws the instances in runs of at most MaxInstances, the most weights the shader takes at
    /// once; if the limit were 100, 250 instances would go as 100, 100 and 50. Weights must be as
    /// long as placed when the mesh has shapes. An empty array skips the loop, so a group with no
    /// casters costs no draw.
    /// </summary>
    private static void Instanced(GpuMesh gm, Raylib_cs.Material mat, Shader shader, int locWeights, Matrix4x4[] placed, Vector3[] weights)
    {
        for (int from = 0; from < placed.Length; from += Shaders.MaxInstances)
        {
            int n = Math.Min(Shaders.MaxInstances, placed.Length - from);
            // The weights start at the same offset as the matrices, so the shader's index within
            // the run finds the right pair.
            if (gm.ShapeCount > 0)
                fixed (Vector3* w = &weights[from]) Raylib.SetShaderValueV(shader, locWeights, w, ShaderUniformDataType.Vec3, n);
            fixed (Matrix4x4* p = &placed[from]) Raylib.DrawMeshInstanced(gm.Mesh, mat, p, n);
        }
    }

    private static void SetFloat(Shader s, int loc, float v)
    {
        // GetShaderLocation gives -1 for a uniform the linked program does not have, and such a
        // value is skipped.
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    private static void SetVec3(Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }
}
