namespace BeatRider.Engine;

public enum Instrument { Kick, Snare, HiHat, Bass, Lead }

/// <summary>
/// One note of a pattern, in steps from the start of the track. <see cref="Midi"/> is the pitch
/// of bass and lead notes and 0 for drums.
/// </summary>
public readonly record struct NoteEvent(Instrument Instrument, int Step, int LengthSteps, int Midi, float Velocity);

/// <summary>Where a note starts in the music: seconds from the start of the clip and beats from the first beat.</summary>
public readonly record struct Onset(double Time, double Beat, Instrument Instrument, int Midi, float Velocity);
