using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A restart goes straight into play: the rider starts no further from the first note than its
/// approach needs (<see cref="ChartPlayability.ShortestApproachSeconds"/>), with the camera over
/// it. The level clock starts at the time the rider would have reached that spot, so every note,
/// the music and a replay of the run keep their times on it.
/// </summary>
public static class HeadStart
{
    /// <summary>Seconds of the lead-in (and the first notes' gap) that a restart skips; 0 when there is nothing to skip.</summary>
    public static double Seconds(LevelFile level)
    {
        var ride = ChartPlayability.Ride.Of(level);
        var notes = level.ParseChart();
        if (notes.Count == 0) return 0;
        return Math.Max(0, ride.SecondsAt(notes[0].Beat) - ChartPlayability.ShortestApproachSeconds(notes, ride));
    }

    /// <summary>Moves the rider's rig and the camera on by the skipped stretch, along the way of travel.</summary>
    public static void Apply(LevelFile level, SceneObject riderRig, SceneObject cameraRig, CarController car, Vector3 travel) =>
        Apply(Seconds(level), riderRig, cameraRig, car, travel);

    /// <summary>Moves the rider's rig and the camera on by so many seconds of the ride (a practice's start from a section).</summary>
    public static void Apply(double seconds, SceneObject riderRig, SceneObject cameraRig, CarController car, Vector3 travel)
    {
        var shift = travel * (float)(seconds * car.speed);
        riderRig.Position += shift;
        cameraRig.Position += shift;
        car.headStartSeconds = seconds;
    }
}
