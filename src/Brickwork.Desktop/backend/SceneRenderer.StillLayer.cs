using System.Numerics;
using Brickwork.Engine.Render;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;

namespace Brickwork.Desktop.Backend;

// The still layer: the opaque meshes that stand still, with the sky behind them, kept as a picture
// with its depth (SceneTarget.BeginStill). While the view, the light and every one of them stay as
// they were, a frame copies it instead of drawing them, and draws over it only what moves: a frame
// no longer costs more as the wall grows. Software GL shades every vertex on the drawing thread, so
// a tall wall's bricks and mortar, still or not, were the biggest part of a frame.
//
// What the layer shows must never go stale: a renderer that moves, bends or stops casting leaves it
// (with the static shadow layer, see TrackChanges) and is drawn live until it settles; one whose
// colour, visibility or material changes redraws it. The layer is drawn with the still casters'
// shadows only: while a moving one casts, the still ones its shadow may reach are drawn again over
// the copy with the whole shadow map (at the depth they left in it, so only where they show).
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>What a renderer looked like when the still layer was last drawn, besides its placement and shape.</summary>
    private struct StillLook
    {
        private EColor color;
        private bool visible, receive;
        private float smoothness;
        private MaterialMode mode;

        /// <summary>Takes <paramref name="r"/>'s look; whether it differs from the one held.</summary>
        public bool Update(Renderer r)
        {
            var m = r.Material;
            var c = r.Color;
            if (c == color && r.Visible == visible && r.ReceiveShadows == receive && m.Smoothness == smoothness && m.Mode == mode) return false;
            color = c;
            visible = r.Visible;
            receive = r.ReceiveShadows;
            smoothness = m.Smoothness;
            mode = m.Mode;
            return true;
        }
    }

    /// <summary>Everything of a frame, besides its renderers, that the still layer's picture depends on.</summary>
    private readonly record struct StillView(
        Matrix4x4 Projection, Matrix4x4 View, EColor SkyTop, EColor SkyBottom,
        Vector3 LightDirection, Vector3 LightColor, Vector3 AmbientSky, Vector3 AmbientGround,
        float ShadowStrength, float NormalOffset, float DepthBias, Matrix4x4 LightViewProjection,
        int ShadowLayerRenders, int TargetsMade);

    private enum Layer { All, Still, InMovingShadow, Moving }

    private bool stillDirty = true;
    private StillView stillView;

    /// <summary>Times the still layer was drawn since start (tests and the benchmark: a still picture draws it once).</summary>
    public int StillLayerRenders { get; private set; }

    /// <summary>Whether the still layer is used where it can be (tests draw the same picture without it to compare).</summary>
    internal bool StillLayerEnabled { get; set; } = true;

    /// <summary>
    /// The opaque meshes of the frame: with the still layer, the layer (drawn again first if anything
    /// it shows changed) and over it what moves; without, all of them. Either way the sky ends up behind.
    /// <paramref name="movingShadow"/>: a moving caster's shadow is in the shadow map (which then is
    /// <see cref="shadow"/>, over a copy of <see cref="staticLayer"/>).
    /// </summary>
    private void DrawOpaqueAndSky(Camera cam, in StillView view, bool useStill, bool movingShadow)
    {
        if (!useStill)
        {
            Raylib.ClearBackground(Gl.ToRaylib(cam.SkyBottom));
            DrawOpaque(Layer.All);
            Rlgl.DrawRenderBatchActive();
            SkyPass.DrawBehind(cam, view.Projection, view.View);
            return;
        }
        if (stillDirty || view != stillView)
        {
            target.BeginStill();
            Raylib.ClearBackground(Gl.ToRaylib(cam.SkyBottom));
            if (movingShadow) UseShadowTexture(staticLayer!);
            DrawOpaque(Layer.Still);
            Rlgl.DrawRenderBatchActive();
            if (movingShadow) UseShadowTexture(shadow!);
            SkyPass.DrawBehind(cam, view.Projection, view.View);
            stillView = view;
            stillDirty = false;
            StillLayerRenders++;
        }
        // Colour and depth both: what moves is hidden behind still things as it would be drawn with them,
        // and a still one drawn again meets its own depth (the test passes on equal) only where it shows.
        target.CopyStill();
        if (movingShadow) DrawOpaque(Layer.InMovingShadow);
        DrawOpaque(Layer.Moving);
        Rlgl.DrawRenderBatchActive();
    }

    // Opaque: small things first and the big ones (the ground) last, so that software GL's early
    // depth test skips shading the ground where something stands in front of it.
    private void DrawOpaque(Layer layer)
    {
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!r.Visible || r.Material.Mode == MaterialMode.Ghost || !InLayer(skinnedCasters[i], layer)) continue;
            if (skinned.TryGetValue(r, out var gm)) DrawOne(gm, r, r.LocalToWorld);
        }
        for (int b = 0; b < batches.Count; b++) DrawBatch(batches[b], layer);
    }

    private bool InLayer(int caster, Layer layer)
    {
        if (layer == Layer.All || caster < 0) return true;
        var c = casters[caster];
        return layer switch
        {
            Layer.Still => !c.Dynamic,
            Layer.InMovingShadow => !c.Dynamic && c.InMovingShadow,
            _ => c.Dynamic,
        };
    }
}
