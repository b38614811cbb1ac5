/*
 * Turns a clip into a complete WAV image: a 44-byte header, then the samples in the clip's own
 * interleaved order. The path and byte-array entry points both go through the stream overload,
 * which builds everything in one array and writes it with a single call, leaving the stream open
 * for its caller.
 */
using System.Buffers.Binary;

namespace Cellblast.Engine;

/// <summary>Writes clips as 16-bit PCM RIFF/WAVE files, for listening to what the game makes.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        using var file = File.Create(path);
        Write(clip, file);
    }

    /// <summary>The whole file in memory, e.g. for an audio library that loads waves from bytes.</summary>
    public static byte[] ToBytes(AudioClip clip)
    {
        using var stream = new MemoryStream();
        Write(clip, stream);
        return stream.ToArray();
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        const int bytesPerSample = 2;
        int dataBytes = clip.Samples.Length * bytesPerSample;
        var buffer = new byte[44 + dataBytes];
        var span = buffer.AsSpan();

        "RIFF"u8.CopyTo(span[0..]);
        // Counts what follows this field, so the first 8 bytes are left out: 100 stereo frames
        // give 400 data bytes, 436 here and a 444-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        int offset = 44;
        foreach (float sample in clip.Samples)
        {
            // Without the clamp, a sample beyond full scale would not fit the 16-bit cast below;
            // -1 and 1 become -32767 and 32767.
            float clamped = Math.Clamp(sample, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[offset..], (short)MathF.Round(clamped * short.MaxValue));
            offset += bytesPerSample;
        }
        stream.Write(buffer);
    }
}
