/*
 * Adds one hat note to what the destination already holds, from seeded noise shaped by a
 * fixed-length envelope, so gate and midi have no effect.
 */
namespace BeatRider.Engine;

/// <summary>A closed hat: bright high-passed noise with a very short decay.</summary>
sealed class HiHat : ISynthInstrument
{
    const double Length = 0.09;

    public int FrameCount(double gateSeconds) => SynthTime.Frames(Length);

    public void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed)
    {
        var noise = new NoiseGenerator(seed);
        var first = new StateVariableFilter(7000, 0.9);
        var second = new StateVariableFilter(7000, 0.9);
        int frames = destination.Length;
        for (int i = 0; i < frames; i++)
        {
            double t = SynthTime.Seconds(i);
            // Two filters in series steepen the cut below 7000 Hz; each needs its own running
            // state.
            float bright = second.HighPass(first.HighPass(noise.Next()));
            destination[i] += (float)(velocity * bright * Envelope.Hit(t, 0.0005, 0.022, Length));
        }
    }
}
