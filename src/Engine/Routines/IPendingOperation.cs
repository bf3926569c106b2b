namespace BeatRider.Engine;

/// <summary>
/// Something a routine can wait on: the routine resumes in the first frame in which
/// <see cref="IsDone"/> reads true. Web requests and similar background work implement it.
/// </summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
