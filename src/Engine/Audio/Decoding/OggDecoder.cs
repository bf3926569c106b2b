/*
 * Reads a Vorbis stream to its end in blocks, gathers the interleaved floats in a list and returns
 * them as one AudioClip. The exception types listed in the catch filter leave as
 * AudioFormatException, so callers have one type to handle for damaged files.
 */
using NVorbis;

namespace BeatRider.Engine;

/// <summary>Decodes a whole OGG Vorbis stream into a clip through NVorbis.</summary>
static class OggDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            // The stream stays open for the caller, who still owns it.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            if (reader.Channels is not (1 or 2))
                throw new AudioFormatException($"OGG '{name}' has {reader.Channels} channels; only mono and stereo are supported.");
            // TotalSamples counts per channel, hence the product. The clamp bounds what a header
            // can make us reserve; the list still grows past it.
            var samples = new List<float>(capacity: (int)Math.Clamp(reader.TotalSamples * reader.Channels, 0, 1 << 26));
            var block = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
                samples.AddRange(block.AsSpan(0, read));
            if (samples.Count == 0) throw new AudioFormatException($"OGG '{name}' holds no audio.");
            return new AudioClip(name, samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException)
        {
            // NVorbis reports damaged streams with a mix of exception types.
            throw new AudioFormatException($"OGG '{name}' cannot be decoded: {e.Message}", e);
        }
    }
}
