/*
 * Drives a live game window and checks what it draws and how it takes input. Each test gets the
 * scene and its objects from the shared WindowFixture, changes something, lets frames run through
 * Capture, Frames or FramesUntil, and then reads mean colours, draw counters or probe counts.
 * Input tests send real mouse and key events with xdotool, which runs as its own process while the
 * test keeps the frames going. The window outlives a single test, so whatever a test alters has to
 * be put back, and running counts are compared with a value read beforehand.
 */
using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;
using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that: they share one
/// window, one mouse pointer and one set of scene objects.
/// </summary>
[Collection("window")]
public sealed class RenderCheckWindowTests
{
    private readonly WindowFixture f;

    public RenderCheckWindowTests(WindowFixture f) => this.f = f;

    /// <summary>
    /// The weights add up to 1, so the result keeps the scale of its input: (200, 100, 50) gives
    /// 59.8 + 58.7 + 5.7 = 124.2. The brightness limits in the shadow checks are in these units.
    /// </summary>
    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    [WindowFact]
    public void The_scene_is_drawn_with_shadows_a_translucent_ghost_and_cjk_text()
    {
        var shot = f.Capture();
        Assert.Equal(WindowHost.PreferredWidth, shot.Width);
        Assert.Equal(WindowHost.PreferredHeight, shot.Height);
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours: the frame looks blank");

        // Shadow: the floor where the tall box's middle throws its shadow, with and without shadows.
        var light = f.Find<Light>("Sun");
        var box = RenderCheckScene.TallBoxPosition;
        var d = RenderCheckScene.SunDirection;
        // Follows the sunlight from the box's middle down to the floor, which needs a direction
        // with negative Y. From height 2 with d.Y = -0.8 the factor is 2 / 0.8 = 2.5, and 2 - 0.8
        // * 2.5 = 0. Setting Y to 0 afterwards removes any rounding remainder.
        var shadowPoint = box + d * (box.Y / -d.Y);
        shadowPoint.Y = 0;
        var litPoint = new Vector3(-2.6f, 0f, -2.5f);
        var sp = f.WindowPixelOf(shadowPoint);
        var lp = f.WindowPixelOf(litPoint);
        float shadowed = Luma(shot.Mean(sp));
        float lit = Luma(shot.Mean(lp));
        float strength = light.ShadowStrength;
        // Only the shadow strength differs between the two captures, so a change at a pixel comes
        // from shadows and not from the floor's shade or the camera angle.
        light.ShadowStrength = 0;
        var noShadow = f.Capture();
        light.ShadowStrength = strength;
        Assert.True(Luma(noShadow.Mean(sp)) - shadowed > 25, $"shadowed floor {shadowed}, same spot unshadowed {Luma(noShadow.Mean(sp))}");
        // The control for the check above: turning shadows off must brighten the shadowed spot
        // alone, not the whole picture.
        Assert.True(MathF.Abs(Luma(noShadow.Mean(lp)) - lit) < 6, "a lit spot changed when shadows went off");
        Assert.True(lit - shadowed > 25, $"lit floor {lit} vs shadowed floor {shadowed}");

        // CJK: pixels of the text colour where the first two glyphs stand (the level text is left aligned).
        var text = f.Find<Text>("LevelText");
        var r = text.Rect!.ScreenRect;
        float size = text.ScreenFontSize;
        // About two glyphs, each as wide as the font size, plus a small margin: at size 40 the box
        // is 84 pixels wide.
        int x0 = (int)r.X, x1 = (int)(r.X + size * 2.1f);
        // ScreenRect measures Y up from the bottom of the screen, the screenshot counts rows down
        // from the top. With a height of 1920, a rect at Y 1700 that is 100 tall covers rows 120
        // to 220.
        int y0 = (int)(f.World.Pointer.ScreenHeight - r.Y - r.Height), y1 = (int)(f.World.Pointer.ScreenHeight - r.Y);
        var tc = Gl.ToRaylib(RenderCheckScene.TextColor);
        bool IsText(int cr, int cg, int cb) => Math.Abs(cr - tc.R) < 40 && Math.Abs(cg - tc.G) < 40 && Math.Abs(cb - tc.B) < 60;
        int glyphPixels = shot.Count(x0, y0, x1, y1, IsText);
        var value = text.Value;
        // Counting the same box with plain digits gives a baseline, which includes any background
        // pixels that happen to pass IsText. The CJK glyphs must give more than twice that: 500
        // against 260 would fail.
        text.Value = "12";
        int without = f.Capture().Count(x0, y0, x1, y1, IsText);
        text.Value = value;
        Assert.True(glyphPixels > 400, $"only {glyphPixels} text-coloured pixels where 关卡 should be");
        Assert.True(glyphPixels > without * 2, $"the glyphs add nothing: {glyphPixels} with, {without} without");

        // Ghost: what is behind it shows through, and it still tints what it covers.
        var ghost = f.Find<MeshRenderer>("GhostBox");
        var gp = f.WindowPixelOf(RenderCheckScene.GhostPosition);
        var with = shot.Mean(gp);
        // Three captures of one pixel area: ghost as it is, hidden, and opaque. The first must
        // differ from both others; matching the hidden one would mean it is not drawn, matching
        // the opaque one that it does not blend.
        ghost.Visible = false;
        var hidden = f.Capture().Mean(gp);
        ghost.Visible = true;
        var mat = ghost.Material;
        var mode = mat.Mode;
        mat.Mode = MaterialMode.Lit;
        var opaque = f.Capture().Mean(gp);
        mat.Mode = mode;
        // Distance combines the three channels: 7 off in each gives about 12.1 and passes, 6 off
        // in each gives about 10.4 and fails.
        Assert.True(Vector3.Distance(with, hidden) > 12, $"the ghost does not show: {with} vs {hidden} without it");
        Assert.True(Vector3.Distance(with, opaque) > 12, $"the ghost is not see-through: {with} vs {opaque} when opaque");
    }

    [WindowFact]
    public void Boxes_of_one_mesh_and_material_go_out_in_one_draw_and_the_blob_bends_with_no_upload()
    {
        f.Frames(2);
        // Floor, bricks (one batch), tall box, ghost, blob, particles: a handful of calls, not one per brick.
        Assert.InRange(f.Host.Scene!.DrawCalls, 4, 14);
        var breathe = f.World.Find("Blob")!.GetComponent<Breathe>()!;
        var blob = f.Find<SkinnedMeshRenderer>("Blob");
        // Just under the top of the round blob; squashed (and turned over), it sinks below this point.
        var top = f.WindowPixelOf(RenderCheckScene.BlobPosition + new Vector3(0, 0.5f, 0));
        // The test sets the blend weight itself, so the component is off meanwhile. The finally
        // turns it on again even when an assertion fails.
        breathe.Enabled = false;
        try
        {
            blob.SetBlendShapeWeight(0, 0f);
            var round = f.Capture().Mean(top);
            Assert.Equal(0, f.Host.Scene.VertexUploads);
            blob.SetBlendShapeWeight(0, 100f);
            var squashed = f.Capture().Mean(top);
            // Still no vertex upload although the weight went from 0 to 100. Together with the
            // colour change checked next, this shows the shape bends without new vertex data being
            // sent.
            Assert.Equal(0, f.Host.Scene.VertexUploads);
            Assert.True(Vector3.Distance(round, squashed) > 12, $"the blob does not bend: {round} round, {squashed} squashed");
        }
        finally
        {
            breathe.Enabled = true;
        }
    }

    [WindowFact]
    public void Bricks_tinted_apart_stay_in_one_draw_and_each_shows_its_own_colour()
    {
        var green = f.Find<MeshRenderer>("Brick 0.1");
        var blue = f.Find<MeshRenderer>("Brick 0.2");
        var plain = f.Find<MeshRenderer>("Brick 0.0");
        f.Frames(2);
        // The baseline before any tint. If a tint took a brick out of the batch, the count after
        // the tinted capture would be higher.
        int calls = f.Host.Scene!.DrawCalls;
        try
        {
            // The full name is needed because Raylib_cs, imported here too, also has a Color.
            green.Color = new Brickwork.Engine.Render.Color(0.1f, 0.8f, 0.1f);
            blue.Color = new Brickwork.Engine.Render.Color(0.1f, 0.1f, 0.9f);
            var shot = f.Capture();
            Assert.Equal(calls, f.Host.Scene.DrawCalls);
            // The brick's front face, lit alike for all three: the tint decides which channel leads.
            static Vector3 Front(MeshRenderer r) => r.Transform.Position + new Vector3(0, 0, -0.23f);
            var g = shot.Mean(f.WindowPixelOf(Front(green)));
            var b = shot.Mean(f.WindowPixelOf(Front(blue)));
            var p = shot.Mean(f.WindowPixelOf(Front(plain)));
            Assert.True(g.Y > g.X + 30 && g.Y > g.Z + 30, $"the green brick is {g}");
            Assert.True(b.Z > b.X + 30 && b.Z > b.Y + 30, $"the blue brick is {b}");
            // This brick has no override, so red must still lead. It would fail if a neighbour's
            // tint leaked to it within the shared draw.
            Assert.True(p.X > p.Y + 30 && p.X > p.Z + 30, $"the material's brick is {p}");
        }
        finally
        {
            green.ClearColorOverride();
            blue.ClearColorOverride();
        }
    }

    [WindowFact]
    public void Xdotool_clicks_the_button_and_drags_the_slider()
    {
        var id = XInput.WindowId();
        var probe = f.World.Find("Canvas")!.GetComponent<RenderCheckProbe>()!;
        int clicks = probe.Clicks;
        var button = f.Find<UiRect>("CheckButton").ScreenRect;
        var bp = f.WindowPixelOf(button.Center);
        // The pause between press and release lets frames run in between, so the button sees a
        // held press and then a release.
        var p = XInput.Start("mousemove", "--window", id, ((int)bp.X).ToString(), ((int)bp.Y).ToString(), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        Assert.True(f.FramesUntil(() => p.HasExited && probe.Clicks > clicks, 400), "the button never saw the click");
        // The wait above is satisfied by any increase; this one rejects a click counted twice.
        Assert.Equal(clicks + 1, probe.Clicks);

        var slider = f.Find<Slider>("CheckSlider");
        var track = f.Find<UiRect>("CheckSlider").ScreenRect;
        // The drag goes from 10% to 85% of the track by way of the midpoint. On a track starting
        // at 100 and 400 wide that is 140, 290 and 440. The accepted range leaves 0.1 on either
        // side of 0.85.
        var from = f.WindowPixelOf(new Vector2(track.X + track.Width * 0.1f, track.Center.Y));
        var to = f.WindowPixelOf(new Vector2(track.X + track.Width * 0.85f, track.Center.Y));
        p = XInput.Start("mousemove", "--window", id, ((int)from.X).ToString(), ((int)from.Y).ToString(), "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", id, ((int)((from.X + to.X) / 2)).ToString(), ((int)to.Y).ToString(), "sleep", "0.2",
            "mousemove", "--window", id, ((int)to.X).ToString(), ((int)to.Y).ToString(), "sleep", "0.2", "mouseup", "1");
        // xdotool's exit alone is not enough: the engine must also have taken in the release.
        Assert.True(f.FramesUntil(() => p.HasExited && !f.World.Pointer.Held, 600), "the drag never ended");
        f.Frames(2);
        Assert.InRange(slider.Value, 0.75f, 0.95f);
        Assert.True(probe.SliderChanges > 0);
    }

    [WindowFact]
    public void Quick_xdotool_clicks_whose_press_and_release_share_an_event_poll_each_count()
    {
        Assert.True(GlfwButtons.Hooked, "the window system's button callback was not installed");
        var id = XInput.WindowId();
        var probe = f.World.Find("Canvas")!.GetComponent<RenderCheckProbe>()!;
        int clicks = probe.Clicks;
        var bp = f.WindowPixelOf(f.Find<UiRect>("CheckButton").ScreenRect.Center);
        // xdotool's click sends the press and the release back to back: they land in one poll.
        var p = XInput.Start("mousemove", "--window", id, ((int)bp.X).ToString(), ((int)bp.Y).ToString(), "click", "--repeat", "6", "--delay", "120", "1");
        Assert.True(f.FramesUntil(() => p.HasExited, 600), "xdotool did not finish");
        // Extra frames for button edges that are still waiting when xdotool exits.
        f.Frames(4);
        Assert.Equal(clicks + 6, probe.Clicks);
        Assert.False(f.World.Pointer.Held);
    }

    [WindowFact]
    public void Three_quick_clicks_during_a_stall_each_count_one_a_frame_apart()
    {
        var id = XInput.WindowId();
        var probe = f.World.Find("Canvas")!.GetComponent<RenderCheckProbe>()!;
        int clicks = probe.Clicks;
        var bp = f.WindowPixelOf(f.Find<UiRect>("CheckButton").ScreenRect.Center);
        // No frame runs meanwhile (a stall): the next event poll takes all six edges at once.
        var p = XInput.Start("mousemove", "--window", id, ((int)bp.X).ToString(), ((int)bp.Y).ToString(), "click", "--repeat", "3", "--delay", "30", "1");
        // Blocks the test's thread without running a frame, which is what makes the stall.
        // FramesUntil would poll events here and spoil it.
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Thread.Sleep(200);
        var seen = new List<string>();
        // A press wins over a release, so a frame holding both would show as a lone P and break
        // the expected pattern.
        void Watch(WindowHost h) => seen.Add(f.World.Pointer.PressedThisFrame ? "P" : f.World.Pointer.ReleasedThisFrame ? "R" : "-");
        f.Host.AfterFrame += Watch;
        try { f.Frames(9); }
        finally { f.Host.AfterFrame -= Watch; }
        Assert.Equal(clicks + 3, probe.Clicks);
        // Nine frames leave room for idle ones around the six edges. Trim drops dashes at the ends
        // only: "- P R P R P R - -" passes, "P R - P R P R" does not.
        Assert.Equal("P R P R P R", string.Join(' ', seen).Trim('-', ' '));
        Assert.False(f.World.Pointer.Held);
    }

    [WindowFact]
    public void A_latin_ellipsis_is_set_as_baseline_periods_and_a_cjk_one_keeps_its_own_glyph()
    {
        var text = f.Find<Text>("LevelText");
        var value = text.Value;
        try
        {
            // Measured once, before the text changes, so that all captures compare the same
            // pixels.
            var r = text.Rect!.ScreenRect;
            int h = f.World.Pointer.ScreenHeight;
            (int, int, int, int) box = ((int)r.X, (int)(h - r.Y - r.Height), (int)(r.X + r.Width), (int)(h - r.Y));
            byte[] Pixels(string s)
            {
                text.Value = s;
                var shot = f.Capture();
                var (x0, y0, x1, y1) = box;
                var px = new byte[(x1 - x0) * (y1 - y0) * 3];
                int i = 0;
                for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (cr, cg, cb) = shot.At(x, y);
                    px[i++] = (byte)cr; px[i++] = (byte)cg; px[i++] = (byte)cb;
                }
                return px;
            }
            // Arrays are compared by content, so a single differing channel value fails.
            Assert.Equal(Pixels("Wait..."), Pixels("Wait\u2026"));
            Assert.NotEqual(Pixels("关卡..."), Pixels("关卡\u2026"));
        }
        finally
        {
            text.Value = value;
        }
    }

    [WindowFact]
    public void Every_quality_draws_the_same_scene_with_the_interface_at_the_windows_own_size()
    {
        var control = f.Host.QualityControl;
        int held = control.Level;
        var shots = new Shot[RenderQuality.Levels.Length];
        try
        {
            for (int level = 0; level < shots.Length; level++)
            {
                control.Force(level);
                f.Frames(1);
                shots[level] = f.Capture();
                var t = f.Host.Scene!.Target;
                var q = RenderQuality.Levels[level];
                // Xvfb's software GL offers multisampled framebuffers.
                Assert.Equal(q.Samples, t.Samples);
                // The scene's target follows the level's scale, while the screenshot keeps the
                // window's size.
                Assert.Equal(q.SceneSize(shots[level].Width, shots[level].Height), (t.Width, t.Height));
            }
            // With the level unchanged, further frames must reuse the target and not make another.
            int made = f.Host.Scene!.Target.Made;
            f.Frames(3);
            Assert.Equal(made, f.Host.Scene.Target.Made);
        }
        finally
        {
            control.Force(held);
        }
        // The scene: the same floor, lit and in shadow, at every level.
        var d = RenderCheckScene.SunDirection;
        var box = RenderCheckScene.TallBoxPosition;
        var shadowPoint = box + d * (box.Y / -d.Y);
        shadowPoint.Y = 0;
        foreach (var p in new[] { f.WindowPixelOf(shadowPoint), f.WindowPixelOf(new Vector3(-2.6f, 0f, -2.5f)), f.WindowPixelOf(RenderCheckScene.GhostPosition) })
            for (int level = 1; level < shots.Length; level++)
                Assert.True(Vector3.Distance(shots[0].Mean(p), shots[level].Mean(p)) < 8, $"level {level} at {p}: {shots[level].Mean(p)} against {shots[0].Mean(p)} at high");
        // The interface: the level text's pixels as sharp at the lowest scale as at full (drawn over the
        // scene at the window's size, not scaled up with it).
        var r = f.Find<Text>("LevelText").Rect!.ScreenRect;
        int x0 = (int)r.X, x1 = (int)(r.X + r.Width), y0 = (int)(f.World.Pointer.ScreenHeight - r.Y - r.Height), y1 = (int)(f.World.Pointer.ScreenHeight - r.Y);
        // Mean over the box of the summed channel differences: a pixel off by 1, 2 and 3 adds 6.
        // An empty box gives 0 / 0, which is NaN, and that fails the limit check.
        double Difference(Shot a, Shot b)
        {
            double sum = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++, n++)
                {
                    var (ar, ag, ab) = a.At(x, y);
                    var (br, bg, bb) = b.At(x, y);
                    sum += Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb);
                }
            return sum / n;
        }
        double low = Difference(shots[0], shots[2]);
        Assert.True(low < 6, $"the level text differs by {low:0.0} a pixel between high and low");
    }

    // Key events go to the focused window: focus it, then type through XTEST like a keyboard would.
    private void PressKey(string window, string key)
    {
        XInput.Run("windowfocus", "--sync", window);
        // Held while frames go on: raylib only sees a key that is down at one of its event polls.
        var p = XInput.Start("keydown", key, "sleep", "0.3", "keyup", key);
        Assert.True(f.FramesUntil(() => p.HasExited, 300), $"xdotool did not finish pressing {key}");
    }

    [WindowFact]
    public void Resizing_and_F11_carry_the_new_size_to_the_canvas_the_camera_and_the_screenshot()
    {
        var canvas = f.World.Find("Canvas")!.GetComponent<Canvas>()!;
        var cam = f.World.Rendering.MainCamera!;
        try
        {
            Raylib.SetWindowSize(600, 1000);
            Assert.True(f.FramesUntil(() => f.World.Pointer.ScreenWidth == 600 && f.World.Pointer.ScreenHeight == 1000, 120), "the engine never saw 600x1000");
            using (f.World.Enter())
            {
                // The smaller ratio wins: 600 / 1080 is 0.5556 and 1000 / 1920 is 0.5208, so the
                // scale is 0.5208.
                Assert.Equal(MathF.Min(600f / 1080f, 1000f / 1920f), canvas.ScaleFactor, 4);
                Assert.Equal(0.6f, cam.Aspect, 3);
            }
            var shot = f.Capture();
            Assert.Equal((600, 1000), (shot.Width, shot.Height));

            var id = XInput.WindowId();
            PressKey(id, "F11");
            Assert.True(f.FramesUntil(() => f.World.Pointer.ScreenWidth == Display.ScreenWidth && f.World.Pointer.ScreenHeight == Display.ScreenHeight, 240),
                $"borderless fullscreen is {f.World.Pointer.ScreenWidth}x{f.World.Pointer.ScreenHeight}, the screen {Display.ScreenWidth}x{Display.ScreenHeight}");
            shot = f.Capture();
            Assert.Equal((Display.ScreenWidth, Display.ScreenHeight), (shot.Width, shot.Height));
            using (f.World.Enter()) Assert.Equal((float)Display.ScreenWidth / Display.ScreenHeight, cam.Aspect, 3);

            PressKey(XInput.WindowId(), "F11");
            // Leaving fullscreen must restore the 600 wide window set above, not the preferred
            // size.
            Assert.True(f.FramesUntil(() => f.World.Pointer.ScreenWidth == 600, 240), "F11 again did not give the window back");
        }
        finally
        {
            // An assertion may have failed while fullscreen, so that is left first and the size
            // set after. The last wait is not asserted, which keeps an earlier failure the one
            // reported.
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(WindowHost.PreferredWidth, WindowHost.PreferredHeight);
            f.FramesUntil(() => f.World.Pointer.ScreenWidth == WindowHost.PreferredWidth, 120);
        }
    }
}
