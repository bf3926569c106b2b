/*
 * Times song analysis on generated songs of 3 and 10 minutes, each as WAV, FLAC and MP3, and
 * prints a table row per file. Run writes the WAV first, since both encoders read it, then hands
 * each path to Measure. Measure analyses the file three times while a second thread samples the
 * managed heap. All files live in a temporary folder that is removed even when a step throws.
 */
using System.Diagnostics;
using BeatRider.Engine;
using BeatRider.Engine.Testing;
using BeatRider.Engine.Tests;

namespace BeatRider.Bench;

/// <summary>
/// What decoding and analysing a whole song costs, per format, as a share of the song's length,
/// with the managed memory it holds at its peak beyond what was live before:
///   dotnet run -c Release --project bench/Bench -- songspeed
/// Needs flac and lame (installed by .ci/run). Each file is analysed three times; the best counts.
/// </summary>
static class AnalysisSpeed
{
    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("beatrider-speed-").FullName;
        try
        {
            Console.WriteLine($"{"song",-22} {"format",-6} {"length s",9} {"time ms",9} {"of length",10} {"peak MB",8} {"allocated MB",13}");
            foreach (double seconds in new[] { 180.0, 600.0 })
            {
                var song = AnalysisSongs.Steady(128, seconds);
                string wav = Path.Combine(folder, $"song{seconds:0}.wav");
                // The generated clip is widened to two channels, so the decoders handle stereo
                // data.
                WavWriter.Write(wav, Stereo(song.Clip));
                string flac = Path.ChangeExtension(wav, ".flac"), mp3 = Path.ChangeExtension(wav, ".mp3");
                AudioTools.Run("flac", "-s", "-f", wav, "-o", flac);
                AudioTools.Run("lame", "--silent", "-b", "192", wav, mp3);
                foreach (string path in new[] { wav, flac, mp3 })
                    Measure($"{seconds / 60:0} min at 128 BPM", path, song.Clip.LengthSeconds);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static void Measure(string name, string path, double length)
    {
        double best = double.MaxValue;
        long peak = 0, allocated = 0;
        for (int run = 0; run < 3; run++)
        {
            // The second collection frees what finalizers released in between, so the baseline
            // holds little but live objects.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetTotalMemory(true), allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            long highest = before;
            using var done = new ManualResetEventSlim();
            var sampler = new Thread(() =>
            {
                while (!done.IsSet)
                {
                    // Sampled about once a millisecond without forcing a collection, so garbage
                    // not yet collected counts and a shorter spike can be missed.
                    highest = Math.Max(highest, GC.GetTotalMemory(false));
                    Thread.Sleep(1);
                }
            });
            sampler.Start();
            var clock = Stopwatch.StartNew();
            SongAnalyser.AnalyseFile(path, null, CancellationToken.None);
            clock.Stop();
            done.Set();
            // Joining before highest is read ensures the sampler has made its last write to it.
            sampler.Join();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            peak = Math.Max(peak, highest - before);
            // Overwritten each run, so the last run's figure is printed, beside the lowest time
            // and the highest peak.
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        }
        // Milliseconds become seconds before the division: 900 ms for a 180 s song gives 0.5 %.
        Console.WriteLine($"{name,-22} {Path.GetExtension(path)[1..],-6} {length,9:0} {best,9:0} {best / 1000 / length,10:P2} {peak / 1e6,8:0} {allocated / 1e6,13:0}");
    }

    static AudioClip Stereo(AudioClip mono)
    {
        var samples = new float[mono.FrameCount * 2];
        // Samples are interleaved, so frame 3 fills slots 6 and 7; the input must have one
        // channel, as i indexes frames and samples alike.
        for (int i = 0; i < mono.FrameCount; i++) samples[2 * i] = samples[2 * i + 1] = mono.Samples[i];
        return new AudioClip(mono.Name, samples, 2, mono.SampleRate);
    }
}
