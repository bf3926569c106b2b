using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Short sounds of our own for each judgement (a tick for a hit, a brighter one for good, a
/// chime for perfect, a dull thud for a miss), played as one-shots under the music at the
/// player's effects volume.
/// </summary>
public sealed class JudgementSounds : Component
{
    /// <summary>Under the music: loud enough to confirm a strike, never over the beat.</summary>
    const float MixLevel = 0.45f;
    const int Rate = AudioMixer.SampleRate;

    // Rendered once for the whole run: every level and restart plays the same clips.
    static readonly Lazy<AudioClip> Normal = new(() => Tone("hit", 0.07f, 1046, 1046, 0.6f, 0.25f));
    static readonly Lazy<AudioClip> Good = new(() => Tone("good", 0.1f, 1318, 1568, 0.6f, 0.15f));
    static readonly Lazy<AudioClip> Perfect = new(() => Chime("perfect", 0.16f, 1568, 2349));
    static readonly Lazy<AudioClip> Miss = new(() => Tone("miss", 0.16f, 180, 70, 0.9f, 0.35f));

    public AudioSource source = null!;

    public void PlayHit(int hitKind) => Play(hitKind switch { 1 => Normal.Value, 2 => Good.Value, _ => Perfect.Value });

    public void PlayMiss() => Play(Miss.Value);

    void Play(AudioClip clip)
    {
        float volume = Runtime.Settings.Values.EffectsVolume;
        if (volume > 0) source.PlayOneShot(clip, MixLevel * volume);
    }

    /// <summary>A sine gliding from one pitch to another with a sharp attack and an exponential fall, over a touch of noise at the start.</summary>
    static AudioClip Tone(string name, float seconds, float fromHz, float toHz, float level, float noise)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        var random = new Random(name.Length);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * t;
            phase += 2 * Math.PI * hz / Rate;
            float envelope = MathF.Min(1, i / (0.002f * Rate)) * MathF.Exp(-5 * t);
            float click = noise * (random.NextSingle() * 2 - 1) * MathF.Exp(-60 * t);
            samples[i] = level * envelope * ((float)Math.Sin(phase) + click);
        }
        return new AudioClip(name, samples, 1, Rate);
    }

    /// <summary>Two bell-like partials, the upper one a little behind.</summary>
    static AudioClip Chime(string name, float seconds, float lowHz, float highHz)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float time = (float)i / Rate, t = (float)i / n;
            float attack = MathF.Min(1, i / (0.002f * Rate));
            float low = MathF.Sin(2 * MathF.PI * lowHz * time) * MathF.Exp(-4 * t);
            float high = time < 0.03f ? 0 : MathF.Sin(2 * MathF.PI * highHz * time) * MathF.Exp(-5 * t);
            samples[i] = 0.45f * attack * (low + 0.8f * high);
        }
        return new AudioClip(name, samples, 1, Rate);
    }
}
