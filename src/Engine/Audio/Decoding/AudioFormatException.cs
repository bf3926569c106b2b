namespace BeatRider.Engine;

/// <summary>A sound file that cannot be decoded; the message says which file and why.</summary>
public sealed class AudioFormatException(string message, Exception? inner = null) : IOException(message, inner);
