using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

/// <summary>The start-up's caches: written whole or not at all, other builds' cleared once they go unused.</summary>
public sealed class CacheFilesTests
{
    [Fact]
    public void Other_builds_caches_go_once_unwritten_for_a_day_or_past_the_few_latest_and_nothing_else_does()
    {
        using var dir = new TempFolder();
        var old = DateTime.UtcNow - CacheFiles.SpareOthersFor - TimeSpan.FromHours(1);
        var recent = DateTime.UtcNow - CacheFiles.SpareOthersFor + TimeSpan.FromHours(1);
        Assert.Equal(3, CacheFiles.SpareOthers);
        (string Name, DateTime Written, bool Kept)[] files =
        [
            ("sounds-own.pcm16", old, true), // this build's, however old
            ("sounds-0123abcd.pcm16", old, false),
            // Other builds in use beside this one: the three written last are kept.
            ("sounds-feed.pcm16", recent, true),
            ("sounds-beef.pcm16", recent.AddMinutes(20), true),
            ("sounds-cafe.pcm16", recent.AddMinutes(10), true),
            ("sounds-dead.pcm16", recent.AddMinutes(-10), false),
            ("sounds-0123abcd.pcm16.4242.tmp", old, true),
            ("sounds-old.pcm16.bak", old, true),
            ("my-sounds-x.pcm16", old, true),
            ("sprites-0123abcd.rgba", old, true), // another kind of cache
            ("notes.txt", old, true),
        ];
        foreach (var (name, written, _) in files)
        {
            File.WriteAllText(dir.File(name), "x");
            File.SetLastWriteTimeUtc(dir.File(name), written);
        }
        Directory.CreateDirectory(dir.File("sounds-folder.pcm16"));
        Directory.SetLastWriteTimeUtc(dir.File("sounds-folder.pcm16"), old);

        CacheFiles.DeleteOtherBuilds(dir.File("sounds-own.pcm16"), "sounds-", ".pcm16");

        Assert.Equal(files.Where(f => f.Kept).Select(f => f.Name).Append("sounds-folder.pcm16").Order(StringComparer.Ordinal), dir.Names());
    }

    [Fact]
    public void A_replacement_is_whole_or_not_there_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "made", "cache.bin");
        Assert.True(CacheFiles.TryReplace(path, f => f.Write([1, 2, 3])));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));

        // A write that fails part way keeps the old file and leaves nothing beside it.
        Assert.False(CacheFiles.TryReplace(path, f =>
        {
            f.Write([9, 9]);
            throw new IOException("disk full");
        }));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["cache.bin"], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // A folder where the file goes: no cache, no fault.
        Directory.CreateDirectory(dir.File("taken"));
        Assert.False(CacheFiles.TryReplace(dir.File("taken"), f => f.Write([1])));
        Assert.True(Directory.Exists(dir.File("taken")));
    }
}
