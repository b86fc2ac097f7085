/*
 * Checks that UI frames with a moving, pressing and dragging pointer allocate no managed memory.
 * The test builds a canvas of 40 graphics, then a local function plays a scripted pointer, changes
 * a slider, steps the host and reads the values needed for drawing. A first run warms everything
 * up, and later runs are measured with the thread's allocation counter. The click count and the
 * dragger's total show that the script really pressed and dragged.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public partial class UiAllocationTests
{
    private sealed partial class Dragger : Component, IPointerDownHandler, IDragHandler
    {
        /// <summary>
        /// Starts again at each press this component receives, so it holds only the drags since the
        /// latest one.
        /// </summary>
        public Vector2 Total;
        public void OnPointerDown(PointerEventData e) => Total = Vector2.Zero;
        public void OnDrag(PointerEventData e) => Total += e.Delta;
    }

    [Fact]
    public void FramesWithAMovingPointerOverAFullCanvas_AllocateNothing()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent<Dragger>();
        int clicks = 0;
        int elements = 1;
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four: x runs -300, -100, 100, 300 and y is -400 for the first four, 400
            // for the rest. Cards 180 wide at steps of 200 leave gaps of 20.
            var card = UiFixture.Panel("card" + i, screen.GameObject, new(-300 + (i % 4) * 200, -400 + (i / 4) * 800), new(180, 300));
            card.CornerRadius = 12;
            var button = UiFixture.Button("button" + i, card.GameObject, new(0, -100), new(160, 60));
            button.OnClick.AddListener(() => clicks++);
            var label = UiFixture.Rect("label" + i, button.GameObject, new(0.5f), new(160, 60), Vector2.Zero).GameObject.AddComponent<Text>();
            label.Value = "Go";
            var icon = UiFixture.Rect("icon" + i, card.GameObject, new(0.5f), new(80, 80), new(0, 50)).GameObject.AddComponent<Image>();
            icon.Sprite = new Sprite("face");
            // A partial radial fill and, below, a rotation of 0 to 70 make the polygon and corner
            // reads in the loop do real work.
            icon.FillMethod = FillMethod.Radial360;
            icon.FillAmount = 0.6f;
            icon.Rect!.Rotation = i * 10;
            elements += 4;
        }
        var bar = UiFixture.Panel("bar", screen.GameObject, new(0, 700), new(600, 40));
        var slider = bar.GameObject.AddComponent<Slider>();
        var fill = UiFixture.Rect("fill", bar.GameObject, Vector2.Zero, new(0, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        slider.Fill = fill;
        elements += 2;
        // The tally stands at 1 + 8 × 4 + 2 = 35 here, so five texts (35 to 39) bring it to 40. It
        // is kept by hand: anyone who adds a graphic above must raise it too, or the count check
        // below fails.
        for (; elements < 40; elements++)
        {
            UiFixture.Rect("t" + elements, screen.GameObject, new(0.5f, 1), new(300, 50), new(0, -30 * (elements - 30))).GameObject.AddComponent<Text>().Value = "score";
        }
        Assert.Equal(40, ui.Canvas.Graphics.Count);

        var buttonCenters = new Vector2[8];
        // Looked up once before measuring, so that finding objects by name stays out of the
        // measured frames.
        for (int i = 0; i < 8; i++) buttonCenters[i] = ui.World.Find("button" + i)!.GetComponent<UiRect>()!.ScreenPivot;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> fan = stackalloc Vector2[Image.MaxFillPoints];
        // The spans come in as parameters because a local function cannot capture them. The frame
        // number is passed by reference so that each run carries on the script where the last one
        // stopped.
        void Run(int frames, ref int frame, Span<Vector2> corners, Span<Vector2> fan)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Every 40 frames a press: on a button or on the empty screen, wiggling, then released
                // where it went down; in between the pointer circles over cards, buttons and the bar.
                int phase = frame % 40, cycle = frame / 40;
                // Even cycles take the buttons in turn, odd ones the middle of the screen, which
                // is free between the two rows of cards. Frame 245, for example, is phase 5 of
                // cycle 6, so the pointer wiggles on button 3.
                var target = cycle % 2 == 0 ? buttonCenters[cycle / 2 % buttonCenters.Length] : new Vector2(540, 960);
                float a = frame * 0.05f;
                if (phase == 0) ui.Host.Press(target);
                else if (phase < 16) ui.Host.MoveTo(target + new Vector2(MathF.Sin(a * 7) * 3, MathF.Cos(a * 5) * 3));
                else if (phase == 16) { ui.Host.MoveTo(target); ui.Host.Release(); }
                else ui.Host.MoveTo(new Vector2(540 + MathF.Cos(a) * 400, 960 + MathF.Sin(a * 0.7f) * 800));
                // A new value on each frame, from 0 to 0.99 and round again, keeps the slider's
                // fill changing while frames are measured.
                slider.Value = (frame % 100) / 100f;
                ui.Host.Frame();
                // What the window reads to draw.
                var canvases = ui.World.Ui.Canvases;
                // Indexed loops keep the test's own reading from adding an enumerator to the
                // measured bytes.
                for (int c = 0; c < canvases.Count; c++)
                {
                    var list = canvases[c].Graphics;
                    for (int g = 0; g < list.Count; g++)
                    {
                        var r = list[g].Rect!;
                        r.GetScreenCorners(corners);
                        _ = r.ScreenRect;
                        _ = r.ScreenRotation;
                        _ = list[g].DrawColor;
                        if (list[g] is Image img) img.GetFillPolygon(fan);
                    }
                }
                _ = ui.World.Ui.IsPointerOverUi;
            }
        }

        int frameNo = 0;
        // Five cycles unmeasured, so that first-time costs such as JIT compilation are mostly paid
        // before counting starts. Cycles 0, 2 and 4 give three clicks.
        Run(200, ref frameNo, corners, fan);
        // The least of up to three runs (see Allocations: a busy machine adds one-off costs); the spans cannot go into a lambda.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(600, ref frameNo, corners, fan);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // The first measured run covers cycles 5 to 19, whose seven even ones join the three
            // warm-up clicks. Later attempts would add more clicks, so the count is checked only
            // once; the check comes after the reading, so its own cost is not measured.
            if (attempt == 0) Assert.Equal(10, clicks); // every other one of the 20 press cycles was on a button
        }
        Assert.Equal(0, least);
        Assert.NotEqual(Vector2.Zero, screen.GetComponent<Dragger>()!.Total);
    }
}
