namespace BeatRider.Engine;

/// <summary>What a sound file is, read from its header and tags without decoding all of it.</summary>
public sealed record AudioFileInfo(string Path, string Format, int SampleRate, int Channels, double DurationSeconds, string? Title, string? Artist);
