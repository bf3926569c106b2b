namespace BeatRider.Engine;

/// <summary>
/// A sound file decoded block by block: interleaved float samples, so a caller can stop early
/// or keep only a reduced copy without ever holding the whole decoded file.
/// </summary>
abstract class SampleStream : IDisposable
{
    protected SampleStream(string name, string format) { Name = name; Format = format; }

    public string Name { get; }

    /// <summary>"wav", "ogg", "mp3" or "flac".</summary>
    public string Format { get; }

    public abstract int SampleRate { get; }
    public abstract int Channels { get; }

    /// <summary>The length the file's header declares, in frames; null when it declares none.</summary>
    public abstract long? DeclaredFrames { get; }

    public string? Title { get; protected set; }
    public string? Artist { get; protected set; }

    /// <summary>Fills <paramref name="interleaved"/> with whole frames; returns the number of frames, 0 at the end.</summary>
    public abstract int Read(Span<float> interleaved);

    public abstract void Dispose();
}
