namespace BeatRider.Engine;

/// <summary>
/// Decodes a song file streamed into the analyser's copy: all channels mixed to mono and brought
/// to <see cref="SongAnalyser.SampleRate"/>, so even a long song costs little memory.
/// </summary>
static class AnalysisDecoder
{
    public static float[] Decode(string path, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        using var decoded = SongFile.Open(path, monoWillDo: true);
        int channels = decoded.Channels;
        long declared = decoded.DeclaredFrames ?? 0;
        var resampler = new StreamingResampler(decoded.SampleRate, SongAnalyser.SampleRate);
        var sink = new MonoSink(StreamingResampler.OutputLength(declared, decoded.SampleRate, SongAnalyser.SampleRate));
        var block = new float[8192 * channels];
        var mono = new float[8192];
        long frames = 0;
        int read, blocks = 0;
        while ((read = AudioFormats.ReadChecked(decoded, block)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            frames += read;
            AudioFormats.CheckLength(decoded, frames, declared: false);
            ChannelMix.ToMono(block.AsSpan(0, read * channels), channels, mono);
            resampler.Process(mono.AsSpan(0, read), sink);
            if (progress is not null && declared > 0 && ++blocks % 16 == 0)
                progress.Report(new AnalysisProgress(AnalysisStage.Decoding, Math.Min(1, (double)frames / declared)));
        }
        if (frames == 0) throw new AudioFormatException($"'{decoded.Name}' holds no audio.");
        progress?.Report(new AnalysisProgress(AnalysisStage.Decoding, 1));
        return sink.ToArray();
    }
}
