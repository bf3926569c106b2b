/*
 * Turns the bytes of one FLAC frame into whole-number samples and reports how many bytes the frame
 * took, so the caller can find the next one. Decode reads the header, then one subframe per
 * channel, then undoes the stereo coding; everything goes through one shared bit reader, so the
 * order of the reads is the file format itself. Each subframe puts its residual into the channel's
 * array and adds the prediction in place. The arrays are reused, so a block must be taken through
 * Channel before the next Decode. FlacCrc supplies the checksums over the header and the whole
 * frame.
 */
namespace BeatRider.Engine;

/// <summary>Decodes one FLAC frame at a time into a block of samples per channel, checking both CRCs.</summary>
sealed class FlacFrameDecoder
{
    /// <summary>
    /// The header's 4-bit code is the index; the zeros at 0, 6 and 7 are never used, as Decode
    /// handles those codes before the lookup.
    /// </summary>
    static readonly int[] BlockSizes = [0, 192, 576, 1152, 2304, 4608, 0, 0, 256, 512, 1024, 2048, 4096, 8192, 16384, 32768];
    static readonly int[] SampleRates = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    /// <summary>
    /// Code 0 means the stream's own depth; the zero at code 3 marks a reserved code, which Decode
    /// refuses.
    /// </summary>
    static readonly int[] SampleSizes = [0, 8, 12, 0, 16, 20, 24, 32];

    readonly FlacStreamInfo info;
    readonly string name;
    readonly FlacBitReader bits = new();
    /// <summary>
    /// Sized once for the largest declared block. The elements are long because the side channel of
    /// 32-bit audio needs 33 bits.
    /// </summary>
    readonly long[][] channels;
    /// <summary>
    /// The highest subframe type, 63, gives order 63 - 31 = 32, so 32 entries are enough.
    /// </summary>
    readonly long[] coefficients = new long[32];

    public FlacFrameDecoder(FlacStreamInfo info, string name)
    {
        this.info = info;
        this.name = name;
        channels = new long[info.Channels][];
        for (int c = 0; c < channels.Length; c++) channels[c] = new long[info.MaxBlockSize];
    }

    public int BlockSize { get; private set; }

    /// <summary>
    /// The span shows the live array: the next Decode overwrites it.
    /// </summary>
    public ReadOnlySpan<long> Channel(int c) => channels[c].AsSpan(0, BlockSize);

    /// <summary>Decodes the frame at <paramref name="start"/>; returns its length in bytes.</summary>
    public int Decode(byte[] data, int start, int end)
    {
        bits.Reset(data, start, end);
        // Thirteen one bits and a zero form the sync code; the last zero is a reserved bit.
        if (bits.ReadBits(15) != 0x7FFC) throw Fail("a frame does not start with a frame sync code (damaged file?)");
        bits.ReadBits(1); // fixed or variable block size: the header's own numbers say which sample comes next
        int sizeCode = (int)bits.ReadBits(4), rateCode = (int)bits.ReadBits(4);
        int assignment = (int)bits.ReadBits(4), depthCode = (int)bits.ReadBits(3);
        bits.ReadBits(1);
        SkipCodedNumber();
        // Codes 6 and 7 store the size minus one after the coded number, so a byte of 255 means
        // 256 samples. These extra bytes come before those of the sample rate, so the two switches
        // cannot trade places.
        int blockSize = sizeCode switch
        {
            6 => (int)bits.ReadBits(8) + 1,
            7 => (int)bits.ReadBits(16) + 1,
            0 => throw Fail("a frame uses a reserved block size"),
            _ => BlockSizes[sizeCode],
        };
        int rate = rateCode switch
        {
            12 => (int)bits.ReadBits(8) * 1000,
            13 => (int)bits.ReadBits(16),
            14 => (int)bits.ReadBits(16) * 10,
            15 => throw Fail("a frame has an invalid sample rate code"),
            0 => info.SampleRate,
            _ => SampleRates[rateCode],
        };
        // Must be taken before the CRC byte is read, since the checksum covers only what precedes
        // it. The fields so far add up to whole bytes, so the position is exact.
        int headerEnd = bits.BytePosition;
        byte crc8 = (byte)bits.ReadBits(8);
        if (FlacCrc.Crc8(data.AsSpan(start, headerEnd - start)) != crc8) throw Fail("a frame header fails its CRC check (damaged file?)");

        int depth = depthCode == 0 ? info.BitsPerSample : SampleSizes[depthCode];
        int channelCount = assignment < 8 ? assignment + 1 : assignment <= 10 ? 2 : throw Fail("a frame uses a reserved channel assignment");
        if (depth == 0) throw Fail("a frame uses a reserved sample size");
        // The arrays, the caller's output layout and its float scale all rest on the stream's
        // values, so a frame that departs from them is refused.
        if (channelCount != info.Channels || depth != info.BitsPerSample || rate != info.SampleRate)
            throw Fail("a frame's channels, sample size or rate differ from the stream's");
        if (blockSize > info.MaxBlockSize) throw Fail($"a frame of {blockSize} samples exceeds the declared largest block of {info.MaxBlockSize}");
        BlockSize = blockSize;

        for (int c = 0; c < channelCount; c++)
        {
            // The side channel is a difference and needs one more bit: two 16-bit samples can
            // differ by 65535, which takes 17 bits signed.
            bool isSide = (assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1);
            DecodeSubframe(channels[c].AsSpan(0, blockSize), depth + (isSide ? 1 : 0));
        }
        Decorrelate(assignment, blockSize);

        // The padding after the last subframe counts towards the CRC-16, so it is skipped before
        // the end of the body is noted.
        bits.AlignToByte();
        int bodyEnd = bits.BytePosition;
        int crc16 = (int)bits.ReadBits(16);
        if (FlacCrc.Crc16(data.AsSpan(start, bodyEnd - start)) != crc16) throw Fail("a frame fails its CRC check (damaged file?)");
        return bits.BytePosition - start;
    }

    void SkipCodedNumber()
    {
        // The number is coded like UTF-8: the leading ones of the first byte tell the length. 0xE2
        // is 11100010, three ones, so two more bytes follow, each of the form 10xxxxxx.
        uint first = bits.ReadBits(8);
        int extra = first < 0x80 ? 0 : first >= 0xFE ? 6 : System.Numerics.BitOperations.LeadingZeroCount(~first << 24) - 1;
        if (first is >= 0x80 and < 0xC0) throw Fail("a frame's sample number is badly coded");
        for (int i = 0; i < extra; i++)
            if ((bits.ReadBits(8) & 0xC0) != 0x80) throw Fail("a frame's sample number is badly coded");
    }

    void DecodeSubframe(Span<long> output, int depth)
    {
        if (bits.ReadBits(1) != 0) throw Fail("a subframe's padding bit is set");
        int type = (int)bits.ReadBits(6);
        int wasted = 0;
        // The count is stored in unary, less one: the bits 001 mean 3 wasted bits, and 16-bit
        // samples are then read as 13-bit ones.
        if (bits.ReadBits(1) == 1) wasted = bits.ReadUnary() + 1;
        depth -= wasted;
        if (depth <= 0) throw Fail("a subframe wastes all its bits");

        if (type == 0)
        {
            long value = bits.ReadSigned64(depth);
            output.Fill(value);
        }
        else if (type == 1)
        {
            for (int i = 0; i < output.Length; i++) output[i] = bits.ReadSigned64(depth);
        }
        else if (type is >= 8 and <= 12)
            DecodeFixed(output, type - 8, depth);
        else if (type >= 32)
            DecodeLpc(output, type - 31, depth);
        else
            throw Fail($"a subframe uses the reserved type {type}");

        // The predictors work on the shortened samples, so the low zeros come back only after
        // prediction, and before the stereo step combines the channels.
        if (wasted > 0)
            for (int i = 0; i < output.Length; i++) output[i] <<= wasted;
    }

    /// <summary>
    /// The first samples, as many as the order, are stored whole; each later one is a fixed
    /// extrapolation plus its residual. With order 2, after 10 and 13 the prediction is 2 * 13 - 10
    /// = 16, and a residual of -1 gives 15. Order 0 needs no pass, as the residual is already the
    /// signal.
    /// </summary>
    void DecodeFixed(Span<long> output, int order, int depth)
    {
        if (order > output.Length) throw Fail("a subframe's predictor is longer than its block");
        for (int i = 0; i < order; i++) output[i] = bits.ReadSigned64(depth);
        DecodeResidual(output, order);
        switch (order)
        {
            case 1: for (int i = 1; i < output.Length; i++) output[i] += output[i - 1]; break;
            case 2: for (int i = 2; i < output.Length; i++) output[i] += 2 * output[i - 1] - output[i - 2]; break;
            case 3: for (int i = 3; i < output.Length; i++) output[i] += 3 * output[i - 1] - 3 * output[i - 2] + output[i - 3]; break;
            case 4: for (int i = 4; i < output.Length; i++) output[i] += 4 * output[i - 1] - 6 * output[i - 2] + 4 * output[i - 3] - output[i - 4]; break;
        }
    }

    void DecodeLpc(Span<long> output, int order, int depth)
    {
        if (order > output.Length) throw Fail("a subframe's predictor is longer than its block");
        for (int i = 0; i < order; i++) output[i] = bits.ReadSigned64(depth);
        int precision = (int)bits.ReadBits(4) + 1;
        // The 4-bit field holds precision minus one, and its top value, 15, is not allowed.
        if (precision == 16) throw Fail("a subframe has an invalid coefficient precision");
        int shift = bits.ReadSigned(5);
        if (shift < 0) throw Fail("a subframe has a negative prediction shift");
        for (int i = 0; i < order; i++) coefficients[i] = bits.ReadSigned(precision);
        DecodeResidual(output, order);
        var coefs = coefficients.AsSpan(0, order);
        for (int i = order; i < output.Length; i++)
        {
            long sum = 0;
            // The first coefficient belongs to the nearest earlier sample. The loop must run
            // forwards, because each prediction uses samples already completed.
            for (int j = 0; j < coefs.Length; j++) sum += coefs[j] * output[i - 1 - j];
            // The shift rounds down, also below zero: -5 >> 1 is -3. A division would round
            // towards zero and drift from the encoder.
            output[i] += sum >> shift;
        }
    }

    /// <summary>Reads the residual into output[order..], to which the prediction is added afterwards.</summary>
    void DecodeResidual(Span<long> output, int order)
    {
        int method = (int)bits.ReadBits(2);
        if (method > 1) throw Fail("a subframe uses a reserved residual coding");
        int paramBits = method == 0 ? 4 : 5, escape = method == 0 ? 15 : 31;
        int partitionOrder = (int)bits.ReadBits(4);
        int partitions = 1 << partitionOrder;
        int perPartition = output.Length >> partitionOrder;
        // An exact split makes the partition counts add up to the block, so the writes below end
        // exactly at its last sample.
        if (perPartition << partitionOrder != output.Length || perPartition < order)
            throw Fail("a subframe's residual partitions do not fit its block");
        int at = order;
        for (int p = 0; p < partitions; p++)
        {
            // The stored first samples have no residual, so the first partition is shorter: 4096
            // samples in 8 partitions give 512 each, but 508 in the first at order 4.
            int count = p == 0 ? perPartition - order : perPartition;
            int k = (int)bits.ReadBits(paramBits);
            if (k == escape)
            {
                // The escape value switches from Rice codes to plain signed numbers of this width;
                // width 0 reads nothing and gives zeros.
                int raw = (int)bits.ReadBits(5);
                for (int i = 0; i < count; i++) output[at++] = bits.ReadSigned(raw);
                continue;
            }
            for (int i = 0; i < count; i++)
            {
                uint high = (uint)bits.ReadUnary();
                uint value = high << k | bits.ReadBits(k);
                // Even values stand for 0, 1, 2 and odd ones for -1, -2, -3. With k = 2, the bits
                // 001 11 give high 2 and low 3, so value 11, which becomes 5 ^ -1 = -6.
                output[at++] = (long)(value >> 1) ^ -(long)(value & 1);
            }
        }
    }

    void Decorrelate(int assignment, int n)
    {
        if (assignment < 8) return;
        var a = channels[0].AsSpan(0, n);
        var b = channels[1].AsSpan(0, n);
        switch (assignment)
        {
            case 8: for (int i = 0; i < n; i++) b[i] = a[i] - b[i]; break;       // left, side
            case 9: for (int i = 0; i < n; i++) a[i] += b[i]; break;             // side, right
            default:                                                             // mid, side
                for (int i = 0; i < n; i++)
                {
                    // Halving the sum of left and right lost its lowest bit, but sum and
                    // difference are both odd or both even, so side gives it back. Left 5 and
                    // right 2 are stored as mid 3 and side 3: mid becomes 7, then (7 + 3) / 2 = 5
                    // and (7 - 3) / 2 = 2.
                    long side = b[i], mid = a[i] << 1 | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }
                break;
        }
    }

    AudioFormatException Fail(string reason) => FlacStream.Fail(name, reason);
}

/// <summary>
/// Computes FLAC's two checksums a byte at a time from tables built once; both start at zero and
/// have no final inversion.
/// </summary>
static class FlacCrc
{
    static readonly byte[] Table8 = Build8();
    static readonly ushort[] Table16 = Build16();

    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (byte b in data) crc = Table8[crc ^ b];
        return crc;
    }

    public static int Crc16(ReadOnlySpan<byte> data)
    {
        ushort crc = 0;
        // The top byte of the register and the new byte pick the entry, while the low byte moves
        // up.
        foreach (byte b in data) crc = (ushort)(crc << 8 ^ Table16[(crc >> 8) ^ b]);
        return crc;
    }

    static byte[] Build8()
    {
        var table = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i;
            // Bits shifted past the eighth stay in c but do not affect the test, and the cast
            // below drops them.
            for (int k = 0; k < 8; k++) c = (c & 0x80) != 0 ? (c << 1) ^ 0x07 : c << 1;
            table[i] = (byte)c;
        }
        return table;
    }

    static ushort[] Build16()
    {
        var table = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i << 8;
            for (int k = 0; k < 8; k++) c = (c & 0x8000) != 0 ? (c << 1) ^ 0x8005 : c << 1;
            table[i] = (ushort)c;
        }
        return table;
    }
}
