using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Content.Sound;

/// <summary>
/// The synthesised sounds kept on disk per build, so that a start-up reads them (a few milliseconds)
/// instead of synthesising them again (a quarter of a second of a core). The samples are the same
/// either way: any fault with the file (missing, cut short, another build's, bytes that do not match
/// the hash stored with them, clips other than the library's) only means synthesising.
/// </summary>
internal static class SoundCache
{
    private const string FilePrefix = "sounds-", FileSuffix = ".pcm16";

    // The file: a header (what wrote it, how many clips, how long the rest is, how long the clips'
    // descriptions are, and a 128-bit hash of the rest), then each clip's name, rate, channels and
    // sample count, then every clip's samples in turn (16-bit, little-endian). The hash guards against
    // accident, not against an attacker (who could as well write any other file the game reads).
    private static ReadOnlySpan<byte> Magic => "BWSOUND1"u8;
    internal const int HeaderLength = 8 + 16 + 4 + 8 + 4 + 16;

    // Far more than the library holds; a file claiming more is not one of ours.
    private const int MaxClips = 64, MaxNameBytes = 64, MaxDescriptionBytes = MaxClips * (4 + MaxNameBytes + 12);
    private const long MaxBytes = 64L << 20;

    private static Guid Build => typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>This build's file in <paramref name="folder"/>.</summary>
    public static string FileIn(string folder) => Path.Combine(folder, $"{FilePrefix}{Build:N}{FileSuffix}");

    /// <summary>
    /// The library from this build's file in <paramref name="folder"/>, or synthesised and then kept
    /// there (whole or not at all; other builds' files left unwritten for a day are deleted).
    /// </summary>
    public static SoundLibrary LoadOrBuild(string folder)
    {
        var file = FileIn(folder);
        var clock = Stopwatch.StartNew();
        if (TryLoad(file) is { } clips && SoundLibrary.FromClips(clips, clock.Elapsed) is { } cached) return cached;
        var built = SoundLibrary.Build();
        if (CacheFiles.TryReplace(file, f => Write(f, built.AllClips()))) CacheFiles.DeleteOtherBuilds(file, FilePrefix, FileSuffix);
        return built;
    }

    internal static void Write(Stream f, IReadOnlyList<AudioClip> clips)
    {
        var description = Describe(clips);
        long samplesBytes = 0;
        foreach (var c in clips) samplesBytes += 2L * c.Samples.Length;
        var hash = new XxHash128();
        hash.Append(description);
        foreach (var c in clips) hash.Append(LittleEndian(c.Samples));

        var header = new byte[HeaderLength];
        var at = header.AsSpan();
        Magic.CopyTo(at);
        Build.TryWriteBytes(at[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(at[24..], clips.Count);
        BinaryPrimitives.WriteInt64LittleEndian(at[28..], description.Length + samplesBytes);
        BinaryPrimitives.WriteInt32LittleEndian(at[36..], description.Length);
        hash.GetCurrentHash(at[40..]);
        f.Write(header);
        f.Write(description);
        foreach (var c in clips) f.Write(LittleEndian(c.Samples));
    }

    /// <summary>The clips in <paramref name="file"/> when it is a whole, undamaged file of this build's; else null.</summary>
    internal static List<AudioClip>? TryLoad(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length < HeaderLength || info.Length > MaxBytes) return null;
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var header = new byte[HeaderLength];
            f.ReadExactly(header);
            var at = header.AsSpan();
            if (!at[..8].SequenceEqual(Magic) || new Guid(at[8..24]) != Build) return null;
            int count = BinaryPrimitives.ReadInt32LittleEndian(at[24..]);
            long rest = BinaryPrimitives.ReadInt64LittleEndian(at[28..]);
            int describedIn = BinaryPrimitives.ReadInt32LittleEndian(at[36..]);
            if (count is < 1 or > MaxClips || rest != info.Length - HeaderLength || describedIn < 0 || describedIn > MaxDescriptionBytes || describedIn > rest) return null;

            var description = new byte[describedIn];
            f.ReadExactly(description);
            var hash = new XxHash128();
            hash.Append(description);
            var d = description.AsSpan();
            var clips = new List<AudioClip>(count);
            long samplesBytes = 0;
            var shapes = new (string Name, int Rate, int Channels, int Samples)[count];
            for (int i = 0; i < count; i++)
            {
                if (d.Length < 4) return null;
                int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(d);
                if (nameBytes is < 1 or > MaxNameBytes || d.Length < 4 + nameBytes + 12) return null;
                var name = Encoding.UTF8.GetString(d.Slice(4, nameBytes));
                d = d[(4 + nameBytes)..];
                int rate = BinaryPrimitives.ReadInt32LittleEndian(d), channels = BinaryPrimitives.ReadInt32LittleEndian(d[4..]), samples = BinaryPrimitives.ReadInt32LittleEndian(d[8..]);
                d = d[12..];
                if (rate is < 1 or > 384_000 || channels is < 1 or > 2 || samples < 0 || samples % channels != 0) return null;
                shapes[i] = (name, rate, channels, samples);
                samplesBytes += 2L * samples;
            }
            if (!d.IsEmpty || describedIn + samplesBytes != rest) return null;
            foreach (var (name, rate, channels, samples) in shapes)
            {
                var pcm = new short[samples];
                var bytes = MemoryMarshal.AsBytes(pcm.AsSpan());
                f.ReadExactly(bytes);
                hash.Append(bytes);
                if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
                clips.Add(new AudioClip(name, pcm, rate, channels));
            }
            Span<byte> stored = stackalloc byte[16];
            hash.GetCurrentHash(stored);
            return stored.SequenceEqual(at[40..]) ? clips : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[] Describe(IReadOnlyList<AudioClip> clips)
    {
        using var m = new MemoryStream();
        var word = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, v);
            m.Write(word);
        }
        foreach (var c in clips)
        {
            var name = Encoding.UTF8.GetBytes(c.Name);
            Int(name.Length);
            m.Write(name);
            Int(c.SampleRate);
            Int(c.Channels);
            Int(c.Samples.Length);
        }
        return m.ToArray();
    }

    // The samples as the file holds them: little-endian (as they lie in memory on every machine the game ships for).
    private static ReadOnlySpan<byte> LittleEndian(short[] samples)
    {
        if (BitConverter.IsLittleEndian) return MemoryMarshal.AsBytes(samples.AsSpan());
        var swapped = new short[samples.Length];
        BinaryPrimitives.ReverseEndianness(samples, swapped);
        return MemoryMarshal.AsBytes(swapped.AsSpan());
    }
}
