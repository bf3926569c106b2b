/*
 * Streams a WAVE file without loading its audio. The constructor walks the whole chunk list,
 * taking the format, the place of the data and any title or artist, and then leaves the stream at
 * the first sample. Read continues from that position without seeking, so nothing else may move
 * the stream in between. It counts framesLeft down, which keeps it from running into chunks that
 * follow the audio. ParseFormat fixes the sample layout that Read and ReadSample rely on.
 */
using System.Buffers.Binary;
using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// Reads RIFF/WAVE block by block: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float,
/// including the extensible header, with title and artist from a LIST/INFO chunk.
/// </summary>
sealed class WavStream : SampleStream
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    readonly Stream stream;
    readonly bool isFloat;
    readonly int channels, sampleRate, bytesPerSample;
    /// <summary>
    /// The full length, kept for DeclaredFrames while framesLeft shrinks.
    /// </summary>
    readonly long dataFrames;
    long framesLeft;
    /// <summary>
    /// Byte buffer reused between reads; it grows to the largest block asked for.
    /// </summary>
    byte[] raw = [];

    /// <summary>
    /// The stream must be seekable and at position 0, since the header is read where the stream
    /// stands while chunk offsets count from the file's start.
    /// </summary>
    public WavStream(Stream stream, string name) : base(name, "wav")
    {
        this.stream = stream;
        Span<byte> header = stackalloc byte[12];
        if (AudioFormats.ReadUpTo(stream, header) < 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw Fail(name, "it does not start with a RIFF/WAVE header");

        bool haveFormat = false;
        // A start of -1 means no data chunk has been seen.
        long dataStart = -1, dataBytes = 0;
        Span<byte> chunkHeader = stackalloc byte[8];
        long offset = 12, length = stream.Length;
        while (offset + 8 <= length)
        {
            // Chunk bodies may have been skipped or read, so each header needs its own seek.
            stream.Position = offset;
            AudioFormats.ReadUpTo(stream, chunkHeader);
            var id = chunkHeader[..4];
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            long body = offset + 8;
            if (size > length - body)
            {
                if (dataStart >= 0) break; // a damaged chunk after the audio costs only its tags
                throw Fail(name, $"chunk '{ChunkName(id)}' claims {size} bytes but only {length - body} remain (truncated file?)");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                // Bounds the allocation, as the size comes straight from the file.
                if (size > 1024) throw Fail(name, "its fmt chunk is implausibly long");
                var chunk = ReadChunk((int)size);
                (isFloat, channels, sampleRate, bytesPerSample) = ParseFormat(chunk, name);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Fail(name, "the data chunk comes before the fmt chunk");
                // The walk goes on past the audio, because a LIST chunk with the tags may follow
                // it. With several data chunks the last one counts.
                dataStart = body;
                dataBytes = size;
            }
            else if (id.SequenceEqual("LIST"u8) && size is >= 4 and <= 64 * 1024)
                ReadInfo(ReadChunk((int)size));
            offset = body + size + (size & 1); // chunks are padded to even sizes
        }
        if (!haveFormat) throw Fail(name, "it has no fmt chunk");
        if (dataStart < 0) throw Fail(name, "it has no data chunk");
        int frameBytes = bytesPerSample * channels;
        // ParseFormat has ensured at least one channel and one byte per sample, so the divisor is
        // not zero.
        if (dataBytes % frameBytes != 0)
            throw Fail(name, $"its data ({dataBytes} bytes) does not hold whole {frameBytes}-byte frames (truncated file?)");
        dataFrames = framesLeft = dataBytes / frameBytes;
        // Undoes the seeking of the walk; Read depends on it.
        stream.Position = dataStart;
    }

    public override int SampleRate => sampleRate;
    public override int Channels => channels;
    public override long? DeclaredFrames => dataFrames;

    public override int Read(Span<float> interleaved)
    {
        // A buffer too small for one frame also gives 0, which a caller would take for the end, so
        // it must hold at least one float per channel.
        int frames = (int)Math.Min(framesLeft, interleaved.Length / channels);
        if (frames == 0) return 0;
        // 4096 floats of 24-bit stereo are 2048 frames, or 12288 bytes.
        int bytes = frames * channels * bytesPerSample;
        if (raw.Length < bytes) raw = new byte[bytes];
        int got = AudioFormats.ReadUpTo(stream, raw.AsSpan(0, bytes));
        // The size was checked against the stream's length on opening, so a shortfall here means
        // that the bytes could not be delivered after all.
        if (got < bytes) throw Fail(Name, "its data ends early (truncated file?)");
        framesLeft -= frames;
        var data = raw.AsSpan(0, bytes);
        for (int i = 0; i < frames * channels; i++)
            interleaved[i] = ReadSample(data.Slice(i * bytesPerSample, bytesPerSample));
        return frames;
    }

    /// <summary>
    /// This object owns the stream once constructed; if the constructor throws, the stream is still
    /// the caller's to close.
    /// </summary>
    public override void Dispose() => stream.Dispose();

    float ReadSample(ReadOnlySpan<byte> b)
    {
        if (isFloat)
        {
            // ParseFormat lets floats through with 4 or 8 bytes, so anything but 4 is a double.
            double f = bytesPerSample == 4 ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadDoubleLittleEndian(b);
            return double.IsFinite(f) ? (float)f : 0f; // one NaN would poison the whole mix
        }
        // Dividing by half the range puts the lowest value at -1. In the 24-bit case the bytes 00
        // 00 C0 form C00000 hex, the two shifts extend its sign to -4194304, and the result is
        // -0.5.
        return bytesPerSample switch
        {
            1 => (b[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            3 => ((b[0] | b[1] << 8 | b[2] << 16) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    /// <summary>
    /// Reads from the current position, so it must be called right after the chunk's header was
    /// read.
    /// </summary>
    byte[] ReadChunk(int size)
    {
        var chunk = new byte[size];
        if (AudioFormats.ReadUpTo(stream, chunk) < size) throw Fail(Name, "it ends inside a chunk (truncated file?)");
        return chunk;
    }

    /// <summary>
    /// Checks everything Read later divides by or switches on, so no format error can surface in
    /// mid-song.
    /// </summary>
    static (bool IsFloat, int Channels, int Rate, int BytesPerSample) ParseFormat(ReadOnlySpan<byte> chunk, string name)
    {
        if (chunk.Length < 16) throw Fail(name, "its fmt chunk is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        // Limited before the cast so that a huge value cannot turn negative.
        int rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            // The real format tag is the first two bytes of the sub-format GUID.
            if (chunk.Length < 26) throw Fail(name, "its extensible fmt chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (tag is not (FormatPcm or FormatFloat)) throw Fail(name, $"format tag {tag} is neither integer PCM nor float");
        if (channels == 0) throw Fail(name, "it declares no channels");
        if (channels > AudioFormats.MaxChannels) throw Fail(name, $"it has {channels} channels; 1 to {AudioFormats.MaxChannels} can be played");
        if (rate <= 0) throw Fail(name, "its sample rate is zero");
        bool isFloat = tag == FormatFloat;
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            throw Fail(name, $"{bits}-bit {(isFloat ? "float" : "integer")} samples are not supported");
        // The depths allowed above are whole bytes, so this gives 1 to 4, or 8 for doubles.
        return (isFloat, channels, rate, bits / 8);
    }

    /// <summary>
    /// Expects at least four bytes, which the constructor's size test ensures. Other list types are
    /// ignored.
    /// </summary>
    void ReadInfo(ReadOnlySpan<byte> list)
    {
        if (!list[..4].SequenceEqual("INFO"u8)) return;
        for (int at = 4; at + 8 <= list.Length;)
        {
            var id = list.Slice(at, 4);
            // An entry that claims too much is cut to what is left: in a 30-byte list, an entry at
            // 4 claiming 100 bytes gets 18. Bad tags thus do not stop the song from opening.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(list[(at + 4)..]), (uint)(list.Length - at - 8));
            // Text may be padded with zero bytes or spaces. An entry that is empty after trimming
            // leaves the earlier value alone.
            string text = Encoding.UTF8.GetString(list.Slice(at + 8, size)).TrimEnd('\0', ' ');
            if (text.Length > 0 && id.SequenceEqual("INAM"u8)) Title = text;
            if (text.Length > 0 && id.SequenceEqual("IART"u8)) Artist = text;
            // Entries are padded to even sizes like chunks: 5 bytes of text advance by 14.
            at += 8 + size + (size & 1);
        }
    }

    static AudioFormatException Fail(string name, string reason) => new($"WAV '{name}' cannot be read: {reason}.");

    /// <summary>
    /// Unprintable bytes are shown as question marks to keep the error message readable.
    /// </summary>
    static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }
}
