using BeatRider.Engine;
using BeatRider.Engine.Testing;
using BeatRider.Engine.Tests;

namespace BeatRider.Bench;

/// <summary>
/// How well the song analyser finds tempo and beats on songs with known beats, one line a song:
///   dotnet run -c Release --project bench/Bench -- accuracy
/// Goals: tempo within 1 % on every steady song, beat times within 5 ms at the median. Also shown:
/// how near the song's note starts (hits) the onsets come, how many hits have an onset within
/// 10 ms, and how many onsets lie within 20 ms of a hit (the rest are not notes of the song).
/// </summary>
static class AnalysisAccuracy
{
    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("beatrider-accuracy-").FullName;
        try
        {
            var songs = new List<AnalysisSongs.Song>();
            foreach (int bpm in new[] { 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 200 })
                songs.Add(AnalysisSongs.Steady(bpm));
            songs.Add(AnalysisSongs.Swung());
            songs.Add(AnalysisSongs.TempoChange());
            songs.Add(AnalysisSongs.SilenceFirst());
            songs.Add(AnalysisSongs.WithNoise());
            songs.Add(AnalysisSongs.HiHatsOnly());
            songs.Add(AnalysisSongs.OffbeatHats());
            songs.Add(AnalysisSongs.OffbeatHats(snares: true));
            songs.Add(AnalysisSongs.Quiet());
            songs.Add(AnalysisSongs.Clipped());
            songs.Add(AnalysisSongs.Clipped(drive: 8) with { Name = "clipped hard (x8)" });
            songs.Add(AnalysisSongs.Clipped(drive: 2) with { Name = "clipped (x2)" });
            songs.Add(AnalysisSongs.RightChannelOnly());

            Console.WriteLine($"{"song",-28} {"true",7} {"found",8} {"error",8} {"median",8} {"found",7} {"first beat",16} {"median",7} {"hits",6} {"onsets",7} {"onsets",7}");
            Console.WriteLine($"{"",-28} {"BPM",7} {"BPM",8} {"%",8} {"beat ms",8} {"beats",7} {"s (true)",16} {"hit ms",7} {"<10ms",6} {"found",7} {"on hit",7}");
            int tempoMisses = 0;
            var medians = new List<double>();
            foreach (var song in songs)
            {
                string path = Path.Combine(folder, song.Name.Replace(' ', '-') + ".wav");
                WavWriter.Write(path, song.Clip);
                var analysis = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);
                double error = 100 * (analysis.TempoBpm - song.TempoBpm) / song.TempoBpm;
                if (song.Steady && Math.Abs(error) > 1) tempoMisses++;
                var (median, recall) = Errors(song.Beats, analysis.BeatTimes);
                var onsetTimes = analysis.Onsets.Select(o => o.Time).ToList();
                var (hitMedian, hitRecall) = Errors(song.Hits, onsetTimes, within: 10);
                var (_, onHits) = Errors(onsetTimes, song.Hits.Order().ToList(), within: 20);
                medians.Add(median);
                string truth = song.Steady ? $"{song.TempoBpm:0.0}" : "varies", off = song.Steady ? $"{error:+0.00;-0.00;0.00}" : "-";
                Console.WriteLine($"{song.Name,-28} {truth,7} {analysis.TempoBpm,8:0.00} {off,8} {median,8:0.00} {recall,7:P0} {analysis.FirstBeatSeconds,7:0.000} ({song.Beats[0],6:0.000}) {hitMedian,7:0.00} {hitRecall,6:P0} {analysis.Onsets.Count,7} {onHits,7:P0}");
            }
            medians.Sort();
            Console.WriteLine($"steady songs off by more than 1 %: {tempoMisses}; median beat error over all songs: {medians[medians.Count / 2]:0.00} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>For each true time, the distance to the nearest found one: the median in ms, and the share within <paramref name="within"/> ms.</summary>
    static (double MedianMs, double Recall) Errors(IReadOnlyList<double> truth, IReadOnlyList<double> found, double within = 50)
    {
        if (found.Count == 0) return (double.NaN, 0);
        var errors = new List<double>();
        int j = 0;
        foreach (double beat in truth)
        {
            while (j + 1 < found.Count && found[j + 1] <= beat) j++;
            double best = Math.Abs(found[j] - beat);
            if (j + 1 < found.Count) best = Math.Min(best, Math.Abs(found[j + 1] - beat));
            errors.Add(best * 1000);
        }
        errors.Sort();
        return (errors[errors.Count / 2], errors.Count(e => e <= within) / (double)errors.Count);
    }
}
