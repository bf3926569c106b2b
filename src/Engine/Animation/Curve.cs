namespace BeatRider.Engine;

/// <summary>
/// Values at key times, read at any time: before the first key the first value, after the last
/// the last; between keys either the earlier key's value (stepwise) or a blend of the two.
/// </summary>
internal sealed class Curve<T>
{
    readonly float[] times;
    readonly T[] values;
    readonly Func<T, T, float, T>? blend;

    /// <param name="blend">Blends two values by a fraction; null for a stepwise curve.</param>
    public Curve((float Time, T Value)[] keys, Func<T, T, float, T>? blend)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        times = new float[keys.Length];
        values = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var t = keys[i].Time;
            if (!float.IsFinite(t) || t < 0) throw new ArgumentException($"key time {t} is not a time in the clip");
            if (i > 0 && t < times[i - 1]) throw new ArgumentException($"key times must not go backwards ({times[i - 1]} then {t})");
            times[i] = t;
            values[i] = keys[i].Value;
        }
        this.blend = blend;
    }

    public T Evaluate(float time)
    {
        int last = times.Length - 1;
        if (time <= times[0]) return values[0];
        if (time >= times[last]) return values[last];
        // The key at or before the time: the upper bound's predecessor, so that equal times step.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (blend is null) return values[lo];
        return blend(values[lo], values[hi], (time - times[lo]) / (times[hi] - times[lo]));
    }
}
