using System.Numerics;
using Brickwork.Engine.Render;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

// The shadow map and its cache of the casters that stand still.
internal sealed unsafe partial class SceneRenderer
{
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
        public StillLook Look;
        // Its box in the light's frame this frame, and (a still one) whether a moving caster's shadow may reach it.
        public Vector3 LightMin, LightMax;
        public bool InMovingShadow;
    }

    private const int SettleFrames = 30;

    private readonly List<Caster> casters = new();
    private readonly List<Caster> casterPool = new();
    private readonly ShadowMap? staticLayer;
    private bool staticDirty = true;
    private bool shadowHoldsDynamic;
    // What the last frame's tracking found: casters that changed while dynamic, and the dynamic ones casting.
    private bool dynamicChanged;
    private int dynamicCasting;
    // The fitted box in the light's frame (x, y across the light, z along it), with room to spare.
    private Vector3 fitDir, fitMin, fitMax;
    private Matrix4x4 fitView, fitProj;

    /// <summary>The light's view and projection as last fitted around the casters (the benchmark's bare program draws with them).</summary>
    internal (Matrix4x4 View, Matrix4x4 Projection) ShadowBox => (fitView, fitProj);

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
            batch.FirstCaster = casters.Count;
            for (int i = 0; i < batch.Renderers.Count; i++) AddCaster(batch.Renderers[i], batch.Mesh);
        }
        skinnedCasters.Clear();
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            bool ghost = skinnedLive[i].Material.Mode == MaterialMode.Ghost;
            skinnedCasters.Add(ghost ? -1 : casters.Count);
            if (!ghost) AddCaster(skinnedLive[i], null);
        }
        LeaveStill();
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
        c.Look.Update(r);
        casters.Add(c);
    }

    /// <summary>
    /// Notes, once a frame, which renderers changed since the last: one whose placement, shape or casting
    /// changed turns dynamic (it leaves the static shadow layer and the still layer) until it has stood
    /// still for <see cref="SettleFrames"/> frames; one whose look changed only redraws the still layer.
    /// </summary>
    private void TrackChanges()
    {
        dynamicChanged = false;
        dynamicCasting = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var r = c.Renderer;
            int tv = r.Transform.Version;
            int bv = r is SkinnedMeshRenderer s ? s.Version : 0;
            bool casting = IsCasting(r);
            if (tv != c.TransformVersion || bv != c.BlendVersion || casting != c.Casting)
            {
                if (!c.Dynamic) LeaveStill(); // it leaves the cached layers, which were drawn with it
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
                LeaveStill();
            }
            if (c.Look.Update(r)) stillDirty = true;
            if (casting && c.Dynamic) dynamicCasting++;
        }
    }

    private void LeaveStill()
    {
        staticDirty = true;
        stillDirty = true;
    }

    /// <summary>
    /// Brings the shadow map up to date and returns world → light clip. Nothing is drawn in a frame in
    /// which no caster, not the light and not the view changed; when some casters changed, only they
    /// are drawn (over a copy of the cached layer of the others). The light's box is fitted to what the
    /// camera sees of the casters (<see cref="ShadowFit"/>), with room to spare, and refitted only when
    /// that leaves it or it grows much too big, so that small movements keep the cached layer.
    /// </summary>
    private Matrix4x4 UpdateShadows(Vector3 dir, Camera cam, float aspect, out bool any)
    {
        var light = ShadowFit.LightFrame(dir);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        any = false;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            c.InMovingShadow = false;
            var r = c.Renderer;
            // The still ones that take shadows need their box too while something casting moves (MarkMovingShadows).
            if (!c.Casting && (dynamicCasting == 0 || c.Dynamic || !r.ReceiveShadows || !r.Visible)) continue;
            var bounds = r is SkinnedMeshRenderer sk ? sk.BlendedBounds : c.StaticMesh!.Source.Bounds;
            var cmin = new Vector3(float.MaxValue);
            var cmax = new Vector3(float.MinValue);
            Encapsulate(bounds, r.LocalToWorld * light, ref cmin, ref cmax);
            c.LightMin = cmin;
            c.LightMax = cmax;
            if (!c.Casting) continue;
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
            any = true;
        }
        if (!any) return Matrix4x4.Identity;
        // Across the light only what the camera sees can show a shadow; along it every caster counts,
        // since one out of sight may still shade what is in sight.
        var t = cam.Transform;
        ShadowFit.ViewSlice(t.Position, t.Rotation, cam.FieldOfView, aspect, cam.NearClip, light, out var viewMin, out var viewMax);
        min.X = MathF.Max(min.X, viewMin.X);
        min.Y = MathF.Max(min.Y, viewMin.Y);
        max.X = MathF.Min(max.X, viewMax.X);
        max.Y = MathF.Min(max.Y, viewMax.Y);
        if (min.X >= max.X || min.Y >= max.Y)
        {
            any = false; // no caster under the light where the camera looks
            return Matrix4x4.Identity;
        }

        if (dir != fitDir || ShadowFit.NeedsRefit(min, max, fitMin, fitMax))
        {
            fitDir = dir;
            (fitMin, fitMax) = ShadowFit.WithRoom(min, max);
            (fitView, fitProj) = ShadowFit.Box(dir, fitMin, fitMax);
            staticDirty = true;
        }

        if (dynamicCasting > 0) MarkMovingShadows();

        bool staticDrawn = false;
        if (staticDirty)
        {
            // Queued work finished first: the software renderer keeps the layer as a depth target in
            // the batch of work that drew it until it reuses that batch (the lowest idle one first).
            // Drawn behind queued work, the layer lands in a batch the window's frames never reach
            // again, and from then on every frame's first lit draw flushes the window's clear on its
            // own and waits for it. One wait per redraw instead of one a frame.
            GlNative.Finish();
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

    /// <summary>
    /// Marks the still renderers that take shadows and lie across the light from a moving caster, with
    /// room for the filter's reach and the lookup's offset along the normal: only they can show its shadow.
    /// </summary>
    private void MarkMovingShadows()
    {
        float room = 4f * MathF.Max(fitMax.X - fitMin.X, fitMax.Y - fitMin.Y) / ShadowSize;
        for (int k = 0; k < casters.Count; k++)
        {
            var mover = casters[k];
            if (!mover.Dynamic || !mover.Casting) continue;
            for (int i = 0; i < casters.Count; i++)
            {
                var c = casters[i];
                var r = c.Renderer;
                if (c.Dynamic || c.InMovingShadow || !r.ReceiveShadows || !r.Visible) continue;
                c.InMovingShadow = c.LightMin.X <= mover.LightMax.X + room && c.LightMax.X >= mover.LightMin.X - room
                    && c.LightMin.Y <= mover.LightMax.Y + room && c.LightMax.Y >= mover.LightMin.Y - room;
            }
        }
    }

    private void UseShadowTexture(ShadowMap map) => litMaterial.Maps[(int)MaterialMapIndex.Specular].Texture = map.Texture;

    /// <summary>Draws the static or the dynamic casters' depth into <paramref name="map"/> from the fitted light.</summary>
    private void DrawCasters(ShadowMap map, bool dynamic, bool clear)
    {
        map.Begin(clear);
        Begin3D(fitProj, fitView);
        // Casters of one mesh go out in one instanced call: the casters list keeps each batch together.
        GpuMesh? pending = null;
        int n = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!c.Casting || c.Dynamic != dynamic) continue;
            var gm = c.StaticMesh;
            if (gm == null && !skinned.TryGetValue((SkinnedMeshRenderer)c.Renderer, out gm)) continue;
            if (!ReferenceEquals(gm, pending) || n == Shaders.MaxInstances)
            {
                FlushCasters(pending, n);
                pending = gm;
                n = 0;
            }
            Stage(n++, c.Renderer, default, gm);
        }
        FlushCasters(pending, n);
        End3D();
        map.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void FlushCasters(GpuMesh? mesh, int n)
    {
        if (mesh == null || n == 0) return;
        Submit(mesh, depthMaterial, depth, locDepthWeights, n);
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
}
