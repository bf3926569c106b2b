namespace BeatRider.Engine.Desktop;

/// <summary>Several input sources read as one, in order (the keyboard, then a timed script).</summary>
public sealed class CombinedInput(params IInputSource[] sources) : IInputSource
{
    public void Poll(InputEvents into, double realTime)
    {
        foreach (var source in sources) source.Poll(into, realTime);
    }
}
