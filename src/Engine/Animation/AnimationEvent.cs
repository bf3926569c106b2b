namespace BeatRider.Engine;

/// <summary>
/// A call a clip makes at a time: the method of that name on every component of the animator's
/// object, with no argument or with one (a number, a text, or any object such as an audio clip).
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string method, object? argument, bool hasArgument)
    {
        Time = time;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
        Arguments = hasArgument ? [argument] : null;
    }

    public float Time { get; }

    public string Method { get; }

    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>Built once so that firing the event allocates nothing; never written by a call.</summary>
    internal object?[]? Arguments { get; }
}
