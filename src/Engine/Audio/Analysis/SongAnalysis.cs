namespace BeatRider.Engine;

public enum OnsetBand { Low, Mid, High }

/// <summary>A note's start heard in a song (the synthesizer's own note starts are <see cref="Onset"/>); Strength is 0..1 relative to the song's strongest onset.</summary>
public readonly record struct SongOnset(double Time, float Strength, OnsetBand Band);

/// <summary>A held tone, seconds.</summary>
public readonly record struct Sustain(double Start, double End, OnsetBand Band);

/// <summary>A stretch of even loudness; Energy 0 means silence.</summary>
public readonly record struct Section(double Start, double End, float Energy);

/// <summary>What the analyser found in a song: tempo, beats, bars, onsets, held tones and sections.</summary>
public sealed record SongAnalysis(
    double DurationSeconds,
    double TempoBpm,
    double FirstBeatSeconds,
    IReadOnlyList<double> BeatTimes,
    int BeatsPerBar,
    int FirstDownbeatIndex,
    IReadOnlyList<SongOnset> Onsets,
    IReadOnlyList<Sustain> Sustains,
    IReadOnlyList<Section> Sections);
