namespace BeatRider.Engine;

/// <summary>
/// Frame time. Scaled time follows <see cref="TimeScale"/> (0 pauses the game); real time does not.
/// The real duration of one frame is clamped to <see cref="MaxDeltaTime"/> so that a stall does
/// not make everything jump.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of this frame in seconds (clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Real seconds since the start.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Number of the current frame, counting from 1.</summary>
    public long FrameCount { get; private set; }

    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        var real = (float)Math.Min(realSeconds, MaxDeltaTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * timeScale;
        UnscaledTimeAsDouble += real;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
