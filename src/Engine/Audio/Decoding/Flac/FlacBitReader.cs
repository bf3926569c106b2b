namespace BeatRider.Engine;

/// <summary>Reads a FLAC frame's bits, most significant first, from a byte buffer, through a 64-bit cache.</summary>
sealed class FlacBitReader
{
    byte[] data = [];
    int next, end;   // the next byte to bring into the cache; the end of valid data
    ulong cache;     // bits waiting, left-aligned
    int cached;

    public void Reset(byte[] buffer, int start, int limit)
    {
        data = buffer;
        next = start;
        end = limit;
        cache = 0;
        cached = 0;
    }

    /// <summary>Bytes consumed from the buffer, counting whole bytes still in the cache as unread.</summary>
    public int BytePosition => next - cached / 8;

    public bool IsByteAligned => cached % 8 == 0;

    public uint ReadBits(int count)
    {
        if (count == 0) return 0;
        if (cached < count) Refill(count);
        uint value = (uint)(cache >> (64 - count));
        cache <<= count;
        cached -= count;
        return value;
    }

    public int ReadSigned(int count)
    {
        if (count == 0) return 0;
        uint raw = ReadBits(count);
        int shift = 32 - count;
        return (int)(raw << shift) >> shift;
    }

    public long ReadSigned64(int count) // 32-bit side channels need 33 bits
    {
        if (count <= 32) return ReadSigned(count);
        long high = ReadSigned(count - 32);
        return high << 32 | ReadBits(32);
    }

    /// <summary>Zeros before the next one bit, which is consumed.</summary>
    public int ReadUnary()
    {
        int zeros = 0;
        while (true)
        {
            if (cached == 0) Refill(1);
            int lead = System.Numerics.BitOperations.LeadingZeroCount(cache); // bits past `cached` are zero
            if (lead < cached)
            {
                zeros += lead;
                cache = lead == 63 ? 0 : cache << (lead + 1);
                cached -= lead + 1;
                return zeros;
            }
            zeros += cached;
            cache = 0;
            cached = 0;
        }
    }

    public void AlignToByte()
    {
        int drop = cached % 8;
        cache <<= drop;
        cached -= drop;
    }

    void Refill(int need)
    {
        while (cached <= 56)
        {
            if (next >= end)
            {
                if (cached >= need) return;
                throw new EndOfStreamException("a frame runs past the end of the file (truncated file?)");
            }
            cache |= (ulong)data[next++] << (56 - cached);
            cached += 8;
        }
    }
}
