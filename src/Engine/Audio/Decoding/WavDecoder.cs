/*
 * Turns a WAVE file held in memory into an AudioClip. Decode walks the chunks in file order, lets
 * WavFormat.Parse check the fmt chunk, and at the first data chunk converts the bytes with
 * ToFloats and returns. The fmt chunk must therefore come before the data chunk, and whatever
 * follows the data is not looked at. Problems found on the way are thrown through Fail, which puts
 * the file's name into the message.
 */
using System.Buffers.Binary;

namespace BeatRider.Engine;

/// <summary>
/// Reads RIFF/WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo,
/// including the extensible header. Anything else is reported as an <see cref="AudioFormatException"/>.
/// </summary>
static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw Fail(name, "it does not start with a RIFF/WAVE header");

        WavFormat? format = null;
        int offset = 12;
        // Fewer than eight bytes left cannot hold a chunk header, so such a tail is ignored.
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(offset + 4)..]);
            int body = offset + 8;
            // The loop condition keeps the remainder from being negative, so the unsigned
            // comparison holds, and a size that passes it also fits the int casts below.
            if (size > (uint)(file.Length - body))
                throw Fail(name, $"chunk '{ChunkName(id)}' claims {size} bytes but only {file.Length - body} remain (truncated file?)");
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
                format = WavFormat.Parse(chunk, name);
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null) throw Fail(name, "the data chunk comes before the fmt chunk");
                return new AudioClip(name, format.Value.ToFloats(chunk, name), format.Value.Channels, format.Value.SampleRate);
            }
            // A chunk of 5 bytes with its body at 20 puts the next header at 26.
            offset = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        // Getting here means no data chunk was met, since one either returns or throws.
        throw Fail(name, format is null ? "it has no fmt chunk" : "it has no data chunk");
    }

    internal static AudioFormatException Fail(string name, string reason) => new($"WAV '{name}' cannot be read: {reason}.");

    /// <summary>
    /// Bytes outside printable ASCII become question marks, so a damaged id cannot garble the
    /// message.
    /// </summary>
    static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Parse refuses zero channels and unlisted bit depths, which keeps the divisions in ToFloats
    /// from dividing by zero.
    /// </summary>
    readonly record struct WavFormat(bool IsFloat, int Channels, int SampleRate, int BitsPerSample)
    {
        int BytesPerSample => BitsPerSample / 8;

        public static WavFormat Parse(ReadOnlySpan<byte> chunk, string name)
        {
            if (chunk.Length < 16) throw Fail(name, "its fmt chunk is too short");
            ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
            int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
            // Without the limit a rate above int.MaxValue would turn negative in the cast; with
            // it, the check below catches just zero.
            int rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
            int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
            if (tag == FormatExtensible)
            {
                // The real format tag is the first two bytes of the sub-format GUID.
                if (chunk.Length < 26) throw Fail(name, "its extensible fmt chunk is too short");
                // From here on the extensible header is treated like a plain one, through the same
                // checks.
                tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            if (tag is not (FormatPcm or FormatFloat)) throw Fail(name, $"format tag {tag} is neither integer PCM nor float");
            if (channels is not (1 or 2)) throw Fail(name, $"it has {channels} channels; only mono and stereo are supported");
            if (rate <= 0) throw Fail(name, "its sample rate is zero");
            bool isFloat = tag == FormatFloat;
            if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
                throw Fail(name, $"{bits}-bit {(isFloat ? "float" : "integer")} samples are not supported");
            return new WavFormat(isFloat, channels, rate, bits);
        }

        /// <summary>
        /// Gives one float per sample, channels still interleaved: 12 bytes of 16-bit stereo are 3
        /// frames and 6 floats. An empty chunk gives an empty array.
        /// </summary>
        public float[] ToFloats(ReadOnlySpan<byte> data, string name)
        {
            int frameBytes = BytesPerSample * Channels;
            if (data.Length % frameBytes != 0)
                throw Fail(name, $"its data ({data.Length} bytes) does not hold whole {frameBytes}-byte frames (truncated file?)");
            var samples = new float[data.Length / BytesPerSample];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = ReadSample(data.Slice(i * BytesPerSample, BytesPerSample));
            return samples;
        }

        /// <summary>
        /// The slice must be exactly one sample long. Float samples keep their value even beyond -1
        /// to 1.
        /// </summary>
        float ReadSample(ReadOnlySpan<byte> b)
        {
            if (IsFloat)
            {
                float f = BinaryPrimitives.ReadSingleLittleEndian(b);
                return float.IsFinite(f) ? f : 0f; // one NaN would poison the whole mix
            }
            // Each depth is divided by half its range, so the lowest value maps to -1. 8-bit
            // samples are unsigned with silence at 128, so 0 gives -1 and 255 about 0.992. For 24
            // bits the shift up and back down copies the sign bit into the top byte: FF FF FF
            // becomes -1 before the division.
            return BitsPerSample switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | b[1] << 8 | b[2] << 16) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
    }
}
