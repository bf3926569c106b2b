namespace BeatRider.Engine;

/// <summary>
/// Attack-decay-sustain-release level over time. Every segment starts and ends where the previous
/// one left off and the release reaches exactly zero, so notes neither start nor end with a click.
/// </summary>
readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < gate) return (float)Held(t);
        double u = (t - gate) / Release;
        if (u >= 1) return 0;
        double fade = 1 - u;
        return (float)(Held(gate) * fade * fade);
    }

    /// <summary>Seconds the note sounds: held time plus release.</summary>
    public double Duration(double gate) => gate + Release;

    double Held(double t) =>
        t < Attack ? t / Attack : Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay);

    /// <summary>A percussive hit: short linear attack, exponential decay, faded to zero by <paramref name="length"/>.</summary>
    public static float Hit(double t, double attack, double decay, double length)
    {
        if (t >= length) return 0;
        double level = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
        const double fadeOut = 0.005;
        double tail = (length - t) / fadeOut;
        return (float)(tail < 1 ? level * tail : level);
    }
}
