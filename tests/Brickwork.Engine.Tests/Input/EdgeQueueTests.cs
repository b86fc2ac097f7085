/*
 * Checks the queue that spreads input edges over frames, so that a press and a release falling
 * between two frames are both seen. A sample holds the ordered edges and the level of one gap;
 * Push adds it to the queue, Take then forms one frame with at most one edge per channel, and
 * Frame holds the result. The Frames helper runs that cycle and feeds the pointer and keyboard
 * states, while other tests call the queue directly to look at its bound and at replay. Push has
 * to come before Take, or a new edge would wait a frame longer.
 */
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Tests.Input;

/// <summary>The one queue of input edges: ordered edges as the window hands them, the one-a-frame rule, its bound.</summary>
public class EdgeQueueTests
{
    // One gap between frames per word, the window's form: its edges in order (D down, U up) and after
    // ":" the level at the poll (h held, else up). A frame's state is H, P, R or "-".
    [Theory]
    [InlineData("three taps in one gap (a stall)", "DUDUDU: : : : : : :", "HP R HP R HP R -")]
    [InlineData("a press and a release that follows a gap later", "D:h UD:h U: :", "HP R HP R")]
    [InlineData("a release that never came (focus lost mid-press)", "D:h :h :", "HP H R")]
    [InlineData("a level with no edges (a touch)", ":h :h :", "HP H R")]
    [InlineData("an edge that repeats the level is nothing", "DD:h UU: :", "HP R -")]
    public void WindowEdges_EachGetAFrame_InOrder(string name, string gaps, string expected)
    {
        // Each case runs once for the pointer and once for a key, since both must follow the same
        // rule. Channel 0 is the pointer; other numbers are KeyCode values.
        foreach (var channel in new[] { 0, (int)KeyCode.Space })
        {
            var f = new Frames();
            var seen = new List<string>();
            foreach (var gap in gaps.Split(' '))
            {
                var s = new PointerSample();
                var parts = gap.Split(':');
                foreach (char c in parts[0]) s.Edges.Add(Edge(channel, c == 'D'));
                // Each word needs its ":", even with no edges, because the level is read from the
                // part behind it.
                bool held = parts[1] == "h";
                if (channel == 0) s.Held = held;
                else s.KeysHeld = held ? KeyBits.Of(KeyCode.Space) : 0;
                // For "D:h UD:h U: :" the second step takes only the U and leaves the D, the third
                // takes that D while a new U arrives, and the fourth takes the U: HP R HP R.
                f.Step(s);
                seen.Add(f.Seen(channel));
            }
            Assert.True(expected == string.Join(' ', seen), $"{name} ({(channel == 0 ? "pointer" : "Space")}): {string.Join(' ', seen)}");
        }
    }

    /// <summary>
    /// The one-edge limit holds per channel. Enter's down is fifth in the list but still comes out
    /// in the first frame, because nothing of its own channel stands before it; the pointer's
    /// second tap needs frames three and four.
    /// </summary>
    [Fact]
    public void Channels_WaitNotOnOneAnother_AndEachKeepsItsOrder()
    {
        var f = new Frames();
        var s = new PointerSample();
        foreach (var e in new[] { Edge(0, true), Edge(Space, true), Edge(0, false), Edge(Space, false), Edge(Enter, true), Edge(0, true), Edge(Enter, false), Edge(0, false) })
            s.Edges.Add(e);
        var frames = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The later gaps are empty with all levels up, which agrees with where each channel's
            // edges end, so they add no edges of their own.
            f.Step(i == 0 ? s : default);
            frames.Add($"{f.Seen(0)}/{f.Seen((int)KeyCode.Space)}/{f.Seen((int)KeyCode.Enter)}");
        }
        Assert.Equal(["HP/HP/HP", "R/R/R", "HP/-/-", "R/-/-", "-/-/-"], frames);
    }

    /// <summary>
    /// A long stall must not replay as a long row of taps. Folding removes edges in pairs, so the
    /// channel still ends pressed, as the source does.
    /// </summary>
    [Fact]
    public void TenTapsInOneGap_AreFoldedToThreeOwed_AndTheChannelEndsWhereTheSourceIs()
    {
        var queue = new EdgeQueue();
        var s = new PointerSample();
        for (int i = 0; i < 10; i++)
        {
            s.Edges.Add(Edge(0, true));
            s.Edges.Add(Edge(0, false));
        }
        s.Edges.Add(Edge(0, true));
        s.Held = true;
        queue.Push(s);
        // Five edges wait: down, up, down, up, down. The loop below takes them in five frames,
        // which gives the three presses counted there, and its other three frames only hold.
        Assert.Equal(EdgeQueue.MaxOwed - 1, queue.Waiting); // two taps and the press held now
        int presses = 0;
        for (int i = 0; i < 8; i++)
        {
            queue.Take(default);
            if (queue.Frame.WentDown) presses++;
            // The level repeats what the last waiting edge leads to, so this push adds nothing to
            // the queue.
            queue.Push(new PointerSample { Held = true });
        }
        Assert.Equal(3, presses);
        Assert.True(queue.Frame.Held);
        Assert.Equal(0, queue.Waiting);
    }

    /// <summary>
    /// A down while the key is already held counts as a release and a new press. That is two edges
    /// in for one taken out per frame, so without the bound the backlog would grow by one each
    /// frame. The check sits between Push and Take, where the count is highest.
    /// </summary>
    [Fact]
    public void ADownReportedEveryFrame_CannotBuildABacklogWithoutEnd()
    {
        var queue = new EdgeQueue();
        for (int i = 0; i < 100; i++)
        {
            var s = new PointerSample { KeysWentDown = KeyBits.Of(KeyCode.Enter), KeysHeld = KeyBits.Of(KeyCode.Enter) };
            queue.Push(s);
            Assert.InRange(queue.Waiting, 0, EdgeQueue.MaxOwed);
            queue.Take(s);
        }
    }

    /// <summary>
    /// A recorded frame has at most one edge per channel, so a second queue has nothing to put off:
    /// it must give the same frame at once and keep none waiting.
    /// </summary>
    [Fact]
    public void WhatTheQueueHandsOut_GoesThroughAnotherUnchanged_AsARecordingReplayed()
    {
        var live = new EdgeQueue();
        var replayed = new EdgeQueue();
        uint state = 12345;
        // A fixed seed makes every run use the same sequence. The uint arithmetic wraps, and the
        // shift leaves 16 bits, so the result is never negative and lies in 0 to n - 1.
        int Next(int n) => (int)((state = state * 1664525 + 1013904223) >> 16) % n;
        bool pointer = false, space = false;
        for (int frame = 0; frame < 2000; frame++)
        {
            var s = new PointerSample();
            // About one frame in four gets a burst of up to seven edges, which forces the live
            // queue to hold some back while quiet frames let it drain.
            for (int k = Next(4) == 0 ? Next(8) : 0; k > 0; k--)
            {
                if (Next(2) == 0) s.Edges.Add(Edge(0, pointer = !pointer));
                else s.Edges.Add(Edge((int)KeyCode.Space, space = !space));
            }
            // Enter comes only as a went-down bit with no level, so this older form of a tap is
            // mixed in with the ordered edges.
            if (Next(10) == 0) s.KeysWentDown |= KeyBits.Of(KeyCode.Enter);
            s.Held = pointer;
            s.KeysHeld = space ? KeyBits.Of(KeyCode.Space) : 0;
            live.Push(s);
            live.Take(s);
            var recorded = live.Frame;
            replayed.Push(recorded);
            replayed.Take(recorded);
            Assert.Equal((recorded.Held, recorded.WentDown, recorded.WentUp, recorded.KeysHeld, recorded.KeysWentDown),
                (replayed.Frame.Held, replayed.Frame.WentDown, replayed.Frame.WentUp, replayed.Frame.KeysHeld, replayed.Frame.KeysWentDown));
            Assert.Equal(0, replayed.Waiting);
        }
    }

    /// <summary>
    /// The list has a fixed capacity and gives way at its newest end, so the Escape edge added
    /// first keeps its place.
    /// </summary>
    [Fact]
    public void ASamplesEdgeList_FoldsItsNewestPairWhenFull_AndDropsAChannel()
    {
        var edges = new SampleEdges();
        edges.Add(Edge((int)KeyCode.Escape, true));
        for (int i = 0; i < SampleEdges.Capacity; i++) edges.Add(Edge(0, i % 2 == 0));
        // Capacity + 1 edges were added in all, and the folded pair takes away two.
        Assert.Equal(SampleEdges.Capacity - 1, edges.Count); // the last press cancelled the release before it
        Assert.True(edges[0].Channel == (int)KeyCode.Escape && edges[0].Down);
        Assert.True(edges[edges.Count - 1].IsPointer && edges[edges.Count - 1].Down == false);
        // The argument is a bit mask of channels. Only the Escape edge is left, and an edge for
        // KeyCode.None is then ignored.
        edges.RemoveChannels(Edge(0, true).Bit);
        Assert.Equal(1, edges.Count);
        edges.Add(InputEdge.Key(KeyCode.None, true));
        Assert.Equal(1, edges.Count);
    }

    private const int Space = (int)KeyCode.Space, Enter = (int)KeyCode.Enter;

    private static InputEdge Edge(int channel, bool down) => channel == 0 ? InputEdge.Pointer(down) : InputEdge.Key((KeyCode)channel, down);

    // The queue with the states the frame feeds from it, as World.Step runs them.
    private sealed class Frames
    {
        public readonly EdgeQueue Queue = new();
        public readonly PointerState Pointer = new();
        public readonly KeyboardState Keys = new();

        /// <summary>
        /// The order matters: Take forms Queue.Frame from what Push added, and both states must
        /// then read that same frame.
        /// </summary>
        public void Step(in PointerSample gap)
        {
            Queue.Push(gap);
            Queue.Take(gap);
            Pointer.Apply(Queue.Frame);
            Keys.Apply(Queue.Frame);
        }

        /// <summary>
        /// Letters come in the fixed order H, P, R, so a press reads "HP"; a release reads "R"
        /// alone because the channel is no longer held in that frame.
        /// </summary>
        public string Seen(int channel)
        {
            var key = (KeyCode)channel;
            var s = channel == 0
                ? (Pointer.Held ? "H" : "") + (Pointer.PressedThisFrame ? "P" : "") + (Pointer.ReleasedThisFrame ? "R" : "")
                : (Keys.IsHeld(key) ? "H" : "") + (Keys.PressedThisFrame(key) ? "P" : "") + (Keys.ReleasedThisFrame(key) ? "R" : "");
            return s.Length == 0 ? "-" : s;
        }
    }
}
