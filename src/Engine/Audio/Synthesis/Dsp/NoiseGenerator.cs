namespace BeatRider.Engine;

/// <summary>White noise from a xorshift generator: the same seed always gives the same samples.</summary>
struct NoiseGenerator(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state / 2147483648f;
    }
}
