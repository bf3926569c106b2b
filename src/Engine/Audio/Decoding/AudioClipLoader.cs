namespace BeatRider.Engine;

/// <summary>
/// Loads WAV and OGG Vorbis files (recognised by their first bytes, not their extension)
/// and converts them to the mixer's rate, so every loaded clip plays without conversion.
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

    /// <summary>Longer clips are refused; no music of the game lasts anywhere near as long.</summary>
    public const double MaxSeconds = 20 * 60;

    public static AudioClip Load(Stream stream, string name)
    {
        var bytes = ReadAll(stream);
        AudioClip clip;
        try
        {
            if (bytes.AsSpan().StartsWith("RIFF"u8))
                clip = WavDecoder.Decode(bytes, name);
            else if (bytes.AsSpan().StartsWith("OggS"u8))
                clip = OggDecoder.Decode(new MemoryStream(bytes, writable: false), name);
            else
                throw new AudioFormatException($"'{name}' is neither a WAV nor an OGG Vorbis file.");
        }
        catch (Exception e) when (e is not (AudioFormatException or OutOfMemoryException))
        {
            // A damaged stream can trip the decoders in ways no list of exception types foresees.
            throw new AudioFormatException($"'{name}' cannot be decoded: {e.Message}", e);
        }
        if (clip.SampleRate is < MinSampleRate or > MaxSampleRate)
            throw new AudioFormatException($"'{name}' has a sample rate of {clip.SampleRate} Hz; {MinSampleRate} to {MaxSampleRate} Hz can be played.");
        if (clip.LengthSeconds > MaxSeconds)
            throw new AudioFormatException($"'{name}' lasts {clip.LengthSeconds:F0} s; at most {MaxSeconds:F0} s.");
        return clip.ResampledTo(AudioMixer.SampleRate);
    }

    /// <summary>More than the longest clip takes as 32-bit stereo WAV at 96 kHz; a bigger file is read no further.</summary>
    public const int MaxFileBytes = 1 << 30;

    static byte[] ReadAll(Stream stream)
    {
        try { return BoundedFile.ReadAll(stream, MaxFileBytes); }
        catch (InvalidDataException e) { throw new AudioFormatException(e.Message, e); }
    }
}
