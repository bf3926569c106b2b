using NLayer;

namespace BeatRider.Engine;

/// <summary>MPEG audio (layer III and its older layers) through NLayer; length and tags read by our own scan first.</summary>
sealed class Mp3Stream : SampleStream
{
    readonly MpegFile file;
    readonly Mp3Scan scan;

    /// <summary><paramref name="toMono"/> has the decoder mix the channels itself, which spares it half its work.</summary>
    public Mp3Stream(Stream stream, string name, bool toMono = false) : base(name, "mp3")
    {
        var tags = Id3Tags.Read(stream);
        Title = tags.Title;
        Artist = tags.Artist;
        scan = Mp3Scan.Read(stream, tags.AudioStart, tags.AudioEnd, AudioClipLoader.MaxSeconds + 1);
        if (scan.Frames == 0) throw new AudioFormatException($"MP3 '{name}' holds no audio frames.");
        stream.Position = 0;
        file = new MpegFile(stream);
        if (toMono && scan.Channels == 2) file.StereoMode = StereoMode.DownmixToMono;
        channels = toMono ? 1 : scan.Channels;
    }

    readonly int channels;

    public static bool LooksLikeMp3(ReadOnlySpan<byte> head) =>
        head.StartsWith("ID3"u8) || (head.Length >= 4 && Mp3Scan.Header.TryParse(head, out _));

    public override int SampleRate => scan.SampleRate;
    public override int Channels => channels;
    public override long? DeclaredFrames => scan.SampleFrames;

    public override int Read(Span<float> interleaved)
    {
        int whole = interleaved.Length / Channels * Channels;
        return file.ReadSamples(interleaved[..whole]) / Channels;
    }

    public override void Dispose() => file.Dispose();
}
