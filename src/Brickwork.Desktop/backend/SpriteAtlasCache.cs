using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The painted atlas kept on disk per build, so that a start-up reads it instead of painting it again.
/// </summary>
internal static class SpriteAtlasCache
{
    /// <summary>
    /// Starts painting the atlas on worker threads; the window's start-up (its GL context, the shaders,
    /// the font) goes on meanwhile, and <see cref="SpriteAtlas(RlColor[])"/> takes the result.
    /// </summary>
    public static Task<RlColor[]> PaintAsync() => Task.Run(() => PaintOrLoad(CachePath()));

    /// <summary>
    /// The cached texels when <paramref name="cacheFile"/> holds this build's atlas, else freshly painted
    /// ones, which are then kept there (written aside and renamed, so a reader never sees half a file).
    /// Any fault with the cache (missing, cut short, another build's, texels that do not match the hash
    /// stored with them) only means painting; the picture is the same either way.
    /// </summary>
    internal static RlColor[] PaintOrLoad(string? cacheFile)
    {
        if (cacheFile != null && TryLoad(cacheFile, out var cached)) return cached;
        var chain = SpriteAtlas.WithMipmaps(SpriteAtlas.Paint());
        if (cacheFile != null) TrySave(cacheFile, chain);
        return chain;
    }

    /// <summary>
    /// Where this build's atlas is kept: the game's cache folder (<see cref="CacheFolder.Path"/>), named
    /// after the build of this assembly so that changed art never reads an old picture; null without a home.
    /// </summary>
    internal static string? CachePath()
    {
        var folder = CacheFolder.Path();
        if (folder == null) return null;
        var build = typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return System.IO.Path.Combine(folder, $"{FilePrefix}{build}-{SpriteAtlas.Width}x{SpriteAtlas.Height}-mipmapped{FileSuffix}");
    }

    private const string FilePrefix = "sprites-", FileSuffix = ".rgba";

    // The file: a header (what wrote it, the atlas's size and a 128-bit hash of the texels), then the
    // texels. A cache of the right length but other bytes (a disk's damage, a stray write) is painted
    // again. The hash guards against accident, not against an attacker (who could as well write any
    // other file the game reads): a fast non-cryptographic one serves, and keeps the start-up from
    // loading the system's cryptography libraries (megabytes resident) for it.
    private static ReadOnlySpan<byte> Magic => "BWATLAS2"u8;
    internal const int HeaderLength = 8 + 16 + 4 + 4 + 4 + 16;

    private static byte[] Header(ReadOnlySpan<byte> texels)
    {
        var header = new byte[HeaderLength];
        var at = header.AsSpan();
        Magic.CopyTo(at);
        typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(at[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(at[24..], SpriteAtlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(at[28..], SpriteAtlas.Height);
        BinaryPrimitives.WriteInt32LittleEndian(at[32..], SpriteAtlas.ChainLength);
        XxHash128.Hash(texels, at[36..]);
        return header;
    }

    private static unsafe bool TryLoad(string path, out RlColor[] pixels)
    {
        pixels = [];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != HeaderLength + (long)SpriteAtlas.ChainLength * sizeof(RlColor)) return false;
            var result = new RlColor[SpriteAtlas.ChainLength];
            var texels = MemoryMarshal.AsBytes(result.AsSpan());
            var stored = new byte[HeaderLength];
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                f.ReadExactly(stored);
                f.ReadExactly(texels);
            }
            if (!stored.AsSpan().SequenceEqual(Header(texels))) return false;
            pixels = result;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TrySave(string path, RlColor[] pixels)
    {
        bool written = CacheFiles.TryReplace(path, f =>
        {
            var texels = MemoryMarshal.AsBytes(pixels.AsSpan());
            f.Write(Header(texels));
            f.Write(texels);
        });
        // A read-only or full disk: paint again next time.
        if (written) CacheFiles.DeleteOtherBuilds(path, FilePrefix, FileSuffix);
    }
}
