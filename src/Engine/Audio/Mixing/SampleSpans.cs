using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace BeatRider.Engine;

/// <summary>
/// The mixer's inner loops over sample spans, a vector of samples at a time where the machine has
/// vectors. Each sample sees the same float operations, in the same order, as the plain loop would
/// give it (no fused multiply-add), so the mix does not depend on the machine.
/// </summary>
static class SampleSpans
{
    /// <summary>into[i] += from[i] * gain.</summary>
    public static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        int n = into.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var to = MemoryMarshal.Cast<float, Vector<float>>(into);
            var source = MemoryMarshal.Cast<float, Vector<float>>(from[..n]);
            var g = new Vector<float>(gain);
            for (int v = 0; v < to.Length; v++) to[v] += source[v] * g;
            i = to.Length * Vector<float>.Count;
        }
        for (; i < n; i++) into[i] += from[i] * gain;
    }

    /// <summary>into[i] += from[i].</summary>
    public static void Add(Span<float> into, ReadOnlySpan<float> from)
    {
        int n = into.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var to = MemoryMarshal.Cast<float, Vector<float>>(into);
            var source = MemoryMarshal.Cast<float, Vector<float>>(from[..n]);
            for (int v = 0; v < to.Length; v++) to[v] += source[v];
            i = to.Length * Vector<float>.Count;
        }
        for (; i < n; i++) into[i] += from[i];
    }

    /// <summary>values[i] *= gain.</summary>
    public static void Scale(Span<float> values, float gain)
    {
        int n = values.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var all = MemoryMarshal.Cast<float, Vector<float>>(values);
            var g = new Vector<float>(gain);
            for (int v = 0; v < all.Length; v++) all[v] *= g;
            i = all.Length * Vector<float>.Count;
        }
        for (; i < n; i++) values[i] *= gain;
    }

    /// <summary>Every value into -1..1.</summary>
    public static void ClampToUnit(Span<float> values)
    {
        int n = values.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var all = MemoryMarshal.Cast<float, Vector<float>>(values);
            var low = new Vector<float>(-1f);
            var high = Vector<float>.One;
            for (int v = 0; v < all.Length; v++) all[v] = Vector.Min(Vector.Max(all[v], low), high);
            i = all.Length * Vector<float>.Count;
        }
        for (; i < n; i++) values[i] = Math.Clamp(values[i], -1f, 1f);
    }

    /// <summary>stereo[2i] += mono[i] * gain and stereo[2i + 1] += mono[i] * gain, for every frame of <paramref name="mono"/>.</summary>
    public static void AddMonoToStereo(Span<float> stereo, ReadOnlySpan<float> mono, float gain)
    {
        int n = mono.Length, i = 0;
        if (Vector128.IsHardwareAccelerated && n >= 4)
        {
            var source = MemoryMarshal.Cast<float, Vector128<float>>(mono);
            var to = MemoryMarshal.Cast<float, Vector128<float>>(stereo[..(2 * source.Length * 4)]);
            var g = Vector128.Create(gain);
            for (int v = 0; v < source.Length; v++)
            {
                var scaled = source[v] * g;
                // Each frame's value twice over: left and right.
                to[2 * v] += Vector128.Shuffle(scaled, Vector128.Create(0, 0, 1, 1));
                to[2 * v + 1] += Vector128.Shuffle(scaled, Vector128.Create(2, 2, 3, 3));
            }
            i = source.Length * 4;
        }
        for (; i < n; i++)
        {
            float v = mono[i] * gain;
            stereo[2 * i] += v;
            stereo[2 * i + 1] += v;
        }
    }
}
