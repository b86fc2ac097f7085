/*
 * Pins down the library's contract: which clips belong to which kind, how lookups fail, and that
 * synthesis is repeatable to the bit. Most checks read SoundLibrary.Shared, while the
 * repeatability test also calls Build and SoundSynth directly for samples made independently.
 * Bytes views a clip's samples as raw bytes for comparing and hashing. The hash table guards
 * against unintended changes to a sound, and the last test covers the export to WAV files.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Brickwork.Engine.Audio;
using Brickwork.Game.Content.Sound;

namespace Brickwork.Game.Tests.Sound;

public class SoundLibraryTests
{
    [Fact]
    public void Every_sound_kind_has_its_clips_in_the_order_of_the_kind_values()
    {
        // Compared in sequence, so adding, renaming or moving a kind fails here even when its
        // clips are right.
        Assert.Equal(
            ["WaterPouring", "CementPouring", "Mixing", "GetCement", "PutingRastvor", "Spread", "BrickPaste", "BricksKnocking", "WinSound"],
            SoundLibrary.KindNames);
        var library = SoundLibrary.Shared;
        foreach (var kind in SoundLibrary.KindNames)
        {
            var clips = library.Get(kind);
            if (kind == SoundLibrary.BricksKnocking)
            {
                Assert.True(clips.Count >= 3);
                // The variants need names of their own because WriteWavs names its files after the
                // clips; two alike would share one path.
                Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
            }
            else
            {
                Assert.Equal(kind, Assert.Single(clips).Name);
            }
        }
        Assert.Equal("Music", library.Music.Name);
    }

    [Fact]
    public void The_shared_library_is_built_once_and_hands_out_the_same_clips()
    {
        var library = SoundLibrary.Shared;
        Assert.Same(library, SoundLibrary.Shared);
        Assert.Same(library.Clip(SoundLibrary.Mixing), library.Get(SoundLibrary.Mixing)[0]);
        // The property and the lookup must give the same list object, not equal copies.
        Assert.Same(library.Get(SoundLibrary.BricksKnocking), library.HitingBricks);
        Assert.Same(library.Music, library.Music);
        Assert.True(library.BuildTime > TimeSpan.Zero);
    }

    /// <summary>
    /// The cases cover wrong case, the music (a clip but not a kind), an empty name, and the name
    /// of a single variant in place of its kind.
    /// </summary>
    [Theory]
    [InlineData("mixing")]
    [InlineData("Music")]
    [InlineData("")]
    [InlineData("BricksKnocking0")]
    public void An_unknown_kind_name_is_refused_with_a_message_that_names_it(string kind)
    {
        var library = SoundLibrary.Shared;
        Assert.False(library.TryGet(kind, out var none));
        Assert.Null(none);
        var error = Assert.Throws<KeyNotFoundException>(() => library.Get(kind));
        // The refused name must appear in quotes, so even the empty one shows up, as "". The
        // message must also mention a valid kind.
        Assert.Contains($"\"{kind}\"", error.Message);
        Assert.Contains("WaterPouring", error.Message);
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        var first = SoundLibrary.Shared.AllClips();
        var second = SoundLibrary.Build().AllClips();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            // Without this, a Build that returned the shared arrays would pass the comparison
            // below trivially.
            Assert.NotSame(first[i].Samples, second[i].Samples);
            Assert.True(Bytes(first[i]).SequenceEqual(Bytes(second[i])), $"{first[i].Name} differs between builds");
        }
        // Built alone, outside the library's side-by-side build, too.
        Assert.True(Bytes(SoundSynth.Spread()).SequenceEqual(Bytes(SoundLibrary.Shared.Clip(SoundLibrary.Spread))));
    }

    // The 16-bit samples of every clip, by a hash: the synthesis's floats rounded to the nearest step
    // (the WAV files the clips made before they were kept as 16-bit are these same bytes). A change to
    // any sound shows here first; a change meant to be heard updates the table.
    [Theory]
    [InlineData("WaterPouring", 176400, "FD98B5AD41364B13")]
    [InlineData("CementPouring", 176400, "2C2A2D8FA6F6F12B")]
    [InlineData("Mixing", 198450, "634AC7C21CCB8696")]
    [InlineData("GetCement", 24255, "7E2280ECFE456396")]
    [InlineData("PutingRastvor", 19845, "10AD4F68CF4CAFA5")]
    [InlineData("Spread", 132300, "32E0C44D01485E6A")]
    [InlineData("BrickPaste", 17640, "6BBAC1B23AB99FF2")]
    [InlineData("BricksKnocking0", 13230, "87835C28D21B54FA")]
    [InlineData("BricksKnocking1", 13230, "D5B7826DAAE9D987")]
    [InlineData("BricksKnocking2", 13230, "1DE9391B6F55A0B4")]
    [InlineData("BricksKnocking3", 13230, "803CBC122A509C90")]
    [InlineData("WinSound", 97020, "F55ACFF2CB0EC5F2")]
    [InlineData("Music", 1323000, "EF35F689FC88A34F")]
    public void Every_clip_holds_the_16_bit_samples_it_always_has(string name, int samples, string sha256)
    {
        // Also fails if two clips carry the name.
        var clip = Assert.Single(SoundLibrary.Shared.AllClips(), c => c.Name == name);
        // Checked before the platform test because the length must hold on all systems; elsewhere
        // the test ends after this line.
        Assert.Equal(samples, clip.Samples.Length);
        // The synthesis calls the platform's maths library (sines, exponentials), whose last bits
        // differ between systems: the hashes are this one's.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        // The table keeps the first 16 hex digits, the first 8 bytes of the SHA-256.
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(Bytes(clip)))[..16]);
    }

    [Fact]
    public void WriteWavs_writes_every_clip_into_a_new_folder()
    {
        using var temp = new TempFolder();
        string root = temp.Path;
        // The folder does not exist yet, so WriteWavs has to create it.
        string folder = Path.Combine(root, "nested");
        var library = SoundLibrary.Shared;
        var paths = library.WriteWavs(folder);
        var clips = library.AllClips();
        Assert.Equal(clips.Count, paths.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            Assert.Equal(Path.Combine(folder, clips[i].Name + ".wav"), paths[i]);
            // A 44-byte header and two bytes a sample: the 17640 samples of BrickPaste make a file
            // of 35324 bytes.
            Assert.Equal(44 + 2L * clips[i].Samples.Length, new FileInfo(paths[i]).Length);
        }
    }

    /// <summary>
    /// Reinterprets the sample array in place without copying, in the machine's own byte order.
    /// </summary>
    private static ReadOnlySpan<byte> Bytes(AudioClip clip) => MemoryMarshal.AsBytes(clip.Samples.AsSpan());
}
