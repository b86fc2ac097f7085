/*
 * Checks the WAV bytes made from a clip: the 44-byte header field by field, the conversion of
 * float samples to 16 bits, and that writing to a stream gives the same bytes as ToBytes. Numbers
 * are read back explicitly as little-endian, as the format demands, so the result does not depend
 * on the machine.
 */
using System.Buffers.Binary;
using System.Text;
using Brickwork.Engine.Audio;
using Brickwork.Game.Content.Sound;

namespace Brickwork.Game.Tests.Sound;

public class WavWriterTests
{
    /// <summary>
    /// The sample count covers all channels together, so six samples in stereo are three frames.
    /// With none, the file is the bare header.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 5)]
    [InlineData(22050, 2, 6)]
    [InlineData(48000, 1, 0)]
    public void The_header_describes_16_bit_pcm_of_the_clip(int rate, int channels, int samples)
    {
        var bytes = WavWriter.ToBytes(new AudioClip("t", new float[samples], rate, channels));
        var span = bytes.AsSpan();
        Assert.Equal(44 + 2 * samples, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own eight leading bytes: five samples make 54 bytes and a
        // size of 46.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 22050 Hz in stereo gives 88200.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(2 * samples, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
    }

    /// <summary>
    /// The values fit a scale of 32767 on both sides: 0.5 gives 16383.5 and rounds to 16384, and -1
    /// gives -32767, not -32768. Values out of range are clamped, infinity included, and NaN
    /// becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-40f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(1e-5f, 0)]
    public void Samples_are_rounded_clamped_and_written_in_order(float sample, short expected)
    {
        // The known neighbours show that an odd value in the middle neither shifts nor alters the
        // samples around it; 0.25 gives 8191.75, rounded to 8192.
        var bytes = WavWriter.ToBytes(new AudioClip("t", [0.25f, sample, -0.25f]));
        Assert.Equal(8192, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(-8192, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
    }

    [Fact]
    public void Write_puts_the_same_bytes_on_a_stream()
    {
        var clip = new AudioClip("t", [0.1f, -0.2f, 0.3f]);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        Assert.Equal(WavWriter.ToBytes(clip), stream.ToArray());
    }
}
