/*
 * Checks that the sound cache hands back the same library as fresh synthesis, whatever state its
 * file is in. The tests call LoadOrBuild on a temporary folder and compare the result with
 * SoundLibrary.Shared through AssertSameSound, then look at what is left on disk. Damaged files
 * are made either by editing the bytes of a good file or by passing wrong clips through
 * SoundCache.Write. Where a file should have been written, the folder must hold that one entry and
 * no leftover temporary file.
 */
using Brickwork.Engine.Audio;
using Brickwork.Game.Content.Sound;

namespace Brickwork.Game.Tests.Sound;

public class SoundCacheTests
{
    private static void AssertSameSound(SoundLibrary expected, SoundLibrary actual)
    {
        // The names and formats are compared as whole sequences first, so a difference in clip
        // count fails there and the loop can index both lists by one count.
        var a = expected.AllClips();
        var b = actual.AllClips();
        Assert.Equal(a.Select(c => (c.Name, c.SampleRate, c.Channels)), b.Select(c => (c.Name, c.SampleRate, c.Channels)));
        for (int i = 0; i < a.Count; i++)
            Assert.True(a[i].Samples.AsSpan().SequenceEqual(b[i].Samples), $"{a[i].Name} differs");
        // The flat list alone would not show a clip filed under the wrong kind, so the grouping is
        // compared by name as well.
        foreach (var kind in SoundLibrary.KindNames) Assert.Equal(expected.Get(kind).Select(c => c.Name), actual.Get(kind).Select(c => c.Name));
        Assert.Equal(expected.Music.Name, actual.Music.Name);
    }

    [Fact]
    public void The_synthesised_sounds_are_kept_for_the_next_start_which_reads_the_same_samples()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "cache");
        var first = SoundCache.LoadOrBuild(folder);
        AssertSameSound(SoundLibrary.Shared, first);
        var file = SoundCache.FileIn(folder);
        long samples = SoundLibrary.Shared.AllClips().Sum(c => (long)c.Samples.Length);
        // Two bytes a sample, with at most 1024 bytes on top of the header for whatever else is
        // stored. Samples kept as four-byte floats would overshoot this by far.
        Assert.InRange(new FileInfo(file).Length, SoundCache.HeaderLength + 2 * samples, SoundCache.HeaderLength + 2 * samples + 1024);
        Assert.Equal([Path.GetFileName(file)], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));

        // The next start reads the file (a later write time shows it was not written again).
        var written = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);
        var again = SoundCache.LoadOrBuild(folder);
        AssertSameSound(SoundLibrary.Shared, again);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        // Different arrays show that the second call did not simply return clips still held in
        // memory.
        Assert.NotSame(first.Music.Samples, again.Music.Samples);
    }

    /// <summary>Ways a file at the cache's name is not this build's whole, undamaged library.</summary>
    public static TheoryData<string> Faults() => new("one sample", "the hash", "another build", "random bytes", "cut short", "header only", "a byte more", "empty", "a clip renamed", "a clip missing");

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_foreign_or_cut_short_cache_is_synthesised_again_and_mended(string fault)
    {
        using var temp = new TempFolder();
        var file = SoundCache.FileIn(temp.Path);
        SoundCache.LoadOrBuild(temp.Path);
        var good = File.ReadAllBytes(file);
        // The damage goes into a copy because the good bytes are compared with the mended file at
        // the end.
        var bad = (byte[])good.Clone();
        var clips = SoundLibrary.Shared.AllClips().ToList();
        switch (fault)
        {
            // One flipped bit has to be enough for the file to be refused.
            case "one sample": bad[^1001] ^= 0x10; break;
            case "the hash": bad[40] ^= 1; break;
            case "another build": bad[9] ^= 1; break;
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            case "random bytes": new Random(22).NextBytes(bad); break;
            case "cut short": bad = good[..(good.Length / 2)]; break;
            case "header only": bad = good[..SoundCache.HeaderLength]; break;
            case "a byte more": bad = [.. good, 0]; break;
            case "empty": bad = []; break;
            // Whole files of this build, hashed right, that are not the library.
            case "a clip renamed": bad = Written(clips.Select((c, i) => i == 3 ? new AudioClip("Other", c.Samples) : c)); break;
            case "a clip missing": bad = Written(clips.Take(clips.Count - 1)); break;
        }
        // A fault name added to Faults without a case here would leave the copy unchanged, and
        // fails at this line instead of passing without testing anything.
        Assert.NotEqual(good, bad);
        File.WriteAllBytes(file, bad);
        // The last two are whole files: it is the library that refuses their clips.
        if (fault is not ("a clip renamed" or "a clip missing")) Assert.Null(SoundCache.TryLoad(file));

        AssertSameSound(SoundLibrary.Shared, SoundCache.LoadOrBuild(temp.Path));
        // Byte equality also requires the written file to depend on the clips and the build alone;
        // a time stamp inside it would break this.
        Assert.Equal(good, File.ReadAllBytes(file));
        Assert.Single(Directory.GetFileSystemEntries(temp.Path));
    }

    /// <summary>
    /// Runs the clips through the cache's own writer, so the framing and hash are valid and only
    /// the set of clips is wrong.
    /// </summary>
    private static byte[] Written(IEnumerable<AudioClip> clips)
    {
        using var m = new MemoryStream();
        SoundCache.Write(m, clips.ToList());
        return m.ToArray();
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_sounds()
    {
        using var temp = new TempFolder();
        var blocked = Path.Combine(temp.Path, "blocked");
        // An ordinary file stands where the folder should be, so no directory can be made there.
        // LoadOrBuild must survive that, return the sounds and leave the file as it was.
        File.WriteAllText(blocked, "not a folder");
        AssertSameSound(SoundLibrary.Shared, SoundCache.LoadOrBuild(blocked));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
        Assert.Equal(["blocked"], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_at_the_cache_or_at_its_temporary_name_is_replaced_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there that a test run lacks
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "cache");
        Directory.CreateDirectory(folder);
        var elsewhere = Path.Combine(temp.Path, "elsewhere.txt");
        var elsewhereToo = Path.Combine(temp.Path, "elsewhere-too.txt");
        File.WriteAllText(elsewhere, "someone's file");
        File.WriteAllText(elsewhereToo, "another file");
        var file = SoundCache.FileIn(folder);
        // The link leads to plain text, so reading through it yields no usable cache and a write
        // must follow.
        File.CreateSymbolicLink(file, elsewhere);
        // This repeats the temporary name the cache writes under. If that naming changes, the link
        // stays behind and the check of the folder's entries below fails.
        File.CreateSymbolicLink($"{file}.{Environment.ProcessId}.tmp", elsewhereToo);

        AssertSameSound(SoundLibrary.Shared, SoundCache.LoadOrBuild(folder));

        Assert.Equal("someone's file", File.ReadAllText(elsewhere));
        Assert.Equal("another file", File.ReadAllText(elsewhereToo));
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.NotNull(SoundCache.TryLoad(file));
        Assert.Equal([Path.GetFileName(file)], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_cache_is_named_after_this_build()
    {
        // The module version id belongs to the assembly that holds the library, so a build with
        // other contents looks for another file. "N" prints it as 32 hex digits without dashes.
        var build = typeof(SoundLibrary).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        Assert.Equal(Path.Combine("x", $"sounds-{build}.pcm16"), SoundCache.FileIn("x"));
    }
}
