/*
 * Checks that pointer input, sampled once per gap between frames, becomes per-frame held, pressed
 * and released states without losing a press or release. The table test sends each sample through
 * an EdgeQueue and applies the queue's frame to one PointerState, so edges that share a gap must
 * come out over several frames. A second test feeds PointerState directly to pin down movement and
 * screen size. The last drives a headless host and reads the result through the static Pointer and
 * Screen.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Tests.Input;

public class PointerStateTests
{
    // A sample is what the source saw in one gap between frames: d = went down, u = went up, h = held
    // now. A frame's state is H (held), P (pressed this frame), R (released this frame), "-" for none.
    private static PointerSample Sample(string s) => new()
    {
        WentDown = s.Contains('d'),
        WentUp = s.Contains('u'),
        Held = s.Contains('h'),
        ScreenWidth = 1080,
        ScreenHeight = 1920,
    };

    private static string Seen(PointerState p)
    {
        var s = (p.Held ? "H" : "") + (p.PressedThisFrame ? "P" : "") + (p.ReleasedThisFrame ? "R" : "");
        // The "-" keeps one token per frame, so the joined string lines up with the samples one to
        // one.
        return s.Length == 0 ? "-" : s;
    }

    [Theory]
    [InlineData("press, hold, release", "dh h h u", "HP H H R")]
    [InlineData("tap between two frames", "du - -", "HP R -")]
    [InlineData("released and pressed again between two frames", "dh udh h u", "HP R HP R")]
    [InlineData("released, tapped again between two frames", "dh udu - -", "HP R HP R")]
    [InlineData("a tap, then a press in the next gap", "du dh h", "HP R HP")]
    [InlineData("two taps in two gaps", "du du - -", "HP R HP R")]
    [InlineData("a source that reports only the level", "h h -", "HP H R")]
    [InlineData("a repeated down while held is no new press", "dh dh h", "HP H H")]
    [InlineData("an up without a press is nothing", "u - u", "- - -")]
    [InlineData("taps in every gap, none lost", "du du du - - - -", "HP R HP R HP R -")]
    public void EveryPressAndReleaseGetsAFrame_InOrder(string name, string samples, string expected)
    {
        var queue = new EdgeQueue();
        var p = new PointerState();
        var seen = new List<string>();
        foreach (var s in samples.Split(' '))
        {
            // Sample only looks for letters, so their order and repeats are lost: "udu" builds the
            // same sample as "du". The edges' order has to follow from whether the pointer was
            // already held.
            var sample = Sample(s);
            // Pushed before the take, so an edge can show in the frame of its own gap: "dh" must
            // give HP at once.
            queue.Push(sample);
            queue.Take(sample);
            p.Apply(queue.Frame);
            seen.Add(Seen(p));
        }
        Assert.True(expected == string.Join(' ', seen), $"{name}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void Delta_IsTheMoveSinceTheLastFrame_ZeroOnTheFirst_AndScreenSizeKeepsItsLastGoodValue()
    {
        var p = new PointerState();
        p.Apply(new PointerSample { Position = new Vector2(300, 400), ScreenWidth = 800, ScreenHeight = 600 });
        Assert.Equal(Vector2.Zero, p.Delta);
        p.Apply(new PointerSample { Position = new Vector2(310, 390) });
        Assert.Equal(new Vector2(10, -10), p.Delta);
        Assert.Equal(new Vector2(310, 390), p.Position);
        Assert.Equal((800, 600), (p.ScreenWidth, p.ScreenHeight)); // a sample without a size keeps the last
        // Same position, new size: the delta falls back to zero while the size is replaced.
        p.Apply(new PointerSample { Position = new Vector2(310, 390), ScreenWidth = 1024, ScreenHeight = 768 });
        Assert.Equal(Vector2.Zero, p.Delta);
        Assert.Equal((1024, 768), (p.ScreenWidth, p.ScreenHeight));
    }

    [Fact]
    public void TheFacade_ReadsTheSteppingWorldsPointer_FromTheScriptedSource()
    {
        using var host = HeadlessHost.WithoutDisk();
        host.Pointer.ScreenWidth = 640;
        host.Pointer.ScreenHeight = 480;
        host.Press(new Vector2(100, 50));
        host.Release(); // both before the frame
        host.Frame();
        Assert.True(Pointer.PressedThisFrame && Pointer.Held && !Pointer.ReleasedThisFrame);
        Assert.Equal(new Vector2(100, 50), Pointer.Position);
        Assert.Equal((640, 480), (Screen.Width, Screen.Height));
        // No new input here: the release made before the first frame was held back and surfaces
        // now.
        host.Frame();
        Assert.True(Pointer.ReleasedThisFrame && !Pointer.Held && !Pointer.PressedThisFrame);
        host.Press(new Vector2(120, 80));
        host.Frame();
        // Measured from the last position, (100, 50): 120 - 100 and 80 - 50.
        Assert.Equal(new Vector2(20, 30), Pointer.Delta);
        host.Frame();
        Assert.True(Pointer.Held && !Pointer.PressedThisFrame);
        Assert.Equal(Vector2.Zero, Pointer.Delta);
    }
}
