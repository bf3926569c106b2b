using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// One shake: its strength rises linearly over the fade-in, then falls to zero over the
/// fade-out, and wanders along smooth noise on each axis. Made by <see cref="CameraShaker.ShakeOnce"/>,
/// which hands a finished one out again.
/// </summary>
public sealed class ShakeInstance
{
    /// <summary>A 2D camera moves in x and y and turns about z; the other axes show nothing.</summary>
    public static readonly Vector3 DefaultPositionInfluence = new(0.15f, 0.15f, 0f);
    public static readonly Vector3 DefaultRotationInfluence = new(0f, 0f, 1f);

    readonly SmoothNoise noise;
    Vector3 positionPhase;
    Vector3 rotationPhase;
    float elapsed;
    float noiseTime;
    float magnitude;
    float roughness;

    internal ShakeInstance(SmoothNoise noise) => this.noise = noise;

    /// <summary>Starts (or starts again) from nothing, with the default influences.</summary>
    internal void Start(Random random, float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        elapsed = 0;
        noiseTime = 0;
        Strength = 0;
        PositionOffset = RotationOffset = Vector3.Zero;
        PositionInfluence = DefaultPositionInfluence;
        RotationInfluence = DefaultRotationInfluence;
        // Every axis reads its own stretch of the noise, so the axes move independently.
        positionPhase = RandomPhase(random);
        rotationPhase = RandomPhase(random);
        Magnitude = magnitude;
        Roughness = roughness;
        FadeInTime = NonNegative(fadeInTime);
        FadeOutTime = NonNegative(fadeOutTime);
    }

    /// <summary>How far the shake reaches at full strength (world units times position influence, degrees times rotation influence).</summary>
    public float Magnitude
    {
        get => magnitude;
        set => magnitude = NonNegative(value);
    }

    /// <summary>How fast it changes: noise units travelled per second.</summary>
    public float Roughness
    {
        get => roughness;
        set => roughness = NonNegative(value);
    }

    public float FadeInTime { get; private set; }
    public float FadeOutTime { get; private set; }

    /// <summary>Scales the position offset per axis; a zero axis never moves.</summary>
    public Vector3 PositionInfluence { get; set; } = DefaultPositionInfluence;

    /// <summary>Scales the rotation offset (degrees) per axis; a zero axis never turns.</summary>
    public Vector3 RotationInfluence { get; set; } = DefaultRotationInfluence;

    /// <summary>The current strength, from 0 to 1.</summary>
    public float Strength { get; private set; }

    public Vector3 PositionOffset { get; private set; }
    public Vector3 RotationOffset { get; private set; }

    public bool IsFinished => elapsed >= FadeInTime + FadeOutTime;

    internal void Advance(float deltaTime)
    {
        float step = NonNegative(deltaTime);
        elapsed += step;
        // Wrapped, so a long shake does not lose float precision; the noise repeats at this length anyway.
        noiseTime = (noiseTime + step * Roughness) % SmoothNoise.PeriodLength;
        Strength = StrengthAt(elapsed);
        float reach = Magnitude * Strength;
        PositionOffset = reach * Sample(positionPhase) * PositionInfluence;
        RotationOffset = reach * Sample(rotationPhase) * RotationInfluence;
    }

    float StrengthAt(float time)
    {
        if (time < FadeInTime) return time / FadeInTime;
        if (time >= FadeInTime + FadeOutTime) return 0f;
        return 1f - (time - FadeInTime) / FadeOutTime;
    }

    Vector3 Sample(Vector3 phase) =>
        new(noise.Sample(phase.X + noiseTime), noise.Sample(phase.Y + noiseTime), noise.Sample(phase.Z + noiseTime));

    static Vector3 RandomPhase(Random random) =>
        new(random.NextSingle() * SmoothNoise.PeriodLength, random.NextSingle() * SmoothNoise.PeriodLength, random.NextSingle() * SmoothNoise.PeriodLength);

    static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
