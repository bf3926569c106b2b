namespace BeatRider.Engine;

/// <summary>
/// One-dimensional gradient noise: a random slope at every whole number, blended with a
/// quintic curve, so the value and its first two derivatives change without jumps. Values lie
/// within -1..1 and are 0 at whole numbers. Repeats every 256 units.
/// </summary>
internal sealed class SmoothNoise
{
    const int Period = 256; // a power of two, so wrapping is a mask
    readonly float[] slopes = new float[Period];

    public SmoothNoise(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < Period; i++) slopes[i] = random.NextSingle() * 2f - 1f;
    }

    public static float PeriodLength => Period;

    public float Sample(float x)
    {
        float floor = MathF.Floor(x);
        float t = x - floor;
        int i = (int)floor & (Period - 1);
        float fromLeft = slopes[i] * t;
        float fromRight = slopes[(i + 1) & (Period - 1)] * (t - 1f);
        float blend = t * t * t * (t * (t * 6f - 15f) + 10f);
        // Two half-ramps meet at most at 0.5; doubling spreads the result over -1..1.
        return 2f * (fromLeft + (fromRight - fromLeft) * blend);
    }
}
