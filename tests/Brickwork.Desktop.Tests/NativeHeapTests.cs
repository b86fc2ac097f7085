using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>Big C blocks keep their own mappings after a bigger one was freed, so what the GL driver frees leaves the process.</summary>
public sealed class NativeHeapTests
{
    // glibc marks a block that has its own mapping in the size word before it.
    private const nuint Mapped = 2;

    [Theory]
    [InlineData(NativeHeap.BigBlock)]
    [InlineData(1 << 20)]
    [InlineData(8 << 20)]
    public unsafe void A_big_block_after_a_bigger_one_was_freed_has_its_own_mapping(int bytes)
    {
        Assert.True(NativeHeap.KeepBigBlocksApart(), "mallopt refused: is the C library glibc?");
        // Left to itself, glibc would now keep every block up to this one's size in the heap.
        var bigger = NativeMemory.Alloc(16 << 20);
        NativeMemory.Free(bigger);
        var block = NativeMemory.Alloc((nuint)bytes);
        bool mapped = (((nuint*)block)[-1] & Mapped) != 0;
        NativeMemory.Free(block);
        Assert.True(mapped, $"a block of {bytes} bytes went into the heap");
    }
}
