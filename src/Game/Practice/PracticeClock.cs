using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Runs the level's clock at the practice rate while the level lasts, and back at full speed after it.</summary>
public sealed class PracticeClock : Component
{
    public void RunAt(double rate) => Runtime.MusicClock.Rate = rate;

    protected override void OnRemoved() => Runtime.MusicClock.Rate = 1;
}
