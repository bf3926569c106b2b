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
        source = stream;
        tags = Id3Tags.Read(stream);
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
    readonly Stream source;
    const long MaxInMemoryBytes = 1 << 26;
    readonly Id3Tags tags;

    /// <summary>
    /// The whole file mixed to mono at <see cref="SampleRate"/>, decoded on several cores and handed
    /// on in order; false (with nothing handed on past a seam that failed) when it must be decoded from the start instead.
    /// </summary>
    public bool TryDecodeMonoInParallel(Action<float[], int, int> consume, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        if (source.Length > MaxInMemoryBytes) return false; // twenty minutes at the highest bitrate is far less
        var bytes = new byte[source.Length];
        source.Position = 0;
        AudioFormats.ReadUpTo(source, bytes);
        return Mp3MonoDecoder.TryDecode(bytes, tags, consume, progress, cancel);
    }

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
