namespace BeatRider.Engine;

/// <summary>
/// Leaves samples below the knee untouched and bends louder ones smoothly towards full scale,
/// so a dense chorus never clips hard.
/// </summary>
static class SoftLimiter
{
    const float Knee = 0.8f;

    public static void Apply(Span<float> samples)
    {
        foreach (ref float v in samples)
        {
            float magnitude = MathF.Abs(v);
            if (magnitude <= Knee) continue;
            float over = (magnitude - Knee) / (1 - Knee);
            v = MathF.CopySign(Knee + (1 - Knee) * MathF.Tanh(over), v);
        }
    }
}
