namespace Brickwork.Engine.Input;

/// <summary>
/// The one ordered queue of input edges, for the pointer and every key alike (frame phase 3). Each
/// gap between frames, the input source's sample joins it (<see cref="Push(in PointerSample)"/>): first its edges in the
/// order the source went through them (<see cref="PointerSample.Edges"/>, the window's), then what
/// its summary says (went down, went up, held now: a scripted source's, a recording's), read as the
/// edges that lead from where the source stood to where it stands now. Then one rule hands them out
/// (<see cref="Take"/>): each frame every channel shows its oldest waiting edge, so each edge gets a
/// frame of its own, in the order its channel went through them, and none is dropped; a channel with
/// more than <see cref="MaxOwed"/> edges still owed has its newest pair (a tap) folded away, so a
/// source that reports a down every frame cannot build a backlog without end.
/// </summary>
public sealed class EdgeQueue
{
    /// <summary>Edges a channel may owe: three taps.</summary>
    public const int MaxOwed = 6;

    private const int Channels = 32;
    private const uint PointerBit = 1u;

    private readonly InputEdge[] waiting = new InputEdge[Channels * MaxOwed];
    private int count;
    private readonly byte[] owed = new byte[Channels];
    // Per channel bit: where the source stands (after every waiting edge), and what the frames show.
    private uint source;
    private uint shown;
    private PointerSample frame;

    /// <summary>
    /// The sample the last <see cref="Take"/> made: the source's position and screen size, and per
    /// channel the level shown and at most one edge (the pointer's in Held, WentDown, WentUp; the
    /// keys' in KeysHeld, KeysWentDown). It is what the frame's input reads (and what a recording keeps:
    /// replayed, it goes through the queue unchanged).
    /// </summary>
    public ref readonly PointerSample Frame => ref frame;

    /// <summary>Edges waiting for a frame of their own.</summary>
    public int Waiting => count;

    /// <summary>The gap's sample joins the queue: its edges in order, then its summary.</summary>
    public void Push(in PointerSample s)
    {
        for (int i = 0; i < s.Edges.Count; i++) Push(s.Edges[i]);
        PushPointerSummary(s.WentDown, s.WentUp, s.Held);
        PushKeySummary(s.KeysWentDown, s.KeysHeld);
    }

    /// <summary>One edge; one that repeats where its channel stands already (a down while down) is nothing.</summary>
    public void Push(InputEdge e)
    {
        uint bit = e.Bit;
        if (bit == 0 || e.Down == ((source & bit) != 0)) return;
        source ^= bit;
        if (owed[e.Channel] >= MaxOwed)
        {
            // This edge and the channel's newest waiting one cancel out.
            for (int i = count - 1; i >= 0; i--)
            {
                if (waiting[i].Channel != e.Channel) continue;
                for (int j = i + 1; j < count; j++) waiting[j - 1] = waiting[j];
                count--;
                owed[e.Channel]--;
                return;
            }
        }
        waiting[count++] = e;
        owed[e.Channel]++;
    }

    // The pointer: a down that comes while it is down is no new press (a source reports one only with a
    // press); an up, or not held now, lets it go first; then a down, or held now, presses it; and not held
    // after that press, it was a tap, released too.
    private void PushPointerSummary(bool wentDown, bool wentUp, bool held)
    {
        bool down = (source & PointerBit) != 0;
        if (down && !wentUp && held) return;
        if (down) Push(InputEdge.Pointer(false));
        if (!wentDown && !held) return;
        Push(InputEdge.Pointer(true));
        if (!held) Push(InputEdge.Pointer(false));
    }

    // The keys: a down always is a press (a source reports one only with a real press, never a repeat),
    // let go first if it was held; then the key ends where it is held or not now.
    private void PushKeySummary(uint wentDown, uint held)
    {
        for (uint keys = (wentDown | held | source) & ~PointerBit; keys != 0; keys &= keys - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(keys);
            uint bit = 1u << i;
            var key = (KeyCode)i;
            if ((wentDown & bit) != 0)
            {
                Push(InputEdge.Key(key, false));
                Push(InputEdge.Key(key, true));
            }
            Push(InputEdge.Key(key, (held & bit) != 0));
        }
    }

    /// <summary>
    /// The frame's edges: every channel's oldest waiting one, the rest left in order for the frames to
    /// come; <see cref="Frame"/> then says what this frame shows, at <paramref name="gap"/>'s position
    /// and screen size.
    /// </summary>
    public void Take(in PointerSample gap)
    {
        uint took = 0;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = waiting[i];
            uint bit = e.Bit;
            if ((took & bit) != 0)
            {
                waiting[kept++] = e;
                continue;
            }
            took |= bit;
            owed[e.Channel]--;
            if (e.Down) shown |= bit;
            else shown &= ~bit;
        }
        count = kept;
        frame = default;
        frame.Position = gap.Position;
        frame.ScreenWidth = gap.ScreenWidth;
        frame.ScreenHeight = gap.ScreenHeight;
        frame.Held = (shown & PointerBit) != 0;
        frame.WentDown = (took & shown & PointerBit) != 0;
        frame.WentUp = (took & ~shown & PointerBit) != 0;
        frame.KeysHeld = shown & ~PointerBit;
        frame.KeysWentDown = took & shown & ~PointerBit;
    }
}
