/*
 * Streams a FLAC file as interleaved floats. The constructor reads the metadata first, because
 * STREAMINFO sizes the decoder's arrays and the byte buffer, and leaves the stream at the first
 * frame. Read then copies from the current block and calls NextBlock when it is used up; NextBlock
 * tops up the buffer through Fill and has the frame decoder decode one frame from it. The position
 * lives in two pairs of fields, one for unread bytes in the buffer and one for samples of the
 * block not yet handed out, so a block may be spread over several Read calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// Our FLAC decoder: STREAMINFO and Vorbis comments, then frame by frame (constant, verbatim,
/// fixed and LPC subframes, Rice residuals, stereo decorrelation), each frame's CRC-8 and CRC-16 checked.
/// </summary>
sealed class FlacStream : SampleStream
{
    readonly Stream stream;
    readonly FlacStreamInfo info;
    readonly FlacFrameDecoder decoder;
    readonly byte[] buffer;
    /// <summary>
    /// Unread file bytes lie from bufferStart up to, not including, bufferEnd.
    /// </summary>
    int bufferStart, bufferEnd;
    bool fileEnded;
    /// <summary>
    /// Counts samples per channel in all blocks so far, including those of the current block not
    /// yet handed out.
    /// </summary>
    long framesDecoded;

    // The block decoded last and how much of it has been handed out.
    int blockLength, blockRead;

    /// <summary>The stream's "fLaC" mark is at <paramref name="start"/>: past an ID3 tag some taggers put before it.</summary>
    public FlacStream(Stream stream, string name, long start = 0) : base(name, "flac")
    {
        this.stream = stream;
        stream.Position = start + 4;
        info = ReadMetadata(name);
        decoder = new FlacFrameDecoder(info, name);
        // A declared size of 0 means unknown, so the bound is uncompressed samples with spare bits
        // and room for headers: 4096 stereo samples of 16 bits give 4096 * 2 * 3 + 64 = 24640
        // bytes.
        int worstFrame = info.MaxFrameSize > 0 ? info.MaxFrameSize : info.MaxBlockSize * info.Channels * ((info.BitsPerSample + 8) / 8) + 64;
        buffer = new byte[Math.Max(256 * 1024, 2 * worstFrame)];
        worstFrameBytes = worstFrame;
    }

    readonly int worstFrameBytes;

    public override int SampleRate => info.SampleRate;
    public override int Channels => info.Channels;
    /// <summary>
    /// Zero in the header means the length is unknown; null makes the probe count by decoding.
    /// </summary>
    public override long? DeclaredFrames => info.TotalSamples > 0 ? info.TotalSamples : null;

    /// <summary>
    /// Returns sample frames, not floats. It falls short of the requested number only when the
    /// audio ends.
    /// </summary>
    public override int Read(Span<float> interleaved)
    {
        int channels = info.Channels, written = 0, capacity = interleaved.Length / channels;
        // Full scale maps to -1: for 16 bits the factor is 1 / 32768. The shift is done in long
        // because 1 << 31 would be negative as an int at 32 bits.
        float scale = 1f / (1L << (info.BitsPerSample - 1));
        while (written < capacity)
        {
            if (blockRead == blockLength && !NextBlock()) break;
            int n = Math.Min(capacity - written, blockLength - blockRead);
            for (int c = 0; c < channels; c++)
            {
                var source = decoder.Channel(c);
                for (int i = 0; i < n; i++) interleaved[(written + i) * channels + c] = source[blockRead + i] * scale;
            }
            blockRead += n;
            written += n;
        }
        return written;
    }

    bool NextBlock()
    {
        if (info.TotalSamples > 0 && framesDecoded >= info.TotalSamples) return false;
        Fill();
        // Too few bytes for another sync code. That is the normal end when no total was declared,
        // but a truncated file when one was.
        if (bufferEnd - bufferStart < 2)
        {
            if (info.TotalSamples > 0) throw Fail(Name, $"its audio ends after {framesDecoded} of {info.TotalSamples} samples (truncated file?)");
            return false;
        }
        int used = decoder.Decode(buffer, bufferStart, bufferEnd);
        bufferStart += used;
        blockLength = decoder.BlockSize;
        // The last block may run past the declared total and is cut: with 10000 samples in blocks
        // of 4096, the third yields 1808.
        if (info.TotalSamples > 0) blockLength = (int)Math.Min(blockLength, info.TotalSamples - framesDecoded);
        blockRead = 0;
        framesDecoded += blockLength;
        return blockLength > 0;
    }

    void Fill()
    {
        // Reads only when less than a worst-case frame is left, so the decoder has a whole frame
        // in memory unless the file has ended.
        if (fileEnded || bufferEnd - bufferStart >= worstFrameBytes) return;
        // Moves the unread rest to the front. The buffer holds at least two worst-case frames, so
        // there is room to read behind it.
        Buffer.BlockCopy(buffer, bufferStart, buffer, 0, bufferEnd - bufferStart);
        bufferEnd -= bufferStart;
        bufferStart = 0;
        while (bufferEnd < buffer.Length)
        {
            int n = stream.Read(buffer, bufferEnd, buffer.Length - bufferEnd);
            if (n == 0) { fileEnded = true; break; }
            bufferEnd += n;
        }
    }

    FlacStreamInfo ReadMetadata(string name)
    {
        FlacStreamInfo? found = null;
        Span<byte> header = stackalloc byte[4];
        bool last = false;
        while (!last)
        {
            if (AudioFormats.ReadUpTo(stream, header) < 4) throw Fail(name, "it ends inside its metadata (truncated file?)");
            // The top bit marks the last block, the other seven give the type, and the next three
            // bytes hold the length, high byte first.
            last = (header[0] & 0x80) != 0;
            int type = header[0] & 0x7F;
            int length = header[1] << 16 | header[2] << 8 | header[3];
            // Checked before the length is used to allocate or to skip, as a damaged one can claim
            // up to 16 MB.
            if (length > stream.Length - stream.Position) throw Fail(name, "a metadata block runs past the end of the file (truncated file?)");
            // STREAMINFO (0) is read at any size, comments (4) only up to 1 MiB; the rest, such as
            // pictures, is skipped.
            if (type == 0 || (type == 4 && length <= 1 << 20))
            {
                var block = new byte[length];
                AudioFormats.ReadUpTo(stream, block);
                if (type == 0) found = FlacStreamInfo.Parse(block, name);
                else ReadComments(block);
            }
            else stream.Position += length;
        }
        return found ?? throw Fail(name, "it has no STREAMINFO block");
    }

    void ReadComments(ReadOnlySpan<byte> block)
    {
        try
        {
            // Steps over the vendor string. Lengths in this block are little-endian, unlike the
            // rest of the metadata.
            int at = 4 + (int)BinaryPrimitives.ReadUInt32LittleEndian(block);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(block[at..]);
            at += 4;
            for (uint i = 0; i < count && at + 4 <= block.Length; i++)
            {
                int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(block[at..]);
                // A length past the block makes Slice throw, which ends the loop below but keeps
                // tags already found.
                string comment = Encoding.UTF8.GetString(block.Slice(at + 4, length));
                at += 4 + length;
                int eq = comment.IndexOf('=');
                if (eq <= 0) continue;
                string key = comment[..eq].ToUpperInvariant(), value = comment[(eq + 1)..].Trim();
                if (value.Length == 0) continue;
                // The first non-empty value wins when a key is repeated.
                if (key == "TITLE") Title ??= value;
                else if (key == "ARTIST") Artist ??= value;
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged comment block costs the tags, not the song.
        }
    }

    public override void Dispose() => stream.Dispose();

    internal static AudioFormatException Fail(string name, string reason) => new($"FLAC '{name}' cannot be read: {reason}.");
}

readonly record struct FlacStreamInfo(int MinBlockSize, int MaxBlockSize, int MaxFrameSize, int SampleRate, int Channels, int BitsPerSample, long TotalSamples)
{
    /// <summary>
    /// Unpacks fields that cross byte borders: 20 bits of rate, 3 of channels less one, 5 of depth
    /// less one and 36 of total. The bytes 0A C4 42 F0 give 44100 Hz, 2 channels and 16 bits, with
    /// the top four bits of the total zero.
    /// </summary>
    public static FlacStreamInfo Parse(ReadOnlySpan<byte> b, string name)
    {
        if (b.Length < 34) throw FlacStream.Fail(name, "its STREAMINFO block is too short");
        int minBlock = b[0] << 8 | b[1], maxBlock = b[2] << 8 | b[3];
        int maxFrame = b[7] << 16 | b[8] << 8 | b[9];
        int rate = b[10] << 12 | b[11] << 4 | b[12] >> 4;
        int channels = ((b[12] >> 1) & 7) + 1;
        int bits = ((b[12] & 1) << 4 | b[13] >> 4) + 1;
        // The uint cast keeps a set top bit of b[14] from spreading into the high half of the
        // total.
        long total = (long)(b[13] & 0xF) << 32 | (uint)(b[14] << 24 | b[15] << 16 | b[16] << 8 | b[17]);
        if (maxBlock < 16 || minBlock > maxBlock) throw FlacStream.Fail(name, $"its block sizes ({minBlock} to {maxBlock}) are invalid");
        if (bits is < 4 or > 32) throw FlacStream.Fail(name, $"{bits}-bit samples are not supported");
        if (rate == 0) throw FlacStream.Fail(name, "its sample rate is zero");
        return new FlacStreamInfo(minBlock, maxBlock, maxFrame, rate, channels, bits, total);
    }
}
