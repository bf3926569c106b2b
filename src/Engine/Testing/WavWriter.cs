/*
 * Serialises an AudioClip into a complete WAV stream: a 44-byte header, then the samples,
 * little-endian. The path overload creates the file and hands it to the stream overload, which
 * works out every size before writing, so the stream need not seek. WriteSample then converts one
 * float at a time into a reused block buffer.
 */
using System.Buffers.Binary;

namespace BeatRider.Engine.Testing;

public enum WavSampleFormat { Pcm8, Pcm16, Pcm24, Pcm32, Float32 }

/// <summary>For tests: writes a clip as a WAV file in each sample format the decoder reads.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        using var file = File.Create(path);
        Write(file, clip, format);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytesPerSample = format switch
        {
            WavSampleFormat.Pcm8 => 1,
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            _ => 4,
        };
        var samples = clip.Samples;
        long dataBytes = (long)samples.Length * bytesPerSample;
        // The RIFF size field is 32 bits wide and holds the data plus the 36 header bytes that
        // follow it.
        if (dataBytes + 36 > uint.MaxValue) throw new ArgumentException($"clip '{clip.Name}' is too long for a WAV file", nameof(clip));

        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        // Format tag 3 marks IEEE float samples, 1 integer PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(clip.SampleRate * clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        var buffer = new byte[4096 * bytesPerSample];
        for (int start = 0; start < samples.Length; start += 4096)
        {
            var block = samples.Slice(start, Math.Min(4096, samples.Length - start));
            for (int i = 0; i < block.Length; i++)
                WriteSample(buffer.AsSpan(i * bytesPerSample, bytesPerSample), block[i], format);
            // The last block may be short, so only its part of the buffer goes out: 5000 Pcm16
            // samples give 8192 bytes, then 1808.
            stream.Write(buffer, 0, block.Length * bytesPerSample);
        }
    }

    static void WriteSample(Span<byte> b, float value, WavSampleFormat format)
    {
        double v = Math.Clamp(value, -1f, 1f);
        switch (format)
        {
            // 8-bit WAV samples are unsigned with silence at 128; 1.0 gives 256, which is clamped
            // to 255.
            case WavSampleFormat.Pcm8: b[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255); break;
            // Full scale is lopsided: -1.0 gives -32768, but 1.0 gives 32768 and must be clamped
            // to 32767 before the cast.
            case WavSampleFormat.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(b, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
            case WavSampleFormat.Pcm24:
                int s24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                // Low byte first; the third byte carries the sign, so -1.0 becomes 00 00 80.
                b[0] = (byte)s24; b[1] = (byte)(s24 >> 8); b[2] = (byte)(s24 >> 16);
                break;
            case WavSampleFormat.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(b, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
            // Writes the unclamped value, so floats beyond -1..1 are kept.
            default: BinaryPrimitives.WriteSingleLittleEndian(b, value); break;
        }
    }
}
