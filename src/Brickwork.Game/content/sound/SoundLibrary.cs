using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Brickwork.Engine.Audio;

namespace Brickwork.Game.Content.Sound;

/// <summary>
/// The game's sounds by kind name: the nine names of <c>SoundController.typeSound</c>, each with its
/// clip (<see cref="BricksKnocking"/> with all its variants), and the music. <see cref="Shared"/>
/// synthesises everything the first time it is read (a quarter of a second or so) and keeps it for the
/// whole run; <see cref="Prepare"/> starts that on a worker thread, or reads it from the cache.
/// </summary>
public sealed class SoundLibrary
{
    public const string WaterPouring = "WaterPouring";
    public const string CementPouring = "CementPouring";
    public const string Mixing = "Mixing";
    public const string GetCement = "GetCement";
    public const string PutingRastvor = "PutingRastvor";
    public const string Spread = "Spread";
    public const string BrickPaste = "BrickPaste";
    public const string BricksKnocking = "BricksKnocking";
    public const string WinSound = "WinSound";

    /// <summary>The sound kinds in the order of their values 0 to 8.</summary>
    public static IReadOnlyList<string> KindNames { get; } =
        [WaterPouring, CementPouring, Mixing, GetCement, PutingRastvor, Spread, BrickPaste, BricksKnocking, WinSound];

    private static readonly object SharedGate = new();
    private static Lazy<SoundLibrary> sharedLibrary = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private static bool prepared;

    private readonly Dictionary<string, AudioClip[]> clips;

    private SoundLibrary(Dictionary<string, AudioClip[]> clips, AudioClip music, TimeSpan buildTime)
    {
        this.clips = clips;
        Music = music;
        BuildTime = buildTime;
    }

    /// <summary>The run's library; the first read synthesises every clip (or waits for <see cref="Prepare"/>'s), later reads return the same one.</summary>
    public static SoundLibrary Shared => Volatile.Read(ref sharedLibrary).Value;

    /// <summary>
    /// Starts making the run's library on a worker thread, so that it is ready by the time the start-up
    /// scene reads <see cref="Shared"/> (the window and its context come up meanwhile). With
    /// <paramref name="cacheFolder"/>, the library is read from this build's file there when it holds
    /// one whole, else synthesised and kept there for the next start (see <see cref="SoundCache"/>):
    /// the samples are the same either way. Only the first call of a run counts, and only before
    /// anything has read <see cref="Shared"/>.
    /// </summary>
    public static void Prepare(string? cacheFolder = null)
    {
        Lazy<SoundLibrary> chosen;
        lock (SharedGate)
        {
            // Once a run: a second call while the first build is still going must not queue another worker to wait on it.
            if (prepared) return;
            prepared = true;
            if (cacheFolder != null && !sharedLibrary.IsValueCreated)
                Volatile.Write(ref sharedLibrary, new Lazy<SoundLibrary>(() => SoundCache.LoadOrBuild(cacheFolder), LazyThreadSafetyMode.ExecutionAndPublication));
            chosen = sharedLibrary;
        }
        if (!chosen.IsValueCreated) ThreadPool.QueueUserWorkItem(static c => _ = c.Value, chosen, preferLocal: false);
    }

    /// <summary>Synthesises a new library (tests and tools; the game uses <see cref="Shared"/>).</summary>
    public static SoundLibrary Build()
    {
        var clock = Stopwatch.StartNew();
        var makers = new Func<AudioClip[]>[]
        {
            () => [SoundSynth.WaterPouring()],
            () => [SoundSynth.CementPouring()],
            () => [SoundSynth.Mixing()],
            () => [SoundSynth.GetCement()],
            () => [SoundSynth.PutingRastvor()],
            () => [SoundSynth.Spread()],
            () => [SoundSynth.BrickPaste()],
            Knocks,
            () => [SoundSynth.WinSound()],
            () => [SoundSynth.Music()],
        };
        // One clip at a time, its working buffers (large arrays, which only a full collection frees)
        // dropped before the next is made: side by side the clips finish a little sooner but hold
        // tens of megabytes at once, which the process keeps as its peak. The run's build happens
        // while the window opens (Prepare).
        var built = new AudioClip[makers.Length][];
        for (int i = 0; i < makers.Length; i++)
        {
            built[i] = makers[i]();
            GC.Collect();
        }
        // The freed working buffers' memory is handed back to the system too (an ordinary collection
        // keeps it committed for later allocations, which a run whose frames allocate nothing never makes).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var byName = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        for (int i = 0; i < KindNames.Count; i++) byName.Add(KindNames[i], built[i]);
        return new SoundLibrary(byName, built[^1][0], clock.Elapsed);
    }

    /// <summary>
    /// The library of clips in <see cref="AllClips"/>'s order (as a cache holds them); null unless they
    /// are exactly the library's: each kind's clip named after it, the knock variants, then the music.
    /// </summary>
    internal static SoundLibrary? FromClips(IReadOnlyList<AudioClip> all, TimeSpan loadTime)
    {
        if (all.Count != KindNames.Count + SoundSynth.KnockVariants) return null;
        var byName = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        int at = 0;
        foreach (var kind in KindNames)
        {
            bool knocks = kind == BricksKnocking;
            var clips = new AudioClip[knocks ? SoundSynth.KnockVariants : 1];
            for (int v = 0; v < clips.Length; v++, at++)
            {
                clips[v] = all[at];
                if (clips[v].Name != (knocks ? SoundSynth.KnockName(v) : kind)) return null;
            }
            byName.Add(kind, clips);
        }
        return all[at].Name == SoundSynth.MusicName ? new SoundLibrary(byName, all[at], loadTime) : null;
    }

    /// <summary>How long <see cref="Build"/> took, wall-clock, to synthesise every clip (or the cache to read them).</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>The variants of <see cref="BricksKnocking"/> (the content of <c>hitingBricks</c>).</summary>
    public IReadOnlyList<AudioClip> HitingBricks => clips[BricksKnocking];

    /// <summary>The looping background tune (the music channel's clip).</summary>
    public AudioClip Music { get; }

    /// <summary>The clips of a sound kind (names are exact and case-sensitive).</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of <see cref="KindNames"/>.</exception>
    public IReadOnlyList<AudioClip> Get(string kind)
    {
        if (TryGet(kind, out var found)) return found;
        throw new KeyNotFoundException($"There is no sound kind \"{kind}\"; the kinds are {string.Join(", ", KindNames)}.");
    }

    public bool TryGet(string kind, [NotNullWhen(true)] out IReadOnlyList<AudioClip>? found)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (clips.TryGetValue(kind, out var list))
        {
            found = list;
            return true;
        }
        found = null;
        return false;
    }

    /// <summary>The clip of a kind that has one (every kind but <see cref="BricksKnocking"/>, where it is the first variant).</summary>
    public AudioClip Clip(string kind) => Get(kind)[0];

    /// <summary>Every clip: the effects in kind order, the knock variants in order, then the music.</summary>
    public IReadOnlyList<AudioClip> AllClips()
    {
        var all = new List<AudioClip>();
        for (int i = 0; i < KindNames.Count; i++) all.AddRange(clips[KindNames[i]]);
        all.Add(Music);
        return all;
    }

    /// <summary>
    /// Writes every clip as "<c>name</c>.wav" into <paramref name="directory"/> (made if missing), for
    /// listening and inspection; returns the paths written.
    /// </summary>
    public IReadOnlyList<string> WriteWavs(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in AllClips())
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            WavWriter.WriteFile(path, clip);
            paths.Add(path);
        }
        return paths;
    }

    private static AudioClip[] Knocks()
    {
        var knocks = new AudioClip[SoundSynth.KnockVariants];
        for (int v = 0; v < knocks.Length; v++) knocks[v] = SoundSynth.BrickKnock(v);
        return knocks;
    }
}
