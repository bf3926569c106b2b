namespace BeatRider.Engine;

/// <summary>
/// Two-pole state-variable filter in trapezoidal form: stays stable and smooth while its cutoff
/// moves, which a filter envelope needs. Gives low-, band- and high-pass outputs at once.
/// </summary>
struct StateVariableFilter
{
    float a1, a2, a3, damping;
    float state1, state2;

    public StateVariableFilter(double cutoffHz, double q) => SetCutoff(cutoffHz, q);

    public void SetCutoff(double cutoffHz, double q)
    {
        double nyquistSafe = Math.Min(cutoffHz, AudioMixer.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * nyquistSafe / AudioMixer.SampleRate);
        double k = 1 / q;
        a1 = (float)(1 / (1 + g * (g + k)));
        a2 = (float)(g * a1);
        a3 = (float)(g * a2);
        damping = (float)k;
    }

    public float LowPass(float x)
    {
        Step(x, out _, out float low);
        return low;
    }

    public float HighPass(float x)
    {
        Step(x, out float band, out float low);
        return x - damping * band - low;
    }

    void Step(float x, out float band, out float low)
    {
        float v3 = x - state2;
        band = a1 * state1 + a2 * v3;
        low = state2 + a2 * state1 + a3 * v3;
        state1 = 2 * band - state1;
        state2 = 2 * low - state2;
    }
}
