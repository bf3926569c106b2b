namespace BeatRider.Engine;

/// <summary>
/// Loads WAV, OGG Vorbis, MP3 and FLAC files (recognised by their first bytes, not their extension)
/// and converts them to the mixer's rate, so every loaded clip plays without conversion.
/// More than two channels are mixed down to stereo.
/// </summary>
public static class AudioClipLoader
{
    public static AudioClip Load(string path)
    {
        using var file = File.OpenRead(path);
        return Load(file, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Sample rates outside this range are refused: resampling 1 Hz audio would ask for 48,000 times its size.</summary>
    public const int MinSampleRate = 8000, MaxSampleRate = 192_000;

    /// <summary>Longer files are refused, before they are decoded whole.</summary>
    public const double MaxSeconds = 20 * 60;

    public static AudioClip Load(Stream stream, string name)
    {
        var bytes = ReadAll(stream);
        using var decoded = AudioFormats.Open(new MemoryStream(bytes, writable: false), name);
        var clip = DecodeAll(decoded);
        return clip.ResampledTo(AudioMixer.SampleRate);
    }

    /// <summary>More than the longest clip takes as 32-bit stereo WAV at 96 kHz; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 1 << 30;

    /// <summary>At most this many samples are set aside up front, whatever a header declares: a false one costs no more.</summary>
    const int MostSetAside = 1 << 26;

    /// <summary>
    /// Decodes straight into the clip's own array, sized by the length the file declares: a song
    /// of some minutes is tens of megabytes, and a growing list copied out at the end held it twice.
    /// </summary>
    static AudioClip DecodeAll(SampleStream decoded)
    {
        int channels = decoded.Channels, outChannels = Math.Min(channels, 2);
        long expected = (decoded.DeclaredFrames ?? 0) * outChannels;
        var samples = new float[(int)Math.Clamp(expected, 4096 * outChannels, MostSetAside)];
        var block = new float[4096 * channels];
        long frames = 0;
        int filled = 0, read;
        while ((read = AudioFormats.ReadChecked(decoded, block)) > 0)
        {
            frames += read;
            AudioFormats.CheckLength(decoded, frames, declared: false);
            int count = read * outChannels;
            if (filled + count > samples.Length) Array.Resize(ref samples, (int)Math.Min(Math.Max(filled + count, 2L * samples.Length), Array.MaxLength));
            var into = samples.AsSpan(filled, count);
            if (channels == outChannels) block.AsSpan(0, count).CopyTo(into);
            else ChannelMix.ToStereo(block.AsSpan(0, read * channels), channels, into);
            filled += count;
        }
        if (frames == 0) throw new AudioFormatException($"'{decoded.Name}' holds no audio.");
        if (filled < samples.Length) Array.Resize(ref samples, filled); // only when the file held less than it declared
        return new AudioClip(decoded.Name, samples, outChannels, decoded.SampleRate);
    }

    static byte[] ReadAll(Stream stream)
    {
        try { return BoundedFile.ReadAll(stream, MaxFileBytes); }
        catch (InvalidDataException e) { throw new AudioFormatException(e.Message, e); }
    }
}
