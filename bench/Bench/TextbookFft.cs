using System.Numerics;

namespace BeatRider.Bench;

/// <summary>
/// The plain iterative radix-2 transform of a textbook (bit-reversal, then log2 N passes of
/// butterflies with twiddles from a table), over complex input: the baseline a real-input
/// transform has to beat. In place, allocation-free once made.
/// </summary>
sealed class TextbookFft
{
    readonly int size;
    readonly Complex[] twiddles;
    readonly int[] reversed;

    public TextbookFft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two", nameof(size));
        this.size = size;
        twiddles = new Complex[size / 2];
        for (int k = 0; k < size / 2; k++) twiddles[k] = Complex.FromPolarCoordinates(1, -2 * Math.PI * k / size);
        reversed = new int[size];
        int bits = BitOperations.Log2((uint)size);
        for (int i = 0; i < size; i++) reversed[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
    }

    public void Forward(Span<Complex> data)
    {
        for (int i = 0; i < size; i++)
            if (reversed[i] > i) (data[i], data[reversed[i]]) = (data[reversed[i]], data[i]);
        for (int length = 2; length <= size; length <<= 1)
        {
            int half = length / 2, stride = size / length;
            for (int start = 0; start < size; start += length)
                for (int k = 0; k < half; k++)
                {
                    var t = twiddles[k * stride] * data[start + k + half];
                    var u = data[start + k];
                    data[start + k] = u + t;
                    data[start + k + half] = u - t;
                }
        }
    }

    static uint ReverseBits(uint v)
    {
        v = ((v >> 1) & 0x55555555) | ((v & 0x55555555) << 1);
        v = ((v >> 2) & 0x33333333) | ((v & 0x33333333) << 2);
        v = ((v >> 4) & 0x0F0F0F0F) | ((v & 0x0F0F0F0F) << 4);
        v = ((v >> 8) & 0x00FF00FF) | ((v & 0x00FF00FF) << 8);
        return (v >> 16) | (v << 16);
    }
}
