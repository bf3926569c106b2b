namespace BeatRider.Engine;

/// <summary>
/// Where a voice's current cue stands at the frame the listener hears: <see cref="Cue"/> counts
/// the voice's starts and seeks, <see cref="ElapsedFrames"/> the clip frames heard since the
/// latest one. <see cref="Advancing"/> is false while it is held (paused, or the game stalled);
/// <see cref="Ended"/> once the voice has stopped and its last frame has been heard.
/// </summary>
public readonly record struct HeardPlayback(int Cue, long ElapsedFrames, bool Advancing, bool Ended);
