using NLayer;

namespace BeatRider.Engine;

/// <summary>
/// Decodes a whole MP3 to mono on several cores. The file is cut into runs of frames fixed by the
/// file alone (never by the number of cores); each run is decoded from a few frames earlier, so the
/// bit reservoir and the filter banks are filled again, and those warm-up samples are dropped. After
/// the warm-up the decoder's output is the same, sample for sample, as one decode from the start,
/// which every seam checks where two runs overlap. Runs are decoded a batch at a time and handed
/// on in order, so memory holds a batch, not the song.
/// </summary>
static class Mp3MonoDecoder
{
    const int RunFrames = 1024, WarmUpFrames = 6;
    const int MaxBatch = 4; // runs in memory at once: past four cores the decode is no longer what takes longest

    /// <summary>
    /// Hands the mono samples to <paramref name="consume"/> in order. False when a seam did not
    /// match (a decoder these rules were not made for): the caller then decodes from the start.
    /// </summary>
    public static bool TryDecode(byte[] file, Id3Tags tags, Action<float[], int, int> consume, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        var frames = Mp3Scan.FrameOffsets(file, tags.AudioStart, tags.AudioEnd, out int samplesPerFrame);
        int runs = (frames.Count + RunFrames - 1) / RunFrames;
        if (runs < 2) return false;
        int batch = Math.Clamp(Environment.ProcessorCount, 2, MaxBatch);
        int runSamples = RunFrames * samplesPerFrame, skip = WarmUpFrames * samplesPerFrame, overlap = 2 * samplesPerFrame;
        var parts = new float[runs][];
        var lengths = new int[runs];
        float[]? previous = null;
        var spare = new System.Collections.Concurrent.ConcurrentBag<float[]>(); // run buffers handed on, to be filled again
        int previousEnd = 0;
        for (int first = 0; first < runs; first += batch)
        {
            int last = Math.Min(runs, first + batch);
            Parallel.For(first, last, new ParallelOptions { CancellationToken = cancel }, run =>
            {
                // The first run starts at the file's start, tags and all, exactly as a player decodes it.
                int from = run == 0 ? 0 : (int)frames[run * RunFrames - WarmUpFrames];
                int endFrame = Math.Min(frames.Count, (run + 1) * RunFrames + WarmUpFrames);
                int to = run == runs - 1 || endFrame >= frames.Count ? (int)tags.AudioEnd : (int)frames[endFrame];
                int given = endFrame - (run == 0 ? 0 : run * RunFrames - WarmUpFrames);
                (parts[run], lengths[run]) = DecodeRange(file, from, to - from, (given + 1) * samplesPerFrame, spare, cancel);
            });
            for (int run = first; run < last; run++)
            {
                var part = parts[run];
                int start, count;
                if (run == 0)
                {
                    // A run's output holds one frame less than it was given (a frame is emitted once the
                    // next is seen); the first run may also have lost an encoder's delay: that is `lead`.
                    int lead = lengths[0] - (RunFrames + WarmUpFrames - 1) * samplesPerFrame;
                    (start, count) = (0, runSamples + lead);
                }
                else
                {
                    // A run may also not emit its first frame or two, whose bits lay in frames before it.
                    start = -1;
                    int emitted = lengths[run] / samplesPerFrame, given = RunFrames + 2 * WarmUpFrames;
                    int likely = run < runs - 1 ? Math.Clamp(given - 1 - emitted, 0, WarmUpFrames - 2) : 0;
                    for (int k = 0; k <= WarmUpFrames - 2 && start < 0; k++)
                    {
                        int dropped = (likely + k) % (WarmUpFrames - 1);
                        int candidate = skip - dropped * samplesPerFrame;
                        if (Agree(previous!, previousEnd, part, candidate, overlap, lengths[run - 1], lengths[run])) start = candidate;
                    }
                    if (start < 0) return false;
                    count = run == runs - 1 ? Math.Max(0, lengths[run] - start) : runSamples;
                }
                if (count < 0 || start + count > lengths[run]) return false;
                consume(part, start, count);
                if (previous is not null) spare.Add(previous);
                previous = part;
                previousEnd = start + count;
                parts[run] = null!;
            }
            progress?.Report(new AnalysisProgress(AnalysisStage.Decoding, (double)last / runs));
        }
        return true;
    }

    static bool Agree(float[] earlier, int from, float[] later, int laterFrom, int count, int earlierLength, int laterLength) =>
        from >= 0 && earlierLength >= from + count && laterLength >= laterFrom + count
        && earlier.AsSpan(from, count).SequenceEqual(later.AsSpan(laterFrom, count));

    static (float[] Samples, int Length) DecodeRange(byte[] file, int from, int length, int expected,
        System.Collections.Concurrent.ConcurrentBag<float[]> spare, CancellationToken cancel)
    {
        using var decoder = new MpegFile(new MemoryStream(file, from, length, writable: false));
        decoder.StereoMode = StereoMode.DownmixToMono;
        if (!spare.TryTake(out var samples) || samples.Length < expected) samples = new float[expected];
        int used = 0, read;
        while (true)
        {
            if (used == samples.Length) Array.Resize(ref samples, samples.Length * 2);
            read = decoder.ReadSamples(samples, used, Math.Min(8192, samples.Length - used));
            if (read <= 0) break;
            used += read;
            cancel.ThrowIfCancellationRequested();
        }
        return (samples, used);
    }
}
