using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// A track as notes on a step grid, read from a pattern file (JSON):
/// <code>
/// {
///   "title": "Demo", "tempo": 120, "beatsPerBar": 4, "stepsPerBeat": 4, "loop": true, "volume": 0.8,
///   "sections": {
///     "groove": { "bars": 2, "kick": "x... x... x... x...", "snare": ".... x... .... x...",
///                 "hihat": "..x. ..x. ..x. ..x.", "bass": "A1 - . A1 . . C2 - . . E2 . G1 - . ." }
///   },
///   "arrangement": ["groove", "groove"]
/// }
/// </code>
/// Each part (kick, snare, hihat, bass, lead) repeats to fill its section; see the step notation on
/// <c>StepParser</c>: 'x'/'X'/'.' for drums, note names with '-' (hold) and '.' (rest) for bass and lead.
/// Only tempo, sections and arrangement are required; beatsPerBar and stepsPerBeat default to 4,
/// loop to false (a looping track wraps its tails to its start) and volume to 0.8.
/// Limits: tempo 20 to 400 BPM, beatsPerBar and stepsPerBeat 1 to 16, bars 1 to 10,000 per
/// section, volume 0 to 1, and the whole arrangement at most ten minutes long.
/// </summary>
public sealed class MusicPattern
{
    internal MusicPattern(string title, double tempo, int beatsPerBar, int stepsPerBeat, int totalSteps, bool loop, float volume, IReadOnlyList<NoteEvent> events, IReadOnlyList<ArrangedSection> arrangement)
    {
        Title = title;
        Tempo = tempo;
        BeatsPerBar = beatsPerBar;
        StepsPerBeat = stepsPerBeat;
        TotalSteps = totalSteps;
        Loop = loop;
        Volume = volume;
        Events = events;
        Arrangement = arrangement;
    }

    public string Title { get; }

    /// <summary>Beats per minute.</summary>
    public double Tempo { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int TotalSteps { get; }
    public bool Loop { get; }
    public float Volume { get; }

    /// <summary>All notes, ordered by step.</summary>
    public IReadOnlyList<NoteEvent> Events { get; }

    /// <summary>The sections in the order they play, each where it starts.</summary>
    public IReadOnlyList<ArrangedSection> Arrangement { get; }

    public int Bars => TotalSteps / (BeatsPerBar * StepsPerBeat);
    public double SecondsPerBeat => 60 / Tempo;
    public double SecondsPerStep => SecondsPerBeat / StepsPerBeat;
    public double LengthSeconds => TotalSteps * SecondsPerStep;

    public double TimeOfStep(int step) => step * SecondsPerStep;

    /// <summary>Far more than a song's pattern takes; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <exception cref="PatternFormatException">The file is not a valid pattern.</exception>
    /// <exception cref="InvalidDataException">The file is larger than <see cref="MaxFileBytes"/>.</exception>
    public static MusicPattern Load(string path) => Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes), Path.GetFileName(path));

    /// <exception cref="PatternFormatException">The text is not a valid pattern.</exception>
    public static MusicPattern Parse(string json, string sourceName) => Parse(Encoding.UTF8.GetBytes(json), sourceName);

    internal static MusicPattern Parse(ReadOnlySpan<byte> json, string sourceName) =>
        PatternCompiler.Compile(PatternJsonReader.Read(json, sourceName));
}

/// <summary>One entry of a pattern's arrangement: the section's name, its first step and its length in steps.</summary>
public readonly record struct ArrangedSection(string Name, int FirstStep, int Steps);
