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
    public void What_moves_is_drawn_over_the_layer_without_redrawing_it()
    {
        var tall = f.Find<MeshRenderer>("TallBox");
        var at = tall.Transform.Position;
        Still(() =>
        {
            try
            {
                // Casting nothing, so the still ones can use the layer while it moves.
                tall.CastShadows = false;
                f.Frames(40);
                var oldSpot = f.WindowPixelOf(at + new Vector3(0f, 0.3f, 0f));
                var boxColour = f.Capture().At((int)oldSpot.X, (int)oldSpot.Y);
                int drawn = Scene.StillLayerRenders;
                for (int i = 1; i <= 10; i++)
                {
                    tall.Transform.Position = at + new Vector3(0.12f * i, 0f, 0f);
                    f.Frames(1);
                }
                // Drawn once without the box as it started to move, then only copied.
                Assert.Equal(drawn + 1, Scene.StillLayerRenders);
                var moved = f.Capture().At((int)oldSpot.X, (int)oldSpot.Y);
                Assert.True(Math.Abs(moved.B - boxColour.B) > 30 || Math.Abs(moved.R - boxColour.R) > 30, $"the box's old place still shows it: {boxColour} -> {moved}");
                AssertSameAsDrawnWhole("while the box moves");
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
