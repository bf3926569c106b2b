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

    public static AudioClip Load(Stream stream, string name)
    {
        var bytes = ReadAll(stream);
        AudioClip clip;
        if (bytes.AsSpan().StartsWith("RIFF"u8))
            clip = WavDecoder.Decode(bytes, name);
        else if (bytes.AsSpan().StartsWith("OggS"u8))
            clip = OggDecoder.Decode(new MemoryStream(bytes, writable: false), name);
        else
            throw new AudioFormatException($"'{name}' is neither a WAV nor an OGG Vorbis file.");
        return clip.ResampledTo(AudioMixer.SampleRate);
    }

    static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
