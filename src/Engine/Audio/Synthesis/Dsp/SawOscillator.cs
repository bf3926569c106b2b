namespace BeatRider.Engine;

/// <summary>Sawtooth with polynomial band-limiting at the wrap, so high notes do not alias harshly.</summary>
struct SawOscillator(double startPhase)
{
    double phase = startPhase;

    public float Next(double frequency)
    {
        double dt = frequency / AudioMixer.SampleRate;
        double value = 2 * phase - 1 - PolyBlep(phase, dt);
        phase += dt;
        if (phase >= 1) phase -= 1;
        return (float)value;
    }

    static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
