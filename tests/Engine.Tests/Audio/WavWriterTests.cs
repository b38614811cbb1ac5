/*
 * Checks the bytes WavWriter makes from an AudioClip, field by field at their fixed offsets in the
 * WAV header and then sample by sample, along with the clip's own length arithmetic and
 * constructor checks.
 */
using System.Buffers.Binary;

namespace Cellblast.Engine.Tests;

public sealed class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void The_header_describes_the_clip_and_samples_become_16_bit(int channels, int rate)
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }; // the last one is clamped
        var clip = new AudioClip("test", rate, channels, samples);

        var bytes = WavWriter.ToBytes(clip).AsSpan();
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
        // The RIFF size leaves out its own eight leading bytes, the tag and the size field.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes[8..16]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
        // Bytes per second: 44100 * 1 * 2 = 88200 for the mono case.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
        // Samples are scaled by 32767 and rounded, so 0.5 becomes 16384 (from 16383.5) and -1
        // becomes -32767, not -32768.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + 2 * i)..]));
    }

    [Fact]
    public void A_clip_knows_its_frames_and_length()
    {
        // 16 samples over 2 channels make 8 frames, which last 2 s at 4 frames a second.
        var clip = new AudioClip("stereo", 4, 2, new float[16]);
        Assert.Equal(8, clip.Frames);
        Assert.Equal(2f, clip.Length);
    }

    /// <summary>
    /// In turn: a rate of zero, three channels, and three samples that cannot be split evenly over
    /// two channels.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(44100, 3, 6)]
    [InlineData(44100, 2, 3)]
    public void A_clip_refuses_a_shape_it_cannot_have(int rate, int channels, int sampleCount)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", rate, channels, new float[sampleCount]));
    }
}
