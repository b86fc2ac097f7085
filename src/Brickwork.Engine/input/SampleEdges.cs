using System.Runtime.CompilerServices;

namespace Brickwork.Engine.Input;

/// <summary>
/// The edges a source went through between two frames, in the order they happened (the window's
/// callbacks fill it as its events come in). Held inline in a <see cref="PointerSample"/>: no
/// allocation. Past <see cref="Capacity"/> a channel's newest pair is folded away (a press and its
/// release, which leave the channel where it was), so nothing else is lost.
/// </summary>
public struct SampleEdges
{
    public const int Capacity = 32;

    private Buffer items;
    private int count;

    public readonly int Count => count;

    public readonly InputEdge this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds <paramref name="edge"/> after those already here (a <see cref="InputEdge.IsNone"/> one is left out).</summary>
    public void Add(InputEdge edge)
    {
        if (edge.IsNone) return;
        if (count == Capacity)
        {
            // Full: this edge and the last of its channel cancel out; another channel's edge waits in vain.
            for (int i = count - 1; i >= 0; i--)
            {
                if (items[i].Channel != edge.Channel) continue;
                if (items[i].Down == edge.Down) break; // a repeat: the channel stands where it is
                RemoveAt(i);
                return;
            }
            return;
        }
        items[count++] = edge;
    }

    /// <summary>Leaves out every edge of the channels whose bits are set in <paramref name="channels"/>.</summary>
    public void RemoveChannels(uint channels)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if ((items[i].Bit & channels) != 0) continue;
            items[kept++] = items[i];
        }
        count = kept;
    }

    public void Clear() => count = 0;

    private void RemoveAt(int index)
    {
        for (int i = index + 1; i < count; i++) items[i - 1] = items[i];
        count--;
    }

    [InlineArray(Capacity)]
    private struct Buffer
    {
        private InputEdge first;
    }
}
