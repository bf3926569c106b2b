/*
 * Adapts NVorbis to SampleStream: the constructor opens the reader and copies the tags, then Read
 * pulls blocks on demand.
 */
using NVorbis;

namespace BeatRider.Engine;

/// <summary>OGG Vorbis through NVorbis, with title and artist from its comments.</summary>
sealed class OggStream : SampleStream
{
    readonly VorbisReader reader;

    public OggStream(Stream stream, string name) : base(name, "ogg")
    {
        // The reader takes over the stream, so Dispose closes both.
        reader = new VorbisReader(stream, closeOnDispose: true);
        Title = Blank(reader.Tags.Title);
        Artist = Blank(reader.Tags.Artist);
    }

    public override int SampleRate => reader.SampleRate;
    public override int Channels => reader.Channels;
    public override long? DeclaredFrames => reader.TotalSamples > 0 ? reader.TotalSamples : null;

    public override int Read(Span<float> interleaved)
    {
        // Cuts to whole frames: 7 floats in stereo become 6, returning at most 3 frames.
        int whole = interleaved.Length / Channels * Channels;
        return reader.ReadSamples(interleaved[..whole]) / Channels;
    }

    public override void Dispose() => reader.Dispose();

    /// <summary>
    /// Blank tags count as missing.
    /// </summary>
    static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
