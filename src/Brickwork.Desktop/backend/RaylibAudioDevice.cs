using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Audio;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Plays the engine's audio sources on raylib's device. The engine keeps each source's state; this
/// only follows it after every frame: effects are sounds, looping sources (the music) are streams
/// decoded from a pinned in-memory WAV and fed every frame. Muting sets the volume to 0.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public int PlayCount;
        public AudioSourceState State;
        public float Volume = -1f;
        public Sound Sound;
        public Music Music;
        public byte[]? Pinned; // the WAV raylib streams from; must outlive the music
        public bool IsMusic;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> streams = new();

    private RaylibAudioDevice() { }

    public bool IsReal => true;

    /// <summary>Opens the device; null when there is none (the caller runs silent).</summary>
    public static RaylibAudioDevice? Open()
    {
        RaylibLog.HookAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioDevice();
    }

    public void Sync(IReadOnlyList<AudioSource> sources, IReadOnlyList<AudioSource> gone)
    {
        for (int i = 0; i < gone.Count; i++)
        {
            if (voices.Remove(gone[i], out var v)) Release(v);
        }
        for (int i = 0; i < sources.Count; i++) Follow(sources[i]);
        // Streams are decoded on this thread: top up every live one each frame.
        for (int i = 0; i < streams.Count; i++) Raylib.UpdateMusicStream(streams[i].Music);
    }

    private void Follow(AudioSource s)
    {
        var clip = s.Clip;
        voices.TryGetValue(s, out var v);
        if (clip == null)
        {
            if (v != null) { voices.Remove(s); Release(v); }
            return;
        }
        if (v != null && (!ReferenceEquals(v.Clip, clip) || v.Loop != s.Loop))
        {
            voices.Remove(s);
            Release(v);
            v = null;
        }
        if (v == null)
        {
            // Nothing to load until it is first heard.
            if (s.State == AudioSourceState.Stopped) return;
            v = Create(clip, s.Loop);
            v.PlayCount = s.PlayCount - 1; // so it starts below
            voices[s] = v;
        }

        float vol = s.EffectiveVolume;
        if (vol != v.Volume)
        {
            v.Volume = vol;
            if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol); else Raylib.SetSoundVolume(v.Sound, vol);
        }

        var state = s.State;
        if (state == AudioSourceState.Playing && v.PlayCount != s.PlayCount)
        {
            v.PlayCount = s.PlayCount;
            Start(v, s.Time);
            v.State = AudioSourceState.Playing;
            return;
        }
        if (state == v.State)
        {
            if (state == AudioSourceState.Playing && v.IsMusic) Resync(v, s.Time);
            return;
        }
        switch (state)
        {
            case AudioSourceState.Playing:
                if (v.State == AudioSourceState.Paused) Resume(v);
                else Start(v, s.Time);
                break;
            case AudioSourceState.Paused:
                if (v.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
                break;
            case AudioSourceState.Stopped:
                if (v.IsMusic) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
                break;
        }
        v.PlayCount = s.PlayCount;
        v.State = state;
    }

    private static void Start(Voice v, float at)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            if (at > 0.05f) Raylib.SeekMusicStream(v.Music, at);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
    }

    private static void Resume(Voice v)
    {
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
    }

    private static void Resync(Voice v, float engineTime)
    {
        // The engine's clock is the truth; a stream that wandered off (a stall, a lost buffer) is put back.
        float played = Raylib.GetMusicTimePlayed(v.Music);
        float length = v.Clip.Length;
        float diff = MathF.Abs(played - engineTime);
        if (length > 0) diff = MathF.Min(diff, length - diff);
        if (diff > 0.25f) Raylib.SeekMusicStream(v.Music, engineTime);
    }

    private Voice Create(AudioClip clip, bool loop)
    {
        var v = new Voice { Clip = clip, Loop = loop, IsMusic = loop };
        if (loop)
        {
            v.Pinned = EncodeWav(clip);
            fixed (byte* ext = ".wav"u8)
            {
                // The array lives on the pinned heap, so raylib's decoder may read it for as long as the music lives.
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(v.Pinned)), v.Pinned.Length);
            }
            v.Music.Looping = true;
            streams.Add(v);
        }
        else
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
                v.Sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        return v;
    }

    /// <summary>The clip's samples as the bytes of a 16-bit PCM WAV file, on the pinned heap.</summary>
    internal static byte[] EncodeWav(AudioClip clip)
    {
        int frames = clip.FrameCount, ch = clip.Channels;
        int dataBytes = frames * ch * 2;
        var b = GC.AllocateUninitializedArray<byte>(44 + dataBytes, pinned: true);
        var span = b.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)ch);
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * ch * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(ch * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        var samples = clip.Samples.AsSpan(0, frames * ch);
        var data = MemoryMarshal.Cast<byte, short>(span[44..]);
        if (BitConverter.IsLittleEndian) samples.CopyTo(data);
        else BinaryPrimitives.ReverseEndianness(samples, data);
        return b;
    }

    private void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            streams.Remove(v);
            v.Pinned = null;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSound(v.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
