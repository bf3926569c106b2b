namespace BeatRider.Engine;

/// <summary>
/// Decodes a song file streamed into the analyser's copy: all channels mixed to mono and brought
/// to <see cref="SongAnalyser.SampleRate"/>, so even a long song costs little memory.
/// </summary>
static class AnalysisDecoder
{
    /// <summary>The song's samples; those past <c>Length</c> are zeros.</summary>
    public static (float[] Samples, int Length) Decode(string path, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        using (var decoded = SongFile.Open(path, monoWillDo: true))
        {
            if (decoded is not Mp3Stream mp3) return Streamed(decoded, progress, cancel);
            if (InParallel(mp3, progress, cancel) is { } mono) return mono;
        }
        // The parallel decode could not vouch for a seam: once more, from the start.
        using var again = SongFile.Open(path, monoWillDo: true);
        return Streamed(again, progress, cancel);
    }

    static (float[], int) Streamed(SampleStream decoded, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        int channels = decoded.Channels;
        long declared = decoded.DeclaredFrames ?? 0;
        var output = new Output(decoded);
        var block = new float[8192 * channels];
        var mono = new float[8192];
        int read, blocks = 0;
        while ((read = AudioFormats.ReadChecked(decoded, block)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            ChannelMix.ToMono(block.AsSpan(0, read * channels), channels, mono);
            output.Add(mono, 0, read);
            if (progress is not null && declared > 0 && ++blocks % 16 == 0)
                progress.Report(new AnalysisProgress(AnalysisStage.Decoding, Math.Min(1, (double)output.Frames / declared)));
        }
        return output.Finish(progress);
    }

    static (float[], int)? InParallel(Mp3Stream mp3, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        var output = new Output(mp3);
        try
        {
            return mp3.TryDecodeMonoInParallel(output.Add, progress, cancel) ? output.Finish(progress) : null;
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException or AudioFormatException)
        {
            throw e.InnerException;
        }
        catch (Exception e) when (e is not (AudioFormatException or OutOfMemoryException or OperationCanceledException))
        {
            var fault = e is AggregateException { InnerException: { } inner } ? inner : e;
            throw new AudioFormatException($"'{mp3.Name}' cannot be decoded: {fault.Message}", fault);
        }
    }

    /// <summary>Mono at the file's rate in, the analyser's copy out; refuses the file once it runs past the length limit.</summary>
    sealed class Output(SampleStream decoded)
    {
        readonly StreamingResampler resampler = new(decoded.SampleRate, SongAnalyser.SampleRate);
        readonly MonoSink sink = new(StreamingResampler.OutputLength(decoded.DeclaredFrames ?? 0, decoded.SampleRate, SongAnalyser.SampleRate));

        public long Frames { get; private set; }

        public void Add(float[] mono, int start, int count)
        {
            Frames += count;
            AudioFormats.CheckLength(decoded, Frames, declared: false);
            resampler.Process(mono.AsSpan(start, count), sink);
        }

        public (float[], int) Finish(IProgress<AnalysisProgress>? progress)
        {
            if (Frames == 0) throw new AudioFormatException($"'{decoded.Name}' holds no audio.");
            progress?.Report(new AnalysisProgress(AnalysisStage.Decoding, 1));
            return (sink.ToArray(), (int)sink.Count);
        }
    }
}
