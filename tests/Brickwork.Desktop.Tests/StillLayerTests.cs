using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;
using EColor = Brickwork.Engine.Render.Color;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// A still picture is copied from the still layer instead of drawn, and the copy never differs from
/// the picture drawn whole: not when nothing changes, nor when something is recoloured, hidden or
/// moved, nor when the camera moves.
/// </summary>
[Collection("window")]
public sealed class StillLayerTests
{
    private readonly WindowFixture f;

    public StillLayerTests(WindowFixture f) => this.f = f;

    private SceneRenderer Scene => f.Host.Scene!;

    /// <summary>
    /// Runs <paramref name="body"/> at one sample a pixel (where the layer is kept) with the blob and
    /// the fountain still, so that two frames in a row are the same picture; puts everything back after.
    /// </summary>
    private void Still(Action body)
    {
        var breathe = f.World.Find("Blob")!.GetComponent<Breathe>()!;
        var fountain = f.World.Find("Fountain")!;
        int level = f.Host.QualityControl.Level;
        try
        {
            breathe.Enabled = false;
            fountain.SetActive(false);
            f.Host.QualityControl.Force(RenderQuality.IndexOf(RenderQuality.Choice.Medium));
            f.Frames(40); // the blob settles back into the cached layers
            body();
        }
        finally
        {
            Scene.StillLayerEnabled = true;
            f.Host.QualityControl.Force(level);
            fountain.SetActive(true);
            breathe.Enabled = true;
            f.Frames(2);
        }
    }

    /// <summary>This frame's picture through the still layer, then the same picture drawn whole: they must be the same, pixel for pixel.</summary>
    private void AssertSameAsDrawnWhole(string when)
    {
        var copied = f.Capture();
        Scene.StillLayerEnabled = false;
        var whole = f.Capture();
        Scene.StillLayerEnabled = true;
        int differ = 0;
        for (int i = 0; i < copied.Pixels.Length; i++) if (copied.Pixels[i] != whole.Pixels[i]) differ++;
        Assert.True(differ == 0, $"{when}: {differ} bytes of the copied picture differ from the picture drawn whole");
    }

    private static int Luma((int R, int G, int B) c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000;

    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    [WindowFact]
    public void A_still_picture_draws_the_layer_once_and_copies_it_after()
    {
        Still(() =>
        {
            Assert.True(Scene.Target.KeepsStillLayer);
            int drawn = Scene.StillLayerRenders;
            f.Frames(10);
            Assert.Equal(drawn, Scene.StillLayerRenders);
            AssertSameAsDrawnWhole("nothing changed");
        });
    }

    [WindowFact]
    public void A_recoloured_or_hidden_brick_shows_at_once()
    {
        var brick = f.Find<MeshRenderer>("Brick 1.1");
        var spot = f.WindowPixelOf(brick.Transform.Position);
        Still(() =>
        {
            try
            {
                var before = f.Capture().At((int)spot.X, (int)spot.Y);
                brick.Color = new EColor(0.1f, 0.8f, 0.1f);
                var green = f.Capture().At((int)spot.X, (int)spot.Y);
                Assert.True(green.G > green.R + 60, $"the brick kept its colour: {before} -> {green}");
                AssertSameAsDrawnWhole("recoloured");

                brick.Visible = false;
                var hidden = f.Capture().At((int)spot.X, (int)spot.Y);
                Assert.True(Math.Abs(Luma(hidden) - Luma(green)) > 10 || Math.Abs(hidden.G - green.G) > 40, $"the hidden brick is still drawn: {green} -> {hidden}");
                AssertSameAsDrawnWhole("hidden");
            }
            finally
            {
                brick.ClearColorOverride();
                brick.Visible = true;
            }
        });
    }

    [WindowFact]
    public void What_moves_is_drawn_over_the_layer_without_redrawing_it() => MoveTheTallBox(casts: false);

    [WindowFact]
    public void A_moving_caster_shades_the_still_things_under_it_as_if_drawn_whole() => MoveTheTallBox(casts: true);

    /// <summary>
    /// Moves the tall box a step a frame across the light: it is drawn live over the layer, which is
    /// drawn once as it starts to move and then only copied, and the picture is the one drawn whole.
    /// </summary>
    private void MoveTheTallBox(bool casts)
    {
        var tall = f.Find<MeshRenderer>("TallBox");
        var at = tall.Transform.Position;
        var to = at + new Vector3(0.3f, 0f, -1.3f); // across the light, so the old and new shadows do not overlap
        Still(() =>
        {
            try
            {
                tall.CastShadows = casts;
                f.Frames(40);
                var oldShadow = f.WindowPixelOf(ShadowCacheTests.ShadowOf(at));
                var newShadow = f.WindowPixelOf(ShadowCacheTests.ShadowOf(to));
                var before = f.Capture();
                int drawn = Scene.StillLayerRenders;
                for (int i = 1; i <= 10; i++)
                {
                    tall.Transform.Position = Vector3.Lerp(at, to, i / 10f);
                    f.Frames(1);
                }
                Assert.Equal(drawn + 1, Scene.StillLayerRenders);
                AssertSameAsDrawnWhole("while the box moves");
                var shot = f.Capture();
                float darkened = Luma(before.Mean(newShadow)) - Luma(shot.Mean(newShadow));
                float lightened = Luma(shot.Mean(oldShadow)) - Luma(before.Mean(oldShadow));
                if (casts)
                {
                    Assert.True(darkened > 20, $"no shadow where the moved box stands: {darkened}");
                    Assert.True(lightened > 20, $"the old shadow stayed: {lightened}");
                }
                else Assert.True(Math.Abs(darkened) < 8 && Math.Abs(lightened) < 8, $"a box that casts nothing changed the floor: {darkened}, {lightened}");
            }
            finally
            {
                tall.Transform.Position = at;
                tall.CastShadows = true;
            }
        });
    }

    [WindowFact]
    public void A_moved_camera_redraws_the_layer()
    {
        var cam = f.World.Find("Main Camera")!.Transform;
        var at = cam.Position;
        Still(() =>
        {
            try
            {
                int drawn = Scene.StillLayerRenders;
                cam.Position = at + new Vector3(0.4f, 0.2f, 0f);
                AssertSameAsDrawnWhole("the camera moved");
                Assert.True(Scene.StillLayerRenders > drawn, "the camera moved but the layer was not drawn again");
            }
            finally
            {
                cam.Position = at;
            }
        });
    }
}
