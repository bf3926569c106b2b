namespace BeatRider.Engine;

/// <summary>
/// Runs a runtime without a window: a manual clock of fixed frames, scripted input, silent audio
/// that keeps time with the manual clock, and no drawing unless a renderer is set.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime? runtime = null, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime ?? new Runtime();
        Runtime.InputSource = Input;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Real seconds each frame lasts on the manual clock.</summary>
    public float FrameSeconds { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs whole frames until at least that much real time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Runtime.Time.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Runtime.Time.UnscaledTimeAsDouble < end) Runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Runtime.Time.UnscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.UnscaledTimeAsDouble >= end) return false;
            Runtime.Frame(FrameSeconds);
        }
        return true;
    }

    /// <summary>Builds a scene directly (not from the scene list) with creation hooks deferred until it is built.</summary>
    public void Load(Action<Runtime> build, string name = "Test") => Runtime.Scenes.LoadNow(name, build);
}
