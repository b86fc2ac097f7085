/*
 * Checks the keyboard from single key edges up to what keys do in the user interface, together
 * with a few host matters such as the clock and the quit request. The lower tests push samples
 * through an EdgeQueue into a KeyboardState. The others queue keys on the host's pointer source,
 * run frames and look at the Pointer state, a journal of probe events or a click count. Space acts
 * as a pointer press on a screen with KeyHold, unless a default control within reach takes it.
 * Since a key edge may wait for a frame of its own, the number of frames run after a key is part
 * of each check.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Tests.Colliders;
using Brickwork.Engine.Tests.Ui;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Input;

public class KeyboardTests
{
    private static readonly Vector2 Center = new(540, 960);

    // One gap between frames per word: d = went down, h = held now; the frame's state is H, P, R or "-".
    [Theory]
    [InlineData("press, hold, release", "dh h h -", "HP H H R")]
    [InlineData("a tap between two frames", "d - -", "HP R -")]
    [InlineData("a source that reports only the level", "h h -", "HP H R")]
    // A key's down comes only with a press (repeats are no downs), so one while held means it was let go between.
    [InlineData("released and pressed again between two frames", "dh dh h -", "HP R HP R")]
    [InlineData("released, tapped again between two frames", "dh d - -", "HP R HP R")]
    [InlineData("a tap, then a press in the next gap", "d dh h -", "HP R HP R")]
    [InlineData("two taps in two gaps", "d d - -", "HP R HP R")]
    [InlineData("taps in every gap, none lost", "d d d - - - -", "HP R HP R HP R -")]
    public void EveryKeyEdgeGetsAFrame(string name, string samples, string expected)
    {
        // Queue and state live through the whole case, because an edge left over from one gap has
        // to come out in a later one.
        var queue = new EdgeQueue();
        var k = new KeyboardState();
        var seen = new List<string>();
        foreach (var s in samples.Split(' '))
        {
            // These samples carry no ordered edges, only two bit sets. The queue must work out the
            // order: a down with no level is a press and a release, and a down while already held
            // is a release followed by a press.
            var sample = new PointerSample { KeysHeld = s.Contains('h') ? KeyBits.Of(KeyCode.Space) : 0, KeysWentDown = s.Contains('d') ? KeyBits.Of(KeyCode.Space) : 0 };
            queue.Push(sample);
            queue.Take(sample);
            // Trace of "dh dh h -": the first gap gives HP; the second adds a release and a press,
            // of which only the release is taken; the third gives the waiting press; the fourth
            // sees the level drop and gives R.
            k.Apply(queue.Frame);
            var f = (k.IsHeld(KeyCode.Space) ? "H" : "") + (k.PressedThisFrame(KeyCode.Space) ? "P" : "") + (k.ReleasedThisFrame(KeyCode.Space) ? "R" : "");
            seen.Add(f.Length == 0 ? "-" : f);
            Assert.False(k.IsHeld(KeyCode.Enter) || k.PressedThisFrame(KeyCode.Enter)); // other keys untouched
        }
        Assert.True(expected == string.Join(' ', seen), $"{name}: {string.Join(' ', seen)}");
    }

    /// <summary>
    /// The key's press goes to the screen that has KeyHold, wherever the mouse rests, and it owns
    /// the pointer until the key is let go.
    /// </summary>
    [Fact]
    public void SpaceOnAHoldScreen_PressesThatScreen_NotWhatTheMouseIsOver_AndHoldsThePointerUntilLetGo()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent(new PointerProbe { Id = "screen", Journal = journal });
        screen.GameObject.AddComponent<KeyHold>();
        var corner = UiFixture.Panel("corner", ui.Root, new(300, 600), new(200, 200));
        corner.GameObject.AddComponent(new PointerProbe { Id = "corner", Journal = journal });
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var colliders = new List<string>();
        // The box is wide enough to lie under the mouse and the screen alike, so a key press
        // leaking through to colliders would show as box.Down.
        Boxes.Make("box", Vector3.Zero, size: new Vector3(50, 50, 1), journal: colliders);
        ui.Host.MoveTo(Center + new Vector2(300, 600)); // the mouse rests on the corner control and the box
        ui.Host.Frame();
        // Resting the mouse there may already have written hover entries; they are no part of the
        // key press.
        colliders.Clear();

        ui.Host.Pointer.KeyDown(KeyCode.Space);
        ui.Host.Frame();
        Assert.True(Pointer.PressedThisFrame && Pointer.Held && ui.World.Pointer.PressedByKey);
        ui.Host.RunFrames(3);
        Assert.True(Pointer.Held);
        ui.Host.Press(Center); // a mouse press meanwhile is the key's press still
        ui.Host.Frame();
        ui.Host.Release();
        ui.Host.Frame();
        // Letting the mouse button go must not end a press that the key began.
        Assert.True(Pointer.Held);
        ui.Host.Pointer.KeyUp(KeyCode.Space);
        ui.Host.Frame();
        Assert.True(Pointer.ReleasedThisFrame && !Pointer.Held);
        // A single down, up and click proves that the mouse press in between added no events.
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, journal);
        Assert.DoesNotContain("box.Down", colliders);

        // Let go, the mouse is the pointer again.
        journal.Clear();
        ui.Host.Tap(Center + new Vector2(300, 600));
        Assert.Equal(new[] { "corner.down", "corner.up", "corner.click" }, journal);
        Assert.False(ui.World.Pointer.PressedByKey);
    }

    /// <summary>
    /// Covers the two cases where Space must do nothing, KeyHold disabled and the pointer already
    /// taken by the mouse, and then the plain tap that does count.
    /// </summary>
    [Fact]
    public void SpaceWithoutAHoldScreen_OrWhileTheMouseHolds_IsNoPress()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent(new PointerProbe { Id = "screen", Journal = journal });
        var hold = screen.GameObject.AddComponent<KeyHold>();
        hold.Enabled = false;
        ui.Host.TapKey(KeyCode.Space);
        Assert.Empty(journal);

        hold.Enabled = true;
        ui.Host.Press(Center);
        ui.Host.Frame();
        ui.Host.TapKey(KeyCode.Space); // the mouse has the pointer: no second press
        ui.Host.Release();
        ui.Host.Frame();
        // The mouse press alone accounts for these three events. The key tap in the middle neither
        // ended it nor added a second click.
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, journal);

        journal.Clear();
        ui.Host.TapKey(KeyCode.Space); // a tap between two frames: pressed one frame, released the next
        Assert.Equal(new[] { "screen.down", "screen.up", "screen.click" }, journal);
    }

    /// <summary>
    /// A release and a new press read in the same gap must become two separate presses of the
    /// screen, each with its own click, and not one long hold.
    /// </summary>
    [Fact]
    public void OnAHoldScreen_APressInTheFrameThePreviousIsLetGo_IsAPressOfItsOwn()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent(new PointerProbe { Id = "screen", Journal = journal });
        screen.GameObject.AddComponent<KeyHold>();
        var keys = ui.Host.Pointer;
        string[] twice = ["screen.down", "screen.up", "screen.click", "screen.down", "screen.up", "screen.click"];

        keys.KeyDown(KeyCode.Space);
        ui.Host.Frame();
        keys.KeyUp(KeyCode.Space); // let go and held again before the next frame
        keys.KeyDown(KeyCode.Space);
        // Both edges are queued, but this frame takes only the release. The press waits for the
        // next one, which is why the pointer is up here although the key is down.
        ui.Host.Frame();
        Assert.True(Pointer.ReleasedThisFrame && !Pointer.Held);
        ui.Host.Frame();
        Assert.True(Pointer.PressedThisFrame && Pointer.Held && ui.World.Pointer.PressedByKey);
        keys.KeyUp(KeyCode.Space);
        ui.Host.Frame();
        Assert.True(Pointer.ReleasedThisFrame && !Pointer.Held);
        Assert.Equal(twice, journal);

        // A tap, and another in the frame that lets the first go (a quick double tap).
        journal.Clear();
        keys.PressKey(KeyCode.Space);
        ui.Host.Frame();
        keys.PressKey(KeyCode.Space);
        // The second tap is queued while the first one's release still waits. Three frames bring
        // release, press and release, and the fourth is idle.
        ui.Host.RunFrames(4);
        Assert.Equal(twice, journal);
        Assert.False(Pointer.Held);
    }

    /// <summary>
    /// The same quick repeats, now counted as clicks on a default control. Space is included
    /// because the hold screen is also there and must not take presses from it.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void TheDefaultControl_IsClickedByEveryPress_AlsoOneInTheFrameThePreviousIsLetGo(KeyCode key)
    {
        using var ui = new UiFixture();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent<KeyHold>();
        var play = UiFixture.Button("play", ui.Root, new(0, -300), new(400, 150));
        play.IsDefault = true;
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var keys = ui.Host.Pointer;

        keys.PressKey(key);
        ui.Host.Frame();
        keys.PressKey(key); // in the frame that lets the first tap go
        // Three frames are just enough for the first tap's release and for the second tap's press
        // and release.
        ui.Host.RunFrames(3);
        Assert.Equal(2, clicks);

        keys.KeyDown(key);
        ui.Host.Frame();
        keys.KeyUp(key); // let go and held again between two frames
        keys.KeyDown(key);
        // The first of these frames takes the release and the second the new press. The KeyUp must
        // be queued after them so that it ends the second press, which brings the total to four.
        ui.Host.RunFrames(2);
        keys.KeyUp(key);
        ui.Host.Frame();
        Assert.Equal(4, clicks);
    }

    /// <summary>
    /// A default control answers the key without the mouse being on it, but only while a user could
    /// reach it: it must be interactable and not covered.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void TheDefaultControl_IsClickedByTheKey_OnlyWhileItCanBeReached_AndTakesSpaceFromTheHoldScreen(KeyCode key)
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var screen = UiFixture.FullPanel("screen", ui.Root);
        screen.GameObject.AddComponent(new PointerProbe { Id = "screen", Journal = journal });
        screen.GameObject.AddComponent<KeyHold>();
        var play = UiFixture.Button("play", ui.Root, new(0, -300), new(400, 150));
        play.IsDefault = true;
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var other = UiFixture.Button("other", ui.Root, new(0, 300), new(400, 150));
        int otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        // The mouse lies on the other button, so a key treated as a click at the mouse position
        // would raise otherClicks.
        ui.Host.MoveTo(Center + new Vector2(0, 300)); // wherever the mouse is

        ui.Host.TapKey(key);
        Assert.Equal((1, 0), (clicks, otherClicks));
        Assert.Empty(journal); // Space went to the control, not to the hold screen

        play.Interactable = false;
        // From here on Enter is tapped in both runs, so the key parameter varies only the first
        // tap.
        ui.Host.TapKey(KeyCode.Enter);
        Assert.Equal(1, clicks);
        play.Interactable = true;

        // A layer over everything (a pause overlay, an ad card) puts it out of reach.
        var cover = new GameObject("Cover").AddComponent<Canvas>();
        // The sort order puts this canvas over the fixture's, and its full panel then blocks the
        // way to the button.
        cover.SortOrder = 10;
        UiFixture.FullPanel("shade", cover.GameObject);
        ui.Host.TapKey(KeyCode.Enter);
        Assert.Equal(1, clicks);
        // With the cover gone the same key works again, so it was the layer that stopped it and
        // not a lasting change to the button.
        cover.GameObject.SetActive(false);
        ui.Host.TapKey(KeyCode.Enter);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Pausing and the time scale are two separate stops, and game time runs only when neither
    /// applies. Setting the scale back to 1 must not end a pause, nor may ending the pause undo a
    /// scale of 0.
    /// </summary>
    [Fact]
    public void ThePausedClock_AndTheTimeScale_AreKeptApart()
    {
        using var host = new HeadlessHost(0.1f);
        var probe = new GameObject("p").AddComponent(new Brickwork.Engine.Tests.Probe());
        int calls = 0;
        // The delay counts game time. At 0.1 a frame it needs three running frames, since 0.2
        // falls short of 0.25 and 0.3 passes it, so the stopped frames below must add nothing.
        probe.Invoke("late", () => calls++, 0.25f);

        Time.Paused = true;
        host.RunFrames(5);
        Assert.Equal(0f, Time.DeltaTime);
        Time.TimeScale = 0;  // hidden ...
        Time.TimeScale = 1;  // ... and shown again: still paused
        host.RunFrames(5);
        Assert.Equal(0, calls);
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 0;  // hidden, then the pause ends: still standing
        Time.Paused = false;
        host.RunFrames(5);
        Assert.Equal(0, calls);
        // The unscaled step goes on at the host's full frame length while game time stands still.
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);

        Time.TimeScale = 1;
        host.RunFrames(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The request is a flag that stays set, and asking again must not write a second log line.
    /// </summary>
    [Fact]
    public void Quit_IsAskedOnce_AndSaidInTheLog()
    {
        using var host = new HeadlessHost();
        Assert.False(host.World.QuitRequested);
        host.World.Quit();
        host.World.Quit();
        Assert.True(host.World.QuitRequested);
        Assert.Single(host.World.Log.Recent, l => l.Contains("Quit requested", StringComparison.Ordinal));
    }

    /// <summary>
    /// A press shows for exactly one frame. The static Keyboard and the world's own one are both
    /// asked, since they have to agree.
    /// </summary>
    [Fact]
    public void AKeyPress_CountsInTheNextFrameOnly()
    {
        using var host = new HeadlessHost();
        host.Frame();
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
        host.Pointer.PressKey(KeyCode.F3);
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3)); // not before a frame reads it
        host.Frame();
        Assert.True(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
        Assert.True(Keyboard.PressedThisFrame(KeyCode.F3));
        Assert.False(Keyboard.PressedThisFrame(KeyCode.F12));
        Assert.False(Keyboard.PressedThisFrame(KeyCode.None));
        host.Frame();
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
    }

    /// <summary>
    /// Keys are kept as bits in one uint, so two keys with the same bit would be mistaken for each
    /// other. HashSet.Add returns false on a repeat, and the message then names the key.
    /// </summary>
    [Fact]
    public void EveryKey_HasItsOwnBit()
    {
        var seen = new HashSet<uint>();
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None stands for no key and must map to zero, so that adding it to a set of held keys
            // changes nothing.
            if (k == KeyCode.None) { Assert.Equal(0u, KeyBits.Of(k)); continue; }
            Assert.True(seen.Add(KeyBits.Of(k)), k.ToString());
        }
    }
}
