using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Brickwork.Engine.Input;

namespace Brickwork.Engine.Host;

/// <summary>
/// Records a run for <see cref="InputReplay"/>: stands between the world and its input source and
/// writes, as JSON lines, the header, then per frame its time step, the pointer and key sample the
/// world read (as its <see cref="EdgeQueue"/> handed it out), the window's state (minimised, unfocused) and a fingerprint of the state the frame left (<see cref="RunDigest.StateHash"/>), and at
/// <see cref="Finish"/> the run's digest with a checksum of everything before it, so that an edited or
/// cut-short file is refused. Set it as the world's input and call <see cref="AfterStep"/> after each
/// step (the host's <see cref="GameHost.AfterStep"/>).
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly World world;
    private readonly IInputSource? inner;
    private readonly FileStream output;
    private readonly IncrementalHash check = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter json;
    private readonly byte[] hex = new byte[16];
    private PointerSample sample;
    private bool sampled;
    private bool finished;

    /// <summary>Starts the file at <paramref name="path"/> with <paramref name="header"/>; <paramref name="inner"/> is the real input (null: none).</summary>
    public InputRecorder(World world, IInputSource? inner, string path, RecordingHeader header)
    {
        this.world = world;
        this.inner = inner;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        json = new Utf8JsonWriter(line);
        WriteHeader(header);
    }

    /// <summary>The run's digest and what went into it, once <see cref="Finish"/> has run.</summary>
    public string? Digest { get; private set; }

    public string? Summary { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public void Read(ref PointerSample s)
    {
        inner?.Read(ref s);
        sampled = true;
    }

    /// <summary>After each step: the frame's line.</summary>
    public void AfterStep(World stepped)
    {
        if (finished) return;
        // What the frame read, as the edge queue handed it out (one edge a channel): replayed, it
        // goes through the queue unchanged, however many edges the source gave at once.
        sample = sampled ? stepped.InputEdges.Frame : default; // default: a frame that read no input
        sampled = false;
        Frames++;
        json.WriteStartObject();
        json.WriteNumber("f", Frames);
        json.WriteNumber("dt", stepped.Clock.UnscaledDeltaTime);
        json.WriteNumber("x", sample.Position.X);
        json.WriteNumber("y", sample.Position.Y);
        json.WriteNumber("w", sample.ScreenWidth);
        json.WriteNumber("h", sample.ScreenHeight);
        json.WriteNumber("held", sample.Held ? 1 : 0);
        json.WriteNumber("down", sample.WentDown ? 1 : 0);
        json.WriteNumber("up", sample.WentUp ? 1 : 0);
        json.WriteNumber("keys", sample.KeysHeld);
        json.WriteNumber("pressed", sample.KeysWentDown);
        // The window's state as the frame's services saw it: a minimised or unfocused window stills the game.
        json.WriteNumber("win", InputReplay.WindowBits(stepped.Services));
        ulong state = RunDigest.StateHash(stepped);
        for (int i = 0; i < 16; i++) hex[i] = (byte)"0123456789abcdef"[(int)(state >> ((15 - i) * 4)) & 0xF];
        json.WriteString("state", hex);
        json.WriteEndObject();
        EndLine();
    }

    /// <summary>Ends the file with the run's digest (taken now) and the checksum; returns the digest.</summary>
    public string Finish()
    {
        if (finished) return Digest!;
        finished = true;
        Digest = RunDigest.Digest(world, out var summary);
        Summary = summary;
        var sum = Convert.ToHexStringLower(check.GetHashAndReset());
        json.WriteStartObject();
        json.WriteBoolean("end", true);
        json.WriteNumber("frames", Frames);
        json.WriteString("digest", Digest);
        json.WriteString("summary", summary);
        json.WriteString("check", sum);
        json.WriteEndObject();
        EndLine();
        output.Flush(flushToDisk: true);
        return Digest;
    }

    private void WriteHeader(RecordingHeader h)
    {
        json.WriteStartObject();
        json.WriteString("format", RecordingHeader.FormatName);
        json.WriteNumber("version", h.Version);
        json.WriteNumber("seed", h.Seed);
        if (h.Step is float step) json.WriteNumber("step", step);
        else json.WriteNull("step");
        json.WriteStartObject("settings");
        foreach (var kv in h.Settings) json.WriteNumber(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteStartObject("config");
        foreach (var kv in h.Config) json.WriteString(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteStartObject("options");
        foreach (var kv in h.Options) json.WriteString(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteEndObject();
        EndLine();
    }

    private void EndLine()
    {
        json.Flush();
        line.Write("\n"u8);
        var bytes = line.WrittenSpan;
        check.AppendData(bytes);
        // Left to the stream's buffer: a recording cut short has no end line and is refused whatever
        // reached the disk, and Finish flushes the whole to the disk.
        output.Write(bytes);
        line.ResetWrittenCount();
        json.Reset(line);
    }

    public void Dispose()
    {
        json.Dispose();
        output.Dispose();
        check.Dispose();
    }
}
