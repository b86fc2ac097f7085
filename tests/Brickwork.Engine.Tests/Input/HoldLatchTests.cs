/*
 * Checks the setting that turns a hold into a toggle, where one tap on a screen with KeyHold keeps
 * the pointer held until another press. Each test builds a Rig, which lays a small corner control
 * over a full hold screen and journals the events of both, then taps by mouse or key and asks
 * HeldFor what the pointer did over the next frames. The journal tells who got the press, and
 * HeldFor tells how long it lasted.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Tests.Ui;

namespace Brickwork.Engine.Tests.Input;

/// <summary>Hold as a toggle: a press on the hold screen holds on until the next press, or until the screen closes.</summary>
public class HoldLatchTests
{
    private static readonly Vector2 Center = new(540, 960);
    /// <summary>
    /// The same offset places the corner panel in the Rig, so a tap here lands on the corner and
    /// not on the bare hold screen.
    /// </summary>
    private static readonly Vector2 CornerAt = Center + new Vector2(300, 600);

    private sealed class Rig : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Journal = new();
        public readonly KeyHold Hold;

        public Rig(bool latches)
        {
            var screen = UiFixture.FullPanel("screen", Ui.Root);
            screen.GameObject.AddComponent(new PointerProbe { Id = "screen", Journal = Journal });
            Hold = screen.GameObject.AddComponent<KeyHold>();
            var corner = UiFixture.Panel("corner", Ui.Root, new(300, 600), new(200, 200));
            corner.GameObject.AddComponent(new PointerProbe { Id = "corner", Journal = Journal });
            Ui.World.Pointer.HoldLatches = latches;
        }

        /// <summary>
        /// Runs the frames and sums them up in a word, so a hold that drops partway shows as "held
        /// 3 of 5" in the failure text.
        /// </summary>
        public string HeldFor(int frames)
        {
            int held = 0;
            for (int i = 0; i < frames; i++)
            {
                Ui.Host.Frame();
                if (Pointer.Held) held++;
            }
            return held == frames ? "held" : held == 0 ? "up" : $"held {held} of {frames}";
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The release of the first tap is swallowed, so the journal has only the down while latched.
    /// The next press ends the hold as soon as it is read, not when it is let go, and gives the
    /// screen its up and click.
    /// </summary>
    [Fact]
    public void ATapOnTheHoldScreen_HoldsOn_UntilTheNextTap_WhichPressesNothing()
    {
        using var r = new Rig(latches: true);
        r.Ui.Host.Tap(Center);
        Assert.Equal("held", r.HeldFor(30));
        Assert.True(r.Ui.World.Pointer.Latched);
        Assert.Equal(new[] { "screen.down" }, r.Journal);

        r.Ui.Host.Press(Center);
        r.Ui.Host.Frame();
        Assert.True(Pointer.ReleasedThisFrame);
        r.Ui.Host.RunFrames(5); // the ending press is held a while: still nothing held
        Assert.False(Pointer.Held);
        r.Ui.Host.Release();
        Assert.Equal("up", r.HeldFor(5));
        // One down for two taps: the ending press was used up by the latch and started no press of
        // its own.
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, r.Journal);

        // The next tap latches again.
        r.Ui.Host.Tap(Center);
        Assert.Equal("held", r.HeldFor(3));
        Assert.Equal("screen.down", r.Journal[^1]);
    }

    /// <summary>
    /// Latching depends on what the press lands on. The corner has no KeyHold, so its tap ends
    /// normally even with the setting on.
    /// </summary>
    [Fact]
    public void ATapOnAControlOverTheHoldScreen_IsAPlainTap()
    {
        using var r = new Rig(latches: true);
        r.Ui.Host.Tap(CornerAt);
        Assert.Equal("up", r.HeldFor(5));
        Assert.Equal(new[] { "corner.down", "corner.up", "corner.click" }, r.Journal);
        Assert.False(r.Ui.World.Pointer.Latched);
    }

    /// <summary>
    /// Key and mouse share one latch: either can end a hold the key began. The mouse rests on the
    /// corner to show that the key's press goes to the hold screen regardless.
    /// </summary>
    [Fact]
    public void TheHoldKeyLatchesToo_AndAClickEndsIt()
    {
        using var r = new Rig(latches: true);
        r.Ui.Host.MoveTo(CornerAt);
        r.Ui.Host.TapKey(KeyCode.Space);
        Assert.Equal("held", r.HeldFor(20));
        r.Ui.Host.Tap(CornerAt); // ends the hold; the corner under the mouse gets nothing
        Assert.Equal("up", r.HeldFor(3));
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, r.Journal);

        r.Ui.Host.TapKey(KeyCode.Space);
        Assert.Equal("held", r.HeldFor(3));
        r.Ui.Host.TapKey(KeyCode.Space); // and the key ends its own
        Assert.Equal("up", r.HeldFor(3));
    }

    /// <summary>
    /// A latched hold has no finger or key behind it, so nothing else would end it once its screen
    /// is gone. "up" means that not even the first frame after closing was still held.
    /// </summary>
    [Fact]
    public void TheHoldScreenClosing_LetsGo()
    {
        using var r = new Rig(latches: true);
        r.Ui.Host.Tap(Center);
        Assert.Equal("held", r.HeldFor(5));
        r.Hold.GameObject.SetActive(false);
        Assert.Equal("up", r.HeldFor(3));
        Assert.False(r.Ui.World.Pointer.Latched);
    }

    [Fact]
    public void Off_AHoldLastsAsLongAsThePress()
    {
        using var r = new Rig(latches: false);
        r.Ui.Host.Tap(Center);
        Assert.Equal("up", r.HeldFor(5));
        r.Ui.Host.TapKey(KeyCode.Space);
        Assert.Equal("up", r.HeldFor(5));
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click", "screen.down", "screen.up", "screen.click" }, r.Journal);

        // Turned off in the middle of a latched hold, the hold ends with the press that holds it: none.
        r.Ui.World.Pointer.HoldLatches = true;
        r.Ui.Host.Tap(Center);
        Assert.Equal("held", r.HeldFor(3));
        // Only the setting changes here, with no further input, and the hold must already be over
        // in the next frame.
        r.Ui.World.Pointer.HoldLatches = false;
        Assert.Equal("up", r.HeldFor(3));
    }
}
