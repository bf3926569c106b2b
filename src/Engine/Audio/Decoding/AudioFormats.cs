namespace BeatRider.Engine;

/// <summary>Recognises a sound file by its first bytes (never its extension) and opens the matching decoder.</summary>
static class AudioFormats
{
    /// <summary>Files with more channels are refused: no music file has more than 7.1.</summary>
    public const int MaxChannels = 8;

    /// <summary>
    /// Opens <paramref name="stream"/>, which must be seekable; the decoder owns it from then on.
    /// With <paramref name="monoWillDo"/> a decoder that can mix to mono more cheaply itself may do so.
    /// </summary>
    public static SampleStream Open(Stream stream, string name, bool monoWillDo = false)
    {
        Span<byte> head = stackalloc byte[12];
        int got = ReadUpTo(stream, head);
        stream.Position = 0;
        head = head[..got];
        if (got == 0)
            throw new AudioFormatException($"'{name}' is empty (zero bytes).");
        try
        {
            SampleStream decoded;
            if (head.StartsWith("RIFF"u8)) decoded = new WavStream(stream, name);
            else if (head.StartsWith("OggS"u8)) decoded = new OggStream(stream, name);
            else if (head.StartsWith("fLaC"u8)) decoded = new FlacStream(stream, name);
            else if (FlacAfterId3(stream) is long flacStart) decoded = new FlacStream(stream, name, flacStart);
            else if (Mp3Stream.LooksLikeMp3(head)) decoded = new Mp3Stream(stream, name, monoWillDo);
            else throw new AudioFormatException($"'{name}' is not a WAV, OGG, MP3 or FLAC file.");
            Check(decoded);
            return decoded;
        }
        catch (Exception e) when (e is not (AudioFormatException or OutOfMemoryException or OperationCanceledException))
        {
            // A damaged stream can trip the decoders in ways no list of exception types foresees.
            throw new AudioFormatException($"'{name}' cannot be decoded: {e.Message}", e);
        }
    }

    /// <summary>Where a FLAC stream starts behind an ID3v2 tag, when that is what the file holds.</summary>
    static long? FlacAfterId3(Stream stream)
    {
        Span<byte> head = stackalloc byte[10];
        stream.Position = 0;
        if (ReadUpTo(stream, head) < 10 || !head.StartsWith("ID3"u8)) return null;
        long start = 10 + Id3Tags.Syncsafe(head[6..]);
        Span<byte> mark = stackalloc byte[4];
        stream.Position = start;
        bool isFlac = start + 4 <= stream.Length && ReadUpTo(stream, mark) == 4 && mark.SequenceEqual("fLaC"u8);
        stream.Position = 0;
        return isFlac ? start : null;
    }

    /// <summary>Translates whatever a decoder throws on damaged data into a message naming the file.</summary>
    public static int ReadChecked(SampleStream stream, Span<float> interleaved)
    {
        try
        {
            return stream.Read(interleaved);
        }
        catch (Exception e) when (e is not (AudioFormatException or OutOfMemoryException or OperationCanceledException))
        {
            throw new AudioFormatException($"'{stream.Name}' cannot be decoded: {e.Message}", e);
        }
    }

    static void Check(SampleStream s)
    {
        if (s.Channels is < 1 or > MaxChannels)
        {
            s.Dispose();
            throw new AudioFormatException($"'{s.Name}' has {s.Channels} channels; 1 to {MaxChannels} can be played.");
        }
        if (s.SampleRate is < AudioClipLoader.MinSampleRate or > AudioClipLoader.MaxSampleRate)
        {
            s.Dispose();
            throw new AudioFormatException($"'{s.Name}' has a sample rate of {s.SampleRate} Hz; {AudioClipLoader.MinSampleRate} to {AudioClipLoader.MaxSampleRate} Hz can be played.");
        }
        if (s.DeclaredFrames is long frames)
        {
            if (frames == 0)
            {
                s.Dispose();
                throw new AudioFormatException($"'{s.Name}' holds no audio.");
            }
            CheckLength(s, frames, declared: true);
        }
    }

    /// <summary>Refuses a file once it is known to run past the limit, whether declared or found while decoding.</summary>
    public static void CheckLength(SampleStream s, long frames, bool declared)
    {
        double seconds = (double)frames / s.SampleRate;
        if (seconds <= AudioClipLoader.MaxSeconds) return;
        s.Dispose();
        string length = declared ? $"{seconds / 60:F1} minutes" : "more than that";
        throw new AudioFormatException($"'{s.Name}' is too long: {AudioClipLoader.MaxSeconds / 60:F0} minutes at most, and it lasts {length}.");
    }

    public static int ReadUpTo(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
