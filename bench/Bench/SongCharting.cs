/*
 * Takes songs through files to generated notes and scores the result in three tables. Run makes
 * one temporary folder and passes it to each measurement in turn; each writes its music there as
 * WAV, because the analyser is driven by a file path. Speed times the path, while the other two
 * ignore time and compare note times with known ones. NotesOnOnsets does so through Nearest, which
 * lets several notes share one hit, and OwnLevels through FMeasure, which pairs each time at most
 * once.
 */
using System.Diagnostics;
using BeatRider.Engine;
using BeatRider.Engine.Testing;
using BeatRider.Engine.Tests;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>
/// The whole path from a song file to its four charts, measured, one table each:
///   dotnet run -c Release --project bench/Bench -- songs
/// 1. Speed: a 3-minute song decoded, analysed and charted at all four difficulties, as a share
///    of its length (goal: at most 1 s, a ratio of 0.0056), with the process's peak memory.
/// 2. Notes on onsets: the share of generated notes within 20 ms of a hit the song really has,
///    on the songs with known hits (goal: at least 95 %).
/// 3. Our own levels: their music charted and compared with their hand-made charts, note starts
///    matched one to one within 50 ms (precision, recall, F-measure).
/// </summary>
static class SongCharting
{
    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("beatrider-songs-").FullName;
        try
        {
            // Speed goes first because it reads the process's lifetime memory peak, which the
            // other two could already have raised.
            Speed(folder);
            NotesOnOnsets(folder);
            OwnLevels(folder);
        }
        finally
        {
            // Runs even when a measurement throws, so the large WAV files don't stay behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    static void Speed(string folder)
    {
        const double seconds = 180;
        var song = AnalysisSongs.Steady(128, seconds);
        string wav = Path.Combine(folder, "three-minutes.wav");
        WavWriter.Write(wav, new AudioClip("stereo", Stereo(song.Clip.Samples), 2, song.Clip.SampleRate));
        var files = new List<string> { wav };
        // Without a usable lame the table simply has no MP3 row.
        if (Lame(wav) is { } mp3) files.Add(mp3);
        Console.WriteLine("1. Decode, analyse and chart all four difficulties of a 3-minute song (best of 3)");
        Console.WriteLine($"{"file",-22} {"seconds",8} {"ratio",8} {"charts s",9} {"peak MB",8} {"above start MB",15}");
        foreach (var file in files)
        {
            var process = Process.GetCurrentProcess();
            process.Refresh();
            // The peak is a high-water mark that doesn't fall between files. "Above start" is
            // therefore only what this file adds to it: an MP3 that needs less than the WAV before
            // it shows 0.
            long before = process.PeakWorkingSet64;
            double best = double.MaxValue, charting = double.MaxValue;
            for (int run = 0; run < 3; run++)
            {
                var clock = Stopwatch.StartNew();
                var info = SongFile.Open(file);
                var analysis = SongAnalyser.AnalyseFile(file, null, CancellationToken.None);
                double analysed = clock.Elapsed.TotalSeconds;
                SongPreparer.Chart(info, analysis, null, CancellationToken.None);
                // The two minima are kept separately and may come from different runs. A best of
                // 0.9 s gives a ratio of 0.9 / 180 = 0.0050.
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
                charting = Math.Min(charting, clock.Elapsed.TotalSeconds - analysed);
            }
            process.Refresh();
            Console.WriteLine($"{Path.GetFileName(file),-22} {best,8:0.000} {best / seconds,8:0.0000} {charting,9:0.000} {process.PeakWorkingSet64 / 1e6,8:0} {(process.PeakWorkingSet64 - before) / 1e6,15:0}");
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Interleaves equal left and right samples: [a, b] becomes [a, a, b, b]. The input has to be
    /// mono.
    /// </summary>
    static float[] Stereo(ReadOnlySpan<float> mono)
    {
        var stereo = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = mono[i];
        return stereo;
    }

    /// <summary>The same song as an MP3 made by Debian's lame, where it is installed.</summary>
    static string? Lame(string wav)
    {
        string mp3 = Path.ChangeExtension(wav, ".mp3");
        try
        {
            using var lame = Process.Start(new ProcessStartInfo("lame", ["--quiet", "-b", "192", wav, mp3]) { UseShellExecute = false });
            lame?.WaitForExit();
            // A failed encode also gives null, even if it left a partial file.
            return lame?.ExitCode == 0 && File.Exists(mp3) ? mp3 : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program can't be found or started.
            return null;
        }
    }

    static void NotesOnOnsets(string folder)
    {
        var songs = new List<AnalysisSongs.Song>();
        foreach (int bpm in new[] { 60, 80, 100, 120, 140, 160, 180, 200 }) songs.Add(AnalysisSongs.Steady(bpm));
        songs.AddRange([AnalysisSongs.Swung(), AnalysisSongs.TempoChange(), AnalysisSongs.SilenceFirst(), AnalysisSongs.WithNoise(),
            AnalysisSongs.HiHatsOnly(), AnalysisSongs.Quiet(), AnalysisSongs.Clipped(), AnalysisSongs.RightChannelOnly()]);
        Console.WriteLine("2. Generated notes within 20 ms of a hit of the song (goal: at least 95 %), and notes a second");
        Console.WriteLine($"{"song",-28} " + string.Join(" ", SongDifficulties.All.Select(d => $"{d,15}")));
        int near = 0, all = 0;
        foreach (var song in songs)
        {
            string path = Path.Combine(folder, song.Name.Replace(' ', '-') + ".wav");
            WavWriter.Write(path, song.Clip);
            var file = SongFile.Open(path);
            var analysis = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);
            var cells = new List<string>();
            foreach (var d in SongDifficulties.All)
            {
                var notes = ChartGenerator.Notes(analysis, d);
                // Each note is judged alone, so this says nothing of hits that got no note.
                int close = notes.Count(n => Nearest(song.Hits, n.Time) <= 0.020);
                near += close;
                // Summing counts weights the total by notes: 10 of 10 and 45 of 90 give 55 %, not
                // the 75 % a mean of the cells would.
                all += notes.Count;
                cells.Add(notes.Count == 0 ? "-" : $"{100.0 * close / notes.Count,5:0.0} % {notes.Count / analysis.DurationSeconds,4:0.0}/s");
            }
            Console.WriteLine($"{song.Name,-28} " + string.Join(" ", cells.Select(c => $"{c,15}")));
        }
        Console.WriteLine($"all songs, all difficulties: {100.0 * near / Math.Max(1, all):0.0} % of {all} notes within 20 ms of a hit");
        Console.WriteLine();
    }

    /// <summary>
    /// Distance from a time to the closest entry of an ascending, non-empty list. The search stops
    /// at the first entry not before the time, or at the last entry if all are earlier, so only
    /// that one and its left neighbour can be closest. For 1.52 in 1.0, 1.5, 2.0 it stops at 2.0
    /// (0.48 away), and the neighbour 1.5 gives 0.02.
    /// </summary>
    static double Nearest(IReadOnlyList<double> sorted, double time)
    {
        int lo = 0, hi = sorted.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (sorted[mid] < time) lo = mid + 1; else hi = mid;
        }
        double best = Math.Abs(sorted[lo] - time);
        if (lo > 0) best = Math.Min(best, Math.Abs(sorted[lo - 1] - time));
        return best;
    }

    static void OwnLevels(string folder)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        Console.WriteLine("3. Our levels' music charted, against their hand-made charts (note starts matched within 50 ms)");
        Console.WriteLine($"{"level",-8} {"hand notes",10} " + string.Join(" ", SongDifficulties.All.Select(d => $"{d + " P/R/F",22}")));
        foreach (var name in new[] { "level1", "level2", "level3" })
        {
            var level = LevelFile.Load(Path.Combine(content, "levels", name + ".json"));
            var track = SynthesizedTrack.Load(Path.Combine(content, level.Music + ".json"));
            string path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, track.Clip);
            var analysis = SongAnalyser.AnalyseFile(path, null, CancellationToken.None);
            // Beats become seconds, the unit of the generated notes, and are sorted because
            // FMeasure walks both lists forwards.
            var hand = level.ParseChart().Select(n => (double)n.Beat * level.SecondsPerBeat).Order().ToList();
            var cells = SongDifficulties.All.Select(d =>
            {
                // Kept in the order the generator returns them, which FMeasure needs to be
                // ascending.
                var made = ChartGenerator.Notes(analysis, d).Select(n => n.Time).ToList();
                var (p, r, f) = FMeasure(hand, made, 0.050);
                return $"{made.Count,4}: {p,4:0.00} {r,4:0.00} {f,4:0.00}";
            });
            Console.WriteLine($"{name,-8} {hand.Count,10} " + string.Join(" ", cells.Select(c => $"{c,22}")));
        }
    }

    /// <summary>Precision, recall and F-measure of found times against true ones, each matched at most once within the tolerance.</summary>
    static (double P, double R, double F) FMeasure(List<double> truth, List<double> found, double tolerance)
    {
        int i = 0, j = 0, matched = 0;
        // When two times are too far apart, the earlier one is dropped, since later entries of the
        // other list only lie further away. With truth 1.00, 2.00 and found 1.03, 1.04, 2.02 at
        // 0.05, 1.03 and 2.02 match and 1.04 is passed over: precision 2/3, recall 1, F 0.8.
        while (i < truth.Count && j < found.Count)
        {
            double d = found[j] - truth[i];
            if (Math.Abs(d) <= tolerance) { matched++; i++; j++; }
            else if (d < 0) j++;
            else i++;
        }
        // An empty list scores 0 instead of dividing by zero, and F is likewise 0 when nothing
        // matched.
        double p = found.Count == 0 ? 0 : matched / (double)found.Count, r = truth.Count == 0 ? 0 : matched / (double)truth.Count;
        return (p, r, p + r == 0 ? 0 : 2 * p * r / (p + r));
    }
}
