namespace BeatRider.Game;

/// <summary>The commands the player performs in a run, in order, for its replay.</summary>
public sealed class RideRecorder
{
    // A long level with a busy player stays within this: no growing while riding.
    readonly List<RiderEvent> events = new(4096);

    public IReadOnlyList<RiderEvent> Events => events;

    public void Add(double levelTime, RiderCommand command) => events.Add(new RiderEvent(levelTime, command));
}
