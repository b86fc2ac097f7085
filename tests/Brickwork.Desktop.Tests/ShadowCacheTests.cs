using System.Numerics;
using Brickwork.Engine.Render;

namespace Brickwork.Desktop.Tests;

/// <summary>The shadow map is drawn only when a caster or the light changed, and never goes stale.</summary>
[Collection("window")]
public sealed class ShadowCacheTests
{
    private readonly WindowFixture f;

    public ShadowCacheTests(WindowFixture f) => this.f = f;

    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    /// <summary>Where the middle of the tall box at <paramref name="box"/> throws its shadow on the floor.</summary>
    internal static Vector3 ShadowOf(Vector3 box)
    {
        var d = RenderCheckScene.SunDirection;
        var p = box + d * (box.Y / -d.Y);
        p.Y = 0;
        return p;
    }

    [WindowFact]
    public void A_still_scene_draws_no_shadows_a_changing_caster_draws_only_itself()
    {
        var renderer = f.Host.Scene!;
        var breathe = f.World.Find("Blob")!.GetComponent<Breathe>()!;
        try
        {
            breathe.Enabled = false;
            f.Frames(40); // the blob settles back into the cached layer
            int stat = renderer.StaticShadowRenders, dyn = renderer.DynamicShadowRenders;
            f.Frames(10);
            Assert.Equal((stat, dyn), (renderer.StaticShadowRenders, renderer.DynamicShadowRenders));

            // The blob bends every frame: it alone is drawn again, over the cached rest.
            breathe.Enabled = true;
            f.Frames(2);
            stat = renderer.StaticShadowRenders;
            dyn = renderer.DynamicShadowRenders;
            f.Frames(10);
            Assert.Equal(stat, renderer.StaticShadowRenders);
            Assert.Equal(dyn + 10, renderer.DynamicShadowRenders);
        }
        finally
        {
            breathe.Enabled = true;
        }
    }

    [WindowFact]
    public void A_moved_or_hidden_caster_takes_its_shadow_along_at_once_and_after_it_settles()
    {
        var tall = f.World.Find("TallBox")!;
        var renderer = tall.GetComponent<MeshRenderer>()!;
        var at = RenderCheckScene.TallBoxPosition;
        var moved = at + new Vector3(0.3f, 0f, -1.3f); // across the light, so the old and new shadows do not overlap
        try
        {
            f.Frames(40);
            var before = f.Capture();
            var oldSpot = f.WindowPixelOf(ShadowOf(at));
            var newSpot = f.WindowPixelOf(ShadowOf(moved));
            float oldDark = Luma(before.Mean(oldSpot)), newLit = Luma(before.Mean(newSpot));

            tall.Transform.Position = moved;
            var shot = f.Capture();
            Assert.True(Luma(shot.Mean(oldSpot)) - oldDark > 20, $"the old shadow stayed: {oldDark} -> {Luma(shot.Mean(oldSpot))}");
            Assert.True(newLit - Luma(shot.Mean(newSpot)) > 20, $"no shadow at the new place: {newLit} -> {Luma(shot.Mean(newSpot))}");

            // Still for a while: back in the cached layer, and still right.
            f.Frames(40);
            shot = f.Capture();
            Assert.True(Luma(shot.Mean(oldSpot)) - oldDark > 20, "the old shadow came back after the box settled");
            Assert.True(newLit - Luma(shot.Mean(newSpot)) > 20, "the shadow left the settled box");

            renderer.Visible = false;
            shot = f.Capture();
            Assert.True(MathF.Abs(Luma(shot.Mean(newSpot)) - newLit) < 8, "a hidden box still casts");
        }
        finally
        {
            renderer.Visible = true;
            tall.Transform.Position = at;
            f.Frames(2);
        }
    }
}
