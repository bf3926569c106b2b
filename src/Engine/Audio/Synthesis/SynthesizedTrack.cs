namespace BeatRider.Engine;

/// <summary>A rendered pattern: the clip to play and where each note starts in it, for placing gameplay on the music.</summary>
public sealed class SynthesizedTrack(AudioClip clip, MusicPattern pattern, IReadOnlyList<Onset> onsets)
{
    public AudioClip Clip { get; } = clip;
    public MusicPattern Pattern { get; } = pattern;

    /// <summary>Every note's start, ordered by time.</summary>
    public IReadOnlyList<Onset> Onsets { get; } = onsets;

    /// <summary>Reads and renders a pattern file.</summary>
    /// <exception cref="PatternFormatException">The file is not a valid pattern.</exception>
    public static SynthesizedTrack Load(string path) => Synthesizer.Render(MusicPattern.Load(path));
}
