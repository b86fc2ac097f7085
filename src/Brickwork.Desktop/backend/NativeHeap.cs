using System.Runtime.InteropServices;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The C heap's handling of big blocks, set by the game itself. glibc hands a block of 128 KiB or more
/// its own mapping, given back when it is freed, but raises that limit to the size of every such block
/// freed (up to 32 MiB): after the painted sprites, the font and the meshes' uploads have come and gone,
/// the GL driver's textures and buffers land in the heap instead, and what they free stays resident.
/// Keeping the limit where it starts keeps every big block in its own mapping: about 10 MiB less
/// resident in a frame of the largest level, the frame itself no slower (its big blocks are made once).
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>glibc's M_MMAP_THRESHOLD; setting it stops the limit from moving.</summary>
    private const int MmapThreshold = -3;

    /// <summary>The limit, as glibc starts with it.</summary>
    internal const int BigBlock = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Keeps big blocks in their own mappings from here on; false where the C library is not glibc or refused.</summary>
    public static bool KeepBigBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(MmapThreshold, BigBlock) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
