/*
 * Draws a gallery scene in the shared test window and reads the captured pixels back to see how
 * images show their sprites. Each test calls ShowGallery, finds an element's pixels with Box, and
 * judges them either at single points or through Painted, which leaves the background out. Restore
 * then loads the render check scene again from a finally block, because the window and its world
 * are shared with other test classes and a failed assertion must not leave the gallery showing.
 * Colours are compared with wide margins, since edges blend into what lies behind them.
 */
using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;

namespace Brickwork.Desktop.Tests;

/// <summary>Images drawing the atlas's sprites in the window: shapes, tints, fitting, bars and fills.</summary>
[Collection("window")]
public sealed class SpriteWindowTests
{
    private const string Gallery = "SpriteGallery";
    private readonly WindowFixture f;

    public SpriteWindowTests(WindowFixture f) => this.f = f;

    /// <summary>Shows the gallery (sprites 160 canvas units across, six to a row, and their uses), writes it to sprite-gallery.png, returns its pixels.</summary>
    private Shot ShowGallery()
    {
        // The world outlives a single test, so the scene is registered only by the first one to
        // get here.
        if (!f.World.HasScene(Gallery)) SpriteGallery.Register(f.World, Gallery, 160, uses: true);
        f.World.LoadScene(Gallery);
        f.Frames(2);
        f.Host.StepFrame(Path.Combine(AppContext.BaseDirectory, "sprite-gallery.png"));
        return f.Capture();
    }

    private void Restore()
    {
        f.World.LoadScene(RenderCheckScene.Name);
        f.Frames(2);
    }

    /// <summary>
    /// Converted the same way as drawn colours, into 0 to 255 per channel, so that it can be
    /// compared with captured pixels.
    /// </summary>
    private static readonly Vector3 Bg = new(
        Gl.ToRaylib(SpriteGallery.Background).R, Gl.ToRaylib(SpriteGallery.Background).G, Gl.ToRaylib(SpriteGallery.Background).B);

    /// <summary>
    /// The distance is taken over the three channels together: a pixel off by 6 in each is 10.4
    /// away and still background, one off by 7 in each is 12.1 away and counts as painted.
    /// </summary>
    private static bool IsBackground((int R, int G, int B) c) => Vector3.Distance(new Vector3(c.R, c.G, c.B), Bg) < 12;

    /// <summary>The element's unrotated screen box in window pixels: left, top, right, bottom.</summary>
    private (int L, int T, int R, int B) Box(string element)
    {
        // ScreenRect measures y upwards from the bottom of the screen, captured pixels downwards
        // from the top. On a screen 720 high, a rectangle at y 100 with height 50 runs from row
        // 570 to row 620. Left and top are rounded up, right and bottom down, so that only pixels
        // wholly inside the element are included.
        var r = f.Find<UiRect>(element).ScreenRect;
        int h = f.World.Pointer.ScreenHeight;
        return ((int)MathF.Ceiling(r.X), (int)MathF.Ceiling(h - r.Y - r.Height), (int)(r.X + r.Width), (int)(h - r.Y));
    }

    /// <summary>
    /// Gives the share of the box that is not background and the mean colour of those pixels alone,
    /// or zero when there are none. Right and bottom are exclusive, so boxes that share a border do
    /// not count a pixel twice.
    /// </summary>
    private static (float Share, Vector3 Mean) Painted(Shot s, (int L, int T, int R, int B) b)
    {
        int n = 0, painted = 0;
        var sum = Vector3.Zero;
        for (int y = b.T; y < b.B; y++)
        for (int x = b.L; x < b.R; x++)
        {
            n++;
            var c = s.At(x, y);
            if (IsBackground(c)) continue;
            painted++;
            sum += new Vector3(c.R, c.G, c.B);
        }
        return (painted / (float)n, painted > 0 ? sum / painted : Vector3.Zero);
    }

    [WindowFact]
    public void Each_named_sprite_draws_its_shape_in_the_images_tint_and_an_unknown_name_a_plain_rectangle()
    {
        try
        {
            var shot = ShowGallery();
            foreach (var name in SpriteArt.UiNames)
            {
                var b = Box("icon " + name);
                var (share, _) = Painted(shot, b);
                Assert.True(share is > 0.04f and < 0.9f, $"\"{name}\" paints {share:P0} of its rectangle: not its shape");
                // Round or thin shapes leave the rectangle's corners alone.
                Assert.True(IsBackground(shot.At(b.L + 2, b.T + 2)) && IsBackground(shot.At(b.R - 3, b.T + 2)), $"\"{name}\" paints its top corners");
            }
            var unknown = Painted(shot, Box("use unknown"));
            // An unknown name must fill the rectangle out to its corners, which none of the shapes
            // above may do.
            Assert.True(unknown.Share > 0.97f, $"an unknown sprite paints only {unknown.Share:P0} of its rectangle");
            var tint = Gl.ToRaylib(new EColor(0.9f, 0.4f, 0.8f));
            Assert.True(Vector3.Distance(unknown.Mean, new Vector3(tint.R, tint.G, tint.B)) < 6, $"an unknown sprite is {unknown.Mean}, not its colour");

            // White sprites take the image's colour; faces keep their yellow.
            var check = Painted(shot, Box("icon check")).Mean;
            // The green channel must lead both others by a clear margin, which holds even though
            // blended edge pixels are part of the mean.
            Assert.True(check.Y > check.X + 60 && check.Y > check.Z + 60, $"a green check is {check}");
            var slash = Painted(shot, Box("icon slash")).Mean;
            Assert.True(slash.X > slash.Y + 60, $"a red slash is {slash}");
            var face = Painted(shot, Box("icon face-happy")).Mean;
            Assert.True(face.X > 180 && face.X > face.Z + 80, $"a face under a white tint is {face}, not yellow");
        }
        finally
        {
            Restore();
        }
    }

    [WindowFact]
    public void A_square_icon_keeps_its_shape_in_a_wide_rectangle()
    {
        try
        {
            var shot = ShowGallery();
            var b = Box("use wide coin");
            // The height is the side of the centred square. In a box 300 wide and 100 high the
            // middle is 150, so the square runs from 100 to 200, and the strips checked below are
            // 0 to 98 and 206 to 300.
            int h = b.B - b.T, mid = (b.L + b.R) / 2;
            // The coin is the centred square; the rectangle's ends stay empty.
            var square = Painted(shot, (mid - h / 2, b.T, mid + h / 2, b.B));
            // A full disc covers about 79 % of its square, so this leaves room for soft edges but
            // not for a coin squeezed or drawn too small.
            Assert.True(square.Share > 0.55f, $"the coin fills {square.Share:P0} of its square");
            // Exactly zero: a single painted pixel in either end strip fails. The few pixels left
            // out next to the square allow for rounding and soft edges.
            Assert.Equal(0f, Painted(shot, (b.L, b.T, mid - h / 2 - 2, b.B)).Share);
            Assert.Equal(0f, Painted(shot, (mid + h / 2 + 6, b.T, b.R, b.B)).Share);
        }
        finally
        {
            Restore();
        }
    }

    [WindowFact]
    public void A_bar_keeps_round_ends_at_any_length_and_a_horizontal_fill_shows_its_left_share()
    {
        static bool Green((int R, int G, int B) c) => c.G > c.R + 60 && c.G > c.B + 60;
        static bool Orange((int R, int G, int B) c) => c.R > c.B + 80 && c.R > 150;
        try
        {
            var shot = ShowGallery();
            // A bar half filled from the left, and a slider's fill (a bar 60 % of its track long).
            foreach (var (name, isBar) in new (string, Func<(int, int, int), bool>)[] { ("use bar half", Green), ("use slider fill", Orange) })
            {
                var b = Box(name);
                int cy = (b.T + b.B) / 2;
                // Three points describe a rounded end: the corner is empty, the middle of the end
                // is painted, and further along the colour reaches almost to the top edge.
                Assert.False(isBar(shot.At(b.L + 2, b.T + 2)), $"{name}: its top-left corner is square");
                Assert.True(isBar(shot.At(b.L + 4, cy)), $"{name}: the middle of its left end is not painted");
                // A quarter along lies within the painted part of both bars, also of the one that
                // is filled only to its middle.
                Assert.True(isBar(shot.At(b.L + (b.R - b.L) / 4, b.T + 3)), $"{name}: it is not full height along its length");
            }
            var half = Box("use bar half");
            int y = (half.T + half.B) / 2, w = half.R - half.L;
            // Four pixels to either side of the middle, so the cut may be slightly off through
            // rounding but not by more.
            Assert.True(Green(shot.At(half.L + w / 2 - 4, y)), "the half-filled bar is not filled just left of its middle");
            Assert.False(Green(shot.At(half.L + w / 2 + 4, y)), "the half-filled bar is filled beyond its middle");

            var sf = Box("use slider fill");
            // Well inside the right end, where the rounding no longer matters; the corner itself
            // is checked next and must be empty.
            Assert.True(Orange(shot.At(sf.R - 30, (sf.T + sf.B) / 2)), "the slider's fill does not reach its end");
            Assert.False(Orange(shot.At(sf.R - 3, sf.T + 3)), "the slider fill's right end is square");
        }
        finally
        {
            Restore();
        }
    }

    [WindowFact]
    public void A_ring_fills_its_share_clockwise_from_the_top_around_its_own_centre()
    {
        try
        {
            var shot = ShowGallery();
            var b = Box("use ring");
            var c = new Vector2((b.L + b.R) / 2f, (b.T + b.B) / 2f);
            // Taken as a share of half the width, so the points stay on the band at any window
            // size.
            float radius = (b.R - b.L) / 2f * 0.7f; // along the ring's middle
            bool Green(float clockwiseFromTop)
            {
                // Sine goes to x and minus cosine to y because rows count downwards: 0 degrees is
                // the top, 90 the right-hand side, and 45 lies up and to the right.
                var (s, co) = MathF.SinCos(clockwiseFromTop * MathX.Deg2Rad);
                var p = shot.At((int)(c.X + s * radius), (int)(c.Y - co * radius));
                return p.G > p.R + 60 && p.G > p.B + 40;
            }
            // A quarter: from 12 to 3 o'clock.
            Assert.True(Green(20) && Green(45) && Green(70), "the filled quarter is not green");
            Assert.False(Green(135), "the ring is filled at half past four");
            Assert.False(Green(225), "the ring is filled at half past seven");
            Assert.False(Green(315), "the ring is filled at half past ten");
        }
        finally
        {
            Restore();
        }
    }

    [WindowFact]
    public void Strip_fills_of_plain_images_and_square_sprites_paint_their_share_at_every_amount()
    {
        static bool Orange((int R, int G, int B) c) => c.R > 200 && c.G is > 100 and < 180 && c.B < 80;
        try
        {
            // Only the scene is needed here; the pictures are taken in the loop after each change
            // of the fill amount.
            ShowGallery();
            foreach (float amount in new[] { 0.25f, 0.5f, 0.75f })
            {
                foreach (var name in new[] { "fill plain across", "fill plain up", "fill coin across" })
                    f.Find<EImage>(name).FillAmount = amount;
                // Taken straight after the change, so the new amount has to show in the very next
                // picture.
                var shot = f.Capture();

                // A plain image: its share is painted, solidly, and nothing beyond it.
                var a = Box("fill plain across");
                int w = a.R - a.L, cy = (a.T + a.B) / 2;
                // A box 200 wide at 0.25 has its edge 50 pixels in; the pixel at 46 must be
                // painted and the one at 54 must not.
                int edge = a.L + (int)(w * amount);
                Assert.True(Orange(shot.At(a.L + 3, cy)) && Orange(shot.At(edge - 4, cy)), $"across at {amount}: its share is not painted");
                Assert.False(Orange(shot.At(edge + 4, cy)), $"across at {amount}: painted beyond its share");
                // The single points could miss holes or a wrong height, so the painted pixels of
                // the whole box are counted too and must match the amount within three hundredths.
                float across = shot.Count(a.L, a.T, a.R, a.B, (r, g, b) => Orange((r, g, b))) / (float)(w * (a.B - a.T));
                Assert.InRange(across, amount - 0.03f, amount + 0.03f);

                var u = Box("fill plain up");
                int h = u.B - u.T, cx = (u.L + u.R) / 2;
                // This fill grows from the bottom, so its edge is measured upwards: 200 high at
                // 0.75 puts it 150 rows above the bottom, and smaller row numbers lie beyond the
                // share.
                int top = u.B - (int)(h * amount);
                Assert.True(Orange(shot.At(cx, u.B - 3)) && Orange(shot.At(cx, top + 4)), $"up at {amount}: its share is not painted");
                Assert.False(Orange(shot.At(cx, top - 4)), $"up at {amount}: painted above its share");

                // A square sprite: the coin's left share shows, its right part does not.
                var c = Box("fill coin across");
                int coinEdge = c.L + (int)((c.R - c.L) * amount);
                // Anything but background counts here, as the coin has shades of its own. Two
                // pixels on each side of the edge are skipped, and beyond them not one may be
                // painted.
                int left = shot.Count(c.L, c.T, coinEdge - 2, c.B, (r, g, b) => !IsBackground((r, g, b)));
                int right = shot.Count(coinEdge + 2, c.T, c.R, c.B, (r, g, b) => !IsBackground((r, g, b)));
                Assert.True(left > 200, $"coin at {amount}: only {left} pixels painted in its share");
                Assert.Equal(0, right);
            }
        }
        finally
        {
            Restore();
        }
    }
}
